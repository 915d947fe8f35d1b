/*
 * Turns a recorded run into the bytes of a replay file and back. ToBytes writes the start, then
 * each frame as its differences from the one before, then the end hash and a checksum over the
 * lot. Load reads a file within a size limit and gives its bytes to Parse, which checks the magic,
 * format and checksum before it reads a field, and the version and input layout before it reads a
 * frame. WriteStart and ReadStart, and WriteFrame and ReadFrame, must handle the same fields in
 * the same order, and both directions start from FirstPrevious. The readers report bad values as
 * InvalidDataException, which Parse turns into a ReplayException.
 */
using System.Text;
using Orekeep.Desktop.Session;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Replays;

/// <summary>
/// A recorded run: where it started, every frame's input, and the state hash it ended on. The file: the bytes
/// "OREKEEP REPLAY\n", a format number, then the start (program version, seed, art, scene, soldiers, bot, difficulty,
/// progress, screen, input layout), the frames, each a byte of flags saying which of its values differ from the frame before
/// followed by those values, the end hash, and a checksum of everything before it. Little-endian throughout;
/// strings are UTF-8 with their length first.
/// </summary>
internal sealed class Replay
{
    /// <summary>Raised whenever the layout of the file changes.</summary>
    public const ushort Format = 2;

    // A file this large holds hours of play; past it a length is taken for damage.
    private const int MaxBytes = 512 << 20;
    /// <summary>
    /// The largest number of entries Count accepts for progress keys, progress changes, scene loads
    /// or presses; it does not limit the length of a string.
    /// </summary>
    private const int MaxStrings = 4096;

    /// <summary>
    /// 15 bytes, so the format number sits at offset 15 and the start begins at offset 17.
    /// </summary>
    private static readonly byte[] Magic = "OREKEEP REPLAY\n"u8.ToArray();

