using Orekeep.Engine.Core;

namespace Orekeep.Game.Match;

/// <summary>
/// The tuning table of a match: speeds, health, damage, ranges and prices. Side-indexed arrays hold the player's
/// side at 0 and the enemy's at 1; kind-indexed arrays hold the swordsman at 0, the archer at 1, the mage at 2.
/// Values come from Content/Data/parameters.json; characters and towers copy theirs at set-up. Each field marked
/// <see cref="TuningAttribute"/> is read from that file under its own name, with the range declared on it.
/// </summary>
public sealed class Parameters : Component
{
    /// <summary>The scene's tuning table (the last one created on this thread: worlds side by side each see their own).</summary>
    [ThreadStatic]
    public static Parameters? parameters;

    /// <summary>Entries of a side-indexed table: [0] the player's side, [1] the enemy's.</summary>
    public const int Sides = 2;

    /// <summary>Entries of a kind-indexed table: [0] swordsman, [1] archer, [2] mage.</summary>
    public const int Kinds = 3;

    /// <summary>Player hero's walking speed under joystick control, units per second.</summary>
    [Tuning(above: 0)]
    public float PlayerSpeed;

    /// <summary>Navigation speed of the enemy hero.</summary>
    [Tuning(above: 0)]
    public float EnemySpeed;

    /// <summary>Navigation speed of the player's soldiers by kind.</summary>
    [Tuning(length: Kinds, above: 0)]
    public float[] PlayerUnitSpeed = new float[Kinds];

    /// <summary>Navigation speed of the enemy's soldiers by kind.</summary>
    [Tuning(length: Kinds, above: 0)]
    public float[] EnemyUnitSpeed = new float[Kinds];

    /// <summary>One melee strike of either hero; also the spin's damage per second.</summary>
    [Tuning(min: 0)]
    public int PlayerDMG;

    /// <summary>One swordsman hit, by side.</summary>
    [Tuning(length: Sides, min: 0)]
    public int[] SwordManDMG = new int[Sides];

    /// <summary>One archer shot, by side.</summary>
    [Tuning(length: Sides, min: 0)]
    public int[] ArcherDMG = new int[Sides];

    /// <summary>One mage shot, by side.</summary>
    [Tuning(length: Sides, min: 0)]
    public int[] MageDMG = new int[Sides];

    /// <summary>Full health of the heroes: [0] the player's, [1] the enemy's.</summary>
    [Tuning(length: Sides, min: 1)]
    public int[] PlayerHP = new int[Sides];

    /// <summary>Full health of a swordsman, by side.</summary>
    [Tuning(length: Sides, min: 1)]
    public int[] SwordManHP = new int[Sides];

    /// <summary>Full health of an archer, by side.</summary>
    [Tuning(length: Sides, min: 1)]
    public int[] ArcherHP = new int[Sides];

    /// <summary>Full health of a mage, by side.</summary>
    [Tuning(length: Sides, min: 1)]
    public int[] MageHP = new int[Sides];

    /// <summary>Attack reach of archers of both sides.</summary>
    [Tuning(above: 0)]
    public float ArcherAttackDist;

    /// <summary>Attack reach of mages of both sides.</summary>
    [Tuning(above: 0)]
    public float MageAttackDist;

    /// <summary>Full health of every tower.</summary>
    [Tuning(min: 1)]
    public int TowerHP;

    /// <summary>Damage of one tower shot.</summary>
    [Tuning(min: 0)]
    public int TowerDMG;

    /// <summary>Seconds between two target scans of a tower.</summary>
    [Tuning(above: 0)]
    public float TowerAttackDelay;

    /// <summary>Shooting range of a tower.</summary>
    [Tuning(above: 0)]
    public float TowerDist;

    /// <summary>Gold price of a soldier at a spawner, by kind.</summary>
    [Tuning(length: Kinds, min: 1)]
    public int[] GoldCost = new int[Kinds];

    /// <summary>The dearest soldier's price (0 when none is above 0).</summary>
    public int maxGoldUnit
    {
        get
        {
            var max = 0;
            foreach (var c in GoldCost)
                if (c > max) max = c;
            return max;
        }
    }

    protected override void Created() => parameters = this;
}
