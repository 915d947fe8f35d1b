using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Content;
using Orekeep.Game.Match;
using Orekeep.Game.Resources;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// What the bot sees when it thinks, read from the scene once a plan: the hero and its counters, the rocks, the
/// enemy's characters, the plots and spawners, the tutorial's step, and the job in hand. The planner decides from
/// this alone, so a snapshot built by hand is planned for as one read from a match.
/// </summary>
internal sealed class BotSnapshot
{
    /// <summary>A rock, of stone or of gold.</summary>
    public readonly record struct RockView(Entity Entity, Vector3 Position, bool Stone);

    /// <summary>A live enemy character: a soldier, or the enemy hero (<paramref name="IsHero"/>), which may be after our hero.</summary>
    public readonly record struct FoeView(Entity Entity, Vector3 Position, bool IsHero, bool ChasesHero);

    /// <summary>
    /// A tower plot, neutral ("Untagged") or of a side, with its payment pad; <paramref name="StoneNeeded"/> is a
    /// neutral plot's price, <paramref name="StoneToFinish"/> what a claimed one still lacks.
    /// </summary>
    public readonly record struct PlotView(Entity Entity, string Tag, Vector3 Position, Vector3 Pad, bool Built, int StoneNeeded, int StoneToFinish, float Hp, float FullHp, float Range);

    /// <summary>A spawner with the spot in its zone where the hero stands, and the gold a soldier costs there.</summary>
    public readonly record struct SpawnerView(Entity Entity, Vector3 Position, Vector3 Stand, int Price);

    /// <summary>The live target of the job in hand, as a plot or tower, or as a spawner, when it is one.</summary>
    public readonly record struct TargetView(Entity Entity, string Tag, PlotView? Plot, SpawnerView? Spawner);

    /// <summary>Something of the tutorial's that is still there: one of its squad, or one of its rocks.</summary>
    public readonly record struct Spot(Entity Entity, Vector3 Position);

    /// <summary>The tutorial's step and the things it names.</summary>
    public sealed class TutorialView
    {
        public int Step { get; set; }

        /// <summary>Where the tutorial's hero starts.</summary>
        public Vector3 Start { get; set; }

        /// <summary>The live members of the squad the tutorial sends.</summary>
        public List<Spot> Squad { get; } = new();

        /// <summary>The tutorial's rocks still standing.</summary>
        public List<Spot> Ores { get; } = new();

        /// <summary>The player's spawner of the tutorial (its first).</summary>
        public SpawnerView? OwnSpawner { get; set; }

        /// <summary>The tutorial's plot (its first).</summary>
        public PlotView? Plot { get; set; }

        /// <summary>The enemy's spawner of the tutorial (its second).</summary>
        public SpawnerView? EnemySpawner { get; set; }
    }

    /// <summary>The bot's clock, in game seconds since it started.</summary>
    public double Now { get; set; }

    /// <summary>Where the hero stands.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Where the hero started, and heals.</summary>
    public Vector3 Start { get; set; }

    public float Hp { get; set; }

    public float FullHp { get; set; }

    /// <summary>The hero's health as a share of full health (1 when it has none to speak of).</summary>
    public float Health => FullHp > 0 ? Hp / FullHp : 1f;

    public int Stone { get; set; }

    public int Gold { get; set; }

    /// <summary>The player's soldiers alive.</summary>
    public int OwnSoldiers { get; set; }

    public List<RockView> Rocks { get; } = new();

    // The two kinds of rock as the scene holds them, kept between looks.
    private readonly List<mineCubeNew> newRocks = new();
    private readonly List<mineCube> oldRocks = new();

    public List<FoeView> Foes { get; } = new();

    /// <summary>Every plot, neutral, own or enemy, built or not.</summary>
    public List<PlotView> Plots { get; } = new();

    public List<SpawnerView> OwnSpawners { get; } = new();

    public List<SpawnerView> EnemySpawners { get; } = new();

    /// <summary>The job in hand.</summary>
    public BotJob Job { get; set; }

    /// <summary>Seconds since the job in hand was taken up.</summary>
    public float JobAge { get; set; }

    /// <summary>Seconds the hero has spent at the job's place.</summary>
    public float OnSite { get; set; }

    /// <summary>The job's target while it is still there.</summary>
    public TargetView? Target { get; set; }

    /// <summary>The tutorial, in the tutorial scene.</summary>
    public TutorialView? Tutorial { get; set; }

