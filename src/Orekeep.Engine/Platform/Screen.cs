namespace Orekeep.Engine.Platform;

/// <summary>The window's drawable size in pixels; 1280×720 headless unless set.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    /// <summary>Canvas units per pixel divisor: the canvas spans the screen in pixels / UI scale.</summary>
    public static float UiScale { get; set; } = 1f;

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        UiScale = 1f;
    }
}
