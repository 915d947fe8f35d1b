using Orekeep.Engine.Core;

namespace Orekeep.Game.Match;

/// <summary>
/// The tuning table of a match: speeds, health, damage, ranges and prices. Side-indexed arrays hold the player's
/// side at 0 and the enemy's at 1; kind-indexed arrays hold the swordsman at 0, the archer at 1, the mage at 2.
/// Values come from Content/Data/parameters.json; characters and towers copy theirs at set-up.
/// </summary>
public sealed class Parameters : Component
{
    /// <summary>The scene's tuning table (the last one created on this thread: worlds side by side each see their own).</summary>
    [ThreadStatic]
    public static Parameters? parameters;

    /// <summary>Player hero's walking speed under joystick control, units per second.</summary>
    public float PlayerSpeed;

    /// <summary>Navigation speed of the enemy hero.</summary>
    public float EnemySpeed;

    /// <summary>Navigation speed of the player's soldiers by kind.</summary>
    public float[] PlayerUnitSpeed = new float[3];

    /// <summary>Navigation speed of the enemy's soldiers by kind.</summary>
    public float[] EnemyUnitSpeed = new float[3];

    /// <summary>One melee strike of either hero; also the spin's damage per second.</summary>
    public int PlayerDMG;

    /// <summary>One swordsman hit, by side.</summary>
    public int[] SwordManDMG = new int[2];

    /// <summary>One archer shot, by side.</summary>
    public int[] ArcherDMG = new int[2];

    /// <summary>One mage shot, by side.</summary>
    public int[] MageDMG = new int[2];

    /// <summary>Full health of the heroes: [0] the player's, [1] the enemy's.</summary>
    public int[] PlayerHP = new int[2];

    public int[] SwordManHP = new int[2];

    public int[] ArcherHP = new int[2];

    public int[] MageHP = new int[2];

    /// <summary>Attack reach of archers of both sides.</summary>
    public float ArcherAttackDist;

    /// <summary>Attack reach of mages of both sides.</summary>
    public float MageAttackDist;

    /// <summary>Full health of every tower.</summary>
    public int TowerHP;

    /// <summary>Damage of one tower shot.</summary>
    public int TowerDMG;

    /// <summary>Seconds between two target scans of a tower.</summary>
    public float TowerAttackDelay;

    /// <summary>Shooting range of a tower.</summary>
    public float TowerDist;

    /// <summary>Gold price of a soldier at a spawner of the player's, by kind.</summary>
    public int[] GoldCost = new int[3];

    /// <summary>Gold price of a soldier at a spawner of the enemy's, by kind (the same as <see cref="GoldCost"/> on Normal).</summary>
    public int[] EnemyGoldCost = new int[3];

    /// <summary>Seconds of contact the enemy hero takes for one mining step of a four-step rock; a big rock takes half.</summary>
    public float EnemyMineTime = 0.5f;

    /// <summary>Seconds between two soldiers of an enemy tower.</summary>
    public float EnemyUnitDelay = 2;

    /// <summary>The dearest soldier's price (0 when none is above 0).</summary>
    public int maxGoldUnit => Dearest(GoldCost);

    /// <summary>The dearest soldier's price at the enemy's spawners: what the enemy hero waits there for.</summary>
    public int maxEnemyGoldUnit => Dearest(EnemyGoldCost);

    /// <summary>A spawner's price of a soldier of kind <paramref name="unit"/> for the side <paramref name="enemy"/> says.</summary>
    public int Price(bool enemy, int unit) => (enemy ? EnemyGoldCost : GoldCost)[unit];

    private static int Dearest(int[] costs)
    {
        var max = 0;
        foreach (var c in costs)
            if (c > max) max = c;
        return max;
    }

    protected override void Created() => parameters = this;
}
