using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Platform;

/// <summary>
/// The input of the current frame, fed by the desktop (or a test, or the autoplay bot) before each frame.
/// Screen positions are pixels from the bottom-left corner, y up. The primary pointer is the left mouse button
/// or the first finger; other fingers are reported but never steer. A gamepad's left stick steers like the
/// on-screen joystick (<see cref="UI.VirtualJoystick"/> reads it). The state is the current
/// <see cref="EngineContext"/>'s.
/// </summary>
public static class Input
{
    private static InputState State => EngineContext.Current.Input;

    /// <summary>True while the primary pointer is pressed.</summary>
    public static bool PointerDown => State.PointerDown;

    /// <summary>True in the frame the primary pointer was lifted.</summary>
    internal static bool PointerReleased => !State.PointerDown && State.PointerWasDown;

    /// <summary>Position of the primary pointer in screen pixels, bottom-left origin.</summary>
    public static Vector3 PointerPosition => State.PointerPosition;

    /// <summary>Number of fingers down besides the primary pointer (never steer).</summary>
    public static int ExtraPointers => State.ExtraPointers;

    /// <summary>True while a gamepad is connected.</summary>
    public static bool PadConnected => State.PadConnected;

    /// <summary>The gamepad's left stick, each axis −1 to 1 (x right, y up, as the joystick's axes); zero without a pad.</summary>
    public static Vector2 PadStick => State.PadStick;

    /// <summary>
    /// True while a connected gamepad is the device the player used last (a button or the stick, since the last key,
    /// click or mouse move): hints name its buttons rather than the keyboard's.
    /// </summary>
    public static bool PadLastUsed => State.PadLastUsed;

    /// <summary>
    /// Sets the gamepad for the coming frame: whether one is connected, where its left stick points, and whether it
    /// is the device used last.
    /// </summary>
    public static void SetPad(bool connected, Vector2 stick, bool lastUsed = false)
    {
        var s = State;
        s.PadConnected = connected;
        s.PadStick = connected ? stick : Vector2.Zero;
        s.PadLastUsed = connected && lastUsed;
    }

    /// <summary>Sets the primary pointer for the coming frame.</summary>
    public static void SetPointer(bool down, Vector2 screenPosition, int extraPointers = 0)
    {
        var s = State;
        s.PointerDown = down;
        s.PointerPosition = new Vector3(screenPosition, 0);
        s.ExtraPointers = extraPointers;
    }

    /// <summary>Sets a key's state for the coming frame.</summary>
    public static void SetKey(Key key, bool down)
    {
        if (down) State.Keys.Add(key);
        else State.Keys.Remove(key);
    }

    public static bool IsKeyDown(Key key) => State.Keys.Contains(key);
}
