/*
 * Drives rigid bodies through whole physics steps and checks where they end up: falling, thrown,
 * kinematic, or walking into solids. Bodies and colliders come from a shared PhysicsTestWorld,
 * which each test advances by a count of steps. Two private components help: Walker moves a figure
 * by its transform every frame, and SeparationProbe measures the gap left while a contact is being
 * reported. Most checks use ranges, since stepped motion only approximates the smooth formulas.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public sealed class BodyMotionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bodies carry over from
    /// one case to the next.
    /// </summary>
    private readonly PhysicsTestWorld world = new();

    public void Dispose() => world.Dispose();

    private Collider Falling(string shape, Vector3 position)
    {
        Collider c = shape switch
        {
            "box" => world.Add<BoxCollider>(position, BodyKind.Dynamic),
            "tilted box" => world.Add<BoxCollider>(position, BodyKind.Dynamic),
            "sphere" => world.Add<SphereCollider>(position, BodyKind.Dynamic),
            _ => world.Add<CapsuleCollider>(position, BodyKind.Dynamic),
        };
        // The tilt makes the box land on a corner or edge, so it has to settle from an uneven
        // contact. Its lowest point is read from the bounds, which works for every shape.
        if (shape == "tilted box") c.Transform.EulerAngles = new Vector3(0, 20, 30);
        return c;
    }

    [Theory]
    [InlineData("box", 0f, 1f)]
    [InlineData("tilted box", 0f, 1f)]
    [InlineData("sphere", 0.4f, 1f)]
    [InlineData("capsule", 0f, 1f)]
    [InlineData("box", 3f, 0f)]
    [InlineData("tilted box", 3f, 0f)]
    [InlineData("sphere", 3f, 0f)]
    [InlineData("capsule", 3f, 0f)]
    public void A_falling_body_comes_to_rest_on_a_solid_box_or_on_the_floor(string shape, float x, float restHeight)
    {
        // The block spans X from -1 to 1 with its top at 1. Bodies dropped at 0 or 0.4 therefore
        // rest at height 1, and those at 3 miss it and rest on the floor at 0.
        var block = world.Add<BoxCollider>(new Vector3(0, 0.5f, 0), name: "block");
        block.Size = new Vector3(2, 1, 2);
        var body = Falling(shape, new Vector3(x, 4, 0));
        var rb = body.GetComponent<RigidBody>()!;

        // Keeps the deepest point of the whole fall. The final height alone would not show a body
        // that sank far in on impact and was pushed out again; up to 0.15 is accepted.
        var lowest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            world.Steps(1);
            lowest = MathF.Min(lowest, body.Bounds.Min.Y);
        }

        Assert.InRange(body.Bounds.Min.Y, restHeight - 0.005f, restHeight + 0.005f);
        Assert.InRange(lowest, restHeight - 0.15f, restHeight + 0.005f);
        Assert.Equal(0, rb.Velocity.Y);
        Assert.Equal(x, body.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void An_impulse_throws_a_piece_up_and_it_lands_and_settles(float mass)
    {
        var piece = world.Add<SphereCollider>(new Vector3(0, 0.1f, 0), BodyKind.Dynamic);
        piece.Radius = 0.1f;
        var rb = piece.GetComponent<RigidBody>()!;
        rb.Mass = mass;
        // Lets the piece settle on the floor first, so the impulse is the only source of its
        // launch speed.
        world.Steps(5);

        rb.AddImpulse(new Vector3(1, 2, 1));
        // An impulse changes speed by impulse / mass, so the upward 2 gives a launch speed of 2
        // for mass 1 and 1 for mass 2.
        var launch = 2 / mass;
        var top = 0f;
        for (var i = 0; i < 100; i++)
        {
            world.Steps(1);
            top = MathF.Max(top, piece.Transform.Position.Y - 0.1f);
        }

        // Peak height is v² / 2g, and the minus sign is there because Gravity is negative.
        // Doubling the mass halves the launch speed and so quarters the rise. The lower bound
        // leaves a quarter for what stepping loses.
        var rise = launch * launch / (2 * -PhysicsWorld.Gravity);
        Assert.InRange(top, 0.75f * rise, rise);
        Assert.Equal(0.1f, piece.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var p = piece.Transform.Position;
        // Horizontal speed 1 / mass over the time in the air, then a short slide.
        var flight = 1 / mass * (2 * launch / -PhysicsWorld.Gravity);
        Assert.InRange(p.X, flight * 0.9f, flight * 1.6f);
        // The impulse is equal in X and Z, so flight and slide must carry the piece equally far
        // along both.
        Assert.Equal(p.X, p.Z, 4);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_place_and_ignores_impulses()
    {
        // Nothing supports the ball at height 3, so a kinematic body that obeyed gravity would
        // show up here as well as one that took the impulse.
        var c = world.Add<SphereCollider>(new Vector3(0, 3, 0), BodyKind.Kinematic);
        var rb = c.GetComponent<RigidBody>()!;
        rb.AddImpulse(new Vector3(0, 5, 0));

        world.Steps(20);

        Assert.Equal(new Vector3(0, 3, 0), c.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData("box", BodyKind.None)]
    [InlineData("turned box", BodyKind.None)]
    [InlineData("sphere", BodyKind.None)]
    [InlineData("capsule", BodyKind.None)]
    [InlineData("box", BodyKind.Kinematic)]
    public void A_figure_walking_into_a_solid_stops_at_it_and_reports_contact_every_step(string shape, BodyKind rockBody)
    {
        Collider rock = shape switch
        {
            "sphere" => world.Add<SphereCollider>(new Vector3(0, 0.5f, 0), rockBody, name: "rock"),
            "capsule" => world.Add<CapsuleCollider>(new Vector3(0, 1, 0), rockBody, name: "rock"),
            _ => world.Add<BoxCollider>(new Vector3(0, 0.5f, 0), rockBody, name: "rock"),
        };
        if (shape == "turned box") rock.Transform.EulerAngles = new Vector3(0, 45, 0);
        var rockLog = rock.Entity.AddComponent<ContactLog>();
        var hero = world.Add<CapsuleCollider>(new Vector3(-2, 0, 0), BodyKind.Dynamic, name: "hero");
        // Lifting the capsule's centre by 1 puts the entity's position at the figure's feet, so Y
        // 0 means standing on the floor.
        hero.Center = new Vector3(0, 1, 0);
        var walker = hero.Entity.AddComponent<Walker>();
        walker.Step = new Vector3(2, 0, 0);
        var probe = hero.Entity.AddComponent<SeparationProbe>();

        world.Steps(50);
        // The first 50 steps cover the walk up to the rock. Counting from here on means a single
        // missed or doubled report in the next 50 breaks the equality.
        var staysBefore = rockLog.Count("CollisionStay", hero);
        world.Steps(50);

        Assert.Equal(50, rockLog.Count("CollisionStay", hero) - staysBefore);
        // Slight overlap up to 0.001 is allowed. The upper bound also fails if the probe was never
        // called, since it starts at float.MaxValue.
        Assert.InRange(probe.Smallest, -0.001f, PhysicsWorld.ContactOffset);
        Assert.True(hero.Transform.Position.X < 0);
        Assert.Equal(0, hero.Transform.Position.Y, 3);

        walker.Step = new Vector3(-2, 0, 0);
        world.Steps(10);
        Assert.Equal(1, rockLog.Count("CollisionExit", hero));
        Assert.Equal("CollisionExit", rockLog.Events[^1].Hook);
        Assert.Empty(world.Lines.ErrorLines);
    }

    [Theory]
    [InlineData("moved into the path", true)]
    [InlineData("its parent moved into the path", true)]
    [InlineData("grown across the path", true)]
    [InlineData("moved out of the path", false)]
    public void A_solid_changed_between_steps_holds_a_walker_where_it_now_stands(string change, bool holds)
    {
        // The solids stand still for a while first, so the step has had every chance to keep what it knew of them.
        var pile = world.Scene.Create("pile");
        // In the parent case the pile starts at Z 6 together with the rock, so moving the pile to
        // the origin brings the rock onto the walker's line without touching the rock's own
        // transform.
        pile.Transform.Position = new Vector3(0, 0, change == "its parent moved into the path" ? 6 : 0);
        var start = change switch
        {
            "moved into the path" or "its parent moved into the path" => new Vector3(0, 0.5f, 6),
            "grown across the path" => new Vector3(0, 0.5f, 3),
            _ => new Vector3(0, 0.5f, 0),
        };
        var rock = world.Add<BoxCollider>(start, name: "rock", parent: pile);
        world.Add<BoxCollider>(new Vector3(8, 0.5f, 8), name: "far rock");
        var hero = world.Add<CapsuleCollider>(new Vector3(-4, 0, 0), BodyKind.Dynamic, name: "hero");
        hero.Center = new Vector3(0, 1, 0);
        world.Steps(20);
        hero.Entity.AddComponent<Walker>().Step = new Vector3(2, 0, 0);
        world.Steps(10);

        switch (change)
        {
            case "moved into the path": rock.Transform.Position = new Vector3(0, 0.5f, 0); break;
            case "its parent moved into the path": pile.Transform.Position = Vector3.Zero; break;
            // From its centre at Z 3, a depth of 8 covers Z from -1 to 7 and so blocks the
            // walker's line at Z 0.
            case "grown across the path": rock.Size = new Vector3(1, 1, 8); break;
            default: rock.Transform.Position = new Vector3(0, 0.5f, 6); break;
        }
        // An unhindered walker needs 6 units at speed 2, three seconds, to get from -4 to 2, so
        // the run must last longer than that for the open case to pass.
        world.Steps(200);

        if (holds) Assert.True(hero.Transform.Position.X < 0, $"walked through to {hero.Transform.Position}");
        else Assert.True(hero.Transform.Position.X > 2, $"held at {hero.Transform.Position}");
    }

    /// <summary>Moves its entity by a fixed speed each frame and clears its body's velocity, the way figures walk.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Step;

        protected internal override void Update()
        {
            // Clearing the velocity each frame keeps gravity and contact pushes from building up;
            // the walking itself comes only from the position change below.
            GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            Transform.Position += Step * Clock.DeltaTime;
        }
    }

    /// <summary>The gap between the contact's shapes as the contact is reported, right after the step moved the bodies.</summary>
    private sealed class SeparationProbe : Component
    {
        public float Smallest = float.MaxValue;

        protected internal override void CollisionStay(Collision collision)
        {
            // Shapes are computed afresh from the colliders' present placement, so the gap is the
            // one after the step has resolved the contact. A negative value means overlap.
            var gap = NarrowPhase.Separation(collision.Other.ComputeShape(), collision.Collider.ComputeShape(), out _);
            Smallest = MathF.Min(Smallest, gap);
        }
    }
}
