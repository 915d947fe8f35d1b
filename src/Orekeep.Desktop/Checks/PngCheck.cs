namespace Orekeep.Desktop.Checks;

/// <summary>
/// Reads a PNG whole, as strictly as a decoder that refuses any damage (every chunk's CRC, the chunks' order, the
/// header's fields, the pixel data to its last byte), and counts its colours to tell a real frame from a blank one.
/// Every colour type, bit depth and interlacing is read. The CI's window smoke test uses it.
/// </summary>
public static class PngCheck
{
    /// <summary>More distinct colours than this and a frame is not blank.</summary>
    public const int BlankLimit = 16;

    /// <summary>
    /// The file's verdict as one line, and whether it passed. A file of another size is not decoded, so what is
    /// held in memory is bounded by the file's size and the size asked for.
    /// </summary>
    public static (bool Ok, string Line) Check(PngCheckRequest request)
    {
        PngSummary s;
        try
        {
            using var stream = File.OpenRead(request.File);
            var parts = PngChunks.Read(stream);
            var header = parts.Header;
            if (header.Width != request.Width || header.Height != request.Height)
                return (false, $"{request.File}: {header.Width}x{header.Height}; expected {request.Width}x{request.Height}");
            s = PngPixels.Count(parts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (false, $"{request.File}: {e.Message}");
        }
        var what = $"{request.File}: {s.Width}x{s.Height}, {s.DistinctColors}{(s.DistinctColors >= PngPixels.ColourCap ? "+" : "")} colours";
        if (s.DistinctColors <= BlankLimit) return (false, $"{what}; the frame is blank");
        return (true, what + ": ok");
    }

    /// <summary>Decodes the PNG and counts its colours (stopping at 4096); a file it cannot read throws InvalidDataException.</summary>
    public static PngSummary Inspect(Stream stream)
    {
        return PngPixels.Count(PngChunks.Read(stream));
    }
}
