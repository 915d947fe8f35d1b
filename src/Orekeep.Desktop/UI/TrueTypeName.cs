using System.Buffers.Binary;
using System.Text;

namespace Orekeep.Desktop.UI;

/// <summary>The full name a TrueType or OpenType file gives its face ("DejaVu Sans Bold"), read from its name table.</summary>
internal static class TrueTypeName
{
    private const int FullNameId = 4;
    private const int WindowsPlatform = 3, MacPlatform = 1;

    /// <summary>The face's full name, or null when the file cannot be read or holds none.</summary>
    public static string? Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The full name in a font file's bytes; null when they hold no name table or it names no full name.</summary>
    public static string? Read(Stream font)
    {
        var header = ReadAt(font, 0, 12);
        if (header == null) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var directory = ReadAt(font, 12, tables * 16);
        if (directory == null) return null;
        for (var i = 0; i < tables; i++)
        {
            var entry = directory.AsSpan(i * 16, 16);
            if (!entry[..4].SequenceEqual("name"u8)) continue;
            return FullName(font, BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
        }
        return null;
    }

    /// <summary>The Windows platform's name (UTF-16) if there is one, else the Macintosh one (Roman, read as Latin-1).</summary>
    private static string? FullName(Stream font, uint offset, uint length)
    {
        if (length is < 6 or > 1 << 20) return null;
        var table = ReadAt(font, offset, (int)length);
        if (table == null) return null;
        int count = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(2)), strings = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(4));
        string? mac = null;
        for (var i = 0; i < count && 6 + (i + 1) * 12 <= table.Length; i++)
        {
            var record = table.AsSpan(6 + i * 12, 12);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record), id = BinaryPrimitives.ReadUInt16BigEndian(record[6..]);
            int size = BinaryPrimitives.ReadUInt16BigEndian(record[8..]), start = strings + BinaryPrimitives.ReadUInt16BigEndian(record[10..]);
            if (id != FullNameId || size == 0 || start + size > table.Length) continue;
            var text = table.AsSpan(start, size);
            if (platform == WindowsPlatform) return Encoding.BigEndianUnicode.GetString(text);
            if (platform == MacPlatform) mac ??= Encoding.Latin1.GetString(text);
        }
        return mac;
    }

    private static byte[]? ReadAt(Stream font, long offset, int count)
    {
        if (offset + count > font.Length) return null;
        font.Position = offset;
        var bytes = new byte[count];
        font.ReadExactly(bytes);
        return bytes;
    }
}
