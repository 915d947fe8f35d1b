/*
 * Checks trails and particle systems by stepping an AnimationWorld in fixed frames and counting
 * what is alive. Trail tests move the entity before each step, since the step records the point.
 * Particle tests start from the shared Burst settings and compare ages and counts with the
 * lifetime. The last one runs the same scene several times to show that effects leave the scene's
 * random numbers alone.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Tests.Animation;

public class TrailAndParticleTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Trail_points_follow_the_entity_and_expire_after_their_time()
    {
        TrailRenderer? trail = null;
        using var world = new AnimationWorld(scene =>
        {
            trail = scene.Create("Blade").AddComponent<TrailRenderer>();
            trail.Time = 0.25f;
        });
        for (var i = 1; i <= 30; i++)
        {
            // Moves on every frame, because an entity that stands still records no new point.
            trail!.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            world.Host.Step(Frame);
        }
        // About 0.25 s of points (15 frames), newest at the entity, every one younger than the trail's time.
        Assert.InRange(trail!.PointCount, 14, 16);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(trail.PointCount - 1).Position);
        for (var i = 0; i < trail.PointCount; i++) Assert.InRange(trail.GetPoint(i).Age, 0f, 0.25f);

        // Standing still records nothing new; the old points drop off.
        world.Host.StepSeconds(0.26);
        Assert.Equal(0, trail.PointCount);

        // Now the entity moves again, so it is the switch alone that keeps the trail empty.
        trail.Emitting = false;
        trail.Transform.Position = new Vector3(-5, 0, 0);
        world.Host.StepFrames(3);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_full_trail_ring_gives_up_its_oldest_point()
    {
        TrailRenderer? trail = null;
        using var world = new AnimationWorld(scene =>
        {
            trail = scene.Create("Arrow").AddComponent<TrailRenderer>();
            // Far longer than the 20 frames of the test, so points are lost to the capacity and
            // not to age.
            trail.Time = 10f;
            trail.Capacity = 8;
        });
        for (var i = 1; i <= 20; i++)
        {
            trail!.Transform.Position = new Vector3(0, 0, i);
            world.Host.Step(Frame);
        }
        Assert.Equal(8, trail!.PointCount);
        // Twenty points went into eight places, so 13 to 20 remain, with index 0 the oldest.
        Assert.Equal(new Vector3(0, 0, 13), trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(0, 0, 20), trail.GetPoint(7).Position);
    }

    /// <summary>
    /// Leaves PlayOnStart unset, so a system made here stays idle until a test calls Play or sets
    /// it.
    /// </summary>
    private static ParticleSystem Burst(Scene scene, string name = "Dust")
    {
        var ps = scene.Create(name).AddComponent<ParticleSystem>();
        ps.Count = 12;
        ps.Lifetime = 0.5f;
        ps.Gravity = 9.8f;
        ps.Spread = 180f;
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_system_is_not_playing()
    {
        ParticleSystem? ps = null;
        using var world = new AnimationWorld(scene => ps = Burst(scene));
        world.Host.StepFrames(1);
        Assert.False(ps!.IsPlaying);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        world.Host.StepSeconds(0.4);
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0.39f, 0.41f));

        // 0.4 + 0.11 s is just past the lifetime of 0.5 s, so the whole burst has gone.
        world.Host.StepSeconds(0.11);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_stream_emits_until_stopped_and_never_exceeds_its_capacity()
    {
        ParticleSystem? ps = null;
        using var world = new AnimationWorld(scene =>
        {
            ps = Burst(scene);
            ps.Looping = true;
            ps.Rate = 120f;
            ps.Duration = 0.2f;
            // At 120 a second and 0.5 s of life, about 60 particles would be alive at once, so the
            // limit of 40 is really reached.
            ps.Capacity = 40;
            ps.PlayOnStart = true;
        });
        world.Host.StepSeconds(1.0);
        Assert.True(ps!.IsEmitting);
        Assert.Equal(40, ps.ParticleCount);

        ps.Stop();
        // Stop ends the emission only; particles already in the air keep the system playing until
        // the last one's lifetime is over, at most 0.5 s later.
        Assert.True(ps.IsPlaying);
        world.Host.StepSeconds(0.51);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Effects_draw_from_their_own_generator_so_the_scene_draws_stay_the_same()
    {
        static (float SceneDraw, Vector3[] Particles) Run(bool play)
        {
            ParticleSystem? a = null, b = null;
            using var world = new AnimationWorld(scene =>
            {
                a = Burst(scene, "A");
                b = Burst(scene, "B");
            });
            if (play)
            {
                a!.Play();
                b!.Play();
            }
            // Ten frames are about 0.17 s, well inside the lifetime, so all 12 particles of each
            // system can still be compared.
            world.Host.StepFrames(10);
            var positions = a!.Particles.ToArray().Concat(b!.Particles.ToArray()).Select(p => p.Position).ToArray();
            // The draw comes after the same number of steps in each run, so it would differ if
            // playing the effects had taken a number from the scene's generator.
            return (world.Scene.Rng.Value, positions);
        }

        var quiet = Run(play: false);
        var first = Run(play: true);
        var second = Run(play: true);
        Assert.Equal(quiet.SceneDraw, first.SceneDraw);
        Assert.Equal(first.Particles, second.Particles);
        // Two systems of one scene do not repeat each other's particles.
        Assert.NotEqual(first.Particles[..12], first.Particles[12..]);
    }
}
