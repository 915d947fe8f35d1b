using System.Runtime.CompilerServices;

namespace Orekeep.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a place in the hierarchy, a transform and components.
/// An entity outside any scene is a template; <see cref="Scene.Instantiate(Entity, System.Numerics.Vector3, System.Numerics.Quaternion, Entity?)"/> copies it into a scene.
/// </summary>
public sealed class Entity
{
    /// <summary>Tag of an entity that was never given one.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private readonly List<Entity> children = new();
    private int layer;
    private string tag = Untagged;
    // The bits of every kind of component ever put on the entity (KindBits): a look for a kind it never had is
    // answered from the entity alone, without reading its components (a battle's target search asks each soldier it
    // meets whether it is a tower many times a frame). Bits stay when a component goes: it is a note of what may be
    // there, never of what is.
    private ulong kinds;
    // Likewise the hooks that any component ever put on the entity overrides: a contact's call to a hook none of them
    // has is answered without reading the components.
    private HookTable.Hook hooks;

    /// <summary>Every hook overridden by a component ever put on the entity (it may since have gone).</summary>
    internal HookTable.Hook HooksHeld => hooks;

    /// <summary>Creates a template entity, outside any scene.</summary>
    public Entity(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Side tag or role tag; "Untagged" unless set.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Transform.NotifyWatchers();
        }
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene this entity lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Creation number within the scene (order of creation).</summary>
    internal long Serial { get; set; }

    /// <summary>The entity's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    // Kept as the flags and the parents change (Refresh), as it is asked for by every hook and walk: a figure's
    // piece would otherwise look up its whole chain each time.
    private bool activeInHierarchy = true;

    // Works the flag out again after a change of the own flag or the parent, and for the subtree below as far as it
    // changes: a child's flag depends on nothing else, so where an entity's stays, its subtree's stays too.
    private void Refresh()
    {
        var now = ActiveSelf && (Parent == null || Parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // The physics leaves the colliders of an inactive entity out of its list; they go back as it wakes.
        if (now)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Physics.Collider c) c.Woken();
        for (var i = 0; i < children.Count; i++) children[i].Refresh();
    }

    /// <summary>True once the end of the frame in which it was destroyed has passed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between <see cref="Scene.Destroy(Entity)"/> and the end of that frame.</summary>
    public bool DestroyPending { get; internal set; }

    public Entity? Parent { get; private set; }

    /// <summary>
    /// On a template: its copies made at a scene's root are kept once destroyed and handed out again by later
    /// instantiations, reset to exactly what a fresh copy would be (projectiles, made many times a second). A
    /// destroyed copy can come back to life that way, so nothing may hold on to one past its destruction.
    /// </summary>
    public bool ReuseCopies { get; set; }

    /// <summary>Place in the scene's entity list, kept so that a copy put back for reuse leaves it at once.</summary>
    internal int SceneIndex = -1;

    /// <summary>On the root of a copy of a template that reuses its copies: what reusing it needs.</summary>
    internal ReusableCopy? Reusable;

    /// <summary>Children in sibling order (later siblings are drawn on top).</summary>
    public IReadOnlyList<Entity> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True for a live entity: not null and not destroyed.</summary>
    public static bool Exists(Entity? e) => e != null && !e.IsDestroyed;

    /// <summary>
    /// True once this entity is destroyed with no way back: no entity of its tree is a copy the scene keeps for
    /// reuse, the only way a destroyed entity lives again.
    /// </summary>
    public bool GoneForGood
    {
        get
        {
            if (!IsDestroyed) return false;
            for (var e = this; e != null; e = e.Parent)
                if (e.Reusable != null) return false;
            return true;
        }
    }

