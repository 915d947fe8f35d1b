/*
 * Checks how loose ore pieces are drawn to the collecting point and added to the hero's stone or
 * gold. World opens a match with a hero and a fixed anchor, and Piece drops a weightless piece at
 * a chosen spot. A piece near the anchor counts at once; one farther off waits about half a
 * second, sets collect and then closes the gap. The last test covers the component that keeps the
 * anchor beside the hero.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Resources;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Resources;

public class PieceTests
{
    private static readonly Vector3 Anchor = new(0, 1, 0);

    private static (TestWorld World, SimpleSampleCharacterControl Hero) World(int win = 0)
    {
        SimpleSampleCharacterControl hero = null!;
        var w = Arena.Open(a =>
        {
            // The hero stands more than 11 units from the anchor, so a counted piece shows that
            // distance is measured to the anchor and not to the hero.
            hero = a.Figure(UnitType.Player, new Vector3(8, 0, 8));
            a.Scene.Create("CollectingPoint").Transform.Position = Anchor;
        }, win, resultTest: true);
        return (w, hero);
    }

    // A piece that stays where it is put until it homes in (no fall), so distances are exact.
    private static Ore Piece(TestWorld w, bool stone, Vector3 at)
    {
        var t = RockTemplates.Piece(stone, Vector3.Zero);
        // Gravity is switched off on the template, before the copy is made, so the piece does not
        // fall even on its first frame.
        t.GetComponent<RigidBody>()!.UseGravity = false;
        return w.Scene.Instantiate(t, at, Quaternion.Identity).GetComponent<Ore>()!;
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.69f, true)]
    [InlineData(0.7f, false)]
    public void A_piece_closer_than_0_7_to_the_anchor_is_counted_on_its_first_frame(float distance, bool counted)
    {
        var (w, hero) = World();
        using var _ = w;
        var piece = Piece(w, stone: true, Anchor + new Vector3(distance, 0, 0));
        // Exact equality matters here: if rounding moved the 0.7 row slightly inward, it would no
        // longer test that the limit itself is excluded.
        Assert.Equal(distance, Vector3.Distance(piece.Transform.Position, Anchor));

        w.Step();

        Assert.False(piece.collect);
        Assert.Equal(counted ? 1 : 0, hero.stone);
        Assert.Equal(!counted, Entity.Exists(piece.Entity));
    }

    /// <summary>
    /// The share is three times the frame time, capped at 1: 0.2 s gives 0.6, while 0.5 s would
    /// give 1.5 and stops at the anchor instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.05f)]
    [InlineData(0.2f, 0.6f)]
    [InlineData(1f / 3f, 1f)]
    [InlineData(0.5f, 1f)]
    public void A_homing_piece_closes_three_times_the_frame_time_of_the_gap(float dt, float share)
    {
        var (w, hero) = World();
        using var _ = w;
        var piece = Piece(w, stone: false, Anchor + new Vector3(0, 0, 5));
        var t0 = Clock.TimeAsDouble;
        while (!piece.collect) w.Step();
        Assert.InRange(Clock.TimeAsDouble - t0, 0.5, 0.52);
        // A kinematic body is not moved by physics, so the change in the gap measured below comes
        // from the homing alone.
        Assert.True(piece.rb!.IsKinematic);
        var before = Vector3.Distance(piece.Transform.Position, Anchor);

        w.Step(1, dt);

        Assert.Equal((1 - share) * before, Vector3.Distance(piece.Transform.Position, Anchor), 4);
        // A frame that closes the whole gap also counts the piece. With a share of 0.6 about 2 of
        // 5 units remain, well outside 0.7.
        Assert.Equal(share == 1 ? 1 : 0, hero.gold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stone_counts_on_the_second_anim_object_and_gold_on_the_first(bool stone)
    {
        var (w, hero) = World();
        using var _ = w;
        var icons = w.Scene.FindAllWithTag("anim");
        Assert.Equal(2, icons.Count);
        Piece(w, stone, Anchor);
        w.Step();

        Assert.Equal(stone ? 1 : 0, hero.stone);
        Assert.Equal(stone ? 0 : 1, hero.gold);
        var played = icons.Select(i => i.GetComponent<Engine.Animation.Animator>()!.CurrentState() == "eatingRes").ToArray();
        // Index 0 is gold and index 1 is stone; comparing both states also proves that the other
        // icon stays still.
        Assert.Equal(new[] { !stone, stone }, played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pieces_thrown_after_the_match_is_decided_count_on_the_hidden_counters(bool stone)
    {
        var (w, hero) = World(win: 1);
        using var _ = w;
        w.Step(2);
        Assert.False(w.Manager.res!.ActiveInHierarchy);
        // The icons are hidden along with the counters, so the search has to include inactive
        // objects.
        var icons = w.Scene.FindAllWithTag("anim", includeInactive: true);

        Piece(w, stone, Anchor);
        w.Step(3);

        Assert.Empty(w.Errors);
        Assert.Equal((stone ? 1 : 0, stone ? 0 : 1), (hero.stone, hero.gold));
        Assert.Equal("eatingRes", icons[stone ? 1 : 0].GetComponent<Engine.Animation.Animator>()!.CurrentState());
    }

    [Fact]
    public void Without_its_anim_objects_a_piece_fails_every_frame_it_should_count_and_is_never_counted()
    {
        var (w, hero) = World();
        using var _ = w;
        foreach (var icon in w.Scene.FindAllWithTag("anim")) w.Scene.Destroy(icon);
        w.Step();

        var piece = Piece(w, stone: true, Anchor);
        w.Step(3);

        // One error per frame shows that the failure comes before the count is added and before
        // the piece is removed, so the piece tries again on the next frame.
        Assert.Equal(3, w.Errors.Count(e => e.Contains("Ore.Update", StringComparison.Ordinal)));
        Assert.Equal(0, hero.stone);
        Assert.True(Entity.Exists(piece.Entity));
    }

    [Fact]
    public void The_collecting_point_keeps_its_anchor_at_the_offset_from_its_object()
    {
        SimpleSampleCharacterControl hero = null!;
        Entity anchor = null!;
        using var w = Arena.Open(a =>
        {
            hero = a.Figure(UnitType.Player);
            anchor = a.Scene.Create("CollectingPoint");
            var follow = hero.Entity.AddComponent<CollectingPoint>();
            follow.v3 = new Vector3(0, 1.1f, 0);
            follow.point = anchor;
        }, resultTest: true);
        // The hero moves only after the world is open, so the anchor can reach the new place only
        // through the component's update.
        hero.Transform.Position = new Vector3(3, 0, -2);
        w.Step();
        Assert.Equal(new Vector3(3, 1.1f, -2), anchor.Transform.Position);
    }
}
