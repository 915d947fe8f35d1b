using System.Numerics;
using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.RenderTest;

/// <summary>
/// A real match at its busiest, for measuring the whole game with --bench-render: the main scene's current level
/// with half of <c>--soldiers</c> (default <see cref="DefaultSoldiers"/>) a side made by the match controller from the
/// game's own templates, in ranks behind and in front of the player's hero, so that they close and fight on screen.
/// Opened with <c>--scene render-battle</c>; it is not part of the game's catalog.
/// </summary>
public static class RenderBattleScene
{
    public const string Name = "render-battle";

    public const int DefaultSoldiers = 300;

    /// <summary>
    /// The most it raises: five times the largest battle the game is measured at (2,000 soldiers). A frame of 10,000
    /// steps in under 0.1 s (its slowest, as the last ranks start, about 0.35 s), so a stop signal still ends the
    /// run within half a second; at 20,000 frames take about 0.4 s and the slowest near a second, and past that the
    /// armies crowd and every frame grows.
    /// </summary>
    public const int MaxSoldiers = 10_000;

    private const float Spacing = 0.9f;

    public static SceneDefinition Definition(int soldiers) => new(Name, scene =>
    {
        MatchScene.BuildMain(scene);
        scene.Create("Armies").AddComponent<Armies>().PerSide = Math.Max(1, soldiers / 2);
    });

    /// <summary>
    /// Raises both armies once the level has placed the heroes (its second frame), front ranks first, at most
    /// <see cref="PerFrame"/> a side a frame: a frame that starts thousands of soldiers at once would outlast the
    /// half second in which a stop signal ends the run.
    /// </summary>
    private sealed class Armies : Component
    {
        /// <summary>Soldiers a side raised in one frame: the default armies and 1,000 soldiers in one go, as before.</summary>
        public const int PerFrame = 500;

        public int PerSide;
        private int frames;
        private int raised;
        private Vector3? front;

        protected override void Update()
        {
            if (++frames < 2) return;
            if (GameManager.gameManager is not { } gm)
            {
                Enabled = false;
                return;
            }
            // The ranks stand where the hero stood when the first of them was raised.
            front ??= Scene!.Find(SimpleSampleCharacterControl.PlayerHeroName)?.Transform.Position;
            if (front is not { } at)
            {
                Enabled = false;
                return;
            }
            // Fifteen abreast for the default armies; larger ones widen so their depth stays about their width.
            var perRank = Math.Max(15, (int)MathF.Ceiling(MathF.Sqrt(PerSide * 1.5f)));
            var until = Math.Min(PerSide, raised + PerFrame);
            for (; raised < until && !StopSignals.Requested; raised++)
            {
                var i = raised;
                float x = (i % perRank - (perRank - 1) / 2f) * Spacing, rank = i / perRank * Spacing;
                gm.SpawnUnit(false, i % 3, at + new Vector3(x, 0, -1f - rank));
                gm.SpawnUnit(true, i % 3, at + new Vector3(x, 0, 6f + rank));
            }
            if (raised == PerSide) Enabled = false;
        }
    }
}
