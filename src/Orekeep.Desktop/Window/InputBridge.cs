using System.Numerics;
using Orekeep.Desktop.Runs;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// Feeds the frame's keyboard, mouse and gamepad into the engine's input before each frame, and a click to the
/// button under it. A key or a click that went down and up again between two frames counts as down for the frame.
/// </summary>
internal sealed class InputBridge : IFrameInput
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
    };

    private readonly GameHost host;
    private readonly bool autoplay;
    private readonly InputCollector input;

    /// <param name="host">The host whose canvas a click reaches.</param>
    /// <param name="autoplay">The bot plays the hero: the joystick is its, and the mouse would override its drag every frame.</param>
    /// <param name="input">Where the frame's devices were gathered.</param>
    public InputBridge(GameHost host, bool autoplay, InputCollector input)
    {
        this.host = host;
        this.autoplay = autoplay;
        this.input = input;
    }

    /// <summary>The window's height in pixels (raylib's y runs down, the engine's up).</summary>
    public int ScreenHeight { get; set; } = 1;

    /// <summary>False while a menu is open: the pointer is held up and clicks do not reach the game.</summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>A raylib point in engine screen pixels (bottom-left origin, y up).</summary>
    public Vector2 ToEngine(Vector2 raylib) => new(raylib.X, ScreenHeight - raylib.Y);

    /// <summary>Sets this frame's keys, gamepad and primary pointer (the left mouse button) and clicks the canvas button under a press.</summary>
    public void Feed()
    {
        var frame = input.Frame;
        var devices = input.Devices;
        // Two raylib keys feed Enter: it is down when either is.
        Input.SetKey(Key.Enter, false);
        foreach (var (raylib, engine) in Keys)
            if (devices.IsKeyDown(raylib) || frame.Tapped(raylib)) Input.SetKey(engine, true);
            else if (engine != Key.Enter) Input.SetKey(engine, false);
        Input.SetPad(frame.Pad.Connected, frame.Pad.Stick, frame.PadLastUsed);
        // A click between two frames is down for this frame where it went down.
        var at = ToEngine(frame.MouseHeld ? frame.Mouse : frame.PressedAt);
        if (!autoplay) Input.SetPointer(PointerEnabled && frame.MouseDown, at);
        if (PointerEnabled && frame.MousePressed &&
            host.Scene.Find(Canvas.EntityName) is { } canvas && UiTree.ButtonAt(canvas, ToEngine(frame.PressedAt)) is { } button)
            button.Click();
    }
}
