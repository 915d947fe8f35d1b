namespace Orekeep.Desktop.Window;

/// <summary>
/// Where a window goes so that the player sees all of it, its frame included: Windows places the client area where
/// it is asked to and lets the title bar leave the screen (a window as large as the screen, centred, has its title
/// bar above the top and its bottom under the taskbar), so a window that does not fit the monitor's work area is made
/// smaller, and one that is not on it is moved onto it, centred.
/// </summary>
internal static class WindowFit
{
    /// <summary>
    /// The client area to move the window to, or null when its frame already lies within the work area. A window
    /// never gets smaller than <paramref name="minWidth"/>×<paramref name="minHeight"/>, even on a smaller screen.
    /// </summary>
    public static PixelRect? Fit(PixelRect client, PixelRect frame, PixelRect work, int minWidth, int minHeight)
    {
        if (work.Width <= 0 || work.Height <= 0 || work.Contains(frame)) return null;
        int left = client.Left - frame.Left, top = client.Top - frame.Top;
        int across = frame.Width - client.Width, down = frame.Height - client.Height;
        var width = Math.Max(minWidth, Math.Min(client.Width, work.Width - across));
        var height = Math.Max(minHeight, Math.Min(client.Height, work.Height - down));
        // Centred; a frame larger than the work area keeps its title bar on the screen.
        var x = work.Left + Math.Max(0, (work.Width - width - across) / 2) + left;
        var y = work.Top + Math.Max(0, (work.Height - height - down) / 2) + top;
        return new PixelRect(x, y, x + width, y + height);
    }
}
