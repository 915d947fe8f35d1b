using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.UI;

/// <summary>
/// An on-screen joystick with a fixed base and a handle. While a pointer is down its axes are the pointer's offset
/// from the base's centre over the handle's range, clamped to length 1, with a dead zone; without a press they are 0.
/// On the desktop a gamepad's left stick (with a dead zone of its own) and the arrow keys and WASD steer it as
/// well; a pointer press wins over the stick, the stick over the keys.
/// </summary>
public sealed class VirtualJoystick : Component
{
    /// <summary>How far the handle travels, as a share of the base's half size.</summary>
    public float HandleRange = 1f;

    /// <summary>Deflections shorter than this (0 to 1) read as 0.</summary>
    public float DeadZone = 0.08f;

    /// <summary>Stick deflections shorter than this (0 to 1) read as 0: a stick at rest drifts a little.</summary>
    public float StickDeadZone = 0.2f;

    /// <summary>Whether the keyboard steers this joystick.</summary>
    public bool KeyboardSteers = true;

    /// <summary>The moving part; its local position follows the deflection.</summary>
    public ScreenRect? Handle;

    private Vector2 pointerAxes;
    private bool pressed;

    /// <summary>True while a pointer holds the joystick.</summary>
    public bool Pressed => pressed;

    /// <summary>Horizontal axis, −1 (left) to 1 (right).</summary>
    public float Horizontal => Axes.X;

    /// <summary>Vertical axis, −1 (down) to 1 (up).</summary>
    public float Vertical => Axes.Y;

    /// <summary>Both axes; the pointer's while pressed, else the stick's when it is deflected, else the keys'.</summary>
    public Vector2 Axes
    {
        get
        {
            if (pressed) return pointerAxes;
            var stick = StickAxes();
            return stick != Vector2.Zero ? stick : KeyboardSteers ? KeyAxes() : Vector2.Zero;
        }
    }

    /// <summary>A pointer is down at <paramref name="e"/>'s position: the axes follow its offset from the base.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        pressed = true;
        var rect = Entity.GetComponent<ScreenRect>();
        if (rect == null) return;
        var scale = rect.ScreenScale;
        var radius = rect.Size.X * 0.5f * HandleRange * MathF.Max(scale.X, 1e-6f);
        var offset = (e.Position - rect.ScreenCenter) / MathF.Max(radius, 1e-6f);
        if (offset.LengthSquared() > 1) offset = Vector2.Normalize(offset);
        pointerAxes = offset.Length() < DeadZone ? Vector2.Zero : offset;
        PlaceHandle(pointerAxes);
    }

    /// <summary>The pointer was lifted: both axes are 0 from now on.</summary>
    public void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        pointerAxes = Vector2.Zero;
        PlaceHandle(KeyboardSteers ? KeyAxes() : Vector2.Zero);
    }

    protected internal override void Update()
    {
        if (!pressed) PlaceHandle(Axes);
    }

    /// <summary>The stick as the pointer's offset would be: clamped to length 1, 0 inside the dead zone.</summary>
    private Vector2 StickAxes()
    {
        var s = Input.PadStick;
        if (s.LengthSquared() > 1) s = Vector2.Normalize(s);
        return s.Length() < StickDeadZone ? Vector2.Zero : s;
    }

    private void PlaceHandle(Vector2 axes)
    {
        var rect = Entity.GetComponent<ScreenRect>();
        if (Handle == null || rect == null) return;
        Handle.LocalPosition = axes * rect.Size.X * 0.5f * HandleRange;
    }

    private static Vector2 KeyAxes()
    {
        var x = (Input.IsKeyDown(Key.Right) || Input.IsKeyDown(Key.D) ? 1 : 0) - (Input.IsKeyDown(Key.Left) || Input.IsKeyDown(Key.A) ? 1 : 0);
        var y = (Input.IsKeyDown(Key.Up) || Input.IsKeyDown(Key.W) ? 1 : 0) - (Input.IsKeyDown(Key.Down) || Input.IsKeyDown(Key.S) ? 1 : 0);
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }
}
