using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>A cost widget: an icon and a number, kept over a tower plot (stone) or a spawner (gold).</summary>
public sealed class requiredBar : Component
{
    /// <summary>The rectangle placed over the world object.</summary>
    public ScreenRect? bar;

    /// <summary>The number shown.</summary>
    public Label? tex;

    /// <summary>The icon.</summary>
    public Image? imag;

    /// <summary>Icons: [0] a stone price (tower plots), [1] a gold price (spawners).</summary>
    public string[] s = { "stone", "gold" };

    /// <summary>The sign of what a spawner sells, beside its price; hidden on a plot's widget.</summary>
    public Image? kind;

    /// <summary>The background, widened when the sign shows.</summary>
    public ScreenRect? back;

    /// <summary>Signs of the soldier kinds: 0 sword, 1 bow, 2 staff.</summary>
    public static readonly IReadOnlyList<string> KindSprites = Array.AsReadOnly(["sword", "bow", "staff"]);

    /// <summary>Chooses the icon; the spawner's variant is drawn at 0.7 of the size.</summary>
    public void Set(int i)
    {
        imag!.Sprite = s[i];
        if (i == 1) bar!.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
    }

    /// <summary>Shows the sign of soldier kind <paramref name="unit"/> after the price; the badge widens to make room.</summary>
    public void ShowKind(int unit)
    {
        if (kind == null || (uint)unit >= (uint)KindSprites.Count) return;
        kind.Sprite = KindSprites[unit];
        if (kind.Enabled) return;
        kind.Enabled = true;
        var room = kind.Entity.GetComponent<ScreenRect>()!.Size.X + 6;
        if (back != null) back.Size += new Vector2(room, 0);
        var width = back?.Size.X ?? room;
        foreach (var part in new Component?[] { imag, tex })
            if (part != null) part.Transform.LocalPosition -= new Vector3(room / 2, 0, 0);
        kind.Transform.LocalPosition = new Vector3(width / 2 - room / 2, 0, 0);
    }

    /// <summary>Shows the number in plain decimal digits.</summary>
    public void Show(int t) => tex!.Text = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
