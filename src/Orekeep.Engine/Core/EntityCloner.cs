using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Orekeep.Engine.Core;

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

    private static readonly ConcurrentDictionary<Type, Kind> types = new();

    /// <summary>
    /// How one component type is made and copied. Compiling a copier is much of what setting a level up costs, so a
    /// kind is made through the runtime's own cached constructor call rather than a compiled one, and the copier that
    /// refills a reused copy is compiled at the first reuse: most kinds are never reused.
    /// </summary>
    private sealed class Kind(Type type, Copier copy, Expression<Copier>? copyInto)
    {
        private Copier? compiledInto;

        public Copier Copy { get; } = copy;

        /// <summary>True for a kind whose copies can be reused.</summary>
        public bool Reusable => copyInto != null;

        /// <summary>Refills a reused copy (only for a <see cref="Reusable"/> kind).</summary>
        public Copier CopyInto => compiledInto ??= copyInto!.Compile();

        /// <summary>Compiles <see cref="CopyInto"/> now, at a kind's first reuse, if it is not yet.</summary>
        public void CompileCopyInto() => compiledInto ??= copyInto!.Compile();

        public Component Create()
        {
            try
            {
                return (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // What the constructor threw, as a compiled call would have let it through.
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
    }

    internal static Entity Clone(Entity original) => Clone(original, new Remap());

    private static Entity Clone(Entity original, Remap map)
    {
        var copy = CopyTree(original, map);
        foreach (var (from, to) in map.Components) types[from.GetType()].Copy(from, to, map);
        foreach (var (_, to) in map.Components) to.OnCopied();
        return copy;
    }

    /// <summary>
    /// A fresh copy of a template that reuses its copies, carrying what <see cref="Reuse"/> needs when every kind in it
    /// can be reused.
    /// </summary>
    internal static Entity CloneReusable(Entity original)
    {
        var created = new List<object>();
        var copy = Clone(original, new Remap { Created = created });
        if (AllReusable(original)) copy.Reusable = new ReusableCopy(original, created);
        return copy;
    }

    /// <summary>
    /// Takes <paramref name="copy"/>, a destroyed copy of <paramref name="original"/> put back whole, to exactly what a
    /// fresh copy would be: the same entity and component values, the arrays it was given refilled in place. False
    /// (and nothing changed) when the tree no longer has the template's shape or kinds.
    /// </summary>
    internal static bool Reuse(Entity original, Entity copy, Remap map)
    {
        var reusable = copy.Reusable!;
        map.Clear();
        if (!Pair(original, copy, map)) return false;
        map.Owned = reusable.Owned;
        map.Created = reusable.Spare;
        foreach (var (e, c) in map.Entities) c.ResetFrom(e);
        foreach (var (from, to) in map.Components) to.ResetFrom(from);
        foreach (var (from, to) in map.Components) types[from.GetType()].CopyInto(from, to, map);
        foreach (var (_, to) in map.Components) to.OnCopied();
        reusable.Renewed();
        map.Clear();
        return true;
    }

    // Walks template and copy side by side, mapping each to each; false when the trees differ in shape or kinds.
    private static bool Pair(Entity original, Entity copy, Remap map)
    {
        map.Entities[original] = copy;
        var from = original.Components;
        var to = copy.Components;
        var k = 0;
        for (var i = 0; i < from.Count; i++)
        {
            var c = from[i];
            if (c.Removed) continue;
            if (k >= to.Count || to[k].GetType() != c.GetType()) return false;
            var kind = types.GetOrAdd(c.GetType(), Build);
            if (!kind.Reusable) return false;
            // Before anything is reset, so that a failure to compile leaves the copy as it was put back.
            kind.CompileCopyInto();
            map.Components.Add((c, to[k]));
            map.ComponentMap[c] = to[k];
            k++;
        }
        if (k != to.Count || original.Children.Count != copy.Children.Count) return false;
        for (var i = 0; i < original.Children.Count; i++)
            if (!Pair(original.Children[i], copy.Children[i], map)) return false;
        return true;
    }

    private static bool AllReusable(Entity e)
    {
        foreach (var c in e.Components)
            if (!c.Removed && !types.GetOrAdd(c.GetType(), Build).Reusable) return false;
        foreach (var child in e.Children)
            if (!AllReusable(child)) return false;
        return true;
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

    private static Kind Build(Type type)
    {
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied");

        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Remap), "map");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var start = new Expression[]
        {
            Expression.Assign(src, Expression.Convert(from, type)),
            Expression.Assign(dst, Expression.Convert(to, type)),
        };
        var body = new List<Expression>(start);
        var into = new List<Expression>(start);
        var readonlyFields = new List<FieldInfo>();
        var mapMethod = typeof(Remap).GetMethod(nameof(Remap.Map))!;
        var reuseMethod = typeof(Remap).GetMethod(nameof(Remap.Reuse))!;
        // A kind can be reused when every class with state that copies do not take over knows how to reset it.
        var reusable = true;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var resets = t.GetMethod(nameof(Component.ResetForReuse), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) != null;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute)))
                {
                    reusable &= resets;
                    continue;
                }
                if (f.IsInitOnly)
                {
                    readonlyFields.Add(f);
                    reusable = false;
                    continue;
                }
                Expression value = Expression.Field(src, f);
                Expression reused = value;
                if (NeedsMapping(f.FieldType))
                {
                    value = Expression.Convert(Expression.Call(map, mapMethod, Expression.Convert(value, typeof(object))), f.FieldType);
                    reused = Expression.Convert(Expression.Call(map, reuseMethod, Expression.Convert(reused, typeof(object)),
                        Expression.Convert(Expression.Field(dst, f), typeof(object))), f.FieldType);
                }
                body.Add(Expression.Assign(Expression.Field(dst, f), value));
                into.Add(Expression.Assign(Expression.Field(dst, f), reused));
            }
        }
        var compiled = Expression.Lambda<Copier>(Expression.Block(new[] { src, dst }, body), from, to, map).Compile();
        var copyInto = reusable ? Expression.Lambda<Copier>(Expression.Block(new[] { src, dst }, into), from, to, map) : null;
        if (readonlyFields.Count == 0) return new Kind(type, compiled, copyInto);
        var ro = readonlyFields.ToArray();
        return new Kind(type, (a, b, m) =>
        {
            compiled(a, b, m);
            foreach (var f in ro)
            {
                var v = f.GetValue(a);
                f.SetValue(b, NeedsMapping(f.FieldType) ? m.Map(v) : v);
            }
        }, null);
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

        /// <summary>Where the arrays made for the copy are noted (a copy that will be reused), or null.</summary>
        internal List<object>? Created;

        /// <summary>The arrays the copy being reused was given last time, which may be refilled.</summary>
        internal List<object>? Owned;

        internal void Clear()
        {
            Entities.Clear();
            ComponentMap.Clear();
            Components.Clear();
            Created = null;
            Owned = null;
        }

        /// <summary>
        /// The value a reused copy's field takes: <see cref="Map"/>'s, except that an array it was given last time, of
        /// the same type and length, is refilled rather than made again.
        /// </summary>
        public object? Reuse(object? value, object? current)
        {
            if (value is not Array a || current is not Array mine || mine.GetType() != a.GetType() || mine.Length != a.Length ||
                ReferenceEquals(mine, a) || !IsOwned(mine))
                return Map(value);
            if (NeedsMapping(a.GetType().GetElementType()!))
                for (var i = 0; i < a.Length; i++) mine.SetValue(Map(a.GetValue(i)), i);
            else Array.Copy(a, mine, a.Length);
            Created?.Add(mine);
            return mine;
        }

        private bool IsOwned(Array array)
        {
            if (Owned == null) return false;
            foreach (var o in Owned)
                if (ReferenceEquals(o, array)) return true;
            return false;
        }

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
                        Created?.Add(copy);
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

/// <summary>What a reusable copy keeps between its lives: its template and the arrays it was given.</summary>
internal sealed class ReusableCopy(Entity template, List<object> owned)
{
    public Entity Template { get; } = template;

    /// <summary>The arrays the copy holds from its last copying.</summary>
    public List<object> Owned { get; private set; } = owned;

    /// <summary>Where the next copying notes its arrays.</summary>
    public List<object> Spare { get; private set; } = new();

    /// <summary>The copying is done: what it noted is what the copy now holds.</summary>
    public void Renewed()
    {
        (Owned, Spare) = (Spare, Owned);
        Spare.Clear();
    }
}

/// <summary>Engine data held by a component that needs its own copy in an instantiated tree.</summary>
internal interface ICopyWithEntity
{
    object CopyFor(EntityCloner.Remap map);
}
