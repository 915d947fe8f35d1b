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

/// <summary>
/// Writes lines to the console: errors to standard error always, informational lines to standard output only when
/// asked (--verbose). Standard output belongs to the program's own reports; the game's chatter goes to the log file.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool echoInfo;

    /// <param name="echoInfo">Echo informational lines as well as errors.</param>
    public ConsoleLogSink(bool echoInfo = false) => this.echoInfo = echoInfo;

    public void Write(LogLevel level, string line)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line);
            else if (echoInfo) Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // The terminal went away (a hang-up): a line nobody can read must not break the hook that wrote it.
        }
    }
}

/// <summary>
/// Writes lines to a file (errors marked "error: ") that starts empty at each launch: the one before is kept beside
/// it as NAME.prev.log, any older one is gone. A failing disk never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {path} cannot be written: {e.Message}");
        }
    }

    /// <summary>Where the log of the launch before is kept: orekeep.log → orekeep.prev.log.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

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
