/*
 * Turns a button's rectangle, measured from the bottom left, into raylib's top-left pixels and
 * strokes a rounded outline just outside it; a button without a ScreenRect gets none.
 */
using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Content.Templates;
using Raylib_cs;

namespace Orekeep.Desktop.UI;

/// <summary>A gold outline round the panel button that Enter or a gamepad's A presses.</summary>
internal static class FocusRing
{
    public static void Draw(Button button, int screenHeight, float uiScale)
    {
        if (button.Entity.GetComponent<ScreenRect>() is not { } rect) return;
        var size = Vector2.Abs(rect.ScreenSize);
        var centre = rect.ScreenCenter;
        var grow = 6 * uiScale;
        var r = new Rectangle(centre.X - size.X / 2 - grow, screenHeight - centre.Y - size.Y / 2 - grow, size.X + 2 * grow, size.Y + 2 * grow);
        var shortSide = MathF.Min(r.Width, r.Height);
        if (shortSide < 1) return;
        // Roundness is a share of half the short side, so this keeps a 16-pixel radius times
        // uiScale: short side 64 at scale 1 gives 0.5.
        Raylib.DrawRectangleRoundedLinesEx(r, MathF.Min(1f, 2 * 16 * uiScale / shortSide), 8, MathF.Max(2, 3 * uiScale), Palette.Gold.ToRaylib());
    }
}
