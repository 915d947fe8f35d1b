using System.Numerics;

namespace Orekeep.Engine.Physics;

/// <summary>
/// An upright capsule around <see cref="Collider.Center"/>: <see cref="Height"/> from end to end, caps included.
/// It always stands along world y, whatever its entity's rotation (figures stay upright); the radius scales with
/// the larger horizontal axis of the world scale, the height with its y axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>Length from the bottom of the lower cap to the top of the upper one.</summary>
    public float Height = 2f;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var radius = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        var height = MathF.Abs(Height) * s.Y;
        return WorldShape.Round(t.TransformPoint(Center), radius, height * 0.5f - radius);
    }
}
