/*
 * Exercises PngCheck from both of its entry points: Inspect, which returns a summary or throws
 * InvalidDataException, and Check, which turns a file on disk into a verdict and one line of text.
 * Good pictures, damaged files and randomly mutated bytes are built in memory; those meant for
 * Check are first written to a temporary directory owned by the test instance. The hostile inputs
 * are measured as well as judged: bytes allocated on the calling thread are read before and after
 * the call, so a buffer sized from a false length or width fails the test even when the file is
 * refused.
 */
using System.Buffers.Binary;
using CsCheck;
using Orekeep.Desktop.Checks;
using static Orekeep.Desktop.Tests.PngFiles;

namespace Orekeep.Desktop.Tests;

public sealed class PngCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory and
    /// Dispose removes it afterwards; fixed names such as bad.png cannot collide.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-png-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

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
        // The last number of the summary is the count of distinct colours. It must be 48 for each
        // filter, so a filter undone wrongly tends to show as a different count.
        var s = PngCheck.Inspect(new MemoryStream(Encode(40, 30, channels, Gradient, filter)));
        Assert.Equal(new PngSummary(40, 30, 48), s);
    }

    [Fact]
    public void Passes_a_real_frame_and_fails_a_wrong_size_or_a_blank_one()
    {
        var frame = Path.Combine(dir, "frame.png");
        File.WriteAllBytes(frame, Encode(40, 30, 4, Gradient, -1));
        var blank = Path.Combine(dir, "blank.png");
        // Blank here does not mean one colour: the three colour channels share a value of 90, 91
        // or 92, giving three nearly equal greys at full alpha.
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
        // For "missing" neither write below runs, so the path names a file that does not exist.
        var path = Path.Combine(dir, "bad.png");
        if (kind == "not a png") File.WriteAllText(path, "hello");
        // Sixty bytes keep the signature, the header and the start of the pixel data's stream.
        if (kind == "cut short") File.WriteAllBytes(path, Encode(40, 30, 3, Gradient, 0)[..60]);
        var (ok, line) = PngCheck.Check(new PngCheckRequest(path, 40, 30));
        Assert.False(ok);
        Assert.StartsWith(path, line, StringComparison.Ordinal);
    }

    // Offsets in an encoded file: the IHDR chunk's length at 8 and its data at 16; the first IDAT chunk's length at 33
    // and its zlib stream at 41.
    private static byte[] Crafted(string kind)
    {
        var png = Encode(40, 30, 4, Gradient, -1);
        // PNG stores its integers big-endian. Put changes the array in place, so cases that use it
        // go on to the resealing at the end, while cases that return early skip it.
        void Put(int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at), value);
        switch (kind)
        {
            case "an IHDR of 4 bytes":
                // The chunk says 4 bytes and holds 4; the rest of the file follows as the next chunks.
                return [.. png[..8], 0, 0, 0, 4, .. "IHDR"u8, .. png[16..20], 0, 0, 0, 0, .. png[33..]];
            case "a width of 0x7FFFFFFF": Put(16, 0x7FFFFFFF); break;
            case "a height of 0x7FFFFFFF": Put(20, 0x7FFFFFFF); break;
            case "a width of 0xFFFFFFFF": Put(16, 0xFFFFFFFF); break;
            case "a chunk length of 0x7FFFFFF0": Put(33, 0x7FFFFFF0); break;
            case "a chunk length of 0xFFFFFFF0": Put(33, 0xFFFFFFF0); break;
            // The lower-case first letter turns IDAT into tDAT, an ancillary chunk that a reader
            // may skip, so the false length is met on the skipping path too.
            case "an unknown chunk of 0x7FFFFFF0": Put(33, 0x7FFFFFF0); png[37] = (byte)'t'; break;
            case "bad zlib": png[41] ^= 0xFF; png[42] ^= 0xFF; break;
            // Bytes 41 and 42, the zlib header, stay valid. The first 0xFF after them announces
            // deflate block type 3, which is reserved.
            case "deflate garbage": for (var i = 43; i < 60; i++) png[i] = 0xFF; break;
            case "cut after the signature": return png[..8];
            case "cut inside IHDR": return png[..20];
            case "cut inside IDAT": return png[..50];
            // An IEND chunk is 12 bytes: length, type and CRC, with no data.
            case "cut before IEND": return png[..^12];
            case "no IHDR": return [.. png[..8], .. png[33..]];
            case "an empty image": Put(16, 0); break;
            default: throw new ArgumentException(kind);
        }
        // The header's and the pixel data's CRCs follow what was changed, so the check gets as far as the change.
        return Resealed(png);
    }

    /// <summary>
    /// Two rows expect the same huge width or height that the header claims, so a mere size
    /// mismatch cannot be what refuses them.
    /// </summary>
    [Theory]
    [InlineData("an IHDR of 4 bytes", 40, 30)]
    [InlineData("a width of 0x7FFFFFFF", 40, 30)]
    [InlineData("a width of 0x7FFFFFFF", 0x7FFFFFFF, 30)]
    [InlineData("a height of 0x7FFFFFFF", 40, 0x7FFFFFFF)]
    [InlineData("a width of 0xFFFFFFFF", 40, 30)]
    [InlineData("a chunk length of 0x7FFFFFF0", 40, 30)]
    [InlineData("a chunk length of 0xFFFFFFF0", 40, 30)]
    [InlineData("an unknown chunk of 0x7FFFFFF0", 40, 30)]
    [InlineData("bad zlib", 40, 30)]
    [InlineData("deflate garbage", 40, 30)]
    [InlineData("cut after the signature", 40, 30)]
    [InlineData("cut inside IHDR", 40, 30)]
    [InlineData("cut inside IDAT", 40, 30)]
    [InlineData("cut before IEND", 40, 30)]
    [InlineData("no IHDR", 40, 30)]
    [InlineData("an empty image", 40, 30)]
    public void A_crafted_file_gets_one_line_and_costs_little_memory(string kind, int width, int height)
    {
        var path = Path.Combine(dir, "crafted.png");
        File.WriteAllBytes(path, Crafted(kind));

        // The file is built and written before this reading, so only the check's own allocations
        // count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (ok, line) = PngCheck.Check(new PngCheckRequest(path, width, height));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok);
        Assert.StartsWith(path + ": ", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // A buffer sized from a claimed length of 0x7FFFFFF0 would need about 2 GiB, far over this
        // 1 MiB limit.
        Assert.InRange(allocated, 0, 1024 * 1024);
    }

    [Fact]
    public void Mutated_pngs_decode_or_fail_as_invalid_data_within_memory_bounded_by_their_size()
    {
        var originals = new[] { Encode(40, 30, 4, Gradient, -1), Encode(40, 30, 3, Gradient, 4), Encode(7, 5, 3, Gradient, 0) };
        // Values at the edges of signed and unsigned 32-bit lengths, with 13 as the proper length
        // of IHDR; purely random numbers would seldom hit them.
        var edges = Gen.OneOf(0u, 1u, 13u, 0x7FFFFFF0u, 0x7FFFFFFFu, 0x80000000u, 0xFFFFFFFFu);
        var mutation = Gen.Select(Gen.Int[0, 4], Gen.Int[0, 1 << 20], Gen.OneOf(edges, Gen.UInt), (kind, at, value) => (kind, at, value));
        Gen.Select(Gen.Int[0, originals.Length - 1], mutation.Array[1, 4]).Sample((which, mutations) =>
        {
            // ToList copies, so the shared originals stay whole for later samples.
            var png = originals[which].ToList();
            foreach (var (kind, at, value) in mutations)
            {
                // The modulo uses the current length, since earlier mutations may have shortened
                // or lengthened the list.
                var i = at % png.Count;
                switch (kind)
                {
                    case 0: png[i] ^= (byte)(1 << (int)(value % 8)); break;
                    case 1: png[i] = (byte)value; break;
                    case 2:
                        // Writes the value big-endian, as PNG lengths are stored, and stops at the
                        // end of the list: 13 becomes 0, 0, 0, 13.
                        for (var k = 0; k < 4 && i + k < png.Count; k++) png[i + k] = (byte)(value >> (24 - 8 * k));
                        break;
                    case 3: png.RemoveRange(i, png.Count - i); break;
                    default: png.InsertRange(i, BitConverter.GetBytes(value)); break;
                }
                // Cutting at index 0 empties the list, and the next modulo would then divide by
                // zero.
                if (png.Count == 0) png.Add(0);
            }
            var bytes = png.ToArray();
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                // Only InvalidDataException is caught, so any other exception fails the sample.
                PngCheck.Inspect(new MemoryStream(bytes));
            }
            catch (InvalidDataException e)
            {
                Assert.DoesNotContain('\n', e.Message);
            }
            // Deflate can expand data by at most about 1032 to 1, so the allowance grows with the
            // file: 200 bytes may cost 1,048,576 + 619,200 = 1,667,776. The counter is per thread,
            // which keeps samples running in parallel out of each other's figures.
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, (1 << 20) + 3 * 1032L * bytes.Length);
        }, iter: 3000);
    }
}
