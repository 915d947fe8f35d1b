namespace Orekeep.Engine.Core;

/// <summary>
/// The game's log: informational lines exactly as the rules give them (plain text, no prefix) and errors caught
/// by the loop. Lines go to every sink attached to the current <see cref="EngineContext"/>; sinks attached before
/// a host is created stay attached to it.
/// </summary>
public static class Log
{
    /// <summary>Writes an informational line.</summary>
    public static void Info(string line)
    {
        foreach (var s in EngineContext.Current.LogSinks) s.Write(LogLevel.Info, line);
    }

    /// <summary>Writes an error line.</summary>
    public static void Error(string line)
    {
        foreach (var s in EngineContext.Current.LogSinks) s.Write(LogLevel.Error, line);
    }

    public static void AddSink(ILogSink sink)
    {
        var sinks = EngineContext.Current.LogSinks;
        if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => EngineContext.Current.LogSinks.Remove(sink);

    public static void ClearSinks() => EngineContext.Current.LogSinks.Clear();

    /// <summary>The sinks attached on this thread, as they are now (a copy: a worker thread can pass lines on to them).</summary>
    public static IReadOnlyList<ILogSink> Sinks => EngineContext.Current.LogSinks.ToList().AsReadOnly();
}
