using System.Globalization;
using System.Numerics;
using Orekeep.Desktop.Rendering;
using Orekeep.Desktop.UI;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Raylib_cs;

namespace Orekeep.Desktop.Window;

/// <summary>
/// The title menu on screen, over the dimmed and paused game: the game's name and the first page's lines, the levels
/// page's two columns, or the first start's three difficulties. Reads the mouse (hover selects, a click on a line uses it) and draws like the pause
/// menu; the keys and the gamepad are <see cref="ControlMapper"/>'s.
/// </summary>
internal sealed class TitleScreen
{
    // The layout in UI units; pixels are units × the menu's scale.
    private const float PanelWidth = 560, LevelsWidth = 860, Pad = 26, NameHeight = 110, TitleHeight = 64;
    private const float RowHeight = 56, ContinueHeight = 80, LevelRowHeight = 44, Gap = 10, HintHeight = 40;

    private static readonly Raylib_cs.Color Dim = new(10, 14, 24, 175);
    private static readonly Raylib_cs.Color RowColour = new(74, 64, 54, 255);
    private static readonly Raylib_cs.Color LockedRow = new(48, 44, 40, 220);
    private static readonly Raylib_cs.Color LockedText = new(150, 144, 134, 255);
    private static readonly Raylib_cs.Color Detail = new(236, 222, 170, 255);

    // This frame's lines, in raylib pixels: the first page's items, or the levels and then Back.
    private readonly List<Rectangle> rows = new();
    private Rectangle panel;
    private float contentHeight;
    private float scale = 1;
    private Vector2 lastMouse;
    private bool wasOpen;
    private int wasPage;
    private int pressedLine = -1;
    private int resting;

    public TitleScreen(TitleMenu menu) => Menu = menu;

    public TitleMenu Menu { get; }

    /// <summary>The panel as last laid out, in raylib pixels: what is above it is free of the menu's text.</summary>
    public Rectangle Panel => panel;

    /// <summary>Handles this frame's mouse (call it every frame); returns what the window must do.</summary>
    public MenuCommand Update(FrameInput input, int width, int height, float uiScale)
    {
        Lay(width, height, uiScale);
        var mouse = input.Mouse;
        if (!Menu.IsOpen || !wasOpen || Page != wasPage)
        {
            // A pointer resting where a page opens does not choose for the player; nor does a press made before.
            // The title opens with the window, whose first frames may still learn where the pointer is.
            wasOpen = Menu.IsOpen;
            wasPage = Page;
            lastMouse = mouse;
            pressedLine = -1;
            resting = 5;
            return MenuCommand.None;
        }
        var line = LineAt(mouse);
        if (resting > 0)
        {
            resting--;
            lastMouse = mouse;
        }
        if (mouse != lastMouse && line >= 0) Menu.Select(line);
        lastMouse = mouse;
        if (input.MousePressed)
        {
            // A click between two frames is placed where it went down.
            pressedLine = LineAt(input.PressedAt);
            if (pressedLine >= 0) Menu.Select(pressedLine);
        }
        if (!input.MouseReleased) return MenuCommand.None;
        var clicked = pressedLine >= 0 && line == pressedLine && Menu.Selected == pressedLine;
        pressedLine = -1;
        return clicked ? Menu.Activate() : MenuCommand.None;
    }

    public void Draw(UiFont font, int width, int height, float uiScale, bool pad)
    {
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        if (!Menu.IsOpen) return;
        Lay(width, height, uiScale);
        PauseScreen.Box(panel, Palette.UiPanel.ToRaylib() with { A = 255 });
        var top = new Vector2(panel.X + panel.Width / 2, panel.Y);
        if (Menu.OnLevels) DrawLevels(font, top);
        else if (Menu.OnDifficulty) DrawDifficulties(font, top);
        else DrawFirstPage(font, top);

        PauseScreen.Hint(font, MenuHints.Title(Menu.OnLevels, Menu.Best >= 0, pad), panel, panel.Y + (contentHeight + HintHeight / 2) * scale, scale);
    }

    private void DrawFirstPage(UiFont font, Vector2 top)
    {
        PauseScreen.Centred(font, "Orekeep", top + new Vector2(0, (Pad + NameHeight / 2) * scale), 76 * scale, Palette.Gold.ToRaylib());
        var text = Palette.UiText.ToRaylib();
        for (var line = 0; line < rows.Count; line++)
        {
            var r = rows[line];
            var item = Menu.Items[line];
            var accent = item == TitleItem.Quit ? Palette.ButtonRed : Palette.ButtonBlue;
            PauseScreen.Box(r, line == Menu.Selected ? accent.ToRaylib() : RowColour);
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            if (item != TitleItem.Continue)
            {
                PauseScreen.Centred(font, Menu.Text(item), centre, 28 * scale, text);
                continue;
            }
            // Continue says what it goes on with.
            TwoLines(font, r, Menu.Text(item), Menu.Continues, line == Menu.Selected);
        }
    }

    // A line with a name and, smaller below it, what it means.
    private void TwoLines(UiFont font, Rectangle r, string name, string detail, bool selected)
    {
        var text = Palette.UiText.ToRaylib();
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        PauseScreen.Centred(font, name, centre - new Vector2(0, 13 * scale), 30 * scale, text);
        PauseScreen.Centred(font, detail, centre + new Vector2(0, 18 * scale), 21 * scale, selected ? text : Detail);
    }

    private void DrawDifficulties(UiFont font, Vector2 top)
    {
        PauseScreen.Centred(font, "Choose the challenge", top + new Vector2(0, (Pad + NameHeight / 2) * scale), 44 * scale, Palette.Gold.ToRaylib());
        for (var line = 0; line < rows.Count; line++)
        {
            var difficulty = DifficultyNames.All[line];
            var selected = line == Menu.Selected;
            PauseScreen.Box(rows[line], selected ? Palette.ButtonBlue.ToRaylib() : RowColour);
            TwoLines(font, rows[line], DifficultyNames.Name(difficulty), TitleMenu.Describe(difficulty), selected);
        }
    }

