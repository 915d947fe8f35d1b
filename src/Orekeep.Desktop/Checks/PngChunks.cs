using System.Buffers.Binary;
using System.IO.Hashing;

namespace Orekeep.Desktop.Checks;

/// <summary>
/// The chunks of a PNG, read from the signature to IEND and checked as a decoder checks them: every chunk's CRC
/// (ancillary chunks too, though their contents are not read), IHDR first and once, PLTE at most once, before the
/// pixel data and only where a palette may be, the IDAT chunks one after another, no unknown critical chunk, an empty
/// IEND. Bytes after IEND are not read. Data is copied in small blocks, so a length the file does not hold costs nothing.
/// </summary>
internal static class PngChunks
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngParts Read(Stream stream)
    {
        Span<byte> prefix = stackalloc byte[8];
        Span<byte> stored = stackalloc byte[4];
        if (stream.ReadAtLeast(prefix, 8, throwOnEndOfStream: false) != 8 || !prefix.SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");

        PngHeader? header = null;
        byte[]? palette = null;
        var compressed = new MemoryStream();
        var ends = new List<long>();
        var block = new byte[64 * 1024];
        var crc = new Crc32();
        // 0: no IDAT yet, 1: in the run of IDAT chunks, 2: past it.
        var idat = 0;
        while (true)
        {
            if (stream.ReadAtLeast(prefix, 8, throwOnEndOfStream: false) != 8)
                throw new InvalidDataException("the file ends before its IEND chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(prefix);
            var typeBytes = prefix[4..];
            var type = ChunkName(typeBytes);
            if (!IsChunkType(typeBytes)) throw new InvalidDataException($"chunk {type} has no valid chunk type");
            if (length > int.MaxValue) throw new InvalidDataException($"chunk {type} has a bad length ({length})");
            if (header == null && type != "IHDR") throw new InvalidDataException($"the first chunk is {type}, not IHDR");

            crc.Reset();
            crc.Append(typeBytes);
            var data = type switch
            {
                "IHDR" or "PLTE" or "IEND" => ReadSmall(stream, (int)length, type, crc),
                _ => null,
            };
            if (data == null) Copy(stream, (int)length, type == "IDAT" ? compressed : null, block, type, crc);
            if (stream.ReadAtLeast(stored, 4, throwOnEndOfStream: false) != 4)
                throw new InvalidDataException($"the file ends inside chunk {type}");
            if (BinaryPrimitives.ReadUInt32BigEndian(stored) != crc.GetCurrentHashAsUInt32())
                throw new InvalidDataException($"chunk {type} is damaged (its CRC does not match)");

            if (idat == 1 && type != "IDAT") idat = 2;
            switch (type)
            {
                case "IHDR":
                    if (header != null) throw new InvalidDataException("a second IHDR chunk");
                    if (length != 13) throw new InvalidDataException($"chunk IHDR is {length} bytes long, not 13");
                    header = PngHeader.Parse(data!);
                    break;
                case "PLTE":
                    palette = Palette(header!.Value, data!, palette != null, idat != 0);
                    break;
                case "IDAT":
                    if (idat == 2) throw new InvalidDataException("the IDAT chunks do not follow one another");
                    if (header!.Value.ColourType == PngHeader.Palette && palette == null)
                        throw new InvalidDataException("a palette image without a PLTE chunk before its pixel data");
                    idat = 1;
                    if (length > 0) ends.Add(compressed.Length);
                    break;
                case "IEND":
                    if (length != 0) throw new InvalidDataException($"chunk IEND holds {length} bytes, not none");
                    if (idat == 0) throw new InvalidDataException("no IDAT chunk");
                    return new PngParts(header!.Value, palette ?? [], compressed, ends);
                default:
                    // Bit 5 of the first letter: a chunk a decoder may skip; an unknown one without it cannot be read.
                    if ((typeBytes[0] & 0x20) == 0) throw new InvalidDataException($"unknown critical chunk {type}");
                    break;
            }
        }
    }

    private static byte[] Palette(PngHeader header, byte[] data, bool seen, bool afterPixels)
    {
        if (header.ColourType is PngHeader.Grey or PngHeader.GreyAlpha) throw new InvalidDataException("a PLTE chunk in a grey image");
        if (seen) throw new InvalidDataException("a second PLTE chunk");
        if (afterPixels) throw new InvalidDataException("the PLTE chunk comes after the pixel data");
        if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 256 * 3)
            throw new InvalidDataException($"chunk PLTE is {data.Length} bytes long, not 1 to 256 colours of 3 bytes");
        return data;
    }

    /// <summary>Four ASCII letters, the third upper case (its lower case is reserved).</summary>
    private static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
            if (!char.IsAsciiLetter((char)b)) return false;
        return (type[2] & 0x20) == 0;
    }

    /// <summary>A chunk's type as it reads (four letters), or in hex when it is not letters, so a message stays one line.</summary>
    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
            if (!char.IsAsciiLetter((char)b)) return "0x" + Convert.ToHexString(type);
        return System.Text.Encoding.ASCII.GetString(type);
    }

    // The chunks read whole are small when whole (IHDR 13 bytes, PLTE at most 768, IEND none): a longer one is
    // refused before anything of it is read.
    private static byte[] ReadSmall(Stream stream, int length, string type, Crc32 crc)
    {
        if (length > 256 * 3) throw new InvalidDataException($"chunk {type} is {length} bytes long");
        var data = new byte[length];
        if (stream.ReadAtLeast(data, length, throwOnEndOfStream: false) != length) throw new InvalidDataException($"chunk {type} is cut short");
        crc.Append(data);
        return data;
    }

    private static void Copy(Stream from, int length, Stream? to, byte[] block, string type, Crc32 crc)
    {
        while (length > 0)
        {
            var n = from.Read(block, 0, Math.Min(length, block.Length));
            if (n == 0) throw new InvalidDataException($"chunk {type} is cut short");
            crc.Append(block.AsSpan(0, n));
            to?.Write(block, 0, n);
            length -= n;
        }
    }
}
