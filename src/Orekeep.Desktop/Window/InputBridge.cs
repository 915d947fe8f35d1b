using System.Numerics;
using Orekeep.Engine.Platform;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>Feeds raylib's keyboard and mouse into the engine's input before each frame.</summary>
internal static class InputBridge
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
    };

    /// <summary>The mouse in engine screen pixels (bottom-left origin, y up).</summary>
    public static Vector2 Pointer(int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        return new Vector2(m.X, screenHeight - m.Y);
    }

    /// <summary>Sets this frame's keys and primary pointer (the left mouse button; held up when <paramref name="pointer"/> is false).</summary>
    public static void Feed(int screenHeight, bool pointer = true)
    {
        foreach (var (raylib, engine) in Keys) Input.SetKey(engine, Raylib.IsKeyDown(raylib));
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) Input.SetKey(Key.Enter, true);
        // While the bot plays, the joystick is its: the mouse would override its drag every frame.
        if (!Orekeep.Game.Autoplay.AutoplayBot.Driving) Input.SetPointer(pointer && Raylib.IsMouseButtonDown(MouseButton.Left), Pointer(screenHeight));
    }
}
