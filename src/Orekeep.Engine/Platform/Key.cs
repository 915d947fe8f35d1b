namespace Orekeep.Engine.Platform;

/// <summary>Keys the game reads. The desktop maps its keyboard onto these.</summary>
public enum Key
{
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Escape,
    Space,
    Enter,
}
