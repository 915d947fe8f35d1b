using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Desktop.Session;
using Orekeep.Desktop.UI;
using Orekeep.Engine.UI;
using Orekeep.Game.Content.Templates;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The pause menu on screen: reads the mouse (hover selects, a click selects, a press on a slider's track sets and
/// drags it) and draws the menu like the game's own panels, over the dimmed game. Its keys and the gamepad's are
/// <see cref="ControlMapper"/>'s.
/// </summary>
internal sealed class PauseScreen
{
    // The panel's layout in UI units; pixels are units × the menu's scale.
    private const float PanelWidth = 560, Pad = 26, TitleHeight = 72, RowHeight = 56, Gap = 12, HintHeight = 40;

    private static readonly Raylib_cs.Color Dim = new(12, 18, 30, 150);
    private static readonly Raylib_cs.Color RowColour = new(74, 64, 54, 255);
    private static readonly Raylib_cs.Color HintText = new(226, 230, 238, 255);

    private Vector2 lastMouse;
    private bool wasOpen;
    private int pressedRow = -1;
    private bool dragging;

    // The UI scale the menu is laid out at while the UI scale's own slider is dragged: a panel that grew or shrank
    // under the pointer would move the track it is dragged along.
    private float? heldUiScale;

    // This frame's layout, in raylib pixels (top-left origin).
    private Rectangle panel;
    private float scale = 1;
    private readonly List<Rectangle> rows = new();

    public PauseMenu Menu { get; } = new();

    /// <summary>The menu's scale for a screen: the UI scale, smaller when the panel would not fit.</summary>
    public static float ScaleFor(int width, int height, float uiScale, int rowCount)
    {
        var h = PanelHeight(rowCount);
        return MathF.Max(0.1f, MathF.Min(uiScale, MathF.Min(0.94f * height / h, 0.94f * width / PanelWidth)));
    }

    /// <summary>Handles this frame's mouse (call it every frame, open or not); returns what the window must do.</summary>
    public MenuCommand Update(FrameInput input, int width, int height, float uiScale)
    {
        Lay(width, height, uiScale);
        var mouse = input.Mouse;
        if (!Menu.IsOpen || !wasOpen)
        {
            // A pointer resting where the menu opens does not choose for the player; nor does a press made before.
            wasOpen = Menu.IsOpen;
            lastMouse = mouse;
            pressedRow = -1;
            dragging = false;
            heldUiScale = null;
            if (!Menu.IsOpen) return MenuCommand.None;
        }

        var row = RowAt(mouse);
        var moved = mouse != lastMouse;
        lastMouse = mouse;
        if (moved && row >= 0 && !dragging) Menu.Select(row);
        if (input.MousePressed)
        {
            // A click between two frames is placed where it went down.
            var at = input.PressedAt;
            row = RowAt(at);
            pressedRow = row;
            if (row >= 0)
            {
                Menu.Select(row);
                var track = Track(row);
                var grip = new Rectangle(track.X - 12 * scale, rows[row].Y, track.Width + 24 * scale, rows[row].Height);
                if (PauseMenu.IsSlider(Menu.SelectedItem) && MenuLines.At([grip], at) == 0)
                {
                    dragging = true;
                    if (Menu.SelectedItem == MenuItem.UiScale) heldUiScale = uiScale;
                }
            }
        }
        if (dragging)
        {
            var track = Track(Menu.Selected);
            // The pointer where it is, or where it went down for a click that came and went between two frames; a
            // drag let go ends where it was let go.
            var x = !input.MouseHeld && input.MousePressed ? input.PressedAt.X : mouse.X;
            var command = Menu.SetFraction(Menu.SelectedItem, (x - track.X) / track.Width);
            if (!input.MouseHeld)
            {
                dragging = false;
                heldUiScale = null;
                pressedRow = -1;
            }
            return command;
        }
        if (input.MouseReleased)
        {
            // A slider's line is used on its track; a click beside it only selects it.
            var clicked = pressedRow >= 0 && RowAt(mouse) == pressedRow && !PauseMenu.IsSlider(Menu.SelectedItem);
            pressedRow = -1;
            if (clicked) return Menu.Activate();
        }
        return MenuCommand.None;
    }

    /// <summary>Draws the dimmed game, the panel, its lines and, inside it, a line of hints for the device used last.</summary>
    public void Draw(UiFont font, int width, int height, float uiScale, bool pad)
    {
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        if (!Menu.IsOpen) return;
        Lay(width, height, uiScale);
        Box(panel, Palette.UiPanel.ToRaylib());
        var title = Menu.OnSettings ? "Settings" : "Paused";
        Centred(font, title, new Vector2(panel.X + panel.Width / 2, panel.Y + (Pad + TitleHeight / 2) * scale), 44 * scale, Palette.Gold.ToRaylib());

        var items = Menu.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = rows[i];
            var selected = i == Menu.Selected;
            var accent = item == MenuItem.Quit ? Palette.ButtonRed : Palette.ButtonBlue;
            Box(r, selected ? accent.ToRaylib() : RowColour);
            var text = Menu.Text(item);
            var size = 28 * scale;
            var colour = Palette.UiText.ToRaylib();
            if (!PauseMenu.IsSlider(item))
            {
                Centred(font, text, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), size, colour);
                continue;
            }
            var measured = font.Measure(text, size);
            font.Draw(text, new Vector2(MathF.Round(r.X + 18 * scale), MathF.Round(r.Y + (r.Height - measured.Y) / 2)), size, colour);
            var track = Track(i);
            Box(track, new Raylib_cs.Color(20, 18, 16, 220));
            var fill = track with { Width = MathF.Max(track.Height, track.Width * Menu.Fraction(item)) };
            Box(fill, Palette.Gold.ToRaylib());
            var knob = new Vector2(track.X + track.Width * Menu.Fraction(item), track.Y + track.Height / 2);
            Raylib.DrawCircleV(knob, 11 * scale, Palette.UiText.ToRaylib());
            var value = Menu.ValueText(item)!;
            var v = font.Measure(value, 26 * scale);
            font.Draw(value, new Vector2(MathF.Round(r.X + r.Width - 16 * scale - v.X), MathF.Round(r.Y + (r.Height - v.Y) / 2)), 26 * scale, colour);
        }

        Hint(font, MenuHints.Pause(Menu.OnSettings, pad), panel, panel.Y + (ContentHeight(items.Count) + HintHeight / 2) * scale, scale);
    }

    /// <summary>
    /// A menu's hint on its own panel, centred at <paramref name="y"/>: inside the panel it is never drawn over the
    /// game's own texts (price tags, tips) behind the menu; a hint too long for the panel is drawn smaller.
    /// </summary>
    internal static void Hint(UiFont font, string text, Rectangle panel, float y, float scale)
    {
        var size = MathF.Max(12, 18 * scale);
        var room = panel.Width - 2 * Pad * scale;
        var width = font.Measure(text, size).X;
        if (width > room) size *= room / width;
        Centred(font, text, new Vector2(panel.X + panel.Width / 2, y), size, HintText);
    }

    /// <summary>A small badge at the top right while the game runs faster than normal.</summary>
    public static void DrawSpeedBadge(UiFont font, float speed, int width, float uiScale)
    {
        if (speed == GameSpeed.Normal) return;
        var s = uiScale;
        var r = new Rectangle(width - (16 + 96) * s, 16 * s, 96 * s, 44 * s);
        Box(r, Palette.UiPanel.ToRaylib());
        Centred(font, "\u25B6\u25B6 " + GameSpeed.Label(speed), new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 24 * s, Palette.Gold.ToRaylib());
    }

    /// <summary>From the panel's top to the end of its last line, units.</summary>
    private static float ContentHeight(int rowCount) => Pad + TitleHeight + rowCount * RowHeight + (rowCount - 1) * Gap;

    /// <summary>The lines, the hint below them and a narrow margin under it.</summary>
    private static float PanelHeight(int rowCount) => ContentHeight(rowCount) + HintHeight + Pad / 2;

    private void Lay(int width, int height, float uiScale)
    {
        var n = Menu.Items.Count;
        scale = ScaleFor(width, height, heldUiScale ?? uiScale, n);
        float w = PanelWidth * scale, h = PanelHeight(n) * scale;
        panel = new Rectangle(MathF.Round((width - w) / 2), MathF.Round((height - h) / 2), MathF.Round(w), MathF.Round(h));
        rows.Clear();
        for (var i = 0; i < n; i++)
            rows.Add(new Rectangle(panel.X + Pad * scale, panel.Y + (Pad + TitleHeight + i * (RowHeight + Gap)) * scale, (PanelWidth - 2 * Pad) * scale, RowHeight * scale));
    }

    private int RowAt(Vector2 mouse) => MenuLines.At(rows, mouse);

    /// <summary>A slider's track inside its line.</summary>
    internal Rectangle Track(int row)
    {
        var r = rows[row];
        var h = 10 * scale;
        return new Rectangle(r.X + r.Width * 0.47f, r.Y + (r.Height - h) / 2, r.Width * 0.31f, h);
    }

    internal static void Box(Rectangle r, Raylib_cs.Color colour)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
        Sprites.Draw("panel", r.Width, r.Height, colour, FillMethod.None, 1);
        Rlgl.PopMatrix();
    }

    internal static void Centred(UiFont font, string text, Vector2 centre, float size, Raylib_cs.Color colour)
    {
        var m = font.Measure(text, size);
        font.Draw(text, new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2)), size, colour);
    }
}
