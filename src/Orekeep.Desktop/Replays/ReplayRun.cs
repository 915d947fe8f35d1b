using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Runs;
using Orekeep.Desktop.Session;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Replays;

/// <summary>
/// What a session does for --record, --replay and --state-hash: it starts the recorder before the first scene (so
/// the progress it opens with is the stored one), puts the recorder around the run's input or the player in its
/// place, prints the state hash every N frames, and at the end writes the recording or checks that the replay
/// ended on the state it was recorded with.
/// </summary>
internal sealed class ReplayRun : IDisposable
{
    private readonly LaunchOptions options;
    private readonly GameHost host;
    private readonly Replay? replay;
    private readonly Func<Difficulty> difficulty;
    private readonly Action<Difficulty> setDifficulty;
    private ReplayRecorder? recorder;
    private ReplayPlayer? player;
    private bool finished;

    /// <summary>
    /// The record or replay <paramref name="options"/> ask of <paramref name="host"/>; for a replay the host keeps its
    /// progress in memory, starting from the recorded one. <paramref name="difficulty"/> is the session's difficulty for
    /// the scenes built next, which a recording follows, and <paramref name="setDifficulty"/> sets it as a replay recorded it.
    /// </summary>
    public ReplayRun(LaunchOptions options, GameHost host, Func<Difficulty> difficulty, Action<Difficulty> setDifficulty)
    {
        this.options = options;
        this.host = host;
        this.difficulty = difficulty;
        this.setDifficulty = setDifficulty;
        replay = options.PlayBack;
        if (replay != null)
            foreach (var (key, value) in replay.Start.Progress) Preferences.SetInt(key, value);
    }

    /// <summary>The state hash the run ended on, once it has (when anything asked for it).</summary>
    public ulong? EndHash { get; private set; }

    /// <summary>The command line of a replay: its own seed, difficulty, art and scene, and the window at its recorded size unless one is given.</summary>
    public static LaunchOptions Prepare(LaunchOptions options, Replay replay)
    {
        var s = replay.Start;
        return options with
        {
            Seed = s.Seed,
            Difficulty = s.Difficulty,
            Art = s.Art,
            Scene = s.Scene,
            Soldiers = s.Soldiers,
            Resolution = options.Resolution ?? (Settings.WindowFits(s.ScreenWidth, s.ScreenHeight) ? (s.ScreenWidth, s.ScreenHeight) : null),
            PlayBack = replay,
        };
    }

    /// <summary>Just before the first scene starts (the screen is set).</summary>
    public void BeforeStart(ulong seed)
    {
        if (replay != null)
        {
            Screen.Width = replay.Start.ScreenWidth;
            Screen.Height = replay.Start.ScreenHeight;
            Screen.UiScale = replay.Start.UiScale;
        }
        if (options.Record == null) return;
        recorder = new ReplayRecorder(host, difficulty, new ReplayStart
        {
            Version = Program.Version,
            Seed = seed,
            Art = options.Art,
            Scene = options.Scene,
            Soldiers = options.Soldiers,
            Autoplay = options.Autoplay,
            Difficulty = difficulty(),
            Progress = new Dictionary<string, int>(Preferences.Store.Values, StringComparer.Ordinal),
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            UiScale = Screen.UiScale,
            InputLayout = InputRecording.Layout,
        });
    }

    /// <summary>Right after the first scene started.</summary>
    public void AfterStart()
    {
        if (replay != null) player = new ReplayPlayer(host, replay, setDifficulty);
    }

    /// <summary>The input and plan of the run: the recorder around <paramref name="input"/>, or the player in its place for the replay's frames.</summary>
    public (IFrameInput? Input, RunPlan Plan) Wrap(IFrameInput? input, RunPlan plan)
    {
        if (player != null) return (player, plan with { FrameLimit = replay!.Frames.Count, UntilEnd = false, WarmUp = 0 });
        if (recorder == null) return (input, plan);
        recorder.Inner = input;
        return (recorder, plan);
    }

    /// <summary>Prints the state hash every --state-hash N frames of <paramref name="driver"/>.</summary>
    public void Watch(RunDriver driver)
    {
        if (options.StateHash is not { } every) return;
        driver.AfterFrame = d =>
        {
            if (d.Frames % every == 0) Console.WriteLine($"state-hash: frame {d.Frames} {StateHash.Of(host):x16}");
        };
    }

    /// <summary>The end of the run: the last state hash, the recording written, the replay checked; false when one of those failed.</summary>
    public bool Finish(RunDriver driver)
    {
        finished = true;
        if (options.StateHash == null && recorder == null && player == null) return true;
        EndHash = StateHash.Of(host);
        if (options.StateHash != null) Console.WriteLine($"state-hash: end at frame {driver.Frames} {EndHash:x16}");
        var ok = true;
        if (recorder != null) ok &= Save(recorder, EndHash);
        if (player != null) ok &= Verdict(driver);
        return ok;
    }

    /// <summary>A run that broke off with an error still leaves its recording: the frames that led to the error.</summary>
    public void Dispose()
    {
        if (recorder != null && !finished)
        {
            ulong? hash = null;
            try
            {
                hash = StateHash.Of(host);
            }
            catch (InvalidOperationException)
            {
                // No scene left to hash: the recording says so by holding no end hash.
            }
            Save(recorder, hash);
        }
        recorder?.Dispose();
    }

    private bool Save(ReplayRecorder r, ulong? hash)
    {
        var path = options.Record!;
        try
        {
            AtomicFile.WriteAllBytes(path, r.ToReplay(hash).ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"orekeep: --record: {path} could not be written: {e.Message}");
            return false;
        }
        Console.WriteLine($"record: {r.Count} frames written to {path}" + (hash is { } h ? $", ending on state hash {h:x16}" : ""));
        return true;
    }

    /// <summary>
    /// A replay passes only when it played every frame and ended on the hash the recording ended on; one that could
    /// not be compared (the window closed early, a recording without an end hash) is not a pass either.
    /// </summary>
    private bool Verdict(RunDriver driver)
    {
        var what = $"replay: {player!.Played} of {replay!.Frames.Count} frames of {options.Replay}";
        if (driver.Stopped)
        {
            // The exit code is the signal's.
            Console.WriteLine($"{what}; stopped before the end");
            return true;
        }
        if (player.Divergence != null)
        {
            Console.Error.WriteLine($"{what}; went another way than the recording: {player.Divergence}");
            return false;
        }
        if (player.Played < replay.Frames.Count)
        {
            Console.Error.WriteLine($"{what}; the window was closed before the end, so it was not checked");
            return false;
        }
        if (replay.EndHash is not { } recorded)
        {
            Console.Error.WriteLine($"{what}; ended on state hash {EndHash:x16}, but the recording holds none to compare (its run broke off), so it was not checked");
            return false;
        }
        if (recorded == EndHash)
        {
            Console.WriteLine($"{what}; ended on state hash {EndHash:x16}, as recorded");
            return true;
        }
        Console.Error.WriteLine($"{what}; ended on state hash {EndHash:x16}, but the recording ended on {recorded:x16}");
        return false;
    }
}
