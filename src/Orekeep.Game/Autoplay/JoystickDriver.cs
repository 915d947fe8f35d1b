using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// The bot's finger: it drags the floating joystick through <see cref="Input.SetPointer"/> and taps panel buttons
/// through the canvas's hit test, as a player would.
/// </summary>
internal sealed class JoystickDriver(BotTuning tuning)
{
    private Vector2 pressPoint;
    private bool pressing;

    /// <summary>The joystick the hero reads; until it is known, full deflection is <see cref="BotTuning.FallbackHandleRadius"/> pixels.</summary>
    public VirtualJoystick? Stick { get; set; }

    /// <summary>
    /// Holds the joystick toward <paramref name="ground"/> (a horizontal world direction) at a deflection of 0 to 1,
    /// as seen through <paramref name="camera"/>, the camera the hero steers by.
    /// </summary>
    public void Press(Vector3 ground, float deflection, Transform? camera)
    {
        if (!pressing)
        {
            // First frame of a press: the base jumps under the finger, steering starts with the next frame.
            pressPoint = new Vector2(Screen.Width * tuning.PressAt.X, Screen.Height * tuning.PressAt.Y);
            Input.SetPointer(true, pressPoint);
            pressing = true;
            return;
        }
        var axes = Axes(ground, camera) * Math.Clamp(deflection, 0f, 1f);
        Input.SetPointer(true, pressPoint + axes * HandleRadius());
    }

    /// <summary>Lifts the finger, if it is down.</summary>
    public void Release()
    {
        if (!pressing && !Input.PointerDown) return;
        Input.SetPointer(false, Vector2.Zero);
        pressing = false;
    }

    /// <summary>
    /// The button a finger on the centre of <paramref name="panel"/>'s first button touches: the canvas's hit test
    /// there, or that button itself when the test finds none; null when the panel has no button.
    /// </summary>
    public static Button? ButtonToTap(Scene scene, Entity panel)
    {
        if (panel.GetComponentsInChildren<Button>() is not [var button, ..] || button.Entity.GetComponent<ScreenRect>() is not { } rect) return null;
        var canvas = scene.Find(Canvas.EntityName);
        var hit = canvas == null ? null : UiTree.ButtonAt(canvas, rect.ScreenCenter);
        return hit ?? button;
    }

    // Pixels from the base's centre to full deflection.
    private float HandleRadius()
    {
        var rect = Stick?.Entity.GetComponent<ScreenRect>();
        if (Stick == null || rect == null) return tuning.FallbackHandleRadius;
        return MathF.Max(rect.ScreenSize.X * 0.5f * Stick.HandleRange, 1f);
    }

    /// <summary>
    /// The joystick axes (horizontal, vertical), of length 1, that move the hero along <paramref name="ground"/>: the
    /// hero goes along the camera's forward axis times the vertical axis plus its right axis times the horizontal
    /// one, flattened, so the two flattened axes are solved for the wanted direction.
    /// </summary>
    private static Vector2 Axes(Vector3 ground, Transform? cam)
    {
        var g = new Vector2(ground.X, ground.Z);
        if (g.LengthSquared() < 1e-8f) return Vector2.Zero;
        if (cam == null) return Vector2.Normalize(g);
        var f = cam.Forward;
        var r = cam.Right;
        var det = f.X * r.Z - r.X * f.Z;
        Vector2 axes;
        if (MathF.Abs(det) < 1e-4f)
        {
            // A camera looking straight down moves the hero by the horizontal axis alone.
            var side = g.X * r.X + g.Y * r.Z;
            axes = new Vector2(MathF.Sign(side), 0);
        }
        else
        {
            var v = (g.X * r.Z - r.X * g.Y) / det;
            var h = (f.X * g.Y - g.X * f.Z) / det;
            axes = new Vector2(h, v);
        }
        return axes.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(axes);
    }
}
