/*
 * Checks PreferencesStore, an integer key-value store kept in prefs.json, on real files in a
 * temporary folder. Tests put raw text or nothing at the path, construct a store, and compare its
 * values, the names left in the folder and the lines caught by a MemoryLogSink. A second store
 * built on the same path plays the next launch, so it shows what really reached the disk.
 * FaultyDisk is handed to the store where reading or writing has to fail, and the last test goes
 * through GameHost and the static Preferences instead.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with its own
    /// folder and log; the assertions on exact folder contents and single log lines depend on that.
    /// </summary>
    private readonly TempDir dir = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink is in place before a test constructs a store, because the constructor itself loads
    /// the file and reports damage.
    /// </summary>
    public PreferencesTests() => Log.AddSink(log);

    public void Dispose()
    {
        // Log is static and outlives the test, so a sink left registered would go on collecting
        // lines from later ones.
        Log.RemoveSink(log);
        dir.Dispose();
    }

    /// <summary>
    /// No save is called anywhere: the second store can see these values only if SetInt and
    /// DeleteKey write the file themselves. "lvl" is set twice, so 4 must replace 3.
    /// </summary>
    [Fact]
    public void Values_survive_a_reload_and_every_write_leaves_only_the_file()
    {
        var path = dir.File("prefs.json");
        var store = new PreferencesStore(path);
        store.SetInt("lvl", 3);
        store.SetInt("tut", 1);
        store.SetInt("lvl", 4);
        store.SetInt("gone", 9);
        store.DeleteKey("gone");

        var again = new PreferencesStore(path);
        Assert.Equal(4, again.GetInt("lvl"));
        Assert.Equal(1, again.GetInt("tut"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("gone", -1));
        // A leftover temporary file or a .damaged copy from any of the five writes would show up
        // in this listing.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Loading alone must not create the file: the folder is still empty after construction.
    /// </summary>
    [Fact]
    public void A_missing_file_starts_empty_without_a_word()
    {
        var store = new PreferencesStore(dir.File("prefs.json"));
        Assert.Empty(store.Values);
        Assert.Empty(log.Entries);
        Assert.Empty(dir.Names());
    }

    /// <summary>
    /// Rows from which nothing can be kept. In the first, the text ends right after the 3, which
    /// could be the start of a longer number, so it is not taken. The others have no object at the
    /// root, a value that is no int (99999999999 is past 2147483647), or a key with a lone
    /// surrogate.
    /// </summary>
    [Theory]
    [InlineData("{\"lvl\": 3")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"lvl\": 1.5}")]
    [InlineData("{\"lvl\": \"3\"}")]
    [InlineData("{\"lvl\": 99999999999}")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"\\uDC00\": 1}")]
    public void A_damaged_file_is_kept_aside_reported_once_and_play_starts_empty(string content)
    {
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        var store = new PreferencesStore(path);

        Assert.Empty(store.Values);
        // The bad file was moved, not copied, and with no value kept no new prefs.json is written
        // in its place.
        Assert.Equal(new[] { "prefs.json.damaged" }, dir.Names());
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.damaged")));
        var line = Assert.Single(log.Entries);
        Assert.Contains("prefs.json.damaged", line.Line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Line);

        // The store stays usable after the damage: this write creates a fresh prefs.json that the
        // next store reads.
        store.SetInt("lvl", 2);
        Assert.Equal(2, new PreferencesStore(path).GetInt("lvl"));
    }

    /// <summary>
    /// These files are valid JSON with some unusable members. The last two arguments are the
    /// expected "tut" and "lvl", in that order, and null means the key must be absent. The fourth
    /// row expects its three bad keys named in one log line, in file order.
    /// </summary>
    [Theory]
    [InlineData("{\"lvl\": \"3\", \"tut\": 1}", "\"lvl\" is not a whole number", 1, null)]
    [InlineData("{\"tut\": 1, \"lvl\": 2.5}", "\"lvl\" is not a whole number", 1, null)]
    [InlineData("{\"lvl\": 4, \"tut\": true}", "\"tut\" is not a whole number", null, 4)]
    [InlineData("{\"tut\": 1, \"lvl\": null, \"snd\": [1], \"x\": 99999999999}", "\"lvl\", \"snd\", \"x\" are not a whole number", 1, null)]
    public void One_bad_value_loses_only_its_own_key_and_the_file_is_kept_aside(string content, string problem, int? tut, int? lvl)
    {
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        var store = new PreferencesStore(path);

        Assert.Equal((tut, lvl), (Value(store, "tut"), Value(store, "lvl")));
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.damaged")));
        var line = Assert.Single(log.Entries).Line;
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.Contains("prefs.json.damaged", line, StringComparison.Ordinal);
        // What was kept is on disk at once: the next launch finds it without a word, even if nothing is written before.
        log.Clear();
        var again = new PreferencesStore(path);
        Assert.Equal((tut, lvl), (Value(again, "tut"), Value(again, "lvl")));
        Assert.Empty(log.Entries);
        Assert.Equal(new[] { "prefs.json", "prefs.json.damaged" }, dir.Names());
    }

    /// <summary>
    /// GetInt gives an int even for an absent key, so HasKey is asked first; null then means "not
    /// stored" and cannot be confused with a stored number.
    /// </summary>
    private static int? Value(PreferencesStore store, string key) => store.HasKey(key) ? store.GetInt(key) : null;

    // DEEP stands for a value nested far deeper than a JSON parser goes.
    [Theory]
    [InlineData("{\"lvl\": 5, \"best\": 7, \"tu", "lvl 5, best 7")]
    [InlineData("{\"lvl\": 5, \"best\": 7, \"tut\": 1,}", "lvl 5, best 7, tut 1")]
    [InlineData("{\"lvl\": 5, \"tut\": 1} and then some garbage", "lvl 5, tut 1")]
    [InlineData("{\"lvl\": 5, // the level I reached\n \"tut\": 1 /* done */}", "lvl 5, tut 1")]
    [InlineData("{\"lvl\": 9, \"deep\": DEEP, \"best\": 12, \"tut\": 1}", "lvl 9, best 12, tut 1")]
    [InlineData("{\"lvl\": 5 \"tut\": 1 \"best\": 5x, \"snd\": 3}", "lvl 5, tut 1, snd 3")]
    [InlineData("{\"lvl\": 5, \"lvl\": 2, \"tut\": 1}", "lvl 5, tut 1")]
    [InlineData("\u0000\u0000{\"tut\": 1, \"lvl\": 3", "tut 1")]
    public void Every_whole_number_a_damaged_file_still_holds_is_kept_and_written_back(string content, string kept)
    {
        // Attribute arguments must be constants, so the 5000 nested brackets are put in here
        // rather than written in the row.
        content = content.Replace("DEEP", new string('[', 5000) + new string(']', 5000), StringComparison.Ordinal);
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        var store = new PreferencesStore(path);

        // The joined string fixes the order of the values too. A number counts only when what
        // follows can end it: "5x" and the last row's 3, cut off by the end of the text, are
        // dropped, while missing commas are tolerated. For a repeated key the first value stays,
        // so "lvl" is 5, not 2.
        Assert.Equal(kept, string.Join(", ", store.Values.Select(v => $"{v.Key} {v.Value}")));
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.damaged")));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("kept aside as " + dir.File("prefs.json.damaged"), line.Line, StringComparison.Ordinal);
        Assert.Equal((SaveProblemKind.Damaged, dir.File("prefs.json.damaged")), (store.Problem!.Kind, store.Problem.Original));
        Assert.Equal(store.Values.Keys, store.Problem.Kept);
        log.Clear();
        var again = new PreferencesStore(path);
        Assert.Equal(store.Values, again.Values);
        // The values were written back as a clean file during the first load, so the second finds
        // no problem to report.
        Assert.Null(again.Problem);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Moving the original aside before its values are safely written would leave the next launch
    /// without a prefs.json, so a failed write-back must leave the file where it is.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_file_stays_in_place_until_what_it_held_is_written_back(bool writtenLaterInTheRun)
    {
        var path = dir.File("prefs.json");
        const string Damaged = "{\"lvl\": 9, \"best\": 12, \"tut\": 1,";
        File.WriteAllText(path, Damaged);
        // A full disk: what was kept cannot be written back.
        var disk = new FaultyDisk { Room = 0 };

        var store = new PreferencesStore(path, disk);

        Assert.Equal(9, store.GetInt("lvl"));
        Assert.Equal(Damaged, File.ReadAllText(path));
        // Original names the place where the damaged text lies now, which is still prefs.json
        // itself and not the .damaged name.
        Assert.Equal(path, store.Problem!.Original);
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
        // With room again, a write of this run or the next launch's salvage writes it back and keeps the original aside.
        disk.Room = null;
        // True writes from the store that still holds the salvaged values in memory, giving 10 and
        // 12; false opens the file anew on the real disk and salvages it again, giving 9 and 12.
        if (writtenLaterInTheRun) store.SetInt("lvl", 10);
        else store = new PreferencesStore(path);
        Assert.Equal(Damaged, File.ReadAllText(dir.File("prefs.json.damaged")));
        Assert.Equal(store.Values, new PreferencesStore(path).Values);
        Assert.Equal((writtenLaterInTheRun ? 10 : 9, 12), (store.GetInt("lvl"), store.GetInt("best")));
        Assert.Equal(new[] { "prefs.json", "prefs.json.damaged" }, dir.Names());
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over_and_its_progress_comes_back_once_it_can_be_read()
    {
        var path = dir.File("prefs.json");
        const string Saved = "{\"lvl\":9,\"best\":12,\"tut\":1}";
        File.WriteAllText(path, Saved);
        var disk = new FaultyDisk();
        disk.Unreadable.Add(path);

        var store = new PreferencesStore(path, disk);

        Assert.Empty(store.Values);
        Assert.Equal((SaveProblemKind.Unreadable, "permission denied", path), (store.Problem!.Kind, store.Problem.Reason, store.Problem.Original));
        Assert.Contains("cannot be read", Assert.Single(log.ErrorLines), StringComparison.Ordinal);
        // A new game goes on in memory: the tutorial finished, a level won, a key the file never had.
        store.SetInt("tut", 1);
        store.SetInt("lvl", 2);
        store.SetInt("best", 2);
        store.SetInt("music", 4);
        Assert.Equal(2, store.GetInt("lvl"));
        // System.IO.File goes past FaultyDisk, so the test can read the text that the store is
        // denied. The four sets above changed memory only.
        Assert.Equal(Saved, File.ReadAllText(path));
        Assert.Equal(new[] { "prefs.json" }, dir.Names());

        // The owner mends the file: the next save reads it first, and the player's progress wins over the new game's.
        disk.Unreadable.Clear();
        // This set triggers the merge, and keys in the file win even over the value being set:
        // "lvl" becomes 9, not 3, and "best" 12, not 2. "music" exists only in memory, so its 4 is
        // added.
        store.SetInt("lvl", 3);
        Assert.Equal("best 12, lvl 9, music 4, tut 1", string.Join(", ", store.Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key} {v.Value}")));
        Assert.Equal(store.Values, new PreferencesStore(path).Values);
        Assert.Contains(log.InfoLines, l => l.StartsWith(path + ": can be read again", StringComparison.Ordinal));
        // Still the one error from loading: the sets made while the file was unreadable added no
        // error of their own.
        Assert.Single(log.ErrorLines);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first()
    {
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "first");
        // Constructing the store is enough to move the file aside, which frees the path for the
        // second text. That one finds prefs.json.damaged taken and gets a numbered name.
        _ = new PreferencesStore(path);
        File.WriteAllText(path, "second");
        _ = new PreferencesStore(path);
        Assert.Equal("first", File.ReadAllText(dir.File("prefs.json.damaged")));
        Assert.Equal("second", File.ReadAllText(dir.File("prefs.json.damaged1")));
    }

    [Fact]
    public void A_failing_write_keeps_the_value_in_memory_logs_and_leaves_no_temporary_file()
    {
        var path = dir.File("prefs.json");
        // A folder where the file should be: the final rename fails.
        Directory.CreateDirectory(path);
        var store = new PreferencesStore(path);

        store.SetInt("lvl", 5);

        Assert.Equal(5, store.GetInt("lvl"));
        // One error line covers both construction and the failed write.
        Assert.Single(log.ErrorLines);
        // The remaining name is the folder created above, so the temporary file is gone.
        Assert.Equal(new[] { "prefs.json" }, dir.Names());
    }

    [Fact]
    public void The_static_facade_uses_the_hosts_store_in_the_data_folder()
    {
        var paths = DataPaths.Under(dir.Path);
        // The first host is disposed before the second is created, so the 7 has to travel through
        // the file and not through memory.
        using (new Orekeep.Engine.Hosting.GameHost(new Orekeep.Engine.Hosting.HostOptions { Scenes = Array.Empty<SceneDefinition>(), Paths = paths }))
            Preferences.SetInt("lvl", 7);
        using (new Orekeep.Engine.Hosting.GameHost(new Orekeep.Engine.Hosting.HostOptions { Scenes = Array.Empty<SceneDefinition>(), Paths = paths }))
            Assert.Equal(7, Preferences.GetInt("lvl"));
        Assert.True(File.Exists(paths.PreferencesFile));
    }
}
