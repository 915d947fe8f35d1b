using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>
/// A tutorial tip's panel with two places, low in the middle of the screen or high under the counters: it moves to
/// the other place when a marker's target lies under it there and would not at the other.
/// </summary>
public sealed class TutorialTip : Component
{
    /// <summary>From the middle of the canvas's bottom edge to the panel's centre, canvas units (y up).</summary>
    public Vector2 low;

    /// <summary>From the middle of the canvas's top edge to the panel's centre, canvas units (y up).</summary>
    public Vector2 high;

    /// <summary>True while the panel is in its high place.</summary>
    public bool raised;

    protected override void Created() => Apply();

    /// <summary>
    /// Moves the panel to its other place if the box of half size <paramref name="reach"/> around
    /// <paramref name="point"/> (canvas units from the canvas centre) lies under it here and not there.
    /// </summary>
    public void KeepClearOf(Vector2 point, Vector2 reach)
    {
        var canvas = Canvas.RectAbove(Entity);
        var rect = Entity.GetComponent<ScreenRect>();
        if (canvas == null || rect == null) return;
        if (!Covers(Centre(raised, canvas.Size), rect.Size, point, reach) || Covers(Centre(!raised, canvas.Size), rect.Size, point, reach)) return;
        raised = !raised;
        Apply();
    }

    private Vector2 Centre(bool high, Vector2 canvasSize) =>
        high ? new Vector2(0, canvasSize.Y / 2) + this.high : new Vector2(0, -canvasSize.Y / 2) + low;

    private static bool Covers(Vector2 centre, Vector2 size, Vector2 point, Vector2 reach) =>
        MathF.Abs(point.X - centre.X) < size.X / 2 + reach.X && MathF.Abs(point.Y - centre.Y) < size.Y / 2 + reach.Y;

    private void Apply()
    {
        var pin = Entity.GetComponent<EdgePin>() ?? Entity.AddComponent<EdgePin>();
        pin.Edge = raised ? new Vector2(0, 1) : new Vector2(0, -1);
        pin.Offset = raised ? high : low;
        pin.Place();
    }
}
