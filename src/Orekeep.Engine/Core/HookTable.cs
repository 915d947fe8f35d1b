/*
 * Works out from a component's type which hooks it overrides, so that Scene.Register lists for
 * updates only types with an Update of their own. Overrides tests a flag in the set that Get
 * returns. Get keeps the sets in a static cache shared by all scenes, and Find fills it by
 * reflection at a type's first request.
 */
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
        foreach (var (name, flag, parameters) in new[]
                 {
                     ("Update", Hook.Update, Type.EmptyTypes),
                     ("TriggerStay", Hook.TriggerStay, new[] { typeof(Physics.Collider) }),
                     ("TriggerExit", Hook.TriggerExit, new[] { typeof(Physics.Collider) }),
                     ("CollisionStay", Hook.CollisionStay, new[] { typeof(Physics.Collision) }),
                     ("CollisionExit", Hook.CollisionExit, new[] { typeof(Physics.Collision) }),
                 })
        {
            // By exact signature: a game operation that shares a hook's name (an overload) is not the hook.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            // The base definition must be Component's, so a method that hides the hook with "new"
            // does not count. An override inherited from a class in between does.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                hooks |= flag;
        }
        return hooks;
    }
}
