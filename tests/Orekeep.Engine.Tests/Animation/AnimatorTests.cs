/*
 * Checks the Animator from state timing up to the pose its bones show. Each test builds a
 * controller, puts a Figure in an AnimationWorld, steps the host by frames and reads the state or
 * the arm's pitch from rest. A step advances states and makes a pose, but the pose may wait
 * unwritten until a bone is read, so where a test reads a transform matters. The last tests pin
 * down that waiting: when a failure shows, and that late posing gives the same result as posing at
 * once.
 */
using System.Numerics;
using Orekeep.Engine.Animation;
using Orekeep.Engine.Core;
using static Orekeep.Engine.Tests.Animation.AnimationWorld;

namespace Orekeep.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    // A hero-like controller: a looping walk scaled by "MoveSpeed", strokes that lead back to it, a spin chain
    // ("sword11" into "sword3"), and a death that holds.
    private static AnimatorController HeroController()
    {
        var c = new AnimatorController("hero");
        c.Base.Add(new AnimationState("Movement", 1f, loop: true) { SpeedParameter = "MoveSpeed" });
        c.Base.Add("sword1", 0.5f, next: "Movement");
        c.Base.Add("sword11", 0.4f, next: "sword3");
        c.Base.Add("sword3", 0.6f, next: "Movement");
        c.Base.Add("Death", 1f);
        c.AddLayer("Arms");
        c.AddLayer("Lean", defaultWeight: 0.7f);
        return c;
    }

    /// <summary>
    /// The world's constructor runs the build callback, so the animator is set by the time it
    /// returns. A parameter that was never set reads 0, which would hold Movement still, hence the
    /// speed of 1.
    /// </summary>
    private static (AnimationWorld World, Animator Animator) HeroWorld()
    {
        Animator? animator = null;
        var world = new AnimationWorld(scene => animator = scene.Add(Figure(HeroController())).GetComponent<Animator>());
        animator!.SetFloat("MoveSpeed", 1f);
        return (world, animator);
    }

    [Fact]
    public void Playing_the_current_state_goes_on_and_another_state_starts_from_its_beginning()
    {
        var (world, a) = HeroWorld();
        using var _ = world;
        Assert.True(a.IsInState(0, "Movement"));
        for (var i = 0; i < 30; i++)
        {
            a.Play("Movement");
            world.Host.Step(Frame);
        }
        // Thirty frames of 1/60 s add up to 0.5 s. Had each Play restarted the state, the time
        // would be one frame at most.
        Assert.Equal(0.5f, a.StateTime(), 2);

        a.Play("Death");
        Assert.True(a.IsInState(0, "Death"));
        Assert.Equal(0f, a.StateTime());
        world.Host.StepFrames(6);
        a.Play("Death");
        // Six frames after Death began, playing it again must leave its 0.1 s untouched.
        Assert.Equal(0.1f, a.StateTime(), 3);
    }

    [Theory]
    [InlineData("sword11", 0.3, "sword11")]
    [InlineData("sword11", 0.5, "sword3")]
    [InlineData("sword11", 1.2, "Movement")]
    [InlineData("sword1", 0.6, "Movement")]
    [InlineData("Death", 3.0, "Death")]
    public void A_state_that_ends_moves_to_its_follow_up_or_holds(string start, double seconds, string expected)
    {
        var (world, a) = HeroWorld();
        using var _ = world;
        a.Play(start);
        // Time left over when a state ends carries through the chain: sword11 takes 0.4 s and
        // sword3 0.6 s, so 0.5 s lands in sword3 and 1.2 s is past both, in Movement.
        world.Host.StepSeconds(seconds);
        Assert.Equal(expected, a.CurrentState());
        // Death has no follow-up and does not loop, so its time stops at the end instead of
        // wrapping.
        if (expected == "Death") Assert.Equal(1f, a.NormalizedTime());
        else Assert.InRange(a.NormalizedTime(), 0f, 0.99f);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0.25f)] // 1.25 s into a 1 s loop
    public void The_speed_parameter_scales_a_state_and_a_loop_wraps(float moveSpeed, float expectedTime)
    {
        var (world, a) = HeroWorld();
        using var _ = world;
        a.SetFloat("MoveSpeed", moveSpeed);
        // Fifteen frames are 0.25 s of real time, which the parameter multiplies: at 0.5 the state
        // has run 0.125 s.
        world.Host.StepFrames(15);
        Assert.Equal(expectedTime, a.StateTime(), 2);
        Assert.True(a.IsInState(0, "Movement"));
        world.Host.StepFrames(60);
        Assert.InRange(a.StateTime(), 0f, 1f);
    }

    [Fact]
    public void An_unknown_state_changes_nothing_and_is_logged_once_per_name()
    {
        var (world, a) = HeroWorld();
        using var _ = world;
        world.Host.StepFrames(3);
        var before = a.StateTime();
        for (var i = 0; i < 3; i++)
        {
            a.Play("stuff");
            a.Play("sword9", 1);
        }
        // The controller has layers 0 to 2, so layer 5 does not exist although the state name
        // does.
        a.Play("Movement", 5);
        Assert.True(a.IsInState(0, "Movement"));
        Assert.Equal(before, a.StateTime());
        // One line each for "stuff", "sword9" and the missing layer; the repeats in the loop add
        // none.
        Assert.Equal(3, world.Log.ErrorLines.Count());
        Assert.Contains(world.Log.ErrorLines, l => l.Contains("'stuff'", StringComparison.Ordinal) && l.StartsWith("Figure/Animator", StringComparison.Ordinal));
    }

    [Fact]
    public void Layer_weights_start_from_the_controller_and_are_clamped()
    {
        var (world, a) = HeroWorld();
        using var _ = world;
        Assert.Equal(1f, a.GetLayerWeight(0));
        // A layer added without a default weight starts at 0, and a layer that does not exist,
        // such as 3 below, also reads 0.
        Assert.Equal(0f, a.GetLayerWeight(1));
        Assert.Equal(0.7f, a.GetLayerWeight(2));
        Assert.Equal(0f, a.GetLayerWeight(3));

        a.SetLayerWeight(1, 1f);
        a.SetLayerWeight(2, 4f);
        // The base layer's weight is fixed at 1, so this call must have no effect.
        a.SetLayerWeight(0, 0f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        Assert.Equal(1f, a.GetLayerWeight(2));
        Assert.Equal(1f, a.GetLayerWeight(0));
        a.SetLayerWeight(1, 0f);
        Assert.Equal(0f, a.GetLayerWeight(1));
    }

    // Base layer holds the arm 40° up and shifts it; the upper layer holds it at 80° over the base by its weight.
    private static AnimatorController PoseController()
    {
        var c = new AnimatorController("poser");
        c.Base.Add("Raise", 1f, loop: true, clip: Pose.Clip("raise",
            Pose.Hold("Arm", new Vector3(40, 0, 0)), Pose.Shift("Arm", new Vector3(0, 0.2f, 0), new Vector3(0, 0.2f, 0))));
        // Has no clip on purpose: it lets a test see the arm go back to rest.
        c.Base.Add("Idle", 1f, loop: true);
        c.Base.Add("Wave", 1f, loop: true, clip: Pose.Clip("wave", Pose.SwingX("Arm", 30)));
        c.AddLayer("Upper").Add("High", 1f, loop: true, clip: Pose.Clip("high", Pose.Hold("Arm", new Vector3(80, 0, 0))));
        return c;
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1f, 80f)]
    public void A_pose_clip_turns_its_bone_from_rest_and_upper_layers_blend_by_weight(float weight, float expectedPitch)
    {
        Entity? figure = null;
        using var world = new AnimationWorld(scene => figure = scene.Add(Figure(PoseController())));
        var a = figure!.GetComponent<Animator>()!;
        a.SetLayerWeight(1, weight);
        world.Host.StepFrames(2);
        Assert.Equal(expectedPitch, ArmPitch(figure), 2);
        // The base layer's shift stays: the upper layer only turns the arm.
        Assert.Equal(ArmRestPosition + new Vector3(0, 0.2f, 0), Arm(figure).LocalPosition);
    }

    [Fact]
    public void Swings_follow_the_state_time_and_a_state_without_a_clip_returns_the_bone_to_rest()
    {
        Entity? figure = null;
        using var world = new AnimationWorld(scene => figure = scene.Add(Figure(PoseController())));
        var a = figure!.GetComponent<Animator>()!;
        a.Play("Wave");
        world.Host.StepFrames(15); // a quarter of the cycle: the sine's peak
        Assert.Equal(30f, ArmPitch(figure), 1);
        world.Host.StepFrames(30); // three quarters: the trough
        Assert.Equal(-30f, ArmPitch(figure), 1);

        a.Play("Idle");
        world.Host.StepFrames(1);
        // Exact equality, not a tolerance: the rest values must be put back as stored, not reached
        // by undoing the last swing.
        Assert.Equal(ArmRest, Arm(figure).LocalRotation);
        Assert.Equal(ArmRestPosition, Arm(figure).LocalPosition);
    }

    [Fact]
    public void With_posing_off_bones_stay_put_while_states_still_run()
    {
        Entity? figure = null;
        // The switch is static and so reaches every animator. The finally block turns it back on
        // even when an assertion fails, or later tests would find their bones unposed.
        Animator.PosingEnabled = false;
        try
        {
            using var world = new AnimationWorld(scene => figure = scene.Add(Figure(PoseController())));
            world.Host.StepFrames(10);
            Assert.Equal(ArmRest, Arm(figure!).LocalRotation);
            Assert.True(figure!.GetComponent<Animator>()!.StateTime() > 0);
        }
        finally
        {
            Animator.PosingEnabled = true;
        }
    }

    [Fact]
    public void A_missing_bone_is_logged_once_per_controller_and_the_other_bones_still_pose()
    {
        var c = new AnimatorController("partial");
        // The figure has no "Tail", and its channel comes before the arm's, so a clip that gave up
        // at the missing bone would leave the arm at rest.
        c.Base.Add("Raise", 1f, loop: true, clip: Pose.Clip("raise", Pose.Hold("Tail", new Vector3(10, 0, 0)), Pose.Hold("Arm", new Vector3(40, 0, 0))));
        var figures = new List<Entity>();
        using var world = new AnimationWorld(scene =>
        {
            for (var i = 0; i < 3; i++) figures.Add(scene.Add(Figure(c)));
        });
        world.Host.StepFrames(1);
        // Three figures share the one controller, yet a single line is expected: the report is
        // kept per controller, not per animator.
        Assert.Single(world.Log.ErrorLines, l => l.Contains("'Tail'", StringComparison.Ordinal));
        Assert.All(figures, f => Assert.Equal(40f, ArmPitch(f), 2));
    }

    [Fact]
    public void Instantiated_copies_play_on_their_own_bones_from_the_original_rest_pose()
    {
        var template = Figure(PoseController());
        using var world = new AnimationWorld();
        var scene = world.Scene;
        var first = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        world.Host.StepFrames(2);
        Assert.Equal(40f, ArmPitch(first), 2);

        // A copy of the live, posed figure: its own state, its own bones, the true rest pose.
        var copy = scene.Instantiate(first, Vector3.UnitX, Quaternion.Identity);
        var a = first.GetComponent<Animator>()!;
        var b = copy.GetComponent<Animator>()!;
        Assert.NotSame(a, b);
        b.Play("Idle");
        b.SetFloat("MoveSpeed", 2f);
        b.SetLayerWeight(1, 1f);
        world.Host.StepFrames(2);

        // Both animators play the same controller, but state, parameters and weights belong to
        // each one, so the changes made to the copy must not reach the first figure.
        Assert.True(a.IsInState(0, "Raise"));
        Assert.True(b.IsInState(0, "Idle"));
        Assert.Equal(0f, a.GetFloat("MoveSpeed"));
        Assert.Equal(0f, a.GetLayerWeight(1));
        Assert.Equal(40f, ArmPitch(first), 2);
        // The copy was taken from an arm already at 40°. Had it taken that as its rest, the upper
        // layer's 80° would come out as 120° here.
        Assert.Equal(80f, ArmPitch(copy), 2);
        b.SetLayerWeight(1, 0f);
        world.Host.StepFrames(1);
        // With the upper layer off and Idle having no clip, the copy must show the template's
        // rest, not the pose it was copied in.
        Assert.Equal(ArmRest, Arm(copy).LocalRotation);
        Assert.Equal(ArmRestPosition, Arm(copy).LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_channel_fails_once_a_frame_when_its_waiting_pose_is_written(bool byHand)
    {
        // The body bobs first and the arm's channel then throws, so no bone takes a half-made pose.
        var c = new AnimatorController("broken");
        c.Base.Add("Walk", 1f, loop: true, clip: Pose.Clip("walk", Pose.Bob("Body", new Vector3(0, 0.2f, 0)),
            new PoseChannel("Arm", _ => throw new InvalidOperationException("no swing"))));
        Entity? figure = null;
        using var world = new AnimationWorld(scene => figure = scene.Add(Figure(c)));
        var animator = figure!.GetComponent<Animator>()!;
        for (var frame = 1; frame <= 2; frame++)
        {
            // Only the previous frame's failure can be in the log by now, so the count is frame -
            // 1 when failures are reported and 0 when they are handed back.
            world.Host.Step(Frame);
            // Made, not yet written: nothing has failed this frame.
            Assert.Equal(byHand ? 0 : frame - 1, world.Log.ErrorLines.Count());
            if (byHand)
            {
                // Handed back, not reported: the caller reports it where it can.
                Assert.IsType<InvalidOperationException>(animator.WriteWaitingPose());
                Assert.Empty(world.Log.ErrorLines);
            }
            // Reading a bone writes the waiting pose, so when it was not written by hand, this
            // read is what makes the channel throw. The body's bob is dropped along with the arm's
            // turn.
            Assert.Equal(Vector3.Zero, figure.FindChild("Body")!.Transform.LocalPosition);
            Assert.Equal(ArmRest, Arm(figure).LocalRotation);
            // The failed pose is no longer waiting, so asking again returns null and neither
            // throws nor logs a second time.
            Assert.Null(animator.WriteWaitingPose());
            Assert.Equal(byHand ? 0 : frame, world.Log.ErrorLines.Count());
        }
        // The failure is logged under Update even though a bone read set it off, so the line names
        // the animator and not the reader.
        Assert.All(world.Log.ErrorLines, l => Assert.StartsWith("Figure/Animator.Update: InvalidOperationException: no swing", l, StringComparison.Ordinal));
    }

    // Walks scaled by a parameter, a stroke that leads back to the walk, and an upper layer that holds the arm up.
    private static AnimatorController WaitingPoseController()
    {
        // Mixes what a late pose could get wrong: a swing scaled by a parameter, a state that
        // changes by itself after 0.3 s, and a layer whose weight changes.
        var c = new AnimatorController("waiting");
        c.Base.Add("Walk", 0.8f, loop: true, clip: Pose.Clip("walk", Pose.SwingX("Arm", 30, scaleBy: "MoveSpeed"), Pose.Bob("Arm", new Vector3(0, 0.05f, 0), cycles: 2)));
        c.Base.Add("Strike", 0.3f, next: "Walk", clip: Pose.Clip("strike", Pose.Keys("Arm", (0, Vector3.Zero), (0.5f, new Vector3(-120, 10, 0)), (1, Vector3.Zero))));
        c.AddLayer("Upper").Add("High", 1f, loop: true, clip: Pose.Clip("high", Pose.Hold("Arm", new Vector3(80, 0, 0))));
        return c;
    }

    /// <summary>
    /// Does nothing when told of a move; having a watcher on the arm is enough to have the pose
    /// written at once.
    /// </summary>
    private sealed class Watch : ITransformWatcher
    {
        public void Moved(int token) { }
    }

    [Fact]
    public void Bones_posed_when_first_looked_at_read_as_bones_posed_every_frame()
    {
        // Two figures driven alike: the first one's arm is watched, so it is posed as each frame's pose is made; the
        // second one's pose waits until its bones are read. A later component changes both animators after their
        // updates (states, parameters, weights), and the second figure is read only now and then, or copied unread.
        Entity? watched = null, waiting = null;
        using var world = new AnimationWorld(scene =>
        {
            watched = scene.Add(Figure(WaitingPoseController()));
            waiting = scene.Add(Figure(WaitingPoseController()));
            // The hand sits away from the arm's origin, so that a turn of the arm moves it.
            Arm(watched).Entity.AddChild(new Entity("Hand")).Transform.LocalPosition = new Vector3(0, -0.5f, 0.1f);
            Arm(waiting).Entity.AddChild(new Entity("Hand")).Transform.LocalPosition = new Vector3(0, -0.5f, 0.1f);
            scene.Create("driver").AddComponent<UpdatingProbe>();
        });
        Arm(watched!).AddWatcher(new Watch(), 0);
        var a = watched!.GetComponent<Animator>()!;
        var b = waiting!.GetComponent<Animator>()!;
        // Shared with the callback below, which reads its current value; the loop therefore
        // assigns this variable instead of declaring its own.
        var frame = 0;
        world.Scene.FindFirst<UpdatingProbe>()!.OnUpdate = _ =>
        {
            foreach (var animator in new[] { a, b })
            {
                // The periods differ so that the changes fall together in varied ways. Strike
                // lasts 18 frames, so one begun at frame 3 goes on through the calls at 10 and 17,
                // and the call at 24 starts a new one.
                if (frame % 7 == 3) animator.Play("Strike");
                if (frame % 5 == 1) animator.SetFloat("MoveSpeed", frame % 3 * 0.4f);
                if (frame % 11 == 6) animator.SetLayerWeight(1, frame % 4 * 0.3f);
            }
        };

        static void Same(Entity expected, Entity actual)
        {
            Assert.Equal(Arm(expected).LocalRotation, Arm(actual).LocalRotation);
            Assert.Equal(Arm(expected).LocalPosition, Arm(actual).LocalPosition);
            // No channel poses the hand, so its world position is right only if the arm's late
            // pose also reaches the children below it.
            Assert.Equal(expected.FindChild("Body")!.FindChild("Arm")!.FindChild("Hand")!.Transform.Position,
                actual.FindChild("Body")!.FindChild("Arm")!.FindChild("Hand")!.Transform.Position);
        }

        for (frame = 0; frame < 90; frame++)
        {
            world.Host.Step(Frame);
            // Comparing reads the second figure's bones and so writes its pose. Doing it every
            // 13th frame leaves 12 frames between reads in which poses are made but not looked at.
            if (frame % 13 == 0) Same(watched, waiting);
            if (frame == 40)
            {
                // Copies taken while the pose waits start from the pose it stands for.
                var copyOfWaiting = world.Scene.Instantiate(waiting, Vector3.Zero, Quaternion.Identity);
                // The last comparison was at frame 39, so the pose of frame 40 is still waiting
                // when the copy is taken.
                Assert.Equal(Arm(watched).LocalRotation, Arm(copyOfWaiting).LocalRotation);
            }
        }
        Same(watched, waiting);
        // Guards against an empty success: two arms that never left rest would also be equal.
        Assert.NotEqual(ArmRest, Arm(waiting).LocalRotation);
    }
}
