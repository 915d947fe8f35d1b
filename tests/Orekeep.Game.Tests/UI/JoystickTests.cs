/*
 * Drives the on-screen joystick, the keyboard and a gamepad through simulated frames and checks
 * the axes, the hero's path and the joystick's fading. Input is shared static state, so a test
 * sets it first and then steps the world, which makes the frame consume it. Build wires a bare
 * joystick and a Probe that records the axes from inside the frame. HeroAfterSteering runs the
 * main scene instead and returns where the hero started and ended, so two kinds of input can be
 * compared. The last two tests open an arena and look at the images that JoystickFade switches on
 * and off.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.UI;

namespace Orekeep.Game.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Samples the axes during its own Update, so a test sees what a component would steer by in
    /// that frame rather than the value left after the step.
    /// </summary>
    private sealed class Probe : Component
    {
        public VirtualJoystick? Stick;
        public Vector2 Seen;

        protected override void Update() => Seen = Stick!.Axes;
    }

    /// <summary>
    /// The setup callback fills the captured locals, so the null-forgiving return relies on Match
    /// having run it before returning.
    /// </summary>
    private static (TestWorld World, InputMove Move, VirtualJoystick Stick, Probe Probe) Build()
    {
        InputMove? move = null;
        Probe? probe = null;
        var w = TestWorld.Match((scene, parts) =>
        {
            // A base 160 wide has a radius of 80, which is why drags of 80 and 40 in the tests
            // below read as 1 and 0.5.
            var stickEntity = UiBuilder.Rect("joystick", new Vector2(160, 160), parent: parts.Canvas);
            var stick = stickEntity.AddComponent<VirtualJoystick>();
            stick.Handle = UiBuilder.Rect("handle", new Vector2(70, 70), parent: stickEntity).GetComponent<ScreenRect>();
            move = parts.Canvas.AddComponent<InputMove>();
            move.jst = stick;
            move.joystick = stickEntity.GetComponent<ScreenRect>();
            move.canvas = parts.Canvas.GetComponent<ScreenRect>();
            // Created after the canvas: it reads the axes after the joystick was fed this frame.
            probe = scene.Create("probe").AddComponent<Probe>();
            probe.Stick = stick;
        });
        return (w, move!, move!.jst!, probe!);
    }

    [Fact]
    public void The_base_jumps_under_the_finger_and_steering_starts_on_the_next_frame()
    {
        var (w, move, stick, probe) = Build();
        using var _ = w;
        Input.SetPointer(true, new Vector2(300, 200));
        w.Step();
        Assert.True(move.touch);
        // Local positions count from the canvas centre, (640, 360) here, so the press at (300,
        // 200) puts the base at (-340, -160).
        Assert.Equal(new Vector2(300 - 640, 200 - 360), move.joystick!.LocalPosition);
        // The base has just moved under the finger, so the offset between them is zero and nothing
        // steers yet.
        Assert.Equal(Vector2.Zero, probe.Seen);

        Input.SetPointer(true, new Vector2(300 + 80, 200));
        w.Step();
        Assert.Equal(1f, probe.Seen.X, 4);
        Assert.Equal(0f, probe.Seen.Y, 4);

        // The offset is measured from the first press, not from the previous frame: 40 below the
        // base over a radius of 80 gives -0.5.
        Input.SetPointer(true, new Vector2(300, 200 - 40));
        w.Step();
        Assert.Equal(-0.5f, probe.Seen.Y, 4);
        Assert.Equal(new Vector2(0, -40), stick.Handle!.LocalPosition);
    }

    [Fact]
    public void Lifting_returns_the_axes_to_zero_in_the_same_frame()
    {
        var (w, move, _, probe) = Build();
        using var _w = w;
        Input.SetPointer(true, new Vector2(300, 200));
        w.Step();
        Input.SetPointer(true, new Vector2(400, 300));
        w.Step();
        Assert.NotEqual(Vector2.Zero, probe.Seen);
        // The pointer is lifted where it was dragged to, so the zero must come from the release
        // and not from a short distance.
        Input.SetPointer(false, new Vector2(400, 300));
        w.Step();
        Assert.Equal(Vector2.Zero, probe.Seen);
        Assert.False(move.touch);
    }

    [Fact]
    public void A_second_finger_neither_moves_the_base_nor_steers()
    {
        var (w, move, _, probe) = Build();
        using var _w = w;
        // The first pointer stays up and only an extra one is down, which must not count as a
        // press.
        Input.SetPointer(false, Vector2.Zero, extraPointers: 1);
        w.Step(2);
        Assert.False(move.touch);
        Assert.Equal(Vector2.Zero, probe.Seen);
        Assert.Equal(Vector2.Zero, move.joystick!.LocalPosition);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    public void Keys_steer_until_a_press_takes_over(Key key, float x, float y)
    {
        var (w, _, _, probe) = Build();
        using var _w = w;
        Input.SetKey(key, true);
        w.Step();
        Assert.Equal(new Vector2(x, y), probe.Seen);

        // The key is never released, so from here on the press has to win over a key that is still
        // held.
        Input.SetPointer(true, new Vector2(500, 500));
        w.Step();
        // Straight up by a full radius gives (0, 1). The W row expects the same from its key, so
        // the Left and S rows are the ones that tell the two inputs apart.
        Input.SetPointer(true, new Vector2(500, 500 + 80));
        w.Step();
        Assert.Equal(new Vector2(0, 1), probe.Seen);
    }

    [Fact]
    public void A_small_deflection_inside_the_dead_zone_reads_zero()
    {
        var (w, _, _, probe) = Build();
        using var _w = w;
        Input.SetPointer(true, new Vector2(300, 200));
        w.Step();
        // Two units over a radius of 80 is a deflection of 0.025.
        Input.SetPointer(true, new Vector2(302, 200));
        w.Step();
        Assert.Equal(Vector2.Zero, probe.Seen);
    }

    /// <summary>
    /// The first three rows have length 1, a full push; the last has length of about 0.49, so the
    /// speed of a partial push must match too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.6f, -0.8f)]
    [InlineData(0.35f, 0.35f)] // part way, as a gentle push
    public void A_pads_stick_steers_the_hero_exactly_as_the_joystick_dragged_the_same_way(float x, float y)
    {
        var direction = new Vector2(x, y);
        var dragged = HeroAfterSteering(w =>
        {
            var stick = w.Scene.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
            var rect = stick.Entity.GetComponent<ScreenRect>()!;
            var at = new Vector2(400, 250);
            // Frame 0 only presses, since the base jumps there. Later frames hold the finger at
            // the direction times the stick's radius in screen pixels, so the deflection equals
            // the direction whatever the size.
            return frame => Input.SetPointer(true, frame == 0 ? at : at + direction * rect.ScreenSize.X * 0.5f * stick.HandleRange);
        });
        // The pad rests on frame 0 to match the press frame of the drag; both runs then steer for
        // the same 89 frames.
        var padded = HeroAfterSteering(_ => frame => Input.SetPad(true, frame == 0 ? Vector2.Zero : direction));

        // Without this check two heroes that both stood still would pass the comparison below.
        Assert.True(Vector3.Distance(dragged.Start, dragged.End) > 1f, "the hero did not move");
        Assert.True(Vector3.Distance(dragged.End, padded.End) < 1e-4f, $"dragged to {dragged.End}, the pad took it to {padded.End}");
    }

    [Fact]
    public void A_stick_resting_in_its_dead_zone_does_not_steer()
    {
        // The vector's length is about 0.16, held on all 90 frames, so even a slight drift would
        // add up.
        var moved = HeroAfterSteering(_ => _ => Input.SetPad(true, new Vector2(0.12f, -0.1f)));
        Assert.True(Vector3.Distance(moved.Start, moved.End) < 1e-4f);
    }

    // The main scene at level 1; the hero steered for a second and a half, <paramref name="feed"/> setting each frame's input.
    private static (Vector3 Start, Vector3 End) HeroAfterSteering(Func<TestWorld, Action<int>> feed)
    {
        using var w = TestWorld.Game(GameScenes.MainIndex, () => Preferences.SetInt("lvl", 1));
        w.Step();
        var hero = w.Scene.Find(SimpleSampleCharacterControl.PlayerHeroName)!;
        var start = hero.Transform.Position;
        // Called once, after the first step, so a feed can look up scene objects before it returns
        // its per-frame action.
        var input = feed(w);
        for (var frame = 0; frame < 90; frame++)
        {
            input(frame);
            w.Step();
        }
        return (start, hero.Transform.Position);
    }

    [Fact]
    public void The_joystick_stays_hidden_while_a_pad_steers_and_shows_under_the_next_press()
    {
        using var w = Arena.Open();
        var fade = w.Scene.FindFirst<JoystickFade>()!;
        var stick = w.Scene.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        try
        {
            Input.SetPad(true, new Vector2(0, -1));
            w.StepSeconds(0.5);
            // The pad feeds the same axes as a drag, so the images must be hidden by the kind of
            // input and not by the axes being zero.
            Assert.Equal(new Vector2(0, -1), stick.Axes);
            Assert.All(fade.images, i => Assert.False(i.Enabled));

            // The pad is still pushed here; the press alone must bring the joystick back.
            Input.SetPointer(true, new Vector2(400, 300));
            w.Step();
            Assert.All(fade.images, i => Assert.True(i.Enabled));
        }
        finally
        {
            // Runs even when an assertion fails, so a held pointer or pad isn't left behind in the
            // static input.
            Input.SetPointer(false, Vector2.Zero);
            Input.SetPad(false, Vector2.Zero);
        }
    }

    [Fact]
    public void The_joystick_shows_under_a_press_and_fades_out_soon_after_the_release()
    {
        // A match that goes on (the result test off), so the in-match interface stays up.
        using var w = Arena.Open();
        var fade = w.Scene.FindFirst<JoystickFade>()!;
        var stick = fade.move!.joystick!;
        Assert.All(fade.images, i => Assert.False(i.Enabled));

        try
        {
            Input.SetPointer(true, new Vector2(900, 300));
            w.Step();
            Assert.Equal(new Vector2(900 - 640, 300 - 360), stick.LocalPosition);
            Assert.All(fade.images, i => Assert.True(i.Enabled));
            Assert.Equal(new[] { 0.55f, 0.85f }, fade.images.Select(i => i.Color.A));

            Input.SetPointer(false, new Vector2(900, 300));
            w.StepSeconds(0.1);
            // Part way through the fade: the image that began at 0.85 must have lost at least 0.25
            // by now, yet neither may be gone.
            Assert.All(fade.images, i => Assert.InRange(i.Color.A, 0.01f, 0.6f));
            w.StepSeconds(0.2);
            // About 0.3 seconds after the release the images are disabled, not merely transparent.
            Assert.All(fade.images, i => Assert.False(i.Enabled));

            Input.SetPointer(true, new Vector2(400, 500));
            w.Step();
            Assert.Equal(new Vector2(400 - 640, 500 - 360), stick.LocalPosition);
            Assert.All(fade.images, i => Assert.True(i.Enabled));
        }
        finally
        {
            Input.SetPointer(false, Vector2.Zero);
        }
    }
}
