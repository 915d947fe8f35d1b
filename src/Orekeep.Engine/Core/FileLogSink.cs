namespace Orekeep.Engine.Core;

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
