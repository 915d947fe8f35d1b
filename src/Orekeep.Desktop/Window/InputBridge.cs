using System.Numerics;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>Feeds raylib's keyboard and mouse into the engine's input before each frame, and a click to the button under it.</summary>
internal sealed class InputBridge : IFrameInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
    };

    private readonly GameHost host;
    private readonly bool autoplay;

    /// <param name="host">The host whose canvas a click reaches.</param>
    /// <param name="autoplay">The bot plays the hero: the joystick is its, and the mouse would override its drag every frame.</param>
    public InputBridge(GameHost host, bool autoplay)
    {
        this.host = host;
        this.autoplay = autoplay;
    }

    /// <summary>The window's height in pixels (raylib's y runs down, the engine's up).</summary>
    public int ScreenHeight { get; set; } = 1;

    /// <summary>False while the pause menu is open: the pointer is held up and clicks do not reach the game.</summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>The mouse in engine screen pixels (bottom-left origin, y up).</summary>
    public Vector2 Pointer
    {
        get
        {
            var m = Raylib.GetMousePosition();
            return new Vector2(m.X, ScreenHeight - m.Y);
        }
    }

    /// <summary>Sets this frame's keys and primary pointer (the left mouse button) and clicks the canvas button under a press.</summary>
    public void Feed()
    {
        foreach (var (raylib, engine) in Keys) Input.SetKey(engine, Raylib.IsKeyDown(raylib));
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) Input.SetKey(Key.Enter, true);
        if (!autoplay) Input.SetPointer(PointerEnabled && Raylib.IsMouseButtonDown(MouseButton.Left), Pointer);
        if (PointerEnabled && Raylib.IsMouseButtonPressed(MouseButton.Left) &&
            host.Scene.Find(Canvas.EntityName) is { } canvas && UiTree.ButtonAt(canvas, Pointer) is { } button)
            button.Click();
    }
}
