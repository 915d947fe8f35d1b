/*
 * Checks how a camera maps world points to viewport and screen points, which boxes it reports as
 * visible, and how the main camera is found. Most cases build a camera on a lone entity and
 * compare it with figures worked out from the view's half-extents at distance 10. The screen size
 * is static state shared with other tests, so it is reset after each case.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;

namespace Orekeep.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    // Half-extents of the view at distance 10 with a 60° vertical field of view on a 16:9 screen.
    private static readonly float Top = 10 * MathF.Tan(MathF.PI / 6);
    /// <summary>
    /// Top is about 5.77 and Side about 10.26. Both hold at depth 10 only; at depth 10.5 the
    /// half-extents are 5% larger, which the box cases below have to allow for.
    /// </summary>
    private static readonly float Side = Top * 16 / 9;

    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so a width set by one
    /// frustum case does not leak into the next.
    /// </summary>
    public void Dispose() => Screen.Reset();

    /// <summary>
    /// The entity joins no scene, so these cases need no running host.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var e = new Entity("cam");
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        return e.AddComponent<Camera>();
    }

    /// <summary>
    /// The viewport runs from 0 to 1 from the bottom left, with depth along the view axis as Z. A
    /// point at Side / 2 is half way from the middle to the right edge: 0.5 + 0.5 / 2 = 0.75.
    /// Points outside the view are not clamped, hence -0.5 for two Tops down. In the last row the
    /// point is √(25 + 75) = 10 away.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> ViewportCases => new()
    {
        // camera position, camera euler, world point, viewport point
        { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0.5f, 0.5f, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(Side, Top, 10), new Vector3(1, 1, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(-Side, -Top, 10), new Vector3(0, 0, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(Side / 2, 0, 10), new Vector3(0.75f, 0.5f, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, Top / 2, 10), new Vector3(0.5f, 0.75f, 10) },
        { Vector3.Zero, Vector3.Zero, new Vector3(0, -2 * Top, 10), new Vector3(0.5f, -0.5f, 10) },
        // turned to face +x: its right is -z
        { new Vector3(1, 0, 0), new Vector3(0, 90, 0), new Vector3(11, 0, 0), new Vector3(0.5f, 0.5f, 10) },
        { new Vector3(1, 0, 0), new Vector3(0, 90, 0), new Vector3(11, 0, -Side), new Vector3(1, 0.5f, 10) },
        // looking down at 30°: a point along the view axis lands in the middle
        { new Vector3(0, 5, 0), new Vector3(30, 0, 0), new Vector3(0, 0, 5 * MathF.Sqrt(3)), new Vector3(0.5f, 0.5f, 10) },
    };

    [Theory]
    [MemberData(nameof(ViewportCases))]
    public void World_points_map_to_the_viewport(Vector3 camPos, Vector3 camEuler, Vector3 world, Vector3 viewport)
    {
        var cam = MakeCamera(camPos, camEuler);
        var v = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(viewport, v) < 1e-3f, $"expected {viewport}, got {v}");
        // Screen points are viewport points times the pixel size, here the default 1280×720, with
        // Y still counted upwards.
        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(v.X * 1280, s.X, 2);
        Assert.Equal(v.Y * 720, s.Y, 2);
    }

    /// <summary>
    /// Dividing by a negative depth would mirror a point back into view: (0, 0, -10) would land
    /// exactly in the middle. The last point has depth zero, where there is nothing to divide by.
    /// </summary>
    public static TheoryData<Vector3> BehindPoints => new()
    {
        new Vector3(0, 0, -10),
        new Vector3(0.5f, 0.5f, -10),
        new Vector3(30, 0, -1),
        new Vector3(0, -3, -0.01f),
        new Vector3(2, 1, 0),
    };

    [Theory]
    [MemberData(nameof(BehindPoints))]
    public void Points_behind_the_camera_never_land_on_the_screen(Vector3 world)
    {
        var v = MakeCamera(Vector3.Zero, Vector3.Zero).WorldToViewportPoint(world);
        Assert.True(v.Z <= 0);
        Assert.False(v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1, $"{world} behind the camera landed on screen at {v}");
    }

    /// <summary>
    /// The rows step just inside and just outside each plane. A unit box at Side + 2 begins at
    /// 11.76, while the view reaches only 10.78 at its far face. The depth rows put the near plane
    /// between 0.15 and 0.8 and the far plane between 499.5 and 501.5. The box of size 1000
    /// surrounds the camera, so testing corners alone would miss it. At width 720 the view is
    /// square and Side shrinks to Top.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, int> FrustumCases => new()
    {
        // box centre, box size, visible, screen width (height 720)
        { new Vector3(0, 0, 10), Vector3.One, true, 1280 },
        { new Vector3(0, 0, 10), new Vector3(100, 100, 1), true, 1280 },
        { new Vector3(0, 0, 0), new Vector3(1000, 1000, 1000), true, 1280 },
        { new Vector3(-Side, 0, 10), Vector3.One, true, 1280 },
        { new Vector3(-Side - 2, 0, 10), Vector3.One, false, 1280 },
        { new Vector3(Side, 0, 10), Vector3.One, true, 1280 },
        { new Vector3(Side + 2, 0, 10), Vector3.One, false, 1280 },
        { new Vector3(0, Top, 10), Vector3.One, true, 1280 },
        { new Vector3(0, Top + 1, 10), Vector3.One, false, 1280 },
        { new Vector3(0, -Top - 1, 10), Vector3.One, false, 1280 },
        { new Vector3(0, 0, 0.3f), Vector3.One, true, 1280 },
        { new Vector3(0, 0, 0.1f), new Vector3(0.1f), false, 1280 },
        { new Vector3(0, 0, -5), Vector3.One, false, 1280 },
        { new Vector3(0, 0, 500), Vector3.One, true, 1280 },
        { new Vector3(0, 0, 502), Vector3.One, false, 1280 },
        // a narrower screen narrows the view
        { new Vector3(Top + 1, 0, 10), Vector3.One, true, 1280 },
        { new Vector3(Top + 1, 0, 10), Vector3.One, false, 720 },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void Boxes_inside_or_crossing_the_frustum_are_visible(Vector3 centre, Vector3 size, bool visible, int width)
    {
        Screen.Width = width;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(visible, cam.IsVisible(Bounds.FromCenterSize(centre, size)));

        // The same case seen by a camera moved and turned round to face -x.
        var turned = MakeCamera(new Vector3(5, 2, 3), new Vector3(0, -90, 0));
        // Depth now runs along -x, so a centre at (0, 0, 10) moves to (-5, 2, 3). Sideways offsets
        // go to -z although this camera's right is +z; the view is symmetric, so the answer is the
        // same. The quarter turn also swaps the box's X and Z sizes.
        var moved = new Vector3(5 - centre.Z, 2 + centre.Y, 3 - centre.X);
        Assert.Equal(visible, turned.IsVisible(Bounds.FromCenterSize(moved, new Vector3(size.Z, size.Y, size.X))));
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_MainCamera()
    {
        using var w = TestWorld.Start(s =>
        {
            // The untagged camera comes first, so simply taking the first camera in the scene
            // would fail.
            s.Create("other").AddComponent<Camera>();
            var main = s.Create("main");
            main.Tag = Camera.MainTag;
            main.AddComponent<Camera>();
        });
        Assert.Equal("main", Camera.Main!.Entity.Name);
    }
}
