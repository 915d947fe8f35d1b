namespace Orekeep.Engine.Platform;

/// <summary>
/// Where the game keeps its files: progress in the data folder, the player's settings in the config folder,
/// logs in the state folder (XDG base directories). One folder given on the command line holds all three.
/// </summary>
public sealed record DataPaths(string DataDir, string ConfigDir, string StateDir)
{
    public string PreferencesFile => Path.Combine(DataDir, "prefs.json");

    public string AnalyticsFile => Path.Combine(DataDir, "analytics.jsonl");

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public string LogFile => Path.Combine(StateDir, "orekeep.log");

    /// <summary>All three folders under one directory (tests, portable installs).</summary>
    public static DataPaths Under(string dir)
    {
        var full = Path.GetFullPath(dir);
        return new DataPaths(full, full, full);
    }

    /// <summary>The XDG folders for this user, from the environment.</summary>
    public static DataPaths FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var home = getEnv("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Base(string variable, string fallback) =>
            getEnv(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return new DataPaths(
            Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "orekeep"),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "orekeep"),
            Path.Combine(Base("XDG_STATE_HOME", ".local/state"), "orekeep"));
    }
}
