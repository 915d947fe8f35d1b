using Orekeep.Desktop.Runs;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Replays;

/// <summary>
/// Records a run as it is played (--record), around the window's input or on its own headless. Each frame it takes
/// what was changed between frames (the pause, the speed, the screen, progress keys, the difficulty and a scene load
/// that a menu asked for), then lets the inner input feed the engine and takes the engine's input as it stands, the frame's
/// time, and every button pressed: between frames (a click in the window) or in the frame (a bot's press).
/// </summary>
internal sealed class ReplayRecorder : IFrameInput, IDisposable
{
    private readonly GameHost host;
    private readonly Func<Difficulty> difficulty;
    private Difficulty difficultyAfterStep;
    private readonly List<ReplayFrame> frames = new();
    private Dictionary<string, int> progressAfterStep;
    private int? loadAfterStep;
    private ReplayFrame? frame;
    private byte[] lastInput = [];
    private bool feeding;

    /// <summary>
    /// Starts recording <paramref name="host"/> from <paramref name="start"/>; made before the first scene starts, so that
    /// the progress it opens with is the stored one. <paramref name="difficulty"/> is the session's difficulty for the
    /// scenes built next: a menu's change to it is recorded with the frame after it.
    /// </summary>
    public ReplayRecorder(GameHost host, Func<Difficulty> difficulty, ReplayStart start)
    {
        this.host = host;
        this.difficulty = difficulty;
        difficultyAfterStep = start.Difficulty;
        Start = start;
        progressAfterStep = Progress();
        loadAfterStep = Scenes.PendingIndex;
        Button.Clicked += Pressed;
    }

    public ReplayStart Start { get; }

    /// <summary>What feeds the engine's input (the window's keyboard and mouse), or null headless.</summary>
    public IFrameInput? Inner { get; set; }

    /// <summary>Frames recorded.</summary>
    public int Count => frames.Count;

    public void Feed()
    {
        var f = new ReplayFrame
        {
            Paused = host.Paused,
            TimeScale = host.TimeScale,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            UiScale = Screen.UiScale,
        };
        // What changed since the step (a menu), then what changed while the input was fed (keys it handles itself).
        var before = Progress();
        Changes(f, FeedPhase.BeforeInput, progressAfterStep, before, loadAfterStep);
        if (difficulty() != difficultyAfterStep) f.Difficulty = difficulty();
        var loadBefore = Scenes.PendingIndex;
        frame = f;
        feeding = true;
        try
        {
            Inner?.Feed();
        }
        finally
        {
            feeding = false;
        }
        Changes(f, FeedPhase.WithInput, before, Progress(), loadBefore);
        var input = InputRecording.Capture();
        // Frames that hold the same input share one array.
        if (!input.AsSpan().SequenceEqual(lastInput)) lastInput = input;
        f.Input = lastInput;
    }

    public float FrameTime(float planned)
    {
        var dt = Inner?.FrameTime(planned) ?? planned;
        if (frame != null) frame.FrameTime = dt;
        return dt;
    }

    public void Stepped()
    {
        Inner?.Stepped();
        if (frame != null) frames.Add(frame);
        frame = null;
        progressAfterStep = Progress();
        loadAfterStep = Scenes.PendingIndex;
        difficultyAfterStep = difficulty();
    }

    /// <summary>The recording so far, ending on <paramref name="endHash"/>.</summary>
    public Replay ToReplay(ulong? endHash) => new(Start, frames, endHash);

    public void Dispose() => Button.Clicked -= Pressed;

    private void Pressed(Button button)
    {
        if (frame == null) return;
        var at = StateHash.SimulatedEntities(host.Scene).IndexOf(button.Entity);
        // A button outside the simulation (none today) is nothing a replay could press.
        if (at < 0) return;
        (frame.Clicks ??= new()).Add(new ReplayClick(feeding ? ClickPhase.BeforeStep : ClickPhase.AfterRoutines, at, button.Entity.GetComponents<Button>().IndexOf(button)));
    }

    private static void Changes(ReplayFrame f, FeedPhase when, Dictionary<string, int> then, Dictionary<string, int> now, int? loadThen)
    {
        foreach (var (key, value) in now)
            if (!then.TryGetValue(key, out var was) || was != value) (f.Progress ??= new()).Add((when, key, value));
        foreach (var key in then.Keys)
            if (!now.ContainsKey(key)) (f.Progress ??= new()).Add((when, key, null));
        if (Scenes.PendingIndex is { } load && load != loadThen) (f.Loads ??= new()).Add((when, load));
    }

    private static Dictionary<string, int> Progress() => new(Preferences.Store.Values, StringComparer.Ordinal);
}
