using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orekeep.Desktop.Tests;

public sealed class PngCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-png-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Writes a PNG whose rows use <paramref name="filter"/> (−1 cycles through all five).</summary>
    private static byte[] Encode(int width, int height, int channels, Func<int, int, int, byte> pixel, int filter)
    {
        var raw = new MemoryStream();
        var stride = width * channels;
        var previous = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[stride];
            for (var x = 0; x < width; x++)
                for (var k = 0; k < channels; k++)
                    row[x * channels + k] = pixel(x, y, k);
            var f = filter < 0 ? y % 5 : filter;
            raw.WriteByte((byte)f);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                var predictor = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                raw.WriteByte((byte)(row[i] - predictor));
            }
            previous = row;
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = channels == 4 ? (byte)6 : (byte)2;
        Chunk(png, "IHDR", header);
        // Split the pixel data over two chunks, as encoders may.
        var data = z.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the checker does not verify CRCs
    }

    // A gradient with 8 × 6 = 48 distinct colours in a 40 × 30 picture.
    private static byte Gradient(int x, int y, int k) => k switch { 0 => (byte)(x / 5 * 30), 1 => (byte)(y / 5 * 40), 2 => 200, _ => 255 };

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(4, -1)]
    [InlineData(3, -1)]
    public void Decodes_every_row_filter(int channels, int filter)
    {
        var s = PngCheck.Inspect(new MemoryStream(Encode(40, 30, channels, Gradient, filter)));
        Assert.Equal(new PngSummary(40, 30, 48), s);
    }

    [Fact]
    public void Passes_a_real_frame_and_fails_a_wrong_size_or_a_blank_one()
    {
        var frame = Path.Combine(dir, "frame.png");
        File.WriteAllBytes(frame, Encode(40, 30, 4, Gradient, -1));
        var blank = Path.Combine(dir, "blank.png");
        File.WriteAllBytes(blank, Encode(40, 30, 4, (x, y, k) => (byte)(k == 3 ? 255 : 90 + (x + y) % 3), -1));

        Assert.True(PngCheck.Check(new PngCheckRequest(frame, 40, 30)).Ok);
        var (okSize, lineSize) = PngCheck.Check(new PngCheckRequest(frame, 1280, 720));
        Assert.False(okSize);
        Assert.Contains("expected 1280x720", lineSize, StringComparison.Ordinal);
        var (okBlank, lineBlank) = PngCheck.Check(new PngCheckRequest(blank, 40, 30));
        Assert.False(okBlank);
        Assert.Contains("blank", lineBlank, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a png")]
    [InlineData("cut short")]
    public void Fails_cleanly_on_files_that_are_not_whole_pngs(string kind)
    {
        var path = Path.Combine(dir, "bad.png");
        if (kind == "not a png") File.WriteAllText(path, "hello");
        if (kind == "cut short") File.WriteAllBytes(path, Encode(40, 30, 3, Gradient, 0)[..60]);
        var (ok, line) = PngCheck.Check(new PngCheckRequest(path, 40, 30));
        Assert.False(ok);
        Assert.StartsWith(path, line, StringComparison.Ordinal);
    }
}
