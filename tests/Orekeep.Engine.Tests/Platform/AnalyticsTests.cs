/*
 * Checks that AnalyticsFile appends one JSON object per line, and that a path it cannot write to
 * costs one error line in the log and no exception. Each test has its own temporary folder and its
 * own sink on the static log, removed again in Dispose so that entries from other tests are not
 * counted.
 */
using System.Text.Json;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly MemoryLogSink log = new();

    public AnalyticsTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        dir.Dispose();
    }

    /// <summary>
    /// Holds the time still so that the written timestamp can be compared as an exact string.
    /// </summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
    }

    [Fact]
    public void Events_are_appended_as_json_lines()
    {
        var path = dir.File("analytics.jsonl");
        // The file already has a line, so finding three afterwards shows that events are added to
        // it and do not replace it.
        File.WriteAllText(path, "{\"event\":\"earlier\"}\n");
        var kit = new AnalyticsFile(path, new FixedClock());

        kit.LevelStart("3", true, "Military", "normal");
        kit.LevelFinished("3", 0, "win", "Enemy", "normal");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Equal("earlier", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
        var start = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("level_start", start.GetProperty("event").GetString());
        Assert.Equal("3", start.GetProperty("level").GetString());
        Assert.True(start.GetProperty("measureFps").GetBoolean());
        Assert.Equal("2030-01-02T03:04:05.0000000+00:00", start.GetProperty("time").GetString());
        var end = JsonDocument.Parse(lines[2]).RootElement;
        Assert.Equal("level_finished", end.GetProperty("event").GetString());
        Assert.Equal(0, end.GetProperty("result").GetInt32());
        // The in-memory list holds what this object recorded, not the line that was in the file
        // before.
        Assert.Equal(new[] { "level_start", "level_finished" }, kit.Events.Select(e => e.Event));
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string> UnwritablePaths => new() { "underAFile", "aFolder", "empty", "nul" };

    [Theory]
    [MemberData(nameof(UnwritablePaths))]
    public void A_failing_write_never_throws_and_is_logged_once(string kind)
    {
        File.WriteAllText(dir.File("file"), "x");
        Directory.CreateDirectory(dir.File("folder"));
        // The paths fail in different ways. A null character, for one, is refused as a bad
        // argument and not as an I/O error, so handling IOException alone would not be enough.
        var path = kind switch
        {
            "underAFile" => Path.Combine(dir.File("file"), "analytics.jsonl"),
            "aFolder" => dir.File("folder"),
            "empty" => "",
            _ => dir.File("bad\0name"),
        };
        var kit = new AnalyticsFile(path);

        kit.LevelStart("1", false, "default", "normal");
        kit.LevelFinished("1", 1, "lose", "Enemy", "normal");

        Assert.Equal(2, kit.Events.Count);
        // Both writes fail and both events stay in memory, but the second failure adds no line.
        Assert.Single(log.ErrorLines);
    }
}
