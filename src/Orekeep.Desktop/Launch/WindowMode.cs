namespace Orekeep.Desktop.Launch;

/// <summary>How the window opens: as last time, in a window, or full screen.</summary>
public enum WindowMode
{
    Remembered,
    Windowed,
    Fullscreen,
}
