/*
 * Checks the signed gap and direction that NarrowPhase.Separation gives for pairs of boxes, balls
 * and capsules, and the world bounds of single colliders. A ShapeCase is a recipe that Build turns
 * into a collider on a child entity, with no scene or host involved. The Pairs table joins two
 * recipes with a gap worked out by hand. The theory measures that gap in both orders, compares it
 * with the overlap and contact tests, then shifts one shape to prove the gap and direction against
 * each other.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Physics;

namespace Orekeep.Engine.Tests.Physics;

public sealed class NarrowPhaseTests
{
    /// <summary>A collider on a template entity: kind, position, dimensions (box: size; sphere: radius; capsule: radius, height), pose.</summary>
    public sealed record ShapeCase(string Kind, Vector3 Position, Vector3 Dimensions)
    {
        public Vector3 Euler { get; init; }
        public Vector3 Scale { get; init; } = Vector3.One;
        public Vector3 ParentEuler { get; init; }
        public Vector3 ParentScale { get; init; } = Vector3.One;

        public Collider Build()
        {
            var parent = new Entity("parent");
            // The parent gets its pose first, because the child's rotation below is computed from
            // it.
            parent.Transform.EulerAngles = ParentEuler;
            parent.Transform.LocalScale = ParentScale;
            var e = parent.AddChild(new Entity(Kind));
            e.Transform.Position = Position;
            // The rotation is set in world terms, so the parent's turn has to be multiplied in or
            // the child would end up unturned. No case sets both turns, so the product is
            // whichever one is given.
            e.Transform.Rotation = MathUtil.FromEuler(Euler) * parent.Transform.Rotation;
            e.Transform.LocalScale = Scale;
            Collider c = Kind switch
            {
                "box" => new BoxCollider { Size = Dimensions },
                "sphere" => new SphereCollider { Radius = Dimensions.X },
                _ => new CapsuleCollider { Radius = Dimensions.X, Height = Dimensions.Y },
            };
            e.AddComponent(c);
            return c;
        }
    }

    /// <summary>
    /// Size is the full edge length, so a unit box reaches 0.5 from its centre.
    /// </summary>
    private static ShapeCase Box(float x, float y, float z, float size = 1) => new("box", new Vector3(x, y, z), new Vector3(size));

    private static ShapeCase Ball(float x, float y, float z, float r = 0.5f) => new("sphere", new Vector3(x, y, z), new Vector3(r, 0, 0));

    /// <summary>
    /// Height is measured from tip to tip, caps included. With radius 0.5 and height 2 the inner
    /// segment runs from -0.5 to 0.5, and at y 1.6 the lowest point is 0.6, which is 0.1 above a
    /// unit box.
    /// </summary>
    private static ShapeCase Capsule(float x, float y, float z, float r = 0.5f, float h = 2) => new("capsule", new Vector3(x, y, z), new Vector3(r, h, 0));

    /// <summary>
    /// Turns equal offsets on two axes into a distance. A ball at (0.9, 0.9) is 0.4 past a unit
    /// box's edge on both axes, so its centre is 0.4 * Root2, about 0.566, away and its surface
    /// about 0.066.
    /// </summary>
    private const float Root2 = 1.41421356f;

    /// <summary>Name, two shapes, the signed gap between them, and whether that gap is the true distance.</summary>
    public static TheoryData<string, ShapeCase, ShapeCase, float, bool> Pairs => new()
    {
        { "boxes apart", Box(0, 0, 0), Box(1.5f, 0, 0), 0.5f, true },
        { "boxes face to face", Box(0, 0, 0), Box(1, 0, 0), 0f, true },
        { "boxes overlapping", Box(0, 0, 0), Box(0.9f, 0.2f, 0), -0.1f, true },
        {
            "turned boxes apart though their world boxes overlap",
            Box(0, 0, 0) with { Euler = new Vector3(0, 45, 0) }, Box(0.9f, 0, 0.9f) with { Euler = new Vector3(0, 45, 0) },
            0.9f * Root2 - 1, true
        },
        { "box corners apart (widest axis gap, short of the distance)", Box(0, 0, 0), Box(1.5f, 1.5f, 1.5f), 0.5f, false },
        { "ball near a box edge", Box(0, 0, 0), Ball(0.9f, 0.9f, 0), 0.4f * Root2 - 0.5f, true },
        { "ball reaching into a box face", Box(0, 0, 0), Ball(0.8f, 0, 0), -0.2f, true },
        { "ball centre inside a box", Box(0, 0, 0), Ball(0.3f, 0, 0), -0.7f, true },
        { "capsule above a box", Box(0, 0, 0), Capsule(0, 1.6f, 0), 0.1f, true },
        { "capsule beside a box edge", Box(0, 0, 0), Capsule(0.9f, 0, 0.9f), 0.4f * Root2 - 0.5f, true },
        {
            "capsule passing the edge of a pitched box mid-segment",
            Box(0, 0, 0) with { Euler = new Vector3(45, 0, 0) }, Capsule(0.3f, 0.2f, 1.25f), 1.25f - 0.5f * Root2 - 0.5f, true
        },
        { "capsule segment inside a box", Box(0, 0, 0), Capsule(0.3f, 0, 0), -0.7f, true },
        { "balls apart", Ball(0, 0, 0), Ball(1.2f, 0, 0), 0.2f, true },
        { "balls overlapping", Ball(0, 0, 0), Ball(0, 0.8f, 0), -0.2f, true },
        { "ball above a capsule", Capsule(0, 0, 0), Ball(0, 1.9f, 0), 0.4f, true },
        { "capsules one above the other", Capsule(0, 0, 0), Capsule(0.3f, 2.8f, 0), MathF.Sqrt(0.09f + 3.24f) - 1, true },
        { "capsules side by side", Capsule(0, 0, 0), Capsule(0.8f, 0.7f, 0), -0.2f, true },
        { "ball scaled by its largest axis", Ball(0, 0, 0) with { Scale = new Vector3(1, 3, 1) }, Ball(2.1f, 0, 0), 0.1f, true },
        {
            "stretched box turned a quarter",
            Box(0, 0, 0) with { Scale = new Vector3(2, 1, 1), Euler = new Vector3(0, 90, 0) }, Ball(0, 0, 1.6f), 0.1f, true
        },
        {
            "box under a turned, scaled parent",
            new ShapeCase("box", Vector3.Zero, new Vector3(1, 1, 2)) { ParentEuler = new Vector3(0, 90, 0), ParentScale = new Vector3(2) },
            Ball(2.6f, 0, 0), 0.1f, true
        },
        { "capsule stays upright on a pitched entity", Capsule(0, 0, 0) with { Euler = new Vector3(90, 0, 0) }, Ball(0, 0, 1.2f), 0.2f, true },
        { "capsule radius from the wider horizontal scale", Capsule(0, 0, 0) with { Scale = new Vector3(2, 1, 1) }, Ball(1.7f, 0, 0), 0.2f, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shape_pairs_give_their_gap_both_ways_and_a_direction_that_parts_them(string name, ShapeCase first, ShapeCase second, float gap, bool exact)
    {
        Assert.NotNull(name);
        var a = first.Build();
        var b = second.Build();
        var sa = a.ComputeShape();
        var sb = b.ComputeShape();

        var forward = NarrowPhase.Separation(sa, sb, out var normal);
        var backward = NarrowPhase.Separation(sb, sa, out var back);

        Assert.Equal(gap, forward, 4);
        Assert.Equal(gap, backward, 4);
        // Touching counts as overlapping: the boxes placed face to face have gap 0 and must be
        // reported.
        Assert.Equal(gap <= 0, PhysicsWorld.Overlaps(a, b));
        // The contact test agrees with the gap.
        Assert.True(NarrowPhase.Within(sa, sb, MathF.Max(gap, 0) + 1e-3f));
        Assert.True(NarrowPhase.Within(sb, sa, MathF.Max(gap, 0) + 1e-3f));
        // The margin is tried on both sides of the gap: for 0.5, a margin of 0.501 is within reach
        // and 0.499 is not. Pairs that touch or overlap skip this half, as their lower margin
        // would not be above zero.
        if (gap > 1e-3f) Assert.False(NarrowPhase.Within(sa, sb, gap - 1e-3f));
        Assert.Equal(1, normal.Length(), 4);
        // Swapping the shapes must flip the direction, which points from the first shape to the
        // second.
        Assert.True(Vector3.Distance(normal, -back) < 1e-3f, $"{normal} against {back}");
        // A positive gap pulls the second shape in and a negative one pushes it out, so -0.2 moves
        // it 0.2 away. The corner case is left out: its gap is 0.5 on each axis while the corners
        // are about 0.87 apart, so a move of 0.5 along one axis would not bring them together.
        if (exact)
        {
            // Moving the second shape by the gap along the direction leaves them just touching.
            sb.Center -= normal * forward;
            Assert.Equal(0, NarrowPhase.Separation(sa, sb, out _), 3);
        }
    }

    [Fact]
    public void Bounds_follow_turn_and_scale()
    {
        // A turn of 45 degrees about Y widens the box's reach on X and Z from 0.5 to Root2 / 2,
        // about 0.707, and leaves Y at 0.5.
        var box = (Box(1, 2, 3) with { Euler = new Vector3(0, 45, 0) }).Build().Bounds;
        Near(new Vector3(1 - Root2 / 2, 1.5f, 3 - Root2 / 2), box.Min);
        Near(new Vector3(1 + Root2 / 2, 2.5f, 3 + Root2 / 2), box.Max);

        // The roll is ignored because capsules stay upright. Height 2 times the Y scale of 2 is 4,
        // so from centre 1 it spans -1 to 3, while the radius follows the horizontal scale and
        // stays 0.5.
        var capsule = (Capsule(0, 1, 0) with { Euler = new Vector3(0, 0, 90), Scale = new Vector3(1, 2, 1) }).Build().Bounds;
        Near(new Vector3(-0.5f, -1, -0.5f), capsule.Min);
        Near(new Vector3(0.5f, 3, 0.5f), capsule.Max);

        // A negative scale counts by its size: radius 0.5 times 3 gives 1.5, hence 3 across on
        // each axis.
        var ball = (Ball(0, 0, 0) with { Scale = new Vector3(-3, 1, 1) }).Build().Bounds;
        Near(new Vector3(3), ball.Size);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
