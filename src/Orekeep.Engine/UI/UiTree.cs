using Orekeep.Engine.Core;

namespace Orekeep.Engine.UI;

/// <summary>Walks the canvas in drawing order and finds what lies under a point.</summary>
public static class UiTree
{
    /// <summary>
    /// <paramref name="root"/> and its active descendants in drawing order: parents before children; among siblings,
    /// those on the world layer, then those on the world's top layer, then those on the screen layer, each in
    /// sibling order.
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
