using System.Numerics;

namespace Orekeep.Engine.Rendering;

/// <summary>
/// A strip of constant width through <see cref="Positions"/> (a range ring, a guide line), drawn with the
/// renderer's material. Points are world positions unless <see cref="WorldSpace"/> is off, in which case they are
/// local to the entity.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points of the line, in order.</summary>
    public Vector3[] Positions = Array.Empty<Vector3>();

    /// <summary>Width of the strip in world units.</summary>
    public float Width = 0.1f;

    /// <summary>Joins the last point back to the first (a ring).</summary>
    public bool Loop;

    /// <summary>Points are world positions; when false they are local to the entity.</summary>
    public bool WorldSpace = true;

    public LineRenderer() => CastShadow = false;

    /// <summary>How many points the line has.</summary>
    public int PositionCount => Positions.Length;

    /// <summary>Point <paramref name="index"/> in the world.</summary>
    public Vector3 GetWorldPosition(int index) => WorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    /// <summary>The world box around every point, widened by half the width.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (Positions.Length == 0) return new Bounds(Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < Positions.Length; i++)
            {
                var p = GetWorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var h = new Vector3(Width * 0.5f);
            return new Bounds(min - h, max + h);
        }
    }
}
