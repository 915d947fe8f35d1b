using System.Numerics;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// Every number the bot plays by: distances in world units, times in game seconds, health as a share of full
/// health.
/// </summary>
public sealed record BotTuning
{
    /// <summary>
    /// A stand-in for a new player: it thinks five times slower, notices foes later, weighs nothing that is coming
    /// (<see cref="LookAhead"/> off), mines whichever rock is nearest, never repairs, and backs off only when nearly
    /// dead.
    /// </summary>
    public static BotTuning Novice { get; } = new()
    {
        ThinkInterval = 1f,
        PanelDelay = 3f,
        ThreatRange = 4f,
        GuardRange = 4f,
        GuardReach = 10f,
        HeroChaseRange = 4f,
        RetreatBelow = 0.15f,
        RetreatUntil = 0.6f,
        LookAhead = false,
        OtherRockFactor = 1f,
        RockStickiness = 0f,
        RepairStone = int.MaxValue,
    };

    /// <summary>The tuning a skill plays by: <see cref="Novice"/>, or the expert's defaults.</summary>
    public static BotTuning For(BotSkill skill) => skill == BotSkill.Novice ? Novice : new BotTuning();

    // Thinking and panels.

    /// <summary>Seconds between two plans; steering runs every frame.</summary>
    public float ThinkInterval { get; init; } = 0.2f;

    /// <summary>Seconds a result or end panel stays up before the bot presses its button.</summary>
    public float PanelDelay { get; init; } = 1.5f;

    /// <summary>
    /// Whether the hero weighs what is coming: a weak side keeps its mining and paying out of the enemy towers' fire
    /// and away from their spawners and follows no foe under their towers, a spawner's guard tower is attacked before
    /// the spawner, and a badly hurt enemy tower is finished off alone. Off, it goes for what is nearest.
    /// </summary>
    public bool LookAhead { get; init; } = true;

    // The army and the purse.

    /// <summary>Own soldiers alive from which the hero joins the attack on the enemy's buildings; half of them keep an attack going.</summary>
    public int PushArmy { get; init; } = 6;

    /// <summary>Gold carried before the hero walks to a spawner; it always waits for at least the spawner's price.</summary>
    public int BuyGold { get; init; }

    // Retreat.

    /// <summary>Share of full health below which the hero backs off while enemies are near.</summary>
    public float RetreatBelow { get; init; } = 0.3f;

    /// <summary>Share of full health at which a retreat ends.</summary>
    public float RetreatUntil { get; init; } = 0.75f;

    /// <summary>An enemy this close to a weak hero sends it home.</summary>
    public float RetreatAlarm { get; init; } = 7f;

    /// <summary>At home, an enemy this close is fought instead of walked away from.</summary>
    public float HomeChaser { get; init; } = 2f;

    /// <summary>Distance from the start within which a retreating hero counts as at home.</summary>
    public float HomeRadius { get; init; } = 4f;

    /// <summary>Share of full health above which a hero at home turns on whoever followed it.</summary>
    public float HomeFightAbove { get; init; } = 0.12f;

    // Fighting.

    /// <summary>Enemy soldiers this close to the hero are fought.</summary>
    public float ThreatRange { get; init; } = 5.5f;

    /// <summary>Enemy soldiers this close to one of the player's buildings are fought while the hero is near (see <see cref="GuardReach"/>).</summary>
    public float GuardRange { get; init; } = 6f;

    /// <summary>How far the hero goes to defend one of its buildings.</summary>
    public float GuardReach { get; init; } = 14f;

    /// <summary>The foe in hand is still chased while it is this close...</summary>
    public float KeepFightWithin { get; init; } = 9f;

    /// <summary>...and for this many seconds of the fight at most.</summary>
    public float KeepFightSeconds { get; init; } = 12f;

    /// <summary>The enemy hero chasing the hero is fought within this distance.</summary>
    public float HeroChaseRange { get; init; } = 6f;

    /// <summary>
    /// Arm's length: the enemy hero is fought this close when the hero is healthy (<see cref="ArmsLengthHealth"/>),
    /// and a hero at work at a pad, a spawner or a siege leaves it only for a foe this close.
    /// </summary>
    public float ArmsLength { get; init; } = 2.5f;

    /// <summary>Share of full health above which the enemy hero at arm's length is fought.</summary>
    public float ArmsLengthHealth { get; init; } = 0.6f;

    /// <summary>A weak side follows a foe under the enemy's towers only when it is this close.</summary>
    public float UnderTowerLeash { get; init; } = 1.5f;

    /// <summary>Added to an enemy tower's shooting distance when judging whether a spot is under its fire.</summary>
    public float TowerMargin { get; init; } = 0.5f;

    /// <summary>A weak side keeps this far from enemy spawners when it mines or pays.</summary>
    public float SpawnerBerth { get; init; } = 5f;

    // Paying, buying and repairing.

    /// <summary>Stones the hero brings at most to finish an own plot (a neutral one wants its whole price).</summary>
    public int OwnPlotTopUp { get; init; } = 4;

    /// <summary>Seconds on the spot with the counters still before paying or buying is given up.</summary>
    public float StallSeconds { get; init; } = 2f;

    /// <summary>Seconds on the spot with the counters still before a repair is given up.</summary>
    public float RepairStallSeconds { get; init; } = 3f;

    /// <summary>Seconds a pad, spawner or tower given up for lack of progress is left alone.</summary>
    public float StallAvoid { get; init; } = 10f;

    /// <summary>Stone carried before the hero repairs a tower.</summary>
    public int RepairStone { get; init; } = 3;

    /// <summary>Share of full health below which an own tower is repaired.</summary>
    public float RepairBelow { get; init; } = 0.5f;

