/*
 * Checks the order in which the engine calls Created, Started, Update and Destroyed, and in which
 * frame. Probes write their calls to a Journal as label.Hook@frame, so whole sequences can be
 * compared; loading is frame 0 and each step adds one. Created runs once an entity is active in
 * the scene, Started waits for the next round of starts and for the component to be enabled, and
 * the first Update follows in the same frame as a start made during a step. Other tests make hooks
 * and routines throw and check what is logged and what carries on.
 */
using System.Collections;
using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Loading_runs_every_created_in_creation_order_then_every_started_then_updates()
    {
        var j = new Journal();
        using var w = TestWorld.Start(s =>
        {
            var a = Build.Probe<UpdatingProbe>(s, "a", j);
            Build.Probe<UpdatingProbe>(s, "b", j);
            // Created after b, but a child of a: creation order still puts it after b.
            Build.Probe<UpdatingProbe>(s, "c", j, a.Entity);
            var d = new Entity("d");
            Build.Probe<Probe>(d, j);
            s.Add(d);
        });

        Assert.Equal(
            new[] { "a.Created@0", "b.Created@0", "c.Created@0", "d.Created@0", "a.Started@0", "b.Started@0", "c.Started@0", "d.Started@0" },
            j.Lines);

        w.Step();
        // Skips the four Created and four Started lines. d has a plain Probe, which records no
        // update.
        Assert.Equal(new[] { "a.Update@1", "b.Update@1", "c.Update@1" }, j.Lines.Skip(8));
    }

    [Fact]
    public void Entity_instantiated_during_an_update_is_created_at_once_and_started_before_its_first_update_next_frame()
    {
        var j = new Journal();
        var template = new Entity("copy");
        Build.Probe<UpdatingProbe>(template, j);
        using var w = TestWorld.Start(s =>
        {
            var spawner = Build.Probe<UpdatingProbe>(s, "spawner", j);
            spawner.OnUpdate = p =>
            {
                // The copy misses the rest of frame 2: its start and first update come in frame 3,
                // and the start runs before the spawner's update even though the spawner is older.
                if (Clock.FrameCount == 2) p.Scene!.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            };
        });
        w.Step(3);

        Assert.Equal(
            new[] { "spawner.Update@2", "copy.Created@2", "copy.Started@3", "spawner.Update@3", "copy.Update@3" },
            j.Lines.SkipWhile(l => l != "spawner.Update@2").Take(5));
        Assert.Null(template.Scene);
    }

    [Fact]
    public void First_activation_of_an_inactive_entity_runs_its_creation_hooks_once()
    {
        var j = new Journal();
        Entity sleeper = null!;
        using var w = TestWorld.Start(s =>
        {
            sleeper = Build.Probe<UpdatingProbe>(s, "sleeper", j).Entity;
            Build.Probe<UpdatingProbe>(s, "child", j, sleeper);
            var off = Build.Probe<Probe>(s, "offChild", j, sleeper).Entity;
            off.SetActive(false);
            // Switched off before loading ends, so no Created hook has run yet and the journal is
            // still empty after a step.
            sleeper.SetActive(false);
        });
        w.Step();
        Assert.Empty(j.Lines);

        sleeper.SetActive(true);
        // Waking creates the sleeper and its child at once, without a step. offChild stays out
        // because its own active flag is still off.
        Assert.Equal(new[] { "sleeper.Created@1", "child.Created@1" }, j.Lines);

        w.Step();
        Assert.Equal(new[] { "sleeper.Started@2", "child.Started@2", "sleeper.Update@2", "child.Update@2" }, j.Lines.Skip(2));

        sleeper.SetActive(false);
        w.Step();
        sleeper.SetActive(true);
        w.Step();
        Assert.Equal(1, j.Lines.Count(l => l.StartsWith("sleeper.Created", StringComparison.Ordinal)));
        Assert.Equal(1, j.Lines.Count(l => l.StartsWith("sleeper.Started", StringComparison.Ordinal)));
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("offChild", StringComparison.Ordinal));
    }

    /// <summary>
    /// Components that wait for their start (deactivated or disabled after creation) keep their place in line: woken
    /// in the frame a newer entity is made, they still start before it, and the ones left waiting cost no pass.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waiting_starts_keep_their_place_ahead_of_newer_ones(bool byActivation)
    {
        var j = new Journal();
        Probe Made(Scene s, string name)
        {
            var t = new Entity(name);
            Build.Probe<Probe>(t, j);
            return s.Instantiate(t, Vector3.Zero, Quaternion.Identity).GetComponent<Probe>()!;
        }
        Probe early = null!, late = null!;
        using var w = TestWorld.Start(s =>
        {
            var waker = Build.Probe<UpdatingProbe>(s, "waker", j);
            waker.OnUpdate = p =>
            {
                if (Clock.FrameCount == 1)
                {
                    // Created now, held before their start comes round.
                    early = Made(p.Scene!, "early");
                    late = Made(p.Scene!, "late");
                    // Both were created in frame 1 and would start in frame 2; holding them here
                    // catches them between the two hooks.
                    Hold(early, byActivation, hold: true);
                    Hold(late, byActivation, hold: true);
                }
                if (Clock.FrameCount == 4)
                {
                    Made(p.Scene!, "new");
                    // Woken in reverse order and after the newer entity is made, so the order of
                    // waking can't explain the expected starts in frame 5: early, late, new.
                    Hold(late, byActivation, hold: false);
                    Hold(early, byActivation, hold: false);
                }
            };
        });
        w.Step(6);

        Assert.Equal(new[] { "waker", "early", "late", "new" }, j.Of("Started"));
        Assert.Contains("early.Started@5", j.Lines);
    }

    /// <summary>
    /// Applies the hold either to the whole entity or to the component alone; hold is true to stop
    /// it, hence the negation.
    /// </summary>
    private static void Hold(Probe p, bool byActivation, bool hold)
    {
        if (byActivation) p.Entity.SetActive(!hold);
        else p.Enabled = !hold;
    }

    [Fact]
    public void Disabled_component_is_created_but_starts_and_updates_only_once_enabled()
    {
        var j = new Journal();
        UpdatingProbe p = null!;
        using var w = TestWorld.Start(s =>
        {
            p = Build.Probe<UpdatingProbe>(s, "p", j);
            p.Enabled = false;
        });
        w.Step(2);
        // Created doesn't wait for Enabled, but Started does: enabling after frame 2 gives both
        // the start and the first update in frame 3.
        Assert.Equal(new[] { "p.Created@0" }, j.Lines);

        p.Enabled = true;
        w.Step();
        Assert.Equal(new[] { "p.Created@0", "p.Started@3", "p.Update@3" }, j.Lines);
    }

    public static TheoryData<string, int> ThrowingHooks => new()
    {
        // hook, frames stepped after loading
        { "Created", 1 },
        { "Started", 1 },
        { "Update", 3 },
        { "Destroyed", 1 },
    };

    [Theory]
    [MemberData(nameof(ThrowingHooks))]
    public void A_throwing_hook_is_logged_once_per_call_naming_entity_component_and_hook_and_the_others_still_run(string hook, int frames)
    {
        var j = new Journal();
        var probes = new List<UpdatingProbe>();
        using var w = TestWorld.Start(s =>
        {
            foreach (var name in new[] { "first", "middle", "last" }) probes.Add(Build.Probe<UpdatingProbe>(s, name, j));
            probes[1].ThrowIn = hook;
        });
        w.Step(frames);
        // Nothing has been destroyed by the frames above, so this hook needs its own trigger and
        // one more step to carry it out.
        if (hook == "Destroyed")
        {
            foreach (var p in probes) w.Scene.Destroy(p.Entity);
            w.Step();
        }

        // The failing probe is expected in the list too, so its line has to be written before the
        // throw. Distinct folds the three rounds of Update into one.
        Assert.Equal(new[] { "first", "middle", "last" }, j.Of(hook).Distinct());
        // An update that throws is called again in the next frame, so three frames give three
        // errors, against one for the hooks that run once.
        var expectedCalls = hook == "Update" ? frames : 1;
        var errors = w.Lines.ErrorLines.ToList();
        Assert.Equal(expectedCalls, errors.Count);
        Assert.All(errors, e => Assert.StartsWith($"middle/UpdatingProbe.{hook}: InvalidOperationException: {hook} failed on purpose", e));
        Assert.All(errors, e => Assert.DoesNotContain('\n', e));
    }

    [Fact]
    public void A_failing_hook_keeps_what_it_did_and_a_failing_routine_step_is_named_as_a_routine()
    {
        using var w = TestWorld.Start(s => s.Create("r").AddComponent<HalfDone>());
        var half = w.Scene.FindFirst<HalfDone>()!;
        Assert.True(half.Go);
        w.Step(2);

        var errors = w.Lines.ErrorLines.ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("r/HalfDone.Created: ", errors[0]);
        // The line break in the exception's message is logged as a space, keeping an error to one
        // line.
        Assert.StartsWith("r/HalfDone.routine: InvalidOperationException: step second line", errors[1]);
        Assert.All(errors, e => Assert.DoesNotContain('\n', e));
        // Created starts the routine, whose first step runs at once and counts 1. The resumed step
        // throws in frame 1, and frame 2 adds no third error, so a failed routine isn't resumed.
        Assert.Equal(1, half.Steps);
    }

    public sealed class HalfDone : Component
    {
        public bool Go;
        public int Steps;

        protected internal override void Created()
        {
            Go = true;
            StartRoutine(Fails());
            throw new InvalidOperationException("half-way");
        }

        private IEnumerator Fails()
        {
            Steps++;
            yield return null;
            throw new InvalidOperationException("step\nsecond line");
        }
    }

    [Fact]
    public void A_component_with_an_overload_named_like_a_hook_is_still_updated()
    {
        using var w = TestWorld.Start(s => s.Create("o").AddComponent<Overloaded>());
        w.Step(2);
        Assert.Equal(2, w.Scene.FindFirst<Overloaded>()!.Updates);
    }

    public sealed class Overloaded : Component
    {
        public int Updates;

        /// <summary>
        /// The hook and the operation share a name and differ only in parameters, so finding the
        /// hook by name alone would be ambiguous. Two frames calling Update(1) give 2.
        /// </summary>
        protected internal override void Update() => Update(1);

        // A game operation that happens to share the hook's name.
        public void Update(int by) => Updates += by;
    }

    [Fact]
    public void Only_components_overriding_update_are_in_the_update_list()
    {
        var j = new Journal();
        using var w = TestWorld.Start(s =>
        {
            Build.Probe<Probe>(s, "quiet", j);
            Build.Probe<UpdatingProbe>(s, "busy", j);
        });
        w.Step();
        Assert.Equal(new[] { "busy" }, j.Of("Update"));
    }
}
