namespace Orekeep.Game.Content.Loading;

/// <summary>Where the game's data files are: Content/Data next to the program.</summary>
public static class ContentPaths
{
    /// <summary>The data folder. Fixed for the process: worlds on other threads read the same files.</summary>
    public static string DataDir { get; } = Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    /// <summary>The tuning file's name in a data folder.</summary>
    public const string ParametersName = "parameters.json";

    /// <summary>The level files' folder in a data folder.</summary>
    public const string LevelsName = "levels";

    public static string ParametersFile => Path.Combine(DataDir, ParametersName);

    public static string LevelsDir => Path.Combine(DataDir, LevelsName);
}
