/*
 * Drives three log sinks and checks what comes out of them: folding of repeated errors, a log file
 * that keeps one earlier launch, and a plain error counter. The folding tests put a
 * RepeatFoldingSink in front of a MemoryLogSink and give it a ManualClock, so elapsed time depends
 * on the steps of the test and not on the machine. Output reaches the memory sink either as lines
 * are written or when the folding sink is flushed or disposed, so assertions on it come after that
 * point.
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
        /// One timestamp unit equals one TimeSpan tick, so TimeProvider's elapsed-time arithmetic
        /// yields exactly the span added by Advance.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        /// <summary>
        /// The cast drops the fraction of a tick: a step of 1/60 s adds 166,666 ticks, so sixty of
        /// them fall 40 ticks short of a second.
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
        // In the second row the errors come at 0, 0.5 and 1.1 s. The third is over a second after
        // the first, so the fold closes with one repeat spanning 0.50 s and the third is printed
        // as a new line.
        var clock = new ManualClock();
        var lines = new MemoryLogSink();
        var sink = new RepeatFoldingSink(lines, clock);
        foreach (var step in steps.Split(' '))
        {
            if (step == "flush") sink.Flush();
            else if (step[0] == '+') clock.Advance(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
            else sink.Write(step[0] == 'e' ? LogLevel.Error : LogLevel.Info, step[2..]);
        }
        Assert.Equal(expected, string.Join("|", lines.Entries.Select(e => $"{(e.Level == LogLevel.Error ? 'E' : 'I')} {e.Line}")));
    }

    [Fact]
    public void A_flood_of_one_error_costs_two_lines_a_second()
    {
        var clock = new ManualClock();
        var lines = new MemoryLogSink();
        using (var sink = new RepeatFoldingSink(lines, clock))
        {
            for (var frame = 0; frame < 600; frame++)
            {
                sink.Write(LogLevel.Error, "Ore/Ore.Update: NullReferenceException");
                clock.Advance(1 / 60.0);
            }
        }
        // 600 frames of 1/60 s make about ten seconds, at one plain line and one count line a
        // second; the range leaves room for a window cut at either end.
        Assert.InRange(lines.Entries.Count, 19, 21);
        // No error may get lost in folding: a plain line stands for one, a count line for its
        // number. Split at spaces, "(repeated 2 more times in 0.20 s)" has the 2 sixth from the
        // end.
        Assert.Equal(600, lines.Entries.Sum(e => e.Line.Contains("repeated", StringComparison.Ordinal) ? int.Parse(e.Line.Split(" ")[^6], System.Globalization.CultureInfo.InvariantCulture) : 1));
    }

    [Fact]
    public void The_log_file_starts_fresh_at_each_launch_and_keeps_the_one_before()
    {
        using var dir = new TempDir();
        var path = dir.File("orekeep.log");
        foreach (var launch in new[] { "first", "second", "third" })
        {
            using var log = new FileLogSink(path);
            log.Write(LogLevel.Info, launch);
            log.Write(LogLevel.Error, "broke");
        }
        // The launch word shows which run wrote each file: after three launches "first" is gone,
        // and an error carries a prefix that an informational line lacks.
        Assert.Equal(new[] { "third", "error: broke" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "second", "error: broke" }, File.ReadAllLines(dir.File("orekeep.prev.log")));
        Assert.Equal(new[] { "orekeep.log", "orekeep.prev.log" }, dir.Names());
    }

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
