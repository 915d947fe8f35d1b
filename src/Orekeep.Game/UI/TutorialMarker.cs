using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>
/// A tutorial marker (an arrow and a few words) that the tutorial places over its target with a correction. It keeps
/// the marker honest: on the canvas, clear of the tips and counters it must not hide under, and with its arrow
/// turned toward the target, also when the target is off screen. Positions are in the canvas units of the marker's
/// parent, which spans the canvas from its centre (the canvas itself, or a tip at the canvas centre).
/// </summary>
public sealed class TutorialMarker : Component
{
    /// <summary>The arrow; drawn pointing up at rotation 0.</summary>
    public ScreenRect? arrow;

    /// <summary>The words; kept on the side of the arrow away from the target.</summary>
    public ScreenRect? label;

    /// <summary>Screen elements the marker stays clear of while they show (the tips, the counters).</summary>
    public ScreenRect[] avoid = Array.Empty<ScreenRect>();

    /// <summary>Canvas units kept free between the marker and the canvas's edge or an element it avoids.</summary>
    public float margin = 8;

    /// <summary>From the arrow's centre to the centre of the words, when they sit above or below it.</summary>
    public float labelGap = 46;

    /// <summary>Half the size of the box round the target's point that a tip must not cover, canvas units.</summary>
    public Vector2 targetReach = new(50, 40);

    /// <summary>
    /// Called right after the tutorial placed the marker at the target's point plus <paramref name="correction"/>:
    /// moves it where it fits (as placed, else mirrored to below the target, else pushed into the free area) and, with
    /// <paramref name="aim"/>, turns the arrow toward the target; otherwise the arrow keeps the turn it was given.
    /// </summary>
    public void Keep(Vector2 correction, bool aim)
    {
        var rect = Entity.GetComponent<ScreenRect>();
        var canvas = Canvas.RectAbove(Entity);
        if (rect == null || canvas == null) return;
        var target = rect.LocalPosition - correction;
        // A tip over the target makes way first, so that the marker can point at something in view.
        foreach (var r in avoid)
            if (Entity.Exists(r) && r.Entity.ActiveInHierarchy) r.Entity.GetComponent<TutorialTip>()?.KeepClearOf(target, targetReach);
        var at = Place(target, correction, canvas.Size, Half(), Obstacles(canvas));
        rect.LocalPosition = at;
        if (arrow == null) return;
        var toward = target - at;
        if (aim) arrow.Rotation = toward.LengthSquared() < 1 ? 180 : MathF.Atan2(-toward.X, toward.Y) * MathUtil.Rad2Deg;
        PlaceLabel();
    }

    /// <summary>
    /// Where a marker of half size <paramref name="half"/> goes for a target at <paramref name="target"/> (canvas
    /// units from the centre of a canvas of <paramref name="canvasSize"/>): at target + correction if that is inside
    /// the canvas and clear of <paramref name="obstacles"/> (centre, size), else at target + the correction mirrored
    /// below (or above) it; if neither fits, the one of the two that moves least when pulled into the canvas and
    /// pushed up or down clear of the obstacles.
    /// </summary>
    private Vector2 Place(Vector2 target, Vector2 correction, Vector2 canvasSize, Vector2 half, IReadOnlyList<(Vector2 Centre, Vector2 Size)> obstacles)
    {
        var first = target + correction;
        var mirrored = target + new Vector2(correction.X, -correction.Y);
        if (Fits(first, half, canvasSize, obstacles)) return first;
        if (Fits(mirrored, half, canvasSize, obstacles)) return mirrored;
        var a = Settle(first, half, canvasSize, obstacles);
        var b = Settle(mirrored, half, canvasSize, obstacles);
        var aClear = Fits(a, half, canvasSize, obstacles);
        var bClear = Fits(b, half, canvasSize, obstacles);
        if (aClear != bClear) return aClear ? a : b;
        return Vector2.DistanceSquared(a, first) <= Vector2.DistanceSquared(b, mirrored) ? a : b;
    }

