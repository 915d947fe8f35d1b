namespace Orekeep.Engine.Core;

/// <summary>
/// Folds an error line repeated within a second into one line with a count, in front of another sink. The first
/// line goes on at once (a log cut short by a crash still holds it); its repeats in the second that follows are
/// held and go on as one line, "LINE (repeated N more times in S s)", once that second is up and another line
/// comes, or the sink is flushed. The same line after that starts a new second. Lines between the repeats do not
/// break them up. The second is wall time, not game time: it is the time of the person reading the log, and a
/// paused or sped-up game would stretch or squeeze it.
/// </summary>
public sealed class RepeatFoldingSink : ILogSink, IDisposable
{
    /// <summary>How long after its first appearance an error line counts as repeated.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    // Different lines that fail in turn (two broken components) fold each on its own; past this many the oldest is let go.
    private const int MaxHeld = 32;

    private readonly ILogSink inner;
    private readonly TimeProvider clock;
    private readonly List<Held> held = new();

    /// <param name="inner">Where the lines go.</param>
    /// <param name="clock">The wall clock; the system's unless a test gives one.</param>
    public RepeatFoldingSink(ILogSink inner, TimeProvider? clock = null)
    {
        this.inner = inner;
        this.clock = clock ?? TimeProvider.System;
    }

    public void Write(LogLevel level, string line)
    {
        var now = clock.GetTimestamp();
        if (held.Count > 0) Expire(now);
        if (level == LogLevel.Error)
        {
            foreach (var h in held)
            {
                if (h.Line != line) continue;
                h.Repeats++;
                h.LastAt = now;
                return;
            }
            if (held.Count == MaxHeld) Release(0);
            held.Add(new Held(line, now));
        }
        inner.Write(level, line);
    }

    /// <summary>Passes on every count still held (at the end of a run).</summary>
    public void Flush()
    {
        while (held.Count > 0) Release(0);
    }

    public void Dispose() => Flush();

    private void Expire(long now)
    {
        for (var i = 0; i < held.Count;)
        {
            if (clock.GetElapsedTime(held[i].FirstAt, now) >= Window) Release(i);
            else i++;
        }
    }

    private void Release(int index)
    {
        var h = held[index];
        held.RemoveAt(index);
        if (h.Repeats == 0) return;
        var seconds = clock.GetElapsedTime(h.FirstAt, h.LastAt).TotalSeconds;
        inner.Write(LogLevel.Error, FormattableString.Invariant($"{h.Line} (repeated {h.Repeats} more {(h.Repeats == 1 ? "time" : "times")} in {seconds:0.00} s)"));
    }

    private sealed class Held(string line, long firstAt)
    {
        public string Line { get; } = line;

        public long FirstAt { get; } = firstAt;

        public long LastAt { get; set; } = firstAt;

        public int Repeats { get; set; }
    }
}
