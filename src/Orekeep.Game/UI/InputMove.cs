using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>
/// Makes the joystick float: the base jumps under the finger on the first frame of a press, later frames steer,
/// lifting releases it. Only the primary pointer counts.
/// </summary>
public sealed class InputMove : Component
{
    /// <summary>The joystick control that receives the pointer events.</summary>
    public VirtualJoystick? jst;

    /// <summary>The joystick's base rectangle, moved under the finger.</summary>
    public ScreenRect? joystick;

    /// <summary>The canvas in whose local space the base is placed.</summary>
    public ScreenRect? canvas;

    /// <summary>A press is in progress and the base has been placed.</summary>
    public bool touch;

    // The release told every frame the pointer is up; events are read-only, so one serves.
    private static readonly PointerEvent Released = new(Vector2.Zero);

    protected override void Update()
    {
        if (Input.PointerDown)
        {
            var p = new Vector2(Input.PointerPosition.X, Input.PointerPosition.Y);
            if (!touch)
            {
                touch = true;
                if (!canvas!.ScreenPointToLocal(p, out var local)) local = Vector2.Zero;
                joystick!.LocalPosition = local;
                return;
            }
            jst!.OnPointerDown(new PointerEvent(p));
        }
        else
        {
            jst!.OnPointerUp(Released);
            touch = false;
        }
    }
}
