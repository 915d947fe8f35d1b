using Orekeep.Engine.Core;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content;

/// <summary>The game's scene catalog: build index 0 is the tutorial "tut", build index 1 the main scene.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens at launch.</summary>
    public const int StartIndex = 0;

    /// <summary>Build index of the main scene.</summary>
    public const int MainIndex = 1;

    /// <summary>
    /// The scenes by build index, with the main scene in the chosen art variant (the default one if none), played at
    /// the difficulty <paramref name="difficulty"/> gives as each is built (Normal if none). The tutorial is the same at
    /// every difficulty.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> Catalog(ArtVariant? art = null, Func<Difficulty>? difficulty = null)
    {
        return new[]
        {
            new SceneDefinition(TutorialScene.Name, TutorialScene.Build),
            new SceneDefinition((art ?? ArtVariant.Default).SceneName, scene => MatchScene.BuildMain(scene, difficulty?.Invoke() ?? Difficulty.Normal)),
        };
    }
}
