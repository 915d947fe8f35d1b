using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>The window's drawable size in pixels; 1280×720 headless unless set. The current <see cref="EngineContext"/>'s.</summary>
public static class Screen
{
    public static int Width
    {
        get => EngineContext.Current.Screen.Width;
        set => EngineContext.Current.Screen.Width = value;
    }

    public static int Height
    {
        get => EngineContext.Current.Screen.Height;
        set => EngineContext.Current.Screen.Height = value;
    }

    /// <summary>Canvas units per pixel divisor: the canvas spans the screen in pixels / UI scale.</summary>
    public static float UiScale
    {
        get => EngineContext.Current.Screen.UiScale;
        set => EngineContext.Current.Screen.UiScale = value;
    }

    /// <summary>Back to the headless 1280×720 at scale 1.</summary>
    internal static void Reset() => EngineContext.Current.Screen.Reset();
}
