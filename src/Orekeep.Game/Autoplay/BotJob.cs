using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// A job: its kind, the entity it is about (none for a walk or a retreat), the place to reach and how: within
/// <paramref name="Arrive"/> of <paramref name="Goal"/>, or (<paramref name="Push"/>) pushing into the target.
/// </summary>
internal readonly record struct BotJob(JobKind Kind, Entity? Target, Vector3 Goal, float Arrive, bool Push)
{
    /// <summary>No job: the joystick is let go.</summary>
    public static BotJob None => default;

    /// <summary>A walk to <paramref name="spot"/>, done within <paramref name="within"/> of it.</summary>
    public static BotJob Walk(Vector3 spot, float within) => new(JobKind.Walk, null, spot, within, false);

    /// <summary>A job at <paramref name="target"/> done by pushing into it, starting from where it stands at <paramref name="at"/>.</summary>
    public static BotJob Into(JobKind kind, Entity target, Vector3 at) => new(kind, target, at, 0, true);

    /// <summary>A job about <paramref name="target"/> done by standing within <paramref name="within"/> of <paramref name="spot"/>.</summary>
    public static BotJob At(JobKind kind, Entity? target, Vector3 spot, float within) => new(kind, target, spot, within, false);
}
