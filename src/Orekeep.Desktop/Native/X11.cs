using System.Runtime.InteropServices;

namespace Orekeep.Desktop.Native;

/// <summary>
/// What the X desktop tells of itself that raylib does not: the work area (the screen less the panels, from the
/// window manager's _NET_WORKAREA) and the frame the window manager puts round a window (_NET_FRAME_EXTENTS). Its
/// own connection; an X error in these calls (a window gone) is caught and counts as nothing known, rather than
/// ending the program as Xlib's default handler would.
/// </summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";
    private const nuint AnyPropertyType = 0;

    private static IntPtr display;
    private static bool failed;

    [LibraryImport(Library, EntryPoint = "XOpenDisplay")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library, EntryPoint = "XDefaultRootWindow")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library, EntryPoint = "XGetWindowProperty")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(Library, EntryPoint = "XFree")]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Library, EntryPoint = "XSync")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Library, EntryPoint = "XSetErrorHandler")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr error)
    {
        failed = true;
        return 0;
    }

    /// <summary>The work area of the current desktop (x, y, width, height), or null without a window manager that says.</summary>
    public static (int X, int Y, int Width, int Height)? WorkArea()
    {
        var values = Cardinals(Root(), "_NET_WORKAREA");
        if (values is not { Length: >= 4 }) return null;
        var desktop = Cardinals(Root(), "_NET_CURRENT_DESKTOP") is [var d, ..] && (d + 1) * 4 <= values.Length ? (int)d : 0;
        return ((int)values[4 * desktop], (int)values[4 * desktop + 1], (int)values[4 * desktop + 2], (int)values[4 * desktop + 3]);
    }

    /// <summary>True when a window manager runs (it names itself on the root window).</summary>
    public static bool WindowManagerRuns() => Cardinals(Root(), "_NET_SUPPORTING_WM_CHECK") is { Length: > 0 };

    /// <summary>
    /// The frame round this process's window (left, right, top, bottom), or null until its window manager has framed
    /// it and said so.
    /// </summary>
    public static (int Left, int Right, int Top, int Bottom)? OwnFrame() =>
        OwnWindow() is { } w && Cardinals(w, "_NET_FRAME_EXTENTS") is [var l, var r, var t, var b, ..] ? ((int)l, (int)r, (int)t, (int)b) : null;

    /// <summary>True once the window manager says this process's window is maximised (both ways).</summary>
    public static bool OwnWindowMaximised()
    {
        if (OwnWindow() is not { } w || Cardinals(w, "_NET_WM_STATE") is not { } states) return false;
        var vertical = (long)XInternAtom(display, "_NET_WM_STATE_MAXIMIZED_VERT", 1);
        var horizontal = (long)XInternAtom(display, "_NET_WM_STATE_MAXIMIZED_HORZ", 1);
        return vertical != 0 && states.Contains(vertical) && states.Contains(horizontal);
    }

    /// <summary>This process's window, found among those the window manager lists by the process id on it (raylib hands out no X window).</summary>
    private static nuint? OwnWindow()
    {
        var pid = Environment.ProcessId;
        foreach (var window in Cardinals(Root(), "_NET_CLIENT_LIST") ?? [])
            if (Cardinals((nuint)window, "_NET_WM_PID") is [var owner, ..] && owner == pid) return (nuint)window;
        return null;
    }

    private static nuint Root() => Open() ? XDefaultRootWindow(display) : 0;

    private static bool Open()
    {
        if (display != IntPtr.Zero) return true;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return display != IntPtr.Zero;
    }

    /// <summary>A property of 32-bit items (X hands them over as C longs), or null when it is not there.</summary>
    private static long[]? Cardinals(nuint window, string name)
    {
        if (window == 0 || !Open()) return null;
        var atom = XInternAtom(display, name, 1);
        if (atom == 0) return null;
        failed = false;
        var before = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
        try
        {
            var status = XGetWindowProperty(display, window, atom, 0, 1024, 0, AnyPropertyType, out _, out var format, out var items, out _, out var data);
            XSync(display, 0);
            if (status != 0 || failed || data == IntPtr.Zero) return null;
            try
            {
                if (format != 32 || items == 0) return null;
                var values = new long[(int)items];
                for (var i = 0; i < values.Length; i++) values[i] = ((nint*)data)[i];
                return values;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XSetErrorHandler(before);
        }
    }
}
