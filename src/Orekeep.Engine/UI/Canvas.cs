using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Engine.UI;

/// <summary>
/// The screen canvas (the entity named "Canvas"). It spans the screen: its rectangle is the screen in canvas
/// units (pixels / UI scale), centred on the screen's middle, so a child's world position is its screen pixel.
/// A change of size re-places the <see cref="EdgePin"/> rectangles under it.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 fitted;

    /// <summary>Name of the scene's canvas entity.</summary>
    public const string EntityName = "Canvas";

    protected internal override void Created() => Fit();

    protected internal override void Update() => Fit();

    /// <summary>The rectangle of the canvas that <paramref name="e"/> hangs under, or null.</summary>
    public static ScreenRect? RectAbove(Entity e)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) return p.GetComponent<ScreenRect>();
        return null;
    }

    /// <summary>Matches the canvas to the current screen size and UI scale.</summary>
    public void Fit()
    {
        var rect = Entity.GetComponent<ScreenRect>() ?? Entity.AddComponent<ScreenRect>();
        var scale = Screen.UiScale <= 0 ? 1f : Screen.UiScale;
        Transform.LocalPosition = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalRotation = Quaternion.Identity;
        rect.Size = new Vector2(Screen.Width / scale, Screen.Height / scale);
        if (rect.Size == fitted) return;
        fitted = rect.Size;
        foreach (var pin in Entity.GetComponentsInChildren<EdgePin>(includeInactive: true)) pin.Place();
    }
}
