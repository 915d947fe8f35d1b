using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content.Templates;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Buildings;

public class ContactTimerTests
{
    // Rows: interval, step length, steps from setting the timer to the step that acts. The timer counts down while it
    // is above zero and acts on the step that finds it run out, single-precision remainders counting as zero: a whole
    // number of steps acts one step after the last of them, anything else two steps after the interval is passed.
    [Theory]
    [InlineData(0.3f, 0.02f, 16)]
    [InlineData(0.2f, 0.02f, 11)]
    [InlineData(0.5f, 0.02f, 26)]
    [InlineData(0.3f, 0.01f, 31)]
    [InlineData(0.3f, 0.03f, 11)]
    [InlineData(0.3f, 1f / 60, 19)]
    [InlineData(0.3f, 0.035f, 10)]
    [InlineData(0.2f, 0.5f, 2)]
    [InlineData(0f, 0.02f, 1)]
    [InlineData(-0.1f, 0.02f, 1)]
    public void An_interval_acts_on_the_step_after_it_ran_out(float interval, float step, int steps)
    {
        var timer = interval;
        var n = 1;
        while (!ContactTimer.RunsOut(ref timer, step)) n++;
        Assert.Equal(steps, n);
    }

    /// <summary>
    /// Counts the physics steps of one contact from the other side of it, and the steps at which a watched value
    /// changes: where a rule acts. It hears each step of the contact once, whatever the frame time.
    /// </summary>
    private sealed class StepProbe : Component
    {
        public Collider? Of;
        public Func<float>? Watch;
        public readonly List<int> Acts = new();
        private int steps;
        private float last = float.NaN;

        protected override void TriggerStay(Collider other)
        {
            if (other != Of) return;
            steps++;
            var now = Watch!();
            if (!float.IsNaN(last) && now != last) Acts.Add(steps);
            last = now;
        }
    }

    // A probe on the other side of each rule's contact: the enemy the strike box touches, the damaged tower it
    // touches, the plot's payment zone and the spawner's zone the hero's body stands in.
    private static (TestWorld World, StepProbe Probe) Rule(string rule)
    {
        StepProbe probe = null!;
        var w = Arena.Open(a =>
        {
            var hero = rule switch
            {
                "strike" => a.Figure(UnitType.Player, 0, 0),
                "repair" => a.Figure(UnitType.Player, -2, 0, yaw: 90),
                "payment" => a.Figure(UnitType.Player, TowerTemplates.PadOffset, yaw: 180),
                _ => a.Figure(UnitType.Player, 0, 0, yaw: 90),
            };
            // Plain swings only: no spin, no cool-down.
            hero.allowToSpin = false;
            hero.ad = true;
            hero.allowToSwipeTimer = 1e6f;
            hero.stone = 50;
            hero.gold = 100;
            switch (rule)
            {
                case "strike":
                    var enemy = a.Dummy("Enemy", new System.Numerics.Vector3(0, 0, 1), hp: 1e6f);
                    probe = enemy.Entity.AddComponent<StepProbe>();
                    probe.Watch = () => enemy.hp;
                    break;
                case "repair":
                    var tower = a.Plot(TowerLogic.BuildingType.Archer, 0, 0, TowerLogic.TowerType.Player, built: true);
                    probe = tower.Entity.AddComponent<StepProbe>();
                    probe.Watch = () => tower.hp;
                    break;
                case "payment":
                    a.Manager.stoneArcher = 40;
                    var plot = a.Plot();
                    probe = plot.Entity.GetComponentInChildren<TowerTrigger>()!.Entity.AddComponent<StepProbe>();
                    probe.Watch = () => plot.stoneNeededCounter;
                    break;
                default:
                    var spawner = a.Spawner(SpawnerLogic.SpawnType.Player);
                    probe = spawner.Entity.AddComponent<StepProbe>();
                    probe.Watch = () => hero.gold;
                    break;
            }
            probe.Of = rule is "strike" or "repair" ? hero.bc : hero.Entity.GetComponent<CapsuleCollider>();
        }, win: rule is "strike" or "repair" ? 0 : 2);
        if (rule == "repair")
        {
            // Far below full health, mended by a tenth of a stone's share per stone.
            var tower = w.Scene.FindAll<TowerLogic>().Single();
            w.Manager.stoneArcher = 100;
            tower.fullhp = 1000;
            tower.hp = 10;
        }
        return (w, probe);
    }

    // Rows: the rule, its interval in physics steps of 0.02 s (the interval and one step more), the frame time. A
    // frame of 1/45 s runs one or two physics steps; the rules count steps, so their cadence stays.
    [Theory]
    [InlineData("strike", 26, 0.02f)]
    [InlineData("strike", 26, 1f / 45)]
    [InlineData("repair", 16, 0.02f)]
    [InlineData("repair", 16, 1f / 45)]
    [InlineData("payment", 16, 0.02f)]
    [InlineData("payment", 16, 1f / 45)]
    [InlineData("purchase", 11, 0.02f)]
    [InlineData("purchase", 11, 1f / 45)]
    public void Every_contact_rule_acts_on_the_step_after_its_interval_ran_out(string rule, int steps, float frame)
    {
        var (w, probe) = Rule(rule);
        using var _ = w;
        for (var i = 0; i < 400 && probe.Acts.Count < 5; i++) w.Step(1, frame);
        Assert.True(probe.Acts.Count >= 5, $"{rule} acted {probe.Acts.Count} times");
        var gaps = probe.Acts.Zip(probe.Acts.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.Equal(steps, g));
        Assert.Empty(w.Errors);
    }
}
