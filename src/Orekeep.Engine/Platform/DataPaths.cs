namespace Orekeep.Engine.Platform;

/// <summary>
/// Where the game keeps its files: progress in the data folder, the player's settings in the config folder, logs in
/// the state folder, each where the player's system keeps such files (see <see cref="For"/>). One folder given on the
/// command line holds all three.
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

    /// <summary>This user's folders on the system the game runs on.</summary>
    public static DataPaths FromEnvironment() => For(HostSystem.Kind, Environment.GetEnvironmentVariable);

    /// <summary>
    /// The folders of a system, from its environment: on Windows progress and settings in <c>%APPDATA%\Orekeep</c>
    /// (roaming with the profile) and logs in <c>%LOCALAPPDATA%\Orekeep</c>; on macOS
    /// <c>~/Library/Application Support/Orekeep</c> and <c>~/Library/Logs/Orekeep</c>; elsewhere the XDG base
    /// directories. A variable that is empty or not an absolute path counts as unset.
    /// </summary>
    public static DataPaths For(OsKind os, Func<string, string?> getEnv)
    {
        switch (os)
        {
            case OsKind.Windows:
                var roaming = WindowsFolder(getEnv, "APPDATA", @"AppData\Roaming", Environment.SpecialFolder.ApplicationData);
                var local = WindowsFolder(getEnv, "LOCALAPPDATA", @"AppData\Local", Environment.SpecialFolder.LocalApplicationData);
                return new DataPaths(WindowsJoin(roaming, "Orekeep"), WindowsJoin(roaming, "Orekeep"), WindowsJoin(local, "Orekeep"));
            case OsKind.MacOS:
                var library = Path.Combine(UnixHome(getEnv), "Library");
                var support = Path.Combine(library, "Application Support", "Orekeep");
                return new DataPaths(support, support, Path.Combine(library, "Logs", "Orekeep"));
            default:
                var home = UnixHome(getEnv);
                string Base(string variable, string fallback) =>
                    getEnv(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
                return new DataPaths(
                    Path.Combine(Base("XDG_DATA_HOME", ".local/share"), "orekeep"),
                    Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "orekeep"),
                    Path.Combine(Base("XDG_STATE_HOME", ".local/state"), "orekeep"));
        }
    }

    private static string UnixHome(Func<string, string?> getEnv) =>
        getEnv("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>A profile folder from its variable, else under the profile itself, else as the system tells.</summary>
    private static string WindowsFolder(Func<string, string?> getEnv, string variable, string underProfile, Environment.SpecialFolder folder)
    {
        if (getEnv(variable) is { } v && IsWindowsRooted(v)) return v;
        if (getEnv("USERPROFILE") is { } profile && IsWindowsRooted(profile)) return WindowsJoin(profile, underProfile);
        return Environment.GetFolderPath(folder);
    }

    /// <summary>A drive's path (<c>C:\…</c>) or a share's (<c>\\server\…</c>); not one relative to a drive's current folder.</summary>
    private static bool IsWindowsRooted(string path) =>
        (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') ||
        path.StartsWith(@"\\", StringComparison.Ordinal);

    /// <summary>Windows paths are put together with its own separator, whatever system the code runs on.</summary>
    private static string WindowsJoin(string folder, string name) => folder.TrimEnd('\\', '/') + @"\" + name;
}
