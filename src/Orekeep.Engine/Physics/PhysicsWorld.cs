using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Physics;

/// <summary>
/// The scene's physics, run by the host in fixed steps of <see cref="Clock.FixedDeltaTime"/>. Each step:
/// <list type="number">
/// <item>Dynamic bodies (enabled, not kinematic) fall under <see cref="Gravity"/> when they use it and move by
/// their velocity; they rest on the floor plane y = 0 (the lowest point of their solid colliders, or their
/// position when they have none, never goes below it; downward speed is cleared and floor friction slows them), and
/// are pushed out of the solid colliders of entities without a body and of kinematic bodies, losing the speed that
/// drove them in. Dynamic bodies do not push each other.</item>
/// <item>Overlapping pairs of colliders are found: a sweep along x for a few, a grid on x and z for many, then an
/// exact test of the shapes.</item>
/// <item>Contacts are reported: a pair in which either collider is a trigger while the shapes overlap or touch,
/// a pair of solid colliders while they are no further apart than <see cref="ContactOffset"/>. Every step of the
/// contact calls <c>TriggerStay</c> or <c>CollisionStay</c> on each component of both entities, each with the other
/// side; when the collider sits on a child of its rigid body's entity, the body's entity hears it as well. The step
/// after a contact ends — the shapes parted, or a collider was disabled, its entity deactivated or destroyed —
/// <c>TriggerExit</c> or <c>CollisionExit</c> goes to whichever side is still there. Contacts that ended are
/// reported before those that go on; within each group trigger contacts come first, then solid ones, each in
/// the order the colliders were created.</item>
/// </list>
/// Which pairs count: at least one of the two colliders must move with a rigid body (kinematic bodies count) that
/// is enabled on an active entity; two colliders without bodies never report, however they overlap, and the
/// colliders of one body never pair with each other. The entities' layers must touch in the <see cref="Layers"/>
/// matrix, for contacts and for pushing alike. Only components that override a contact hook are called, only
/// while enabled on an active entity; an exception thrown by one is logged and the others are still called.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Downward acceleration of dynamic bodies that use gravity, in units per second squared.</summary>
    public const float Gravity = -9.81f;

    /// <summary>Solid colliders this close count as touching.</summary>
    public const float ContactOffset = 0.02f;

    /// <summary>Friction factor of the floor (and of tops of solid colliders): resting bodies lose this many g of horizontal speed.</summary>
    public const float FloorFriction = 0.6f;

    /// <summary>Rounds of push-out per body and step; more than one resolves a body wedged between two solids.</summary>
    private const int PushPasses = 4;

    /// <summary>A push whose direction leans up at least this much supports the body like the floor.</summary>
    private const float SupportSlope = 0.7f;

    private readonly Scene scene;
    // The layers of the engine state the scene was loaded in, looked up once rather than for every pair.
    private readonly LayerMatrix layers = EngineContext.Current.Layers;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private int nextId;
    private int stepNumber;
    private float cellSize = 2f;

    // The bodies taking part in the current step.
    private RigidBody[] stepBodies = new RigidBody[16];
    private int[] bodyFirstSlot = new int[16];
    private Vector3[] bodyShift = new Vector3[16];
    private int bodyCount;

    // The colliders taking part in the current step ("slots"), with their world shapes and inflated boxes.
    private Collider[] slotCollider = new Collider[16];
    private WorldShape[] slotShape = new WorldShape[16];
    private Vector3[] slotMin = new Vector3[16];
    private Vector3[] slotMax = new Vector3[16];
    private int[] slotBody = new int[16];
    private int[] slotNext = new int[16];
    private bool[] slotTrigger = new bool[16];
    private int[] slotLayer = new int[16];
    private uint[] slotTouches = new uint[16];
    // Each slot's collider id and the entity of its body when that is not the collider's own, noted while the
    // collider is read anyway: a pair's look at its contact then reads no collider or body far in memory.
    private int[] slotId = new int[16];
    private Entity?[] slotBodyEntity = new Entity?[16];
    private int slotCount;

    // Solid colliders that push dynamic bodies: entities without a body, kinematic bodies.
    private readonly BroadPhaseGrid obstacleGrid = new();
    private int[] obstacleSlot = new int[16];
    private Vector3[] obstacleMin = new Vector3[16];
    private Vector3[] obstacleMax = new Vector3[16];
    private int obstacleCount;

    private readonly BroadPhaseGrid grid = new();
    // A level's floor holds a few dozen colliders, which a sweep pairs for less than the grid; a battle's crowd
    // crosses the sweep's every row and goes to the grid.
    private const int SweepUpTo = 512;
    private readonly BoxSweep sweep = new();
    private int[] found = new int[32];
    private int[] pairs = new int[256];
    private long[] sortKeys = new long[64];
    private Contact[] sortItems = new Contact[64];
    private List<Contact> sortedContacts = new();

    // The contacts' report order sorts plain numbers where it can: a key packed with ids of up to IdBits bits, over
    // PlaceBits bits that hold the contact's place in the unsorted list.
    private const int IdBits = 24;
    private const int PlaceBits = 15;

    private readonly Dictionary<long, Contact> contactByKey = new();
    private List<Contact> contacts = new();
    private List<Contact> nextContacts = new();
    private readonly List<Contact> ended = new();
    private readonly Stack<Contact> pool = new();

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    /// <summary>The scene this world belongs to.</summary>
    public Scene Scene => scene;

    /// <summary>Edge of the broad-phase grid's cells on the floor, in world units; about the size of a figure or a little more.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "cells need a positive size");
            cellSize = value;
        }
    }


    /// <summary>
    /// True when the two colliders' shapes overlap or touch as their entities stand now. Only the shapes count:
    /// enabled flags, layers and bodies are not looked at.
    /// </summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return NarrowPhase.Within(a.ComputeShape(), b.ComputeShape(), 0);
    }

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider collider when collider.Id < 0:
                collider.Id = nextId++;
                colliders.Add(collider);
                break;
            case RigidBody body when !body.Registered:
                body.Registered = true;
                bodies.Add(body);
                break;
        }
    }

    /// <summary>
    /// A parked collider enabled again goes back to its place in the list, which stays in the order of the ids, so
    /// that the step meets the colliders in the order it would have met them had it never left.
    /// </summary>
    internal void Unpark(Collider c)
    {
        c.Parked = false;
        int lo = 0, hi = colliders.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (colliders[mid].Id < c.Id) lo = mid + 1;
            else hi = mid;
        }
        colliders.Insert(lo, c);
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        stepNumber++;
        GatherBodies(dt);
        GatherColliders();
        MoveBodies(dt);
        FindContacts();
        Dispatch();
    }

    /// <summary>The id the next collider takes (tests start it high, where the contacts' order is sorted the slower way).</summary>
    internal int NextColliderId
    {
        get => nextId;
        set => nextId = value;
    }

    internal void Clear()
    {
        colliders.Clear();
        bodies.Clear();
        contactByKey.Clear();
        contacts.Clear();
        nextContacts.Clear();
        sortedContacts.Clear();
        ended.Clear();
        pool.Clear();
        Array.Clear(stepBodies);
        Array.Clear(slotCollider);
        Array.Clear(slotBodyEntity);
        bodyCount = 0;
        slotCount = 0;
    }

    // ---- bodies and colliders of the step ----

    private void GatherBodies(float dt)
    {
        bodyCount = 0;
        // The removed leave the list on the way, which keeps its order.
        var kept = 0;
        var count = bodies.Count;
        var hints = count >= CacheHint.FiguresFrom;
        for (var i = 0; i < count; i++)
        {
            // As for the colliders below: a battle's bodies, and their entities, are far apart in memory.
            if (hints) CacheHint.ComponentsAhead(bodies, i, count, 8);
            var body = bodies[i];
            if (body.Removed || body.Entity.IsDestroyed) continue;
            bodies[kept++] = body;
            body.StepIndex = -1;
            if (!body.IsActiveAndEnabled) continue;
            if (bodyCount == stepBodies.Length)
            {
                var size = bodyCount * 2;
                Array.Resize(ref stepBodies, size);
                Array.Resize(ref bodyFirstSlot, size);
                Array.Resize(ref bodyShift, size);
            }
            if (!body.IsKinematic && body.UseGravity) body.Velocity.Y += Gravity * dt;
            stepBodies[bodyCount] = body;
            bodyFirstSlot[bodyCount] = -1;
            bodyShift[bodyCount] = Vector3.Zero;
            body.StepIndex = bodyCount++;
        }
        bodies.RemoveRange(kept, bodies.Count - kept);
    }

    private void GatherColliders()
    {
        slotCount = 0;
        obstacleCount = 0;
        var inflate = new Vector3(ContactOffset * 0.5f);
        var kept = 0;
        var count = colliders.Count;
        var hints = count >= CacheHint.FiguresFrom;
        for (var i = 0; i < count; i++)
        {
            // The colliders ahead, and the entities and transforms of those a little nearer, are asked for while
            // this one is looked at (the list closes up behind the walk: what is ahead is as it was).
            if (hints) CacheHint.ComponentsAhead(colliders, i, count, 8);
            var c = colliders[i];
            if (c.Removed) continue;
            // A disabled collider takes no part and leaves the list until it is enabled again, so that later steps
            // do not look at it at all (most are pieces of figures, each an object of its own far in memory).
            if (!c.Enabled)
            {
                c.Parked = true;
                continue;
            }
            if (c.Entity.IsDestroyed) continue;
            // So does a collider on an inactive entity, until the entity wakes.
            if (!c.Entity.ActiveInHierarchy)
            {
                c.Parked = true;
                continue;
            }
            // Written back only behind a gap: a store into the list of an abstract kind is a checked one.
            if (kept != i) colliders[kept] = c;
            kept++;
            if (!TakesPart(c)) continue;
            var shape = c.ComputeShape();
            if (!shape.IsFinite) continue;
            if (slotCount == slotCollider.Length) GrowSlots();
            var s = slotCount++;
            var body = BodyIndex(c);
            var extents = shape.Extents + inflate;
            slotCollider[s] = c;
            slotShape[s] = shape;
            slotMin[s] = shape.Center - extents;
            slotMax[s] = shape.Center + extents;
            slotBody[s] = body;
            slotTrigger[s] = c.IsTrigger;
            slotLayer[s] = c.Entity.Layer;
            slotTouches[s] = layers.TouchesOf(slotLayer[s]);
            slotNext[s] = -1;
            slotId[s] = c.Id;
            slotBodyEntity[s] = BodyEntityOf(body, c);
            if (body >= 0)
            {
                slotNext[s] = bodyFirstSlot[body];
                bodyFirstSlot[body] = s;
            }
            if (!c.IsTrigger && (body < 0 || stepBodies[body].IsKinematic))
            {
                if (obstacleCount == obstacleSlot.Length)
                {
                    var size = obstacleCount * 2;
                    Array.Resize(ref obstacleSlot, size);
                    Array.Resize(ref obstacleMin, size);
                    Array.Resize(ref obstacleMax, size);
                }
                obstacleSlot[obstacleCount] = s;
                obstacleMin[obstacleCount] = slotMin[s];
                obstacleMax[obstacleCount] = slotMax[s];
                obstacleCount++;
            }
        }
        colliders.RemoveRange(kept, colliders.Count - kept);
    }

    private void GrowSlots()
    {
        var size = slotCollider.Length * 2;
        Array.Resize(ref slotCollider, size);
        Array.Resize(ref slotShape, size);
        Array.Resize(ref slotMin, size);
        Array.Resize(ref slotMax, size);
        Array.Resize(ref slotBody, size);
        Array.Resize(ref slotNext, size);
        Array.Resize(ref slotTrigger, size);
        Array.Resize(ref slotLayer, size);
        Array.Resize(ref slotTouches, size);
        Array.Resize(ref slotId, size);
        Array.Resize(ref slotBodyEntity, size);
    }

    private bool TakesPart(Collider c)
    {
        if (!c.Enabled || c.Removed) return false;
        var e = c.Entity;
        return !e.IsDestroyed && e.Scene == scene && e.ActiveInHierarchy;
    }

    /// <summary>The step index of the collider's body, or -1 when its nearest body does not take part.</summary>
    private int BodyIndex(Collider c)
    {
        for (var e = c.Entity; e != null; e = e.Parent)
        {
            var rb = e.GetComponent<RigidBody>();
            if (rb == null) continue;
            var i = rb.StepIndex;
            return i >= 0 && i < bodyCount && stepBodies[i] == rb ? i : -1;
        }
        return -1;
    }

    // ---- motion: velocity, floor, push-out ----

    private void MoveBodies(float dt)
    {
        var pushes = obstacleCount > 0;
        if (pushes) obstacleGrid.BuildUnlessSame(obstacleMin, obstacleMax, obstacleCount, cellSize);
        var hints = bodyCount >= CacheHint.FiguresFrom;
        for (var b = 0; b < bodyCount; b++)
        {
            if (hints) CacheHint.ComponentsAhead(stepBodies, b, bodyCount, 8);
            var body = stepBodies[b];
            if (body.IsKinematic) continue;
            var v = body.Velocity;
            Shift(b, v * dt);
            var supported = RestOnFloor(b, ref v);
            if (pushes && PushOut(b, ref v)) supported = true;
            supported |= RestOnFloor(b, ref v);
            if (supported)
            {
                var horizontal = new Vector2(v.X, v.Z);
                var speed = horizontal.Length();
                var loss = FloorFriction * -Gravity * dt;
                horizontal = speed <= loss ? Vector2.Zero : horizontal * ((speed - loss) / speed);
                v.X = horizontal.X;
                v.Z = horizontal.Y;
            }
            body.Velocity = v;
            if (bodyShift[b] != Vector3.Zero) body.Transform.Position += bodyShift[b];
        }
    }

    private void Shift(int body, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        bodyShift[body] += delta;
        for (var s = bodyFirstSlot[body]; s >= 0; s = slotNext[s])
        {
            slotShape[s].Center += delta;
            slotMin[s] += delta;
            slotMax[s] += delta;
        }
    }

    /// <summary>Lifts the body onto the floor plane; true when it rests on it.</summary>
    private bool RestOnFloor(int body, ref Vector3 v)
    {
        var lowest = float.PositiveInfinity;
        for (var s = bodyFirstSlot[body]; s >= 0; s = slotNext[s])
            if (!slotTrigger[s]) lowest = MathF.Min(lowest, slotShape[s].Lowest);
        if (float.IsPositiveInfinity(lowest)) lowest = stepBodies[body].Transform.Position.Y + bodyShift[body].Y;
        if (lowest < 0)
        {
            Shift(body, new Vector3(0, -lowest, 0));
            if (v.Y < 0) v.Y = 0;
            return true;
        }
        return lowest <= 1e-4f;
    }

    /// <summary>Moves the body out of every solid it reaches into; true when a push came from below.</summary>
    private bool PushOut(int body, ref Vector3 v)
    {
        var supported = false;
        for (var pass = 0; pass < PushPasses; pass++)
        {
            var moved = false;
            for (var s = bodyFirstSlot[body]; s >= 0; s = slotNext[s])
            {
                if (slotTrigger[s]) continue;
                var n = obstacleGrid.Query(slotMin[s], slotMax[s], -1, ref found);
                for (var k = 0; k < n; k++)
                {
                    var o = obstacleSlot[found[k]];
                    if (!layers.Collide(slotLayer[s], slotLayer[o])) continue;
                    var sep = NarrowPhase.Separation(slotShape[o], slotShape[s], out var normal);
                    if (!(sep < 0)) continue;
                    Shift(body, normal * -sep);
                    var into = Vector3.Dot(v, normal);
                    if (into < 0) v -= normal * into;
                    if (normal.Y >= SupportSlope) supported = true;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return supported;
    }

    // ---- contacts ----

    private void FindContacts()
    {
        nextContacts.Clear();
        int pairCount;
        if (slotCount <= SweepUpTo)
        {
            // Pairs within one body, or of two colliders without one, never make a contact: the sweep skips them.
            pairCount = sweep.CollectPairs(slotMin, slotMax, slotCount, ref pairs, slotLayer, slotTouches, slotBody);
        }
        else
        {
            grid.Build(slotMin, slotMax, slotCount, cellSize);
            pairCount = grid.CollectPairs(ref pairs, slotLayer, slotTouches);
        }
        for (var k = 0; k < pairCount; k++) Consider(pairs[2 * k], pairs[2 * k + 1]);
        // Report order: by the two colliders' creation (triggers first), whatever the grid's layout.
        var n = nextContacts.Count;
        if (sortKeys.Length < n) sortKeys = new long[Math.Max(n, sortKeys.Length * 2)];
        if (n <= 1 << PlaceBits && nextId <= 1 << IdBits)
        {
            // Numbers alone sort several times faster than numbers that carry references along (each move of a
            // reference is a checked, recorded store): each key takes its contact's place in its lowest bits, and
            // as no two contacts share a key, the places never decide the order.
            for (var k = 0; k < n; k++) sortKeys[k] = Packed(nextContacts[k].Key) | (uint)k;
            Array.Sort(sortKeys, 0, n);
            for (var k = 0; k < n; k++) sortedContacts.Add(nextContacts[(int)(sortKeys[k] & ((1 << PlaceBits) - 1))]);
        }
        else
        {
            if (sortItems.Length < n) sortItems = new Contact[sortKeys.Length];
            for (var k = 0; k < n; k++)
            {
                sortKeys[k] = nextContacts[k].Key;
                sortItems[k] = nextContacts[k];
            }
            Array.Sort(sortKeys, sortItems, 0, n);
            for (var k = 0; k < n; k++) sortedContacts.Add(sortItems[k]);
            Array.Clear(sortItems, 0, n);
        }
        nextContacts.Clear();
        (nextContacts, sortedContacts) = (sortedContacts, nextContacts);

        foreach (var c in contacts)
        {
            if (c.Stamp == stepNumber) continue;
            contactByKey.Remove(c.Key);
            ended.Add(c);
        }
        (contacts, nextContacts) = (nextContacts, contacts);
        nextContacts.Clear();
    }

    // A contact's key (the trigger flag in the sign bit, then the two colliders' ids of 32 bits each) with both ids
    // in IdBits bits, above PlaceBits free bits: keys of ids that fit compare as they did.
    private static long Packed(long key) =>
        (key & long.MinValue) | (((key >> 32) & 0x7FFFFFFF) << (IdBits + PlaceBits)) | ((key & 0xFFFFFFFF) << PlaceBits);

    private void Consider(int i, int j)
    {
        int bi = slotBody[i], bj = slotBody[j];
        if (bi == bj) return; // no body on either side, or one body
        if (!layers.Collide(slotLayer[i], slotLayer[j])) return;
        var trigger = slotTrigger[i] || slotTrigger[j];
        if (!NarrowPhase.Within(slotShape[i], slotShape[j], trigger ? 0f : ContactOffset)) return;

        var key = ((long)slotId[i] << 32) | (uint)slotId[j];
        if (trigger) key |= long.MinValue;
        if (contactByKey.TryGetValue(key, out var contact))
        {
            if (contact.Stamp == stepNumber) return;
        }
        else
        {
            contact = pool.Count > 0 ? pool.Pop() : new Contact();
            contact.Begin(key, slotCollider[i], slotCollider[j], trigger);
            contactByKey.Add(key, contact);
        }
        contact.Stamp = stepNumber;
        contact.BodyEntityA = slotBodyEntity[i];
        contact.BodyEntityB = slotBodyEntity[j];
        nextContacts.Add(contact);
    }

    /// <summary>The body's entity when it is not the collider's own (the body also hears the contact), else null.</summary>
    private Entity? BodyEntityOf(int body, Collider c)
    {
        if (body < 0) return null;
        var e = stepBodies[body].Entity;
        return e == c.Entity ? null : e;
    }

    private void Dispatch()
    {
        // Callbacks may disable, deactivate, instantiate or add components: the lists walked here only change
        // in the next step, and every call checks that its receiver still takes part.
        for (var i = 0; i < ended.Count; i++)
        {
            var c = ended[i];
            if (!c.Reported) continue;
            if (c.IsTrigger)
            {
                Send(c.A.Entity, c.BodyEntityA, HookTable.Hook.TriggerExit, c.B, null);
                Send(c.B.Entity, c.BodyEntityB, HookTable.Hook.TriggerExit, c.A, null);
            }
            else
            {
                Send(c.A.Entity, c.BodyEntityA, HookTable.Hook.CollisionExit, null, c.ForA);
                Send(c.B.Entity, c.BodyEntityB, HookTable.Hook.CollisionExit, null, c.ForB);
            }
        }
        for (var i = 0; i < ended.Count; i++)
        {
            ended[i].End();
            pool.Push(ended[i]);
        }
        ended.Clear();

        var hints = contacts.Count >= CacheHint.FiguresFrom / 2;
        for (var i = 0; i < contacts.Count; i++)
        {
            if (hints) ContactsAhead(i, contacts.Count);
            var c = contacts[i];
            // A collider switched off by an earlier callback of this step is out: it hears nothing more now,
            // and its exit comes next step if the contact had already been reported.
            if (!TakesPart(c.A) || !TakesPart(c.B)) continue;
            c.Reported = true;
            if (c.IsTrigger)
            {
                Send(c.A.Entity, c.BodyEntityA, HookTable.Hook.TriggerStay, c.B, null);
                Send(c.B.Entity, c.BodyEntityB, HookTable.Hook.TriggerStay, c.A, null);
            }
            else
            {
                Send(c.A.Entity, c.BodyEntityA, HookTable.Hook.CollisionStay, null, c.ForA);
                Send(c.B.Entity, c.BodyEntityB, HookTable.Hook.CollisionStay, null, c.ForB);
            }
        }
    }

    // A battle's contacts are sorted by their colliders, not by where those stand in memory: the contact a few
    // places on, the colliders of a nearer one and the entities of the next but one are asked for ahead.
    private void ContactsAhead(int i, int count)
    {
        if (i + 8 < count) CacheHint.Fetch(contacts[i + 8]);
        if (i + 4 < count)
        {
            var c = contacts[i + 4];
            CacheHint.Fetch(c.A);
            CacheHint.Fetch(c.B);
        }
        if (i + 2 < count)
        {
            var c = contacts[i + 2];
            CacheHint.Fetch(c.A.Entity);
            CacheHint.Fetch(c.B.Entity);
        }
    }

    private void Send(Entity entity, Entity? bodyEntity, HookTable.Hook hook, Collider? other, Collision? collision)
    {
        Deliver(entity, hook, other, collision);
        if (bodyEntity != null) Deliver(bodyEntity, hook, other, collision);
    }

    private void Deliver(Entity entity, HookTable.Hook hook, Collider? other, Collision? collision)
    {
        if (entity.IsDestroyed || (entity.HooksHeld & hook) == 0) return;
        var components = entity.Components;
        // Components added by a callback join from the next step.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & hook) == 0) continue;
            if (!c.CreatedDone || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case HookTable.Hook.TriggerStay: c.TriggerStay(other!); break;
                    case HookTable.Hook.TriggerExit: c.TriggerExit(other!); break;
                    case HookTable.Hook.CollisionStay: c.CollisionStay(collision!); break;
                    case HookTable.Hook.CollisionExit: c.CollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                scene.ReportError(c, HookName(hook), e);
            }
        }
    }

    private static string HookName(HookTable.Hook hook) => hook switch
    {
        HookTable.Hook.TriggerStay => "TriggerStay",
        HookTable.Hook.TriggerExit => "TriggerExit",
        HookTable.Hook.CollisionStay => "CollisionStay",
        _ => "CollisionExit",
    };

    /// <summary>One pair's contact, kept from step to step; reused once it has ended.</summary>
    private sealed class Contact
    {
        public long Key;
        public int Stamp;
        public bool IsTrigger;

        /// <summary>A stay has been sent; only then does the end send an exit.</summary>
        public bool Reported;
        public Collider A = null!, B = null!;
        public Entity? BodyEntityA, BodyEntityB;
        public Collision? ForA, ForB;

        public void Begin(long key, Collider a, Collider b, bool trigger)
        {
            Key = key;
            A = a;
            B = b;
            IsTrigger = trigger;
            Reported = false;
            if (trigger) return;
            if (ForA == null)
            {
                ForA = new Collision(a, b);
                ForB = new Collision(b, a);
            }
            else
            {
                ForA.Collider = a;
                ForA.Other = b;
                ForB!.Collider = b;
                ForB.Other = a;
            }
        }

        /// <summary>Lets go of the colliders, so that a pooled contact keeps no destroyed entity alive.</summary>
        public void End()
        {
            A = B = null!;
            BodyEntityA = BodyEntityB = null;
            if (ForA == null) return;
            ForA.Collider = ForA.Other = null!;
            ForB!.Collider = ForB.Other = null!;
        }
    }
}
