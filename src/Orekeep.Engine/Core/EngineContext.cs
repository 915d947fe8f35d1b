using System.Numerics;
using System.Runtime.CompilerServices;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;

namespace Orekeep.Engine.Core;

/// <summary>
/// What the engine keeps for one run of the game: the clock, input, the screen, the scene catalog with the running
/// scene, the physics layers, where log lines and sound cues go, preferences and analytics. A <see cref="GameHost"/>
/// creates one and makes it current on its thread; the static facades (<see cref="Clock"/>, <see cref="Input"/>,
/// <see cref="Screen"/>, <see cref="Scenes"/>, <see cref="Layers"/>, <see cref="Log"/>, <see cref="Audio"/>,
/// <see cref="Preferences"/>, <see cref="Analytics"/>) read and write the current one, so worlds stepped on
/// different threads never see each other.
/// </summary>
/// <remarks>
/// A thread that has had no host gets a context of its own on first use, with the headless defaults (a 1280×720
/// screen, no scenes, every layer touching every layer, preferences and analytics in memory): tests of single engine
/// parts and the program before its host exists use it. A new host's context keeps the log sinks and sound
/// listeners of the context it replaces on that thread, so sinks attached before the host (the program's console
/// and log file, a test's memory sink) hear it. A disposed host's context stays current, its clock and sinks
/// readable, until the next host on the thread replaces it.
/// </remarks>
public sealed class EngineContext
{
    // Per thread, not per async flow: the clock is read thousands of times a frame and a thread static costs next to
    // nothing; the host makes its context current again whenever it runs.
    [ThreadStatic]
    private static EngineContext? current;

    internal readonly ClockState Clock = new();
    internal readonly InputState Input = new();
    internal readonly ScreenState Screen = new();
    internal readonly SceneCatalog Scenes = new();
    internal readonly LayerMatrix Layers = new();
    internal readonly List<ILogSink> LogSinks = new();
    internal Action<SoundCue, Vector3?>? CuePlayed;
    internal Action<Button>? ButtonClicked;
    internal PreferencesStore Preferences = new();
    internal AnalyticsFile Analytics = new();

    private EngineContext() { }

    /// <summary>The context the facades use on this thread: its host's, or the thread's own before any host.</summary>
    public static EngineContext Current => current ?? ForThread();

    /// <summary>The live host that owns this context, or null (none yet, or disposed).</summary>
    public GameHost? Host { get; internal set; }

    /// <summary>
    /// A fresh context for a new host on this thread, made current. It keeps the current context's log sinks and
    /// sound listeners (<see cref="Audio.Played"/>): those belong to the program or the test, attached before any host
    /// and meant to hear every host after it. It clears the button listeners (<see cref="Button.Clicked"/>): a
    /// replay's recorder listens to one run's host, and the next host's presses must not land in its recording.
    /// Everything else (clock, input, screen, scenes, layers, preferences, analytics) starts from the defaults.
    /// </summary>
    internal static EngineContext ForNewHost()
    {
        var before = Current;
        var next = new EngineContext { CuePlayed = before.CuePlayed };
        next.LogSinks.AddRange(before.LogSinks);
        current = next;
        return next;
    }

    // Kept out of line so that Current stays small enough to inline into every facade.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EngineContext ForThread() => current = new EngineContext();

    /// <summary>Makes this context the one the facades use on the calling thread.</summary>
    internal void MakeCurrent() => current = this;
}
