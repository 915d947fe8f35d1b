/*
 * Holds the size and scale that the static Screen reads and writes through EngineContext.Current.
 */
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>The screen of one <see cref="EngineContext"/>.</summary>
internal sealed class ScreenState
{
    public int Width = 1280;
    public int Height = 720;
    public float UiScale = 1f;

    public void Reset()
    {
        // Repeats the field initialisers; change both together, or a reset screen differs from a
        // new one.
        Width = 1280;
        Height = 720;
        UiScale = 1f;
    }
}
