using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>Base of the collider shapes. A trigger reports overlaps; a solid collider pushes bodies out and reports contacts.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of blocking.</summary>
    public bool IsTrigger;

    /// <summary>Centre in the entity's local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body this collider moves with: on its own entity or the nearest ancestor.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var e = Entity; e != null; e = e.Parent)
            {
                var rb = e.GetComponent<RigidBody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }
}

/// <summary>A solid contact as reported to <see cref="Component.CollisionStay"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other)
    {
        Collider = collider;
        Other = other;
    }

    /// <summary>This entity's collider in the contact.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider.</summary>
    public Collider Other { get; }

    /// <summary>The other collider's entity.</summary>
    public Entity Entity => Other.Entity;
}
