using System.Numerics;
using Orekeep.Engine.Rendering;
using Raylib_cs;
using EColor = Orekeep.Engine.Rendering.Color;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// Lines, trails and particles, drawn unlit after the solid scene: lines and trails as ribbons turned to face the
/// camera, particles as soft round sprites facing it. Depth-tested but not depth-writing, so effects never hide each
/// other. Their quads are gathered into a <see cref="QuadBuffer"/> before anything is drawn and drawn from it after
/// the solid scene. Scratch buffers grow once and are reused.
/// </summary>
internal sealed class EffectRenderer
{
    private readonly List<Renderer> effects = new(128);
    private QuadBuffer quads = null!;
    private int firstRibbon;
    private int ribbons;
    private int firstParticle;
    private int particles;
    private Vector3[] points = new Vector3[64];
    private float[] widths = new float[64];
    private float[] alphas = new float[64];

    public int Count => effects.Count;

    public void Clear() => effects.Clear();

    public void Add(Renderer r) => effects.Add(r);

    /// <summary>Puts the collected effects' quads in <paramref name="into"/>, after what it holds: the ribbons, then the particles.</summary>
    public void Gather(Camera camera, QuadBuffer into)
    {
        quads = into;
        firstRibbon = into.Count;
        var eye = camera.Transform.Position;
        foreach (var e in effects)
        {
            if (e is LineRenderer line) Line(line, eye);
            else if (e is TrailRenderer trail) Trail(trail, eye);
        }
        firstParticle = into.Count;
        ribbons = firstParticle - firstRibbon;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var e in effects)
            if (e is ParticleSystem ps) Particles(ps, right, up);
        particles = into.Count - firstParticle;
    }

    /// <summary>Draws the gathered effects once their buffer is handed over; <paramref name="blob"/> is the round soft sprite of particles.</summary>
    public void Draw(Texture2D blob)
    {
        quads.Draw(firstRibbon, ribbons, 0);
        quads.Draw(firstParticle, particles, blob.Id);
    }

    /// <summary>
    /// Only the first material counts; a renderer without materials is drawn white.
    /// </summary>
    private static EColor Tint(Renderer r) => r.SharedMaterials.Length > 0 ? r.SharedMaterials[0].Color : EColor.White;

    private void Line(LineRenderer line, Vector3 eye)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        // One slot more than the points, for the closing point of a loop.
        Ensure(n + 1);
        for (var i = 0; i < n; i++)
        {
            points[i] = line.GetWorldPosition(i);
            widths[i] = line.Width;
            alphas[i] = 1f;
        }
        // A loop repeats its first point at the end. The 32-point ring becomes n = 33 and gives 32
        // quads; a loop of two points stays an open line.
        if (line.Loop && n > 2)
        {
            points[n] = points[0];
            widths[n] = line.Width;
            alphas[n] = 1f;
            n++;
        }
        Ribbon(n, line.Loop && n > 3, Tint(line), eye);
    }

    private void Trail(TrailRenderer trail, Vector3 eye)
    {
        var count = trail.PointCount;
        if (count == 0) return;
        Ensure(count + 1);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = trail.GetPoint(i);
            points[n] = p.Position;
            widths[n] = trail.WidthAt(p.Age);
            // Fades linearly with age: with a Time of 0.8, a point aged 0.2 has alpha 0.75. A Time
            // of zero or less would break the division, so such a trail stays opaque.
            alphas[n] = trail.Time > 0 ? 1f - Math.Clamp(p.Age / trail.Time, 0f, 1f) : 1f;
            n++;
        }
        // The ribbon reaches the entity itself, not only its last recorded point.
        var head = trail.Transform.Position;
        // Skips the head when it is within 0.0001 of the last point, where the segment would have
        // no usable direction. A single recorded point therefore draws only once the entity has
        // moved away from it.
        if (Vector3.DistanceSquared(head, points[n - 1]) > 1e-8f)
        {
            points[n] = head;
            widths[n] = trail.Width;
            alphas[n] = 1f;
            n++;
        }
        if (n >= 2) Ribbon(n, false, Tint(trail), eye);
    }

    /// <summary>A strip through the first <paramref name="n"/> points, each side turned towards the camera.</summary>
    private void Ribbon(int n, bool closed, EColor tint, Vector3 eye)
    {
        Vector3 previousLeft = default, previousRight = default;
        for (var i = 0; i < n; i++)
        {
            var before = i > 0 ? points[i - 1] : closed ? points[n - 2] : points[i];
            var after = i < n - 1 ? points[i + 1] : closed ? points[1] : points[i];
            var tangent = after - before;
            var side = Vector3.Cross(tangent, eye - points[i]);
            var length = side.Length();
            side = length > 1e-6f ? side / length * (widths[i] * 0.5f) : Vector3.Zero;
            Vector3 left = points[i] - side, right = points[i] + side;
            if (i > 0)
            {
                var c0 = tint.ToRaylib(alphas[i - 1]);
                var c1 = tint.ToRaylib(alphas[i]);
                quads.Add(previousLeft, default, c0, previousRight, default, c0, right, default, c1, left, default, c1);
            }
            previousLeft = left;
            previousRight = right;
        }
    }

    private void Particles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var tint = Tint(ps);
        foreach (ref readonly var p in ps.Particles)
        {
            var c = ps.ColorOf(p);
            var colour = new EColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A).ToRaylib();
            if (colour.A == 0) continue;
            var h = p.Size * 0.5f;
            Vector3 r = right * h, u = up * h;
            quads.Add(p.Position - r - u, new Vector2(0, 1), colour, p.Position + r - u, new Vector2(1, 1), colour,
                p.Position + r + u, new Vector2(1, 0), colour, p.Position - r + u, new Vector2(0, 0), colour);
        }
    }

    /// <summary>
    /// Growing discards the old contents, so this must be called before filling. The three arrays
    /// always have equal length, hence the single check. From 64, a need of 70 gives 128 and a need
    /// of 200 gives 200.
    /// </summary>
    private void Ensure(int n)
    {
        if (points.Length >= n) return;
        var size = Math.Max(n, points.Length * 2);
        points = new Vector3[size];
        widths = new float[size];
        alphas = new float[size];
    }
}
