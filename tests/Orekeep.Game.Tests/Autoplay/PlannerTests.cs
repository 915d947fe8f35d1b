/*
 * Checks which job BotPlanner gives for a situation, without running a game. A Sight builds a
 * BotSnapshot, small helpers build the expected BotJob, and the two are paired in dictionaries of
 * named cases that the theories look up by key. The first group follows the planner's rules in
 * order, including cases where two rules apply and the earlier must win; the second sets the
 * default tuning against the novice's. A planner remembers things between calls to Plan, so tests
 * make a new one and some cases plan several times.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Autoplay;
using static Orekeep.Game.Autoplay.BotSnapshot;

namespace Orekeep.Game.Tests.Autoplay;

/// <summary>The planner's rules in their order, on small hand-built snapshots: no scene, no match.</summary>
public class PlannerTests
{
    /// <summary>
    /// The expert's tuning. Expected jobs take their distances from it and follow when it changes,
    /// but positions and health in the cases are plain numbers chosen to fall on one side of its
    /// limits, and must be checked again by hand.
    /// </summary>
    private static readonly BotTuning T = new();

    /// <summary>
    /// A snapshot under construction: the hero at the origin in full health (100), its start 10 behind it, empty
    /// pockets and an empty map until the case adds things.
    /// </summary>
    private sealed class Sight
    {
        /// <summary>
        /// It has no setter, yet new Sight { S = { Stone = 5 } } works: the nested braces set
        /// properties on the snapshot that is already there and keep its start and health.
        /// </summary>
        public BotSnapshot S { get; } = new() { Start = new Vector3(0, 0, -10), Hp = 100, FullHp = 100 };

        /// <summary>
        /// Returns the entity because a job names its target by it; the expected job must hold this
        /// very object.
        /// </summary>
        public Entity Rock(float x, float z, bool stone = false)
        {
            var e = new Entity(stone ? "stone rock" : "gold rock");
            S.Rocks.Add(new RockView(e, new Vector3(x, 0, z), stone));
            return e;
        }

        /// <summary>
        /// The entity has no character component, so hero and chasing reach the planner through the
        /// view alone.
        /// </summary>
        public Entity Foe(float x, float z, bool hero = false, bool chasing = false)
        {
            var e = new Entity(hero ? "enemy hero" : "enemy soldier") { Tag = "Enemy" };
            S.Foes.Add(new FoeView(e, new Vector3(x, 0, z), hero, chasing));
            return e;
        }

        /// <summary>A plot whose pad lies 2 in front of it; an enemy or own plot is a finished tower unless told otherwise.</summary>
        public PlotView Plot(string tag, float x, float z, bool? built = null, int price = 20, int toFinish = 20, float hp = 500, float range = 3)
        {
            var at = new Vector3(x, 0, z);
            // The comparison binds tighter than ??, so without a value for built an untagged plot
            // is unbuilt and a Player or Enemy plot is standing; an explicit false makes an own
            // plot that still needs stone.
            var plot = new PlotView(new Entity(tag + " plot") { Tag = tag }, tag, at, at + new Vector3(0, 0, -2), built ?? tag != Entity.Untagged, price, toFinish, hp, 500, range);
            S.Plots.Add(plot);
            return plot;
        }

        /// <summary>
        /// The stand, where the hero buys or raids, lies HallFront along z from the hall, so
        /// distances to the hall and to the stand differ.
        /// </summary>
        public SpawnerView Spawner(bool own, float x, float z, int price = 2)
        {
            var at = new Vector3(x, 0, z);
            var spawner = new SpawnerView(new Entity(own ? "own spawner" : "enemy spawner") { Tag = own ? "Player" : "Enemy" }, at, at + new Vector3(0, 0, T.HallFront), price);
            (own ? S.OwnSpawners : S.EnemySpawners).Add(spawner);
            return spawner;
        }

        /// <summary>The job in hand, taken up <paramref name="age"/> seconds ago, its target as the snapshot shows it.</summary>
        public BotJob InHand(BotJob job, float age = 1, float onSite = 0)
        {
            S.Job = job;
            S.JobAge = age;
            S.OnSite = onSite;
            // The job must have a target, and its plot or spawner must already be in the snapshot,
            // because the view is looked up in those lists.
            var target = job.Target!;
            // The cast to a nullable view makes a miss come out as null, as it does when the
            // target is a rock.
            var plot = S.Plots.Where(p => p.Entity == target).Cast<PlotView?>().FirstOrDefault();
            var spawner = S.OwnSpawners.Concat(S.EnemySpawners).Where(p => p.Entity == target).Cast<SpawnerView?>().FirstOrDefault();
            S.Target = new TargetView(target, target.Tag, plot, spawner);
            return job;
        }

        /// <summary>
        /// Returns the view held by the snapshot, so a case can go on to fill in squad, ores, plot
        /// or spawners after the call.
        /// </summary>
        public TutorialView Tutorial(int step)
        {
            S.Tutorial = new TutorialView { Step = step, Start = S.Start };
            return S.Tutorial;
        }

        /// <summary>
        /// Full health stays 100, so the number reads as a percentage; returns itself so that it
        /// can follow the constructor.
        /// </summary>
        public Sight Health(float hp)
        {
            S.Hp = hp;
            return this;
        }
    }

    /// <summary>
    /// Repeats the start that Sight sets; the two must change together.
    /// </summary>
    private static BotJob Home => BotJob.Walk(new Vector3(0, 0, -10), T.HomeWithin);

    private static BotJob Fight(Entity foe, float x, float z) => BotJob.Into(JobKind.Fight, foe, new Vector3(x, 0, z));

    private static BotJob Mine(Entity rock, float x, float z) => BotJob.Into(JobKind.Mine, rock, new Vector3(x, 0, z));

    /// <summary>
    /// Mining, like fighting and storming, heads into the target's own position, while paying,
    /// buying and raiding stop within a set distance of a spot beside it.
    /// </summary>
    private static BotJob Pay(PlotView plot) => BotJob.At(JobKind.Pay, plot.Entity, plot.Pad, T.StandWithin);

    private static BotJob Buy(SpawnerView spawner) => BotJob.At(JobKind.Buy, spawner.Entity, spawner.Stand, T.StandWithin);

    private static BotJob Storm(PlotView tower) => BotJob.Into(JobKind.Storm, tower.Entity, tower.Position);

    /// <summary>
    /// Goes to the same stand as buying does, but with RaidWithin as its distance.
    /// </summary>
    private static BotJob Raid(SpawnerView spawner) => BotJob.At(JobKind.Raid, spawner.Entity, spawner.Stand, T.RaidWithin);

    /// <summary>A case: the snapshot, the job the planner must give, and how many plans in a row it takes (the last counts).</summary>
    private sealed record Case(BotSnapshot Snapshot, BotJob Expected, int Plans = 1);

    // Named by the rule of docs/autoplay.md that gives the job; "A beats B" has both rules apply.
    private static readonly Dictionary<string, Func<Case>> Cases = new()
    {
        ["1 retreat: weak with an enemy soldier near"] = () =>
        {
            var w = new Sight().Health(20);
            w.Foe(3, 0);
            return new(w.S, BotJob.At(JobKind.Retreat, null, w.S.Start, T.HomeWithin));
        },
        ["1 retreat: weak under an enemy tower"] = () =>
        {
            // The tower is 2 away and reaches 3, so the hero stands under it though no foe is in
            // sight.
            var w = new Sight().Health(20);
            w.Plot("Enemy", 2, 0);
            return new(w.S, BotJob.At(JobKind.Retreat, null, w.S.Start, T.HomeWithin));
        },
        ["1 retreat: at home, the one who followed is fought"] = () =>
        {
            // One step from the start the retreat has nowhere left to go, so the foe 1 away is
            // fought despite the low health.
            var w = new Sight().Health(20);
            w.S.Position = new Vector3(0, 0, -9);
            var chaser = w.Foe(0, -8);
            return new(w.S, Fight(chaser, 0, -8));
        },
        ["1 no retreat: weak but alone, the hero waits at the start"] = () => new(new Sight().Health(20).S, Home),
        ["1 retreat beats the tutorial's first step"] = () =>
        {
            var w = new Sight().Health(20);
            w.Tutorial(1);
            w.Foe(3, 0);
            return new(w.S, BotJob.At(JobKind.Retreat, null, w.S.Start, T.HomeWithin));
        },
        ["2 tutorial step 1: a few steps forward beat a fight"] = () =>
        {
            // A foe 3 away is fought in other cases; here the tutorial's step comes first.
            var w = new Sight();
            w.Tutorial(1);
            w.Foe(3, 0);
            return new(w.S, BotJob.Walk(w.S.Start + new Vector3(0, 0, T.TutorialFirstWalk), T.SpotWithin));
        },
        ["2 tutorial step 2: fight its squad"] = () =>
        {
            // The squad is in the tutorial's list but not among the foes, so only the tutorial
            // rule can name it.
            var w = new Sight();
            var squad = new Entity("squad");
            w.Tutorial(2).Squad.Add(new Spot(squad, new Vector3(8, 0, 8)));
            return new(w.S, Fight(squad, 8, 8));
        },
        ["2 tutorial step 2: the squad gone, stand still"] = () =>
        {
            // The goal is the hero's own position, not the start, which tells standing still from
            // waiting at home.
            var w = new Sight();
            w.Tutorial(2);
            return new(w.S, BotJob.Walk(w.S.Position, T.HomeWithin));
        },
        ["2 tutorial step 3: mine its rocks before any other"] = () =>
        {
            // The plain rock is 1 away and the ore about 5.7, so nearness alone would pick the
            // wrong one.
            var w = new Sight();
            w.Rock(1, 0);
            var ore = new Entity("ore");
            w.Tutorial(3).Ores.Add(new Spot(ore, new Vector3(4, 0, 4)));
            return new(w.S, Mine(ore, 4, 4));
        },
        ["3 fight: an enemy soldier close by"] = () =>
        {
            var w = new Sight();
            var foe = w.Foe(4, 0);
            return new(w.S, Fight(foe, 4, 0));
        },
        ["3 fight: an enemy soldier at an own building"] = () =>
        {
            // The foe is 12 from the hero but 2 from the spawner, so the building is what draws
            // the hero. With no gold, buying does not compete.
            var w = new Sight();
            w.Spawner(own: true, 10, 0, price: 50);
            var foe = w.Foe(12, 0);
            return new(w.S, Fight(foe, 12, 0));
        },
        ["3 fight: the enemy hero chasing ours"] = () =>
        {
            // The same place as in the case of the hero passing by; only the chasing flag differs.
            var w = new Sight();
            var foe = w.Foe(5, 0, hero: true, chasing: true);
            return new(w.S, Fight(foe, 5, 0));
        },
        ["3 fight: the enemy hero at arm's length"] = () =>
        {
            var w = new Sight();
            var foe = w.Foe(2, 0, hero: true);
            return new(w.S, Fight(foe, 2, 0));
        },
        ["3 no fight: the enemy hero passing by"] = () =>
        {
            var w = new Sight();
            w.Foe(5, 0, hero: true);
            return new(w.S, Home);
        },
        ["3 no fight: a weak side does not follow a foe under enemy towers"] = () =>
        {
            // The foe is 4 away, near enough to fight, but 2 from a tower that reaches 3. The
            // hero, 6 from the tower, is out of its range and stays out.
            var w = new Sight().Health(65);
            w.Foe(4, 0);
            w.Plot("Enemy", 6, 0);
            return new(w.S, Home);
        },
        ["3 fight beats the rock in hand"] = () =>
        {
            var w = new Sight();
            var rock = w.Rock(6, 0);
            w.InHand(Mine(rock, 6, 0));
            var foe = w.Foe(3, 0);
            return new(w.S, Fight(foe, 3, 0));
        },
        ["3 fight: on the pad, a foe at arm's length"] = () =>
        {
            // The plot at z 2 has its pad at z 0, right under the hero. A foe 2 away breaks off
            // the payment; the carry case with one 4 away shows that it need not.
            var w = new Sight { S = { Stone = 5 } };
            w.InHand(Pay(w.Plot("Player", 0, 2, built: false, toFinish: 5)), onSite: 1);
            var foe = w.Foe(2, 0);
            return new(w.S, Fight(foe, 2, 0));
        },
        ["3 tutorial step 4: buy at its spawner"] = () =>
        {
            var w = new Sight { S = { Gold = 2 } };
            var own = w.Spawner(own: true, 5, 5);
            w.Tutorial(4).OwnSpawner = own;
            return new(w.S, Buy(own));
        },
        ["3 fight beats tutorial step 4"] = () =>
        {
            var w = new Sight { S = { Gold = 2 } };
            w.Tutorial(4).OwnSpawner = w.Spawner(own: true, 5, 5);
            var foe = w.Foe(3, 0);
            return new(w.S, Fight(foe, 3, 0));
        },
        ["3 tutorial step 4, short of gold: mine gold, though a stone rock is nearer"] = () =>
        {
            // Gold is what a soldier costs, so the stone rock 2 away is passed over for the gold
            // rock 5 away.
            var w = new Sight();
            w.Tutorial(4).OwnSpawner = w.Spawner(own: true, 5, 5);
            w.Rock(2, 0, stone: true);
            var gold = w.Rock(5, 0);
            return new(w.S, Mine(gold, 5, 0));
        },
        ["3 tutorial step 4, short of gold and no rock: wait in sight of the spawner"] = () =>
        {
            var w = new Sight();
            var own = w.Spawner(own: true, 5, 5);
            w.Tutorial(4).OwnSpawner = own;
            return new(w.S, BotJob.Walk(own.Stand + new Vector3(0, 0, T.TutorialWaitBeyond), T.TutorialWaitWithin));
        },
        ["3 tutorial step 5: pay its plot"] = () =>
        {
            var w = new Sight { S = { Stone = 3 } };
            var plot = w.Plot(Entity.Untagged, 5, 0, price: 3);
            w.Tutorial(5).Plot = plot;
            return new(w.S, Pay(plot));
        },
        ["3 tutorial step 6: storm the tower that guards the enemy spawner"] = () =>
        {
            // The tower stands about 2.2 from the spawner and reaches 3, which makes it the guard.
            // The hero has no soldiers, so it is the tutorial that sends it, not the push.
            var w = new Sight();
            var enemy = w.Spawner(own: false, 10, 10);
            var guard = w.Plot("Enemy", 11, 12);
            w.Tutorial(6).EnemySpawner = enemy;
            return new(w.S, Storm(guard));
        },
        ["3 tutorial step 6: raid the unguarded enemy spawner"] = () =>
        {
            var w = new Sight();
            var enemy = w.Spawner(own: false, 10, 10);
            w.Tutorial(6).EnemySpawner = enemy;
            return new(w.S, Raid(enemy));
        },
        ["4 carry: the rock in hand, though another is nearer"] = () =>
        {
            var w = new Sight();
            var rock = w.Rock(6, 0);
            w.Rock(1, 0);
            return new(w.S, w.InHand(Mine(rock, 6, 0), age: 3));
        },
        ["4 carry: buying in hand beats paying"] = () =>
        {
            // Both jobs can be afforded, and with nothing in hand paying would win, as "5 pay
            // beats buy" shows; having begun to buy turns it round.
            var w = new Sight { S = { Gold = 3, Stone = 20 } };
            w.Plot(Entity.Untagged, 3, 0);
            return new(w.S, w.InHand(Buy(w.Spawner(own: true, 6, 0)), onSite: 0.5f));
        },
        ["4 carry: a rock tried too long is left for another"] = () =>
        {
            // The rock given up is still the nearest, so the planner must also keep from choosing
            // it again at once.
            var w = new Sight();
            var rock = w.Rock(1, 0);
            var other = w.Rock(6, 0);
            w.InHand(Mine(rock, 1, 0), age: T.MineSeconds + 1);
            return new(w.S, Mine(other, 6, 0));
        },
        ["4 carry: a raid past its time is broken off"] = () =>
        {
            // Army and health would both allow a new raid on this spawner, so getting Home shows
            // that a raid broken off is not taken up again in the same plan.
            var w = new Sight { S = { OwnSoldiers = T.PushArmy } };
            w.InHand(Raid(w.Spawner(own: false, 10, 10)), age: T.SiegeSeconds + 1);
            return new(w.S, Home);
        },
        ["4 carry: paying where the counters stand still is given up"] = () =>
        {
            // One snapshot cannot show that counters stand still; the planner has to see the same
            // numbers over several plans. StallSeconds / ThinkInterval plans span the stall, and
            // three more leave a margin.
            var w = new Sight { S = { Stone = 4 } };
            w.InHand(Pay(w.Plot("Player", 0, 2, built: false, toFinish: 10)), onSite: T.StallSeconds + 1);
            return new(w.S, Home, Plans: (int)(T.StallSeconds / T.ThinkInterval) + 3);
        },
        ["4 carry: on the pad, a foe out of arm's length waits"] = () =>
        {
            var w = new Sight { S = { Stone = 5 } };
            var pay = w.InHand(Pay(w.Plot("Player", 0, 2, built: false, toFinish: 5)), onSite: 1);
            w.Foe(4, 0);
            return new(w.S, pay);
        },
        ["5 pay: a neutral plot's whole price"] = () =>
        {
            // The snapshot is handed over before Plot adds to it, which works because it is a
            // reference type: the planner runs later and sees the plot.
            var w = new Sight { S = { Stone = 20 } };
            return new(w.S, Pay(w.Plot(Entity.Untagged, 5, 5)));
        },
        ["5 pay: a few stones finish an own plot"] = () =>
        {
            var w = new Sight { S = { Stone = T.OwnPlotTopUp } };
            return new(w.S, Pay(w.Plot("Player", 5, 5, built: false, toFinish: 10)));
        },
        ["5 no pay: a stone short of a neutral plot's price"] = () =>
        {
            // One stone below the price of 20; a neutral plot is not paid in part.
            var w = new Sight { S = { Stone = 19 } };
            w.Plot(Entity.Untagged, 5, 5);
            return new(w.S, Home);
        },
        ["5 no pay: a weak side keeps off a pad under an enemy tower"] = () =>
        {
            // The pad lies at z 5, 2 from the tower at z 3, so it is the pad's place that counts,
            // not the hero's, about 5.8 away.
            var w = new Sight { S = { Stone = 20 } }.Health(65);
            w.Plot(Entity.Untagged, 5, 7);
            w.Plot("Enemy", 5, 3);
            return new(w.S, Home);
        },
        ["5 pay beats buy"] = () =>
        {
            var w = new Sight { S = { Stone = 20, Gold = 5 } };
            w.Spawner(own: true, 3, 0);
            return new(w.S, Pay(w.Plot(Entity.Untagged, 5, 5)));
        },
        ["6 buy: gold for a soldier"] = () =>
        {
            var w = new Sight { S = { Gold = 2 } };
            return new(w.S, Buy(w.Spawner(own: true, 5, 5)));
        },
        ["6 buy beats repair"] = () =>
        {
            // The tower has 100 of 500 health and is nearer than the spawner, so repair would
            // apply if buying did not come first.
            var w = new Sight { S = { Gold = 2, Stone = T.RepairStone } };
            w.Plot("Player", 3, 0, hp: 100);
            return new(w.S, Buy(w.Spawner(own: true, 5, 5)));
        },
        ["7 repair: an own tower badly hurt"] = () =>
        {
            var w = new Sight { S = { Stone = T.RepairStone } };
            var tower = w.Plot("Player", 5, 0, hp: 200);
            return new(w.S, BotJob.Into(JobKind.Repair, tower.Entity, tower.Position));
        },
        ["7 repair beats the push"] = () =>
        {
            var w = new Sight { S = { Stone = T.RepairStone, OwnSoldiers = T.PushArmy } };
            w.Spawner(own: false, 10, 10);
            var tower = w.Plot("Player", 5, 0, hp: 200);
            return new(w.S, BotJob.Into(JobKind.Repair, tower.Entity, tower.Position));
        },
        ["8 push: the army raids the nearest enemy spawner, rocks or not"] = () =>
        {
            // The farther spawner is added first, so taking the first in the list would fail; the
            // rock 2 away must not hold the army back.
            var w = new Sight { S = { OwnSoldiers = T.PushArmy } };
            w.Rock(2, 0);
            w.Spawner(own: false, 20, 20);
            return new(w.S, Raid(w.Spawner(own: false, 10, 10)));
        },
        ["8 push: the tower guarding the spawner first"] = () =>
        {
            var w = new Sight { S = { OwnSoldiers = T.PushArmy } };
            w.Spawner(own: false, 10, 10);
            return new(w.S, Storm(w.Plot("Enemy", 11.5f, 11)));
        },
        ["8 finish: a healthy hero storms a badly hurt enemy tower alone"] = () =>
        {
            // The tower is down to 150 of 500 and about 28 away. Both the rock and the nearer
            // spawner offer something closer, and there is no army.
            var w = new Sight();
            w.Rock(2, 0);
            w.Spawner(own: false, 5, 5);
            return new(w.S, Storm(w.Plot("Enemy", 20, 20, hp: 150)));
        },
        ["9 mine: a hurt hero leaves a hurt tower for a rock"] = () =>
        {
            // The same hurt tower as in the finish case, but with the hero at 75 instead of 100
            // the rock wins.
            var w = new Sight().Health(75);
            var rock = w.Rock(2, 0);
            w.Plot("Enemy", 20, 20, hp: 150);
            return new(w.S, Mine(rock, 2, 0));
        },
        ["9 mine: the nearest rock"] = () =>
        {
            var w = new Sight();
            w.Rock(5, 0);
            return new(w.S, Mine(w.Rock(0, 3), 0, 3));
        },
        ["9 mine: stone first while a plot is open"] = () =>
        {
            // The stone rock is 6 away and the gold one 5, so only the open plot can make stone
            // the choice.
            var w = new Sight();
            w.Plot(Entity.Untagged, -10, 0);
            w.Rock(5, 0);
            return new(w.S, Mine(w.Rock(0, 6, stone: true), 0, 6));
        },
        ["9 mine: a weak side keeps away from enemy towers"] = () =>
        {
            // The near rock is 1 from a tower that reaches 3; the hero takes the one 8 away on the
            // other side, even in full health.
            var w = new Sight();
            w.Rock(3, 0);
            w.Plot("Enemy", 4, 0);
            return new(w.S, Mine(w.Rock(-8, 0), -8, 0));
        },
        ["10 nothing to mine: a healthy hero raids the enemy"] = () =>
        {
            var w = new Sight();
            return new(w.S, Raid(w.Spawner(own: false, 10, 10)));
        },
        ["10 nothing to mine: a hurt hero waits at the start"] = () =>
        {
            var w = new Sight().Health(60);
            w.Spawner(own: false, 10, 10);
            return new(w.S, Home);
        },
    };

    /// <summary>
    /// Only the names go to the test runner; the snapshots are built inside the test, so no case
    /// sees another's changes.
    /// </summary>
    public static TheoryData<string> Rules => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_first_rule_that_applies_gives_the_job(string rule)
    {
        var c = Cases[rule]();
        var planner = new BotPlanner(T);
        var job = BotJob.None;
        // The same snapshot goes in each time, so whatever changes between plans comes from the
        // planner's memory.
        for (var i = 0; i < c.Plans; i++) job = planner.Plan(c.Snapshot);

        Assert.Equal(c.Expected, job);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(74, true)]
    [InlineData(75, false)]
    public void A_retreat_lasts_until_the_hero_has_healed(float hp, bool retreating)
    {
        var planner = new BotPlanner(T);
        var w = new Sight().Health(20);
        w.Foe(3, 0);
        // Starts the retreat. Without this call the later snapshot, with no foe in it, would give
        // a walk at any of these healths.
        planner.Plan(w.S);
        var later = new Sight().Health(hp);

        // Both jobs lead back to the start, so the kind is what tells them apart. The retreat
        // still holds at 74 and is over at 75.
        Assert.Equal(retreating ? JobKind.Retreat : JobKind.Walk, planner.Plan(later.S).Kind);
    }

    private static readonly BotTuning N = BotTuning.Novice;

    /// <summary>A snapshot where the novice goes another way than the expert: what each is to do.</summary>
    private sealed record Split(BotSnapshot Snapshot, BotJob Expert, BotJob Novice);

    /// <summary>
    /// Expected jobs are built with T's distances for the novice too, so a novice tuning with other
    /// stand or walk distances would need helpers of its own.
    /// </summary>
    private static readonly Dictionary<string, Func<Split>> Splits = new()
    {
        ["a rock under an enemy tower: the novice mines it, the nearest"] = () =>
        {
            var w = new Sight();
            var near = w.Rock(3, 0);
            w.Plot("Enemy", 4, 0);
            return new(w.S, Mine(w.Rock(-8, 0), -8, 0), Mine(near, 3, 0));
        },
        ["a pad under an enemy tower: the weak novice pays there anyway"] = () =>
        {
            var w = new Sight { S = { Stone = 20 } }.Health(65);
            var plot = w.Plot(Entity.Untagged, 5, 7);
            w.Plot("Enemy", 5, 3);
            return new(w.S, Home, Pay(plot));
        },
        ["a guarded spawner: the novice's army goes for the spawner, not its guard"] = () =>
        {
            // The tower is about 1.8 from the spawner; the expert clears it first, while the
            // novice walks to the spawner under it.
            var w = new Sight { S = { OwnSoldiers = T.PushArmy } };
            var spawner = w.Spawner(own: false, 10, 10);
            return new(w.S, Storm(w.Plot("Enemy", 11.5f, 11)), Raid(spawner));
        },
        ["a plot open: the novice mines the nearest rock, not stone first"] = () =>
        {
            var w = new Sight();
            w.Plot(Entity.Untagged, -10, 0);
            var gold = w.Rock(5, 0);
            return new(w.S, Mine(w.Rock(0, 6, stone: true), 0, 6), Mine(gold, 5, 0));
        },
        ["a badly hurt enemy tower: the novice keeps mining"] = () =>
        {
            // The setup of the expert's finish case, so a change to that rule shows in both
            // places.
            var w = new Sight();
            var rock = w.Rock(2, 0);
            w.Spawner(own: false, 5, 5);
            return new(w.S, Storm(w.Plot("Enemy", 20, 20, hp: 150)), Mine(rock, 2, 0));
        },
        ["an own tower badly hurt: the novice never repairs"] = () =>
        {
            var w = new Sight { S = { Stone = T.RepairStone } };
            var tower = w.Plot("Player", 5, 0, hp: 200);
            return new(w.S, BotJob.Into(JobKind.Repair, tower.Entity, tower.Position), Home);
        },
        ["an enemy soldier 5 away: the novice has not noticed it yet"] = () =>
        {
            // Both are in full health, so the foe's distance of 5 is what separates them.
            var w = new Sight();
            var foe = w.Foe(5, 0);
            return new(w.S, Fight(foe, 5, 0), Home);
        },
        ["a quarter of its health with a foe near: the novice fights on"] = () =>
        {
            // At 25 the expert already retreats from a foe 3 away, while the novice's limit lies
            // lower.
            var w = new Sight().Health(25);
            var foe = w.Foe(3, 0);
            return new(w.S, BotJob.At(JobKind.Retreat, null, w.S.Start, T.HomeWithin), Fight(foe, 3, 0));
        },
    };

    public static TheoryData<string> SplitCases => new(Splits.Keys);

    [Theory]
    [MemberData(nameof(SplitCases))]
    public void The_novice_plays_plainer_than_the_expert(string situation)
    {
        var c = Splits[situation]();
        // Two fresh planners read one snapshot in turn, so planning must leave it unchanged for
        // the second to be judged fairly.
        Assert.Equal(c.Expert, new BotPlanner(T).Plan(c.Snapshot));
        Assert.Equal(c.Novice, new BotPlanner(N).Plan(c.Snapshot));
    }
}
