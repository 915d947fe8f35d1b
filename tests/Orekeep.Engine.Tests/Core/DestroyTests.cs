/*
 * Tests that destruction is deferred: `Destroy` only marks an entity or component, which goes on
 * living until the end of the frame, when its `Destroyed` hook runs and it leaves the scene. Most
 * tests build a scene with `TestWorld.Start`, let a probe's `OnUpdate` ask for the destruction in
 * mid-frame, and step the world. The probes write lines such as "p.Update@1" to a shared
 * `Journal`, with the frame number after the @, and the tests compare those lines to see both the
 * order and the frame. Start-up is frame 0, and the first step is frame 1.
 */
using System.Collections;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_after_the_frame_and_the_entity_then_no_longer_exists()
    {
        var j = new Journal();
        UpdatingProbe killer = null!, victim = null!, child = null!;
        bool? existsDuringFrame = null;
        using var w = TestWorld.Start(s =>
        {
            var holder = s.Create("holder");
            killer = Build.Probe<UpdatingProbe>(s, "killer", j);
            victim = Build.Probe<UpdatingProbe>(s, "victim", j, holder);
            child = Build.Probe<UpdatingProbe>(s, "child", j, victim.Entity);
        });
        killer.OnUpdate = k =>
        {
            // Acts in the second of the three frames, so the journal shows one ordinary frame
            // before the destruction and has one after it in which nothing may be logged.
            if (Clock.FrameCount != 2) return;
            k.Scene!.Destroy(victim.Entity);
            existsDuringFrame = Entity.Exists(victim.Entity);
        };
        // Taken before the steps, while the victim is still attached to its parent.
        var holder = victim.Entity.Parent!;

        w.Step(3);

        Assert.True(existsDuringFrame);
        // The victim still updates in the frame it was destroyed in, then never again.
        Assert.Equal(new[] { "victim.Update@1", "victim.Update@2", "victim.Destroyed@2" }, j.Lines.Where(l => l.StartsWith("victim", StringComparison.Ordinal)).Skip(2));
        // The two lines skipped are Created and Started from frame 0. The child was never
        // destroyed by name: it goes with its parent, in the same frame.
        Assert.Equal(new[] { "child.Update@1", "child.Update@2", "child.Destroyed@2" }, j.Lines.Where(l => l.StartsWith("child", StringComparison.Ordinal)).Skip(2));
        Assert.False(Entity.Exists(victim.Entity));
        Assert.False(Entity.Exists(child.Entity));
        Assert.False(Entity.Exists(victim));
        Assert.False(victim.IsActiveAndEnabled);
        Assert.Empty(holder.Children);
        Assert.Null(w.Scene.Find("victim"));
        Assert.DoesNotContain(victim.Entity, w.Scene.Entities);
        // The holder and the killer are left.
        Assert.Equal(2, w.Scene.EntityCount);
    }

    [Theory]
    // Roots r0..r4 (r2 with a child c); the roots destroyed in one frame, in that order; and what a destruction hook
    // of the last of them moves, once the others are gone: "r1>r0" puts r1 under r0, "c>" takes c out to the root.
    [InlineData("r1 r3", "", "r0 r2 r4")]
    [InlineData("r4 r0", "", "r1 r2 r3")]
    [InlineData("r3 r4", "r1>r0", "r0 r2")]
    [InlineData("r4 r3", "r1>r0", "r0 r2")]
    [InlineData("r0", "c>", "r1 r2 r3 r4 c")]
    [InlineData("r0 r1 r2 r3 r4", "", "")]
    public void Destroyed_roots_leave_the_root_list_which_keeps_its_order(string destroyed, string move, string left)
    {
        using var w = TestWorld.Start(s =>
        {
            for (var i = 0; i < 5; i++) s.Create($"r{i}");
            s.Create("c", s.Find("r2"));
        });
        Entity Named(string name) => w.Scene.Entities.First(e => e.Name == name);
        // The names are resolved into a list now, because the entities can no longer be found by
        // name once destroyed.
        var doomed = destroyed.Split(' ').Select(Named).ToList();
        if (move.Length > 0)
        {
            var parts = move.Split('>');
            // Put on the last of the doomed, whose hook runs when the others have already left. In
            // the row "r3 r4" with "r1>r0", r1 stops being a root during r4's destruction, which
            // leaves r0 and r2.
            var mover = doomed[^1].AddComponent<MoveOnDestroy>();
            mover.Mover = Named(parts[0]);
            mover.Under = parts[1].Length > 0 ? Named(parts[1]) : null;
        }
        foreach (var e in doomed) w.Scene.Destroy(e);

        w.Step(1);

        // An entity moved out to the root goes to the end of the list, which is why c follows r4.
        // With no roots left the join gives the empty text of the last row.
        Assert.Equal(left, string.Join(' ', w.Scene.Roots.Select(e => e.Name)));
    }

    private sealed class MoveOnDestroy : Component
    {
        public Entity? Mover;
        public Entity? Under;

        /// <summary>
        /// A null `Under` makes the mover a root. `Mover` must be set before the step that destroys
        /// this component's entity.
        /// </summary>
        protected internal override void Destroyed() => Mover!.SetParent(Under);
    }

    [Fact]
    public void A_component_put_on_an_entity_already_destroyed_is_gone_with_it()
    {
        var j = new Journal();
        UpdatingProbe victim = null!;
        using var w = TestWorld.Start(s => victim = Build.Probe<UpdatingProbe>(s, "victim", j));
        victim.OnUpdate = v => v.Scene!.Destroy(v.Entity);
        w.Step(1);
        // After the step the victim is already gone, yet adding to it does not throw. The
        // component is returned as usual but never updates.
        var late = (UpdatingProbe)victim.Entity.AddComponent(new UpdatingProbe { Label = "late", Journal = j });
        var piece = victim.Entity.AddComponent<BoxCollider>();
        piece.Enabled = false;

        w.Step(3);

        Assert.False(Entity.Exists(late));
        Assert.Equal(0, late.Updates);
        // Never handed to the physics: no step keeps it (a disabled collider is not looked at again).
        Assert.Equal(-1, piece.Id);
    }

    [Fact]
    public void Entity_made_and_destroyed_in_one_update_is_created_and_destroyed_but_never_started()
    {
        var j = new Journal();
        // The template stays outside the scene and logs nothing itself; the lines under its name
        // come from the copy.
        var template = new Entity("shortLived");
        Build.Probe<UpdatingProbe>(template, j);
        using var w = TestWorld.Start(s =>
        {
            Build.Probe<UpdatingProbe>(s, "spawner", j).OnUpdate = p =>
            {
                // Created is logged as soon as the copy is made, in the middle of the update,
                // while Started would come later and the copy is gone by then. The frame check
                // keeps it to one copy over the two steps.
                if (Clock.FrameCount == 1) p.Scene!.Destroy(p.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity));
            };
        });
        w.Step(2);
        Assert.Equal(new[] { "shortLived.Created@1", "shortLived.Destroyed@1" }, j.Lines.Where(l => l.StartsWith("short", StringComparison.Ordinal)));
    }

    public static TheoryData<string> DestroyWhileIterating => new() { "self", "earlier", "everyone", "fromDestroyedHook" };

    [Theory]
    [MemberData(nameof(DestroyWhileIterating))]
    public void Destroying_while_the_scene_iterates_is_safe_and_complete(string how)
    {
        var j = new Journal();
        var probes = new List<UpdatingProbe>();
        using var w = TestWorld.Start(s =>
        {
            for (var i = 0; i < 5; i++) probes.Add(Build.Probe<UpdatingProbe>(s, $"p{i}", j));
        });
        var chain = w.Scene.Create("chain").AddComponent<DestroysOnDestroyed>();
        // Destroying the chain asks for p4 from inside the destruction pass itself. In the
        // "everyone" case p4 is thus asked for twice and must still be destroyed once.
        chain.Next = probes[4].Entity;
        // p2 sits in the middle, so there are probes before and after it in the update order.
        // Where p2 survives, this runs again in frame 2 and asks for an entity that is already
        // gone, which must add no second Destroyed line.
        probes[2].OnUpdate = p =>
        {
            var scene = p.Scene!;
            switch (how)
            {
                case "self": scene.Destroy(p.Entity); break;
                case "earlier": scene.Destroy(probes[0].Entity); break;
                case "everyone":
                    // Works on the live entity list, which holds because `Destroy` removes nothing
                    // until the frame ends.
                    foreach (var e in scene.Entities) scene.Destroy(e);
                    break;
                case "fromDestroyedHook": scene.Destroy(chain.Entity); break;
            }
        };
        w.Step(2);

        var gone = how switch
        {
            "self" => new[] { "p2" },
            "earlier" => new[] { "p0" },
            "everyone" => new[] { "p0", "p1", "p2", "p3", "p4" },
            _ => new[] { "p4" },
        };
        // For "fromDestroyedHook" p4 must go in the same pass as the chain, since it may not
        // update in frame 2.
        Assert.Equal(gone, j.Of("Destroyed"));
        // Everyone updated in frame 1; only the survivors in frame 2.
        Assert.Equal(probes.Select(p => p.Label).Except(gone), j.Lines.Where(l => l.EndsWith(".Update@2", StringComparison.Ordinal)).Select(l => l[..2]));
        Assert.All(probes, p => Assert.Equal(!gone.Contains(p.Label), Entity.Exists(p.Entity)));
        Assert.Empty(w.Lines.ErrorLines);
    }

    public sealed class DestroysOnDestroyed : Component
    {
        public Entity? Next;

        protected internal override void Destroyed() => Scene!.Destroy(Next);
    }

    [Fact]
    public void Routines_of_a_destroyed_entity_stop_and_a_destroyed_entity_cannot_start_one()
    {
        using var w = TestWorld.Start(s => s.Create("ticker").AddComponent<Ticker>());
        var ticker = w.Scene.FindFirst<Ticker>()!;
        var routine = ticker.StartRoutine(ticker.Tick());
        w.Step(2);
        // `StartRoutine` runs the routine to its first yield at once, which is tick 1; the two
        // steps add one each.
        Assert.Equal(3, ticker.Ticks);

        w.Scene.Destroy(ticker.Entity);
        w.Step();
        Assert.False(routine.Running);
        var ticksAtDestroy = ticker.Ticks;

        // Starting on a destroyed entity returns a routine that is not running, and even its first
        // stretch, normally run at once, is skipped.
        var late = ticker.StartRoutine(ticker.Tick());
        w.Step(3);
        Assert.False(late.Running);
        Assert.Equal(ticksAtDestroy, ticker.Ticks);
    }

    public sealed class Ticker : Component
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroyed_component_leaves_its_entity_after_the_frame()
    {
        var j = new Journal();
        UpdatingProbe p = null!;
        using var w = TestWorld.Start(s => p = Build.Probe<UpdatingProbe>(s, "p", j));
        var entity = p.Entity;
        w.Scene.Destroy(p);
        // Until the frame ends the component is still found on its entity, and it still gets its
        // update in frame 1.
        Assert.Same(p, entity.GetComponent<UpdatingProbe>());
        w.Step(2);
        Assert.Null(entity.GetComponent<UpdatingProbe>());
        Assert.True(Entity.Exists(entity));
        Assert.False(Entity.Exists(p));
        Assert.Equal(new[] { "p.Created@0", "p.Started@0", "p.Update@1", "p.Destroyed@1" }, j.Lines);
    }
}
