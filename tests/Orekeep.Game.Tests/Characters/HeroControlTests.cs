using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Characters;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Characters;

public class HeroControlTests
{
    private static readonly Vector2 Finger = new(300, 200);

    private static (TestWorld World, SimpleSampleCharacterControl Hero) Hero(Vector3 at = default)
    {
        SimpleSampleCharacterControl c = null!;
        var w = Arena.Open(a => c = a.Figure(UnitType.Player, at), resultTest: true);
        return (w, c);
    }

    // The floating joystick puts its base under the finger on the first frame; dragging far up is full forward.
    private static void PushForward(TestWorld w)
    {
        // The step between the two positions is needed: with the finger raised before the first
        // frame, the base would settle there and the stick would show no drag. The raised position
        // is only read in the caller's next step.
        Input.SetPointer(true, Finger);
        w.Step();
        Input.SetPointer(true, Finger + new Vector2(0, 400));
    }

    [Fact]
    public void Full_forward_with_the_camera_behind_walks_the_hero_forward_at_its_speed()
    {
        var (w, c) = Hero();
        using var _ = w;
        PushForward(w);
        // The first second lets the smoothed input ramp up to 1, so the next second covers one
        // second of full speed, which equals PlayerSpeed units.
        w.StepSeconds(1);
        var from = c.Transform.Position;
        w.StepSeconds(1);
        var moved = c.Transform.Position - from;

        Assert.Equal(w.Tuning.PlayerSpeed, moved.Z, 2);
        Assert.Equal(0, moved.X, 4);
        Assert.Equal(0, moved.Y, 4);
        Assert.Equal(1, c.animator!.GetFloat("MoveSpeed"), 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, c.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void A_camera_looking_straight_down_gives_no_motion()
    {
        var (w, c) = Hero(new Vector3(1, 0, 1));
        using var _ = w;
        w.Camera.Transform.Rotation = MathUtil.LookRotation(-MathUtil.Up, Vector3.UnitZ);
        PushForward(w);
        w.StepSeconds(1);

        // The input did reach full forward, so the missing motion comes from the camera, whose
        // view direction has no horizontal part.
        Assert.Equal(1, c.m_currentV, 3);
        Assert.Equal(new Vector3(1, 0, 1), c.Transform.Position);
        Assert.Equal(0, c.animator!.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void A_released_joystick_lets_the_hero_glide_to_a_stop()
    {
        var (w, c) = Hero();
        using var _ = w;
        PushForward(w);
        w.StepSeconds(1);
        Input.SetPointer(false, Vector2.Zero);
        var z = c.Transform.Position.Z;
        w.Step();
        var glide = c.Transform.Position.Z - z;
        // The hero still moves in the first frame after release, but by less than a full-speed
        // frame of 1/60 s.
        Assert.InRange(glide, 0.001f, w.Tuning.PlayerSpeed / 60f);

        w.StepSeconds(3);
        var stopped = c.Transform.Position;
        w.Step(30);
        Assert.Equal(stopped, c.Transform.Position);
        // The last motion was a tiny one; its length stays as the animation's speed.
        Assert.InRange(c.animator!.GetFloat("MoveSpeed"), 1e-5f, 1e-4f);
    }

    // Rows: what stands in the way, the frame time. The hero is steered diagonally (up and right) at the side of it that
    // faces the hero's start: pushed out along that side's normal, it keeps the motion along the side and slides past.
    [Theory]
    [InlineData("wall", 1f / 60)]
    [InlineData("wall", 1f / 45)]
    [InlineData("plot", 1f / 60)]
    [InlineData("plot", 0.04f)]
    [InlineData("rock", 1f / 60)]
    [InlineData("rock", 0.02f)]
    public void Steered_diagonally_into_a_wall_a_plot_or_a_rock_the_hero_slides_along_it(string what, float dt)
    {
        var (w, c) = Hero();
        using var _ = w;
        // The direction the keys steer, from the camera's axes.
        var cam = w.Camera.Transform;
        var u = cam.Forward + cam.Right;
        u.Y = 0;
        u = Vector3.Normalize(u);
        // The obstacle's near side lies across the world's z, where the hero's path is 3 from its start; the hero's body
        // meets it a little inside its left end, with the whole side ahead of it to slide along.
        var radius = c.Entity.GetComponent<Engine.Physics.CapsuleCollider>()!.Radius;
        var faceZ = 3 * u.Z;
        var stopZ = faceZ - radius;
        var meetX = stopZ * u.X / u.Z;
        var a = Arena.In(w);
        switch (what)
        {
            case "wall":
                var wall = w.Scene.Create("edge");
                wall.Transform.Position = new Vector3(0, 1.5f, faceZ + 0.5f);
                wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(60, 3, 1);
                break;
            case "plot":
                a.Plot(Game.Buildings.TowerLogic.BuildingType.Archer, meetX + 0.7f, faceZ + 0.8f);
                break;
            default:
                a.Rock(meetX + 0.55f, faceZ + 0.65f, "stone-big");
                break;
        }
        Assert.True(u.X > 0.3f && u.Z > 0.3f, $"the keys steer along {u}, not diagonally");
        Input.SetKey(Key.Up, true);
        Input.SetKey(Key.Right, true);
        while (c.Transform.Position.Z < stopZ - 0.01f && Clock.TimeAsDouble < 5) w.Step(1, dt);
        w.Step(1, dt);

        // Along the side, for 0.15 s: the full speed along it, kept off it by the push.
        var from = c.Transform.Position;
        var t0 = Clock.TimeAsDouble;
        w.StepSeconds(0.15, dt);
        var to = c.Transform.Position;
        var along = w.Tuning.PlayerSpeed * u.X * (float)(Clock.TimeAsDouble - t0);
        Assert.InRange(to.X - from.X, 0.9f * along, 1.1f * along);
        // Positions are read after the frame's steering, which may reach one frame's move into the side.
        Assert.InRange(to.Z, stopZ - 0.01f, stopZ + w.Tuning.PlayerSpeed * dt * u.Z + 0.01f);
        Input.SetKey(Key.Up, false);
        Input.SetKey(Key.Right, false);
    }

    [Fact]
    public void A_spin_widens_the_strike_box_for_three_seconds_then_cools_down_for_five()
    {
        var (w, c) = Hero();
        using var _ = w;
        // How a strike starts a spin.
        c.allowToSpin = false;
        c.spinTime = 3;
        c.trial!.SetActive(true);
        c.animator!.Play("sword3");
        // NaN means "has not happened yet" for both moments.
        var spinEnd = double.NaN;
        var ready = double.NaN;
        var effect = false;
        var t0 = Clock.TimeAsDouble;
        // Nine seconds cover the three of the spin and the five of the cool-down, with one to
        // spare.
        while (Clock.TimeAsDouble - t0 < 9)
        {
            w.Step();
            var t = Clock.TimeAsDouble - t0;
            var spinning = c.bc!.Size == new Vector3(3, 0.5f, 3);
            if (spinning)
            {
                Assert.Equal(new Vector3(0, 1, 0), c.bc.Center);
                // Fails if the box widens again after it has once narrowed.
                Assert.True(double.IsNaN(spinEnd));
                effect |= c.psSpin!.IsPlaying;
            }
            else
            {
                Assert.Equal(new Vector3(0.5f, 0.5f, 2), c.bc.Size);
                Assert.Equal(new Vector3(0, 1, 1), c.bc.Center);
                if (double.IsNaN(spinEnd))
                {
                    spinEnd = t;
                    Assert.False(c.trial.ActiveSelf);
                    Assert.Equal("Movement", c.animator.CurrentState());
                    Assert.True(c.ad);
                }
            }
            if (c.allowToSpin && double.IsNaN(ready)) ready = t;
        }

        Assert.True(effect);
        Assert.InRange(spinEnd, 3.0, 3.05);
        Assert.InRange(ready, 8.0, 8.07);
        Assert.False(c.ad);
        Assert.Equal(0, c.spinTime);
        Assert.Equal(0, c.allowToSwipeTimer);
    }

    [Fact]
    public void An_unhurt_hero_heals_a_fifth_of_full_health_a_second_starting_three_seconds_after_the_last_hit()
    {
        var (w, c) = Hero();
        using var _ = w;
        c.fullhp = 100;
        c.hp = 100;
        // Leaves 40 health, and each step gives back 100 / 5 = 20, so the readings are 60, 80 and
        // 100. Collecting every change over seven seconds also shows that nothing is healed in
        // between or beyond full.
        c.Damage(60, null);
        var changes = new List<(double T, float Hp)>();
        var t0 = Clock.TimeAsDouble;
        while (Clock.TimeAsDouble - t0 < 7)
        {
            var before = c.hp;
            w.Step();
            if (c.hp != before) changes.Add((Clock.TimeAsDouble - t0, c.hp));
        }

        Assert.Equal(new[] { 60f, 80f, 100f }, changes.Select(x => x.Hp));
        Assert.InRange(changes[0].T, 3.0, 3.04);
        Assert.InRange(changes[1].T - changes[0].T, 0.99, 1.04);
        Assert.InRange(changes[2].T - changes[1].T, 0.99, 1.04);
        Assert.Equal(1f, c.hpBar!.indicator!.FillAmount);

        // A hit while a step is half-way holds that step back behind the three seconds.
        c.healDelayTimer = 0.5f;
        // Health drops to 50. The 0.5 s on the timer only runs once the three seconds are over, so
        // the heal comes at 3.5 s and lifts 50 to 70.
        c.Damage(50, null);
        t0 = Clock.TimeAsDouble;
        while (c.hp == 50) w.Step();
        Assert.Equal(70, c.hp);
        Assert.InRange(Clock.TimeAsDouble - t0, 3.5, 3.54);
    }

    [Fact]
    public void The_counters_show_what_the_hero_carries_and_the_camera_rig_follows_it()
    {
        var (w, c) = Hero(new Vector3(0, 0, 5));
        using var _ = w;
        var rig = w.Scene.FindWithTag("FollowCam")!;
        rig.Transform.Position = new Vector3(2, 0, 0);
        c.stone = 3;
        c.gold = 11;
        w.Step();

        Assert.Equal("3", c.stoneCounter!.Text);
        Assert.Equal("11", c.goldCounter!.Text);
        // One frame turns the rig's position vector 3 × 1/60 of the way round to the hero's and blends its length.
        var p = rig.Transform.Position;
        // The length goes from 2 to 2.15 and the angle from 0° to 4.5°. A straight-line blend
        // would give about 1.92 and 7.5° instead.
        Assert.Equal(2 + (5 - 2) * 0.05f, p.Length(), 4);
        Assert.Equal(90 * 0.05f, MathF.Atan2(p.Z, p.X) * MathUtil.Rad2Deg, 3);

        // After 240 frames only 0.95^240 of the gap is left, far below the tolerance.
        w.StepSeconds(4);
        Assert.True(Vector3.Distance(rig.Transform.Position, c.Transform.Position) < 1e-3f);
    }
}
