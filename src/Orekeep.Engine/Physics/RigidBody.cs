using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>
/// A body moved by the physics step. A dynamic body falls under gravity, moves by its velocity, rests on the floor
/// plane and is pushed out of solid colliders; a kinematic body is moved by its transform only and pushes dynamic
/// bodies like a solid collider. A disabled body, or one on an inactive entity, is left alone and its colliders
/// count as standing still.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>World units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Moved by its transform only: no gravity, no velocity, no push-out.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Kilograms; impulses divide by it (a mass of 0 or less counts as 1).</summary>
    public float Mass = 1f;

    /// <summary>Index among the bodies of the current physics step, or -1.</summary>
    [NotCopied]
    internal int StepIndex = -1;

    [NotCopied]
    internal bool Registered;

    /// <summary>A sudden change of momentum: velocity += impulse / mass. A kinematic body ignores it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (IsKinematic) return;
        Velocity += impulse / (Mass <= 0 ? 1f : Mass);
    }
}
