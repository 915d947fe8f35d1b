using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Hosting;

/// <summary>
/// The frame loop: input is set, pending starts run, fixed 0.02 s physics steps run from an accumulator, every
/// <c>Update</c> runs, routines resume, destruction and scene loads are applied. The desktop calls
/// <see cref="Step"/> once per drawn frame; tests and headless runs step fixed frames.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>Physics steps per frame at most; a longer frame drops the rest of its physics time.</summary>
    public const int MaxPhysicsSteps = 5;

    /// <summary>The frame time of headless stepping.</summary>
    public const float HeadlessFrame = 1f / 60f;

    private readonly EngineContext context;
    private readonly int thread = Environment.CurrentManagedThreadId;
    private double accumulator;

    /// <summary>
    /// A host with a fresh <see cref="EngineContext"/>, current on the calling thread from now on. A host still
    /// owning this thread's context is disposed first. Only this thread may start or step it.
    /// </summary>
    public GameHost(HostOptions options)
    {
        EngineContext.Current.Host?.Dispose();
        context = EngineContext.ForNewHost();
        context.Host = this;
        context.Scenes.Seed = options.Seed;
        context.Scenes.SetCatalog(options.Scenes);
        Paths = options.Paths;
        context.Preferences = options.Paths is { } p ? new PreferencesStore(p.PreferencesFile) : new PreferencesStore();
        context.Analytics = options.Paths is { } q ? new AnalyticsFile(q.AnalyticsFile, options.WallClock) : new AnalyticsFile(options.WallClock);
        options.Layers?.Invoke();
    }

    /// <summary>The host that owns this thread's engine state now.</summary>
    public static GameHost? Current => EngineContext.Current.Host;

    /// <summary>The engine state this host owns; current whenever the host starts, steps or is disposed.</summary>
    public EngineContext Context => context;

    public DataPaths? Paths { get; }

    /// <summary>The running scene.</summary>
    public Scene Scene => context.Scenes.Active ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Game seconds per real second (the speed toggle); 0 freezes the game.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>A paused game does not advance: no time, no hooks, no routines.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames stepped.</summary>
    public long Frames => context.Clock.FrameCount;

    /// <summary>
    /// Runs in every stepped frame right after the routines, before destruction and scene loads: where a replay
    /// presses the buttons that a bot pressed from its routine in that frame.
    /// </summary>
    public Action? AfterRoutines { get; set; }

    /// <summary>Game time not yet taken by a physics step (part of the simulation's state).</summary>
    internal double Accumulator => accumulator;

    /// <summary>Loads the scene at <paramref name="buildIndex"/> now and runs its set-up.</summary>
    public Scene Start(int buildIndex)
    {
        OnOwnThread();
        context.MakeCurrent();
        accumulator = 0;
        return context.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Loads the scene with this name now.</summary>
    public Scene Start(string name)
    {
        var index = context.Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        return Start(index);
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (scaled by <see cref="TimeScale"/>).</summary>
    public void Step(float realSeconds)
    {
        OnOwnThread();
        if (Paused || TimeScale <= 0) return;
        context.MakeCurrent();
        var scene = Scene;
        var clock = context.Clock;
        var dt = realSeconds * TimeScale;
        clock.DeltaTime = dt;
        clock.TimeAsDouble += dt;
        clock.FrameCount++;

        scene.RunPendingStarts();

        accumulator += dt;
        var steps = 0;
        while (accumulator + 1e-7 >= Clock.FixedDeltaTime && steps < MaxPhysicsSteps)
        {
            clock.InPhysicsStep = true;
            clock.DeltaTime = Clock.FixedDeltaTime;
            try
            {
                scene.Physics.Step(Clock.FixedDeltaTime);
            }
            finally
            {
                clock.InPhysicsStep = false;
                clock.DeltaTime = dt;
            }
            accumulator -= Clock.FixedDeltaTime;
            steps++;
        }
        if (accumulator > Clock.FixedDeltaTime) accumulator = 0;

        scene.RunUpdates();
        scene.Routines.Resume();
        AfterRoutines?.Invoke();
        scene.EndOfFrame();
        context.Input.EndFrame();
        context.Scenes.ApplyPending();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void StepFrames(int frames, float frameSeconds = HeadlessFrame)
    {
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>
    /// Steps whole frames until at least <paramref name="seconds"/> of game time have passed. A frame of a paused or
    /// frozen game (time scale 0) passes no game time, so it counts its real <paramref name="frameSeconds"/> instead:
    /// a frozen game is stepped the frames the wall clock would show in that time, and the call returns.
    /// </summary>
    public void StepSeconds(double seconds, float frameSeconds = HeadlessFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        var end = context.Clock.TimeAsDouble + seconds - 1e-9;
        while (context.Clock.TimeAsDouble < end)
        {
            if (Paused || TimeScale <= 0) end -= frameSeconds;
            Step(frameSeconds);
        }
    }

    // The engine state is this thread's: stepped from another, the host would make its context current there while
    // the thread it belongs to still reads it through the facades.
    private void OnOwnThread()
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException(
                $"the game host belongs to the thread that made it (thread {thread}); it cannot be started or stepped from thread {Environment.CurrentManagedThreadId}");
    }

    /// <summary>Unloads the running scene and empties the catalog; the context stays current until the next host.</summary>
    public void Dispose()
    {
        if (context.Host != this) return;
        context.MakeCurrent();
        context.Scenes.Clear();
        context.Host = null;
    }
}
