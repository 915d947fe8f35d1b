using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.Hosting;

/// <summary>How a host is set up.</summary>
public sealed record HostOptions
{
    /// <summary>Scenes by build index.</summary>
    public required IReadOnlyList<SceneDefinition> Scenes { get; init; }

    /// <summary>Where preferences and analytics are kept; null keeps them in memory (tests).</summary>
    public DataPaths? Paths { get; init; }

    /// <summary>Seed of the first scene's random numbers.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Wall clock for analytics time stamps; the system clock unless a test gives one.</summary>
    public TimeProvider? WallClock { get; init; }
}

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

    private double accumulator;

    public GameHost(HostOptions options)
    {
        Current?.Dispose();
        Current = this;
        Clock.Reset();
        Input.Reset();
        Screen.Reset();
        Core.Scenes.Reset();
        Core.Scenes.Seed = options.Seed;
        Core.Scenes.SetCatalog(options.Scenes);
        Paths = options.Paths;
        Preferences.Store = options.Paths is { } p ? new PreferencesStore(p.PreferencesFile) : new PreferencesStore();
        Analytics.Kit = options.Paths is { } q ? new AnalyticsFile(q.AnalyticsFile, options.WallClock) : new AnalyticsFile(options.WallClock);
    }

    /// <summary>The host that owns the engine's services now.</summary>
    public static GameHost? Current { get; private set; }

    public DataPaths? Paths { get; }

    /// <summary>The running scene.</summary>
    public Scene Scene => Core.Scenes.Active ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>Game seconds per real second (the speed toggle); 0 freezes the game.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>A paused game does not advance: no time, no hooks, no routines.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames stepped.</summary>
    public long Frames => Clock.FrameCount;

    /// <summary>Loads the scene at <paramref name="buildIndex"/> now and runs its set-up.</summary>
    public Scene Start(int buildIndex)
    {
        accumulator = 0;
        return Core.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Loads the scene with this name now.</summary>
    public Scene Start(string name)
    {
        var index = Core.Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        return Start(index);
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> (scaled by <see cref="TimeScale"/>).</summary>
    public void Step(float realSeconds)
    {
        if (Paused || TimeScale <= 0) return;
        var scene = Scene;
        var dt = realSeconds * TimeScale;
        Clock.DeltaTime = dt;
        Clock.TimeAsDouble += dt;
        Clock.FrameCount++;

        scene.RunPendingStarts();

        accumulator += dt;
        var steps = 0;
        while (accumulator + 1e-7 >= Clock.FixedDeltaTime && steps < MaxPhysicsSteps)
        {
            Clock.InPhysicsStep = true;
            Clock.DeltaTime = Clock.FixedDeltaTime;
            try
            {
                scene.Physics.Step(Clock.FixedDeltaTime);
            }
            finally
            {
                Clock.InPhysicsStep = false;
                Clock.DeltaTime = dt;
            }
            accumulator -= Clock.FixedDeltaTime;
            steps++;
        }
        if (accumulator > Clock.FixedDeltaTime) accumulator = 0;

        scene.RunUpdates();
        scene.Routines.Resume();
        scene.EndOfFrame();
        Input.EndFrame();
        Core.Scenes.ApplyPending();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void StepFrames(int frames, float frameSeconds = HeadlessFrame)
    {
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds, float frameSeconds = HeadlessFrame)
    {
        var end = Clock.TimeAsDouble + seconds - 1e-9;
        while (Clock.TimeAsDouble < end) Step(frameSeconds);
    }

    public void Dispose()
    {
        if (Current != this) return;
        Core.Scenes.Reset();
        Current = null;
    }
}
