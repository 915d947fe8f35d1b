/*
 * Checks who may claim a tower plot by standing on its pad, and how stone is then paid for it at a
 * fixed interval of physics steps. Build opens an arena with the plot and its payer, and the tests
 * step that world and read the plot's tag, its stoneNeededCounter, which runs from the price down
 * to zero, and the payer's stone. Times come from the static Clock, which the steps move on.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Buildings;

public class PaymentZoneTests
{
    /// <summary>
    /// The plot stands at the origin, so the pad's offset from the tower is also its world
    /// position.
    /// </summary>
    private static readonly Vector3 Pad = TowerTemplates.PadOffset;

    private sealed record Zone(TestWorld World, TowerLogic Tower, SimpleSampleCharacterControl Payer);

    /// <summary>A plot at the origin with <paramref name="payer"/> standing on its pad (facing away from the tower).</summary>
    private static Zone Build(int price, Func<Arena, SimpleSampleCharacterControl> payer, int stone)
    {
        // Both are filled in by the set-up callback, which has to run before Arena.Open returns
        // for the record below to hold them.
        TowerLogic? t = null;
        SimpleSampleCharacterControl? c = null;
        // No result test and no character behaviour: only the contacts run.
        var w = Arena.Open(a =>
        {
            a.Manager.stoneArcher = price;
            t = a.Plot();
            c = payer(a);
            // Set after the payer callback, so this amount replaces whatever the figure was
            // created with.
            c.stone = stone;
        }, win: 2);
        return new Zone(w, t!, c!);
    }

    private static Zone WithHero(int price, int stone) => Build(price, a => a.Figure(UnitType.Player, Pad, yaw: 180), stone);

    [Fact]
    public void A_hero_claims_in_its_first_contact_step_then_pays_a_stone_every_0_3_s_until_the_tower_stands()
    {
        var (w, t, hero) = WithHero(price: 20, stone: 25);
        using var _ = w;
        var claimed = Arena.StepUntil(w, () => t.Entity.Tag != Entity.Untagged);
        Assert.Equal(2, Clock.FrameCount); // the first frame with a physics step
        Assert.Equal("Player", t.Entity.Tag);
        Assert.Equal(TowerLogic.TowerType.Player, t.towerType);
        Assert.Equal(25, hero.stone);

        // 0.3 s counts down in fifteen physics steps and the sixteenth pays: the tower stands 6.4 s after the claim.
        for (var n = 19; n >= 0; n--) Assert.Equal(16, Arena.StepsUntil(w, () => t.stoneNeededCounter == n));
        Assert.True(t.builded);
        // Twenty payments of sixteen steps at 0.02 s each: 20 * 16 * 0.02 = 6.4.
        Assert.Equal(6.4, Clock.TimeAsDouble - claimed, 3);
        // Another second has room for three more payments, so the 5 stones left (25 - 20) show
        // that paying ended with the tower.
        w.StepSeconds(1);
        Assert.Equal(5, hero.stone);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Leaving_the_zone_restarts_the_full_interval()
    {
        var (w, t, hero) = WithHero(price: 20, stone: 10);
        using var _ = w;
        Arena.StepsUntil(w, () => t.stoneNeededCounter == 19);
        // Frames as long as a physics step make one step each. Seven of the sixteen are used up
        // here; a timer that kept its remainder would pay nine steps after the return, not
        // sixteen.
        w.Step(7, Clock.FixedDeltaTime);
        hero.Transform.Position = Pad + new Vector3(6, 0, -4);
        w.Step(3, Clock.FixedDeltaTime);
        hero.Transform.Position = Pad;
        Assert.Equal(16, Arena.StepsUntil(w, () => t.stoneNeededCounter == 18));
    }

    // Rows: who stands in a neutral zone with stone, and the tag the plot gets.
    [Theory]
    [InlineData("hero", 1, "Player")]
    [InlineData("hero", 0, Entity.Untagged)]
    [InlineData("enemy hero building here", 1, "Enemy")]
    [InlineData("enemy hero building here", 0, Entity.Untagged)]
    [InlineData("enemy hero not building", 1, Entity.Untagged)]
    [InlineData("enemy hero building another plot", 1, Entity.Untagged)]
    public void Who_claims_a_neutral_plot(string who, int stone, string tag)
    {
        TowerLogic? elsewhere = null;
        var (w, t, payer) = Build(price: 10, a =>
        {
            // This second plot gives the enemy hero somewhere else to build, far from the pad it
            // stands on.
            elsewhere = a.Plot(at: new Vector3(10, 0, 10));
            return a.Figure(who == "hero" ? UnitType.Player : UnitType.Enemy, Pad);
        }, stone);
        using var _ = w;
        // The prefix fits "building here" and "building another plot" but not "not building",
        // which keeps the figure's initial flags.
        if (who.StartsWith("enemy hero building", StringComparison.Ordinal))
        {
            payer.towerBuilding = true;
            payer.towerForBuilding = who.EndsWith(" here", StringComparison.Ordinal) ? t : elsewhere;
        }
        // One second is 50 steps, enough to claim and to pay one stone sixteen steps later: the
        // counter then reads 9 and a purse of 1 reads 0.
        w.StepSeconds(1);
        Assert.Equal(tag, t.Entity.Tag);
        // Claiming takes no stone; the claimant pays from the next interval on.
        Assert.Equal(10 - t.stoneNeededCounter, stone - payer.stone);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_hero_without_stone_in_its_own_zone_keeps_moving_and_pays_nothing()
    {
        var (w, t, hero) = WithHero(price: 10, stone: 0);
        using var _ = w;
        w.Step();
        // Claimed by hand, because a hero with no stone leaves a neutral plot untagged.
        Arena.Claim(t, TowerLogic.TowerType.Player);
        w.StepSeconds(1);
        Assert.Equal(10, t.stoneNeededCounter);
        Assert.True(hero.animator!.IsInState(0, "Movement"));
    }

    [Fact]
    public void A_soldier_of_the_plots_side_never_pays()
    {
        // The soldier carries stone and the plot is given to its side, so what is left to keep it
        // from paying is its unit type.
        var (w, t, soldier) = Build(price: 10, a => a.Figure(UnitType.PlayerSword, Pad), stone: 5);
        using var _ = w;
        w.Step();
        Arena.Claim(t, TowerLogic.TowerType.Player);
        // 75 steps, long enough for four payments if the soldier could make them.
        w.StepSeconds(1.5);
        Assert.Equal(10, t.stoneNeededCounter);
        Assert.Equal(5, soldier.stone);
        Assert.Null(t.Entity.GetComponentInChildren<TowerTrigger>()!.sscc);
    }
}
