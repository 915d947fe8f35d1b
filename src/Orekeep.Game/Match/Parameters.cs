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

    /// <summary>Gold price of a soldier at a spawner of the player's, by kind (the enemy's are <see cref="EnemyGoldCost"/>).</summary>
    [Tuning(length: Kinds, min: 1)]
    public int[] GoldCost = new int[Kinds];

    /// <summary>What Easy and Hard change on the enemy's side, as factors of the values above; Normal plays those as they are.</summary>
    [Tuning]
    public DifficultyTable Difficulty = new();

    // What the enemy's side plays at the match's difficulty: set from the values above by PlayAt.

    /// <summary>Gold price of a soldier at a spawner of the enemy's, by kind (<see cref="GoldCost"/> on Normal).</summary>
    public int[] EnemyGoldCost = new int[Kinds];

    /// <summary>Seconds of contact the enemy hero takes for one mining step of a four-step rock; a big rock takes half.</summary>
    public float EnemyMineTime = NormalMineTime;

    /// <summary>Seconds between two soldiers of an enemy tower.</summary>
    public float EnemyUnitDelay = NormalUnitDelay;

    /// <summary>The enemy hero's contact time per mining step on Normal, as the rules give it.</summary>
    public const float NormalMineTime = 0.5f;

    /// <summary>Seconds between two soldiers of a tower on Normal, as the rules give it.</summary>
    public const float NormalUnitDelay = 2;

    /// <summary>The dearest soldier's price (0 when none is above 0).</summary>
    public int maxGoldUnit => Dearest(GoldCost);

    /// <summary>The dearest soldier's price at the enemy's spawners: what the enemy hero waits there for.</summary>
    public int maxEnemyGoldUnit => Dearest(EnemyGoldCost);

    /// <summary>A spawner's price of a soldier of kind <paramref name="unit"/> for the side <paramref name="enemy"/> says.</summary>
    public int Price(bool enemy, int unit) => (enemy ? EnemyGoldCost : GoldCost)[unit];

    /// <summary>
    /// Sets the enemy's side to what <paramref name="difficulty"/> plays: on Normal the values as read, on Easy and
    /// Hard the enemy hero's speed, its mining time, the enemy's prices (rounded, at least 1) and the time between two
    /// soldiers of an enemy tower by the factors of <see cref="Difficulty"/>. Called once, after the values are read.
    /// </summary>
    public void PlayAt(Difficulty difficulty)
    {
        var f = Difficulty.For(difficulty);
        EnemyGoldCost = new int[GoldCost.Length];
        for (var k = 0; k < GoldCost.Length; k++) EnemyGoldCost[k] = f == null ? GoldCost[k] : Math.Max(1, (int)MathF.Round(GoldCost[k] * f.EnemyPrices));
        if (f == null)
        {
            EnemyMineTime = NormalMineTime;
            EnemyUnitDelay = NormalUnitDelay;
            return;
        }
        EnemySpeed *= f.EnemyHeroSpeed;
        EnemyMineTime = NormalMineTime * f.EnemyMiningTime;
        EnemyUnitDelay = NormalUnitDelay * f.EnemyProductionTime;
    }

    private static int Dearest(int[] costs)
    {
        var max = 0;
        foreach (var c in costs)
            if (c > max) max = c;
        return max;
    }

    protected override void Created() => parameters = this;
}
