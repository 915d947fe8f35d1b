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

    /// <summary>Chooses the icon; the spawner's variant is drawn at 0.7 of the size.</summary>
    public void Set(int i)
    {
        imag!.Sprite = s[i];
        if (i == 1) bar!.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
    }

    /// <summary>Shows the number in plain decimal digits.</summary>
    public void Show(int t) => tex!.Text = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
