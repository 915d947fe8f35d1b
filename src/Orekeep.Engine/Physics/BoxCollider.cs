using System.Numerics;

namespace Orekeep.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with its entity and scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in the entity's local space.</summary>
    public Vector3 Size = Vector3.One;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * t.LossyScale * 0.5f);
    }
}
