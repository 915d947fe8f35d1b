using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Content.Templates;
using Raylib_cs;
using EColor = Orekeep.Engine.Rendering.Color;

namespace Orekeep.Desktop.UI;

/// <summary>
/// The UI's sprites, drawn from shapes by name around the origin of the current drawing transform (y down, the
/// rectangle's centre), <c>w</c> × <c>h</c> pixels, tinted. Rectangles ("panel", "bar", unknown names) are drawn
/// in pixels so their corners keep their radius; the other sprites are drawn in a unit box stretched over the
/// rectangle, out of triangles that a fill clips exactly: horizontal fills keep the left part, vertical fills the
/// bottom part, radial fills run clockwise from the top. Icons of things ("gold", "stone", "sword", "bow", "staff")
/// carry their own colours, which the tint multiplies: a white tint shows gold in gold and stone in grey.
/// </summary>
internal static class Sprites
{
    private const int RoundSegments = 40;

    // The icons' own colours.
    private static readonly Color GoldColour = new(250, 196, 52, 255);
    private static readonly Color StoneColour = new(168, 170, 180, 255);
    private static readonly Color Steel = new(214, 220, 232, 255);
    private static readonly Color Brass = new(236, 184, 60, 255);
    private static readonly Color Wood = new(212, 150, 84, 255);
    private static readonly Color Glow = new(130, 210, 255, 255);

    private static FillClip clip;

    public static void Draw(string sprite, float w, float h, Color tint, FillMethod method, float fill)
    {
        switch (sprite)
        {
            case "panel":
                Box(w, h, tint, method, fill, MathF.Min(12f, MathF.Min(w, h) * 0.25f));
                return;
            case "circle" or "ring" or "joystick-base" or "joystick-handle" or "gold" or "heart" or "stone" or "arrow" or "sword" or "bow" or "staff" or "icon":
                break;
            default:
                Box(w, h, tint, method, fill, 0f);
                return;
        }

        clip = FillClip.For(method, fill);
        if (clip.Nothing) return;
        Rlgl.PushMatrix();
        Rlgl.Scalef(w / 2, h / 2, 1);
        switch (sprite)
        {
            case "circle": Disc(Vector2.Zero, 1, tint); break;
            case "ring": Ring(Vector2.Zero, 0.72f, 1, tint); break;
            case "joystick-base":
                Disc(Vector2.Zero, 0.9f, Fade(tint, 0.35f));
                Ring(Vector2.Zero, 0.9f, 1, tint);
                break;
            case "joystick-handle":
                Disc(Vector2.Zero, 1, Shade(tint, 0.78f));
                Disc(new Vector2(0, -0.07f), 0.84f, tint);
                break;
            case "gold":
            {
                var gold = Times(tint, GoldColour);
                Disc(Vector2.Zero, 1, Shade(gold, 0.72f));
                Disc(Vector2.Zero, 0.8f, gold);
                Ring(Vector2.Zero, 0.5f, 0.6f, Shade(gold, 0.84f));
                Disc(new Vector2(-0.3f, -0.32f), 0.15f, Glint(tint, 0.55f));
                break;
            }
            case "heart":
                Disc(new Vector2(-0.48f, -0.4f), 0.52f, tint);
                Disc(new Vector2(0.48f, -0.4f), 0.52f, tint);
                Tri(new Vector2(-0.98f, -0.24f), new Vector2(0, 0.98f), new Vector2(0.98f, -0.24f), tint);
                Rect(-0.5f, -0.5f, 1f, 0.3f, tint);
                Disc(new Vector2(-0.52f, -0.52f), 0.16f, Glint(tint, 0.45f));
                break;
            case "stone":
                Stone(Times(tint, StoneColour));
                break;
            case "sword":
                Sword(tint);
                break;
            case "bow":
                Bow(tint);
                break;
            case "staff":
                Staff(tint);
                break;
            case "arrow":
                // Points up; the rectangle's rotation turns it.
                Tri(new Vector2(0, -1), new Vector2(-0.95f, -0.05f), new Vector2(0.95f, -0.05f), tint);
                Rect(-0.36f, -0.1f, 0.72f, 1.1f, tint);
                break;
            case "icon":
                Keep(tint);
                break;
        }
        Rlgl.PopMatrix();
        clip = default;
    }

    // ---- rectangles, in pixels ----

