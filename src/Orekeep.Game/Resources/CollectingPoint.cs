using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Game.Resources;

/// <summary>Keeps the collecting anchor at a fixed offset from the object it sits on (the hero).</summary>
public sealed class CollectingPoint : Component
{
    /// <summary>Offset of the anchor, in world axes.</summary>
    public Vector3 v3;

    /// <summary>The anchor that is moved.</summary>
    public Entity? point;

    protected override void Update() => point!.Transform.Position = Transform.Position + v3;
}
