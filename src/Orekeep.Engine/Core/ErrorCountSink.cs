namespace Orekeep.Engine.Core;

/// <summary>Counts the error lines logged (a run's closing report says how many there were).</summary>
public sealed class ErrorCountSink : ILogSink
{
    public int Count { get; private set; }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Count++;
    }
}
