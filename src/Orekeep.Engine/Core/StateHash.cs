using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Core;

/// <summary>
/// A hash of the whole simulation: the clock, the scene's random numbers, and every entity of the running scene in
/// creation order (name, tag, layer, activity, place in the hierarchy, local transform) with the game state of its
/// components (every field a copy would take over: <see cref="NotCopiedAttribute"/> marks registrations and caches,
/// which are left out), plus the routines waiting to resume. Objects the fields reach are hashed by their own
/// fields; entities, components and transforms by their place in the scene, templates by their path, never by
/// address. The same seed and inputs give the same hash run after run and in any process.
/// </summary>
public static class StateHash
{
    private enum Kind
    {
        Fields,
        Opaque,
        List,
        Dictionary,
        Sequence,
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldLists = new();
    private static readonly ConcurrentDictionary<Type, Kind> kinds = new();

    /// <summary>The hash of a host's simulation: its clock and physics time, the next scene's seed and the running scene.</summary>
    public static ulong Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var context = host.Context;
        var walker = new Walker(host.Scene);
        walker.Hash.Add(context.Clock.TimeAsDouble);
        walker.Hash.Add(context.Clock.FrameCount);
        walker.Hash.Add(host.Accumulator);
        walker.Hash.Add(context.Scenes.Seed);
        walker.AddScene();
        return walker.Hash.Value;
    }

