using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Game.Buildings;

/// <summary>
/// A plot's payment zone: a hero with stone first claims a neutral plot for its side, then pays one stone every 0.3 s
/// while it stays inside, until the tower stands.
/// </summary>
public sealed class TowerTrigger : Component
{
    /// <summary>The tower this zone pays into.</summary>
    public TowerLogic? tl;

    /// <summary>Seconds until the next stone is taken.</summary>
    public float timer = 0.3f;

    /// <summary>Payment interval.</summary>
    public float mainTimer = 0.3f;

    /// <summary>Divisor of the interval.</summary>
    public float timerChanger = 1;

    /// <summary>The paying character, remembered at the first qualifying contact.</summary>
    public SimpleSampleCharacterControl? sscc;

    protected override void Created() => timerChanger = 1;

    protected override void TriggerStay(Collider other)
    {
        // A hero's strike box is no payer: only bodies count, so a hero standing here pays once per interval.
        if (other.IsTrigger) return;
        var o = other.Entity;
        if (tl!.Entity.Tag == Entity.Untagged)
        {
            var c = o.GetComponent<SimpleSampleCharacterControl>();
            if (o.Tag == Tags.Player && c!.stone >= 1) tl.towerType = TowerLogic.TowerType.Player;
            else if (o.Tag == Tags.Enemy && c!.towerBuilding && c.towerForBuilding == tl && c.stone >= 1) tl.towerType = TowerLogic.TowerType.Enemy;
            else return;
            tl.OnStart();
            return;
        }
        // Only the heroes pass: their layers are named like their tags.
        if (o.Tag != tl.Entity.Tag || Layers.NameOf(o.Layer) != o.Tag || tl.builded) return;
        Log.Info("HIHIHI");
        sscc ??= o.GetComponent<SimpleSampleCharacterControl>();
        var payer = sscc!;
        if (payer.Entity.Tag == Tags.Enemy) { if (!payer.towerBuilding) return; }
        else if (payer.Entity.Tag != Tags.Player) return;
        if (payer.stone <= 0 || tl.stoneNeededCounter <= 0)
        {
            payer.animator!.Play("Movement");
            return;
        }
        if (!ContactTimer.RunsOut(ref timer, Clock.DeltaTime)) return;
        timer = mainTimer / timerChanger;
        payer.stone -= 1;
        tl.stoneNeededCounter -= 1;
        tl.Build();
        if (tl.builded) GameManager.gameManager!.stats.TowerBuilt(tl.Entity.Tag);
        Log.Info("lol");
        payer.animator!.Play("pickaxe");
    }

    protected override void TriggerExit(Collider other)
    {
        timerChanger = 1;
        timer = mainTimer;
    }
}
