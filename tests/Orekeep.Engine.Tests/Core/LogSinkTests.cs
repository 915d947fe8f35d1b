/*
 * Drives the log sinks through scripted writes and checks exactly what comes out. The folding
 * tests put RepeatFoldingSink in front of a MemoryLogSink and move a hand-driven clock between
 * writes, so time windows are exact and nothing sleeps. The file tests run FileLogSink in a
 * temporary folder, with FaultyDisk limiting the room where a full disk is needed, and read back
 * both the files and the captured console. Sinks are disposed or flushed before a final count is
 * read, because a folded repeat is held back until then or until its second is up.
 */
using Orekeep.Engine.Core;
using Orekeep.Engine.Tests.Platform;

namespace Orekeep.Engine.Tests.Core;

public sealed class LogSinkTests
{
    /// <summary>A wall clock that moves only when told.</summary>
    private sealed class ManualClock : TimeProvider
    {
        public long Ticks { get; set; }

        /// <summary>
        /// Must match the unit Ticks counts in, since TimeProvider turns timestamp differences into
        /// elapsed time by dividing by this frequency.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        /// <summary>
        /// The cast drops fractions of a tick: 1/60 s becomes 166,666 ticks, so 600 such steps make
        /// 9.99996 s, just short of ten.
        /// </summary>
        public void Advance(double seconds) => Ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }

