using System.IO.Compression;

namespace Orekeep.Desktop.Checks;

/// <summary>
/// Inflates a PNG's pixel data and undoes its row filters, pass by pass, counting the distinct colours (up to a
/// cap). The zlib stream must hold exactly the image's scanlines, each with a known filter, and a palette image's
/// pixels must name colours its palette has. Where the stream ends is judged as libpng judges it: once every
/// scanline is in, the stream's end (its checksum, which must then be right) is looked for through the IDAT chunk
/// the last scanline ended in and at most one more; it must end with a chunk, not leave bytes of one over, and IDAT
/// chunks after it are passed over. A stream that has not ended by then is let go, its pixels all there.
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

        var feed = new ExactFeed(compressed, ends);
        var colours = new HashSet<ulong>();
        var entries = palette.Length / 3;
        using (var z = new ZLibStream(feed, CompressionMode.Decompress))
        {
            var y = 0;
            foreach (var (width, height) in h.Passes())
            {
                var stride = (int)h.RowBytes(width);
                var previous = new byte[stride];
                var row = new byte[stride];
                for (var r = 0; r < height; r++, y++)
                {
                    var filter = ReadRow(z, row);
                    if (filter < 0) throw new InvalidDataException($"the pixel data ends at scanline {y + 1}");
                    Unfilter(filter, row, previous, h.FilterStep);
                    Tally(h, row, width, palette, entries, colours);
                    (previous, row) = (row, previous);
                }
            }
            var scanlinesEnded = feed.AllowOneMoreChunk();
            if (Inflate(z, new byte[1]) != 0) throw new InvalidDataException("the pixel data holds more than the image's scanlines");
            // The inflater was fed up to the zlib stream's end and no further: a stream that ended inside a chunk
            // left bytes of it over.
            if (feed.WantedMore)
            {
                if (feed.Position <= scanlinesEnded) throw new InvalidDataException("the compressed pixel data is cut short");
            }
            else if (!ends.Contains(feed.Position))
            {
                throw new InvalidDataException("bytes follow the end of the compressed pixel data in its IDAT chunk");
            }
        }
        return new PngSummary(h.Width, h.Height, Math.Min(colours.Count, ColourCap));
    }

    /// <summary>Reads one row and returns its filter byte; −1 when the data ends before the row does.</summary>
    private static int ReadRow(ZLibStream z, byte[] row)
    {
        Span<byte> filter = stackalloc byte[1];
        if (Inflate(z, filter) != 1) return -1;
        var read = 0;
        while (read < row.Length)
        {
            var n = Inflate(z, row.AsSpan(read));
            if (n == 0) return -1;
            read += n;
        }
        return filter[0];
    }

    private static int Inflate(ZLibStream z, Span<byte> into)
    {
        try
        {
            return z.Read(into);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // The inflater's own words ("unsupported compression method") say little without naming the pixel data.
            throw new InvalidDataException($"the pixel data cannot be inflated ({e.Message.TrimEnd('.')})", e);
        }
    }

    private static void Unfilter(int filter, byte[] row, byte[] prev, int step)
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
    private static void Tally(PngHeader h, byte[] row, int width, byte[] palette, int entries, HashSet<ulong> colours)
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

    /// <summary>
    /// The compressed data handed to the inflater so that it takes no byte past the end of its stream: never across
    /// the end of an IDAT chunk, and each chunk's last byte alone. Where the stream ended is then where the reading
    /// stopped.
    /// </summary>
    private sealed class ExactFeed(MemoryStream data, IReadOnlyList<long> ends) : Stream
    {
        private long position;
        private long limit = data.Length;
        private int chunk;

        /// <summary>True once the inflater asked for more than it was allowed.</summary>
        public bool WantedMore { get; private set; }

        /// <summary>From now on, the chunk being read and one more are all there is; returns where the first of them ends.</summary>
        public long AllowOneMoreChunk()
        {
            var at = 0;
            while (at < ends.Count - 1 && ends[at] < position) at++;
            limit = at + 1 < ends.Count ? ends[at + 1] : ends[at];
            return ends[at];
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length == 0) return 0;
            if (position >= limit)
            {
                WantedMore = true;
                return 0;
            }
            while (ends[chunk] <= position) chunk++;
            var n = (int)Math.Min(buffer.Length, ends[chunk] - 1 - position);
            if (n == 0) n = 1;
            data.GetBuffer().AsSpan((int)position, n).CopyTo(buffer);
            position += n;
            return n;
        }

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
