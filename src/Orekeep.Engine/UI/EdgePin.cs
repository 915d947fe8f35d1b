using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.UI;

/// <summary>
/// Keeps a rectangle at a fixed distance from a side, corner or the middle of the canvas, so that corner items stay
/// in their corner whatever size the canvas has in canvas units (a larger UI scale makes the canvas smaller in
/// units). Placed when it starts and again by <see cref="Canvas.Fit"/> whenever the canvas's size changes; between
/// those the rectangle may be moved freely (the floating joystick leaves its rest place under the finger).
/// </summary>
public sealed class EdgePin : Component
{
    /// <summary>The canvas point the rectangle keeps its distance from: −1 left or bottom, 0 the middle, 1 right or top.</summary>
    public Vector2 Edge;

    /// <summary>From that point to the rectangle's centre, canvas units (y up).</summary>
    public Vector2 Offset;

    /// <summary>The rectangle takes the canvas's whole size (full-screen overlays); its position is then the middle.</summary>
    public bool Stretch;

    protected internal override void Started() => Place();

    /// <summary>Moves (and for <see cref="Stretch"/> sizes) the rectangle for the canvas's current size.</summary>
    public void Place()
    {
        var canvas = Canvas.RectAbove(Entity);
        if (canvas == null) return;
        var rect = Entity.GetComponent<ScreenRect>();
        var size = canvas.Size;
        var point = Stretch ? Vector2.Zero : Edge * size * 0.5f + Offset;
        if (Stretch && rect != null) rect.Size = size;
        var z = Transform.LocalPosition.Z;
        if (Entity.Parent == canvas.Entity)
        {
            Transform.LocalPosition = new Vector3(point, z);
            return;
        }
        var world = canvas.Transform.TransformPoint(new Vector3(point, 0));
        var local = Entity.Parent!.Transform.InverseTransformPoint(world);
        Transform.LocalPosition = new Vector3(local.X, local.Y, z);
    }
}
