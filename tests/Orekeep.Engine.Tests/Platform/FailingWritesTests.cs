/*
 * Checks that failing writes are logged when the state changes and not once per write: an error
 * when they start to fail, an info line when they work again. The same steps run for
 * PreferencesStore and AnalyticsFile, with one object taken through failing, working and failing
 * again by swapping a file and a folder at one path.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public sealed class FailingWritesTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly MemoryLogSink log = new();

    public FailingWritesTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        dir.Dispose();
    }

    public static TheoryData<string> Files => new() { "prefs.json", "analytics.jsonl" };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_refusing_disk_is_logged_when_writes_start_failing_and_when_they_work_again(string name)
    {
        // A file where the folder should be refuses every write, even to root, until it is gone.
        var blocker = dir.File("data");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, name);
        // Counts refused writes too, so after five failures and two successes the last value
        // written is 7, which the file is searched for below.
        var n = 0;
        // One store or kit lives for a whole run: the same one makes every write.
        var store = new PreferencesStore(path);
        var kit = new AnalyticsFile(path);
        Action write = name == "prefs.json"
            ? () => store.SetInt("lvl", ++n)
            : () => kit.LevelStart((++n).ToString(System.Globalization.CultureInfo.InvariantCulture), false, "default", "normal");

        for (var i = 0; i < 5; i++) write();
        var failed = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, failed.Level);
        Assert.Contains(path, failed.Line, StringComparison.Ordinal);

        // Removing the file is enough: the next write has to create the missing folder itself.
        File.Delete(blocker);
        write();
        write();
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal((LogLevel.Info, $"{path}: written again"), log.Entries[1]);
        Assert.Contains("7", File.ReadAllText(path), StringComparison.Ordinal);

        // The folder must go before a file can take its name. The new failure is logged again
        // because the writes in between had succeeded.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        write();
        write();
        Assert.Equal(3, log.Entries.Count);
        Assert.Equal(LogLevel.Error, log.Entries[2].Level);
    }
}
