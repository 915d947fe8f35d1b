using System.IO.Abstractions;

namespace Orekeep.Engine.Platform;

/// <summary>
/// File writes that never leave a half-written file: write a temporary file beside the target, flush it, rename it
/// over. Each write has a temporary of its own, so two processes saving one file (two games on one data folder) never
/// write into each other's; the last rename wins whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>A temporary left older than this was cut short (a crash, a power cut): no write takes that long.</summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text, IFileSystem? files = null) =>
        WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text), files);

    /// <summary>
    /// Why <see cref="WriteAllBytes"/> could not write <paramref name="path"/> (its folder cannot be made, no file can
    /// be made beside it, it is a folder), or null when it could: asked before a long run whose end writes the file.
    /// The folder is made, as the write would make it.
    /// </summary>
    public static string? WhyUnwritable(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $"{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes, IFileSystem? files = null) =>
        Write(path, bytes, files ?? FileLayer.Disk, keepAside: false);

    /// <summary>
    /// Writes <paramref name="text"/> over a damaged <paramref name="path"/> and keeps the file it replaces as
    /// "NAME.damaged" (as <see cref="KeepAside"/> names it) in the same step, so that there is never a moment without
    /// the file: a write that fails (a full disk) or a crash leaves the damaged file where it was, to be read again.
    /// Returns where the original went, or null when there was no file to keep.
    /// </summary>
    public static string? WriteKeepingAside(string path, string text, IFileSystem? files = null) =>
        Write(path, new System.Text.UTF8Encoding(false).GetBytes(text), files ?? FileLayer.Disk, keepAside: true);

    private static string? Write(string path, byte[] bytes, IFileSystem files, bool keepAside)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        files.Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        string? aside = null;
        try
        {
            using (var stream = files.FileStream.New(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (keepAside && files.File.Exists(path))
            {
                // The original keeps its place until the new file takes it, which it does whole.
                aside = AsideName(files, path);
                files.File.Replace(tmp, path, aside);
            }
            else files.File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // The old file is untouched; leave no half-written temporary beside it.
            TryDelete(files, tmp);
            throw;
        }
        RemoveLeftovers(files, dir, path);
        return aside;
    }

    // Temporaries of writes cut short: the fixed name that earlier versions used, and our own once they are stale (a
    // fresh one may be another process's write in progress). Ages are measured against the file just written, on the
    // file system's own clock.
    private static void RemoveLeftovers(IFileSystem files, string dir, string path)
    {
        var name = Path.GetFileName(path);
        try
        {
            TryDelete(files, Path.Combine(dir, name + ".tmp"));
            var stale = files.File.GetLastWriteTimeUtc(path) - StaleAfter;
            foreach (var tmp in files.Directory.EnumerateFiles(dir, name + ".*.tmp"))
                if (files.File.GetLastWriteTimeUtc(tmp) < stale) TryDelete(files, tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(IFileSystem files, string path)
    {
        try { files.File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a damaged file aside as "NAME.damaged" (numbered when that exists) so the player's data can still be
    /// recovered by hand; returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, IFileSystem? files = null)
    {
        files ??= FileLayer.Disk;
        try
        {
            var target = AsideName(files, path);
            files.File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string AsideName(IFileSystem files, string path)
    {
        var target = path + ".damaged";
        for (var n = 1; files.File.Exists(target); n++) target = $"{path}.damaged{n}";
        return target;
    }
}
