using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>The scene's physics: fixed steps, contacts and their callbacks.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene => scene;

    internal void OnComponentAdded(Component c)
    {
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
    }

    internal void Clear()
    {
    }
}
