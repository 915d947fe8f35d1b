using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Orekeep.Engine.Core;

/// <summary>Marks an engine field that a copy must not take over (registrations, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// Deep copy of an entity tree. Field values are copied; references to entities, transforms and components inside
/// the tree are remapped into the copy; arrays, lists, dictionaries (keys and values) and hash sets get copies of
/// their own with the same comparer; routine handles become null; every other reference (materials, templates
/// outside the tree, strings, delegates) is shared, and structs are copied as they are. Per-type copiers are
/// compiled once.
/// </summary>
internal static class EntityCloner
{
    private delegate void Copier(Component from, Component to, Remap map);

    private static readonly ConcurrentDictionary<Type, (Func<Component> Create, Copier Copy)> types = new();

    internal static Entity Clone(Entity original)
    {
        var map = new Remap();
        var copy = CopyTree(original, map);
        foreach (var (from, to) in map.Components) types[from.GetType()].Copy(from, to, map);
        foreach (var (_, to) in map.Components) to.OnCopied();
        return copy;
    }

    private static Entity CopyTree(Entity original, Remap map)
    {
        var copy = new Entity(original.Name) { Tag = original.Tag, Layer = original.Layer };
        if (!original.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        map.Entities[original] = copy;
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed) continue;
            var info = types.GetOrAdd(c.GetType(), Build);
            var cc = info.Create();
            // The flag is state, not a switch: a copy is born disabled, with no OnEnabledChanged on a detached component.
            cc.SetEnabledQuietly(c.Enabled);
            copy.AddComponent(cc);
            map.Components.Add((c, cc));
            map.ComponentMap[c] = cc;
        }
        var children = original.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var cc = CopyTree(children[i], map);
            cc.SetParentDetached(copy);
        }
        return copy;
    }

    private static (Func<Component>, Copier) Build(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Remap), "map");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(from, type)),
            Expression.Assign(dst, Expression.Convert(to, type)),
        };
        var readonlyFields = new List<FieldInfo>();
        var mapMethod = typeof(Remap).GetMethod(nameof(Remap.Map))!;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                if (f.IsInitOnly)
                {
                    readonlyFields.Add(f);
                    continue;
                }
                Expression value = Expression.Field(src, f);
                if (NeedsMapping(f.FieldType))
                    value = Expression.Convert(Expression.Call(map, mapMethod, Expression.Convert(value, typeof(object))), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(dst, f), value));
            }
        }
        var compiled = Expression.Lambda<Copier>(Expression.Block(new[] { src, dst }, body), from, to, map).Compile();
        if (readonlyFields.Count == 0) return (create, compiled);
        var ro = readonlyFields.ToArray();
        return (create, (a, b, m) =>
        {
            compiled(a, b, m);
            foreach (var f in ro)
            {
                var v = f.GetValue(a);
                f.SetValue(b, NeedsMapping(f.FieldType) ? m.Map(v) : v);
            }
        });
    }

    private static bool NeedsMapping(Type t) => !t.IsValueType && t != typeof(string);

    /// <summary>An empty collection of the same type and with the same key comparer as <paramref name="value"/>.</summary>
    private static object CreateLike(object value)
    {
        var type = value.GetType();
        if (type.GetProperty("Comparer") is { } property && property.GetValue(value) is { } comparer &&
            type.GetConstructor(new[] { property.PropertyType }) is { } ctor)
            return ctor.Invoke(new[] { comparer });
        return Activator.CreateInstance(type)!;
    }

    /// <summary>Maps references of the original tree to the copy.</summary>
    internal sealed class Remap
    {
        internal readonly Dictionary<Entity, Entity> Entities = new(ReferenceEqualityComparer.Instance);
        internal readonly Dictionary<Component, Component> ComponentMap = new(ReferenceEqualityComparer.Instance);
        internal readonly List<(Component From, Component To)> Components = new();

        public object? Map(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case Entity e:
                    return Entities.TryGetValue(e, out var me) ? me : e;
                case Component c:
                    return ComponentMap.TryGetValue(c, out var mc) ? mc : c;
                case Transform t:
                    return Entities.TryGetValue(t.Entity, out var mt) ? mt.Transform : t;
                case Array a:
                    {
                        var copy = (Array)a.Clone();
                        if (NeedsMapping(a.GetType().GetElementType()!))
                            for (var i = 0; i < copy.Length; i++) copy.SetValue(Map(copy.GetValue(i)), i);
                        return copy;
                    }
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    {
                        var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                        var map = NeedsMapping(value.GetType().GetGenericArguments()[0]);
                        foreach (var item in list) copy.Add(map ? Map(item) : item);
                        return copy;
                    }
                case IDictionary dict when value.GetType().IsGenericType:
                    {
                        var copy = (IDictionary)CreateLike(value);
                        foreach (DictionaryEntry kv in dict) copy[Map(kv.Key)!] = Map(kv.Value);
                        return copy;
                    }
                case Routine:
                    // A routine belongs to the component that started it; the copy has none of the original's.
                    return null;
                default:
                    if (value is ICopyWithEntity own) return own.CopyFor(this);
                    if (value.GetType() is { IsGenericType: true } setType && setType.GetGenericTypeDefinition() == typeof(HashSet<>))
                    {
                        var copy = CreateLike(value);
                        var add = setType.GetMethod(nameof(HashSet<int>.Add))!;
                        foreach (var item in (IEnumerable)value) add.Invoke(copy, new[] { Map(item) });
                        return copy;
                    }
                    return value;
            }
        }
    }
}

/// <summary>Engine data held by a component that needs its own copy in an instantiated tree.</summary>
internal interface ICopyWithEntity
{
    object CopyFor(EntityCloner.Remap map);
}
