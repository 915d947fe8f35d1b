using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;
using Orekeep.Game.Characters;
using Orekeep.Game.Resources;
using UnitType = Orekeep.Game.Characters.SimpleSampleCharacterControl.UnitType;

namespace Orekeep.Game.Tests.Resources;

public class RockTests
{
    /// <summary>Frames of one physics step each, so contact time is counted step by step.</summary>
    private const float Step = 0.02f;

    private sealed record Site(TestWorld World, Entity Rock, SimpleSampleCharacterControl Hero, SimpleSampleCharacterControl Enemy);

    /// <summary>A rock at the origin (in the rock list, as placed rocks are), both heroes away from it.</summary>
    private static Site Build(string rockName)
    {
        Entity rock = null!;
        SimpleSampleCharacterControl hero = null!, enemy = null!;
        var w = Arena.Open(a =>
        {
            rock = a.Rock(0, 0, rockName);
            hero = a.Figure(UnitType.Player, new Vector3(8, 0, 8));
            // Gives released pieces an anchor near the hero to home in on, which the tests that
            // count the player's stone depend on.
            var follow = hero.Entity.AddComponent<CollectingPoint>();
            follow.v3 = new Vector3(0, 1.1f, 0);
            follow.point = a.Scene.Create("CollectingPoint");
            enemy = a.Figure(UnitType.Enemy, new Vector3(-8, 0, 8));
            // The enemy hero keeps to the spot it is put on instead of planning.
            enemy.miningDelay = 1e6f;
        }, resultTest: true);
        return new Site(w, rock, hero, enemy);
    }

    // Body side by side with the rock, 0.01 apart: a solid contact without a push.
    private static void Touch(Site s, SimpleSampleCharacterControl c, float side = 1)
    {
        // The centre distance is half the rock's width plus the capsule's radius plus the gap, so
        // the same code fits rocks of different sizes. A side of -1 puts the body on the opposite
        // face.
        var half = s.Rock.GetComponent<BoxCollider>()!.Size.X / 2;
        var radius = c.Entity.GetComponent<CapsuleCollider>()!.Radius;
        c.Transform.Position = new Vector3(side * (half + radius + 0.01f), 0, 0);
    }

    private static void Leave(SimpleSampleCharacterControl c) => c.Transform.Position = new Vector3(8, 0, -8);

