using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// Gathers the devices at every poll, so a key press or a click that starts and ends between two frames still
/// counts, each press once: raylib queues key presses, but keeps only the state of a mouse or gamepad button at its last poll,
/// so the window polls often while it waits for the next frame and this counts the changes between polls. A
/// press and its release that reach raylib within one poll leave no trace for the mouse (see docs/architecture.md).
/// It also tells which device the player used last, for the hints.
/// </summary>
internal sealed class InputCollector
{
    /// <summary>Keys held down that repeat a menu step.</summary>
    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D,
    };

    private static readonly (PadButtons Button, Presses Press)[] PadPresses =
    {
        (PadButtons.A, Presses.Select), (PadButtons.B, Presses.Back), (PadButtons.Start, Presses.Escape),
        (PadButtons.Shoulder, Presses.Tab), (PadButtons.Up, Presses.Up), (PadButtons.Down, Presses.Down),
        (PadButtons.Left, Presses.Left), (PadButtons.Right, Presses.Right),
    };

    /// <summary>Pixels the mouse moves between two polls to count as used.</summary>
    private const float MouseMove = 3;

    private readonly IDevices devices;
    private readonly IPadSource pad;
    private readonly StickSteps stickSteps = new();
    private FrameInput gathering = new();
    private FrameInput frame = new();

    public InputCollector(IDevices devices, IPadSource pad)
    {
        this.devices = devices;
        this.pad = pad;
    }

    /// <summary>What the last frame gathered (valid until the next <see cref="TakeFrame"/>).</summary>
    public FrameInput Frame => frame;

    /// <summary>The keyboard and mouse as the last poll left them.</summary>
    public IDevices Devices => devices;

    /// <summary>Some poll since the window opened saw the window manager ask it to close; it stays asked.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Gathers what the devices did since the poll before; call it after every poll.</summary>
    public void Collect()
    {
        if (devices.CloseAsked) CloseRequested = true;
        var g = gathering;
        for (var key = devices.NextPressedKey(); key != KeyboardKey.Null; key = devices.NextPressedKey())
        {
            g.Tap(key);
            g.Press(PressOf(key));
            g.PadLastUsed = false;
        }
        foreach (var key in Repeating)
            if (devices.IsKeyRepeated(key)) g.Press(PressOf(key));

        var down = devices.MouseDown;
        var at = devices.Mouse;
        if (down && !g.MouseHeld)
        {
            g.MousePressed = true;
            g.PressedAt = at;
        }
        if (!down && g.MouseHeld) g.MouseReleased = true;
        // A click or a move of the mouse makes it the device in use; a jitter of a pixel does not.
        if ((down && !g.MouseHeld) || Vector2.DistanceSquared(at, g.Mouse) > MouseMove * MouseMove) g.PadLastUsed = false;
        g.MouseHeld = down;
        g.Mouse = at;

        var state = pad.Read();
        if (!state.Connected) state = default;
        var went = state.Down & ~g.Pad.Down;
        foreach (var (button, press) in PadPresses)
            if ((went & button) != 0) g.Press(press);
        // A button going down, or the stick pushed out of its middle: a stick held over (or drifting) is not news.
        const float used = StickSteps.Rest * StickSteps.Rest;
        if (went != PadButtons.None || (state.Stick.LengthSquared() >= used && g.Pad.Stick.LengthSquared() < used)) g.PadLastUsed = true;
        else if (!state.Connected) g.PadLastUsed = false;
        g.Pad = state;
    }

    /// <summary>Ends the gathering for a frame of <paramref name="seconds"/>: the stick's menu steps join it, and the next frame's gathering begins.</summary>
    public FrameInput TakeFrame(float seconds)
    {
        var g = gathering;
        g.Press(stickSteps.Step(g.Pad.Stick, seconds));
        (frame, gathering) = (g, frame);
        gathering.Restart(frame);
        return frame;
    }

    private static Presses PressOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Presses.Escape,
        KeyboardKey.Tab => Presses.Tab,
        KeyboardKey.F11 => Presses.F11,
        KeyboardKey.Up or KeyboardKey.W => Presses.Up,
        KeyboardKey.Down or KeyboardKey.S => Presses.Down,
        KeyboardKey.Left or KeyboardKey.A => Presses.Left,
        KeyboardKey.Right or KeyboardKey.D => Presses.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => Presses.Select,
        _ => Presses.None,
    };
}
