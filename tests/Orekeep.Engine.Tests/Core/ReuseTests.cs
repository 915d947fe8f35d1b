/*
 * Checks that copies of a template with ReuseCopies set, which the scene brings back after their
 * destruction, behave just like newly made ones. Template builds a small tree whose components
 * change as much of their own state as they can. Run plays the same 40 frames with reuse on or off
 * and turns each frame into text through Picture, so any state left from an earlier life shows up
 * as a differing string. Further tests cover object identity, GoneForGood and the cases where a
 * copy must not come back. Twins compares a delayed call with an iterator routine of the same
 * wait.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Tests.Core;

public class ReuseTests
{
    /// <summary>A shot: flies along +z, changes its own state as it goes and destroys itself after a few frames.</summary>
    public sealed class Flier : Component
    {
        /// <summary>
        /// The copy destroys itself in its sixth update, so tests step six frames to use one up.
        /// </summary>
        public int Frames = 6;
        public int Age;
        /// <summary>
        /// Refers to entities inside the same tree. In a copy these have to be the copy's own
        /// children, which Picture checks by printing the part's parent.
        /// </summary>
        public Entity[] Parts = Array.Empty<Entity>();
        public Material[] Paints = Array.Empty<Material>();
        /// <summary>
        /// Its element is changed in place, so putting back the reference alone would not reset it.
        /// Over one life it sums the ages 1 to 6 to 21, and a leftover would make the next life's
        /// first frame read 22 instead of 1.
        /// </summary>
        public float[] Marks = Array.Empty<float>();
        public Journal? Journal;

        protected internal override void Created() => Journal?.Add(Entity.Name, "Created");

        protected internal override void Started() => Journal?.Add(Entity.Name, "Started");

        protected internal override void Update()
        {
            Age++;
            Marks[0] += Age;
            Transform.Position += new Vector3(0, 0, 0.5f);
            // Each age disturbs something a reused copy must have restored: the trail is switched
            // on at 1, its material goes from white to Paints[0], red, at 2, and the active sparks
            // are switched off at 3.
            if (Age == 1) Parts[0].SetActive(true);
            if (Age == 2) Parts[0].GetComponent<TrailRenderer>()!.SharedMaterial = Paints[Age % 2];
            if (Age == 3) Parts[1].SetActive(!Parts[1].ActiveSelf);
            if (Age >= Frames) Scene!.Destroy(Entity);
        }

        protected internal override void Destroyed() => Journal?.Add(Entity.Name, "Destroyed");
    }

    /// <summary>A component that starts switched off, so its start waits for it to be switched on.</summary>
    public sealed class Late : Component
    {
        public Journal? Journal;

        /// <summary>
        /// Takes the parent's name, so the line tells which shot it belongs to. It needs the entity
        /// to sit below a root, as Template arranges.
        /// </summary>
        protected internal override void Started() => Journal?.Add(Entity.Parent!.Name, "Started late");
    }

    private static Entity Template(bool reuse, Journal journal)
    {
        // The flag is the only difference between the two kinds of template, so a difference in
        // the pictures can come only from reuse.
        var root = new Entity("shot") { ReuseCopies = reuse };
        var f = root.AddComponent<Flier>();
        f.Journal = journal;
        var trail = root.AddChild(new Entity("trail"));
        var tr = trail.AddComponent<TrailRenderer>();
        tr.SharedMaterials = new[] { new Material("white", Color.White) };
        trail.SetActive(false);
        var sparks = root.AddChild(new Entity("sparks"));
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.PlayOnStart = true;
        ps.Rate = 30;
        ps.Looping = true;
        var late = sparks.AddComponent<Late>();
        late.Journal = journal;
        // Off in the template, so each life must begin with it off again, even where the last one
        // had it switched on.
        late.Enabled = false;
        f.Parts = new[] { trail, sparks };
        f.Paints = new[] { new Material("red", Color.White), new Material("blue", Color.White) };
        f.Marks = new[] { 0f };
        return root;
    }

    /// <summary>What a frame of the world looks like from outside: every live entity and what its components hold.</summary>
    private static string Picture(Scene scene, Journal journal)
    {
        var b = new StringBuilder();
        foreach (var e in scene.Entities)
        {
            b.Append(CultureInfo.InvariantCulture, $"{e.Name} {e.ActiveInHierarchy} {e.Transform.Position} |");
            foreach (var c in e.Components)
            {
                switch (c)
                {
                    case Flier f:
                        b.Append(CultureInfo.InvariantCulture, $" age {f.Age} mark {f.Marks[0]} parts {f.Parts[0].Name}@{f.Parts[0].Parent?.Name}");
                        break;
                    case TrailRenderer t:
                        b.Append(CultureInfo.InvariantCulture, $" trail {t.PointCount} {t.SharedMaterials[0].Name}");
                        break;
                    case ParticleSystem p:
                        b.Append(CultureInfo.InvariantCulture, $" particles {p.ParticleCount}");
                        // Positions as well as the count, so a system that carried over old
                        // particles or emission state is noticed.
                        foreach (var q in p.Particles) b.Append(CultureInfo.InvariantCulture, $" {q.Position}");
                        break;
                    case Late l:
                        b.Append(CultureInfo.InvariantCulture, $" late {l.Enabled}");
                        break;
                }
            }
            b.Append('\n');
        }
        // Hook calls go in by order, then the list is emptied, so each picture holds just the
        // calls made since the one before.
        b.Append(string.Join(",", journal.Lines));
        journal.Lines.Clear();
        return b.ToString();
    }

    // One shot every frame (each lives six frames) for 40 frames; the late component of a third is switched on at once,
    // of a third a frame later, while it waits, and of the rest never.
    private static (List<string> Pictures, int Distinct) Run(bool reuse)
    {
        var journal = new Journal();
        using var w = TestWorld.Start(_ => { });
        var template = Template(reuse, journal);
        // Compares by reference, so the count is of distinct objects and shows how many copies
        // were really made.
        var roots = new HashSet<Entity>(ReferenceEqualityComparer.Instance);
        var pictures = new List<string>();
        Entity? last = null;
        for (var frame = 0; frame < 40; frame++)
        {
            var shot = w.Scene.Instantiate(template, new Vector3(frame, 0, 0), Quaternion.Identity);
            // A name per frame ties every picture and journal line to one shot, even when the
            // object behind it served an earlier one.
            shot.Name = $"shot{frame}";
            if (frame % 3 == 0) shot.FindChild("sparks")!.GetComponent<Late>()!.Enabled = true;
            // At frame 2 this switches on the late component of shot 1, one frame after its
            // making. Shots 2, 5, 8 and so on are never switched on. It must run before last is
            // moved on to the new shot.
            if (frame % 3 == 2 && Entity.Exists(last)) last!.FindChild("sparks")!.GetComponent<Late>()!.Enabled = true;
            last = shot;
            roots.Add(shot);
            w.Step();
            pictures.Add(Picture(w.Scene, journal));
        }
        return (pictures, roots.Count);
    }

    [Fact]
    public void A_reused_copy_lives_exactly_as_a_fresh_copy_would_frame_by_frame()
    {
        var (fresh, made) = Run(reuse: false);
        var (reused, distinct) = Run(reuse: true);

        Assert.Equal(40, made);
        // Proves that reuse took place, without which equal pictures would mean nothing. With a
        // shot made every frame and six frames of life, a handful of objects is enough for all 40.
        Assert.InRange(distinct, 2, 10);
        for (var frame = 0; frame < fresh.Count; frame++) Assert.Equal(fresh[frame], reused[frame]);
    }

    [Fact]
    public void A_destroyed_copy_reads_destroyed_and_leaves_the_scene_until_an_instantiation_reuses_it()
    {
        using var w = TestWorld.Start(_ => { });
        var template = Template(reuse: true, new Journal());
        var first = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Step(6);
        Assert.False(Entity.Exists(first));
        Assert.Empty(w.Scene.FindAll<Flier>());

        var second = w.Scene.Instantiate(template, Vector3.One, Quaternion.Identity);
        // The same object comes back, so a reference kept from the first life reads as existing
        // again.
        Assert.Same(first, second);
        Assert.True(Entity.Exists(second));
        Assert.Single(w.Scene.FindAll<Flier>());
        Assert.Equal(0, second.GetComponent<Flier>()!.Age);
        Assert.Equal(Vector3.One, second.Transform.Position);
        // The scene must list the revived entity once, with no entry left over from its first
        // life.
        Assert.Equal(1, w.Scene.Entities.Count(e => ReferenceEquals(e, second)));
    }

    /// <summary>Only a destroyed tree the scene cannot bring back is gone for good, its parts with it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_copy_is_gone_for_good_unless_the_scene_keeps_it_for_reuse(bool reuse)
    {
        using var w = TestWorld.Start(_ => { });
        var copy = w.Scene.Instantiate(Template(reuse, new Journal()), Vector3.Zero, Quaternion.Identity);
        // Fetched while the copy is alive, so the part can still be examined after the tree is
        // destroyed.
        var part = copy.Children[0];
        w.Step();
        Assert.False(copy.GoneForGood);
        w.Step(6);
        // IsDestroyed is true either way. Only GoneForGood tells a tree kept for reuse from one
        // that cannot return.
        Assert.True(copy.IsDestroyed && part.IsDestroyed);
        Assert.Equal((!reuse, !reuse), (copy.GoneForGood, part.GoneForGood));
    }

    [Fact]
    public void A_copy_that_went_with_a_parent_or_whose_template_changed_shape_is_not_reused()
    {
        using var w = TestWorld.Start(_ => { });
        var template = Template(reuse: true, new Journal());
        var holder = w.Scene.Create("holder");
        var adopted = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        adopted.SetParent(holder);
        var alone = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Takes adopted with it as a child, while alone ends by its own sixth update in the steps
        // that follow.
        w.Scene.Destroy(holder);
        w.Step(6);
        // Changed only once both copies are destroyed, so anything the scene kept has the old
        // shape, without "extra".
        template.AddChild(new Entity("extra"));

        var next = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(adopted, next);
        Assert.NotSame(alone, next);
        Assert.NotNull(next.FindChild("extra"));
    }

    /// <summary>Starts an iterator routine and a delayed call of the same wait side by side, noting when each acts.</summary>
    public sealed class Twins : Component
    {
        public double Seconds;
        public List<string> Acted = new();

        /// <summary>
        /// Starts the iterator first, so Acted alternates iterator, call, iterator, call, which the
        /// test's pairing relies on.
        /// </summary>
        public void Go()
        {
            StartRoutine(Iterator());
            // Zero seconds becomes a null wait, the counterpart of the iterator's "yield return
            // null". The lambda is static and gets its owner as an argument, so it captures
            // nothing.
            StartRoutine(Delayed<Twins>.Call(Seconds > 0 ? Wait.Seconds(Seconds) : null, this, static t => t.Acted.Add($"call@{Clock.FrameCount}")));
        }

        private IEnumerator Iterator()
        {
            if (Seconds > 0) yield return Wait.Seconds(Seconds);
            else yield return null;
            Acted.Add($"iterator@{Clock.FrameCount}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.12)]
    [InlineData(0.5)]
    public void A_delayed_call_acts_in_the_frame_an_iterator_with_the_same_wait_resumes(double seconds)
    {
        using var w = TestWorld.Start(_ => { });
        var twins = w.Scene.Create("twins").AddComponent<Twins>();
        twins.Seconds = seconds;
        w.Step();
        for (var round = 0; round < 3; round++)
        {
            twins.Go();
            // Enough frames to outlast the longest wait, so one round is finished before the next
            // begins.
            w.Step(40);
        }

        Assert.Equal(6, twins.Acted.Count);
        // Entries i and i + 1 come from the same round. With the word swapped they must be equal,
        // which leaves the frame number after the @ to be compared.
        for (var i = 0; i < 6; i += 2)
            Assert.Equal(twins.Acted[i].Replace("iterator", "call", StringComparison.Ordinal), twins.Acted[i + 1]);
    }

    [Fact]
    public void A_delayed_call_of_a_destroyed_owner_never_acts()
    {
        using var w = TestWorld.Start(_ => { });
        var twins = w.Scene.Create("twins").AddComponent<Twins>();
        twins.Seconds = 0.5;
        w.Step();
        twins.Go();
        // Well short of the half second, so both routines are still waiting when their owner is
        // destroyed. The 60 frames afterwards would be ample for either to act.
        w.Step(3);
        w.Scene.Destroy(twins.Entity);
        w.Step(60);

        Assert.Empty(twins.Acted);
    }
}
