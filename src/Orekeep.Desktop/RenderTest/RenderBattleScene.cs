using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.RenderTest;

/// <summary>
/// A real match at its busiest, for measuring the whole game with --bench-render: the main scene's current level
/// with <see cref="PerSide"/> soldiers a side made by the match controller from the game's own templates, in ranks
/// behind and in front of the player's hero, so that they close and fight on screen. Opened with <c>--scene render-battle</c>;
/// it is not part of the game's catalog.
/// </summary>
public static class RenderBattleScene
{
    public const string Name = "render-battle";

    public const int PerSide = 150;

    private const int PerRank = 15;
    private const float Spacing = 0.9f;

    public static SceneDefinition Definition => new(Name, Build);

    private static void Build(Scene scene)
    {
        MatchScene.BuildMain(scene);
        scene.Create("Armies").AddComponent<Armies>();
    }

    /// <summary>Raises both armies once the level has placed the heroes (its second frame).</summary>
    private sealed class Armies : Component
    {
        private int frames;

        protected override void Update()
        {
            if (++frames < 2) return;
            Enabled = false;
            if (GameManager.gameManager is not { } gm || Scene!.Find("Player new") is not { } hero) return;
            var front = hero.Transform.Position;
            for (var i = 0; i < PerSide; i++)
            {
                float x = (i % PerRank - (PerRank - 1) / 2f) * Spacing, rank = i / PerRank * Spacing;
                gm.SpawnUnit(false, i % 3, front + new Vector3(x, 0, -1f - rank));
                gm.SpawnUnit(true, i % 3, front + new Vector3(x, 0, 6f + rank));
            }
        }
    }
}