    /// <summary>True for a live component on a live entity.</summary>
    public static bool Exists(Component? c) => c != null && !c.Removed && Exists(c.Entity);

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an existing, unattached component.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Entity != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached");
        component.Entity = this;
        kinds |= KindBits.Of(component.GetType());
        hooks |= component.Hooks;
        components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this entity.</summary>
    public T? GetComponent<T>() where T : class
    {
        // Shared generic code makes `c is T` a call into the runtime's cast cache; most kinds asked for are sealed,
        // so the exact type decides, and the cast is only made for kinds that can have subclasses.
        var sealedKind = KindOf<T>.Sealed;
        if (sealedKind && (kinds & KindOf<T>.Bit) == 0) return null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed) continue;
            if (c.GetType() == typeof(T)) return Unsafe.As<T>(c);
            if (!sealedKind && c is T t) return t;
        }
        return null;
    }

    private static class KindOf<T>
    {
        internal static readonly bool Sealed = typeof(T).IsSealed;

        // Only a component of exactly this kind is one of a sealed kind; other kinds (interfaces, open classes) are
        // looked for among the components themselves.
        internal static readonly ulong Bit = KindBits.Of(typeof(T));
    }

    // False when no component of the sealed kind T can be on the entity (its bit was never set).
    private bool MayHold<T>() => MayHold(KindMask<T>());

    /// <summary>What <see cref="MayHold(ulong)"/> asks for a kind: its bit when it is sealed, else any component at all.</summary>
    internal static ulong KindMask<T>() => KindOf<T>.Sealed ? KindOf<T>.Bit : ulong.MaxValue;

    /// <summary>False when no component of the kinds of <paramref name="mask"/> (<see cref="KindMask{T}"/>) can be here.</summary>
    internal bool MayHold(ulong mask) => (kinds & mask) != 0;

    /// <summary>Every component of type <typeparamref name="T"/> on this entity.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AddComponentsTo(list);
        return list;
    }

    /// <summary>Appends this entity's components of type <typeparamref name="T"/> to <paramref name="list"/>, in order.</summary>
    internal void AddComponentsTo<T>(List<T> list) where T : class
    {
        if (!MayHold<T>()) return;
        var sealedKind = KindOf<T>.Sealed;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed) continue;
            if (c.GetType() == typeof(T)) list.Add(Unsafe.As<T>(c));
            else if (!sealedKind && c is T t) list.Add(t);
        }
    }

    internal void AddComponentsTo<T1, T2>(List<T1> first, List<T2> second) where T1 : class where T2 : class
    {
        if (!MayHold<T1>() && !MayHold<T2>()) return;
        var sealed1 = KindOf<T1>.Sealed;
        var sealed2 = KindOf<T2>.Sealed;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed) continue;
            var type = c.GetType();
            if (type == typeof(T1)) first.Add(Unsafe.As<T1>(c));
            else if (!sealed1 && c is T1 t1) first.Add(t1);
            if (type == typeof(T2)) second.Add(Unsafe.As<T2>(c));
            else if (!sealed2 && c is T2 t2) second.Add(t2);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this entity or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this entity and its descendants, depth first, parent first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) Collect(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) as <see cref="GetComponentsInChildren{T}(bool)"/> would, without a new list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (includeInactive || ActiveInHierarchy) Collect(results, includeInactive);
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in components)
            if (!c.Removed && c is T t) list.Add(t);
        foreach (var child in children)
            if (includeInactive || child.ActiveSelf) child.Collect(list, includeInactive);
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Entity? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>This entity and all descendants, depth first, parent first.</summary>
    public IEnumerable<Entity> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
            foreach (var e in child.SelfAndDescendants())
                yield return e;
    }

    /// <summary>
    /// Sets the own active flag. The first activation inside a running scene runs the creation hooks of the
    /// entity and of its newly active descendants; deactivation ends their contacts and routines.
    /// </summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        Refresh();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Scene?.OnActiveChanged(this, nowActive);
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : Scene?.RootIndex(this) ?? 0;
        set
        {
            if (Parent == null) return;
            var list = Parent.children;
            var index = Math.Clamp(value, 0, list.Count - 1);
            var current = list.IndexOf(this);
            if (current == index) return;
            list.RemoveAt(current);
            list.Insert(index, this);
        }
    }

    /// <summary>Moves under a new parent (null: the scene's root), by default keeping the world pose.</summary>
    public void SetParent(Entity? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        var wasActive = ActiveInHierarchy;
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        Refresh();
        if (parent != null)
        {
            parent.children.Add(this);
            // A template tree put under a scene entity joins that scene (how scenes are built in code).
            if (Scene == null && parent.Scene != null) parent.Scene.Adopt(this);
        }
        else
        {
            Scene?.AddRoot(this);
        }
        Transform.Changed();
        if (keepWorldPose)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3One;
            Transform.LocalScale = new System.Numerics.Vector3(
                Safe(worldScale.X, parentScale.X), Safe(worldScale.Y, parentScale.Y), Safe(worldScale.Z, parentScale.Z));
        }
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Scene?.OnActiveChanged(this, nowActive);
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
    private static float Safe(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Adds a child while building a template or a scene (no world-pose correction).</summary>
    public Entity AddChild(Entity child)
    {
        child.SetParent(this, keepWorldPose: false);
        return child;
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    /// <summary>Links a fresh copy under a parent before the scene adopts it.</summary>
    internal void SetParentDetached(Entity parent)
    {
        Parent = parent;
        Refresh();
        parent.children.Add(this);
        Transform.Changed();
    }

    /// <summary>Takes a destroyed copy back to the state a fresh copy of <paramref name="original"/> starts in, outside any scene.</summary>
    internal void ResetFrom(Entity original)
    {
        // Out of the scene first: nothing below reaches it.
        Scene = null;
        IsDestroyed = false;
        DestroyPending = false;
        Transform.ForgetWatchers();
        Name = original.Name;
        Tag = original.Tag;
        Layer = original.Layer;
        ActiveSelf = original.ActiveSelf;
        Refresh();
        Transform.LocalPosition = original.Transform.LocalPosition;
        Transform.LocalRotation = original.Transform.LocalRotation;
        Transform.LocalScale = original.Transform.LocalScale;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
        Refresh();
        Transform.Changed();
    }

    public override string ToString() => Name;
}