    private static void Box(float w, float h, Color tint, FillMethod method, float fill, float radius)
    {
        if (method == FillMethod.Radial && fill < 0.999f)
        {
            RadialBox(w / 2, h / 2, fill, tint);
            return;
        }
        var r = method switch
        {
            FillMethod.Horizontal => new Rectangle(-w / 2, -h / 2, w * fill, h),
            FillMethod.Vertical => new Rectangle(-w / 2, h / 2 - h * fill, w, h * fill),
            _ => new Rectangle(-w / 2, -h / 2, w, h),
        };
        if (r.Width <= 0 || r.Height <= 0) return;
        var shortSide = MathF.Min(r.Width, r.Height);
        if (radius > 0.5f && shortSide > 1f) Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2 * radius / shortSide), 6, tint);
        else Raylib.DrawRectangleRec(r, tint);
    }

    /// <summary>A box cut clockwise from the top by a radial fill: a fan from the centre to the box's edge.</summary>
    private static void RadialBox(float hw, float hh, float fill, Color tint)
    {
        if (fill <= 0) return;
        const int steps = 48;
        var n = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        var previous = BoxEdge(hw, hh, 0);
        for (var i = 1; i <= n; i++)
        {
            var next = BoxEdge(hw, hh, MathF.Tau * fill * i / n);
            Raylib.DrawTriangle(Vector2.Zero, previous, next, tint);
            previous = next;
        }
    }

    /// <summary>Where a ray from the centre, <paramref name="angle"/> clockwise from straight up, leaves the box.</summary>
    private static Vector2 BoxEdge(float hw, float hh, float angle)
    {
        var d = FillClip.Clockwise(angle);
        var tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    // ---- shapes in the unit box, through the fill's clip ----

    private static void Disc(Vector2 c, float r, Color tint)
    {
        var previous = c + new Vector2(r, 0);
        for (var k = 1; k <= RoundSegments; k++)
        {
            var a = MathF.Tau * k / RoundSegments;
            var next = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Tri(c, previous, next, tint);
            previous = next;
        }
    }

    private static void Ring(Vector2 c, float inner, float outer, Color tint) => Arc(c, inner, outer, 0, MathF.Tau, RoundSegments, tint);

    private static void Rect(float x, float y, float w, float h, Color tint)
    {
        Vector2 a = new(x, y), b = new(x + w, y), c = new(x + w, y + h), d = new(x, y + h);
        Tri(a, b, c, tint);
        Tri(a, c, d, tint);
    }

    /// <summary>A rough stone: an irregular heptagon, a lit face, a highlight.</summary>
    private static void Stone(Color tint)
    {
        ReadOnlySpan<float> radii = new[] { 0.95f, 0.82f, 0.98f, 0.86f, 0.93f, 0.8f, 0.9f };
        Polygon(radii, 1f, Vector2.Zero, Shade(tint, 0.68f));
        Polygon(radii, 0.78f, new Vector2(-0.06f, -0.08f), tint);
        Polygon(radii, 0.34f, new Vector2(-0.3f, -0.34f), Mix(tint, Color.White, 0.35f));
    }

    /// <summary>The game's icon: a stone keep with a blue banner on a dark disc, gold at its foot.</summary>
    private static void Keep(Color tint)
    {
        Color Of(EColor c) => c.ToRaylib(tint.A / 255f);
        var stone = Of(Palette.Stone);
        var dark = Shade(stone, 0.55f);
        Disc(Vector2.Zero, 1, Of(new EColor(0.13f, 0.16f, 0.24f)));
        Ring(Vector2.Zero, 0.9f, 1, Of(Palette.Gold));
        // The banner on its pole.
        Rect(-0.03f, -0.86f, 0.06f, 0.34f, dark);
        Tri(new Vector2(0.03f, -0.86f), new Vector2(0.4f, -0.76f), new Vector2(0.03f, -0.66f), Of(Palette.Blue));
        // The keep and its battlements.
        Rect(-0.46f, -0.36f, 0.92f, 0.96f, stone);
        for (var i = 0; i < 4; i++) Rect(-0.46f + i * 0.26f, -0.52f, 0.14f, 0.18f, stone);
        Rect(-0.46f, 0.5f, 0.92f, 0.1f, dark);
        // The gate.
        Rect(-0.14f, 0.2f, 0.28f, 0.4f, dark);
        Disc(new Vector2(0, 0.2f), 0.14f, dark);
        Rect(-0.3f, -0.18f, 0.1f, 0.16f, dark);
        Rect(0.2f, -0.18f, 0.1f, 0.16f, dark);
        // Gold at its foot.
        Disc(new Vector2(-0.52f, 0.58f), 0.17f, Shade(Of(Palette.Gold), 0.75f));
        Disc(new Vector2(-0.52f, 0.58f), 0.12f, Of(Palette.Gold));
        Disc(new Vector2(0.55f, 0.62f), 0.13f, Of(Palette.Gold));
    }

    /// <summary>A sword pointing up: blade and tip, brass guard, grip and pommel.</summary>
    private static void Sword(Color tint)
    {
        var steel = Times(tint, Steel);
        var brass = Times(tint, Brass);
        Tri(new Vector2(0, -1), new Vector2(-0.16f, -0.72f), new Vector2(0.16f, -0.72f), steel);
        Rect(-0.16f, -0.72f, 0.32f, 1.06f, steel);
        Rect(-0.02f, -0.7f, 0.06f, 1.0f, Shade(steel, 0.8f));
        Rect(-0.56f, 0.34f, 1.12f, 0.16f, brass);
        Rect(-0.09f, 0.5f, 0.18f, 0.32f, Times(tint, Wood));
        Disc(new Vector2(0, 0.88f), 0.13f, brass);
    }

    /// <summary>A bow bent to the left with its string and an arrow across it.</summary>
    private static void Bow(Color tint)
    {
        var wood = Times(tint, Wood);
        Arc(new Vector2(1.05f, 0), 1.32f, 1.5f, MathF.PI * 0.79f, MathF.PI * 1.21f, 12, wood);
        var end = 1.05f + 1.41f * MathF.Cos(MathF.PI * 0.79f);
        var reach = 1.41f * MathF.Sin(MathF.PI * 0.79f);
        Rect(end - 0.03f, -reach, 0.06f, 2 * reach, Times(tint, new Color(235, 230, 215, 255)));
        var steel = Times(tint, Steel);
        Rect(-0.55f, -0.05f, 1.3f, 0.1f, Shade(wood, 1.25f));
        Tri(new Vector2(1f, 0), new Vector2(0.72f, -0.2f), new Vector2(0.72f, 0.2f), steel);
        Tri(new Vector2(-0.35f, 0), new Vector2(-0.62f, -0.2f), new Vector2(-0.48f, 0), Times(tint, new Color(230, 70, 70, 255)));
        Tri(new Vector2(-0.35f, 0), new Vector2(-0.48f, 0), new Vector2(-0.62f, 0.2f), Times(tint, new Color(230, 70, 70, 255)));
    }

    /// <summary>A mage's staff: a shaft crowned by a glowing orb.</summary>
    private static void Staff(Color tint)
    {
        var glow = Times(tint, Glow);
        Rect(-0.11f, -0.48f, 0.22f, 1.46f, Times(tint, Wood));
        Rect(-0.24f, -0.5f, 0.48f, 0.12f, Times(tint, Brass));
        Disc(new Vector2(0, -0.72f), 0.3f, Shade(glow, 0.8f));
        Disc(new Vector2(0, -0.72f), 0.22f, glow);
        Disc(new Vector2(-0.08f, -0.8f), 0.07f, Glint(tint, 0.8f));
    }

    /// <summary>A thick arc of a circle in <paramref name="steps"/> pieces, from angle <paramref name="a0"/> to <paramref name="a1"/> (radians, y down).</summary>
    private static void Arc(Vector2 c, float inner, float outer, float a0, float a1, int steps, Color tint)
    {
        for (var k = 0; k < steps; k++)
        {
            float b0 = a0 + (a1 - a0) * k / steps, b1 = a0 + (a1 - a0) * (k + 1) / steps;
            Vector2 d0 = new(MathF.Cos(b0), MathF.Sin(b0)), d1 = new(MathF.Cos(b1), MathF.Sin(b1));
            Tri(c + d0 * inner, c + d0 * outer, c + d1 * outer, tint);
            Tri(c + d0 * inner, c + d1 * outer, c + d1 * inner, tint);
        }
    }

    private static void Polygon(ReadOnlySpan<float> radii, float scale, Vector2 centre, Color tint)
    {
        for (var k = 0; k < radii.Length; k++)
        {
            var n = (k + 1) % radii.Length;
            float a0 = MathF.Tau * k / radii.Length, a1 = MathF.Tau * n / radii.Length;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radii[k] * scale;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radii[n] * scale;
            Tri(centre, p0, p1, tint);
        }
    }

    /// <summary>One triangle, cut by the current fill.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color tint)
    {
        if (clip.Whole)
        {
            Raylib.DrawTriangle(a, b, c, tint);
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[FillClip.MaxPieces * FillClip.MaxCorners];
        Span<int> counts = stackalloc int[FillClip.MaxPieces];
        var pieces = clip.Cut(a, b, c, corners, counts);
        for (var p = 0; p < pieces; p++)
        {
            var piece = corners.Slice(p * FillClip.MaxCorners, counts[p]);
            for (var i = 1; i + 1 < piece.Length; i++) Raylib.DrawTriangle(piece[0], piece[i], piece[i + 1], tint);
        }
    }

    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>The tint times an icon's own colour.</summary>
    private static Color Times(Color tint, Color own) =>
        new((byte)(tint.R * own.R / 255), (byte)(tint.G * own.G / 255), (byte)(tint.B * own.B / 255), tint.A);

    private static Color Fade(Color c, float a) => c with { A = (byte)(c.A * a) };

    /// <summary>A white highlight that fades with the sprite.</summary>
    private static Color Glint(Color tint, float a) => new(255, 255, 255, (int)(tint.A * a));

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);
}
