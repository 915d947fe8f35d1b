namespace Orekeep.Desktop.Checks;

/// <summary>What a PNG's IHDR chunk says, checked field by field, and the geometry of its scanlines.</summary>
internal readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
{
    /// <summary>Colour types: grey, RGB, palette, grey with alpha, RGBA.</summary>
    public const int Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    /// <summary>The seven passes of Adam7 interlacing: first column and row, then the steps between them.</summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
    [
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    ];

    /// <summary>Samples a pixel holds.</summary>
    public int Channels => ColourType switch { Grey => 1, Rgb => 3, Palette => 1, GreyAlpha => 2, _ => 4 };

    public int BitsPerPixel => Channels * BitDepth;

    /// <summary>The byte distance a row filter looks back: a whole pixel, or one byte when pixels are smaller.</summary>
    public int FilterStep => Math.Max(1, BitsPerPixel / 8);

    /// <summary>Bytes of one scanline of <paramref name="pixels"/> pixels, without its filter byte.</summary>
    public long RowBytes(int pixels) => ((long)pixels * BitsPerPixel + 7) / 8;

    /// <summary>The sub-images the pixel data holds, in order: the whole image, or Adam7's seven passes (the empty ones left out).</summary>
    public IEnumerable<(int Width, int Height)> Passes()
    {
        if (!Interlaced)
        {
            yield return (Width, Height);
            yield break;
        }
        foreach (var (x, y, dx, dy) in Adam7)
        {
            var w = (int)(((long)Width - x + dx - 1) / dx);
            var h = (int)(((long)Height - y + dy - 1) / dy);
            if (w > 0 && h > 0) yield return (w, h);
        }
    }

    /// <summary>Bytes the inflated pixel data must hold: every scanline of every pass with its filter byte.</summary>
    public long InflatedBytes()
    {
        long total = 0;
        foreach (var (width, height) in Passes()) total += (RowBytes(width) + 1) * height;
        return total;
    }

    /// <summary>The 13 bytes of IHDR, each field checked against what the format allows.</summary>
    public static PngHeader Parse(ReadOnlySpan<byte> data)
    {
        uint width = ReadUInt32(data), height = ReadUInt32(data[4..]);
        int depth = data[8], colourType = data[9], compression = data[10], filter = data[11], interlace = data[12];
        if (width == 0 || height == 0) throw new InvalidDataException($"IHDR: the image is empty ({width}x{height})");
        if (width > int.MaxValue || height > int.MaxValue) throw new InvalidDataException($"IHDR: {width}x{height} is not a PNG size");
        var depths = colourType switch
        {
            Grey => [1, 2, 4, 8, 16],
            Rgb or GreyAlpha or Rgba => [8, 16],
            Palette => new[] { 1, 2, 4, 8 },
            _ => throw new InvalidDataException($"IHDR: unknown colour type {colourType}"),
        };
        if (Array.IndexOf(depths, depth) < 0) throw new InvalidDataException($"IHDR: bit depth {depth} is not allowed for colour type {colourType}");
        if (compression != 0) throw new InvalidDataException($"IHDR: unknown compression method {compression}");
        if (filter != 0) throw new InvalidDataException($"IHDR: unknown filter method {filter}");
        if (interlace > 1) throw new InvalidDataException($"IHDR: unknown interlace method {interlace}");
        return new PngHeader((int)width, (int)height, depth, colourType, interlace == 1);
    }

    private static uint ReadUInt32(ReadOnlySpan<byte> data) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
}
