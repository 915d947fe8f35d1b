using Orekeep.Engine.Core;

namespace Orekeep.Game.Content;

/// <summary>The game's scene catalog: build index 0 is the tutorial "tut", build index 1 the main scene.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens at launch.</summary>
    public const int StartIndex = 0;

    /// <summary>Build index of the main scene.</summary>
    public const int MainIndex = 1;

    /// <summary>The main scene's name for an art variant given on the command line ("default", "military", "realistic").</summary>
    public static string MainSceneName(string art) => art switch
    {
        "military" => "Military",
        "realistic" => "MedivalRealistic",
        "default" => "Main",
        _ => throw new ArgumentException($"unknown art variant \"{art}\" (use default, military or realistic)", nameof(art)),
    };

    /// <summary>The scenes by build index, with the main scene in the chosen art variant.</summary>
    public static IReadOnlyList<SceneDefinition> Catalog(string art = "default")
    {
        return new[]
        {
            new SceneDefinition(TutorialScene.Name, TutorialScene.Build),
            new SceneDefinition(MainSceneName(art), MatchScene.BuildMain),
        };
    }
}
