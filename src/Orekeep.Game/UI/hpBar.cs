using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>
/// A health widget kept over a character, tower or spawner by its owner. In player-side display the fill shows the
/// health left; otherwise it shows the share already lost (an enemy tower's ring fills as it is hurt).
/// </summary>
public sealed class hpBar : Component
{
    /// <summary>The rectangle placed over the world object (the widget's root, directly under the canvas).</summary>
    public ScreenRect? bar;

    /// <summary>The fill that shows health.</summary>
    public Image? indicator;

    /// <summary>Repair marker, shown in player-side display below nine tenths of full health.</summary>
    public Entity? rep;

    /// <summary>Sets the fill; <paramref name="tag"/> true is the player-side display.</summary>
    public void Show(float maxHp, float curHp, bool tag)
    {
        var f = curHp / (maxHp / 100f) / 100f;
        indicator!.FillAmount = tag ? f : 1f - f;
        rep?.SetActive(tag && curHp < maxHp + maxHp / -10f);
    }
}
