using System.Collections.Concurrent;

namespace Orekeep.Engine.Core;

/// <summary>
/// Marks a component that plays rather than is played: a bot standing in for the player. Its entity is left out
/// of the state hash, as the player's hand is, and takes no creation number, so a scene numbers its entities the
/// same with the bot as without it (a replay of a bot's game runs without the bot).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NotSimulatedAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, bool> marked = new();

    /// <summary>True when <paramref name="entity"/> or an ancestor carries a component so marked.</summary>
    public static bool Outside(Entity entity)
    {
        for (var e = entity; e != null; e = e.Parent)
            if (Marks(e)) return true;
        return false;
    }

    /// <summary>True when a component of <paramref name="entity"/> itself is so marked.</summary>
    internal static bool Marks(Entity entity)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
            if (marked.GetOrAdd(components[i].GetType(), static t => t.IsDefined(typeof(NotSimulatedAttribute), inherit: true))) return true;
        return false;
    }
}
