/*
 * Asks Windows where a window sits and gives back three rectangles in screen coordinates: its
 * client area, its whole frame and its monitor's work area. Placement is the way in and makes the
 * imported calls in turn, with the private structs carrying their results. If one of them fails,
 * the answer is null, not a partly filled result.
 */
using System.Runtime.InteropServices;
using Orekeep.Desktop.Window;

namespace Orekeep.Desktop.Native;

/// <summary>The Windows calls that tell a window's frame and the work area of its monitor (the screen less the taskbar).</summary>
internal static partial class User32
{
    private const string Library = "user32.dll";
    private const uint MonitorDefaultToNearest = 2;

    /// <summary>
    /// Windows fills the fields by position, so their order and int size must stay as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X, Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor, Work;
        public uint Flags;
    }

    [LibraryImport(Library, EntryPoint = "GetWindowRect")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetWindowRect(IntPtr window, out Rect rect);

    [LibraryImport(Library, EntryPoint = "GetClientRect")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(IntPtr window, out Rect rect);

    [LibraryImport(Library, EntryPoint = "ClientToScreen")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ClientToScreen(IntPtr window, ref Point point);

    [LibraryImport(Library, EntryPoint = "MonitorFromWindow")]
    private static partial IntPtr MonitorFromWindow(IntPtr window, uint flags);

    [LibraryImport(Library, EntryPoint = "GetMonitorInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetMonitorInfo(IntPtr monitor, ref MonitorInfo info);

    /// <summary>The window's client area and whole frame on the screen, and its monitor's work area; null when Windows does not say.</summary>
    public static (PixelRect Client, PixelRect Frame, PixelRect Work)? Placement(IntPtr window)
    {
        if (window == IntPtr.Zero || !GetWindowRect(window, out var frame) || !GetClientRect(window, out var client)) return null;
        // (0, 0) is the client area's own top left corner; ClientToScreen replaces it with that
        // corner's place on the screen.
        var origin = new Point();
        if (!ClientToScreen(window, ref origin)) return null;
        // GetMonitorInfo needs Size set beforehand to the struct's byte count: 4 + 16 + 16 + 4 =
        // 40.
        var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
        var monitor = MonitorFromWindow(window, MonitorDefaultToNearest);
        if (monitor == IntPtr.Zero || !GetMonitorInfo(monitor, ref info)) return null;
        // GetClientRect reports left and top as 0, so its right and bottom are width and height:
        // origin (100, 130) with a 1280 by 720 client gives (100, 130, 1380, 850).
        return (new PixelRect(origin.X, origin.Y, origin.X + client.Right, origin.Y + client.Bottom),
            new PixelRect(frame.Left, frame.Top, frame.Right, frame.Bottom),
            new PixelRect(info.Work.Left, info.Work.Top, info.Work.Right, info.Work.Bottom));
    }
}
