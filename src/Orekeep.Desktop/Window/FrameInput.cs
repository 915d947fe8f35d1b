using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>What the devices did between two frames, gathered over every poll in between.</summary>
internal sealed class FrameInput
{
    private readonly List<KeyboardKey> tapped = new();
    private readonly List<Presses> each = new();

    /// <summary>Window commands and menu navigation pressed since the frame before, all of them together.</summary>
    public Presses Presses { get; private set; }

    /// <summary>
    /// The same presses one by one in the order they came, each as often as it was made: Up, Up and Enter typed
    /// within one frame move two lines and then select.
    /// </summary>
    public IReadOnlyList<Presses> Each => each;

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

    /// <summary>The gamepad is the device used last: a button or the stick since the last key, click or mouse move.</summary>
    public bool PadLastUsed { get; internal set; }

    /// <summary>The button counts as down this frame: held, or pressed and let go again between two frames.</summary>
    public bool MouseDown => MouseHeld || MousePressed;

    /// <summary>The key went down since the frame before (however briefly).</summary>
    public bool Tapped(KeyboardKey key) => tapped.Contains(key);

    internal void Tap(KeyboardKey key) => tapped.Add(key);

    internal void Press(Presses press)
    {
        if (press == Presses.None) return;
        each.Add(press);
        Presses |= press;
    }

    /// <summary>Starts a frame's gathering from the states the last poll left.</summary>
    internal void Restart(FrameInput last)
    {
        tapped.Clear();
        each.Clear();
        Presses = Presses.None;
        MousePressed = MouseReleased = false;
        Mouse = last.Mouse;
        MouseHeld = last.MouseHeld;
        PressedAt = last.PressedAt;
        Pad = last.Pad;
        PadLastUsed = last.PadLastUsed;
    }
}