    /// <summary>
    /// The first four flags mark values a frame otherwise takes over from the one before; the last
    /// four mark events of that frame alone, which are not carried on. The eight flags fill the
    /// byte, and their values follow it in ascending order of flag: a frame with a new pause state
    /// and new input has 2 + 8 = 10, then the pause values, then the input.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        FrameTime = 1,
        /// <summary>
        /// Covers the time scale too: a change to either writes both.
        /// </summary>
        Pause = 2,
        Screen = 4,
        Input = 8,
        Progress = 16,
        Load = 32,
        Clicks = 64,
        Difficulty = 128,
    }

    /// <summary>
    /// Keeps the list it is given rather than a copy, so frames added to that list later show up
    /// here as well.
    /// </summary>
    public Replay(ReplayStart start, IReadOnlyList<ReplayFrame> frames, ulong? endHash)
    {
        Start = start;
        Frames = frames;
        EndHash = endHash;
    }

    public ReplayStart Start { get; }

    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>The state hash after the last frame, or null when the recording could not take it (a run that broke).</summary>
    public ulong? EndHash { get; }

    /// <summary>The frame a run starts from: nothing pressed, 1/60 s, unpaused at 1×, the start's screen.</summary>
    public static ReplayFrame FirstPrevious(ReplayStart start) =>
        new() { ScreenWidth = start.ScreenWidth, ScreenHeight = start.ScreenHeight, UiScale = start.UiScale };

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before the body is taken from the stream below.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            WriteStart(w, Start);
            w.Write(Frames.Count);
            // Parse has to begin from the same frame, or values the first frame leaves unflagged
            // would come back different.
            var previous = FirstPrevious(Start);
            foreach (var frame in Frames)
            {
                WriteFrame(w, frame, previous);
                previous = frame;
            }
            // The flag tells a missing hash from a hash that happens to be 0; the eight bytes are
            // written in both cases, so the reader need not branch.
            w.Write(EndHash.HasValue);
            w.Write(EndHash ?? 0);
        }
        var body = stream.ToArray();
        var all = new byte[body.Length + 8];
        body.CopyTo(all, 0);
        // The checksum covers the magic and format number as well, since the body begins with
        // them, and takes the last eight bytes.
        BitConverter.TryWriteBytes(all.AsSpan(body.Length), StableHash.Of(body));
        return all;
    }

    /// <summary>Reads a replay file; anything wrong with it is a <see cref="ReplayException"/> with one line naming the file.</summary>
    public static Replay Load(string path, string version)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"{path}: no such replay file");
            // Tested before the file is read, so an oversized one is never loaded into memory. The
            // ReplayExceptions thrown here pass the filter below and keep their own message.
            if (info.Length > MaxBytes) throw new ReplayException($"{path}: {info.Length} bytes is too large for a replay; the file is damaged");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read ({e.Message})", e);
        }
        return Parse(bytes, path, version);
    }

    /// <summary>Reads replay bytes that came from <paramref name="file"/>, made by <paramref name="version"/> of the program.</summary>
    public static Replay Parse(byte[] bytes, string file, string version)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The length comes first so that the slice and the two bytes of the format number below
        // stay within the array: at least 17 bytes.
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException($"{file}: not an orekeep replay");
        var format = BitConverter.ToUInt16(bytes, Magic.Length);
        // Tested before the checksum, so a file of another format is reported as that and not as
        // damaged.
        if (format != Format)
            throw new ReplayException($"{file}: a replay of format {format}, made by another version of orekeep; this one ({version}) plays format {Format}");
        // 25 bytes at least: 15 of magic, 2 of format, 8 of checksum. The length test must stay on
        // the left, as it keeps the read and the slice after it in range.
        if (bytes.Length < Magic.Length + 2 + 8 ||
            BitConverter.ToUInt64(bytes, bytes.Length - 8) != StableHash.Of(bytes.AsSpan(0, bytes.Length - 8)))
            throw new ReplayException($"{file}: damaged (its checksum does not match)");
        try
        {
            // The stream ends before the checksum, so the comparisons with its length below count
            // only what is left of the body.
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8, writable: false), Encoding.UTF8);
            r.ReadBytes(Magic.Length + 2);
            var start = ReadStart(r);
            // A ReplayException is not among the types caught below, so this message and the next
            // reach the caller without being reworded as damage.
            if (start.Version != version)
                throw new ReplayException($"{file}: made by orekeep {FirstLine(start.Version)}; this is {version}, and a replay plays back only in the version that made it");
            if (start.InputLayout != InputRecording.Layout)
                throw new ReplayException($"{file}: its input was recorded in another layout; this version cannot play it");
            var count = r.ReadInt32();
            // Every frame takes at least its byte of flags.
            if (count < 0 || count > r.BaseStream.Length - r.BaseStream.Position)
                throw new InvalidDataException($"{count} frames cannot fit in the file");
            // The count reserves room for 65,536 frames at most; beyond that the list grows only
            // as frames are really read.
            var frames = new List<ReplayFrame>(Math.Min(count, 1 << 16));
            var previous = FirstPrevious(start);
            for (var i = 0; i < count; i++)
            {
                var frame = ReadFrame(r, previous, i);
                frames.Add(frame);
                previous = frame;
            }
            var hasHash = r.ReadBoolean();
            var hash = r.ReadUInt64();
            // Bytes left over mean the fields were not read as they were written, even though the
            // checksum matched.
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes follow the end of the replay");
            return new Replay(start, frames, hasHash ? hash : null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or DecoderFallbackException or FormatException)
        {
            // A body that ends too soon also lands here, because EndOfStreamException is an
            // IOException.
            throw new ReplayException($"{file}: damaged ({FirstLine(e.Message)})", e);
        }
    }

    /// <summary>
    /// A null scene or soldier count has no mark of its own: they are written as a string of length
    /// zero and as 0, and ReadStart turns both back into null.
    /// </summary>
    private static void WriteStart(BinaryWriter w, ReplayStart s)
    {
        w.Write(s.Version);
        w.Write(s.Seed);
        w.Write(s.Art.Name);
        w.Write(s.Scene ?? "");
        w.Write(s.Soldiers ?? 0);
        w.Write(s.Autoplay);
        w.Write((byte)s.Difficulty);
        w.Write(s.Progress.Count);
        // Sorted by ordinal key, so equal progress gives equal bytes whatever order the dictionary
        // lists it in.
        foreach (var (key, value) in s.Progress.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write(s.ScreenWidth);
        w.Write(s.ScreenHeight);
        w.Write(s.UiScale);
        w.Write(s.InputLayout);
    }

    private static ReplayStart ReadStart(BinaryReader r)
    {
        var version = r.ReadString();
        var seed = r.ReadUInt64();
        var artName = r.ReadString();
        // The art is stored by name, so it must still be found under that name when the file is
        // read.
        var art = ArtVariant.Named(artName) ?? throw new InvalidDataException($"no art variant '{artName}'");
        var scene = r.ReadString();
        var soldiers = r.ReadInt32();
        if (soldiers < 0 || soldiers > RenderTest.RenderBattleScene.MaxSoldiers) throw new InvalidDataException($"{soldiers} soldiers");
        var autoplay = r.ReadBoolean();
        var difficulty = ReadDifficulty(r, "the start");
        var progress = new Dictionary<string, int>(StringComparer.Ordinal);
        var keys = Count(r, "progress keys");
        // The key is read before the value because C# evaluates the indexer's argument before the
        // right-hand side. A key that occurs twice keeps its last value.
        for (var i = 0; i < keys; i++) progress[r.ReadString()] = r.ReadInt32();
        // Initializers run in the order they are written, so the four that read from the file must
        // stay in file order: width, height, scale, input layout.
        return new ReplayStart
        {
            Version = version,
            Seed = seed,
            Art = art,
            Scene = scene.Length == 0 ? null : scene,
            Soldiers = soldiers == 0 ? null : soldiers,
            Autoplay = autoplay,
            Difficulty = difficulty,
            Progress = progress,
            ScreenWidth = Screen(r.ReadInt32()),
            ScreenHeight = Screen(r.ReadInt32()),
            UiScale = Scale(r.ReadSingle()),
            InputLayout = r.ReadString(),
        };
    }

    private static void WriteFrame(BinaryWriter w, ReplayFrame f, ReplayFrame previous)
    {
        var changed = (Changed)0;
        // Compared by bits, so even 0 and -0 count as different, which != would treat as equal.
        if (BitConverter.SingleToUInt32Bits(f.FrameTime) != BitConverter.SingleToUInt32Bits(previous.FrameTime)) changed |= Changed.FrameTime;
        if (f.Paused != previous.Paused || f.TimeScale != previous.TimeScale) changed |= Changed.Pause;
        if (f.ScreenWidth != previous.ScreenWidth || f.ScreenHeight != previous.ScreenHeight || f.UiScale != previous.UiScale) changed |= Changed.Screen;
        if (!f.Input.AsSpan().SequenceEqual(previous.Input)) changed |= Changed.Input;
        // Events are flagged by being there, not by differing from the last frame's: two frames
        // with the same press both write it. An empty list is written like null and comes back as
        // null.
        if (f.Progress is { Count: > 0 }) changed |= Changed.Progress;
        if (f.Loads is { Count: > 0 }) changed |= Changed.Load;
        if (f.Clicks is { Count: > 0 }) changed |= Changed.Clicks;
        if (f.Difficulty != null) changed |= Changed.Difficulty;
        // A frame that changes nothing is this single 0 byte; one that only pauses takes 6 bytes:
        // the flags, a boolean and a four-byte time scale.
        w.Write((byte)changed);
        if ((changed & Changed.FrameTime) != 0) w.Write(f.FrameTime);
        if ((changed & Changed.Pause) != 0)
        {
            w.Write(f.Paused);
            w.Write(f.TimeScale);
        }
        if ((changed & Changed.Screen) != 0)
        {
            w.Write(f.ScreenWidth);
            w.Write(f.ScreenHeight);
            w.Write(f.UiScale);
        }
        if ((changed & Changed.Input) != 0)
        {
            w.Write(f.Input.Length);
            w.Write(f.Input);
        }
        if ((changed & Changed.Progress) != 0)
        {
            w.Write(f.Progress!.Count);
            foreach (var (when, key, value) in f.Progress)
            {
                w.Write((byte)when);
                w.Write(key);
                // A deleted key is written as false and a 0 that the reader reads and drops.
                w.Write(value.HasValue);
                w.Write(value ?? 0);
            }
        }
        if ((changed & Changed.Load) != 0)
        {
            w.Write(f.Loads!.Count);
            foreach (var (when, index) in f.Loads)
            {
                w.Write((byte)when);
                w.Write(index);
            }
        }
        if ((changed & Changed.Clicks) != 0)
        {
            w.Write(f.Clicks!.Count);
            foreach (var c in f.Clicks)
            {
                w.Write((byte)c.Phase);
                w.Write(c.Entity);
                w.Write(c.Button);
            }
        }
        if ((changed & Changed.Difficulty) != 0) w.Write((byte)f.Difficulty!.Value);
    }

    private static Difficulty ReadDifficulty(BinaryReader r, string where)
    {
        var d = (Difficulty)r.ReadByte();
        // The cast from a byte accepts any number, so a value outside the enum has to be caught
        // here.
        return Enum.IsDefined(d) ? d : throw new InvalidDataException($"{where} names difficulty {(int)d}, which there is none of");
    }

    private static ReplayFrame ReadFrame(BinaryReader r, ReplayFrame previous, int index)
    {
        var changed = (Changed)r.ReadByte();
        // Starts as the previous frame, sharing its input array and decoded input, so an unflagged
        // value needs no further work. The event lists and the difficulty stay null unless
        // flagged.
        var f = new ReplayFrame
        {
            FrameTime = previous.FrameTime,
            Paused = previous.Paused,
            TimeScale = previous.TimeScale,
            ScreenWidth = previous.ScreenWidth,
            ScreenHeight = previous.ScreenHeight,
            UiScale = previous.UiScale,
            Input = previous.Input,
            DecodedInput = previous.DecodedInput,
        };
        if ((changed & Changed.FrameTime) != 0)
        {
            f.FrameTime = r.ReadSingle();
            // Written as a negated range so that NaN, for which both comparisons are false, is
            // refused too.
            if (!(f.FrameTime > 0 && f.FrameTime <= 1)) throw new InvalidDataException($"frame {index + 1} lasts {f.FrameTime} s");
        }
        if ((changed & Changed.Pause) != 0)
        {
            f.Paused = r.ReadBoolean();
            f.TimeScale = r.ReadSingle();
            // Zero is allowed here, unlike for the frame time; NaN is refused in the same way.
            if (!(f.TimeScale >= 0 && f.TimeScale <= 100)) throw new InvalidDataException($"frame {index + 1} runs at {f.TimeScale}×");
        }
        if ((changed & Changed.Screen) != 0)
        {
            f.ScreenWidth = Screen(r.ReadInt32());
            f.ScreenHeight = Screen(r.ReadInt32());
            f.UiScale = Scale(r.ReadSingle());
        }
        if ((changed & Changed.Input) != 0)
        {
            var length = r.ReadInt32();
            // Checked beforehand because ReadBytes returns a shorter array at the end of the
            // stream instead of throwing.
            if (length < 0 || length > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"frame {index + 1}'s input is cut short");
            f.Input = r.ReadBytes(length);
            f.DecodedInput = null;
        }
        // Decodes new input, and also the first frame's when it carries none, since FirstPrevious
        // has nothing decoded to inherit. Later frames with unchanged input reuse the result.
        if (f.DecodedInput == null) f.DecodedInput = InputRecording.Decode(f.Input);
        if ((changed & Changed.Progress) != 0)
        {
            var n = Count(r, "progress changes");
            f.Progress = new List<(FeedPhase, string, int?)>(n);
            for (var i = 0; i < n; i++)
            {
                var when = Phase(r, index);
                var key = r.ReadString();
                var present = r.ReadBoolean();
                // Read even for a deleted key, or everything after it would be read four bytes
                // off.
                var value = r.ReadInt32();
                f.Progress.Add((when, key, present ? value : null));
            }
        }
        if ((changed & Changed.Load) != 0)
        {
            var n = Count(r, "scene loads");
            f.Loads = new List<(FeedPhase, int)>(n);
            for (var i = 0; i < n; i++)
            {
                var when = Phase(r, index);
                var scene = r.ReadInt32();
                // Only a negative index is refused here; whether the catalog has the scene is
                // tested in ReplayPlayer when the frame is played.
                if (scene < 0) throw new InvalidDataException($"frame {index + 1} loads scene {scene}");
                f.Loads.Add((when, scene));
            }
        }
        if ((changed & Changed.Clicks) != 0)
        {
            var n = Count(r, "presses");
            f.Clicks = new List<ReplayClick>(n);
            for (var i = 0; i < n; i++)
            {
                var phase = (ClickPhase)r.ReadByte();
                if (phase is not (ClickPhase.BeforeStep or ClickPhase.AfterRoutines)) throw new InvalidDataException($"frame {index + 1} has a press of unknown kind");
                var entity = r.ReadInt32();
                var button = r.ReadInt32();
                // The upper limits depend on the running scene, so ReplayPlayer tests them at the
                // press and records a divergence if the button is missing.
                if (entity < 0 || button < 0) throw new InvalidDataException($"frame {index + 1} presses no button");
                f.Clicks.Add(new ReplayClick(phase, entity, button));
            }
        }
        if ((changed & Changed.Difficulty) != 0) f.Difficulty = ReadDifficulty(r, $"frame {index + 1}");
        return f;
    }

    /// <summary>
    /// Accepts 1 and 2 only; a byte of 0 or 3, say, is reported with the frame counted from one.
    /// </summary>
    private static FeedPhase Phase(BinaryReader r, int index) =>
        (FeedPhase)r.ReadByte() is var p and (FeedPhase.BeforeInput or FeedPhase.WithInput) ? p : throw new InvalidDataException($"frame {index + 1} has a change of unknown kind");

    /// <summary>
    /// Bounds the count before callers use it as a list's capacity or a loop's limit.
    /// </summary>
    private static int Count(BinaryReader r, string what)
    {
        var n = r.ReadInt32();
        if (n < 0 || n > MaxStrings) throw new InvalidDataException($"{n} {what}");
        return n;
    }

    private static int Screen(int pixels) =>
        pixels is > 0 and <= Settings.MaxSize ? pixels : throw new InvalidDataException($"a screen of {pixels} pixels");

    /// <summary>
    /// NaN fails both comparisons of the pattern and is refused along with zero, negatives and
    /// anything over 100.
    /// </summary>
    private static float Scale(float scale) =>
        scale is > 0 and <= 100 ? scale : throw new InvalidDataException($"a UI scale of {scale}");

    /// <summary>
    /// Keeps the whole text but puts a space for each line break, so the user's message stays on
    /// one line.
    /// </summary>
    private static string FirstLine(string message) => message.ReplaceLineEndings(" ");
}
