using System.Numerics;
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
    /// The most it raises: ten times the largest battle the game is measured at (2,000 soldiers), which sets up in
    /// about a second; far past it a frame takes many seconds and memory runs to gigabytes.
    /// </summary>
    public const int MaxSoldiers = 20_000;

    private const float Spacing = 0.9f;

    public static SceneDefinition Definition(int soldiers) => new(Name, scene =>
    {
        MatchScene.BuildMain(scene);
        scene.Create("Armies").AddComponent<Armies>().PerSide = Math.Max(1, soldiers / 2);
    });

    /// <summary>Raises both armies once the level has placed the heroes (its second frame).</summary>
    private sealed class Armies : Component
    {
        public int PerSide;
        private int frames;

        protected override void Update()
        {
            if (++frames < 2) return;
            Enabled = false;
            if (GameManager.gameManager is not { } gm || Scene!.Find(SimpleSampleCharacterControl.PlayerHeroName) is not { } hero) return;
            var front = hero.Transform.Position;
            // Fifteen abreast for the default armies; larger ones widen so their depth stays about their width.
            var perRank = Math.Max(15, (int)MathF.Ceiling(MathF.Sqrt(PerSide * 1.5f)));
            for (var i = 0; i < PerSide; i++)
            {
                float x = (i % perRank - (perRank - 1) / 2f) * Spacing, rank = i / perRank * Spacing;
                gm.SpawnUnit(false, i % 3, front + new Vector3(x, 0, -1f - rank));
                gm.SpawnUnit(true, i % 3, front + new Vector3(x, 0, 6f + rank));
            }
        }
    }
}
