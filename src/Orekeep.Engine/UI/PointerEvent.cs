namespace Orekeep.Engine.UI;

/// <summary>A pointer event handed to a control: the pointer's screen position in pixels.</summary>
public sealed class PointerEvent
{
    public PointerEvent(System.Numerics.Vector2 position) => Position = position;

    public System.Numerics.Vector2 Position { get; }
}
