using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Rendering;

/// <summary>
/// A particle effect (dust, a muzzle flash, a spin sparkle, a bolt's glow). <see cref="Play"/> emits a burst of
/// <see cref="Count"/> particles and, with a <see cref="Rate"/>, a stream for <see cref="Duration"/> seconds
/// (repeating, burst included, while <see cref="Looping"/>). Particles fly from the entity's position along
/// <see cref="Direction"/> within a cone of <see cref="Spread"/> degrees, fall by <see cref="Gravity"/>, fade
/// from <see cref="StartColor"/> to <see cref="EndColor"/> and die after <see cref="Lifetime"/>. They live in a
/// fixed array of <see cref="Capacity"/>; when it is full new particles are dropped. Each system draws from its own
/// generator, seeded by the entity's creation order, so effects never change the scene's random draws.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Particles emitted at once by <see cref="Play"/> (and at each new cycle of a looping system).</summary>
    public int Count = 10;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Speed at emission, world units per second.</summary>
    public float StartSpeed = 2f;

    /// <summary>Share of the start speed a particle may lose at random (0: all equally fast).</summary>
    public float SpeedJitter = 0.3f;

    /// <summary>Particle diameter in world units.</summary>
    public float StartSize = 0.1f;

    /// <summary>Half-angle in degrees of the cone particles fly out in (180: every direction).</summary>
    public float Spread = 25f;

    /// <summary>The cone's axis in the entity's local space.</summary>
    public Vector3 Direction = MathUtil.Up;

    /// <summary>Particles start anywhere within this distance of the entity's position.</summary>
    public float Radius;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Emission starts over every <see cref="Duration"/> seconds until <see cref="Stop"/>.</summary>
    public bool Looping;

    /// <summary>Particles per second emitted during <see cref="Duration"/> (0: the burst alone).</summary>
    public float Rate;

    /// <summary>Seconds of streaming emission per cycle.</summary>
    public float Duration = 1f;

    /// <summary>Plays by itself when the entity starts (an effect that is shown by activating it).</summary>
    public bool PlayOnStart;

    /// <summary>Most particles alive at once (set before the first play).</summary>
    public int Capacity = 64;

    // Live particles and the emission state; a copy starts empty, with a generator of its own.
    [NotCopied] private Particle[]? particles;
    [NotCopied] private int alive;
    [NotCopied] private bool emitting;
    [NotCopied] private float cycleTime;
    [NotCopied] private float owed;
    [NotCopied] private Rng? rng;
    [NotCopied] private bool seeded;

    public ParticleSystem() => CastShadow = false;

    // A reused system starts empty, in the buffer it already has, with its generator seeded afresh at its first play.
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        alive = 0;
        emitting = false;
        cycleTime = 0;
        owed = 0;
        seeded = false;
    }

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsPlaying => emitting || alive > 0;

    /// <summary>True while new particles are being emitted.</summary>
    internal bool IsEmitting => emitting;

    /// <summary>How many particles live.</summary>
    internal int ParticleCount => alive;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    /// <summary>A particle's colour at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, Lifetime > 0 ? MathUtil.Clamp01(p.Age / Lifetime) : 1f);

    /// <summary>Starts emission from the beginning: the burst now, then the stream. Live particles go on.</summary>
    public void Play()
    {
        EnsureBuffer();
        cycleTime = 0;
        owed = 0;
        emitting = Looping || Rate > 0;
        Emit(Count);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) alive = 0;
    }

    protected internal override void Started()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void Update()
    {
        if (particles == null) return;
        var dt = Clock.DeltaTime;
        var fall = new Vector3(0, -Gravity * dt, 0);
        for (var i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
        }
        if (!emitting) return;
        cycleTime += dt;
        if (Rate > 0)
        {
            owed += Rate * dt;
            var n = (int)owed;
            owed -= n;
            Emit(n);
        }
        if (cycleTime < Duration) return;
        if (Looping && Duration > 0)
        {
            cycleTime -= Duration;
            Emit(Count);
        }
        else
        {
            emitting = false;
        }
    }

    private void EnsureBuffer()
    {
        var cap = Math.Max(1, Capacity);
        if (particles == null || particles.Length != cap)
        {
            particles = new Particle[cap];
            alive = 0;
        }
        if (seeded) return;
        var seed = (ulong)Entity.Serial * 0x9E3779B97F4A7C15UL + 0x5EEDUL;
        if (rng == null) rng = new Rng(seed);
        else rng.Reseed(seed);
        seeded = true;
    }

    private void Emit(int n)
    {
        if (n <= 0) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : MathUtil.Up;
        // Turns the cone built about +y onto the configured axis.
        var toAxis = FromTo(MathUtil.Up, axis);
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        for (var k = 0; k < n && alive < particles!.Length; k++)
        {
            var cos = 1f - (1f - cosSpread) * rng!.Value;
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var angle = rng.Value * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(angle), cos, sin * MathF.Sin(angle));
            var dir = Vector3.Transform(Vector3.Transform(local, toAxis), rotation);
            var start = origin;
            if (Radius > 0) start += RandomInBall() * Radius;
            var speed = StartSpeed * (1f - MathUtil.Clamp01(SpeedJitter) * rng.Value);
            particles[alive++] = new Particle { Position = start, Velocity = dir * speed, Age = 0, Size = StartSize };
        }
    }

    private Vector3 RandomInBall()
    {
        // Rejection keeps points evenly spread through the ball.
        while (true)
        {
            var v = new Vector3(rng!.Value * 2 - 1, rng.Value * 2 - 1, rng.Value * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot)));
    }

    /// <summary>The world box around the live particles (or the entity's position when none live).</summary>
    public override Bounds Bounds
    {
        get
        {
            var min = Transform.Position;
            var max = min;
            for (var i = 0; i < alive; i++)
            {
                min = Vector3.Min(min, particles![i].Position);
                max = Vector3.Max(max, particles[i].Position);
            }
            var h = new Vector3(StartSize * 0.5f);
            return new Bounds(min - h, max + h);
        }
    }
}
