using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with its entity and scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in the entity's local space.</summary>
    public Vector3 Size = Vector3.One;

    // The shape last worked out, for which placement of the transform and which centre and size: walls, rocks and
    // towers stand still, and their shape is looked at every step.
    [NotCopied] private WorldShape kept;
    [NotCopied] private int keptFor;
    [NotCopied] private Vector3 keptCenter;
    [NotCopied] private Vector3 keptSize;

    // A reused copy works its shape out afresh.
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        keptFor = 0;
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var placement = t.Placement;
        if (placement == keptFor && Transform.Same(Center, keptCenter) && Transform.Same(Size, keptSize)) return kept;
        kept = WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
        keptFor = placement;
        keptCenter = Center;
        keptSize = Size;
        return kept;
    }
}
