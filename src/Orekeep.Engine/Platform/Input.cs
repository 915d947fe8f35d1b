using System.Numerics;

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

/// <summary>
/// The input of the current frame, fed by the desktop (or a test, or the autoplay bot) before each frame.
/// Screen positions are pixels from the bottom-left corner, y up. The primary pointer is the left mouse button
/// or the first finger; other fingers are reported but never steer. A gamepad's left stick steers like the
/// on-screen joystick (<see cref="UI.VirtualJoystick"/> reads it).
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> keys = new();
    private static bool pointerDown;
    private static bool pointerWasDown;

    /// <summary>True while the primary pointer is pressed.</summary>
    public static bool PointerDown => pointerDown;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public static bool PointerPressed => pointerDown && !pointerWasDown;

    /// <summary>True in the frame the primary pointer was lifted.</summary>
    public static bool PointerReleased => !pointerDown && pointerWasDown;

    /// <summary>Position of the primary pointer in screen pixels, bottom-left origin.</summary>
    public static Vector3 PointerPosition { get; private set; }

    /// <summary>Number of fingers down besides the primary pointer (never steer).</summary>
    public static int ExtraPointers { get; private set; }

    /// <summary>True while a gamepad is connected.</summary>
    public static bool PadConnected { get; private set; }

    /// <summary>The gamepad's left stick, each axis −1 to 1 (x right, y up, as the joystick's axes); zero without a pad.</summary>
    public static Vector2 PadStick { get; private set; }

    /// <summary>Sets the gamepad for the coming frame: whether one is connected and where its left stick points.</summary>
    public static void SetPad(bool connected, Vector2 stick)
    {
        PadConnected = connected;
        PadStick = connected ? stick : Vector2.Zero;
    }

    /// <summary>Sets the primary pointer for the coming frame.</summary>
    public static void SetPointer(bool down, Vector2 screenPosition, int extraPointers = 0)
    {
        pointerDown = down;
        PointerPosition = new Vector3(screenPosition, 0);
        ExtraPointers = extraPointers;
    }

    /// <summary>Sets a key's state for the coming frame.</summary>
    public static void SetKey(Key key, bool down)
    {
        if (down) keys.Add(key);
        else keys.Remove(key);
    }

    public static bool IsKeyDown(Key key) => keys.Contains(key);

    /// <summary>Called by the host after each frame: this frame's pointer state becomes the previous one.</summary>
    internal static void EndFrame() => pointerWasDown = pointerDown;

    internal static void Reset()
    {
        keys.Clear();
        pointerDown = false;
        pointerWasDown = false;
        PointerPosition = Vector3.Zero;
        ExtraPointers = 0;
        PadConnected = false;
        PadStick = Vector2.Zero;
    }
}