    /// <summary>Reads the scene for a plan: <paramref name="job"/> is the job in hand, <paramref name="jobAge"/> and <paramref name="onSite"/> its times.</summary>
    public void Read(BotTuning tuning, Scene scene, GameManager gm, SimpleSampleCharacterControl hero, tutorial? tutor, BotJob job, float jobAge, float onSite, double now)
    {
        Now = now;
        Position = hero.Transform.Position;
        Start = hero.startPos;
        Hp = hero.hp;
        FullHp = hero.fullhp;
        Stone = hero.stone;
        Gold = hero.gold;
        Job = job;
        JobAge = jobAge;
        OnSite = onSite;

        Rocks.Clear();
        scene.FindAll(newRocks, oldRocks);
        foreach (var r in newRocks) Rocks.Add(new RockView(r.Entity, r.Transform.Position, r.stone));
        foreach (var r in oldRocks) Rocks.Add(new RockView(r.Entity, r.Transform.Position, r.stone));
        newRocks.Clear();
        oldRocks.Clear();
        Foes.Clear();
        OwnSoldiers = 0;
        foreach (var e in gm.towerList)
        {
            if (!Entity.Exists(e) || e.GetComponent<SimpleSampleCharacterControl>() is not { alive: true } c) continue;
            if (e.Tag == Tags.Enemy) Foes.Add(new FoeView(e, e.Transform.Position, c.unitType == SimpleSampleCharacterControl.UnitType.Enemy, c.enemy == hero));
            else if (e.Tag == Tags.Player && c.IsSoldier) OwnSoldiers++;
        }
        Plots.Clear();
        foreach (var e in gm.towers)
            if (Entity.Exists(e) && e.GetComponent<TowerLogic>() is { } t) Plots.Add(Plot(t));
        OwnSpawners.Clear();
        EnemySpawners.Clear();
        foreach (var e in gm.spawns)
        {
            if (!Entity.Exists(e) || e.GetComponent<SpawnerLogic>() is not { } s) continue;
            if (e.Tag == Tags.Player) OwnSpawners.Add(Spawner(s, tuning));
            else if (e.Tag == Tags.Enemy) EnemySpawners.Add(Spawner(s, tuning));
        }

        Target = job.Target is { } target && Entity.Exists(target)
            ? new TargetView(target, target.Tag, target.GetComponent<TowerLogic>() is { } plot ? Plot(plot) : null, target.GetComponent<SpawnerLogic>() is { } spawner ? Spawner(spawner, tuning) : null)
            : null;
        Tutorial = tutor == null ? null : ReadTutorial(tutor, tuning);
    }

    private TutorialView ReadTutorial(tutorial t, BotTuning tuning)
    {
        var view = Tutorial ?? new TutorialView();
        view.Step = t.tutStep;
        view.Start = t.startPos;
        view.Squad.Clear();
        foreach (var e in t.enemies)
            if (Entity.Exists(e) && e.GetComponent<SimpleSampleCharacterControl>() is { alive: true }) view.Squad.Add(new Spot(e, e.Transform.Position));
        view.Ores.Clear();
        foreach (var e in t.ores)
            if (Entity.Exists(e)) view.Ores.Add(new Spot(e, e.Transform.Position));
        view.OwnSpawner = SpawnerAt(t.spawners, 0, tuning);
        view.Plot = t.towers.Length > 0 && t.towers[0].GetComponent<TowerLogic>() is { } plot ? Plot(plot) : null;
        view.EnemySpawner = SpawnerAt(t.spawners, 1, tuning);
        return view;
    }

    private static SpawnerView? SpawnerAt(Entity[] spawners, int index, BotTuning tuning) =>
        spawners.Length > index && Entity.Exists(spawners[index]) && spawners[index].GetComponent<SpawnerLogic>() is { } s ? Spawner(s, tuning) : null;

    private static PlotView Plot(TowerLogic t) =>
        new(t.Entity, t.Entity.Tag, t.Transform.Position, t.Transform.TransformPoint(TowerTemplates.PadOffset), t.builded, t.stoneNeeded, t.stoneNeededCounter, t.hp, t.fullhp, t.shootingDist);

    private static SpawnerView Spawner(SpawnerLogic s, BotTuning tuning) =>
        new(s.Entity, s.Transform.Position, s.Transform.TransformPoint(new Vector3(0, 0, tuning.HallFront)), Price(s));

    // A soldier's price at the spawner, from the tuning table; none to be had without it.
    private static int Price(SpawnerLogic s)
    {
        var costs = Parameters.parameters?.GoldCost;
        return costs != null && s.unit >= 0 && s.unit < costs.Length ? costs[s.unit] : int.MaxValue;
    }
}
