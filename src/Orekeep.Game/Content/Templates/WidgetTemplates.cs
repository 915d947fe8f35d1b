using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Templates.UiBuilder;

namespace Orekeep.Game.Content.Templates;

/// <summary>Templates of the world-anchored widgets: health bars of both sides, the tower ring, the cost widget.</summary>
public static class WidgetTemplates
{
    /// <summary>A health bar of a character or spawner; the fill shows health left. Nothing repairs these, so no hammer.</summary>
    public static Entity HealthBar(string name, Color fill)
    {
        var root = WorldRect(name, new Vector2(84, 14));
        var bar = root.AddComponent<hpBar>();
        bar.bar = root.GetComponent<ScreenRect>();
        Image("back", "bar", Palette.UiDark, new Vector2(84, 14), parent: root);
        var indicator = Image("fill", "bar", fill, new Vector2(78, 8), parent: root);
        indicator.Fill = FillMethod.Horizontal;
        bar.indicator = indicator;
        return root;
    }

    /// <summary>
    /// The ring over a finished tower: filled with health left (player) or damage taken (enemy); a hammer marks a
    /// player tower that wants repair.
    /// </summary>
    public static Entity TowerRing()
    {
        var root = WorldRect("curc", new Vector2(46, 46));
        var bar = root.AddComponent<hpBar>();
        bar.bar = root.GetComponent<ScreenRect>();
        Image("back", "ring", Palette.UiDark, new Vector2(46, 46), parent: root);
        var indicator = Image("fill", "ring", new Color(0.98f, 0.92f, 0.55f), new Vector2(40, 40), parent: root);
        indicator.Fill = FillMethod.Radial;
        bar.indicator = indicator;
        var rep = Image("rep", "hammer", Palette.Gold, new Vector2(20, 20), parent: root).Entity;
        rep.SetActive(false);
        bar.rep = rep;
        return root;
    }

    /// <summary>A price tag: an icon (stone or gold), the number to pay and, on a spawner's, the sign of its soldiers.</summary>
    public static Entity CostWidget()
    {
        var root = WorldRect("requiredBar", new Vector2(78, 36));
        var widget = root.AddComponent<requiredBar>();
        widget.bar = root.GetComponent<ScreenRect>();
        widget.back = Image("back", "panel", Palette.UiPanel, new Vector2(78, 36), parent: root).Entity.GetComponent<ScreenRect>();
        widget.imag = Image("icon", "stone", Color.White, new Vector2(26, 26), new Vector2(-20, 0), root);
        widget.tex = Label("count", "0", 24, new Vector2(40, 30), new Vector2(16, 0), root);
        // A spawner's badge also shows what it sells.
        widget.kind = Image("kind", "sword", Color.White, new Vector2(28, 28), parent: root);
        widget.kind.Enabled = false;
        return root;
    }
}
