namespace Orekeep.Game.Content;

/// <summary>Where the game's data files are: Content/Data next to the program.</summary>
public static class ContentPaths
{
    /// <summary>The data folder. Fixed for the process: worlds on other threads read the same files.</summary>
    public static string DataDir { get; } = Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    public static string ParametersFile => Path.Combine(DataDir, "parameters.json");

    public static string LevelsDir => Path.Combine(DataDir, "levels");
}
