namespace Orekeep.Desktop.Checks;

/// <summary>
/// Inflates a zlib stream (RFC 1950 around RFC 1951) held in memory, as zlib does it and as strictly, and says
/// exactly how far it read: the PNG check must know where the stream ended, whether it ended, and what a decoder
/// that feeds zlib one IDAT chunk at a time would have seen. (.NET's inflater reads ahead, and lets pass a match that
/// reaches back before the stream's first byte.) Like zlib, it takes input a byte at a time, only when a bit of it
/// is needed and never past <see cref="Limit"/>, and it goes on decoding once the output is full until it has
/// something to write: it can stop at any point and go on once the limit is raised.
/// </summary>
internal sealed class ZlibReader(byte[] data)
{
    private const int Window = 32 * 1024;
    private const int Base = 65521;

    // Where the code lengths of the code-length code come, and the lengths' and distances' bases and extra bits.
    private static readonly int[] LengthOrder = [16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15];
    private static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] DistanceBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] DistanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];
    private static readonly Huffman FixedLengths = FixedCode(288, i => i < 144 ? 8 : i < 256 ? 9 : i < 280 ? 7 : 8);

    // Thirty-two codes, as zlib builds them; the last two are no distance.
    private static readonly Huffman FixedDistances = FixedCode(32, _ => 5);

    private enum Stage { Header, BlockStart, StoredLengths, Stored, TableSizes, CodeLengthCodes, CodeLengths, LengthCode, LengthExtraBits, DistanceCode, DistanceExtraBits, Copy, Literal, Check, Ended }

    private readonly byte[] window = new byte[Window];
    private long position;
    private ulong bits;
    private int bitCount;
    private long written, callStart;
    private int windowSize = Window;
    private uint adlerA = 1, adlerB;

    private Stage stage = Stage.Header;
    private bool lastBlock;
    private int storedLeft;
    private Huffman? lengths, distances, codes;
    private int[] codeLengths = [];
    private int codeLengthCount, symbolCount, distanceCount, filled;
    private int symbol, copyLeft, copyDistance;

    /// <summary>Bytes of the data the reader may take.</summary>
    public long Limit { get; set; }

    /// <summary>Bytes taken from the data so far.</summary>
    public long Position => position;

    /// <summary>True once the stream's end and its checksum have been read (and the checksum was right).</summary>
    public bool Ended => stage == Stage.Ended;

    /// <summary>
    /// Inflates into <paramref name="into"/> until it is full and the next byte is decoded, the input up to the limit
    /// is used up, or the stream ends; returns the bytes written. Damage throws InvalidDataException.
    /// </summary>
    public int Read(Span<byte> into)
    {
        var n = 0;
        callStart = written;
        while (Step(into, ref n)) { }
        return n;
    }

    // One step of the stream; false when it cannot go on (output full, input used up, or the end).
    private bool Step(Span<byte> into, ref int n)
    {
        switch (stage)
        {
            case Stage.Header:
                if (!Need(16)) return false;
                var cmf = Take(8);
                var flg = Take(8);
                if ((cmf * 256 + flg) % 31 != 0) throw new InvalidDataException("incorrect header check");
                if ((cmf & 15) != 8) throw new InvalidDataException($"unknown compression method {cmf & 15}");
                if (cmf >> 4 > 7) throw new InvalidDataException("invalid window size");
                if ((flg & 0x20) != 0) throw new InvalidDataException("a preset dictionary is needed");
                windowSize = 1 << ((cmf >> 4) + 8);
                stage = Stage.BlockStart;
                return true;
            case Stage.BlockStart:
                if (!Need(3)) return false;
                lastBlock = Take(1) == 1;
                stage = Take(2) switch
                {
                    0 => Stage.StoredLengths,
                    1 => Stage.LengthCode,
                    2 => Stage.TableSizes,
                    _ => throw new InvalidDataException("invalid block type"),
                };
                if (stage == Stage.LengthCode) (lengths, distances) = (FixedLengths, FixedDistances);
                return true;
            case Stage.StoredLengths:
                DropToByte();
                if (!Need(32)) return false;
                var len = Take(16);
                if (len != (~Take(16) & 0xFFFF)) throw new InvalidDataException("invalid stored block lengths");
                storedLeft = len;
                stage = Stage.Stored;
                return true;
            case Stage.Stored:
                if (storedLeft == 0) return EndOfBlock();
                if (n == into.Length || !Need(8)) return false;
                Put((byte)Take(8), into, ref n);
                storedLeft--;
                return true;
            case Stage.TableSizes:
                if (!Need(14)) return false;
                symbolCount = Take(5) + 257;
                distanceCount = Take(5) + 1;
                codeLengthCount = Take(4) + 4;
                if (symbolCount > 286 || distanceCount > 30) throw new InvalidDataException("too many length or distance symbols");
                codeLengths = new int[19];
                filled = 0;
                stage = Stage.CodeLengthCodes;
                return true;
            case Stage.CodeLengthCodes:
                if (filled < codeLengthCount)
                {
                    if (!Need(3)) return false;
                    codeLengths[LengthOrder[filled++]] = Take(3);
                    return true;
                }
                codes = Huffman.Build(codeLengths, allowIncomplete: false) ?? throw new InvalidDataException("invalid code lengths set");
                codeLengths = new int[symbolCount + distanceCount];
                filled = 0;
                stage = Stage.CodeLengths;
                return true;
            case Stage.CodeLengths:
                return CodeLength();
            case Stage.LengthCode:
                if (!Peek(lengths!, "invalid literal/length code", out var s, out var used)) return false;
                if (s < 256)
                {
                    Take(used);
                    symbol = s;
                    stage = Stage.Literal;
                    return true;
                }
                Take(used);
                if (s == 256) return EndOfBlock();
                if (s - 257 >= 29) throw new InvalidDataException("invalid literal/length code");
                symbol = s - 257;
                stage = Stage.LengthExtraBits;
                return true;
            case Stage.LengthExtraBits:
                if (!Need(LengthExtra[symbol])) return false;
                copyLeft = LengthBase[symbol] + Take(LengthExtra[symbol]);
                stage = Stage.DistanceCode;
                return true;
            case Stage.DistanceCode:
                if (!Peek(distances!, "invalid distance code", out var d, out var dused)) return false;
                if (d >= 30) throw new InvalidDataException("invalid distance code");
                Take(dused);
                symbol = d;
                stage = Stage.DistanceExtraBits;
                return true;
            case Stage.DistanceExtraBits:
                if (!Need(DistanceExtra[symbol])) return false;
                copyDistance = DistanceBase[symbol] + Take(DistanceExtra[symbol]);
                stage = Stage.Copy;
                return true;
            case Stage.Copy:
                // As zlib judges a match, when it is about to be written: it may reach back over what this call wrote and
                // then over the window the header names, filled by the calls before.
                if (n == into.Length) return false;
                if (copyDistance > written - callStart + Math.Min(callStart, windowSize)) throw new InvalidDataException("invalid distance too far back");
                while (copyLeft > 0 && n < into.Length)
                {
                    Put(window[(int)((written - copyDistance) % Window)], into, ref n);
                    copyLeft--;
                }
                if (copyLeft == 0) stage = Stage.LengthCode;
                return true;
            case Stage.Literal:
                if (n == into.Length) return false;
                Put((byte)symbol, into, ref n);
                stage = Stage.LengthCode;
                return true;
            case Stage.Check:
                DropToByte();
                if (!Need(32)) return false;
                var stored = (uint)(Take(8) << 24 | Take(8) << 16 | Take(8) << 8 | Take(8));
                if (stored != (adlerB << 16 | adlerA)) throw new InvalidDataException("incorrect data check");
                stage = Stage.Ended;
                return false;
            default:
                return false;
        }
    }

    private bool EndOfBlock()
    {
        stage = lastBlock ? Stage.Check : Stage.BlockStart;
        return true;
    }

    // One code length (or a run of them) of a dynamic block's codes; the codes once all are read.
    private bool CodeLength()
    {
        if (filled == codeLengths.Length)
        {
            if (codeLengths[256] == 0) throw new InvalidDataException("invalid code -- missing end-of-block");
            lengths = Huffman.Build(codeLengths.AsSpan(0, symbolCount), allowIncomplete: true) ?? throw new InvalidDataException("invalid literal/lengths set");
            distances = Huffman.Build(codeLengths.AsSpan(symbolCount), allowIncomplete: true) ?? throw new InvalidDataException("invalid distances set");
            stage = Stage.LengthCode;
            return true;
        }
        if (!Peek(codes!, "invalid code lengths set", out var s, out var used)) return false;
        if (s < 16)
        {
            Take(used);
            codeLengths[filled++] = s;
            return true;
        }
        // The code and its repeat count are read together, as zlib reads them.
        var extra = s switch { 16 => 2, 17 => 3, _ => 7 };
        if (!Need(used + extra)) return false;
        Take(used);
        int repeat, value = 0;
        switch (s)
        {
            case 16:
                if (filled == 0) throw new InvalidDataException("invalid bit length repeat");
                value = codeLengths[filled - 1];
                repeat = 3 + Take(2);
                break;
            case 17: repeat = 3 + Take(3); break;
            default: repeat = 11 + Take(7); break;
        }
        if (filled + repeat > codeLengths.Length) throw new InvalidDataException("invalid bit length repeat");
        while (repeat-- > 0) codeLengths[filled++] = value;
        return true;
    }

    private void Put(byte b, Span<byte> into, ref int n)
    {
        into[n++] = b;
        window[(int)(written++ % Window)] = b;
        adlerA = (adlerA + b) % Base;
        adlerB = (adlerB + adlerA) % Base;
    }

    /// <summary>Takes bytes until <paramref name="count"/> bits are at hand; false when the limit comes first (what was taken stays taken).</summary>
    private bool Need(int count)
    {
        while (bitCount < count)
        {
            if (position >= Limit) return false;
            bits |= (ulong)data[position++] << bitCount;
            bitCount += 8;
        }
        return true;
    }

    /// <summary><paramref name="count"/> bits at hand, least significant first.</summary>
    private int Take(int count)
    {
        var value = (int)(bits & ((1ul << count) - 1));
        bits >>= count;
        bitCount -= count;
        return value;
    }

    private void DropToByte() => Take(bitCount & 7);

    /// <summary>The next symbol of <paramref name="code"/> and its length, its bits not yet taken; false when more input is needed.</summary>
    private bool Peek(Huffman code, string invalid, out int found, out int used)
    {
        while (true)
        {
            var result = code.Decode(bits, bitCount, out used);
            if (result == Huffman.Invalid) throw new InvalidDataException(invalid);
            if (result != Huffman.Short)
            {
                found = result;
                return true;
            }
            if (!Need(bitCount + 8))
            {
                found = -1;
                return false;
            }
        }
    }

    private static Huffman FixedCode(int symbols, Func<int, int> length) =>
        Huffman.Build(Enumerable.Range(0, symbols).Select(length).ToArray(), allowIncomplete: false)!;

    /// <summary>A canonical Huffman code: how many codes each length has, and the symbols in code order.</summary>
    private sealed class Huffman
    {
        public const int Short = -1, Invalid = -2;

        private readonly int[] counts = new int[16];
        private readonly int[] symbols;
        private int longest;
        private bool zeroInOneBit;

        private Huffman(int n) => symbols = new int[n];

        /// <summary>
        /// The code of these lengths, or null when it is over-subscribed or, unless allowed, incomplete. As in zlib, an
        /// incomplete literal or distance code is allowed only when its longest code is one bit, and a code of no
        /// codes at all is taken: any pattern is invalid in it, or, in a code-length code, a length of 0 in one bit.
        /// </summary>
        public static Huffman? Build(ReadOnlySpan<int> lengths, bool allowIncomplete)
        {
            var h = new Huffman(lengths.Length);
            foreach (var l in lengths) h.counts[l]++;
            h.counts[0] = 0;
            var max = 15;
            while (max > 0 && h.counts[max] == 0) max--;
            h.longest = max;
            if (max == 0)
            {
                h.zeroInOneBit = !allowIncomplete;
                return h;
            }
            var left = 1;
            for (var len = 1; len <= 15; len++)
            {
                left = (left << 1) - h.counts[len];
                if (left < 0) return null;
            }
            if (left > 0 && (!allowIncomplete || max != 1)) return null;
            var offsets = new int[16];
            for (var len = 1; len < 15; len++) offsets[len + 1] = offsets[len] + h.counts[len];
            for (var s = 0; s < lengths.Length; s++)
                if (lengths[s] != 0) h.symbols[offsets[lengths[s]]++] = s;
            return h;
        }

        /// <summary>
        /// The symbol the first bits of <paramref name="bits"/> hold and its length; <see cref="Short"/> when
        /// <paramref name="count"/> bits are too few to tell, <see cref="Invalid"/> for a pattern the code does not use
        /// (known, as zlib knows it, by its longest code).
        /// </summary>
        public int Decode(ulong bits, int count, out int length)
        {
            if (zeroInOneBit)
            {
                length = 1;
                return count < 1 ? Short : 0;
            }
            int code = 0, first = 0, index = 0;
            for (length = 1; length <= Math.Max(1, longest); length++)
            {
                if (length > count) return Short;
                code |= (int)(bits >> (length - 1)) & 1;
                var n = counts[length];
                if (code - first < n) return symbols[index + code - first];
                index += n;
                first = (first + n) << 1;
                code <<= 1;
            }
            return Invalid;
        }
    }
}