    /// <summary>How far the hero goes to repair a tower.</summary>
    public float RepairReach { get; init; } = 12f;

    // Attacking the enemy's buildings.

    /// <summary>Share of full health below which a finished enemy tower is attacked by a healthy hero alone.</summary>
    public float FinishBelow { get; init; } = 0.4f;

    /// <summary>Share of the hero's full health from which it finishes off a hurt enemy tower alone.</summary>
    public float FinishHealth { get; init; } = 0.8f;

    /// <summary>Share of the hero's full health above which it attacks the enemy's buildings when nothing is left to mine.</summary>
    public float RazeHealth { get; init; } = 0.7f;

    /// <summary>Share of the hero's full health above which it keeps at an attack without the army.</summary>
    public float SiegeHealth { get; init; } = 0.5f;

    /// <summary>Seconds after which an attack on one building is broken off.</summary>
    public float SiegeSeconds { get; init; } = 45f;

    /// <summary>Seconds a building whose attack was broken off is left alone.</summary>
    public float SiegeAvoid { get; init; } = 20f;

    // Mining.

    /// <summary>Seconds of trying after which a rock still standing is given up.</summary>
    public float MineSeconds { get; init; } = 15f;

    /// <summary>Seconds at a rock after which it is given up.</summary>
    public float MineOnSite { get; init; } = 6f;

    /// <summary>Seconds a rock given up is left alone.</summary>
    public float MineAvoid { get; init; } = 15f;

    /// <summary>Distance factor of a rock of the resource not wanted now.</summary>
    public float OtherRockFactor { get; init; } = 1.6f;

    /// <summary>The rock in hand is kept unless another scores better by this much.</summary>
    public float RockStickiness { get; init; } = 2f;

    // Places.

    /// <summary>How near a walk to a given spot must get (a test's goal, the tutorial's first steps).</summary>
    public float SpotWithin { get; init; } = 0.3f;

    /// <summary>How near the hero must get to a spot where it only waits (home, a retreat, a pause).</summary>
    public float HomeWithin { get; init; } = 1f;

    /// <summary>How near the middle of a pad or a spawner's spot counts as standing on it.</summary>
    public float StandWithin { get; init; } = 0.35f;

    /// <summary>How near an unguarded enemy spawner's spot the hero stands to raze it.</summary>
    public float RaidWithin { get; init; } = 0.4f;

    /// <summary>Distance in front of a spawner's hall, inside its zone, where the hero stands.</summary>
    public float HallFront { get; init; } = 0.45f;

    // The tutorial.

    /// <summary>Steps toward the middle of the map that pass the tutorial's first step (any motion counts).</summary>
    public float TutorialFirstWalk { get; init; } = 2.5f;

    /// <summary>Where the hero waits short of gold in the tutorial: this far beyond its spawner's spot, in sight of it.</summary>
    public float TutorialWaitBeyond { get; init; } = 2f;

    /// <summary>How near that waiting spot the hero must get.</summary>
    public float TutorialWaitWithin { get; init; } = 0.5f;

    /// <summary>Stones that send the hero to the tutorial's plot once it is claimed.</summary>
    public int TutorialTopUp { get; init; } = 1;

    /// <summary>Distance factor of a rock of the other resource while the tutorial asks for one.</summary>
    public float TutorialOtherRockFactor { get; init; } = 3f;

    // Steering.

    /// <summary>Within this distance of a target it pushes into, the hero is at work, not travelling, and goes straight.</summary>
    public float ContactRange { get; init; } = 1.9f;

    /// <summary>Distance beyond a spot's arrival radius that still counts as time on the spot.</summary>
    public float OnSiteSlack { get; init; } = 0.5f;

    /// <summary>Seconds between two paths to the same goal.</summary>
    public float ReplanSeconds { get; init; } = 0.75f;

    /// <summary>Squared distance the goal may move before the path is planned again at once.</summary>
    public float GoalShiftSquared { get; init; } = 0.5f;

    /// <summary>Squared distance within which a new walk to a spot is the walk in hand.</summary>
    public float SameSpotSquared { get; init; } = 1f;

    /// <summary>A path's corner this close counts as passed.</summary>
    public float CornerWithin { get; init; } = 0.3f;

    /// <summary>Distance from a spot at which the hero starts to slow down.</summary>
    public float SlowWithin { get; init; } = 0.8f;

    /// <summary>Least deflection of the joystick while walking to a spot.</summary>
    public float LeastDeflection { get; init; } = 0.3f;

    /// <summary>The hero counts as moving once it is this far from where it last moved.</summary>
    public float ProgressStep { get; init; } = 0.3f;

    /// <summary>Seconds without moving after which the hero steps aside.</summary>
    public float StuckSeconds { get; init; } = 1.2f;

    /// <summary>Seconds a step aside lasts.</summary>
    public float StepAsideSeconds { get; init; } = 0.5f;

    /// <summary>How much of the way back a step aside takes (sideways is 1).</summary>
    public float StepAsideBack { get; init; } = 0.3f;

    /// <summary>Steps aside after which the target is given up.</summary>
    public int StuckTries { get; init; } = 3;

    /// <summary>Seconds a target the hero got stuck on is left alone.</summary>
    public float StuckAvoid { get; init; } = 10f;

    // The joystick.

    /// <summary>Where the finger presses, as shares of the screen's width and height (from the lower left).</summary>
    public Vector2 PressAt { get; init; } = new(0.22f, 0.3f);

    /// <summary>Pixels from the base's centre to full deflection when the joystick has no rectangle to measure.</summary>
    public float FallbackHandleRadius { get; init; } = 80f;
}
