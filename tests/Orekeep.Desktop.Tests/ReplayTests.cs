using System.Numerics;
using CsCheck;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Replays;
using Orekeep.Desktop.Runs;
using Orekeep.Desktop.Session;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "orekeep-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private DataPaths Paths => DataPaths.Under(dir);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the calls below spell out the
    /// full name. The Replay method does the same to the Replay type.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    /// <summary>A session run as the program runs it; <paramref name="between"/> acts before each frame as the window's menu does.</summary>
    private (ulong Hash, bool Finished, List<ulong> Every100) Run(LaunchOptions options, IFrameInput? input = null, Action<RunDriver, GameSession>? between = null)
    {
        using var session = new GameSession(options, Paths, options.Seed ?? 1);
        session.Start();
        var driver = session.Drive(RunPlan.Headless(options), input);
        var every = new List<ulong>();
        var watch = driver.AfterFrame;
        driver.AfterFrame = d =>
        {
            watch?.Invoke(d);
            if (d.Frames % 100 == 0) every.Add(StateHash.Of(session.Host));
        };
        while (!driver.Done)
        {
            between?.Invoke(driver, session);
            driver.RunFrame();
        }
        var finished = session.Finish(driver);
        return (StateHash.Of(session.Host), finished, every);
    }

    private (ulong Hash, bool Finished, List<ulong> Every100) Replay(string file) =>
        Run(ReplayRun.Prepare(new LaunchOptions { Headless = true, Replay = file }, Replays.Replay.Load(file, Program.Version)));

    [Theory]
    // A fresh start: the tutorial, whose end panel the bot presses from its routine, then level 1.
    [InlineData(null, 3000)]
    // Level 3 from the stored counter, until the match is decided.
    [InlineData(3, null)]
    public void A_bot_played_run_replays_without_the_bot_to_the_same_state(int? level, int? frames)
    {
        if (level is { } l) System.IO.File.WriteAllText(File("prefs.json"), $$"""{"lvl": {{l}}, "tut": 1}""");
        var record = File("bot.replay");
        var recorded = Run(new LaunchOptions { Headless = true, Autoplay = true, Frames = frames, UntilEnd = frames == null, Seed = 7, Record = record });
        var prefsAfterRecording = System.IO.File.ReadAllText(File("prefs.json"));

        var replay = Replays.Replay.Load(record, Program.Version);
        Assert.True(replay.Start.Autoplay);
        Assert.Equal(recorded.Hash, replay.EndHash);
        if (level == null) Assert.Contains(replay.Frames, f => f.Clicks?.Any(c => c.Phase == ClickPhase.AfterRoutines) == true);

        var played = Replay(record);
        Assert.True(played.Finished);
        Assert.Equal(recorded.Every100, played.Every100);
        Assert.Equal(recorded.Hash, played.Hash);
        // The replay's progress lived in memory: the player's counter is as the recording left it.
        Assert.Equal(prefsAfterRecording, System.IO.File.ReadAllText(File("prefs.json")));
    }

    /// <summary>A player at the window: a joystick drag, keys, uneven frame times, and a click on a canvas button.</summary>
    private sealed class ScriptedPlayer(GameHost host) : IFrameInput
    {
        /// <summary>
        /// All input derives from this counter, never from a clock, so the script is the same on
        /// each run. It is 1 during the first Feed.
        /// </summary>
        private int frame;

        public void Feed()
        {
            frame++;
            // The pointer is down for 40 of every 90 frames and keeps moving, also while it is up.
            Input.SetPointer(frame % 90 < 40, new Vector2(300 + frame % 50, 200 - frame % 30));
            Input.SetKey(Key.W, frame % 200 < 120);
            Input.SetKey(Key.D, frame % 130 > 70);
            // The tutorial's end panel: pressed between frames, as the window presses the button under a click.
            if (frame == 1200) host.Scene.FindAll<Button>(includeInactive: true).Last().Click();
        }

        /// <summary>
        /// Frame times run from 1.0 to 1.6 times the planned one in a cycle of seven, so a replay
        /// that used the planned times would drift from the recording.
        /// </summary>
        public float FrameTime(float planned) => planned * (1 + frame % 7 * 0.1f);
    }

    [Fact]
    public void A_played_run_with_the_menu_replays_to_the_same_state()
    {
        var record = File("played.replay");
        var options = new LaunchOptions { Headless = true, Frames = 1600, Seed = 3, Record = record };
        ScriptedPlayer? player = null;
        var recorded = Run(options, new LazyInput(() => player!), (driver, _) =>
        {
            var host = GameHost.Current!;
            player ??= new ScriptedPlayer(host);
            // What the window's menu does between frames: pause, the speed toggle, a new UI scale, Restart level,
            // Quit to title (the level reloads and waits under the title menu), a level chosen on the title menu.
            host.Paused = driver.Frames is > 300 and < 340 or > 1002 and < 1060;
            host.TimeScale = driver.Frames > 500 ? GameSpeed.Fast : GameSpeed.Normal;
            if (driver.Frames == 700)
            {
                Screen.Width = 1600;
                Screen.UiScale = 1.25f;
            }
            if (driver.Frames is 800 or 1000) GameSession.Restart();
            if (driver.Frames == 1060) GameSession.PlayLevel(2);
            if (driver.Frames == 1400) Preferences.SetInt("lvl", 5);
        });
        var replay = Replays.Replay.Load(record, Program.Version);
        Assert.Contains(replay.Frames, f => f.Loads != null);
        Assert.Contains(replay.Frames, f => f.Clicks?.Any(c => c.Phase == ClickPhase.BeforeStep) == true);

        var played = Replay(record);
        Assert.True(played.Finished);
        Assert.Equal(recorded.Every100, played.Every100);
        Assert.Equal(recorded.Hash, played.Hash);
    }

    [Fact]
    public void A_run_replays_at_the_difficulty_it_was_recorded_at_with_the_change_made_in_the_menu()
    {
        System.IO.File.WriteAllText(File("prefs.json"), """{"lvl": 6, "tut": 1}""");
        var record = File("hard.replay");
        var playedAt = new List<Difficulty>();
        var recorded = Run(new LaunchOptions { Headless = true, Autoplay = true, Frames = 900, Seed = 5, Difficulty = Difficulty.Hard, Record = record }, between: (driver, session) =>
        {
            if (driver.Frames == 1) playedAt.Add(GameManager.gameManager!.difficulty);
            // The settings page's difficulty line, then Restart level: the level starts again at Easy.
            if (driver.Frames == 400)
            {
                session.Difficulty = Difficulty.Easy;
                GameSession.Restart();
            }
            if (driver.Frames == 450) playedAt.Add(GameManager.gameManager!.difficulty);
        });
        Assert.Equal([Difficulty.Hard, Difficulty.Easy], playedAt);
        var replay = Replays.Replay.Load(record, Program.Version);
        Assert.Equal(Difficulty.Hard, replay.Start.Difficulty);
        Assert.Equal([Difficulty.Easy], replay.Frames.Where(f => f.Difficulty != null).Select(f => f.Difficulty!.Value));

        var played = Replay(record);
        Assert.True(played.Finished);
        Assert.Equal(recorded.Every100, played.Every100);
        Assert.Equal(recorded.Hash, played.Hash);
    }

    /// <summary>An input made once the host exists.</summary>
    private sealed class LazyInput(Func<IFrameInput> make) : IFrameInput
    {
        public void Feed() => make().Feed();

        public float FrameTime(float planned) => make().FrameTime(planned);
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_hashes_and_another_seed_others()
    {
        var options = new LaunchOptions { Headless = true, Autoplay = true, Frames = 600, Seed = 11 };
        var first = Run(options);
        var second = Run(options);
        Assert.Equal(first.Every100, second.Every100);
        // 600 frames give six hashes, and all must differ; otherwise a game that stood still would
        // pass the comparison above.
        Assert.Equal(6, first.Every100.Distinct().Count());
        Assert.NotEqual(first.Hash, Run(options with { Seed = 12 }).Hash);
    }

    /// <summary>
    /// Plays 120 bot frames and returns the file's bytes. No seed is given, so Run's default
    /// applies and the recorded game is the same each time.
    /// </summary>
    private byte[] SmallReplay()
    {
        var record = File("small.replay");
        Run(new LaunchOptions { Headless = true, Autoplay = true, Frames = 120, Record = record });
        return System.IO.File.ReadAllBytes(record);
    }

    [Theory]
    // the recording's end hash kept, frames played of 120 → passes
    [InlineData(true, 120, true)]
    [InlineData(false, 120, false)] // a recording whose run broke off holds no hash to compare
    [InlineData(true, 60, false)] // a window closed before the end checked nothing
    public void A_replay_passes_only_when_it_played_every_frame_to_the_recorded_hash(bool endHash, int frames, bool passes)
    {
        var recorded = Replays.Replay.Parse(SmallReplay(), "r", Program.Version);
        var replay = endHash ? recorded : new Replays.Replay(recorded.Start, recorded.Frames, null);
        var options = ReplayRun.Prepare(new LaunchOptions { Replay = "r" }, replay);
        using var session = new GameSession(options, Paths, options.Seed!.Value);
        session.Start();
        var driver = session.Drive(RunPlan.Window(options));
        for (var i = 0; i < frames && !driver.Done; i++) driver.RunFrame();
        Assert.Equal(passes, session.Finish(driver));
    }

    [Theory]
    // How the run of no frames ended: stopped before its first frame, or stopped before its window opened;
    // then how it is played back.
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_recording_of_no_frames_is_written_and_replays_to_the_state_it_started_in(bool beforeTheWindow, bool playedHeadless)
    {
        var record = File("none.replay");
        var options = new LaunchOptions { Headless = !beforeTheWindow, Autoplay = true, Frames = 100, Seed = 5, Record = record };
        if (beforeTheWindow)
        {
            Assert.True(GameSession.RecordUnplayed(options, Paths, 5, 1600, 900, 1.25f));
            // The level it started is left as closing the window leaves one: its start has its end.
            var events = System.IO.File.ReadAllLines(Paths.AnalyticsFile);
            Assert.Equal(["level_start", "level_finished"], events.Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("event").GetString()));
        }
        else
        {
            using var session = new GameSession(options, Paths, 5);
            session.Start();
            // A stop signal before the first frame: the run's end comes at once.
            Assert.True(session.Finish(session.Drive(RunPlan.Headless(options))));
        }
        var replay = Replays.Replay.Load(record, Program.Version);
        Assert.Empty(replay.Frames);
        Assert.NotNull(replay.EndHash);
        Assert.Equal(beforeTheWindow ? (1600, 900, 1.25f) : (1280, 720, 1f), (replay.Start.ScreenWidth, replay.Start.ScreenHeight, replay.Start.UiScale));

        var played = ReplayRun.Prepare(new LaunchOptions { Headless = playedHeadless, Replay = record }, replay);
        using var again = new GameSession(played, Paths, played.Seed!.Value);
        again.Start();
        var driver = again.Drive(playedHeadless ? RunPlan.Headless(played) : RunPlan.Window(played));
        while (!driver.Done) driver.RunFrame();
        Assert.True(again.Finish(driver));
        Assert.Equal(0, driver.Frames);
        Assert.Equal(replay.EndHash, again.EndHash);
    }

    // Patches a byte and fixes the checksum, so the reader looks past it.
    private static byte[] Resealed(byte[] bytes, Action<byte[]> patch)
    {
        // Works on a copy, because the callers go on to use the same bytes for other cases.
        var copy = (byte[])bytes.Clone();
        patch(copy);
        // The last 8 bytes hold the hash of everything before them, so it is computed after the
        // patch. The input must have at least 8 bytes, or the slice throws.
        BitConverter.TryWriteBytes(copy.AsSpan(copy.Length - 8), StableHash.Of(copy.AsSpan(0, copy.Length - 8)));
        return copy;
    }

    [Fact]
    public void A_replay_of_another_version_or_a_damaged_one_gives_one_clear_line()
    {
        var bytes = SmallReplay();
        var good = Replays.Replay.Parse(bytes, "r", Program.Version);
        Assert.Equal(120, good.Frames.Count);

        var cases = new (byte[] Bytes, string Says)[]
        {
            ("not a replay at all"u8.ToArray(), "not an orekeep replay"),
            (Resealed(bytes, b => b[15] = 9), "format 9, made by another version"),
            // A version that breaks the line (its first characters follow the magic, the format and a length byte).
            (Resealed(bytes, b => b[20] = (byte)'\n'), "made by orekeep"),
            (bytes[..^20], "damaged"),
            (Resealed(bytes[..^30], _ => { }), "damaged"),
            (Resealed(bytes, b => b[bytes.Length / 2] ^= 0x01), ""),
        };
        foreach (var (damaged, says) in cases)
        {
            try
            {
                Replays.Replay.Parse(damaged, "r", Program.Version);
                Assert.Equal("", says);
            }
            catch (ReplayException e)
            {
                Assert.Contains(says, e.Message, StringComparison.Ordinal);
                Assert.StartsWith("r: ", e.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', e.Message);
            }
        }
        var other = Assert.Throws<ReplayException>(() => Replays.Replay.Parse(bytes, "r", "0.0.1+1234567"));
        Assert.Contains($"made by orekeep {Program.Version}; this is 0.0.1+1234567", other.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Mutated_replays_read_whole_or_fail_with_one_line()
    {
        var original = SmallReplay();
        var mutation = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 1 << 20], Gen.Byte, (kind, at, value) => (kind, at, value));
        Gen.Select(mutation.Array[1, 4], Gen.Bool).Sample((mutations, reseal) =>
        {
            var bytes = original.ToList();
            foreach (var (kind, at, value) in mutations)
            {
                var i = at % bytes.Count;
                switch (kind)
                {
                    case 0: bytes[i] ^= (byte)(1 << (value % 8)); break;
                    case 1: bytes[i] = value; break;
                    case 2: bytes.RemoveRange(i, bytes.Count - i); break;
                    default: bytes.InsertRange(i, new[] { value, value }); break;
                }
                if (bytes.Count == 0) bytes.Add(0);
            }
            var file = bytes.ToArray();
            if (reseal && file.Length > 8) file = Resealed(file, _ => { });
            try
            {
                Replays.Replay.Parse(file, "r", Program.Version);
            }
            catch (ReplayException e)
            {
                Assert.DoesNotContain('\n', e.Message);
            }
        }, iter: 2000);
    }
}
