using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;

namespace Orekeep.Engine.Tests.Navigation;

/// <summary>Gives its agent a destination every frame, as the game's soldiers do.</summary>
internal sealed class Orders : Component
{
    public NavAgent? Agent;
    public Vector3 Target;

    protected internal override void Update() => Agent!.Destination = Target;
}
