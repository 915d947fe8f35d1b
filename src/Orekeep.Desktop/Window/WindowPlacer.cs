using System.Diagnostics;
using Orekeep.Desktop.Native;
using Orekeep.Engine.Platform;
using Raylib_cs;
using static Orekeep.Desktop.Window.WindowPlacement;

namespace Orekeep.Desktop.Window;

/// <summary>Puts the window just opened where <see cref="WindowPlacement"/> says, from what raylib and the desktop tell.</summary>
internal static class WindowPlacer
{
    /// <summary>How long the window manager gets to say what frame it put round the new window.</summary>
    private static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(600);

    /// <summary>A title bar of a window manager that does not say how tall it is.</summary>
    private static readonly Frame Unsaid = new(0, 32, 0, 0);

    /// <summary>How long a window manager gets to maximise the window before the game goes on at whatever size it has.</summary>
    private static readonly TimeSpan MaximiseWait = TimeSpan.FromMilliseconds(800);

    /// <summary>
    /// Places the window (asked for at <paramref name="width"/> × <paramref name="height"/>); returns a line for the
    /// log and whether it was maximised. A maximised window is waited for until it has its new size, so that the game
    /// starts at the size it will be drawn at.
    /// </summary>
    public static (string Line, bool Maximised) Place(int width, int height, (int X, int Y)? saved)
    {
        var asked = Stopwatch.StartNew();
        var (areas, frame) = Desktop();
        var waited = asked.ElapsedMilliseconds;
        if (WindowPlacement.Place(width, height, saved, areas, Raylib.GetCurrentMonitor(), frame) is not { } p)
            return ("orekeep: no screen to place the window on", false);
        Raylib.SetWindowPosition(p.X, p.Y);
        var maximised = p.Maximised && Maximise();
        if (!p.Maximised && (p.Width != width || p.Height != height)) Raylib.SetWindowSize(p.Width, p.Height);
        var on = string.Join(", ", areas.Select(a => $"{a.Width}x{a.Height} at {a.X},{a.Y}"));
        var placed = p.Maximised
            ? $"maximised{(maximised ? $" at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" : ", which nothing did (no window manager)")}"
            : $"{p.Width}x{p.Height} at {p.X},{p.Y}";
        return ($"orekeep: window {placed} (frame {frame.Left},{frame.Top},{frame.Right},{frame.Bottom}, known after {waited} ms; work areas {on})", maximised);
    }

    /// <summary>
    /// Asks for the window maximised and waits until the window manager has done it and the size has settled (a
    /// few polls alike); false when no window manager runs to do it.
    /// </summary>
    private static bool Maximise()
    {
        Raylib.MaximizeWindow();
        if (HostSystem.Kind == OsKind.Linux && !X11.WindowManagerRuns()) return false;
        var waited = Stopwatch.StartNew();
        var last = (-1, -1);
        var steady = 0;
        while (waited.Elapsed < MaximiseWait)
        {
            Raylib.PollInputEvents();
            var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var done = HostSystem.Kind != OsKind.Linux || X11.OwnWindowMaximised();
            steady = done && size == last ? steady + 1 : 0;
            if (steady >= 4) break;
            last = size;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// The screens' work areas and the frame round the window, as each system tells them: the X desktop's window
    /// manager on Linux; on Windows the window's own frame and its monitor's work area; elsewhere the screens whole
    /// and a title bar of the usual height.
    /// </summary>
    private static unsafe (List<Area> Areas, Frame Frame) Desktop()
    {
        switch (HostSystem.Kind)
        {
            case OsKind.Linux:
                return (Areas(X11.WorkArea()), FrameOf());
            case OsKind.Windows when User32.Placement((IntPtr)Raylib.GetWindowHandle()) is var (client, frame, work):
                var areas = Areas(null);
                // The work area replaces its monitor's whole screen.
                var at = areas.FindIndex(a => a.X <= work.Left && a.Y <= work.Top && work.Right <= a.X + a.Width && work.Bottom <= a.Y + a.Height);
                if (at >= 0) areas[at] = new Area(work.Left, work.Top, work.Width, work.Height);
                return (areas, new Frame(client.Left - frame.Left, client.Top - frame.Top, frame.Right - client.Right, frame.Bottom - client.Bottom));
            default:
                return (Areas(null), Unsaid);
        }
    }

    /// <summary>Each screen's work area: the screen, less what the desktop's work area (when it is known) leaves out of it.</summary>
    private static List<Area> Areas((int X, int Y, int Width, int Height)? work)
    {
        var areas = new List<Area>();
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            var screen = new Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (screen.Width <= 0 || screen.Height <= 0) continue;
            areas.Add(work is { } w && Overlap(screen, new Area(w.X, w.Y, w.Width, w.Height)) is { } inside ? inside : screen);
        }
        return areas;
    }

    private static Area? Overlap(Area a, Area b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        int right = Math.Min(a.X + a.Width, b.X + b.Width), bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return right > x && bottom > y ? new Area(x, y, right - x, bottom - y) : null;
    }

    /// <summary>The frame round the window: none without a window manager; else what it says once it has framed the window.</summary>
    private static Frame FrameOf()
    {
        if (!X11.WindowManagerRuns()) return default;
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (X11.OwnFrame() is { } f) return new Frame(f.Left, f.Top, f.Right, f.Bottom);
            if (waited.Elapsed > FrameWait) return Unsaid;
            Thread.Sleep(10);
        }
    }
}
