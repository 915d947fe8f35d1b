using System.IO.Abstractions;
using System.Text;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Core;

/// <summary>
/// Writes lines to a file (errors marked "error: ") that starts empty at each launch; the logs of the launches before
/// are kept beside it, NAME.1.log (the last) to NAME.3.log. A failing disk never stops the game, nor loses a line: a
/// line the file cannot take goes to the console (standard error), and the file is tried again at the next line, so
/// once there is room the log goes on, with a line saying how many lines it missed. Each line is one write, and a
/// line a failed write cut short is taken back, so the file holds whole lines only.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The logs of earlier launches kept beside the log.</summary>
    public const int Kept = 3;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly IFileSystem files;
    private readonly TextWriter console;
    private readonly bool spillErrors;
    private FileSystemStream? stream;
    // Bytes of whole lines written by this launch; the file is ours from the start when it was begun afresh.
    private long written;
    private bool ours;
    // A failed write left part of its line in the file and could not take it back.
    private bool cutShort;
    private bool failing;
    private bool wroteAny;
    private int missed;

    /// <param name="path">The log file.</param>
    /// <param name="files">The file system; the disk unless a test gives another.</param>
    /// <param name="console">Where lines the file cannot take go, and the word that it cannot (standard error by default).</param>
    /// <param name="spillErrors">Whether error lines the file cannot take go to the console too; false when the console
    /// hears the errors already.</param>
    public FileLogSink(string path, IFileSystem? files = null, TextWriter? console = null, bool spillErrors = true)
    {
        FilePath = path;
        this.files = files ?? FileLayer.Disk;
        this.console = console ?? Console.Error;
        this.spillErrors = spillErrors;
        try
        {
            this.files.Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            KeepEarlier(path);
            stream = this.files.FileStream.New(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            ours = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Either the log could not be begun or the earlier ones not moved: the lines go on the end of what is there.
            stream?.Dispose();
            stream = null;
            Fail(e);
        }
    }

    public string FilePath { get; }

    /// <summary>Lines of this launch that did not reach the file.</summary>
    public int Unwritten { get; private set; }

    /// <summary>Whether the file holds every line of this launch so far.</summary>
    public bool Complete => stream != null && Unwritten == 0;

    /// <summary>For a closing report: where this launch's lines can be read.</summary>
    public string Where =>
        Complete ? $"see {FilePath}"
        : !wroteAny ? $"on standard error: {FilePath} could not be written"
        : $"see {FilePath}, and standard error for the {Unwritten} {(Unwritten == 1 ? "line" : "lines")} it could not take";

    public void Write(LogLevel level, string line) => Append(level, line);

    /// <summary>Writes a line; false when the file could not take it (it went to the console instead).</summary>
    public bool Append(LogLevel level, string line)
    {
        var text = level == LogLevel.Error ? "error: " + line : line;
        if (TryWrite(text)) return true;
        Unwritten++;
        missed++;
        if (level != LogLevel.Error || spillErrors) Say(text);
        return false;
    }

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }

    // orekeep.log becomes orekeep.1.log, and so on; the one name earlier versions kept, orekeep.prev.log, is the
    // launch before the last.
    private void KeepEarlier(string path)
    {
        var prev = Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));
        if (files.File.Exists(prev) && !files.File.Exists(FileGenerations.Of(path, 1))) files.File.Move(prev, FileGenerations.Of(path, 1));
        FileGenerations.Shift(path, Kept, files);
    }

    private bool TryWrite(string text)
    {
        if (stream == null && !Reopen()) return false;
        var line = missed > 0 ? $"({missed} {(missed == 1 ? "line" : "lines")} could not be written here; they went to standard error)\n{text}\n" : text + "\n";
        try
        {
            var bytes = Utf8.GetBytes(line);
            stream!.Write(bytes);
            written += bytes.Length;
            wroteAny = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Take back at once what the failed write left of its line; only if that fails is it left to the reopening.
            try { stream!.SetLength(written); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException) { cutShort = true; }
            Dispose();
            Fail(e);
            return false;
        }
        missed = 0;
        if (failing)
        {
            failing = false;
            Say($"orekeep: the log {FilePath} is written again");
        }
        return true;
    }

    /// <summary>Opens the file again after a failure, on the end of its whole lines; false while it cannot be opened.</summary>
    private bool Reopen()
    {
        try
        {
            var s = files.FileStream.New(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            try
            {
                // A line the failed write cut short and could not take back is taken back now. Otherwise the file
                // is only written on at its end: emptied or removed meanwhile (to make room), or begun anew by a
                // second game on the same folder, it holds nothing of ours past its end to cut.
                if (ours && cutShort && s.Length > written) s.SetLength(written);
                s.Seek(0, SeekOrigin.End);
                written = s.Length;
                ours = true;
                cutShort = false;
            }
            catch
            {
                s.Dispose();
                throw;
            }
            stream = s;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Fail(Exception e)
    {
        if (failing) return;
        failing = true;
        Say($"orekeep: the log {FilePath} cannot be written ({e.Message}); its lines go to standard error until it can");
    }

    private void Say(string line)
    {
        try { console.WriteLine(line); }
        catch (IOException) { }
    }
}
