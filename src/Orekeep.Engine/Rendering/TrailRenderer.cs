using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving entity (a weapon swing, a flying arrow). While <see cref="Emitting"/>, each frame
/// records the entity's world position once it has moved <see cref="MinVertexDistance"/> from the newest point;
/// points older than <see cref="Time"/> seconds drop off. Points live in a fixed ring of
/// <see cref="Capacity"/> entries: when it is full the oldest point gives way.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.3f;

    /// <summary>Width of the ribbon at its newest point, in world units.</summary>
    public float Width = 0.1f;

    /// <summary>Width at the oldest point; the ribbon narrows linearly with age.</summary>
    public float EndWidth;

    /// <summary>Whether new points are recorded; existing points expire either way.</summary>
    public bool Emitting = true;

    /// <summary>How far the entity moves before another point is recorded.</summary>
    public float MinVertexDistance = 0.02f;

    /// <summary>Most points kept at once (set before the trail first records).</summary>
    public int Capacity = 64;

    // The ring of points; a copy starts empty.
    [NotCopied] private Vector3[]? positions;
    [NotCopied] private float[]? stamps;
    [NotCopied] private int oldest;
    [NotCopied] private int count;
    [NotCopied] private Vector3 lastRecorded;
    [NotCopied] private bool recorded;

    public TrailRenderer() => CastShadow = false;

    // A reused trail starts empty, in the ring it already has.
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        Clear();
        lastRecorded = default;
    }

    /// <summary>How many points are alive.</summary>
    public int PointCount => count;

    /// <summary>Live point <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {count} points");
        var i = (oldest + index) % positions!.Length;
        return new TrailPoint(positions[i], Core.Clock.Time - stamps![i]);
    }

    /// <summary>The ribbon's width at a point of this age.</summary>
    public float WidthAt(float age) => Time > 0 ? Width + (EndWidth - Width) * MathUtil.Clamp01(age / Time) : Width;

    /// <summary>Forgets every point (a trail shown again somewhere else starts afresh).</summary>
    public void Clear()
    {
        oldest = 0;
        count = 0;
        recorded = false;
    }

    protected internal override void Update()
    {
        var now = Core.Clock.Time;
        Expire(now);
        if (!Emitting) return;
        var cap = Math.Max(2, Capacity);
        if (positions == null || positions.Length != cap)
        {
            positions = new Vector3[cap];
            stamps = new float[cap];
            count = 0;
            oldest = 0;
        }
        var p = Transform.Position;
        // Measured from the last recorded point even after it expired, so a resting entity leaves no trail.
        if (recorded && Vector3.DistanceSquared(lastRecorded, p) < MinVertexDistance * MinVertexDistance) return;
        if (count == cap)
        {
            oldest = (oldest + 1) % cap;
            count--;
        }
        var slot = (oldest + count) % cap;
        positions[slot] = p;
        stamps![slot] = now;
        count++;
        lastRecorded = p;
        recorded = true;
    }

    private void Expire(float now)
    {
        if (positions == null) return;
        while (count > 0 && now - stamps![oldest] >= Time)
        {
            oldest = (oldest + 1) % positions.Length;
            count--;
        }
    }

    /// <summary>The world box around the live points and the entity, widened by half the width.</summary>
    public override Bounds Bounds
    {
        get
        {
            var min = Transform.Position;
            var max = min;
            for (var i = 0; i < count; i++)
            {
                var p = positions![(oldest + i) % positions.Length];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var h = new Vector3(MathF.Max(Width, EndWidth) * 0.5f);
            return new Bounds(min - h, max + h);
        }
    }
}
