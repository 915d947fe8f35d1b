namespace Orekeep.Desktop.Window;

/// <summary>
/// Where the window opens on the desktop, worked out from what is known once it exists: the size asked for, the
/// place it had last time, each screen's work area (the screen less the desktop's panels) and the window manager's
/// frame round the window (its title bar and borders). Positions are the window's inside (its client area), as
/// raylib gives and takes them.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Pixels of a title bar that must lie on a screen for the window to be grabbed and dragged there.</summary>
    public const int Grip = 100;

    /// <summary>
    /// The place: a saved position whose title bar is still on a screen's work area keeps it there; otherwise the
    /// window is centred, frame and all, on the work area of <paramref name="current"/> (the screen it opened on).
    /// A size that fills the work area with its frame (the size of a window maximised last time, or of the whole
    /// screen) opens maximised; one larger in one direction only is cut to fit there and put against the area's
    /// edge, so that its title bar stays on the screen. Null when no screen is known: the window stays where it is.
    /// </summary>
    /// <param name="width">The width of the window's inside asked for.</param>
    /// <param name="height">The height of the window's inside asked for.</param>
    /// <param name="saved">The window's inside at its last close, or null.</param>
    /// <param name="areas">The screens' work areas.</param>
    /// <param name="current">The index in <paramref name="areas"/> of the screen the window opened on.</param>
    /// <param name="frame">The window manager's frame round the window (none without one).</param>
    public static Placement? Place(int width, int height, (int X, int Y)? saved, IReadOnlyList<Area> areas, int current, Frame frame)
    {
        ArgumentNullException.ThrowIfNull(areas);
        if (areas.Count == 0) return null;
        var keep = saved is { } s ? areas.Where(a => TitleBarOn(s.X, s.Y, width, frame, a)).Select(a => (Area?)a).FirstOrDefault() : null;
        var area = keep ?? areas[Math.Clamp(current, 0, areas.Count - 1)];
        int room = area.Width - frame.Width, headroom = area.Height - frame.Height;
        bool wide = width >= room, tall = height >= headroom;
        if (wide && tall) return new Placement(area.X + frame.Left, area.Y + frame.Top, room, headroom, true);
        int w = Math.Min(width, room), h = Math.Min(height, headroom);
        int left = area.X + frame.Left, top = area.Y + frame.Top;
        if (keep != null) return new Placement(wide ? left : saved!.Value.X, tall ? top : saved!.Value.Y, w, h, false);
        return new Placement(left + (room - w) / 2, top + (headroom - h) / 2, w, h, false);
    }

    /// <summary>
    /// True when the title bar of a window whose inside is at (<paramref name="x"/>, <paramref name="y"/>) lies on
    /// the work area: its top within it, and at least <see cref="Grip"/> pixels of its width (all of a narrower one).
    /// </summary>
    public static bool TitleBarOn(int x, int y, int width, Frame frame, Area area)
    {
        int top = y - frame.Top, left = x - frame.Left, right = x + width + frame.Right;
        if (top < area.Y || top >= area.Y + area.Height) return false;
        var across = Math.Min(right, area.X + area.Width) - Math.Max(left, area.X);
        return across >= Math.Min(Grip, right - left);
    }

    /// <summary>A rectangle of the desktop in pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>What the window manager draws round the window's inside, in pixels.</summary>
    public readonly record struct Frame(int Left, int Top, int Right, int Bottom)
    {
        public int Width => Left + Right;

        public int Height => Top + Bottom;
    }

    /// <summary>Where the window's inside goes and how large it is, or that it opens maximised.</summary>
    public readonly record struct Placement(int X, int Y, int Width, int Height, bool Maximised);
}
