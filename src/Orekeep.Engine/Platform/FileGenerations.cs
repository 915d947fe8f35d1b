using System.IO.Abstractions;

namespace Orekeep.Engine.Platform;

/// <summary>
/// Older copies of a file kept beside it, newest first: orekeep.log's are orekeep.1.log (the one before) to
/// orekeep.3.log. Shifting makes the file the first of them, moves each older one a place on and lets the oldest go.
/// </summary>
public static class FileGenerations
{
    /// <summary>Generation <paramref name="n"/> of <paramref name="path"/>: orekeep.log, 2 → orekeep.2.log.</summary>
    public static string Of(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    /// <summary>Moves the file to generation 1, keeping <paramref name="keep"/> generations; throws when a move fails.</summary>
    public static void Shift(string path, int keep, IFileSystem? files = null)
    {
        files ??= FileLayer.Disk;
        if (files.File.Exists(Of(path, keep))) files.File.Delete(Of(path, keep));
        for (var n = keep - 1; n >= 1; n--)
            if (files.File.Exists(Of(path, n))) files.File.Move(Of(path, n), Of(path, n + 1), overwrite: true);
        if (files.File.Exists(path)) files.File.Move(path, Of(path, 1), overwrite: true);
    }
}
