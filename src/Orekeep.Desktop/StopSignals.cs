using System.Runtime.InteropServices;

namespace Orekeep.Desktop;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM (a polite kill) and SIGHUP (the terminal went away) ask the program to stop, from the
/// first line of <c>Main</c> on: the run in progress ends after its frame, the window closes as through its close
/// button (settings saved when they were loaded), a recording is written, the log is closed, and the program exits
/// with 128 + the signal's number (130, 143, 129), the code a shell gives a process the signal ended, so a script
/// still sees that the run was cut short. A second signal while the first is being handled is left to the runtime,
/// which ends the program at once.
/// </summary>
/// <remarks>Signals are the process's, so this is process-wide state; runs take its token through <see cref="GameSession.Drive"/>.</remarks>
internal static class StopSignals
{
    private static readonly CancellationTokenSource stop = new();
    private static int received;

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
        // The first one is ours to handle; a second one takes the runtime's way out.
        if (Interlocked.CompareExchange(ref received, number, 0) != 0) return;
        context.Cancel = true;
        stop.Cancel();
    }

    private sealed class Registrations(PosixSignalRegistration[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }
}
