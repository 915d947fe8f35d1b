/*
 * Decides whether a PNG has the expected size and enough distinct colours to count as a drawn
 * frame. Check opens the file and turns the summary from Inspect, or the error it throws, into a
 * verdict and one line of text. Inspect walks the chunks up to IEND, gathers the compressed pixel
 * data, then inflates it row by row. Unfilter has to restore each row before its colours are
 * counted, and needs the restored row above to do so.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orekeep.Desktop;

/// <summary>What a PNG holds: its size and how many distinct colours its pixels use (counted up to a cap).</summary>
public sealed record PngSummary(int Width, int Height, int DistinctColors);

/// <summary>
/// Reads 8-bit, non-interlaced PNGs (grey, grey+alpha, RGB, RGBA: what raylib's screenshot writes) far enough to
/// tell a real frame from a blank one. The CI's window smoke test uses it.
/// </summary>
public static class PngCheck
{
    /// <summary>More distinct colours than this and a frame is not blank.</summary>
    public const int BlankLimit = 16;

    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The file's verdict as one line, and whether it passed.</summary>
    public static (bool Ok, string Line) Check(PngCheckRequest request)
    {
        PngSummary s;
        // A missing, unreadable or malformed file becomes a failed verdict with its message, so
        // the caller gets a line either way.
        try
        {
            using var stream = File.OpenRead(request.File);
            s = Inspect(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (false, $"{request.File}: {e.Message}");
        }
        // Inspect caps its count at 4096, so that number means "at least" and gets a plus sign.
        var what = $"{request.File}: {s.Width}x{s.Height}, {s.DistinctColors}{(s.DistinctColors >= 4096 ? "+" : "")} colours";
        if (s.Width != request.Width || s.Height != request.Height)
            return (false, $"{what}; expected {request.Width}x{request.Height}");
        // The limit itself still fails: 16 colours is blank, 17 passes.
        if (s.DistinctColors <= BlankLimit) return (false, $"{what}; the frame is blank");
        return (true, what + ": ok");
    }

    /// <summary>Decodes the PNG and counts its colours (stopping at 4096).</summary>
    public static PngSummary Inspect(Stream stream)
    {
        using var reader = new BinaryReader(stream);
        Span<byte> sig = stackalloc byte[8];
        if (reader.Read(sig) != 8 || !sig.SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");

        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together form one zlib stream that may be split at any byte, so they are
        // joined before inflating.
        using var compressed = new MemoryStream();
        var sawHeader = false;
        while (true)
        {
            var lenBytes = reader.ReadBytes(4);
            if (lenBytes.Length < 4) throw new InvalidDataException("the file ends before its IEND chunk");
            var length = BinaryPrimitives.ReadInt32BigEndian(lenBytes);
            var type = System.Text.Encoding.ASCII.GetString(reader.ReadBytes(4));
            // The length is read as a signed int, so a stored value of 2^31 or more shows up as
            // negative.
            if (length < 0) throw new InvalidDataException($"chunk {type} has a bad length");
            var data = reader.ReadBytes(length);
            if (data.Length < length) throw new InvalidDataException($"chunk {type} is cut short");
            reader.ReadBytes(4); // CRC
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4));
                int depth = data[8], colorType = data[9], interlace = data[12];
                // Bytes per pixel for each colour type; 0 marks a type that is refused below, such
                // as palette images (3).
                channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"unsupported PNG (bit depth {depth}, colour type {colorType}, interlace {interlace})");
                if (width <= 0 || height <= 0) throw new InvalidDataException("the image is empty");
                sawHeader = true;
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }
        if (!sawHeader) throw new InvalidDataException("no IHDR chunk");

        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Starts as zeros, which is what the filters take as the row above the first one.
        var previous = new byte[stride];
        var row = new byte[stride];
        var colors = new HashSet<uint>();
        for (var y = 0; y < height; y++)
        {
            var filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException($"the pixel data ends at row {y}");
            // Throws EndOfStreamException on a short row; that is an IOException, so Check reports
            // it too.
            z.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            // The cap is tested once per row, so the set can pass 4096 within a row and the result
            // is clamped at the end. Later rows are still decoded, so damage there is still found.
            if (colors.Count < 4096)
            {
                for (var x = 0; x < stride; x += channels)
                {
                    // Packs the pixel's channels into one number, first channel highest: RGB (10,
                    // 20, 30) becomes 0x0A141E.
                    uint c = 0;
                    for (var k = 0; k < channels; k++) c = (c << 8) | row[x + k];
                    colors.Add(c);
                }
            }
            (previous, row) = (row, previous);
        }
        return new PngSummary(width, height, Math.Min(colors.Count, 4096));
    }

    /// <summary>
    /// Works in place from left to right, so the bytes to the left are already restored when a
    /// later pixel refers to them. The byte casts wrap modulo 256, as the format requires: 250 + 10
    /// gives 4.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] prev, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            // a is the same channel one pixel to the left, b the one above, c the one above left;
            // left of the first pixel counts as 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + ((a + b) >> 1)),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties go to a, then b, then c, and that order must
    /// match the encoder's. With a = 10, b = 20, c = 10 the estimate is 20, the distances are 10, 0
    /// and 10, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
