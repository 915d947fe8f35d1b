/*
 * Runs real physics steps over small scenes and checks which stay and exit messages the colliders'
 * entities hear, how often and in what order. A test places colliders through the shared world,
 * puts ContactLog components on their entities, advances with world.Steps and then counts what the
 * logs recorded. A log holds only what was sent after it was added, so the moment of adding it is
 * part of a scene's meaning. Failing and Meddler are listeners that throw or change the scene from
 * inside a message, which tests the step while it is still handing out contacts.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public sealed class ContactReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a
    /// world of its own and Dispose ends it.
    /// </summary>
    private readonly PhysicsTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A static trigger zone at the origin and a kinematic ball standing in it, both recording.</summary>
    private (BoxCollider Zone, SphereCollider Visitor, ContactLog ZoneLog, ContactLog VisitorLog) ZoneWithVisitor()
    {
        // The zone reaches from -1 to 1 in x and z, and from 0 to 2 in height. The visitor's
        // centre lies inside it, so the contact stands from the first step on. Only the visitor
        // has a body, which is enough for the pair to report.
        var zone = world.Add<BoxCollider>(new Vector3(0, 1, 0), trigger: true, name: "zone");
        zone.Size = new Vector3(2, 2, 2);
        var visitor = world.Add<SphereCollider>(new Vector3(0.5f, 1, 0), BodyKind.Kinematic, name: "visitor");
        return (zone, visitor, zone.Entity.AddComponent<ContactLog>(), visitor.Entity.AddComponent<ContactLog>());
    }

    [Fact]
    public void Overlap_reports_one_stay_per_physics_step_to_both_sides_then_one_exit_after_leaving()
    {
        var (zone, visitor, zoneLog, visitorLog) = ZoneWithVisitor();

        world.Steps(5);
        Assert.Equal(5, zoneLog.Count("TriggerStay", visitor));
        Assert.Equal(5, visitorLog.Count("TriggerStay", zone));
        // ContactLog writes -1 for a message that comes outside a physics step, so this also
        // proves that all five stays were sent from within one.
        Assert.All(zoneLog.StepTimes, t => Assert.Equal(Clock.FixedDeltaTime, t));

        // Short frames: still one stay per physics step (six frames of 1/120 s hold two steps).
        world.Host.StepFrames(6, 1f / 120);
        Assert.Equal(7, zoneLog.Count("TriggerStay"));

        // At x = 4 the ball is well clear of the zone's edge at 1. Four steps follow although one
        // would show the exit: a second exit or a late stay would then be counted too.
        visitor.Transform.Position = new Vector3(4, 1, 0);
        world.Steps(4);
        Assert.Equal(7, zoneLog.Count("TriggerStay"));
        Assert.Equal(1, zoneLog.Count("TriggerExit", visitor));
        Assert.Equal(1, visitorLog.Count("TriggerExit", zone));
        Assert.Equal("TriggerExit", zoneLog.Events[^1].Hook);

        // Coming back starts the contact afresh: two more steps raise the stays from 7 to 9.
        visitor.Transform.Position = new Vector3(0, 1, 0);
        world.Steps(2);
        Assert.Equal(9, zoneLog.Count("TriggerStay"));
    }

    public enum Ending
    {
        Leave,
        DisableCollider,
        DeactivateEntity,
        DestroyEntity,
    }

    /// <summary>
    /// The last number is what the side that ended the overlap hears. After moving away or
    /// switching off only its collider, its entity is still active and gets its exit (1); a
    /// deactivated or destroyed entity hears nothing more (0). The other side must get exactly one
    /// exit in all cases, and each ending is tried from the zone's side and from the visitor's.
    /// </summary>
    [Theory]
    [InlineData(Ending.Leave, false, 1)]
    [InlineData(Ending.DisableCollider, false, 1)]
    [InlineData(Ending.DeactivateEntity, false, 0)]
    [InlineData(Ending.DestroyEntity, false, 0)]
    [InlineData(Ending.Leave, true, 1)]
    [InlineData(Ending.DisableCollider, true, 1)]
    [InlineData(Ending.DeactivateEntity, true, 0)]
    [InlineData(Ending.DestroyEntity, true, 0)]
    public void Ending_an_overlap_sends_one_exit_to_the_side_still_there(Ending ending, bool endTheZone, int exitsOnEndingSide)
    {
        var (zone, visitor, zoneLog, visitorLog) = ZoneWithVisitor();
        world.Steps(3);

        Collider ender = endTheZone ? zone : visitor;
        Collider survivor = endTheZone ? visitor : zone;
        var enderLog = endTheZone ? zoneLog : visitorLog;
        var survivorLog = endTheZone ? visitorLog : zoneLog;
        switch (ending)
        {
            case Ending.Leave: ender.Transform.Position += new Vector3(5, 0, 0); break;
            case Ending.DisableCollider: ender.Enabled = false; break;
            case Ending.DeactivateEntity: ender.Entity.SetActive(false); break;
            case Ending.DestroyEntity: world.Scene.Destroy(ender.Entity); break;
        }
        // More steps than the exit needs, so that an exit sent again on a later step would make
        // the counts below fail.
        world.Steps(4);

        Assert.Equal(1, survivorLog.Count("TriggerExit", ender));
        Assert.Equal("TriggerExit", survivorLog.Events[^1].Hook);
        Assert.Equal(exitsOnEndingSide, enderLog.Count("TriggerExit", survivor));
        Assert.Empty(world.Lines.ErrorLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_that_do_not_touch_never_report_and_never_push(bool trigger)
    {
        // The setting belongs to the pair of layers, not to an order: it is switched off as (8, 9)
        // and on again below as (9, 8), after which the same two colliders, still in place, begin
        // to report.
        Layers.SetCollision(8, 9, false);
        var zone = world.Add<BoxCollider>(new Vector3(0, 1, 0), trigger: trigger);
        zone.Size = new Vector3(2, 2, 2);
        zone.Entity.Layer = 9;
        var visitor = world.Add<SphereCollider>(new Vector3(0.5f, 1, 0), BodyKind.Floating);
        visitor.Entity.Layer = 8;
        var zoneLog = zone.Entity.AddComponent<ContactLog>();
        var visitorLog = visitor.Entity.AddComponent<ContactLog>();

        world.Steps(5);
        Assert.Empty(zoneLog.Events);
        Assert.Empty(visitorLog.Events);
        // Compared exactly. In the solid case the two shapes overlap deeply, so any push would
        // show in the position, as would any fall of the floating body.
        Assert.Equal(new Vector3(0.5f, 1, 0), visitor.Transform.Position);

        Layers.SetCollision(9, 8, true);
        world.Steps(2);
        Assert.NotEmpty(zoneLog.Events);
    }

    /// <summary>
    /// The offset moves the visitor off the zone's centre in x and z but keeps them overlapping.
    /// With 12, 9 and 3, the zone spans -6 to 6 in x and the visitor -1.5 to 7.5, so they share
    /// many cells and the visitor also sticks out; the pair must still be reported once a step, not
    /// once per shared cell.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f, false)]
    [InlineData(12f, 9f, 3f, false)]
    [InlineData(400f, 1f, 150f, false)]
    [InlineData(400f, 300f, 20f, false)]
    [InlineData(2f, 1f, 0.5f, true)]
    [InlineData(12f, 9f, 3f, true)]
    [InlineData(400f, 1f, 150f, true)]
    public void Every_overlapping_pair_is_found_once_per_step_whatever_its_size_and_place(float zoneSize, float visitorSize, float offset, bool farApart)
    {
        // Sizes from one grid cell up to far more cells than a box is entered in; a second pair far away spreads
        // the colliders over a span too wide for a dense grid.
        var places = farApart ? new[] { Vector3.Zero, new Vector3(90000, 0, -90000) } : new[] { Vector3.Zero };
        var logs = new List<(ContactLog Log, Collider Visitor)>();
        foreach (var place in places)
        {
            var zone = world.Add<BoxCollider>(place + new Vector3(0, 1, 0), trigger: true);
            zone.Size = new Vector3(zoneSize, 2, zoneSize);
            var visitor = world.Add<BoxCollider>(place + new Vector3(offset, 1, -offset), BodyKind.Kinematic);
            visitor.Size = new Vector3(visitorSize, 1, visitorSize);
            logs.Add((zone.Entity.AddComponent<ContactLog>(), visitor));
        }

        world.Steps(3);

        foreach (var (log, visitor) in logs)
        {
            Assert.Equal(3, log.Count("TriggerStay", visitor));
            // The total is 3 as well, so there was no exit, no doubled stay and no report of the
            // visitor at the other place.
            Assert.Equal(3, log.Events.Count);
        }
    }

    /// <summary>
    /// The centres stand 1 + gap apart, which leaves gap as the space between the two surfaces.
    /// Solids 0.01 apart report and 0.03 apart do not, so the contact offset lies between the two.
    /// A trigger gets no such margin: 0.01 apart is silent, and only a real overlap of 0.01
    /// reports.
    /// </summary>
    [Theory]
    [InlineData(false, 0.01f, true)]
    [InlineData(false, 0.03f, false)]
    [InlineData(true, 0.01f, false)]
    [InlineData(true, -0.01f, true)]
    public void Solids_touch_within_the_contact_offset_and_triggers_only_when_overlapping(bool trigger, float gap, bool reports)
    {
        var rock = world.Add<BoxCollider>(new Vector3(0, 0.5f, 0), trigger: trigger);
        world.Add<SphereCollider>(new Vector3(1 + gap, 0.5f, 0), BodyKind.Kinematic);
        var log = rock.Entity.AddComponent<ContactLog>();

        world.Steps(2);

        Assert.Equal(reports ? 2 : 0, log.Events.Count);
    }

    /// <summary>
    /// Any kind of body on either side will do, and it need not be the visitor's: the third case
    /// has it on the zone alone. Two colliders without bodies overlap in silence.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.None, BodyKind.None, false)]
    [InlineData(BodyKind.None, BodyKind.Kinematic, true)]
    [InlineData(BodyKind.Floating, BodyKind.None, true)]
    [InlineData(BodyKind.Kinematic, BodyKind.Kinematic, true)]
    [InlineData(BodyKind.Floating, BodyKind.Floating, true)]
    public void A_pair_reports_only_when_a_body_takes_part(BodyKind zoneBody, BodyKind visitorBody, bool reports)
    {
        var zone = world.Add<BoxCollider>(new Vector3(0, 1, 0), zoneBody, trigger: true);
        var visitor = world.Add<SphereCollider>(new Vector3(0.2f, 1, 0), visitorBody);
        var zoneLog = zone.Entity.AddComponent<ContactLog>();

        world.Steps(3);

        Assert.Equal(reports ? 3 : 0, zoneLog.Count("TriggerStay", visitor));
    }

    [Fact]
    public void A_disabled_body_counts_as_none()
    {
        var zone = world.Add<BoxCollider>(new Vector3(0, 1, 0), trigger: true);
        var visitor = world.Add<SphereCollider>(new Vector3(0.2f, 1, 0), BodyKind.Kinematic);
        var zoneLog = zone.Entity.AddComponent<ContactLog>();
        // The scene is otherwise that of the None and Kinematic case above, which reports three
        // stays, so the silence here comes from the switched off body alone.
        visitor.GetComponent<RigidBody>()!.Enabled = false;

        world.Steps(3);

        Assert.Empty(zoneLog.Events);
    }

    [Fact]
    public void Colliders_of_one_body_never_pair_with_each_other()
    {
        var body = world.Add<CapsuleCollider>(new Vector3(0, 0, 0), BodyKind.Kinematic, name: "hero");
        body.Center = new Vector3(0, 1, 0);
        // The strike box is a child without a body of its own, so it belongs to the hero's. It
        // spans z from 0 to 1 at the capsule's height and does overlap it; only the shared body
        // keeps the pair from reporting.
        var strike = world.Add<BoxCollider>(Vector3.Zero, trigger: true, name: "strike", parent: body.Entity);
        strike.Center = new Vector3(0, 1, 0.5f);
        var log = body.Entity.AddComponent<ContactLog>();
        var strikeLog = strike.Entity.AddComponent<ContactLog>();

        world.Steps(3);

        Assert.Empty(log.Events);
        Assert.Empty(strikeLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_child_collider_reports_to_its_own_entity_and_to_the_body_entity(bool trigger)
    {
        // The hero has a body but no collider, so whatever its log hears must have come up from
        // the child. Strike reaches x = 0.5 and the rock begins at 0.4, an overlap that serves the
        // trigger and the solid case alike.
        var hero = world.Scene.Create("hero");
        PhysicsTestWorld.AddBody(hero, BodyKind.Kinematic);
        var strike = world.Add<BoxCollider>(new Vector3(0, 1, 0), trigger: trigger, name: "strike", parent: hero);
        var heroLog = hero.AddComponent<ContactLog>();
        var strikeLog = strike.Entity.AddComponent<ContactLog>();
        var rock = world.Add<BoxCollider>(new Vector3(0.9f, 1, 0), name: "rock");
        var rockLog = rock.Entity.AddComponent<ContactLog>();
        var stay = trigger ? "TriggerStay" : "CollisionStay";
        var exit = trigger ? "TriggerExit" : "CollisionExit";

        world.Steps(3);
        Assert.Equal(3, heroLog.Count(stay, rock));
        Assert.Equal(3, strikeLog.Count(stay, rock));
        // The rock is told of the collider that touches it, the strike, and not of the hero whose
        // body carries it.
        Assert.Equal(3, rockLog.Count(stay, strike));
        if (!trigger)
        {
            // Even in the message sent to the hero, the own side is the child's collider; the rock
            // gets the same two the other way round.
            Assert.Equal((strike, rock), heroLog.LastCollision);
            Assert.Equal((rock, strike), rockLog.LastCollision);
        }

        // Moving the parent carries the strike away with it. The exits must then reach the same
        // three entities that heard the stays.
        hero.Transform.Position = new Vector3(-3, 0, 0);
        world.Steps(2);
        Assert.Equal(1, heroLog.Count(exit, rock));
        Assert.Equal(1, strikeLog.Count(exit, rock));
        Assert.Equal(1, rockLog.Count(exit, strike));
    }

    [Fact]
    public void A_failing_hook_is_logged_once_per_call_and_the_other_hooks_still_run()
    {
        var (zone, visitor, zoneLog, visitorLog) = ZoneWithVisitor();
        // Failing sits between two logs on the same entity: zoneLog was added before it and after
        // is added behind it. The second shows that a throw does not cut off the listeners that
        // follow.
        zone.Entity.AddComponent<Failing>();
        var after = zone.Entity.AddComponent<ContactLog>();

        world.Steps(3);
        visitor.Transform.Position = new Vector3(5, 1, 0);
        world.Steps(2);

        var errors = world.Lines.ErrorLines.ToList();
        // Three stays and one exit, each of which throws, give four lines. A line names the
        // entity, the component and the hook before the exception.
        Assert.Equal(4, errors.Count);
        Assert.Equal(3, errors.Count(l => l.StartsWith("zone/Failing.TriggerStay: InvalidOperationException: no", StringComparison.Ordinal)));
        Assert.Equal(1, errors.Count(l => l.StartsWith("zone/Failing.TriggerExit:", StringComparison.Ordinal)));
        foreach (var log in new[] { zoneLog, after, visitorLog })
        {
            Assert.Equal(3, log.Count("TriggerStay"));
            Assert.Equal(1, log.Count("TriggerExit"));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listener_put_on_an_entity_that_heard_nothing_hears_the_next_steps(bool trigger)
    {
        // Neither side listens at first: the contact stands, and nobody hears it.
        var zone = world.Add<BoxCollider>(new Vector3(0, 1, 0), trigger: trigger, name: "zone");
        zone.Size = new Vector3(2, 2, 2);
        var visitor = world.Add<SphereCollider>(new Vector3(0.5f, 1, 0), BodyKind.Kinematic, name: "visitor");
        world.Steps(2);

        // By now the contact is two steps old. If listeners were looked up only when a contact
        // begins, this log would count 0 instead of 3.
        var log = visitor.Entity.AddComponent<ContactLog>();
        world.Steps(3);
        Assert.Equal(3, log.Count(trigger ? "TriggerStay" : "CollisionStay"));
    }

    public enum Meddling
    {
        DisableOther,
        DeactivateOther,
        DestroyOther,
        CopyOther,
        AddListenerToSelf,
    }

    /// <summary>
    /// All counts are over four steps, with the meddling done in the first. Disabling, deactivating
    /// or destroying leaves the zone one stay and one exit. The later zone hears nothing of a
    /// visitor switched off at once, but 2 of a destroyed one, a stay and an exit, as it is still
    /// there until the frame ends. A copy joins from the second step: 4 stays of the visitor and 3
    /// of the copy make 7, from 2 others. Adding a listener changes nothing for the logs already
    /// there, hence 4.
    /// </summary>
    [Theory]
    [InlineData(Meddling.DisableOther, 1, 1, 1, 0)]
    [InlineData(Meddling.DeactivateOther, 1, 1, 1, 0)]
    [InlineData(Meddling.DestroyOther, 1, 1, 1, 2)]
    [InlineData(Meddling.CopyOther, 7, 0, 2, 4)]
    [InlineData(Meddling.AddListenerToSelf, 4, 0, 1, 4)]
    public void Callbacks_may_change_the_scene_in_the_middle_of_a_step(Meddling meddling, int zoneStays, int zoneExits, int othersSeen, int laterZoneEvents)
    {
        var (zone, visitor, zoneLog, _) = ZoneWithVisitor();
        // A second visitor in the zone keeps its own contact whatever happens to the first.
        var second = world.Add<SphereCollider>(new Vector3(-0.6f, 1, 0), BodyKind.Kinematic, name: "second");
        var secondLog = second.Entity.AddComponent<ContactLog>();
        // A zone whose contact with the first visitor comes later in the step: a visitor switched off before
        // its turn is neither reported nor, having never been reported, sent an exit.
        var laterZone = world.Add<BoxCollider>(new Vector3(1.2f, 1, 0), trigger: true, name: "later zone");
        var laterLog = laterZone.Entity.AddComponent<ContactLog>();
        var meddler = zone.Entity.AddComponent<Meddler>();
        meddler.Action = other =>
        {
            // Done is set before the change is made and lets it happen once only; without it
            // CopyOther would add another copy, and AddListenerToSelf another log, on each step.
            if (other != visitor || meddler.Done) return;
            meddler.Done = true;
            switch (meddling)
            {
                case Meddling.DisableOther: other.Enabled = false; break;
                case Meddling.DeactivateOther: other.Entity.SetActive(false); break;
                case Meddling.DestroyOther: world.Scene.Destroy(other.Entity); break;
                case Meddling.CopyOther: world.Scene.Instantiate(other.Entity, new Vector3(0, 1, 0.5f), Quaternion.Identity); break;
                case Meddling.AddListenerToSelf: zone.Entity.AddComponent<ContactLog>(); break;
            }
        };

        world.Steps(4);

        Assert.Empty(world.Lines.ErrorLines);
        // Leaves out the second visitor, so the counts cover the first one and, for CopyOther, its
        // copy.
        var fromVisitors = zoneLog.Events.Where(e => e.Other != second).ToList();
        Assert.Equal(zoneStays, fromVisitors.Count(e => e.Hook == "TriggerStay"));
        Assert.Equal(zoneExits, fromVisitors.Count(e => e.Hook == "TriggerExit"));
        Assert.Equal(othersSeen, fromVisitors.Select(e => e.Other).Distinct().Count());
        Assert.Equal(4, secondLog.Count("TriggerStay", zone));
        Assert.Equal(laterZoneEvents, laterLog.Count("TriggerStay", visitor) + laterLog.Count("TriggerExit", visitor));
        var listeners = zone.Entity.GetComponents<ContactLog>();
        // Components come in the order they were added, so listeners[0] is zoneLog and
        // listeners[1] the log added during the first step. It hears the three steps after that
        // one.
        if (meddling == Meddling.AddListenerToSelf) Assert.Equal(3, listeners[1].Count("TriggerStay", visitor));
    }

    /// <summary>
    /// With 0 all ids in the scene are small; with 1 &lt;&lt; 24, which is 16777216, even the first
    /// collider has reached the bound. Both cases must give the same list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1 << 24)]
    public void Contacts_are_reported_triggers_first_then_by_the_colliders_creation_wherever_they_stand(int firstId)
    {
        // Once a collider's id reaches 2^24, the report order is sorted another way; it must come out the same.
        world.Scene.Physics.NextColliderId = firstId;
        var hub = world.Add<SphereCollider>(new Vector3(0, 1, 0), BodyKind.Kinematic, name: "hub");
        hub.Radius = 3;
        var hubLog = hub.Entity.AddComponent<ContactLog>();
        // Created from right to left, so the grid meets them in another order than their creation.
        var visitors = new[] { (2.5f, true), (1.5f, false), (-0.5f, true), (-1.5f, false), (-2.5f, true) }
            .Select((v, i) => world.Add<BoxCollider>(new Vector3(v.Item1, 1, 0), trigger: v.Item2, name: $"visitor {i}"))
            .ToArray();

        world.Steps(1);

        // The number is the place in creation order. Visitors 0, 2 and 4 are triggers and come
        // first, then the solids 1 and 3, though by position visitor 0 stands furthest right and 4
        // furthest left.
        Assert.Equal(
            new[] { ("TriggerStay", 0), ("TriggerStay", 2), ("TriggerStay", 4), ("CollisionStay", 1), ("CollisionStay", 3) },
            hubLog.Events.Select(e => (e.Hook, Array.IndexOf(visitors, e.Other))));
    }

    public enum SwitchOff
    {
        Collider,
        Entity,
        Parent,
    }

    /// <summary>
    /// The second list gives the order of switching on again, mostly unlike the creation order.
    /// With 1 and 3 off and then 3 and 1 on, simply appending them would report 0, 2, 4, 3, 1; the
    /// test wants 0, 1, 2, 3, 4.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.Collider, new[] { 1, 3 }, new[] { 3, 1 })]
    [InlineData(SwitchOff.Collider, new[] { 0, 4 }, new[] { 0, 4 })]
    [InlineData(SwitchOff.Collider, new[] { 0, 1, 2, 3, 4 }, new[] { 4, 2, 0, 3, 1 })]
    [InlineData(SwitchOff.Entity, new[] { 1, 3 }, new[] { 3, 1 })]
    [InlineData(SwitchOff.Entity, new[] { 0, 1, 2, 3, 4 }, new[] { 4, 2, 0, 3, 1 })]
    [InlineData(SwitchOff.Parent, new[] { 0, 4 }, new[] { 4, 0 })]
    [InlineData(SwitchOff.Parent, new[] { 0, 1, 2, 3, 4 }, new[] { 4, 2, 0, 3, 1 })]
    public void Colliders_switched_off_and_on_again_report_in_their_creation_order(SwitchOff how, int[] switchedOff, int[] switchedOnAgain)
    {
        var hub = world.Add<SphereCollider>(new Vector3(0, 1, 0), BodyKind.Kinematic, name: "hub");
        hub.Radius = 3;
        var hubLog = hub.Entity.AddComponent<ContactLog>();
        // Each visitor stands on a holder of its own, which the parent's case switches off.
        var visitors = new[] { 2.5f, 1.5f, -0.5f, -1.5f, -2.5f }
            .Select((x, i) => world.Add<BoxCollider>(new Vector3(x, 1, 0), name: $"visitor {i}", parent: world.Scene.Create($"holder {i}")))
            .ToArray();
        void Switch(int i, bool on)
        {
            switch (how)
            {
                case SwitchOff.Collider: visitors[i].Enabled = on; break;
                case SwitchOff.Entity: visitors[i].Entity.SetActive(on); break;
                case SwitchOff.Parent: visitors[i].Entity.Parent!.SetActive(on); break;
            }
        }
        world.Steps(1);
        foreach (var i in switchedOff) Switch(i, false);
        // Two steps apart: the first leaves the switched off out, the second meets them no more.
        world.Steps(2);
        // Drops the first step's stays and the exits of the switched off, so that only the step
        // after switching on is judged.
        hubLog.Events.Clear();
        foreach (var i in switchedOnAgain) Switch(i, true);

        world.Steps(1);

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, hubLog.Events.Where(e => e.Hook == "CollisionStay").Select(e => Array.IndexOf(visitors, e.Other)));
    }

    [Fact]
    public void A_disabled_collider_whose_entity_is_destroyed_never_comes_back()
    {
        var hub = world.Add<SphereCollider>(new Vector3(0, 1, 0), BodyKind.Kinematic, name: "hub");
        var hubLog = hub.Entity.AddComponent<ContactLog>();
        var piece = world.Add<BoxCollider>(new Vector3(0.5f, 1, 0), name: "piece");
        var other = world.Add<BoxCollider>(new Vector3(-0.5f, 1, 0), name: "other");
        // The order matters: the collider is already out of the physics when its entity is
        // destroyed, and the steps between let each change take effect before the next one.
        piece.Enabled = false;
        world.Steps(2);
        world.Scene.Destroy(piece.Entity);
        world.Steps(2);
        hubLog.Events.Clear();

        // Switching on a collider whose entity is gone must not enter it again. The other piece
        // still reports on both steps, which shows that the hub is listening and the silence is
        // about this piece.
        piece.Enabled = true;
        world.Steps(2);

        Assert.Equal(2, hubLog.Count("CollisionStay", other));
        Assert.Equal(0, hubLog.Count("CollisionStay", piece));
    }

    private sealed class Failing : Component
    {
        protected internal override void TriggerStay(Collider other) => throw new InvalidOperationException("no");

        protected internal override void TriggerExit(Collider other) => throw new InvalidOperationException("no");
    }

    [Fact]
    public void A_crowd_of_thousands_in_a_zone_hears_one_stay_each_a_step_and_the_switched_off_no_more()
    {
        // As many contacts as a battle's towers have with its soldiers: the step reads them ahead of their turn.
        var zone = world.Add<BoxCollider>(new Vector3(0, 1, 0), trigger: true, name: "zone");
        zone.Size = new Vector3(60, 2, 60);
        var crowd = new List<ContactLog>();
        // Fifty to a row and 42 rows, by whole-number division: x runs from -25 to 24 and z from
        // -21 to 20, inside the zone's 30 each way. At radius 0.2 and one unit apart the members
        // do not touch each other, so each has one contact, with the zone.
        for (var i = 0; i < 2100; i++)
        {
            var member = world.Add<SphereCollider>(new Vector3(i % 50 - 25f, 1, i / 50 - 21f), BodyKind.Kinematic);
            member.Radius = 0.2f;
            crowd.Add(member.Entity.AddComponent<ContactLog>());
        }
        var meddler = zone.Entity.AddComponent<Meddler>();
        meddler.Action = other =>
        {
            // Contacts are reported in creation order, so at member 10 the turns of 1000 and 1001
            // are still to come in this same step.
            if (other.Entity != crowd[10].Entity || meddler.Done) return;
            meddler.Done = true;
            // Later in the same step: one destroyed (it goes at the frame's end), one switched off at once.
            world.Scene.Destroy(crowd[1000].Entity);
            crowd[1001].Entity.GetComponent<SphereCollider>()!.Enabled = false;
        };

        world.Steps(3);

        Assert.Empty(world.Lines.ErrorLines);
        // The destroyed member still gets this step's stay; the one switched off gets none, even
        // if its contact was read ahead. The remaining 2100 - 2 = 2098 hear all three stays and no
        // exit.
        Assert.Equal(1, crowd[1000].Count("TriggerStay"));
        Assert.Equal(0, crowd[1001].Count("TriggerStay"));
        Assert.Equal(2098, crowd.Count(c => c.Count("TriggerStay", zone) == 3 && c.Count("TriggerExit") == 0));
    }

    /// <summary>
    /// Runs the test's own code from inside a stay message. Action is set only after the component
    /// is added, so until then a message does nothing; Done is for the action to set and read.
    /// </summary>
    private sealed class Meddler : Component
    {
        public Action<Collider>? Action;
        public bool Done;

        protected internal override void TriggerStay(Collider other) => Action?.Invoke(other);
    }
}
