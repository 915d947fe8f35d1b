using System.Numerics;

namespace Orekeep.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis of its entity's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        return WorldShape.Round(t.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0);
    }
}
