/*
 * Checks that SceneCollector, given one thread or several, fills a DrawList with the same entries
 * in the same order as a single SceneWalker pass over the same scene. Build lays out the scene and
 * its view, Battle wraps that in a bare scene, and PosedBattle runs it inside a GameHost with
 * animated figures added. Each test calls Collect, then compares the result through AssertSame
 * with a fresh OneWalk. The expected list therefore comes from the walker itself, and no draw data
 * is written out by hand.
 */
using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Rendering;

namespace Orekeep.Desktop.Tests;

public class SceneCollectorTests
{
    private static readonly Color Red = new(0.8f, 0.2f, 0.2f);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.8f);

    /// <summary>A figure's logic: makes its entity the owner of its parts' shadow.</summary>
    private sealed class Logic : Component;

    /// <summary>
    /// A level (a container) of rocks and glass, a nested container of crates, an off-screen rock, a hidden figure, and
    /// ranks of figures at the top level, each a body with a tinted cube, a head, a spear and a trail, near and far.
    /// </summary>
    private static (Scene Scene, SceneWalker.View View) Battle(int figures = 60)
    {
        var scene = new Scene("battle", 0, 1);
        return (scene, Build(scene, figures));
    }

    /// <summary>
    /// Fills a scene that the caller has already created, so a bare scene and one being built by a
    /// host get the same content. The camera is placed and turned before its frustum planes are
    /// read, since the planes and the eye position in the view must describe the same pose.
    /// </summary>
    private static SceneWalker.View Build(Scene scene, int figures)
    {
        var camera = scene.Create("camera");
        camera.Transform.Position = new Vector3(0, 12, -14);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        var cam = camera.AddComponent<Camera>();
        var planes = new Plane[6];
        cam.FrustumPlanes(planes);
        // The last value is how many pixels a unit spans at unit distance on a screen 720 high:
        // with a 60° field of view, 720 / (2 × tan 30°) is about 624.
        var view = new SceneWalker.View(planes, camera.Transform.Position, 720 / (2f * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad)));

        var plain = new Material("stone", new Color(0.5f, 0.5f, 0.5f));
        // Of the materials here only this one has an alpha below 1 and only the next has a
        // texture, so they give the transparent and textured lists something to hold.
        var glass = new Material("glass", new Color(0.6f, 0.8f, 1f, 0.4f));
        var grass = new Material("ground", new Color(0.3f, 0.6f, 0.3f)) { Texture = "grass" };
        var level = scene.Create("level");
        Part(level, "ground", Shape.Plane, new Vector3(80, 1, 80), grass);
        for (var i = 0; i < 30; i++)
        {
            var rock = scene.Create("rock", level);
            // Rocks run along x in five repeating rows of z: rock 7 stands at x = 7 × 2.5 - 37 =
            // -19.5 and z = 2 × 3 - 6 = 0.
            rock.Transform.LocalPosition = new Vector3(i * 2.5f - 37, 0.4f, i % 5 * 3 - 6);
            rock.AddComponent<Logic>();
            Part(rock, "stone", i % 2 == 0 ? Shape.Sphere : Shape.Cylinder, new Vector3(1, 0.8f, 1), i % 7 == 0 ? glass : plain);
        }
        var crates = scene.Create("crates", level);
        for (var i = 0; i < 20; i++) Part(crates, "crate", Shape.Cube, Vector3.One, plain).Transform.LocalPosition = new Vector3(i - 10, 0.5f, 8);
        // The camera stands at z = -14 and looks towards positive z, so this rock lies far behind
        // it and has to be culled.
        Part(level, "far rock", Shape.Sphere, Vector3.One, plain).Transform.LocalPosition = new Vector3(0, 0, -400);

        for (var i = 0; i < figures; i++)
        {
            // A copy for each figure, because the colours set next would otherwise also change the
            // rocks, crates and heads that share the plain material.
            var tint = plain.Clone();
            tint.SetColor(MaterialKeys.PrimaryColour, i % 2 == 0 ? Red : Blue);
            tint.SetColor(MaterialKeys.SecondaryColour, i % 2 == 0 ? Blue : Red);
            var figure = scene.Create("soldier");
            // Ranks of fifteen, six units apart: figure 16 stands at x = 1 - 7 = -6 and z = 1 × 6
            // - 4 = 2.
            figure.Transform.LocalPosition = new Vector3(i % 15 - 7, 0, i / 15 * 6 - 4);
            figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, i * 0.4f);
            figure.AddComponent<Logic>();
            // The body has to stay the first part made, because the fault test reaches it as
            // Children[0].
            Part(figure, "body", Shape.Capsule, new Vector3(0.5f, 1.2f, 0.5f), tint).Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            Part(figure, "chest", Shape.Cube, new Vector3(0.6f, 0.5f, 0.3f), tint).Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            var head = Part(figure, "head", Shape.Sphere, new Vector3(0.35f, 0.35f, 0.35f), plain);
            head.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
            Part(head, "spear", Shape.Cylinder, new Vector3(0.05f, 1.8f, 0.05f), plain).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            figure.AddComponent<TrailRenderer>();
            // Hides figures 3, 14, 25 and so on: six of sixty, or three of the thirty in the posed
            // battle.
            if (i % 11 == 3) figure.SetActive(false);
        }
        return view;
    }

    /// <summary>
    /// The battle in a world stepped once, so that poses wait to be written, with a rank of walking figures, some of
    /// them broken (their arm's channel throws), and a walking cart of more parts than a container holds, whose
    /// bones a cut below it would share out among threads.
    /// </summary>
    private static (GameHost Host, SceneWalker.View View) PosedBattle()
    {
        var walk = new AnimatorController("walk");
        walk.Base.Add("Walk", 1f, loop: true, clip: Pose.Clip("walk", Pose.SwingX("arm", 50f), Pose.Bob("body", new Vector3(0, 0.1f, 0))));
        var roll = new AnimatorController("roll");
        const int Parts = SceneWalker.MaxOwnerChildren + 4;
        // The channel names must match the wheel names given to the cart's parts below, where
        // every fifth part is a wheel numbered i / 5.
        roll.Base.Add("Roll", 1f, loop: true, clip: Pose.Clip("roll", Enumerable.Range(0, Parts / 5).Select(w => Pose.SwingZ($"wheel {w}", 90f, phase: w * 0.2f)).ToArray()));
        var broken = new AnimatorController("broken");
        // The exception is thrown when the arm's channel is evaluated, not when the clip is made,
        // so the test can tell when a pose is really worked out.
        broken.Base.Add("Walk", 1f, loop: true, clip: Pose.Clip("walk", Pose.Bob("body", new Vector3(0, 0.1f, 0)),
            new PoseChannel("arm", _ => throw new InvalidOperationException("the arm's swing is missing"))));
        var plain = new Material("stone", new Color(0.5f, 0.5f, 0.5f));
        // Assigned inside the scene's callback, so it holds the real view only once the host has
        // built the scene; it must not be read before the host is started.
        var view = default(SceneWalker.View);
        var host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneDefinition("battle", scene =>
                {
                    view = Build(scene, 30);
                    for (var i = 0; i < 24; i++)
                    {
                        // Figures 1, 7, 13 and 19 are broken. Their number is part of the name so
                        // that the log shows which one failed, and in what order.
                        var figure = scene.Create(i % 6 == 1 ? $"broken {i}" : "walker");
                        figure.Transform.LocalPosition = new Vector3(i % 12 - 6, 0, i / 12 * 3 + 2);
                        figure.AddComponent<Animator>().Controller = i % 6 == 1 ? broken : walk;
                        var body = Part(figure, "body", Shape.Capsule, new Vector3(0.5f, 1.2f, 0.5f), plain);
                        Part(body, "arm", Shape.Cylinder, new Vector3(0.1f, 0.6f, 0.1f), plain).Transform.LocalPosition = new Vector3(0.35f, 0.3f, 0);
                    }
                    var cart = scene.Create("cart");
                    cart.Transform.LocalPosition = new Vector3(3, 0, 0);
                    cart.AddComponent<Animator>().Controller = roll;
                    for (var i = 0; i < Parts; i++)
                    {
                        var part = Part(cart, i % 5 == 0 ? $"wheel {i / 5}" : "plank", Shape.Cube, new Vector3(0.3f, 0.3f, 0.3f), plain);
                        part.Transform.LocalPosition = new Vector3(i * 0.3f - 3, 0.4f, 0);
                        // Each wheel has a spoke of its own, so the bones of one figure lie far apart in the tree.
                        if (i % 5 == 0) Part(part, "spoke", Shape.Cube, new Vector3(0.05f, 0.4f, 0.05f), plain);
                    }
                }),
            },
        });
        host.Start(0);
        host.StepFrames(7);
        return (host, view);
    }

    /// <summary>
    /// The part stays at its parent's origin until the caller moves it, which is why the entity is
    /// returned.
    /// </summary>
    private static Entity Part(Entity parent, string name, Shape shape, Vector3 size, Material material)
    {
        var e = parent.Scene!.Create(name, parent);
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterials = new[] { material };
        return e;
    }

    /// <summary>The draw list of one walk down the whole tree, in order.</summary>
    private static DrawList OneWalk(Scene scene, in SceneWalker.View view)
    {
        // A new list and walker on each call, so nothing from an earlier walk can slip into the
        // expected result.
        var list = new DrawList();
        var walker = new SceneWalker();
        walker.Begin(list, view);
        foreach (var root in scene.Roots) walker.Walk(root, Matrix4x4.Identity, null);
        return list;
    }

    /// <summary>
    /// Order counts as well as content, so a collector that gathers the right entries in another
    /// order fails.
    /// </summary>
    private static void AssertSame(DrawList expected, DrawList actual)
    {
        // Only the first Count transforms of a batch belong to the list, so the rest of each array
        // is left out of the comparison.
        for (var key = 0; key < expected.Batches.Length; key++)
            Assert.Equal(expected.Batches[key].Transforms.AsSpan(0, expected.Batches[key].Count), actual.Batches[key].Transforms.AsSpan(0, actual.Batches[key].Count));
        Assert.Equal(expected.Textured, actual.Textured);
        Assert.Equal(expected.Transparent, actual.Transparent);
        Assert.Equal(expected.Shadows, actual.Shadows);
        Assert.Equal(expected.Effects, actual.Effects);
        Assert.Equal(expected.Batched, actual.Batched);
        Assert.Equal(expected.Culled, actual.Culled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void Walking_on_several_threads_gathers_exactly_what_one_walk_does(int threads)
    {
        var (scene, view) = Battle();
        var expected = OneWalk(scene, view);
        // Guards the test itself: if the scene came out nearly empty, two empty lists would match
        // and prove nothing.
        Assert.True(expected.Batched > 200 && expected.Culled > 0 && expected.Transparent.Count > 0 && expected.Textured.Count > 0);
        Assert.True(expected.Shadows.Count > 50 && expected.Effects.Count > 20);

        using var collector = new SceneCollector(threads);
        var list = new DrawList();
        for (var frame = 0; frame < 3; frame++)
        {
            // The same list is filled each time, so entries left from the previous frame would
            // show up as extra ones.
            collector.Collect(scene, view, list);
            AssertSame(expected, list);
        }

        // The next frame gathers the scene as it now stands, with nothing left over from the last.
        scene.Roots[^1].SetActive(false);
        // The earlier expected list no longer fits the scene, so a new walk supplies it.
        collector.Collect(scene, view, list);
        AssertSame(OneWalk(scene, view), list);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Poses_waiting_are_written_whole_and_a_failing_channel_is_reported_once_on_the_calling_thread(int threads)
    {
        var log = new MemoryLogSink();
        // Added before the host exists, so an error logged while it starts or steps is caught by
        // the first emptiness check.
        Log.AddSink(log);
        var (host, view) = PosedBattle();
        try
        {
            var scene = host.Scene;
            // A log line begins with the entity's name up to the first slash, as in "broken
            // 7/Animator.Update: ...", so these names can be compared with the log directly.
            var broken = scene.Roots.Where(e => e.Name.StartsWith("broken", StringComparison.Ordinal)).Select(e => e.Name).ToList();
            Assert.Equal(4, broken.Count);
            // Declared inside the try block, so the collector is disposed before the finally block
            // disposes the host whose scene it walks.
            using var collector = new SceneCollector(threads);
            var list = new DrawList();
            for (var frame = 0; frame < 2; frame++)
            {
                // The poses still wait: no broken channel has run yet.
                Assert.Empty(log.ErrorLines);
                // Must run before OneWalk, as this call is the one expected to write the waiting
                // poses and log the failures.
                collector.Collect(scene, view, list);

                // What one walk gathers once every pose stands written.
                AssertSame(OneWalk(scene, view), list);
                Assert.Empty(list.PoseFailures);
                // Every broken figure once, in the tree's order, as its update's error, and nothing else.
                Assert.Equal(broken, log.ErrorLines.Select(l => l[..l.IndexOf('/', StringComparison.Ordinal)]));
                Assert.All(log.ErrorLines, l => Assert.Contains("/Animator.Update: InvalidOperationException: the arm's swing is missing", l, StringComparison.Ordinal));

                // Walked again unstepped, nothing waits and nothing more is reported.
                collector.Collect(scene, view, list);
                AssertSame(OneWalk(scene, view), list);
                Assert.Equal(broken.Count, log.ErrorLines.Count());
                // Cleared before stepping, so an error logged by the step itself would fail the
                // check at the top of the next round.
                log.Clear();
                host.StepFrames(1);
            }
        }
        finally
        {
            host.Dispose();
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_fault_in_any_thread_reaches_the_caller_and_the_next_frame_walks_again()
    {
        var (scene, view) = Battle();
        // Every figure's body is broken, so whichever thread walks a figure fails.
        var bodies = scene.Roots.Where(e => e.Name == "soldier").Select(e => e.Children[0].GetComponent<MeshRenderer>()!).ToList();
        // The first body's materials are later given to all the bodies. The tints then differ from
        // before, which does no harm because the expected list is walked afterwards.
        var materials = bodies[0].SharedMaterials;
        foreach (var body in bodies) body.SharedMaterials = null!;
        using var collector = new SceneCollector(4);
        var list = new DrawList();

        // Assert.Throws wants exactly this type, so a fault passed on inside an AggregateException
        // would fail.
        Assert.Throws<NullReferenceException>(() => collector.Collect(scene, view, list));

        foreach (var body in bodies) body.SharedMaterials = materials;
        // Uses the same collector and list that just failed, so a worker left stuck or a
        // half-filled list would show here.
        collector.Collect(scene, view, list);
        AssertSame(OneWalk(scene, view), list);
    }
}
