using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.UI;

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>Fill amount ignored.</summary>
    None,
    /// <summary>Filled from the left edge.</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge.</summary>
    Vertical,
    /// <summary>Filled clockwise from the top, like a clock hand.</summary>
    Radial,
}

/// <summary>
/// A sprite drawn over its rectangle, tinted, optionally cut by a fill amount. Sprites are names the desktop draws
/// procedurally ("bar", "heart", "stone", "gold", "arrow", "circle", "panel", …).
/// </summary>
public class Image : Component
{
    public string Sprite = "panel";
    public Color Color = Color.White;
    public FillMethod Fill = FillMethod.None;

    /// <summary>Share shown, 0 to 1 (values outside are clamped when drawn).</summary>
    public float FillAmount = 1f;

    /// <summary>Optional material the image is drawn with (stencil settings for masks).</summary>
    public Material? Material;

    /// <summary>Writes the mask stencil instead of drawing (a mask area for inverted images).</summary>
    public bool IsMask;

    /// <summary>The material to draw with; an image that draws differently replaces it here.</summary>
    public virtual Material? GetMaterialForDrawing(Material? baseMaterial) => baseMaterial;
}

/// <summary>Horizontal placement of a label's text.</summary>
public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>Text drawn over its rectangle.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
}

/// <summary>A clickable rectangle; the click runs its action.</summary>
public sealed class Button : Component
{
    public Action? OnClick;

    public bool Interactable = true;

    /// <summary>Runs the click action (the desktop, a test or the bot presses it).</summary>
    public void Click()
    {
        if (!Interactable) return;
        EngineContext.Current.ButtonClicked?.Invoke(this);
        OnClick?.Invoke();
    }

    /// <summary>Hears every press of a button in the current engine state, before its action runs (a replay's recorder).</summary>
    public static event Action<Button>? Clicked
    {
        add => EngineContext.Current.ButtonClicked += value;
        remove => EngineContext.Current.ButtonClicked -= value;
    }
}

/// <summary>A pointer event handed to a control: the pointer's screen position in pixels.</summary>
public sealed class PointerEvent
{
    public PointerEvent(System.Numerics.Vector2 position) => Position = position;

    public System.Numerics.Vector2 Position { get; }
}

/// <summary>Walks the canvas in drawing order and finds what lies under a point.</summary>
public static class UiTree
{
    /// <summary>
    /// <paramref name="root"/> and its active descendants in drawing order: parents before children; among siblings,
    /// those on the world layer before those on the screen layer, each in sibling order.
    /// </summary>
    public static void Walk(Entity root, Action<Entity> visit)
    {
        if (!root.ActiveSelf) return;
        visit(root);
        var children = root.Children;
        for (var layer = CanvasLayer.World; layer <= CanvasLayer.Screen; layer++)
        {
            for (var i = 0; i < children.Count; i++)
                if (LayerOf(children[i]) == layer) Walk(children[i], visit);
        }
    }

    /// <summary>The layer an entity is drawn in: its rectangle's, or the screen layer without one.</summary>
    public static CanvasLayer LayerOf(Entity e) => e.GetComponent<ScreenRect>()?.Layer ?? CanvasLayer.Screen;

    /// <summary>The top-most interactable button under a screen point, or null.</summary>
    public static Button? ButtonAt(Entity canvas, System.Numerics.Vector2 screen)
    {
        Button? top = null;
        Walk(canvas, e =>
        {
            var b = e.GetComponent<Button>();
            if (b is { Enabled: true, Interactable: true } && e.GetComponent<ScreenRect>() is { } r && r.Contains(screen)) top = b;
        });
        return top;
    }
}
