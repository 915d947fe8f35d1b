using System.Numerics;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Core;

/// <summary>
/// A running world: its entities in creation order, the hook lists, routines, physics, navigation, random numbers
/// and the deferred work of a frame (starts, destruction). Scenes are built in code by a <see cref="SceneDefinition"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<Entity> roots = new();
    private readonly List<Entity> all = new();
    private readonly List<Component> updaters = new();
    private readonly List<Pending> pendingStarts = new();
    private readonly List<Pending> waitingStarts = new();
    private readonly List<Pending> startBatch = new();
    private readonly List<Entity> destroyQueue = new();
    private readonly List<Entity> destroyBatch = new();
    private readonly List<Entity> doomed = new();
    private readonly List<Entity> adopted = new();
    private readonly Stack<Entity> walk = new();
    private readonly List<Component> componentRemoveQueue = new();
    private readonly List<Component> removeBatch = new();
    private readonly Stack<List<Entity>> snapshots = new();
    private readonly Dictionary<Entity, Stack<Entity>> reusable = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entity> putBack = new();
    private readonly EntityCloner.Remap reuseMap = new();
    private long nextSerial;
    private int rootsDestroyed;
    private int firstDestroyedRoot;
    private bool waitingMayStart;
    private int deadEntities;
    private int deadUpdaters;
    private int deadWaiting;

    public Scene(string name, int buildIndex, ulong seed)
    {
        Name = name;
        BuildIndex = buildIndex;
        Rng = new Rng(seed);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The scene's name ("tut", "Military", …).</summary>
    public string Name { get; }

    /// <summary>The scene's place in the build catalog.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's seeded random numbers.</summary>
    public Rng Rng { get; }

    public RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The navigation registry: the grid, the obstacles and the agents of this scene.</summary>
    internal NavSpace Navigation { get; } = new();

    /// <summary>True once loading has run the creation hooks; entities added from then on are set up at once.</summary>
    public bool Running { get; private set; }

    /// <summary>True after the scene was unloaded.</summary>
    public bool Unloaded { get; private set; }

    /// <summary>Root entities in order.</summary>
    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>Live entities in creation order (destroyed ones drop out at the end of their frame).</summary>
    public IEnumerable<Entity> Entities => all.Where(e => !e.IsDestroyed);

    /// <summary>How many live entities the scene holds.</summary>
    public int EntityCount => all.Count(e => !e.IsDestroyed);

    /// <summary>Creates an entity in the scene, at the root or under <paramref name="parent"/>.</summary>
    public Entity Create(string name, Entity? parent = null)
    {
        var e = new Entity(name);
        if (parent != null) parent.AddChild(e);
        else Add(e);
        return e;
    }

    /// <summary>Puts a template tree into the scene as it is (not a copy). Used when building scenes.</summary>
    public Entity Add(Entity root)
    {
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' is already in a scene");
        if (root.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root");
        AddRoot(root);
        Adopt(root);
        return root;
    }

    /// <summary>
    /// Deep-copies <paramref name="original"/> (a template or a live entity) into this scene at a world position and
    /// rotation, optionally under <paramref name="parent"/>. References inside the copied tree point into the copy;
    /// references outside it stay. The copy's creation hooks run at once if it is active.
    /// </summary>
    public Entity Instantiate(Entity original, Vector3 position, Quaternion rotation, Entity? parent = null)
    {
        var copy = parent == null && original.ReuseCopies && original.Scene == null ? ReusedOrNew(original) : EntityCloner.Clone(original);
        if (parent != null)
        {
            copy.SetParentDetached(parent);
        }
        else
        {
            // A copy is new to the scene (a reused one left the roots with its destruction): no look for it there.
            roots.Add(copy);
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Adopt(copy);
        return copy;
    }

    // A copy put back by an earlier destruction, made fresh again, or a new one that can be put back in its turn.
    private Entity ReusedOrNew(Entity template)
    {
        if (reusable.TryGetValue(template, out var kept))
        {
            while (kept.Count > 0)
            {
                var copy = kept.Pop();
                if (EntityCloner.Reuse(template, copy, reuseMap)) return copy;
            }
        }
        return EntityCloner.CloneReusable(template);
    }

    /// <summary>Copies <paramref name="original"/> keeping its own position and rotation.</summary>
    public Entity Instantiate(Entity original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    /// <summary>Destroys the entity and its descendants at the end of the current frame.</summary>
    public void Destroy(Entity? entity)
    {
        if (entity == null || entity.IsDestroyed || entity.DestroyPending) return;
        entity.DestroyPending = true;
        destroyQueue.Add(entity);
    }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.Removed) return;
        componentRemoveQueue.Add(component);
    }

    /// <summary>The first active entity with this name, in creation order.</summary>
    public Entity? Find(string name)
    {
        foreach (var e in all)
            if (!e.IsDestroyed && e.Name == name && e.ActiveInHierarchy) return e;
        return null;
    }

    /// <summary>The first active entity with this tag, in creation order.</summary>
    public Entity? FindWithTag(string tag)
    {
        foreach (var e in all)
            if (!e.IsDestroyed && e.Tag == tag && e.ActiveInHierarchy) return e;
        return null;
    }

    /// <summary>Every active entity with this tag (or every one, active or not), in creation order.</summary>
    public List<Entity> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<Entity>();
        foreach (var e in all)
            if (!e.IsDestroyed && e.Tag == tag && (includeInactive || e.ActiveInHierarchy)) list.Add(e);
        return list;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active entities, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var mask = Entity.KindMask<T>();
        foreach (var e in all)
        {
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy) || !e.MayHold(mask)) continue;
            e.AddComponentsTo(list);
        }
        return list;
    }

    /// <summary>
    /// Fills <paramref name="first"/> and <paramref name="second"/> (emptied first) as <see cref="FindAll{T}(bool)"/>
    /// of each kind would, in one walk over the entities (a look at the scene that wants two kinds each tick).
    /// </summary>
    public void FindAll<T1, T2>(List<T1> first, List<T2> second) where T1 : class where T2 : class
    {
        if (ReferenceEquals(first, second)) throw new ArgumentException("two kinds want two lists", nameof(second));
        first.Clear();
        second.Clear();
        var mask = Entity.KindMask<T1>() | Entity.KindMask<T2>();
        foreach (var e in all)
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.MayHold(mask)) e.AddComponentsTo(first, second);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active entity.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var e in all)
        {
            if (e.IsDestroyed || !e.ActiveInHierarchy) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Logs a failed hook as one error line naming entity, component and hook.</summary>
    public void ReportError(Component component, string hook, Exception e)
    {
        var where = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        // One line per failed call, even when the message spans several.
        Log.Error($"{component.Entity.Name}/{component.GetType().Name}.{hook}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} {where}".TrimEnd());
    }

    // ---- loading and the frame ----

    /// <summary>Runs the creation hooks of every active entity in creation order, then their starts.</summary>
    internal void Load()
    {
        Running = true;
        // Every entity is in `all`, so each runs its own components only: a child created after a later root
        // keeps its place in creation order. Creation hooks may activate or instantiate more entities (a level
        // layout); those run their hooks at once.
        for (var i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.IsDestroyed || !e.ActiveInHierarchy) continue;
            foreach (var c in e.Components.ToArray()) CreateOne(c);
        }
        RunPendingStarts();
    }

    internal void RunPendingStarts()
    {
        // Starts may instantiate more; those start in this pass as well. Components still waiting to be active or
        // enabled keep their turn: the queue is the waiting ones, in order, then the rest. The waiting ones are only
        // looked at again once something waiting may have become active or enabled; until then a pass takes the rest.
        var guard = 0;
        while ((pendingStarts.Count > 0 || waitingMayStart) && guard++ < 64)
        {
            startBatch.Clear();
            if (waitingMayStart)
            {
                waitingMayStart = false;
                foreach (var (c, life) in waitingStarts)
                    if (c.Life == life) c.WaitingStart = false;
                startBatch.AddRange(waitingStarts);
                waitingStarts.Clear();
                deadWaiting = 0;
            }
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            var startedAny = false;
            foreach (var entry in startBatch)
            {
                var c = entry.Component;
                if (c.Life != entry.Life || c.Removed || c.Entity.IsDestroyed || c.StartedDone) continue;
                if (!c.IsActiveAndEnabled) { pendingStarts.Add(entry); continue; }
                c.StartedDone = true;
                startedAny = true;
                try { c.Started(); }
                catch (Exception e) { ReportError(c, "Started", e); }
            }
            if (!startedAny)
            {
                // Everything left waits for an activation.
                foreach (var entry in pendingStarts) entry.Component.WaitingStart = true;
                waitingStarts.AddRange(pendingStarts);
                pendingStarts.Clear();
                break;
            }
        }
        startBatch.Clear();
    }

    /// <summary>A component waiting for its start may now be active and enabled.</summary>
    internal void WaitingMayStart() => waitingMayStart = true;

    internal void RunUpdates()
    {
        var count = updaters.Count;
        var hints = count >= 3 * CacheHint.FiguresFrom;
        for (var i = 0; i < count; i++)
        {
            // The components two soldiers on (each updates three in a row), and the entities and transforms of those
            // a soldier on, are asked for while this one updates.
            if (hints)
            {
                CacheHint.ComponentsAhead(updaters, i, count, 6);
                // The one asked for three places back is in by now: it asks for what its update will read.
                if (i + 3 < count) updaters[i + 3].UpdateComing();
            }
            var c = updaters[i];
            if (!c.StartedDone || c.Removed || c.Entity.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { ReportError(c, "Update", e); }
        }
    }

    /// <summary>Applies the frame's destruction requests.</summary>
    internal void EndOfFrame()
    {
        if (componentRemoveQueue.Count > 0)
        {
            removeBatch.Clear();
            removeBatch.AddRange(componentRemoveQueue);
            componentRemoveQueue.Clear();
            foreach (var c in removeBatch)
            {
                if (c.Removed) continue;
                if (c.CreatedDone)
                {
                    try { c.Destroyed(); }
                    catch (Exception e) { ReportError(c, "Destroyed", e); }
                }
                MarkRemoved(c);
                c.Entity.RemoveComponentNow(c);
            }
            removeBatch.Clear();
        }
        var guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var root in destroyBatch)
            {
                if (root.IsDestroyed) continue;
                Subtree(root, doomed);
                foreach (var e in doomed)
                {
                    var comps = e.Components;
                    for (var i = 0; i < comps.Count; i++)
                    {
                        var c = comps[i];
                        if (!c.CreatedDone || c.Removed) continue;
                        try { c.Destroyed(); }
                        catch (Exception ex) { ReportError(c, "Destroyed", ex); }
                    }
                }
                // Again: the hooks may have changed the tree.
                Subtree(root, doomed);
                foreach (var e in doomed)
                {
                    e.IsDestroyed = true;
                    deadEntities++;
                    var comps = e.Components;
                    for (var i = 0; i < comps.Count; i++) MarkRemoved(comps[i]);
                    if (e.Reusable != null) putBack.Add(e);
                }
                if (root.Parent == null) NoteDestroyedRoot(root);
                root.DetachForDestroy();
            }
            destroyBatch.Clear();
        }
        doomed.Clear();
        // Destroyed roots leave the root list at once (it is the scene's order); the longer lists skip the dead and
        // are compacted once they make up a good part of them, so a frame's destruction costs what was destroyed.
        if (rootsDestroyed > 0) RemoveDestroyedRoots();
        if (deadEntities > 64 && deadEntities * 4 > all.Count)
        {
            deadEntities = 0;
            Compact(all, static e => e.IsDestroyed, static (e, i) => e.SceneIndex = i);
        }
        if (deadUpdaters > 64 && deadUpdaters * 4 > updaters.Count)
        {
            deadUpdaters = 0;
            Compact(updaters, static c => c.Removed, static (c, i) => c.UpdaterIndex = i);
        }
        if (putBack.Count > 0) PutBack();
        // As the others: figures keep parts that wait for good (a soldier's hidden pack), so a list left to half dead
        // would outgrow its room long after the battle settled.
        if (deadWaiting > 64 && deadWaiting * 4 > waitingStarts.Count)
        {
            deadWaiting = 0;
            waitingStarts.RemoveAll(static p => p.Component.Removed || p.Component.Life != p.Life);
        }
    }

    // Where the frame's first destroyed root stands, looked for from the end (where projectiles, the roots that come
    // and go, are) by reference alone: the roots before it are not looked at when the list closes up.
    private void NoteDestroyedRoot(Entity root)
    {
        var at = roots.LastIndexOf(root);
        if (at < 0) return;
        firstDestroyedRoot = rootsDestroyed == 0 ? at : Math.Min(firstDestroyedRoot, at);
        rootsDestroyed++;
    }

    // Closes the root list up over the frame's destroyed roots, keeping its order.
    private void RemoveDestroyedRoots()
    {
        var kept = firstDestroyedRoot;
        var left = rootsDestroyed;
        var i = firstDestroyedRoot;
        for (; i < roots.Count && left > 0; i++)
        {
            var e = roots[i];
            if (e.IsDestroyed) left--;
            else roots[kept++] = e;
        }
        roots.RemoveRange(kept, i - kept);
        // A root moved under a parent by a destruction hook shifts the places noted: then the whole list is looked at.
        if (left > 0) roots.RemoveAll(static e => e.IsDestroyed);
        rootsDestroyed = 0;
    }

    // Drops the dead entries of a list, keeping its order and telling each kept entry its new place.
    private static void Compact<T>(List<T> list, Func<T, bool> dead, Action<T, int> placed)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (dead(item)) continue;
            placed(item, kept);
            list[kept++] = item;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // Destroyed copies of templates that reuse theirs are kept for the next instantiation when they went as a root of
    // their own. Their places in the entity and update lists are taken by stand-ins at once; entries waiting to start
    // know the life they were made in, so the lists hold each entity and component once whatever happens next.
    private void PutBack()
    {
        foreach (var root in putBack)
        {
            if (root.Parent != null) continue;
            Subtree(root, adopted);
            foreach (var e in adopted)
            {
                if ((uint)e.SceneIndex < (uint)all.Count && all[e.SceneIndex] == e) all[e.SceneIndex] = GoneEntity;
                e.SceneIndex = -1;
                var comps = e.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if ((uint)c.UpdaterIndex < (uint)updaters.Count && updaters[c.UpdaterIndex] == c) updaters[c.UpdaterIndex] = GoneComponent.Instance;
                    c.UpdaterIndex = -1;
                }
            }
            adopted.Clear();
            var template = root.Reusable!.Template;
            if (!reusable.TryGetValue(template, out var kept)) reusable[template] = kept = new Stack<Entity>();
            kept.Push(root);
        }
        putBack.Clear();
    }

    /// <summary>A component waiting for its start, in the life of it that asked (a reused copy's component has several).</summary>
    private readonly record struct Pending(Component Component, int Life);

    // What takes the place of a reused copy in the scene's lists: destroyed, as what it stands for was.
    private static readonly Entity GoneEntity = new("(reused)") { IsDestroyed = true };

    private sealed class GoneComponent : Component
    {
        internal static readonly GoneComponent Instance = new();

        private GoneComponent()
        {
            Entity = GoneEntity;
            Removed = true;
        }
    }

    private void MarkRemoved(Component c)
    {
        c.Removed = true;
        if ((c.Hooks & HookTable.Hook.Update) != 0) deadUpdaters++;
        if (c.WaitingStart) deadWaiting++;
        Routines.StopAll(c);
    }

    // The entity and its descendants, depth first, parent first.
    private void Subtree(Entity root, List<Entity> into)
    {
        into.Clear();
        walk.Push(root);
        while (walk.Count > 0)
        {
            var e = walk.Pop();
            into.Add(e);
            var children = e.Children;
            for (var i = children.Count - 1; i >= 0; i--) walk.Push(children[i]);
        }
    }

    /// <summary>Destroys everything; hooks of the scene's components no longer run.</summary>
    internal void Unload()
    {
        foreach (var e in all)
        {
            if (e.IsDestroyed) continue;
            foreach (var c in e.Components)
            {
                if (!c.CreatedDone || c.Removed) continue;
                try { c.Destroyed(); }
                catch (Exception ex) { ReportError(c, "Destroyed", ex); }
            }
        }
        foreach (var e in all)
        {
            // The destroyed are marked already (and the stand-ins of reused copies are shared).
            if (e.IsDestroyed) continue;
            e.IsDestroyed = true;
            foreach (var c in e.Components) c.Removed = true;
        }
        Routines.Clear();
        Physics.Clear();
        Running = false;
        Unloaded = true;
    }

    // ---- bookkeeping called by entities ----

    internal void AddRoot(Entity e)
    {
        if (!roots.Contains(e)) roots.Add(e);
    }

    internal void RemoveRoot(Entity e) => roots.Remove(e);

    internal int RootIndex(Entity e) => roots.IndexOf(e);

    /// <summary>Registers a template tree that has just been linked into this scene.</summary>
    internal void Adopt(Entity root)
    {
        // Registration runs no game code, so one buffer serves every adoption.
        Subtree(root, adopted);
        foreach (var e in adopted)
        {
            if (e.Scene == this) continue;
            e.Scene = this;
            // A bot's entity takes no number: the simulation numbers its own entities the same with it or without it.
            var outside = e.Parent is { Serial: < 0 } p && p.Scene == this || NotSimulatedAttribute.Marks(e);
            e.Serial = outside ? -1 : nextSerial++;
            e.SceneIndex = all.Count;
            all.Add(e);
            var comps = e.Components;
            for (var i = 0; i < comps.Count; i++) Register(comps[i]);
        }
        adopted.Clear();
        if (Running && root.ActiveInHierarchy) RunCreated(root);
    }

    internal void OnComponentAdded(Component c)
    {
        // Put on an entity already destroyed, it is gone with the entity: registered, no list would ever let go of it.
        if (c.Entity.IsDestroyed)
        {
            c.Removed = true;
            return;
        }
        Register(c);
        if (Running && c.Entity.ActiveInHierarchy) CreateOne(c);
    }

    internal void OnActiveChanged(Entity e, bool nowActive)
    {
        if (!nowActive)
        {
            Subtree(e, adopted);
            foreach (var d in adopted)
            {
                var comps = d.Components;
                for (var i = 0; i < comps.Count; i++) Routines.StopAll(comps[i]);
            }
            adopted.Clear();
            return;
        }
        if (Running) RunCreated(e);
    }

    private void Register(Component c)
    {
        if (HookTable.Overrides(c.GetType(), HookTable.Hook.Update))
        {
            c.UpdaterIndex = updaters.Count;
            updaters.Add(c);
        }
        Physics.OnComponentAdded(c);
    }

    private void RunCreated(Entity e)
    {
        if (!e.ActiveInHierarchy || e.IsDestroyed) return;
        // Components added by a creation hook are appended and created by OnComponentAdded: the ones there before
        // are the first `count`. Children may move under the hooks, so they are walked from a snapshot.
        var comps = e.Components;
        var count = comps.Count;
        for (var i = 0; i < count; i++)
        {
            var c = comps[i];
            if (c.WaitingStart) waitingMayStart = true;
            CreateOne(c);
        }
        if (e.Children.Count == 0) return;
        var children = snapshots.Count > 0 ? snapshots.Pop() : new List<Entity>();
        children.AddRange(e.Children);
        foreach (var child in children) RunCreated(child);
        children.Clear();
        snapshots.Push(children);
    }

    private void CreateOne(Component c)
    {
        if (c.CreatedDone || c.Removed) return;
        c.CreatedDone = true;
        pendingStarts.Add(new Pending(c, c.Life));
        try { c.Created(); }
        catch (Exception ex) { ReportError(c, "Created", ex); }
    }
}
