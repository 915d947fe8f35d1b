using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>The keyboard and mouse as one poll leaves them: raylib in the window, a script in tests.</summary>
internal interface IDevices
{
    /// <summary>The next key in the queue of keys pressed since the poll before, or <see cref="KeyboardKey.Null"/>.</summary>
    KeyboardKey NextPressedKey();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The key is held and the system repeated it at this poll.</summary>
    bool IsKeyRepeated(KeyboardKey key);

    /// <summary>The mouse in raylib pixels (top-left origin, y down).</summary>
    Vector2 Mouse { get; }

    bool MouseDown { get; }
}

/// <summary>raylib's keyboard and mouse as its last poll left them.</summary>
internal sealed class RaylibDevices : IDevices
{
    public KeyboardKey NextPressedKey() => (KeyboardKey)Raylib.GetKeyPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public Vector2 Mouse => Raylib.GetMousePosition();

    public bool MouseDown => Raylib.IsMouseButtonDown(MouseButton.Left);
}

/// <summary>What the devices did between two frames, gathered over every poll in between.</summary>
internal sealed class FrameInput
{
    private readonly List<KeyboardKey> tapped = new();

    /// <summary>Window commands and menu navigation pressed since the frame before.</summary>
    public Presses Presses { get; internal set; }

    /// <summary>The mouse at the last poll, raylib pixels.</summary>
    public Vector2 Mouse { get; internal set; }

    /// <summary>The left button was held at the last poll.</summary>
    public bool MouseHeld { get; internal set; }

    /// <summary>The left button went down since the frame before (however briefly).</summary>
    public bool MousePressed { get; internal set; }

    /// <summary>The left button came up since the frame before.</summary>
    public bool MouseReleased { get; internal set; }

    /// <summary>Where the mouse was when the button went down.</summary>
    public Vector2 PressedAt { get; internal set; }

    /// <summary>The gamepad at the last poll.</summary>
    public PadState Pad { get; internal set; }

    /// <summary>The button counts as down this frame: held, or pressed and let go again between two frames.</summary>
    public bool MouseDown => MouseHeld || MousePressed;

    /// <summary>The key went down since the frame before (however briefly).</summary>
    public bool Tapped(KeyboardKey key) => tapped.Contains(key);

    internal void Tap(KeyboardKey key) => tapped.Add(key);

    /// <summary>Starts a frame's gathering from the states the last poll left.</summary>
    internal void Restart(FrameInput last)
    {
        tapped.Clear();
        Presses = Presses.None;
        MousePressed = MouseReleased = false;
        Mouse = last.Mouse;
        MouseHeld = last.MouseHeld;
        PressedAt = last.PressedAt;
        Pad = last.Pad;
    }
}

/// <summary>
/// Gathers the devices at every poll, so a key press or a click that starts and ends between two frames still
/// counts once: raylib queues key presses, but keeps only the state of a mouse or gamepad button at its last poll,
/// so the window polls often while it waits for the next frame and this counts the changes between polls. A
/// press and its release that reach raylib within one poll leave no trace for the mouse (see docs/architecture.md).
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

    /// <summary>Gathers what the devices did since the poll before; call it after every poll.</summary>
    public void Collect()
    {
        var g = gathering;
        for (var key = devices.NextPressedKey(); key != KeyboardKey.Null; key = devices.NextPressedKey())
        {
            g.Tap(key);
            g.Presses |= PressOf(key);
        }
        foreach (var key in Repeating)
            if (devices.IsKeyRepeated(key)) g.Presses |= PressOf(key);

        var down = devices.MouseDown;
        var at = devices.Mouse;
        if (down && !g.MouseHeld)
        {
            g.MousePressed = true;
            g.PressedAt = at;
        }
        if (!down && g.MouseHeld) g.MouseReleased = true;
        g.MouseHeld = down;
        g.Mouse = at;

        var state = pad.Read();
        if (!state.Connected) state = default;
        var went = state.Down & ~g.Pad.Down;
        foreach (var (button, press) in PadPresses)
            if ((went & button) != 0) g.Presses |= press;
        g.Pad = state;
    }

    /// <summary>Ends the gathering for a frame of <paramref name="seconds"/>: the stick's menu steps join it, and the next frame's gathering begins.</summary>
    public FrameInput TakeFrame(float seconds)
    {
        var g = gathering;
        g.Presses |= stickSteps.Step(g.Pad.Stick, seconds);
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

/// <summary>
/// The stick as menu steps: pushing it past half way is one step that way; held there, it repeats after a pause,
/// as a held key does, and swung round to another way it steps that way at once. It rests again only near the
/// middle, so a stick wobbling about half way does not step twice.
/// </summary>
internal sealed class StickSteps
{
    public const float Push = 0.5f, Rest = 0.3f, FirstRepeat = 0.4f, Repeat = 0.12f;

    private Presses held;
    private float untilRepeat;

    public Presses Step(Vector2 stick, float seconds)
    {
        var length = stick.Length();
        if (length < Rest) held = Presses.None;
        if (length < Push) return Presses.None;
        var way = MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? stick.Y > 0 ? Presses.Up : Presses.Down : stick.X > 0 ? Presses.Right : Presses.Left;
        if (way != held)
        {
            held = way;
            untilRepeat = FirstRepeat;
            return way;
        }
        untilRepeat -= seconds;
        if (untilRepeat > 0) return Presses.None;
        untilRepeat = Math.Max(untilRepeat + Repeat, 0.01f);
        return held;
    }
}
