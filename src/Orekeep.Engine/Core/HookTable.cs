using System.Collections.Concurrent;
using System.Reflection;

namespace Orekeep.Engine.Core;

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    [Flags]
    internal enum Hook
    {
        None = 0,
        Update = 1,
        TriggerStay = 2,
        TriggerExit = 4,
        CollisionStay = 8,
        CollisionExit = 16,
    }

    private static readonly ConcurrentDictionary<Type, Hook> cache = new();

    internal static bool Overrides(Type type, Hook hook) => (Get(type) & hook) != 0;

    internal static Hook Get(Type type) => cache.GetOrAdd(type, Find);

    private static Hook Find(Type type)
    {
        var hooks = Hook.None;
        foreach (var (name, flag) in new[]
                 {
                     ("Update", Hook.Update), ("TriggerStay", Hook.TriggerStay), ("TriggerExit", Hook.TriggerExit),
                     ("CollisionStay", Hook.CollisionStay), ("CollisionExit", Hook.CollisionExit),
                 })
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                hooks |= flag;
        }
        return hooks;
    }
}