    private void DrawLevels(UiFont font, Vector2 top)
    {
        PauseScreen.Centred(font, "Levels", top + new Vector2(0, (Pad + TitleHeight / 2) * scale), 44 * scale, Palette.Gold.ToRaylib());
        var text = Palette.UiText.ToRaylib();
        var size = 23 * scale;
        for (var line = 0; line < rows.Count; line++)
        {
            var r = rows[line];
            var selected = line == Menu.Selected;
            if (line == Menu.LevelCount)
            {
                PauseScreen.Box(r, selected ? Palette.ButtonBlue.ToRaylib() : RowColour);
                PauseScreen.Centred(font, "Back", new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 26 * scale, text);
                continue;
            }
            var open = Menu.IsUnlocked(line);
            PauseScreen.Box(r, selected ? Palette.ButtonBlue.ToRaylib() : open ? RowColour : LockedRow);
            var colour = open ? text : LockedText;
            // The number right-aligned in a slot of its own, so that the names line up.
            var number = line.ToString(CultureInfo.InvariantCulture);
            var m = font.Measure(number, size);
            font.Draw(number, new Vector2(MathF.Round(r.X + 44 * scale - m.X), MathF.Round(r.Y + (r.Height - m.Y) / 2)), size, colour);
            font.Draw(Menu.LevelName(line), new Vector2(MathF.Round(r.X + 60 * scale), MathF.Round(r.Y + (r.Height - m.Y) / 2)), size, colour);
            // At the right end: a won level's mark and best time, or "locked".
            var note = open ? Menu.RecordText(line) : "locked";
            if (note.Length == 0) continue;
            var noteSize = (open ? 20 : 18) * scale;
            var n = font.Measure(note, noteSize);
            font.Draw(note, new Vector2(MathF.Round(r.X + r.Width - 12 * scale - n.X), MathF.Round(r.Y + (r.Height - n.Y) / 2)), noteSize, open ? (selected ? text : Detail) : LockedText);
        }
    }

    /// <summary>This frame's panel and lines, in raylib pixels (top-left origin).</summary>
    private void Lay(int width, int height, float uiScale)
    {
        rows.Clear();
        if (Menu.OnLevels)
        {
            var column = TitleMenu.ColumnLength;
            contentHeight = Pad + TitleHeight + (column + 1) * (LevelRowHeight + Gap);
            var panelHeight = contentHeight + HintHeight + Pad / 2;
            scale = Fit(width, height, uiScale, LevelsWidth, panelHeight);
            panel = Centre(width, height, LevelsWidth, panelHeight);
            var columnWidth = (LevelsWidth - 2 * Pad - Gap) / 2;
            for (var level = 0; level < Menu.LevelCount; level++)
            {
                var x = Pad + level / column * (columnWidth + Gap);
                var y = Pad + TitleHeight + level % column * (LevelRowHeight + Gap);
                rows.Add(Unit(x, y, columnWidth, LevelRowHeight));
            }
            var backY = Pad + TitleHeight + column * (LevelRowHeight + Gap) + Gap;
            rows.Add(Unit((LevelsWidth - PanelWidth / 2) / 2, backY, PanelWidth / 2, LevelRowHeight));
            return;
        }
        if (Menu.OnDifficulty)
        {
            var count = DifficultyNames.All.Count;
            contentHeight = Pad + NameHeight + count * ContinueHeight + (count - 1) * Gap;
            var tall = contentHeight + HintHeight + Pad / 2;
            scale = Fit(width, height, uiScale, PanelWidth, tall);
            panel = Centre(width, height, PanelWidth, tall);
            for (var i = 0; i < count; i++) rows.Add(Unit(Pad, Pad + NameHeight + i * (ContinueHeight + Gap), PanelWidth - 2 * Pad, ContinueHeight));
            return;
        }
        var items = Menu.Items;
        contentHeight = Pad + NameHeight + ContinueHeight + (items.Count - 1) * RowHeight + (items.Count - 1) * Gap;
        var h = contentHeight + HintHeight + Pad / 2;
        scale = Fit(width, height, uiScale, PanelWidth, h);
        panel = Centre(width, height, PanelWidth, h);
        var at = Pad + NameHeight;
        for (var i = 0; i < items.Count; i++)
        {
            var rowHeight = items[i] == TitleItem.Continue ? ContinueHeight : RowHeight;
            rows.Add(Unit(Pad, at, PanelWidth - 2 * Pad, rowHeight));
            at += rowHeight + Gap;
        }
    }

    /// <summary>The menu's scale: the UI scale, smaller when the panel would not fit.</summary>
    private static float Fit(int width, int height, float uiScale, float w, float h) =>
        MathF.Max(0.1f, MathF.Min(uiScale, MathF.Min(0.94f * height / h, 0.94f * width / w)));

    private Rectangle Centre(int width, int height, float w, float h) => new(
        MathF.Round((width - w * scale) / 2), MathF.Round((height - h * scale) / 2), MathF.Round(w * scale), MathF.Round(h * scale));

    /// <summary>A rectangle given in units from the panel's top-left corner.</summary>
    private Rectangle Unit(float x, float y, float w, float h) => new(panel.X + x * scale, panel.Y + y * scale, w * scale, h * scale);

    private int LineAt(Vector2 point) => MenuLines.At(rows, point);

    // Which page shows: a new one starts with the pointer at rest.
    private int Page => Menu.OnLevels ? 1 : Menu.OnDifficulty ? 2 : 0;
}
