/*
 * Compares PngCheck with ImageMagick on the same bytes, so the expected answers come from an
 * independent reader as well as from written-down messages. DecoderRefusal and CheckRefusal put
 * both on one footing: null for a file that is read, a message for one that is refused. Written,
 * Picture, Damaged and PaletteImage supply legal files and files with one chosen fault, and the
 * Edit methods make random changes to bytes, chunks or scanlines. Fixed cases also check the
 * wording of the refusal or the colour count, while the random test asks only whether both sides
 * agree.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CsCheck;
using ImageMagick;
using Orekeep.Desktop.Checks;
using static Orekeep.Desktop.Tests.PngFiles;

namespace Orekeep.Desktop.Tests;

/// <summary>
/// The PNG check beside a real decoder, libpng inside ImageMagick, read strictly (a warning counts as a refusal):
/// a file one of them reads, the other reads too, with the same colours.
/// </summary>
public class PngDecoderTests
{
    // A mutated header can ask for an image of billions of pixels, which ImageMagick would set out to allocate (on
    // disk, past memory) before it finds the pixel data short; refused at the header, it answers at once. No file
    // here is larger than 40 pixels a side.
    static PngDecoderTests()
    {
        // These limits hold for the whole process; the static constructor sets them once, before
        // the first test of this class runs.
        ResourceLimits.Width = 4096;
        ResourceLimits.Height = 4096;
        ResourceLimits.Disk = 0;
        ResourceLimits.Thread = 1;
    }

    /// <summary>What the decoder says against the file, or null when it reads it whole without a word.</summary>
    private static string? DecoderRefusal(byte[] png)
    {
        // Warnings arrive through an event and do not stop the read, so they are gathered here and
        // judged at the end.
        var warnings = new List<string>();
        try
        {
            using var image = new MagickImage();
            image.Warning += (_, e) => warnings.Add(e.Message);
            // Naming the format makes ImageMagick use its PNG reader even when the signature is
            // damaged, instead of guessing a format from the bytes.
            image.Read(png, new MagickReadSettings { Format = MagickFormat.Png });
            using var pixels = image.GetPixels();
            // The bytes are thrown away; what matters is whether getting them raises an error or a
            // warning.
            pixels.ToByteArray(PixelMapping.RGBA);
        }
        catch (MagickException e)
        {
            // An exception outranks warnings collected before it.
            return e.Message;
        }
        return warnings.Count > 0 ? warnings[0] : null;
    }

    /// <summary>
    /// Mirrors DecoderRefusal. Only InvalidDataException counts as a refusal; any other exception
    /// escapes and fails the calling test.
    /// </summary>
    private static string? CheckRefusal(byte[] png)
    {
        try
        {
            PngCheck.Inspect(new MemoryStream(png));
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>Distinct colours of the file's pixels as the decoder reads them.</summary>
    private static int DecoderColours(byte[] png)
    {
        using var image = new MagickImage(png, new MagickReadSettings { Format = MagickFormat.Png });
        using var pixels = image.GetPixels();
        // One byte per channel, four per pixel, so 16-bit images are compared at 8 bits a channel.
        var rgba = pixels.ToByteArray(PixelMapping.RGBA)!;
        var colours = new HashSet<uint>();
        // Packs each pixel into one number so that the set can compare it. The byte order does not
        // affect the count.
        for (var i = 0; i < rgba.Length; i += 4) colours.Add(BinaryPrimitives.ReadUInt32BigEndian(rgba.AsSpan(i)));
        return colours.Count;
    }

    /// <summary>
    /// A 19 × 13 picture (odd sizes, so Adam7's passes are uneven and rows end inside a byte) with as many colours as
    /// the format holds, up to 40, written by the decoder's library with nothing but the critical chunks.
    /// </summary>
    private static byte[] Written(int colourType, int depth, bool interlaced)
    {
        // Grey and palette images can hold only 2 to the power of depth values: 2 at depth 1, 16
        // at depth 4, and the cap of 40 from depth 8 up. The other types start from 40.
        var levels = colourType is 0 or 3 ? Math.Min(1 << depth, 40) : 40;
        using var image = new MagickImage(MagickColors.Black, 19, 13);
        // The alpha channel has to exist before four-value pixels are set.
        if (colourType is 4 or 6) image.Alpha(AlphaAction.Set);
        using (var pixels = image.GetPixels())
        {
            for (var y = 0; y < 13; y++)
            {
                for (var x = 0; x < 19; x++)
                {
                    // Counts through the levels along the rows, wrapping round, so with few levels
                    // each one occurs many times.
                    var i = (x + y * 19) % levels;
                    // Spreads the levels evenly from 0 to 255: 4 levels give 0, 85, 170 and 255,
                    // which 2-bit grey holds exactly. The division relies on there being at least
                    // 2 levels, as depth 1 gives.
                    var v = (byte)(i * 255 / (levels - 1));
                    // Grey needs three equal channels. Palette colours depend on i alone, so there
                    // are never more of them than the bit depth can index. Types 2 and 6 also vary
                    // with the row, which makes all 19 × 13 = 247 pixels distinct.
                    byte[] colour = colourType switch
                    {
                        0 => [v, v, v],
                        4 => [v, v, v, (byte)(255 - i * 3)],
                        3 => [v, (byte)(255 - v), (byte)(i * 37)],
                        2 => [v, (byte)(i * 37), (byte)(y * 19)],
                        _ => [v, (byte)(i * 37), (byte)(y * 19), (byte)(255 - i)],
                    };
                    pixels.SetPixel(x, y, colour);
                }
            }
        }
        // Without these settings the writer may choose a smaller colour type or depth that still
        // fits the pixels, and the test would cover a different format from the one it names.
        image.Settings.SetDefine(MagickFormat.Png, "color-type", colourType.ToString(System.Globalization.CultureInfo.InvariantCulture));
        image.Settings.SetDefine(MagickFormat.Png, "bit-depth", depth.ToString(System.Globalization.CultureInfo.InvariantCulture));
        image.Settings.SetDefine(MagickFormat.Png, "exclude-chunks", "all");
        image.Settings.Interlace = interlaced ? Interlace.Png : Interlace.NoInterlace;
        image.Format = MagickFormat.Png;
        // The header's data starts at byte 16 with width and height, four bytes each, which puts
        // bit depth at 24, colour type at 25 and interlacing at 28.
        var png = image.ToByteArray();
        // What was asked is what was written: the header's colour type, bit depth and interlacing.
        Assert.Equal((colourType, depth, interlaced ? 1 : 0), (png[25], png[24], png[28]));
        return png;
    }

    /// <summary>
    /// These rows cover all 15 pairs of colour type and bit depth that PNG allows. Only type 6 at 8
    /// bits runs both plain and interlaced.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, true)]
    [InlineData(0, 4, false)]
    [InlineData(0, 8, true)]
    [InlineData(0, 16, false)]
    [InlineData(2, 8, true)]
    [InlineData(2, 16, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 8, false)]
    [InlineData(4, 8, false)]
    [InlineData(4, 16, true)]
    [InlineData(6, 8, false)]
    [InlineData(6, 8, true)]
    [InlineData(6, 16, true)]
    public void Every_colour_type_bit_depth_and_interlacing_reads_with_the_colours_the_decoder_sees(int colourType, int depth, bool interlaced)
    {
        var png = Written(colourType, depth, interlaced);

        var summary = PngCheck.Inspect(new MemoryStream(png));

        Assert.Equal((19, 13), (summary.Width, summary.Height));
        // Compares the number of colours, not the pixels one by one; the summary carries no
        // pixels.
        Assert.Equal(DecoderColours(png), summary.DistinctColors);
    }

    /// <summary>A 40 × 30 RGBA picture with its parts given: the header, what stands between it and the pixel data, the scanlines before compression.</summary>
    private static byte[] Picture(byte[]? header = null, byte[]? scanlines = null, Func<byte[], byte[]>? compressed = null,
        (string, byte[])[]? before = null, (string, byte[])[]? after = null)
    {
        // The compressed hook receives the finished zlib stream, so a case can damage the
        // compression while the chunk around it is built as usual.
        var z = Zlib(scanlines ?? Scanlines(40, 30, 4, Gradient, -1));
        // Extra chunks go directly before and after the single IDAT; callers rely on that order
        // when they index the chunks.
        return Png([("IHDR", header ?? Ihdr(40, 30)), .. before ?? [], ("IDAT", compressed?.Invoke(z) ?? z), .. after ?? [], ("IEND", [])]);
    }

    /// <summary>
    /// Flips one bit in the CRC of the first chunk of the given type, leaving its data intact, and
    /// works on a copy.
    /// </summary>
    private static byte[] WithCrcBroken(byte[] png, string type)
    {
        var copy = (byte[])png.Clone();
        // The first chunk begins after the 8-byte signature.
        var at = 8;
        foreach (var (t, data) in Chunks(png))
        {
            if (t == type)
            {
                // A chunk is 4 bytes of length, 4 of type, the data, then 4 of CRC. For IHDR at 8
                // with 13 bytes of data, the CRC starts at 8 + 8 + 13 = 29.
                copy[at + 8 + data.Length] ^= 0x40;
                return copy;
            }
            // The 12 bytes are length, type and CRC, so after IHDR the next chunk is at 8 + 12 +
            // 13 = 33.
            at += 12 + data.Length;
        }
        // A misspelt type must not quietly yield an undamaged file.
        throw new ArgumentException(type);
    }

    // A palette image of 4 colours at 8 bits whose pixels are 0 to 4.
    private static byte[] PaletteImage(byte highest) => Png(
        ("IHDR", Ihdr(5, 1, colourType: 3)),
        ("PLTE", [0, 0, 0, 60, 60, 60, 120, 120, 120, 180, 180, 180]),
        ("IDAT", Zlib([0, 0, 1, 2, 3, highest])),
        ("IEND", []));

    /// <summary>
    /// Builds one file per named fault, keeping the rest legal where it can, so that the refusal
    /// points at that fault. An unknown name throws, which catches a test row without a matching
    /// case.
    /// </summary>
    private static byte[] Damaged(string kind)
    {
        // Each scanline is one filter byte plus 40 × 4 bytes, 161 in all. Index 161 is therefore
        // the filter byte of the second scanline, and slices of 161 add or drop exactly one row.
        var rows = Scanlines(40, 30, 4, Gradient, 0);
        // Letter case carries meaning in a chunk type: the lower-case p marks it ancillary, so
        // readers may skip it, and the upper-case V keeps the reserved bit clear.
        var note = ("prVt", "kept by no one"u8.ToArray());
        var whole = Picture(before: [note]);
        // The indexes used below are 0 for IHDR, 1 for prVt, 2 for IDAT and 3 for IEND.
        var chunks = Chunks(whole);
        // The replaced zlib headers fail for different reasons. A header read as a big-endian
        // number must be a multiple of 31: 0x78BB = 31 × 997 passes but asks for a preset
        // dictionary, 0x881C = 31 × 1124 passes but declares a window above 32 KiB, and 0x789A
        // leaves a remainder of 29. Dropping the last 4 bytes of the stream removes exactly its
        // checksum.
        return kind switch
        {
            "a broken CRC in IHDR" => WithCrcBroken(whole, "IHDR"),
            "a broken CRC in IDAT" => WithCrcBroken(whole, "IDAT"),
            "a broken CRC in IEND" => WithCrcBroken(whole, "IEND"),
            "a broken CRC in an ancillary chunk" => WithCrcBroken(whole, "prVt"),
            "IDAT before IHDR" => Png([chunks[2], chunks[0], chunks[3]]),
            "an ancillary chunk before IHDR" => Png([chunks[1], chunks[0], chunks[2], chunks[3]]),
            "a second IHDR" => Png([chunks[0], chunks[0], chunks[2], chunks[3]]),
            "no IHDR at all" => Png([chunks[2], chunks[3]]),
            "compression method 1" => Picture(Ihdr(40, 30, compression: 1)),
            "filter method 1" => Picture(Ihdr(40, 30, filter: 1)),
            "interlace method 2" => Picture(Ihdr(40, 30, interlace: 2)),
            "colour type 5" => Picture(Ihdr(40, 30, colourType: 5)),
            "bit depth 16 in a palette image" => Picture(Ihdr(40, 30, depth: 16, colourType: 3)),
            "an IHDR of 14 bytes" => Picture([.. Ihdr(40, 30), 0]),
            "row filter 5" => Picture(scanlines: [.. rows[..161], 5, .. rows[162..]]),
            "a scanline too many" => Picture(scanlines: [.. rows, .. rows[..161]]),
            "a scanline too few" => Picture(scanlines: rows[..^161]),
            "bytes after the zlib stream" => Picture(compressed: z => [.. z, 0, 0, 0]),
            "a wrong zlib checksum" => Picture(compressed: z => [.. z[..^1], (byte)(z[^1] ^ 1)]),
            "no zlib checksum" => Picture(compressed: z => z[..^4]),
            "a zlib stream cut short" => Picture(compressed: z => z[..^40]),
            "a preset zlib dictionary" => Picture(compressed: z => [0x78, 0xBB, .. z[2..]]),
            "a zlib window too large" => Picture(compressed: z => [0x88, 0x1C, .. z[2..]]),
            "not zlib at all" => Picture(compressed: z => [0x78, 0x9A, .. z[2..]]),
            "IDAT chunks apart" => Png([chunks[0], ("IDAT", chunks[2].Data[..50]), note, ("IDAT", chunks[2].Data[50..]), chunks[3]]),
            "no IDAT" => Png([chunks[0], chunks[3]]),
            "no IEND" => Png([chunks[0], chunks[2]]),
            "an IEND holding data" => Png([chunks[0], chunks[2], ("IEND", [0])]),
            "an unknown critical chunk" => Picture(before: [("CRIt", [1, 2, 3])]),
            "a chunk type with a digit" => Picture(before: [("pr1t", [1, 2, 3])]),
            "a chunk type with the reserved bit" => Picture(before: [("prvt", [1, 2, 3])]),
            "a palette image without PLTE" => Png(("IHDR", Ihdr(5, 1, colourType: 3)), ("IDAT", Zlib([0, 0, 1, 2, 3, 3])), ("IEND", [])),
            "a pixel past the palette" => PaletteImage(4),
            "PLTE in a grey image" => Png(("IHDR", Ihdr(5, 1, colourType: 0)), ("PLTE", [1, 2, 3]), ("IDAT", Zlib([0, 0, 1, 2, 3, 4])), ("IEND", [])),
            "PLTE after IDAT" => Picture(after: [("PLTE", [1, 2, 3])]),
            "two PLTE chunks" => Picture(before: [("PLTE", [1, 2, 3]), ("PLTE", [1, 2, 3])]),
            "a PLTE of 4 bytes" => Picture(before: [("PLTE", [1, 2, 3, 4])]),
            "an empty PLTE" => Picture(before: [("PLTE", [])]),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// Each expected text is a fragment of the message. Scanlines are numbered from 1 there: with
    /// one of 30 rows missing, the data ends at scanline 30. The stream cut by 40 bytes names no
    /// row, because where it ends depends on the compressor.
    /// </summary>
    [Theory]
    [InlineData("a broken CRC in IHDR", "chunk IHDR is damaged (its CRC does not match)")]
    [InlineData("a broken CRC in IDAT", "chunk IDAT is damaged")]
    [InlineData("a broken CRC in IEND", "chunk IEND is damaged")]
    [InlineData("a broken CRC in an ancillary chunk", "chunk prVt is damaged")]
    [InlineData("IDAT before IHDR", "the first chunk is IDAT, not IHDR")]
    [InlineData("an ancillary chunk before IHDR", "the first chunk is prVt, not IHDR")]
    [InlineData("a second IHDR", "a second IHDR chunk")]
    [InlineData("no IHDR at all", "the first chunk is IDAT")]
    [InlineData("compression method 1", "IHDR: unknown compression method 1")]
    [InlineData("filter method 1", "IHDR: unknown filter method 1")]
    [InlineData("interlace method 2", "IHDR: unknown interlace method 2")]
    [InlineData("colour type 5", "IHDR: unknown colour type 5")]
    [InlineData("bit depth 16 in a palette image", "IHDR: bit depth 16 is not allowed for colour type 3")]
    [InlineData("an IHDR of 14 bytes", "chunk IHDR is 14 bytes long, not 13")]
    [InlineData("row filter 5", "unknown row filter 5")]
    [InlineData("a scanline too many", "more than the image's scanlines")]
    [InlineData("a scanline too few", "the pixel data ends at scanline 30")]
    [InlineData("bytes after the zlib stream", "bytes follow the end of the compressed pixel data in its IDAT chunk")]
    [InlineData("a wrong zlib checksum", "the pixel data cannot be inflated")]
    [InlineData("no zlib checksum", "the compressed pixel data is cut short")]
    [InlineData("a zlib stream cut short", "the pixel data ends at scanline")]
    [InlineData("a preset zlib dictionary", "the pixel data cannot be inflated")]
    [InlineData("a zlib window too large", "the pixel data cannot be inflated")]
    [InlineData("not zlib at all", "the pixel data cannot be inflated")]
    [InlineData("IDAT chunks apart", "the IDAT chunks do not follow one another")]
    [InlineData("no IDAT", "no IDAT chunk")]
    [InlineData("no IEND", "the file ends before its IEND chunk")]
    [InlineData("an IEND holding data", "chunk IEND holds 1 bytes, not none")]
    [InlineData("an unknown critical chunk", "unknown critical chunk CRIt")]
    [InlineData("a chunk type with a digit", "has no valid chunk type")]
    [InlineData("a chunk type with the reserved bit", "chunk prvt has no valid chunk type")]
    [InlineData("a palette image without PLTE", "a palette image without a PLTE chunk before its pixel data")]
    [InlineData("a pixel past the palette", "a pixel names palette colour 4, but the palette has 4")]
    [InlineData("PLTE in a grey image", "a PLTE chunk in a grey image")]
    [InlineData("PLTE after IDAT", "the PLTE chunk comes after the pixel data")]
    [InlineData("two PLTE chunks", "a second PLTE chunk")]
    [InlineData("a PLTE of 4 bytes", "chunk PLTE is 4 bytes long")]
    [InlineData("an empty PLTE", "chunk PLTE is 0 bytes long")]
    public void A_damaged_file_is_refused_with_its_fault_named_as_the_decoder_refuses_it(string kind, string says)
    {
        var png = Damaged(kind);

        // Checked first, so that a case the decoder accepts fails here and the check is never
        // required to be stricter than the decoder.
        Assert.NotNull(DecoderRefusal(png));
        var refusal = CheckRefusal(png);
        Assert.NotNull(refusal);
        Assert.Contains(says, refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal);
    }

    [Theory]
    // What may stand in a file and is read past: chunks no decoder knows, a suggested palette, empty IDAT
    // chunks, bytes after IEND.
    [InlineData("an unknown ancillary chunk before and after the pixel data")]
    [InlineData("a suggested palette in an RGBA image")]
    [InlineData("empty IDAT chunks")]
    [InlineData("bytes after IEND")]
    [InlineData("a palette of more colours than the bit depth names")]
    public void A_file_the_decoder_reads_is_read(string kind)
    {
        // The empty IDAT chunks stand right beside the real one, so the run of IDAT chunks stays
        // unbroken. The last case has three colours where 1-bit pixels can name only two; its data
        // byte holds the five pixels 0, 1, 0, 0, 1 and three bits of padding.
        var png = kind switch
        {
            "an unknown ancillary chunk before and after the pixel data" => Picture(before: [("prVt", [1])], after: [("prVt", [2])]),
            "a suggested palette in an RGBA image" => Picture(before: [("PLTE", [1, 2, 3])]),
            "empty IDAT chunks" => Picture(before: [("IDAT", [])], after: [("IDAT", [])]),
            "bytes after IEND" => [.. Picture(), .. "whatever follows"u8],
            _ => Png(("IHDR", Ihdr(5, 1, depth: 1, colourType: 3)), ("PLTE", [0, 0, 0, 9, 9, 9, 90, 90, 90]), ("IDAT", Zlib([0, 0b01001000])), ("IEND", [])),
        };

        Assert.Null(DecoderRefusal(png));
        Assert.Null(CheckRefusal(png));
    }

    [Fact]
    public void Mutated_pngs_are_refused_by_the_check_exactly_when_the_decoder_refuses_them()
    {
        // The set mixes RGB, palette, grey and grey with alpha, interlaced and not, so that edits
        // reach different paths in both readers.
        var originals = new[]
        {
            Picture(before: [("prVt", [1, 2, 3])]),
            Encode(7, 5, 3, Gradient, 4),
            Written(3, 4, interlaced: true),
            Written(0, 1, interlaced: false),
            Written(4, 16, interlaced: true),
        };
        // Byte-level changes anywhere (the CRCs then made right again or not), or changes to the scanlines before
        // compression (their filter bytes, their length), recompressed into a file that is otherwise whole.
        var edit = Gen.Select(Gen.Int[0, 5], Gen.Int[0, 1 << 20], Gen.Byte, (kind, at, value) => (kind, at, value));
        // Samples run on several threads, hence a concurrent queue. Disagreements are collected
        // rather than thrown, so one run can report several.
        var disagreements = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Gen.Select(Gen.Int[0, originals.Length - 1], edit.Array[1, 3], Gen.Bool, Gen.Int[0, 2]).Sample((which, edits, reseal, level) =>
        {
            var png = level switch
            {
                0 => EditBytes(originals[which], edits),
                1 => EditScanlines(originals[which], edits),
                _ => EditChunks(originals[which], edits),
            };
            // Without new CRCs, most byte changes inside a chunk would be refused for the CRC
            // alone; with them, the rules about the content are reached as well.
            if (reseal) png = Resealed(png);
            var decoder = DecoderRefusal(png);
            var check = CheckRefusal(png);
            // Only reading or refusing has to match, since the two word their messages
            // differently. The whole file is recorded in hex so that a disagreement can be
            // replayed.
            if ((decoder == null) != (check == null))
                disagreements.Enqueue($"{Convert.ToHexString(png)}: decoder {decoder ?? "reads it"}, check {check ?? "reads it"}");
        }, iter: 3000);

        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements.Take(5)));
    }

    /// <summary>
    /// Serves whole files and bare scanlines alike. Of the six kinds, two overwrite and two insert,
    /// so those come up twice as often as a bit flip or a removal.
    /// </summary>
    private static byte[] EditBytes(byte[] original, (int Kind, int At, byte Value)[] edits)
    {
        var png = original.ToList();
        foreach (var (kind, at, value) in edits)
        {
            // Taken from the current length, which earlier edits may have changed.
            var i = at % png.Count;
            switch (kind)
            {
                case 0: png[i] ^= (byte)(1 << (value % 8)); break;
                case 1 or 2: png[i] = value; break;
                // Removes 1 to 16 bytes but never past the end: a value of 20 asks for 1 + 4 = 5.
                case 3: png.RemoveRange(i, Math.Min(png.Count - i, 1 + value % 16)); break;
                // Inserts 1 to 4 copies of the value, so everything after them shifts: 7 goes in
                // four times.
                default: png.InsertRange(i, Enumerable.Repeat(value, 1 + value % 4)); break;
            }
            // Keeps the list from being empty, because the next modulo would divide by zero.
            if (png.Count == 0) png.Add(0);
        }
        return [.. png];
    }

    /// <summary>
    /// Changes the order, number and division of chunks and then rebuilds the file, which reaches
    /// ordering rules that byte edits would rarely hit.
    /// </summary>
    private static byte[] EditChunks(byte[] original, (int Kind, int At, byte Value)[] edits)
    {
        var chunks = Chunks(original);
        foreach (var (kind, at, value) in edits)
        {
            var i = at % chunks.Count;
            var (type, data) = chunks[i];
            switch (kind)
            {
                case 0: chunks.RemoveAt(i); break;
                case 1: chunks.Insert(i, chunks[i]); break;
                case 2:
                    chunks.RemoveAt(i);
                    // The count is read after the removal, and the added 1 makes the place after
                    // the last chunk possible too.
                    chunks.Insert(value % (chunks.Count + 1), (type, data));
                    break;
                // An even value gives prVt and an odd one IDAT, empty when divisible by 3: 4 gives
                // prVt holding one byte, 9 gives an empty IDAT.
                case 3: chunks.Insert(i, (value % 2 == 0 ? "prVt" : "IDAT", value % 3 == 0 ? [] : [value])); break;
                case 4:
                    // The cut may fall at either end, leaving an empty half. With 13 bytes and a
                    // value of 20, 20 % 14 = 6 splits them into 6 and 7. A split IDAT is still
                    // legal, while a split IHDR is not.
                    var cut = value % (data.Length + 1);
                    chunks[i] = (type, data[..cut]);
                    chunks.Insert(i + 1, (type, data[cut..]));
                    break;
                // The length is a multiple of 3, for one to four colours, so a refusal turns on
                // where the palette stands or what uses it, not on its size.
                default: chunks.Insert(i, ("PLTE", [.. Enumerable.Repeat(value, 3 * (1 + value % 4))])); break;
            }
            // An emptied list gets an IEND so that the next edit has a chunk to pick.
            if (chunks.Count == 0) chunks.Add(("IEND", []));
        }
        return Png([.. chunks]);
    }

    /// <summary>
    /// Edits the data beneath the compression, so the stream stays valid and the faults lie in
    /// filter bytes, pixel values or the number of rows.
    /// </summary>
    private static byte[] EditScanlines(byte[] original, (int Kind, int At, byte Value)[] edits)
    {
        var chunks = Chunks(original);
        // The IDAT chunks together form one zlib stream, so they are joined before inflating.
        var data = chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        var rows = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress)) z.CopyTo(rows);
        var edited = EditBytes(rows.ToArray(), edits);
        // Found before the removal. Nothing ahead of the first IDAT is removed, so the index still
        // marks the right place for the new chunk. The original must contain an IDAT, or the index
        // would be -1 and the insertion would throw.
        var first = chunks.FindIndex(c => c.Type == "IDAT");
        chunks.RemoveAll(c => c.Type == "IDAT");
        chunks.Insert(first, ("IDAT", Zlib(edited)));
        return Png([.. chunks]);
    }
}