    /// <summary>The hash of one scene's state.</summary>
    public static ulong Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var walker = new Walker(scene);
        walker.AddScene();
        return walker.Hash.Value;
    }

    /// <summary>The live entities of the simulation in creation order: all but those of a <see cref="NotSimulatedAttribute"/> component.</summary>
    public static List<Entity> SimulatedEntities(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var list = new List<Entity>();
        foreach (var e in scene.Entities)
            if (!NotSimulatedAttribute.Outside(e)) list.Add(e);
        return list;
    }

    // Every instance field below Component (for components) or of the whole type, but the ones a copy leaves out.
    private static FieldInfo[] FieldsOf(Type type) => fieldLists.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component) && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NotCopiedAttribute)))
                .OrderBy(f => f.Name, StringComparer.Ordinal));
        return fields.ToArray();
    });

    private static Kind KindOf(Type type) => kinds.GetOrAdd(type, static t =>
    {
        // The run's machinery is hashed at the top or not at all: a field that points at it says only that it does.
        if (t == typeof(Scene) || t == typeof(GameHost) || t == typeof(EngineContext) || t == typeof(PhysicsWorld) || t == typeof(RoutineRunner))
            return Kind.Opaque;
        if (t.IsArray || typeof(IList).IsAssignableFrom(t)) return Kind.List;
        if (typeof(IDictionary).IsAssignableFrom(t)) return Kind.Dictionary;
        if (t.Namespace == "System.Collections.Generic" && typeof(IEnumerable).IsAssignableFrom(t)) return Kind.Sequence;
        // Our own types (and the closures and routine bodies the compiler made of our code) are state; what else
        // the framework holds (a string builder, a stream) is named, not opened.
        return t.Assembly.GetName().Name?.StartsWith("Orekeep", StringComparison.Ordinal) == true ? Kind.Fields : Kind.Opaque;
    });

    private sealed class Walker(Scene scene)
    {
        // Deep enough for any real structure; past it an object counts by its type alone (still the same every run).
        private const int MaxDepth = 200;

        private readonly Dictionary<Entity, int> entityIndex = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<object, int> seen = new(ReferenceEqualityComparer.Instance);
        private int depth;

        public StableHash Hash;

        public void AddScene()
        {
            Hash.Add(scene.Name);
            Hash.Add(scene.BuildIndex);
            Hash.Add(scene.Rng.State);
            var entities = SimulatedEntities(scene);
            for (var i = 0; i < entities.Count; i++) entityIndex[entities[i]] = i;
            Hash.Add(entities.Count);
            foreach (var e in entities) AddEntity(e);
            foreach (var r in scene.Routines.All)
            {
                if (!entityIndex.ContainsKey(r.Owner.Entity)) continue;
                AddValue(r.Owner);
                Hash.Add(r.Running);
                Hash.Add(r.ResumeAt);
                Hash.Add(r.WaitingFrame);
                Hash.Add(r.StartFrame);
                AddValue(r.Body);
            }
        }

        private void AddEntity(Entity e)
        {
            Hash.Add(e.Name);
            Hash.Add(e.Tag);
            Hash.Add(e.Layer);
            Hash.Add(e.ActiveSelf);
            Hash.Add(e.Parent is { } p && entityIndex.TryGetValue(p, out var parent) ? parent : -1);
            Hash.Add(e.Children.Count);
            foreach (var child in e.Children) Hash.Add(entityIndex.TryGetValue(child, out var c) ? c : -1);
            Hash.Add(e.Transform.LocalPosition);
            Hash.Add(e.Transform.LocalRotation);
            Hash.Add(e.Transform.LocalScale);
            foreach (var component in e.Components)
            {
                if (component.Removed) continue;
                Hash.Add(component.GetType().FullName);
                Hash.Add(component.Enabled);
                Hash.Add(component.CreatedDone);
                Hash.Add(component.StartedDone);
                AddFields(component, component.GetType());
            }
        }

        private void AddFields(object value, Type type)
        {
            if (++depth > MaxDepth)
            {
                Hash.Add(type.FullName);
                depth--;
                return;
            }
            foreach (var f in FieldsOf(type)) AddValue(f.GetValue(value));
            depth--;
        }

        private void AddValue(object? value)
        {
            switch (value)
            {
                case null: Hash.Add(0x6E756C6CUL); return;
                case string s: Hash.Add(1); Hash.Add(s); return;
                case bool b: Hash.Add(b); return;
                case int i: Hash.Add(i); return;
                case float f: Hash.Add(f); return;
                case double d: Hash.Add(d); return;
                case long l: Hash.Add(l); return;
                case Vector2 v2: Hash.Add(v2); return;
                case Vector3 v3: Hash.Add(v3); return;
                case Quaternion q: Hash.Add(q); return;
                case Enum e: Hash.Add(e.GetTypeCode() == TypeCode.UInt64 ? Convert.ToUInt64(e, null) : unchecked((ulong)Convert.ToInt64(e, null))); return;
                case Entity entity: Hash.Add(2); AddEntityRef(entity); return;
                case Component { Entity: null } loose:
                    Hash.Add(3);
                    Hash.Add(loose.GetType().FullName);
                    return;
                case Component c:
                    Hash.Add(3);
                    AddEntityRef(c.Entity);
                    Hash.Add(IndexOf(c));
                    return;
                case Transform t: Hash.Add(4); AddEntityRef(t.Entity); return;
                case Type type: Hash.Add(5); Hash.Add(type.FullName); return;
                case Delegate d:
                    foreach (var call in d.GetInvocationList())
                    {
                        Hash.Add(6);
                        Hash.Add(call.Method.DeclaringType?.FullName);
                        Hash.Add(call.Method.Name);
                        AddValue(call.Target);
                    }
                    return;
            }
            var valueType = value.GetType();
            if (valueType.IsPrimitive)
            {
                // The rarer primitives by their value as a whole number; a native-sized one is an address, which says nothing.
                Hash.Add(value switch
                {
                    byte x => x,
                    sbyte x => unchecked((ulong)x),
                    short x => unchecked((ulong)x),
                    ushort x => x,
                    char x => x,
                    uint x => x,
                    ulong x => x,
                    _ => 0UL,
                });
                return;
            }
            if (valueType.IsValueType)
            {
                AddFields(value, valueType);
                return;
            }
            if (seen.TryGetValue(value, out var ordinal))
            {
                // Met before in this walk: its place in the walk, which is the same every run.
                Hash.Add(7);
                Hash.Add(ordinal);
                return;
            }
            seen[value] = seen.Count;
            var kind = KindOf(valueType);
            Hash.Add(8);
            Hash.Add(valueType.FullName);
            switch (kind)
            {
                case Kind.Fields:
                    AddFields(value, valueType);
                    break;
                case Kind.List:
                    var list = (IList)value;
                    Hash.Add(list.Count);
                    foreach (var item in list) AddValue(item);
                    break;
                case Kind.Dictionary:
                    var dictionary = (IDictionary)value;
                    Hash.Add(dictionary.Count);
                    // In the order the entries were made (a dictionary keeps it whatever the keys' hash codes are).
                    foreach (DictionaryEntry kv in dictionary)
                    {
                        AddValue(kv.Key);
                        AddValue(kv.Value);
                    }
                    break;
                case Kind.Sequence:
                    var count = 0;
                    foreach (var item in (IEnumerable)value)
                    {
                        AddValue(item);
                        count++;
                    }
                    Hash.Add(count);
                    break;
            }
        }

        private void AddEntityRef(Entity e)
        {
            if (entityIndex.TryGetValue(e, out var index))
            {
                Hash.Add(index);
                return;
            }
            // Outside the live simulation: a template by its path (templates are content), anything else by name.
            Hash.Add(-1);
            Hash.Add(e.Scene == null ? TemplatePath(e) : e.Name);
            Hash.Add(e.IsDestroyed);
        }

        private static string TemplatePath(Entity e)
        {
            var path = e.Name;
            for (var p = e; p.Parent != null; p = p.Parent) path = $"{p.Parent.Name}/{p.SiblingIndex}:{path}";
            return path;
        }

        private static int IndexOf(Component c)
        {
            var components = c.Entity.Components;
            for (var i = 0; i < components.Count; i++)
                if (ReferenceEquals(components[i], c)) return i;
            return -1;
        }
    }
}
