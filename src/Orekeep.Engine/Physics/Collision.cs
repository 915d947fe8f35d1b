using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>
/// A solid contact as reported to <see cref="Component.CollisionStay"/> and <see cref="Component.CollisionExit"/>.
/// The engine keeps one per side of a contact and reuses it: read it during the call, keep the colliders if needed.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other)
    {
        Collider = collider;
        Other = other;
    }

    /// <summary>This entity's collider in the contact.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other collider.</summary>
    public Collider Other { get; internal set; }

    /// <summary>The other collider's entity.</summary>
    public Entity Entity => Other.Entity;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Other.Entity.Transform;
}
