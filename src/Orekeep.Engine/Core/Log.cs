namespace Orekeep.Engine.Core;

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

public enum LogLevel
{
    Info,
    Error,
}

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
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries => lines;

    public IEnumerable<string> InfoLines => lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);

    public IEnumerable<string> ErrorLines => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Write(LogLevel level, string line) => lines.Add((level, line));

    public void Clear() => lines.Clear();
}

/// <summary>Writes lines to the console: informational lines to standard output, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>Appends lines to a file (errors marked "error: "); a failing disk never stops the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} cannot be written: {e.Message}");
        }
    }

    public void Write(LogLevel level, string line)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine(level == LogLevel.Error ? "error: " + line : line);
        }
        catch (IOException)
        {
            writer = null;
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
