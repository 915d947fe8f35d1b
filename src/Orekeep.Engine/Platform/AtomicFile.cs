namespace Orekeep.Engine.Platform;

/// <summary>File writes that never leave a half-written file: write a temporary file, flush it, rename it over.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // The old file is untouched; leave no half-written temporary beside it.
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file aside as "NAME.damaged" (numbered when that exists) so the player's data can still be
    /// recovered by hand; returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? KeepAside(string path)
    {
        try
        {
            var target = path + ".damaged";
            for (var n = 1; File.Exists(target); n++) target = $"{path}.damaged{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
