/*
 * Writes level records through AnalyticsFile into a temporary folder and reads the files back, to
 * check their text, their rotation and what happens when a write fails. FixedClock makes the time
 * stamp known beforehand, so whole lines can be compared. The memory sink collects what the engine
 * logs meanwhile: nothing where writing works, one error where it fails, however many records were
 * lost.
 */
using System.Text.Json;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// Log is shared by the whole process, so Dispose must take the sink out again; otherwise it
    /// would go on collecting the lines of later tests.
    /// </summary>
    public AnalyticsTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        dir.Dispose();
    }

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
    }

    [Fact]
    public void Events_are_appended_as_json_lines()
    {
        var path = dir.File("analytics.jsonl");
        // A line from an earlier run, which must survive: the file is added to, not begun anew, so
        // two records make three lines.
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
        // Events lists what this instance was given, so the earlier line in the file is not among
        // them.
        Assert.Equal(new[] { "level_start", "level_finished" }, kit.Events.Select(e => e.Event));
        Assert.Empty(log.Entries);
    }

    // The lines are written by hand: they must read byte for byte as the serializer wrote the same records, in the
    // same order of fields and with its escaping.
    [Theory]
    [InlineData("3", "Military", "normal", "win", "Enemy")]
    [InlineData("level \"7\" <b>&'", "Ré+sumé\u2028", "\\tab\t", "", "敵 half a pair \uD800")]
    public void A_record_reads_as_the_serializer_writes_it(string level, string skin, string gameType, string reason, string enemy)
    {
        var path = dir.File("analytics.jsonl");
        var kit = new AnalyticsFile(path, new FixedClock());
        kit.LevelStart(level, false, skin, gameType);
        kit.LevelFinished(level, 2, reason, enemy, gameType);

        const string stamp = "2030-01-02T03:04:05.0000000+00:00";
        // The entries stand in the order the fields must have in the file. The texts above bring
        // quotes, markup signs, a tab, a line separator and half a surrogate pair, each of which
        // the serializer escapes or replaces in its own way.
        var expected = new[]
        {
            JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["event"] = "level_start", ["level"] = level, ["measureFps"] = false, ["skin"] = skin, ["gameType"] = gameType, ["time"] = stamp,
            }),
            JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["event"] = "level_finished", ["level"] = level, ["result"] = 2, ["reason"] = reason, ["enemy"] = enemy,
                ["gameType"] = gameType, ["time"] = stamp,
            }),
        };
        Assert.Equal(string.Join("\n", expected) + "\n", File.ReadAllText(path));
    }

    /// <summary>
    /// Only names of cases, because theory data is static and the temporary folder belongs to the
    /// test instance; the test turns each name into a path.
    /// </summary>
    public static TheoryData<string> UnwritablePaths => new() { "underAFile", "aFolder", "empty", "nul" };

    [Theory]
    [MemberData(nameof(UnwritablePaths))]
    public void A_failing_write_never_throws_and_is_logged_once(string kind)
    {
        File.WriteAllText(dir.File("file"), "x");
        Directory.CreateDirectory(dir.File("folder"));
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

        // Both records are kept in memory although neither reached the disk, and the second
        // failure adds no second error line.
        Assert.Equal(2, kit.Events.Count);
        Assert.Single(log.ErrorLines);
    }

    [Fact]
    public void The_file_stays_under_its_limit_and_the_three_before_it_are_kept_beside_it_in_whole_records()
    {
        var path = dir.File("analytics.jsonl");
        var kit = new AnalyticsFile(path, new FixedClock(), limit: 1000);

        for (var i = 0; i < 60; i++) kit.LevelStart(i.ToString(System.Globalization.CultureInfo.InvariantCulture), false, "default", "normal");

        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.3.jsonl", "analytics.jsonl" }, dir.Names());
        // A higher number means an older file, so 3, 2, 1 and then the current one reads the
        // records in the order they were written.
        var oldestFirst = new[] { 3, 2, 1 }.Select(n => dir.File($"analytics.{n}.jsonl")).Append(path).ToList();
        foreach (var file in oldestFirst) Assert.InRange(new FileInfo(file).Length, 1, 1000);
        var levels = oldestFirst.SelectMany(File.ReadAllLines)
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("level").GetString()!, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        // The 60 records are over 100 bytes each, more than four files of 1000 can hold, so the
        // oldest are gone. Those left must run without a gap up to 59: if 28 remain, they are 32
        // to 59.
        Assert.Equal(Enumerable.Range(60 - levels.Count, levels.Count), levels);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_record_that_does_not_fit_on_the_disk_is_taken_back_whole_and_the_next_one_goes_on()
    {
        var path = dir.File("analytics.jsonl");
        var disk = new FaultyDisk();
        var kit = new AnalyticsFile(path, new FixedClock(), disk);
        kit.LevelStart("1", false, "default", "normal");

        // Too little for the record, so its write breaks off. The file must then hold the first
        // record alone, with no piece of the second.
        disk.Room = 20;
        kit.LevelFinished("1", 0, "win", "Enemy", "normal");
        Assert.Single(File.ReadAllLines(path));
        Assert.Contains("No space left on device", Assert.Single(log.ErrorLines), StringComparison.Ordinal);

        disk.Room = null;
        kit.LevelStart("2", false, "default", "normal");
        Assert.Equal(new[] { "1", "2" }, File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetString()));
        // The first write that works after a failure is logged once, as information.
        Assert.Equal($"{path}: written again", Assert.Single(log.InfoLines));
    }
}
