/*
 * Checks how the data, config and state folders are chosen, either from the XDG variables or from
 * one given folder, and which file goes in which. The variables come through a lookup function
 * over a dictionary, so the tests neither read nor change the environment of the process.
 */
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
        // A name missing from the dictionary gives null, so it looks unset to DataPaths.
        var paths = DataPaths.FromEnvironment(name => env.GetValueOrDefault(name));

        Assert.Equal(new DataPaths(dataDir, configDir, stateDir), paths);
        Assert.Equal(Path.Combine(dataDir, "prefs.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(dataDir, "analytics.jsonl"), paths.AnalyticsFile);
        Assert.Equal(Path.Combine(configDir, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(stateDir, "orekeep.log"), paths.LogFile);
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