    // Each step: "e:TEXT" an error, "i:TEXT" an informational line, "+S" the clock moves S seconds, "flush".
    [Theory]
    [InlineData("e:boom +0.1 e:boom +0.1 e:boom flush", "E boom|E boom (repeated 2 more times in 0.20 s)")]
    [InlineData("e:boom +0.5 e:boom +0.6 e:boom flush", "E boom|E boom (repeated 1 more time in 0.50 s)|E boom")]
    [InlineData("e:boom +1.5 e:boom flush", "E boom|E boom")]
    // Lines between the repeats neither break them up nor are folded themselves; the count comes once the second is up.
    [InlineData("e:boom i:HIHIHI e:boom i:HIHIHI +1.2 i:lol flush", "E boom|I HIHIHI|I HIHIHI|E boom (repeated 1 more time in 0.00 s)|I lol")]
    [InlineData("e:a e:b e:a e:b flush", "E a|E b|E a (repeated 1 more time in 0.00 s)|E b (repeated 1 more time in 0.00 s)")]
    [InlineData("i:Damage i:Damage i:Damage flush", "I Damage|I Damage|I Damage")]
    public void Repeated_errors_fold_into_one_line_with_a_count_within_a_second_of_wall_time(string steps, string expected)
    {
        var clock = new ManualClock();
        var lines = new MemoryLogSink();
        var sink = new RepeatFoldingSink(lines, clock);
        // Steps are split at single spaces, so a TEXT in the script cannot hold one.
        foreach (var step in steps.Split(' '))
        {
            if (step == "flush") sink.Flush();
            else if (step[0] == '+') clock.Advance(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
            else sink.Write(step[0] == 'e' ? LogLevel.Error : LogLevel.Info, step[2..]);
        }
        // Joins what reached the inner sink, in order. In the second row the booms come at 0, 0.5
        // and 1.1 s: the first passes at once, the second is folded, and the third falls outside
        // the second that began with the first, so the held count (0.50 s, the time of the last
        // repeat) goes out before the third is written anew.
        Assert.Equal(expected, string.Join("|", lines.Entries.Select(e => $"{(e.Level == LogLevel.Error ? 'E' : 'I')} {e.Line}")));
    }

    /// <summary>
    /// 600 frames of 1/60 s are about ten seconds, and each second yields one plain line and one
    /// count line, hence about 20 entries. The range leaves room for where the rounding puts the
    /// window's edge.
    /// </summary>
    [Fact]
    public void A_flood_of_one_error_costs_two_lines_a_second()
    {
        var clock = new ManualClock();
        var lines = new MemoryLogSink();
        // Disposing at the end of the block writes the last pending count. Without it the sum
        // below would miss the repeats of the final second.
        using (var sink = new RepeatFoldingSink(lines, clock))
        {
            for (var frame = 0; frame < 600; frame++)
            {
                sink.Write(LogLevel.Error, "Ore/Ore.Update: NullReferenceException");
                clock.Advance(1 / 60.0);
            }
        }
        Assert.InRange(lines.Entries.Count, 19, 21);
        // Checks that folding loses no occurrence: a plain line stands for 1, a count line for its
        // number. A count line ends in "(repeated N more times in S s)", so split at spaces N is
        // the sixth piece from the end.
        Assert.Equal(600, lines.Entries.Sum(e => e.Line.Contains("repeated", StringComparison.Ordinal) ? int.Parse(e.Line.Split(" ")[^6], System.Globalization.CultureInfo.InvariantCulture) : 1));
    }

    /// <summary>
    /// Opening the sink is what shifts the older files along, so each pass of the loop stands for
    /// one launch. After five of them "fifth" is current, "fourth", "third" and "second" are
    /// numbered 1 to 3, and both "first" and the old "zeroth" file have dropped out.
    /// </summary>
    [Fact]
    public void The_log_file_starts_fresh_at_each_launch_and_keeps_the_three_before()
    {
        using var dir = new TempDir();
        var path = dir.File("orekeep.log");
        // The one earlier log that versions before kept is the launch before the last.
        File.WriteAllText(dir.File("orekeep.prev.log"), "zeroth\n");
        foreach (var launch in new[] { "first", "second", "third", "fourth", "fifth" })
        {
            // Disposed at the end of each pass, so a launch has closed its file before the next
            // one renames it.
            using var log = new FileLogSink(path, console: TextWriter.Null);
            log.Write(LogLevel.Info, launch);
            log.Write(LogLevel.Error, "broke");
            Assert.True(log.Complete);
        }
        Assert.Equal(new[] { "fifth", "error: broke" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "fourth", "third", "second" }, new[] { 1, 2, 3 }.Select(n => File.ReadAllLines(dir.File($"orekeep.{n}.log"))[0]));
        Assert.Equal(new[] { "orekeep.1.log", "orekeep.2.log", "orekeep.3.log", "orekeep.log" }, dir.Names());
    }

    [Fact]
    public void A_full_disk_sends_the_lines_to_the_console_and_the_log_goes_on_whole_once_there_is_room()
    {
        using var dir = new TempDir();
        var path = dir.File("orekeep.log");
        var disk = new FaultyDisk();
        var console = new StringWriter();
        using var log = new FileLogSink(path, disk, console, spillErrors: false);
        log.Write(LogLevel.Info, "Start1");

        // Room for part of a line: the write that fills the disk leaves no half line behind.
        disk.Room = 4;
        // The text alone is six characters against room for four, so the write fails partway and
        // the piece already written has to be taken back.
        log.Write(LogLevel.Info, "HIHIHI");
        log.Write(LogLevel.Error, "Ore.Update: NullReferenceException");
        log.Write(LogLevel.Info, "prefs.json: written again");
        Assert.False(log.Complete);
        Assert.Equal(new[] { "Start1" }, File.ReadAllLines(path));
        // Informational lines reach the console; errors are the console's own sink's (spillErrors: false).
        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The notice and two informational lines. The notice comes once although three writes
        // failed, and the error is absent here but still counts as unwritten.
        Assert.Equal(3, said.Length);
        Assert.Equal($"orekeep: the log {path} cannot be written (No space left on device); its lines go to standard error until it can", said[0]);
        Assert.Equal(new[] { "HIHIHI", "prefs.json: written again" }, said[1..]);

        // Null lifts the limit. No call tells the sink so: its next write tries the file again,
        // and first notes the gap where the lines are missing.
        disk.Room = null;
        log.Write(LogLevel.Info, "Start2");
        Assert.Equal(new[] { "Start1", "(3 lines could not be written here; they went to standard error)", "Start2" }, File.ReadAllLines(path));
        Assert.EndsWith($"orekeep: the log {path} is written again\n", console.ToString(), StringComparison.Ordinal);
        // The count outlives the recovery, so Where goes on naming both places a reader has to
        // look.
        Assert.Equal(3, log.Unwritten);
        Assert.Equal($"see {path}, and standard error for the 3 lines it could not take", log.Where);
    }

    [Fact]
    public void A_log_reopened_after_a_full_disk_cuts_nothing_of_the_log_a_second_game_began_meanwhile()
    {
        using var dir = new TempDir();
        var path = dir.File("orekeep.log");
        var disk = new Platform.FaultyDisk();
        using var first = new FileLogSink(path, disk, new StringWriter());
        first.Write(LogLevel.Info, "Start1");
        disk.Room = 0;
        first.Write(LogLevel.Info, "HIHIHI");

        // A second game on the same folder starts while the disk is full for the first, and writes once there is room.
        disk.Room = null;
        // Opening the second sink moves the first game's file to orekeep.1.log, so the path the
        // first sink reopens now holds somebody else's lines.
        using var second = new FileLogSink(path, disk, new StringWriter());
        var theirs = Enumerable.Range(1, 5).Select(i => $"the second game's line {i}").ToArray();
        foreach (var line in theirs) second.Write(LogLevel.Info, line);
        first.Write(LogLevel.Info, "Start2");

        // The first game goes on at the end of the log: every line of the second's stays whole.
        var lines = File.ReadAllLines(path);
        // Cutting the file back to the first sink's old length, just "Start1" and its newline,
        // would leave only the opening letters of the second game's first line.
        Assert.Equal(theirs, lines[..theirs.Length]);
        Assert.Equal("Start2", lines[^1]);
        Assert.Equal(new[] { "Start1" }, File.ReadAllLines(dir.File("orekeep.1.log")));
    }

    [Fact]
    public void A_log_that_cannot_be_made_says_so_once_and_every_line_reaches_the_console()
    {
        using var dir = new TempDir();
        // A file where the log's folder should be refuses the log, even to root.
        File.WriteAllText(dir.File("state"), "");
        // The path runs through a regular file, so creating the log fails whatever the user's
        // rights.
        var path = Path.Combine(dir.File("state"), "orekeep.log");
        var console = new StringWriter();
        using var log = new FileLogSink(path, console: console);

        log.Write(LogLevel.Info, "Start1");
        log.Write(LogLevel.Error, "broke");

        var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the start is compared, since the reason in the brackets is worded by the operating
        // system.
        Assert.StartsWith($"orekeep: the log {path} cannot be written (", said[0], StringComparison.Ordinal);
        // spillErrors is left at its default here, so the error reaches this console too, prefixed
        // as it would be in the file.
        Assert.Equal(new[] { "Start1", "error: broke" }, said[1..]);
        Assert.Equal($"on standard error: {path} could not be written", log.Where);
    }

    /// <summary>
    /// The same text twice counts as two: this sink does no folding of its own.
    /// </summary>
    [Fact]
    public void The_error_count_counts_errors_only()
    {
        var count = new ErrorCountSink();
        count.Write(LogLevel.Info, "HIHIHI");
        count.Write(LogLevel.Error, "a");
        count.Write(LogLevel.Error, "a");
        Assert.Equal(2, count.Count);
    }
}
