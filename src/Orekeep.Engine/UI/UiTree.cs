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
    public static void Walk(Entity root, Action<Entity> visit) => Walk(root, visit, CanvasLayer.Screen);

    /// <summary>
    /// The same walk with the root's children on layers above <paramref name="top"/> left out, and all under them
    /// (a menu drawn over the world's widgets alone).
    /// </summary>
    public static void Walk(Entity root, Action<Entity> visit, CanvasLayer top)
    {
        if (!root.ActiveSelf) return;
        visit(root);
        var children = root.Children;
        for (var layer = CanvasLayer.World; layer <= top; layer++)
        {
            for (var i = 0; i < children.Count; i++)
                if (LayerOf(children[i]) == layer) Walk(children[i], visit, CanvasLayer.Screen);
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
