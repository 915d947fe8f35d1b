using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public class DataPathsTests
{
    /// <summary>
    /// A null stands for an unset variable. Each variable is judged by itself: in the last row the
    /// absolute config value is used while the two relative ones fall back to folders under HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string, string> Environments => new()
    {
        // XDG_DATA_HOME, XDG_CONFIG_HOME, XDG_STATE_HOME, data, config, state (HOME is /home/p)
        { null, null, null, "/home/p/.local/share/orekeep", "/home/p/.config/orekeep", "/home/p/.local/state/orekeep" },
        { "/d", "/c", "/s", "/d/orekeep", "/c/orekeep", "/s/orekeep" },
        { "", "", "", "/home/p/.local/share/orekeep", "/home/p/.config/orekeep", "/home/p/.local/state/orekeep" },
        // relative values are not valid base folders and are ignored
        { "rel/data", "/c", "./s", "/home/p/.local/share/orekeep", "/c/orekeep", "/home/p/.local/state/orekeep" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Folders_follow_the_xdg_variables(string? data, string? config, string? state, string dataDir, string configDir, string stateDir)
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state,
        };
        var paths = DataPaths.For(OsKind.Linux, name => env.GetValueOrDefault(name));

        Assert.Equal(new DataPaths(dataDir, configDir, stateDir), paths);
        Assert.Equal(Path.Combine(dataDir, "prefs.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(dataDir, "analytics.jsonl"), paths.AnalyticsFile);
        Assert.Equal(Path.Combine(configDir, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(stateDir, "orekeep.log"), paths.LogFile);
    }

    public static TheoryData<OsKind, string, string, string> Systems => new()
    {
        // system, environment (NAME=value;…), progress and settings, logs
        { OsKind.Windows, @"APPDATA=C:\Users\p\AppData\Roaming;LOCALAPPDATA=C:\Users\p\AppData\Local;XDG_DATA_HOME=/d;HOME=/home/p",
            @"C:\Users\p\AppData\Roaming\Orekeep", @"C:\Users\p\AppData\Local\Orekeep" },
        // a folder set elsewhere (a redirected profile, a trailing separator) is taken as it is
        { OsKind.Windows, @"APPDATA=\\server\profiles\p\;LOCALAPPDATA=D:\Local", @"\\server\profiles\p\Orekeep", @"D:\Local\Orekeep" },
        // without the folder variables (or with a relative one), the profile's own folders
        { OsKind.Windows, @"USERPROFILE=C:\Users\p;APPDATA=Roaming;LOCALAPPDATA=C:Local",
            @"C:\Users\p\AppData\Roaming\Orekeep", @"C:\Users\p\AppData\Local\Orekeep" },
        // Wine's profile, where files went under the XDG rules before
        { OsKind.Windows, @"APPDATA=C:\users\root\AppData\Roaming;LOCALAPPDATA=C:\users\root\AppData\Local;HOME=/root",
            @"C:\users\root\AppData\Roaming\Orekeep", @"C:\users\root\AppData\Local\Orekeep" },
        // macOS keeps to its Library whatever XDG variables a shell has set
        { OsKind.MacOS, "HOME=/Users/p;XDG_DATA_HOME=/d;XDG_STATE_HOME=/s",
            "/Users/p/Library/Application Support/Orekeep", "/Users/p/Library/Logs/Orekeep" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_keeps_the_files_in_its_own_folders(OsKind os, string environment, string dataDir, string stateDir)
    {
        var env = environment.Split(';').Select(pair => pair.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        var paths = DataPaths.For(os, name => env.GetValueOrDefault(name));

        Assert.Equal(dataDir, paths.DataDir);
        Assert.Equal(dataDir, paths.ConfigDir);
        Assert.Equal(stateDir, paths.StateDir);
    }

    [Theory]
    [InlineData("/tmp/portable")]
    [InlineData("relative/dir")]
    public void A_data_dir_holds_all_three(string dir)
    {
        var paths = DataPaths.Under(dir);
        // A relative folder is resolved against the working directory, so the expected path has to
        // be worked out at run time.
        var full = Path.GetFullPath(dir);
        Assert.Equal(new DataPaths(full, full, full), paths);
        Assert.Equal(Path.Combine(full, "prefs.json"), paths.PreferencesFile);
    }
}
