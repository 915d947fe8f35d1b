using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orekeep.Desktop.Runs;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM (a polite kill) and SIGHUP (the terminal went away) ask the program to stop, from the
/// first line of <c>Main</c> on: the run in progress ends after its frame (a --levels series after the frame of the
/// level it is playing), a window closes as through its close button (its size, mode and settings saved in play,
/// or kept as the command line asked when the signal came before it opened), a recording is written, the log is
/// closed, and the program exits with 128 + the signal's number (130, 143, 129), the code a shell gives a process
/// the signal ended, so a script still sees that the run was cut short. Only the first signal is handled: any later
/// one takes the signal's own default action, which ends the process at once with nothing more saved or written
/// (the way out of a stop that hangs). The same signal again within <see cref="Echo"/> of the first is that first stop
/// delivered twice, not a second ask: timeout(1), for one, signals the program and then its whole process group.
/// </summary>
/// <remarks>
/// Signals are the process's, so this is process-wide state: a session's run driver takes <see cref="Token"/>
/// through <see cref="Session.GameSession.Drive"/>, the bot's level runner through its run options, and the window looks at
/// <see cref="Requested"/> before it opens.
/// </remarks>
internal static class StopSignals
{
    /// <summary>How soon the same signal again counts as the first one delivered twice.</summary>
    internal static readonly TimeSpan Echo = TimeSpan.FromMilliseconds(250);

    private static readonly CancellationTokenSource stop = new();
    private static int received;
    private static long firstAt;

    /// <summary>Cancelled once a stop signal has arrived.</summary>
    public static CancellationToken Token => stop.Token;

    /// <summary>True once a stop signal has arrived.</summary>
    public static bool Requested => Volatile.Read(ref received) != 0;

    /// <summary>The exit code the signal asks for (128 + its number), or null when none arrived.</summary>
    public static int? ExitCode => Volatile.Read(ref received) is var n and not 0 ? 128 + n : null;

    /// <summary>The signal's name ("SIGTERM"), or null.</summary>
    public static string? Name => Volatile.Read(ref received) switch
    {
        1 => "SIGHUP",
        2 => "SIGINT",
        15 => "SIGTERM",
        _ => null,
    };

    /// <summary>Starts listening; dispose the result to stop.</summary>
    public static IDisposable Listen()
    {
        return new Registrations(new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => On(c, 1)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => On(c, 2)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => On(c, 15)),
        });
    }

    private static void On(PosixSignalContext context, int number)
    {
        // Stamped before the signal is taken, so an echo handled at the same moment finds the time of the first.
        Interlocked.CompareExchange(ref firstAt, Stopwatch.GetTimestamp(), 0);
        var first = Interlocked.CompareExchange(ref received, number, 0);
        if (first == 0)
        {
            context.Cancel = true;
            stop.Cancel();
            return;
        }
        // A second ask takes the runtime's way out; an echo of the first is already being handled.
        context.Cancel = IsEcho(first, number, Stopwatch.GetElapsedTime(Interlocked.Read(ref firstAt)));
    }

    /// <summary>True when signal <paramref name="again"/>, <paramref name="after"/> the first one, is that first one delivered twice.</summary>
    internal static bool IsEcho(int first, int again, TimeSpan after) => again == first && after < Echo;

    private sealed class Registrations(PosixSignalRegistration[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }
}