    /// <summary>
    /// Returns how many steps were needed, counting from 1, or -1 when the condition never held.
    /// The callers' ranges start at 1 or higher, so a timeout fails them.
    /// </summary>
    private static int StepsUntil(TestWorld w, Func<bool> done, int max = 200)
    {
        for (var i = 1; i <= max; i++)
        {
            w.Step(1, Step);
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void Less_than_half_a_second_of_the_players_contact_releases_nothing_and_leaving_starts_over()
    {
        var s = Build("stone-big");
        using var w = s.World;
        var rock = s.Rock.GetComponent<mineCube>()!;
        Touch(s, s.Hero);
        // 24 steps of 0.02 s make 0.48 s, one step short of the half second that breaks the rock.
        w.Step(24, Step);
        Assert.Equal(0.48f, rock.counter, 4);
        Assert.All(rock.Coliders, p => Assert.False(p.Entity.ActiveSelf));
        Assert.Equal("pickaxe", s.Hero.animator!.CurrentState());

        Leave(s.Hero);
        w.Step(1, Step);
        Assert.Equal(0, rock.counter);
        Assert.Equal("Movement", s.Hero.animator.CurrentState());

        Touch(s, s.Hero);
        w.Step(24, Step);
        Assert.All(rock.Coliders, p => Assert.False(p.Entity.ActiveSelf));
        // The second contact also needs its full 25 or 26 steps. Had the first 0.48 s been kept,
        // the pieces would have shown during the 24 steps above.
        Assert.InRange(StepsUntil(w, () => rock.Coliders[0].Entity.ActiveSelf), 1, 2);
    }

    // Rows: the rock, the gap between the hero's body and the rock's side, whether that counts as touching (solid
    // bodies within 0.02 do). A hero standing there with no input mines the rock out in the rules' time: a stepped
    // rock gives a piece each 0.26 s (thirteen steps take the counter past 0.25), a big one breaks at 0.5 s.
    [Theory]
    [InlineData("stone", 0f, true)]
    [InlineData("stone", 0.01f, true)]
    [InlineData("stone", 0.019f, true)]
    [InlineData("stone-big", 0f, true)]
    [InlineData("stone", 0.03f, false)]
    public void A_hero_at_rest_against_a_rock_mines_it_out_in_the_rules_time(string rockName, float gap, bool touching)
    {
        var s = Build(rockName);
        using var w = s.World;
        var half = s.Rock.GetComponent<BoxCollider>()!.Size.X / 2;
        var at = new Vector3(half + s.Hero.Entity.GetComponent<CapsuleCollider>()!.Radius + gap, 0, 0);
        s.Hero.Transform.Position = at;
        var took = StepsUntil(w, () => !Entity.Exists(s.Rock), max: 150);

        if (!touching)
        {
            Assert.Equal(-1, took);
            return;
        }
        // Contact time starts with the first physics step, which comes in the second frame.
        Assert.InRange(took, rockName == "stone" ? 52 : 25, (rockName == "stone" ? 52 : 26) + 1);
        Assert.True(Vector3.Distance(at, s.Hero.Transform.Position) < 1e-5f, "the hero was moved");
        w.StepSeconds(3);
        Assert.Equal(rockName == "stone" ? 4 : 6, s.Hero.stone);
    }

    // Rows: frame time. The hero walks straight at the rock and the input is let go at the first contact: gliding to
    // a stop against the rock, it stays in contact, and the rock is mined out as if it had kept pushing.
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(Step)]
    [InlineData(1f / 45)]
    [InlineData(0.04f)]
    public void A_hero_that_walks_into_a_rock_and_stops_there_keeps_mining_it(float dt)
    {
        var s = Build("stone");
        using var w = s.World;
        var rock = s.Rock.GetComponent<mineCubeNew>()!;
        var forward = w.Camera.Transform.Forward;
        forward.Y = 0;
        forward = Vector3.Normalize(forward);
        s.Hero.Transform.Position = -3 * forward;
        Engine.Platform.Input.SetKey(Engine.Platform.Key.Up, true);
        var walked = 0.0;
        while (rock.counter == 0 && walked < 3)
        {
            w.Step(1, dt);
            walked += dt;
        }
        Engine.Platform.Input.SetKey(Engine.Platform.Key.Up, false);
        Assert.True(rock.counter > 0, "the hero never reached the rock");
        var touched = Clock.TimeAsDouble;

        while (Entity.Exists(s.Rock) && Clock.TimeAsDouble - touched < 3) w.Step(1, dt);
        Assert.False(Entity.Exists(s.Rock));
        // Four pieces of thirteen steps each, from the step that first touched, give or take a frame.
        Assert.InRange(Clock.TimeAsDouble - touched, 1.02 - dt, 1.04 + dt + 1e-6);
        var rest = s.Hero.Transform.Position;
        w.Step(30, dt);
        Assert.Equal(rest, s.Hero.Transform.Position);
    }

    [Fact]
    public void A_broken_rock_releases_all_six_pieces_four_of_them_thrown_and_they_are_all_counted()
    {
        var s = Build("stone-big");
        using var w = s.World;
        // The pieces and their positions are taken while the rock stands, since breaking it
        // detaches them and destroys the rock.
        var pieces = s.Rock.GetComponent<mineCube>()!.Coliders;
        Assert.Equal(6, pieces.Length);
        var where = pieces.Select(p => p.Transform.Position).ToArray();
        Touch(s, s.Hero);
        Assert.InRange(StepsUntil(w, () => pieces[0].Entity.ActiveSelf), 25, 26);

        // These are impulses, so the expected velocity is the impulse divided by the piece's mass.
        // The last two pieces get none and simply drop.
        var thrown = new[] { new Vector3(1, 2, 1), new Vector3(-1, 2, 1), new Vector3(1, 2, -1), new Vector3(-1, 2, -1), Vector3.Zero, Vector3.Zero };
        for (var i = 0; i < 6; i++)
        {
            Assert.True(pieces[i].Entity.ActiveSelf);
            // Without a parent the pieces outlive the rock they came from.
            Assert.Null(pieces[i].Entity.Parent);
            Assert.Equal(where[i], pieces[i].Transform.Position);
            var body = pieces[i].GetComponent<RigidBody>()!;
            Assert.Equal(thrown[i] / body.Mass, body.Velocity);
        }
        Assert.False(Entity.Exists(s.Rock));
        Assert.DoesNotContain(s.Rock, w.Manager.mineList);
        Assert.Equal("Movement", s.Hero.animator!.CurrentState());

        w.StepSeconds(3);
        Assert.Equal(6, s.Hero.stone);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The frame times lie below, at and above the 0.02 s physics step, so the result must not
    /// depend on how many physics steps fall into one frame.
    /// </summary>
    [Theory]
    [InlineData(Step)]
    [InlineData(1f / 60f)]
    [InlineData(0.04f)]
    [InlineData(0.06f)]
    public void The_enemy_hero_breaks_a_big_rock_in_a_quarter_second_for_four_units(float dt)
    {
        var s = Build("gold-big");
        using var w = s.World;
        var pieces = s.Rock.GetComponent<mineCube>()!.Coliders;
        Touch(s, s.Enemy);
        // 0.23 s is just short of the quarter second; the next 0.1 s goes past it.
        w.StepSeconds(0.23, dt);
        Assert.Equal(0, s.Enemy.gold);
        Assert.True(Entity.Exists(s.Rock));

        w.StepSeconds(0.1, dt);
        Assert.Equal(4, s.Enemy.gold);
        Assert.Equal(0, s.Enemy.stone);
        Assert.False(Entity.Exists(s.Rock));
        Assert.DoesNotContain(s.Rock, w.Manager.mineList);
        // The enemy is credited with 4 units directly, and the six pieces stay hidden.
        Assert.All(pieces, p => Assert.False(p.Entity.ActiveSelf));
        w.StepSeconds(0.2, dt);
        Assert.Equal(4, s.Enemy.gold);
    }

    [Fact]
    public void After_two_steps_by_the_enemy_hero_the_player_gets_two_pieces_and_the_second_ends_the_rock()
    {
        var s = Build("stone");
        using var w = s.World;
        var rock = s.Rock.GetComponent<mineCubeNew>()!;
        Touch(s, s.Enemy, side: -1);
        // Two units at half a second each take 50 steps of 0.02 s, with a little room for the
        // first contact.
        Assert.InRange(StepsUntil(w, () => s.Enemy.stone == 2), 50, 52);
        Assert.Equal(2, rock.g);
        Leave(s.Enemy);
        w.Step(1, Step);
        // Leaving clears the contact time but not g: the two units already taken stay taken, so
        // only two remain for the player.
        Assert.Equal(0, rock.counter);

        // Thrown pieces home in and vanish: keep every one seen.
        Touch(s, s.Hero);
        var thrown = new List<Ore>();
        // Notes new pieces as they appear and compares the exact total. Two pieces released in the
        // same step would skip the count of 1, and the wait would time out.
        bool Seen(int n)
        {
            foreach (var o in w.Scene.FindAll<Ore>())
                if (!thrown.Contains(o)) thrown.Add(o);
            return thrown.Count == n;
        }
        // The player needs a quarter second per piece, 12.5 steps of 0.02 s, so the piece comes on
        // step 13 or 14.
        Assert.InRange(StepsUntil(w, () => Seen(1)), 13, 14);
        Assert.True(Entity.Exists(s.Rock));
        Assert.Equal(3, rock.g);
        Assert.Equal("ore", s.Rock.GetComponent<Engine.Animation.Animator>()!.CurrentState());

        // The contact time starts again after a piece, hence the same wait. This is the fourth
        // unit, two by each side, and it ends the rock.
        Assert.InRange(StepsUntil(w, () => Seen(2)), 13, 14);
        Assert.False(Entity.Exists(s.Rock));
        Assert.DoesNotContain(s.Rock, w.Manager.mineList);
        var impulses = new[] { new Vector3(1, 2.5f, 1), new Vector3(-1, 2.5f, 1), new Vector3(1, 2.5f, -1), new Vector3(-1, 2.5f, -1) };
        var last = thrown[1];
        Assert.Null(last.Entity.Parent);
        Assert.Equal(rock.cc!.Transform.Position, last.Transform.Position);
        // The piece may be thrown in any of four directions, so the velocity only has to match one
        // of them.
        Assert.Contains(last.GetComponent<RigidBody>()!.Velocity, impulses);

        w.StepSeconds(3);
        Assert.Equal(2, s.Hero.stone);
        Assert.Equal(2, s.Enemy.stone);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(Step)]
    [InlineData(1f / 60f)]
    [InlineData(0.04f)]
    [InlineData(0.06f)]
    public void The_enemy_hero_gains_exactly_four_stone_from_a_stepped_rock_half_a_second_a_unit(float dt)
    {
        var s = Build("stone");
        using var w = s.World;
        Touch(s, s.Enemy);
        // At half a second a unit, the third comes at 1.5 s and the fourth at 2.0 s, so 1.9 s must
        // show 3 and 2.2 s must show 4.
        w.StepSeconds(1.9, dt);
        Assert.Equal(3, s.Enemy.stone);
        Assert.True(Entity.Exists(s.Rock));

        w.StepSeconds(0.3, dt);
        Assert.Equal(4, s.Enemy.stone);
        Assert.False(Entity.Exists(s.Rock));
        // Another half second of standing there would bring a fifth unit if the rock were still
        // giving.
        w.StepSeconds(0.5, dt);
        Assert.Equal(4, s.Enemy.stone);
        Assert.Equal(0, s.Enemy.gold);
    }

    // Rows: the rock, the enemy hero's mining time, the seconds of contact that use the rock up (a big rock takes half a step).
    [Theory]
    [InlineData("gold-big", 0.8f, 0.4)]
    [InlineData("stone", 0.8f, 3.2)]
    [InlineData("stone", 0.3f, 1.2)]
    public void The_enemy_hero_mines_at_the_pace_of_its_mining_time(string rockName, float mineTime, double seconds)
    {
        var s = Build(rockName);
        using var w = s.World;
        w.Tuning.EnemyMineTime = mineTime;
        Touch(s, s.Enemy);
        w.StepSeconds(seconds - 0.05, Step);
        Assert.True(Entity.Exists(s.Rock));
        w.StepSeconds(0.1, Step);
        Assert.False(Entity.Exists(s.Rock));
        Assert.Equal(4, s.Enemy.stone + s.Enemy.gold);
    }

    [Fact]
    public void A_side_tagged_body_without_a_character_fails_the_contact_and_leaves_the_rock_as_it_was()
    {
        var s = Build("gold");
        using var w = s.World;
        var rock = s.Rock.GetComponent<mineCubeNew>()!;
        var stranger = w.Scene.Create("stranger");
        // The tag makes the rock treat this body as the player's side, though it has no character
        // to credit.
        stranger.Tag = "Player";
        stranger.AddComponent<RigidBody>().UseGravity = false;
        var capsule = stranger.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0, 0.85f, 0);
        // 0.55 is half the rock's width and 0.2 the capsule's radius, leaving the same 0.01 gap as
        // in Touch.
        stranger.Transform.Position = new Vector3(0.55f + 0.2f + 0.01f, 0, 0);
        // 30 steps are 0.6 s, enough for two units by a real player, so the zeros below show that
        // the failed contact added no time.
        w.Step(30, Step);

        Assert.Contains(w.Errors, l => l.Contains("mineCubeNew.CollisionStay", StringComparison.Ordinal));
        Assert.Equal(0, rock.counter);
        Assert.Equal(0, rock.g);
        Assert.True(Entity.Exists(s.Rock));
    }
}
