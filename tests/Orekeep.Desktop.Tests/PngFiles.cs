using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Orekeep.Desktop.Tests;

/// <summary>PNG files made to order for the PNG check's tests: whole ones, and the pieces to build damaged ones from.</summary>
internal static class PngFiles
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Writes an 8-bit RGB or RGBA PNG whose rows use <paramref name="filter"/> (−1 cycles through all five), its pixel data split over two IDAT chunks.</summary>
    public static byte[] Encode(int width, int height, int channels, Func<int, int, int, byte> pixel, int filter)
    {
        var data = Zlib(Scanlines(width, height, channels, pixel, filter));
        // Split the pixel data over two chunks, as encoders may.
        return Png(
            ("IHDR", Ihdr(width, height, colourType: channels == 4 ? 6 : 2)),
            ("IDAT", data[..(data.Length / 2)]),
            ("IDAT", data[(data.Length / 2)..]),
            ("IEND", []));
    }

    /// <summary>The filtered scanlines of an 8-bit image, each with its filter byte, before compression.</summary>
    public static byte[] Scanlines(int width, int height, int channels, Func<int, int, int, byte> pixel, int filter)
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
        return raw.ToArray();
    }

    public static byte[] Zlib(byte[] raw)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        return z.ToArray();
    }

    /// <summary>The 13 bytes of an IHDR chunk.</summary>
    public static byte[] Ihdr(int width, int height, int depth = 8, int colourType = 6, int compression = 0, int filter = 0, int interlace = 0)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        header[10] = (byte)compression;
        header[11] = (byte)filter;
        header[12] = (byte)interlace;
        return header;
    }

    /// <summary>The signature and the chunks, each with its length and a right CRC.</summary>
    public static byte[] Png(params (string Type, byte[] Data)[] chunks)
    {
        var png = new MemoryStream();
        png.Write(Signature);
        foreach (var (type, data) in chunks) png.Write(Chunk(type, data));
        return png.ToArray();
    }

    public static byte[] Chunk(string type, byte[] data)
    {
        var s = new MemoryStream();
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(Encoding.ASCII.GetBytes(type), data));
        s.Write(crc);
        return s.ToArray();
    }

    public static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>The chunks of a well-formed file, in order.</summary>
    public static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            chunks.Add((Encoding.ASCII.GetString(png, at + 4, 4), png[(at + 8)..(at + 8 + length)]));
            at += 12 + length;
        }
        return chunks;
    }

    /// <summary>The file with every chunk's CRC made right again, as far as its lengths lead, so a check looks past the CRCs.</summary>
    public static byte[] Resealed(byte[] png)
    {
        var copy = (byte[])png.Clone();
        for (var at = 8L; at + 12 <= copy.Length;)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan((int)at));
            if (length > copy.Length - at - 12) break;
            var crc = Crc(copy.AsSpan((int)(at + 4), 4), copy.AsSpan((int)(at + 8), (int)length));
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan((int)(at + 8 + length)), crc);
            at += 12 + length;
        }
        return copy;
    }

    // A gradient with 8 × 6 = 48 distinct colours in a 40 × 30 picture.
    public static byte Gradient(int x, int y, int k) => k switch { 0 => (byte)(x / 5 * 30), 1 => (byte)(y / 5 * 40), 2 => 200, _ => 255 };

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