    // Pulled into the canvas, then pushed up or down (the shorter way that stays on the canvas) off every obstacle
    // it overlaps, then pulled in again.
    private Vector2 Settle(Vector2 at, Vector2 half, Vector2 canvasSize, IReadOnlyList<(Vector2 Centre, Vector2 Size)> obstacles)
    {
        at = Clamp(at, half, canvasSize);
        var top = canvasSize.Y / 2 - half.Y - margin;
        for (var pass = 0; pass < obstacles.Count; pass++)
        {
            var moved = false;
            foreach (var (centre, size) in obstacles)
            {
                if (!Overlaps(at, half, centre, size)) continue;
                var above = centre.Y + size.Y / 2 + margin + half.Y;
                var below = centre.Y - size.Y / 2 - margin - half.Y;
                var upFits = above <= top;
                var downFits = below >= -top;
                at.Y = upFits && (!downFits || above - at.Y <= at.Y - below) ? above : below;
                moved = true;
            }
            if (!moved) break;
        }
        return Clamp(at, half, canvasSize);
    }

    private bool Fits(Vector2 at, Vector2 half, Vector2 canvasSize, IReadOnlyList<(Vector2 Centre, Vector2 Size)> obstacles)
    {
        var room = canvasSize / 2 - half - new Vector2(margin);
        if (MathF.Abs(at.X) > room.X || MathF.Abs(at.Y) > room.Y) return false;
        foreach (var (centre, size) in obstacles)
            if (Overlaps(at, half, centre, size)) return false;
        return true;
    }

    private bool Overlaps(Vector2 at, Vector2 half, Vector2 centre, Vector2 size) =>
        MathF.Abs(at.X - centre.X) < half.X + size.X / 2 + margin && MathF.Abs(at.Y - centre.Y) < half.Y + size.Y / 2 + margin;

    private Vector2 Clamp(Vector2 at, Vector2 half, Vector2 canvasSize)
    {
        var room = Vector2.Max(canvasSize / 2 - half - new Vector2(margin), Vector2.Zero);
        return Vector2.Clamp(at, -room, room);
    }

    /// <summary>Half the marker's size: the arrow with its words above or below it.</summary>
    private Vector2 Half()
    {
        var a = arrow?.Size ?? Vector2.Zero;
        var l = label?.Size ?? Vector2.Zero;
        var arrowHalf = MathF.Max(a.X, a.Y) / 2;
        return new Vector2(MathF.Max(arrowHalf, l.X / 2), label != null ? labelGap + l.Y / 2 : arrowHalf);
    }

    // The words go above the arrow, or below it when the arrow points up: never where the arrow points, and never
    // beside it, where they would run over whatever the marker stands next to.
    private void PlaceLabel()
    {
        if (label == null || arrow == null) return;
        var up = MathF.Cos(arrow.Rotation * MathUtil.Deg2Rad);
        label.LocalPosition = new Vector2(0, up > 0.3f ? -labelGap : labelGap);
    }

    private readonly List<(Vector2 Centre, Vector2 Size)> obstacles = new();

    private List<(Vector2 Centre, Vector2 Size)> Obstacles(ScreenRect canvas)
    {
        var list = obstacles;
        list.Clear();
        foreach (var r in avoid)
        {
            if (!Entity.Exists(r) || !r.Entity.ActiveInHierarchy || !canvas.ScreenPointToLocal(r.ScreenCenter, out var centre)) continue;
            list.Add((centre, r.Size * ScaleTo(r, canvas)));
        }
        return list;
    }

    private static Vector2 ScaleTo(ScreenRect r, ScreenRect canvas)
    {
        var c = canvas.ScreenScale;
        return new Vector2(c.X == 0 ? 1 : r.ScreenScale.X / c.X, c.Y == 0 ? 1 : r.ScreenScale.Y / c.Y);
    }
}
