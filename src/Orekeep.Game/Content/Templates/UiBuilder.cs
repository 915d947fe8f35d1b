using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Game.Content.Templates;

/// <summary>Small helpers that build interface entities: a rectangle with an image or a label.</summary>
public static class UiBuilder
{
    /// <summary>An entity with a rectangle of <paramref name="size"/> at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static Entity Rect(string name, Vector2 size, Vector2 position = default, Entity? parent = null)
    {
        var e = new Entity(name);
        e.AddComponent<ScreenRect>().Size = size;
        e.Transform.LocalPosition = new Vector3(position, 0);
        parent?.AddChild(e);
        return e;
    }

    /// <summary>
    /// The root of a widget kept over a world object: a rectangle on the canvas's world layer, so that it is drawn
    /// under every screen element.
    /// </summary>
    public static Entity WorldRect(string name, Vector2 size)
    {
        var e = Rect(name, size);
        e.GetComponent<ScreenRect>()!.Layer = CanvasLayer.World;
        return e;
    }

    public static Image Image(string name, string sprite, Color color, Vector2 size, Vector2 position = default, Entity? parent = null)
    {
        var e = Rect(name, size, position, parent);
        var img = e.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    public static Label Label(string name, string text, float fontSize, Vector2 size, Vector2 position = default, Entity? parent = null, TextAlign align = TextAlign.Center)
    {
        var e = Rect(name, size, position, parent);
        var l = e.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = Palette.UiText;
        l.Align = align;
        return l;
    }

    /// <summary>Keeps <paramref name="e"/> at <paramref name="offset"/> from a canvas edge (−1, 0 or 1 per axis).</summary>
    public static void Pin(Entity e, Vector2 edge, Vector2 offset)
    {
        var pin = e.AddComponent<EdgePin>();
        pin.Edge = edge;
        pin.Offset = offset;
    }
}
