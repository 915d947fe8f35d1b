using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.UI;

/// <summary>
/// A rectangle on the canvas. Its entity's transform holds it: the local position is measured from the parent's
/// centre in canvas units (y up), the z rotation turns it, the scale sizes it; among siblings of one layer, sibling
/// order decides what is drawn on top (later siblings). Under the canvas, a rectangle's world position is its place
/// in screen pixels.
/// </summary>
public sealed class ScreenRect : Component
{
    /// <summary>The layer the rectangle and everything under it is drawn in, among its siblings.</summary>
    public CanvasLayer Layer = CanvasLayer.Screen;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Position from the parent's centre, canvas units.</summary>
    public Vector2 LocalPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Rotation about the screen's normal, degrees (counter-clockwise).</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.Z;
        set => Transform.LocalEulerAngles = new Vector3(0, 0, value);
    }

    /// <summary>The rectangle's centre in screen pixels (bottom-left origin).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Scale from canvas units to screen pixels, including every parent's scale.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(s.X, s.Y);
        }
    }

    /// <summary>Size in screen pixels.</summary>
    public Vector2 ScreenSize => Size * ScreenScale;

    /// <summary>The total rotation on screen, degrees.</summary>
    public float ScreenRotation
    {
        get
        {
            var total = 0f;
            for (var e = Entity; e != null; e = e.Parent) total += e.Transform.LocalEulerAngles.Z;
            return MathUtil.Wrap(total);
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, bottom-left origin) into this rectangle's local space (canvas units from its
    /// centre), as an overlay canvas does without a camera. False when the rectangle is collapsed.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = Vector2.Zero;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when a screen point lies inside the rectangle.</summary>
    public bool Contains(Vector2 screen)
    {
        if (!ScreenPointToLocal(screen, out var local)) return false;
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f;
    }
}
