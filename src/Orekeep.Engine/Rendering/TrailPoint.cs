using System.Numerics;

namespace Orekeep.Engine.Rendering;

/// <summary>A recorded point of a trail: where the entity was and how many seconds ago.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);
