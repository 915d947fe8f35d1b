using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A trigger reports overlaps; a solid collider pushes dynamic bodies out and reports
/// contacts. A collider takes part while it is enabled and its entity is active; it moves with the nearest
/// <see cref="RigidBody"/> on its entity or an ancestor, or stands still without one.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Centre in the entity's local space.</summary>
    public Vector3 Center;

    /// <summary>Registration number in the scene's physics; contacts are keyed and ordered by it.</summary>
    [NotCopied]
    internal int Id = -1;

    /// <summary>
    /// Left out of the physics' list while disabled or on an inactive entity, so that a step does not look at it; put
    /// back once enabled and active.
    /// </summary>
    [NotCopied]
    internal bool Parked;

    protected override void OnEnabledChanged() => Woken();

    /// <summary>Enabled, or its entity made active: a parked collider goes back to the physics' list.</summary>
    internal void Woken()
    {
        if (Enabled && Parked && !Removed && Entity.Scene is { } scene) scene.Physics.Unpark(this);
    }

    /// <summary>The world-aligned box around the collider as its entity stands now.</summary>
    public Bounds Bounds => ComputeShape().Bounds;

    /// <summary>The collider's shape in the world, from its entity's transform as it stands now.</summary>
    internal abstract WorldShape ComputeShape();
}
