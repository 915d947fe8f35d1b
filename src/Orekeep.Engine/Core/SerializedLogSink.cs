namespace Orekeep.Engine.Core;

/// <summary>
/// Passes every line on to other sinks one line at a time, so hosts stepped on several threads can share sinks that
/// are not made for it (the program's console and log file). Lines of different threads interleave whole.
/// </summary>
public sealed class SerializedLogSink : ILogSink
{
    private readonly IReadOnlyList<ILogSink> inner;
    private readonly Lock gate;

    /// <param name="inner">Where the lines go.</param>
    /// <param name="gate">The lock every thread writing to <paramref name="inner"/> shares.</param>
    public SerializedLogSink(IReadOnlyList<ILogSink> inner, Lock gate)
    {
        ArgumentNullException.ThrowIfNull(inner);
        this.inner = inner;
        this.gate = gate;
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            foreach (var s in inner) s.Write(level, line);
        }
    }
}
