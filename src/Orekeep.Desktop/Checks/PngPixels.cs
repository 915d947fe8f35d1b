namespace Orekeep.Desktop.Checks;

/// <summary>
/// Inflates a PNG's pixel data and undoes its row filters, pass by pass, counting the distinct colours (up to a
/// cap). The zlib stream must hold exactly the image's scanlines, each with a known filter, and a palette image's
/// pixels must name colours its palette has. The stream is fed to the inflater as libpng feeds it, an IDAT chunk at a
/// time, and where it ends is judged as libpng judges it: once every scanline is in, one more call of the inflater
/// looks for the end (and its checksum, which must then be right) in what is left of the chunk or else in the next
/// one; the stream must end with a chunk, not leave bytes of one over; IDAT chunks after it are passed over, and a
/// stream still going after that call is let go, its pixels all there.
/// </summary>
internal static class PngPixels
{
    /// <summary>Counting stops here: more colours than this say nothing more about a frame.</summary>
    public const int ColourCap = 4096;

    /// <summary>Deflate never expands a byte into more than this many.</summary>
    private const long MaxInflation = 1032;

    public static PngSummary Count(PngParts parts)
    {
        var (h, palette, compressed, ends) = parts;
        var expected = h.InflatedBytes();
        // Rows are only made once the compressed data could hold them.
        if (expected > MaxInflation * compressed.Length)
            throw new InvalidDataException($"the pixel data is too short for {h.Width}x{h.Height} pixels");
        if (h.RowBytes(h.Width) > Array.MaxLength) throw new InvalidDataException($"the image is too wide to check ({h.Width} pixels)");

        var z = new ZlibReader(compressed.GetBuffer());
        var chunk = -1;
        // What libpng does: before each call of the inflater, a new IDAT chunk when the last one is used up.
        bool NextChunk()
        {
            if (z.Position < z.Limit) return true;
            if (++chunk >= ends.Count) return false;
            z.Limit = ends[chunk];
            return true;
        }

        var colours = new HashSet<ulong>();
        var entries = palette.Length / 3;
        var y = 0;
        foreach (var (width, height) in h.Passes())
        {
            var stride = (int)h.RowBytes(width);
            var previous = new byte[stride + 1];
            var row = new byte[stride + 1];
            for (var r = 0; r < height; r++, y++)
            {
                // A scanline with its filter byte, as libpng asks for it.
                for (var got = 0; got < row.Length;)
                {
                    if (z.Ended || !NextChunk()) throw new InvalidDataException($"the pixel data ends at scanline {y + 1}");
                    got += Inflate(z, row.AsSpan(got));
                }
                Unfilter(row[0], row.AsSpan(1), previous.AsSpan(1), h.FilterStep);
                Tally(h, row.AsSpan(1), width, palette, entries, colours);
                (previous, row) = (row, previous);
            }
        }
        // Once every scanline is in, libpng looks for the stream's end with one more call: through what is left of
        // the chunk, or else the next IDAT chunk. Output then is too much, a stream ended inside a chunk left bytes
        // of it over, and one still going is let go.
        if (!z.Ended)
        {
            if (!NextChunk()) throw new InvalidDataException("the compressed pixel data is cut short");
            if (Inflate(z, new byte[1]) != 0) throw new InvalidDataException("the pixel data holds more than the image's scanlines");
        }
        if (z.Ended && z.Position != z.Limit) throw new InvalidDataException("bytes follow the end of the compressed pixel data in its IDAT chunk");
        return new PngSummary(h.Width, h.Height, Math.Min(colours.Count, ColourCap));
    }

    private static int Inflate(ZlibReader z, Span<byte> into)
    {
        try
        {
            return z.Read(into);
        }
        catch (InvalidDataException e)
        {
            // The inflater's own words ("invalid block type") say little without naming the pixel data.
            throw new InvalidDataException($"the pixel data cannot be inflated ({e.Message})", e);
        }
    }

    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> prev, int step)
    {
        if (filter > 4) throw new InvalidDataException($"unknown row filter {filter}");
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= step ? row[i - step] : 0, b = prev[i], c = i >= step ? prev[i - step] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + ((a + b) >> 1)),
                _ => (byte)(row[i] + Paeth(a, b, c)),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Adds the colours of one unfiltered scanline of <paramref name="width"/> pixels: its samples packed into one number, a palette index as the colour it names.</summary>
    private static void Tally(PngHeader h, ReadOnlySpan<byte> row, int width, byte[] palette, int entries, HashSet<ulong> colours)
    {
        var bits = h.BitsPerPixel;
        for (var x = 0; x < width; x++)
        {
            ulong c;
            if (bits < 8)
            {
                var bit = x * bits;
                c = (ulong)((row[bit >> 3] >> (8 - bits - (bit & 7))) & ((1 << bits) - 1));
            }
            else
            {
                c = 0;
                var at = x * (bits / 8);
                for (var k = 0; k < bits / 8; k++) c = (c << 8) | row[at + k];
            }
            if (h.ColourType == PngHeader.Palette)
            {
                if (c >= (ulong)entries) throw new InvalidDataException($"a pixel names palette colour {c}, but the palette has {entries}");
                var p = (int)c * 3;
                c = (ulong)(palette[p] << 16 | palette[p + 1] << 8 | palette[p + 2]);
            }
            if (colours.Count < ColourCap) colours.Add(c);
        }
    }
}
