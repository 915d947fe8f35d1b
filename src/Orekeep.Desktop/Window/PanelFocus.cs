using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The focused button among the buttons a canvas shows (a result panel's, the tutorial's end panel's), for the
/// keyboard and a gamepad: a panel that appears has its first button focused; the focus stays on its button while
/// that shows and moves to the first one shown when it is gone.
/// </summary>
internal sealed class PanelFocus
{
    private readonly List<Button> shown = new();

    /// <summary>The focused button, or null when the canvas shows none.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Finds the buttons <paramref name="canvas"/> shows now (none without a canvas).</summary>
    public void Refresh(Entity? canvas)
    {
        shown.Clear();
        if (canvas != null) Collect(canvas);
        if (Focused == null || !shown.Contains(Focused)) Focused = shown.Count > 0 ? shown[0] : null;
    }

    /// <summary>Moves the focus by <paramref name="delta"/> buttons, wrapping round.</summary>
    public void Move(int delta)
    {
        if (Focused == null) return;
        var n = shown.Count;
        Focused = shown[((shown.IndexOf(Focused) + delta) % n + n) % n];
    }

    /// <summary>Presses the focused button, as a click on it does.</summary>
    public void Press() => Focused?.Click();

    private void Collect(Entity e)
    {
        if (!e.ActiveSelf) return;
        if (e.GetComponent<Button>() is { Enabled: true, Interactable: true } button && e.GetComponent<ScreenRect>() is { Enabled: true })
            shown.Add(button);
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
