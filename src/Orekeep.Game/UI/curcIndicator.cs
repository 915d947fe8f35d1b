using Orekeep.Engine.Core;
using Orekeep.Engine.UI;

namespace Orekeep.Game.UI;

/// <summary>A ring widget whose fill is a health fraction.</summary>
public sealed class curcIndicator : Component
{
    public ScreenRect? bar;

    public Image? indicator;

    public void Show(float maxHp, float curHp) => indicator!.FillAmount = curHp / maxHp;
}
