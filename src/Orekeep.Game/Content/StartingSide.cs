using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;

namespace Orekeep.Game.Content;

/// <summary>A plot that starts the level claimed by a side, and perhaps already standing as a finished tower.</summary>
public sealed class StartingSide : Component
{
    private TowerLogic.TowerType side;
    private bool built;

    public void Set(TowerLogic.TowerType startSide, bool standing)
    {
        side = startSide;
        built = standing;
    }

    // Runs after the plot's own set-up (it is added after it): claim it, and pay every stone at once if it stands.
    protected override void Started()
    {
        var tower = Entity.GetComponent<TowerLogic>()!;
        tower.towerType = side;
        tower.OnStart();
        if (built) tower.PayOff();
    }
}
