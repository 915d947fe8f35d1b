using System.Runtime.InteropServices;

namespace Orekeep.Desktop.Window;

/// <summary>
/// Asks, before raylib does, whether there is a display to open the window on. raylib reaches the screen through
/// X11 and goes on after GLFW fails to connect, so a DISPLAY that names no running X server (a stale ssh or tmux
/// session) would end in a crash instead of an error. A session with only WAYLAND_DISPLAY is left to raylib.
/// </summary>
internal static partial class DisplayCheck
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    // The probe's connection stays open for the rest of the run: a server whose last client leaves resets itself
    // (Xvfb does), and a window that connects during the reset fails as if there were no server at all.
    private static IntPtr kept;

    /// <summary>One line for the player when there is plainly no display for a window, else null.</summary>
    public static string? Problem() => OperatingSystem.IsLinux()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), XServerAnswers)
        : null;

    /// <summary>
    /// The verdict for these variables; <paramref name="answers"/> tells whether an X server answers on a display
    /// name (null when that cannot be asked, and then the window simply tries).
    /// </summary>
    public static string? Problem(string? display, string? wayland, Func<string, bool?> answers)
    {
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland) ? Line("DISPLAY and WAYLAND_DISPLAY are unset") : null;
        return answers(display) == false ? Line($"DISPLAY={display} names no X server that answers") : null;
    }

    /// <summary>Whether an X server accepts a connection on <paramref name="display"/>; null without libX11.</summary>
    public static bool? XServerAnswers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            if (kept == IntPtr.Zero) kept = connection;
            else XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string Line(string why) => $"orekeep: no display ({why}); use --headless --frames N to run without a window";
}
