/*
 * Checks the pose arithmetic of Transform and the Euler helpers of MathUtil: world against local
 * values, facing, LookAt, reparenting and the world matrix. Most tests build small entity trees
 * without a scene, set local or world values and read the others back. The tables fix the
 * conventions: yaw turns +z towards +x, positive pitch looks down, and a child's point is scaled,
 * then turned, then moved by its parent. The last test changes a chain after its matrices were
 * read and compares them with a product worked out anew.
 */
using System.Numerics;
using Orekeep.Engine.Core;

namespace Orekeep.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        InstantiateTests.AssertNear(expected, actual, tolerance);

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped; a value near 1 means equal turns.
    /// </summary>
    private static void SameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the last row the point (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by a yaw of 90
    /// degrees to (2, 0, 0) and moved by (1, 1, 1) to (3, 1, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, Vector3> Hierarchies => new()
    {
        // parent position, parent euler, parent uniform scale, child local position, child world position
        { Vector3.Zero, Vector3.Zero, 1, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { new Vector3(10, 0, -5), Vector3.Zero, 1, new Vector3(1, 2, 3), new Vector3(11, 2, -2) },
        { Vector3.Zero, new Vector3(0, 90, 0), 1, new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { Vector3.Zero, new Vector3(0, 0, 90), 1, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { Vector3.Zero, new Vector3(90, 0, 0), 1, new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { new Vector3(1, 1, 1), new Vector3(0, 90, 0), 2, new Vector3(0, 0, 1), new Vector3(3, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Hierarchies))]
    public void World_and_local_poses_agree(Vector3 parentPos, Vector3 parentEuler, float parentScale, Vector3 local, Vector3 world)
    {
        var parent = new Entity("parent");
        parent.Transform.LocalPosition = parentPos;
        parent.Transform.LocalEulerAngles = parentEuler;
        parent.Transform.LocalScale = new Vector3(parentScale);
        var child = parent.AddChild(new Entity("child"));
        child.Transform.LocalPosition = local;

        Near(world, child.Transform.Position);
        Near(world, parent.Transform.TransformPoint(local));
        Near(local, parent.Transform.InverseTransformPoint(world));
        // A child's own origin, sent through its world matrix, must land on its world position.
        Near(world, Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld));
        SameTurn(MathUtil.FromEuler(parentEuler), child.Transform.Rotation);

        // Writing a world position has to be turned into a local one through the parent's move,
        // turn and scale; reading it back shows whether that conversion undoes the parent.
        child.Transform.Position = world + MathUtil.Up;
        Near(world + MathUtil.Up, child.Transform.Position);
        // World identity under a turned parent needs a local rotation that cancels the parent's.
        child.Transform.Rotation = Quaternion.Identity;
        SameTurn(Quaternion.Identity, child.Transform.Rotation);
    }

    public static TheoryData<float, Vector3, Vector3> Facings => new()
    {
        // yaw in degrees, forward, right
        { 0, Vector3.UnitZ, Vector3.UnitX },
        { 90, Vector3.UnitX, -Vector3.UnitZ },
        { 180, -Vector3.UnitZ, -Vector3.UnitX },
        { -90, -Vector3.UnitX, Vector3.UnitZ },
        { 45, Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(1, 0, -1)) },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void Positive_yaw_turns_forward_towards_plus_x(float yaw, Vector3 forward, Vector3 right)
    {
        var e = new Entity("e");
        e.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Near(forward, e.Transform.Forward);
        Near(right, e.Transform.Right);
        Near(MathUtil.Up, e.Transform.Up);
    }

    [Fact]
    public void Positive_pitch_looks_down()
    {
        var e = new Entity("e");
        e.Transform.EulerAngles = new Vector3(30, 0, 0);
        // At 30 degrees down the height is minus the sine, -0.5, and the forward part the cosine,
        // half the root of 3.
        Near(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), e.Transform.Forward);
    }

    /// <summary>
    /// Angles lie from 0 up to 360, and pitches keep away from 90 and 270, where one rotation has
    /// many sets of angles. A pitch of 330 means 30 degrees upwards.
    /// </summary>
    public static TheoryData<Vector3> Eulers => new()
    {
        Vector3.Zero,
        new Vector3(0, 90, 0),
        new Vector3(0, 270, 0),
        new Vector3(30, 0, 0),
        new Vector3(330, 0, 0),
        new Vector3(0, 0, 45),
        new Vector3(10, 20, 30),
        new Vector3(80, 200, 300),
        new Vector3(300, 135, 15),
    };

    [Theory]
    [MemberData(nameof(Eulers))]
    public void Euler_angles_round_trip_in_0_to_360(Vector3 degrees)
    {
        var e = new Entity("e");
        e.Transform.EulerAngles = degrees;
        Near(degrees, e.Transform.EulerAngles, 1e-2f);
        Near(degrees, MathUtil.ToEuler(MathUtil.FromEuler(degrees)), 1e-2f);
        // Going back a full turn on each axis gives the same rotation, so -350, -340 and -330 must
        // read as 10, 20 and 30.
        Near(degrees, MathUtil.ToEuler(MathUtil.FromEuler(degrees - new Vector3(360))), 1e-2f);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(270)]
    public void Straight_up_or_down_keeps_the_same_rotation(float pitch)
    {
        // At these pitches yaw and roll turn about the same axis and cannot be told apart, so the
        // test compares rotations and not angles.
        var q = MathUtil.FromEuler(new Vector3(pitch, 40, 25));
        SameTurn(q, MathUtil.FromEuler(MathUtil.ToEuler(q)));
    }

    /// <summary>
    /// The last two rows look straight down and almost straight up, where the direction lies along
    /// the up vector and gives little or no hint of which way is right.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookTargets => new()
    {
        // from, target
        { Vector3.Zero, new Vector3(0, 0, 5) },
        { Vector3.Zero, new Vector3(5, 0, 0) },
        { new Vector3(1, 1, 1), new Vector3(-4, 1, 1) },
        { new Vector3(0, 12, -10), Vector3.Zero },
        { Vector3.Zero, new Vector3(0, -3, 0) },
        { Vector3.Zero, new Vector3(0.001f, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAt_points_forward_at_the_target_and_keeps_up_above(Vector3 from, Vector3 target)
    {
        var parent = new Entity("parent");
        // With a turned parent, a LookAt that wrote its world rotation as a local one would be 33
        // degrees off.
        parent.Transform.EulerAngles = new Vector3(0, 33, 0);
        var e = parent.AddChild(new Entity("e"));
        e.Transform.Position = from;
        e.Transform.LookAt(target);

        Near(Vector3.Normalize(target - from), e.Transform.Forward);
        // Up may lie level when looking straight down, so zero passes, with a little room for
        // rounding.
        Assert.True(e.Transform.Up.Y >= -1e-4f);
        // A level right axis means that the entity is not rolled to one side.
        Assert.True(MathF.Abs(e.Transform.Right.Y) < 1e-3f);
    }

    [Fact]
    public void LookAt_its_own_position_changes_nothing()
    {
        var e = new Entity("e");
        e.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The direction to the target has no length here, so the yaw of 90 degrees has to stay,
        // with forward along +x.
        e.Transform.LookAt(e.Transform.Position);
        Near(Vector3.UnitX, e.Transform.Forward);
    }

    public static TheoryData<string> Reparentings => new() { "toRoot", "toTurnedScaled", "betweenParents" };

    [Theory]
    [MemberData(nameof(Reparentings))]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise(string how)
    {
        var a = new Entity("a");
        a.Transform.Position = new Vector3(3, 0, 1);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new Entity("b");
        b.Transform.Position = new Vector3(-2, 4, 8);
        b.Transform.EulerAngles = new Vector3(0, 120, 10);
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        var e = new Entity("e");
        // Sets the starting parent: "toRoot" goes from a to none, "toTurnedScaled" from none to b,
        // and "betweenParents" from a to b.
        if (how != "toTurnedScaled") a.AddChild(e);
        e.Transform.LocalPosition = new Vector3(1, 2, 3);
        e.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
        // Read before the move, because keeping the world pose rewrites the local values. Under b,
        // which is scaled by 2, the local scale must halve.
        var position = e.Transform.Position;
        var rotation = e.Transform.Rotation;
        var scale = e.Transform.LossyScale;

        var target = how == "toRoot" ? null : b;
        e.SetParent(target);
        Assert.Same(target, e.Parent);
        Near(position, e.Transform.Position);
        SameTurn(rotation, e.Transform.Rotation);
        Near(scale, e.Transform.LossyScale);

        var local = e.Transform.LocalPosition;
        e.SetParent(a, keepWorldPose: false);
        // Compared exactly, since without keepWorldPose the local values should not be recomputed
        // at all.
        Assert.Equal(local, e.Transform.LocalPosition);
    }

    [Fact]
    public void An_entity_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new Entity("a");
        var b = a.AddChild(new Entity("b"));
        var c = b.AddChild(new Entity("c"));
        // Since c lies below a, this would close the chain into a loop with no root. The next call
        // tries the shortest such loop, an entity under itself.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls must leave the entity where it was, here without a parent.
        Assert.Null(a.Parent);
    }

    // The product the world matrix stands for, worked out afresh up the chain.
    private static Matrix4x4 Product(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the first factor acts first:
        // scale, then turn, then move. The parent's product follows on the right, and the
        // recursion ends at the entity without a parent.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is { } p ? local * Product(p) : local;
    }

    // Rows: what changes after the world matrices of a three-level chain were read once.
    [Theory]
    [InlineData("nothing")]
    [InlineData("leaf moves")]
    [InlineData("root turns")]
    [InlineData("middle scales")]
    [InlineData("leaf moves to the root")]
    [InlineData("middle moves under another")]
    public void A_kept_world_matrix_is_the_product_of_the_chain_as_it_stands_now(string change)
    {
        var root = new Entity("root");
        var middle = root.AddChild(new Entity("middle"));
        var leaf = middle.AddChild(new Entity("leaf"));
        var other = new Entity("other");
        other.Transform.LocalPosition = new Vector3(-3, 0, 7);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, 0.7f);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Reads the matrix once before the change, so that a value kept from this read would be
        // out of date afterwards. Without it the rows could pass even if changes were never passed
        // down the chain.
        _ = leaf.Transform.LocalToWorld;

        switch (change)
        {
            case "leaf moves": leaf.Transform.LocalPosition = new Vector3(1, 0, 2); break;
            case "root turns": root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); break;
            case "middle scales": middle.Transform.LocalScale = new Vector3(2, 1, 2); break;
            // This keeps the world pose by rewriting the local values, while the next case leaves
            // the local values alone and lets the world pose change.
            case "leaf moves to the root": leaf.SetParent(null); break;
            case "middle moves under another": middle.SetParent(other, keepWorldPose: false); break;
        }

        // Compared exactly and not within a tolerance, so Product has to multiply in the same
        // order as the transform does.
        Assert.Equal(Product(leaf.Transform), leaf.Transform.LocalToWorld);
        // The middle entity is checked as well: its matrix must follow changes at or above it and
        // stay right when just the leaf moves.
        Assert.Equal(Product(middle.Transform), middle.Transform.LocalToWorld);
    }
}
