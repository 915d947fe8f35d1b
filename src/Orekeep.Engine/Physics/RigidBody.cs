using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>A body moved by the physics step: velocity, gravity, impulses; a kinematic body is moved by its transform only.</summary>
public sealed class RigidBody : Component
{
    public Vector3 Velocity;
    public bool IsKinematic;
    public bool UseGravity = true;
    public float Mass = 1f;

    /// <summary>A sudden change of momentum: velocity += impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (IsKinematic) return;
        Velocity += impulse / (Mass <= 0 ? 1f : Mass);
    }
}
