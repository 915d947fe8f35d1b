using System.Buffers.Binary;
using System.IO.Compression;

namespace Orekeep.Desktop.Checks;

/// <summary>
/// Reads 8-bit, non-interlaced PNGs (grey, grey+alpha, RGB, RGBA: what raylib's screenshot writes) far enough to
/// tell a real frame from a blank one. The CI's window smoke test uses it.
/// </summary>
public static class PngCheck
{
    /// <summary>More distinct colours than this and a frame is not blank.</summary>
    public const int BlankLimit = 16;

    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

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
            var (header, pixels) = ReadChunks(stream);
            if (header.Width != request.Width || header.Height != request.Height)
                return (false, $"{request.File}: {header.Width}x{header.Height}; expected {request.Width}x{request.Height}");
            s = CountColours(header, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (false, $"{request.File}: {e.Message}");
        }
        var what = $"{request.File}: {s.Width}x{s.Height}, {s.DistinctColors}{(s.DistinctColors >= ColourCap ? "+" : "")} colours";
        if (s.DistinctColors <= BlankLimit) return (false, $"{what}; the frame is blank");
        return (true, what + ": ok");
    }

    /// <summary>Decodes the PNG and counts its colours (stopping at 4096); a file it cannot read throws InvalidDataException.</summary>
    public static PngSummary Inspect(Stream stream)
    {
        var (header, pixels) = ReadChunks(stream);
        return CountColours(header, pixels);
    }

    private const int ColourCap = 4096;

    /// <summary>Deflate never expands a byte into more than this many.</summary>
    private const long MaxInflation = 1032;

    private readonly record struct Header(int Width, int Height, int Channels);

    /// <summary>
    /// The header and the compressed pixel data. Chunks are copied in small blocks, so a length that the file does not
    /// hold costs nothing.
    /// </summary>
    private static (Header Header, MemoryStream Pixels) ReadChunks(Stream stream)
    {
        Span<byte> sig = stackalloc byte[8];
        if (stream.ReadAtLeast(sig, 8, throwOnEndOfStream: false) != 8 || !sig.SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");

        Header? header = null;
        var compressed = new MemoryStream();
        var block = new byte[64 * 1024];
        Span<byte> prefix = stackalloc byte[8];
        while (true)
        {
            if (stream.ReadAtLeast(prefix, 8, throwOnEndOfStream: false) != 8)
                throw new InvalidDataException("the file ends before its IEND chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(prefix);
            var type = ChunkName(prefix[4..]);
            if (length > int.MaxValue) throw new InvalidDataException($"chunk {type} has a bad length");
            if (type == "IHDR")
            {
                if (length != 13) throw new InvalidDataException($"chunk IHDR is {length} bytes long, not 13");
                header = ReadHeader(stream);
            }
            else
            {
                Copy(stream, (int)length, type == "IDAT" ? compressed : null, block, type);
            }
            if (stream.ReadAtLeast(prefix[..4], 4, throwOnEndOfStream: false) != 4) // CRC
                throw new InvalidDataException("the file ends before its IEND chunk");
            if (type == "IEND") break;
        }
        if (header is not { } h) throw new InvalidDataException("no IHDR chunk");
        compressed.Position = 0;
        return (h, compressed);
    }

    /// <summary>A chunk's type as it reads (four letters), or in hex when it is not letters, so a message stays one line.</summary>
    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
            if (!char.IsAsciiLetter((char)b)) return "0x" + Convert.ToHexString(type);
        return System.Text.Encoding.ASCII.GetString(type);
    }

    private static Header ReadHeader(Stream stream)
    {
        Span<byte> data = stackalloc byte[13];
        if (stream.ReadAtLeast(data, 13, throwOnEndOfStream: false) != 13) throw new InvalidDataException("chunk IHDR is cut short");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(data), height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        int depth = data[8], colorType = data[9], interlace = data[12];
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0)
            throw new InvalidDataException($"unsupported PNG (bit depth {depth}, colour type {colorType}, interlace {interlace})");
        if (width == 0 || height == 0) throw new InvalidDataException("the image is empty");
        if (width > int.MaxValue || height > int.MaxValue) throw new InvalidDataException($"the image's size {width}x{height} is not a PNG size");
        return new Header((int)width, (int)height, channels);
    }

    private static void Copy(Stream from, int length, Stream? to, byte[] block, string type)
    {
        while (length > 0)
        {
            var n = from.Read(block, 0, Math.Min(length, block.Length));
            if (n == 0) throw new InvalidDataException($"chunk {type} is cut short");
            to?.Write(block, 0, n);
            length -= n;
        }
    }

    private static PngSummary CountColours(Header h, MemoryStream compressed)
    {
        var stride = (long)h.Width * h.Channels;
        // Rows are only made once the compressed data could hold them.
        if (stride > Array.MaxLength) throw new InvalidDataException($"the image is too wide to check ({h.Width} pixels)");
        if ((stride + 1) * h.Height > MaxInflation * compressed.Length)
            throw new InvalidDataException($"the pixel data is too short for {h.Width}x{h.Height} pixels");
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        var previous = new byte[stride];
        var row = new byte[stride];
        var colors = new HashSet<uint>();
        for (var y = 0; y < h.Height; y++)
        {
            var filter = ReadRow(z, row);
            if (filter < 0) throw new InvalidDataException($"the pixel data ends at row {y}");
            Unfilter(filter, row, previous, h.Channels);
            if (colors.Count < ColourCap)
            {
                for (var x = 0; x < row.Length; x += h.Channels)
                {
                    uint c = 0;
                    for (var k = 0; k < h.Channels; k++) c = (c << 8) | row[x + k];
                    colors.Add(c);
                }
            }
            (previous, row) = (row, previous);
        }
        return new PngSummary(h.Width, h.Height, Math.Min(colors.Count, ColourCap));
    }

    /// <summary>Reads one row and returns its filter byte; −1 when the data ends before the row does.</summary>
    private static int ReadRow(ZLibStream z, byte[] row)
    {
        try
        {
            var filter = z.ReadByte();
            return filter >= 0 && z.ReadAtLeast(row, row.Length, throwOnEndOfStream: false) == row.Length ? filter : -1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // The inflater's own words ("unsupported compression method") say little without naming the pixel data.
            throw new InvalidDataException($"the pixel data cannot be inflated ({e.Message.TrimEnd('.')})", e);
        }
    }

    private static void Unfilter(int filter, byte[] row, byte[] prev, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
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

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
