/*
 * Checks layout, hit testing and walk order of the UI on a headless TestWorld. WithCanvas builds a
 * scene around one canvas entity, sets the static Screen and starts the host; tests then compare
 * ScreenRect results with positions worked out by hand. Screen points are pixels from the
 * bottom-left corner with y upwards, while local positions are canvas units from the parent's
 * centre, so under an unrotated, unscaled parent a pixel is the parent's centre plus local
 * position × UiScale. After changing Screen, a test steps a frame before it reads the layout
 * again.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.UI;

namespace Orekeep.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The optional callback receives the canvas entity to hang widgets on. Tests capture those
    /// widgets in locals, which are filled once this method has returned.
    /// </summary>
    private static TestWorld WithCanvas(int width, int height, float uiScale, Action<Entity>? build = null)
    {
        var w = new TestWorld(new SceneDefinition("ui", s =>
        {
            var canvas = s.Create(Canvas.EntityName);
            canvas.AddComponent<Canvas>();
            build?.Invoke(canvas);
        }));
        // Screen is static and keeps what an earlier test left, so all three values are set for
        // each world, and before Start so that the scene starts at the requested size.
        Screen.Width = width;
        Screen.Height = height;
        Screen.UiScale = uiScale;
        w.Host.Start(0);
        return w;
    }

    /// <summary>
    /// The tolerance of a thousandth absorbs float rounding from dividing and multiplying by the UI
    /// scale.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Landscape and portrait, with scales on both sides of 1: 1920×1080 at 1.5 gives a canvas of
    /// 1280×720 units, 800×1280 at 0.5 one of 1600×2560.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1 },
        { 1280, 720, 2 },
        { 1920, 1080, 1.5f },
        { 800, 1280, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_canvas_spans_the_screen_in_canvas_units(int width, int height, float uiScale)
    {
        using var w = WithCanvas(width, height, uiScale);
        var rect = w.Scene.Find(Canvas.EntityName)!.GetComponent<ScreenRect>()!;

        // Size is in canvas units and ScreenSize in pixels; they agree only at scale 1.
        Near(new Vector2(width, height) / uiScale, rect.Size);
        Near(new Vector2(width, height), rect.ScreenSize);
        // Local points have their origin at the rectangle's centre, so the screen's corners map to
        // plus and minus half the size.
        Assert.True(rect.ScreenPointToLocal(new Vector2(width, height), out var topRight));
        Near(rect.Size / 2, topRight);
        Assert.True(rect.ScreenPointToLocal(Vector2.Zero, out var bottomLeft));
        Near(-rect.Size / 2, bottomLeft);
        Assert.True(rect.Contains(new Vector2(1, height - 1)));
        Assert.False(rect.Contains(new Vector2(-1, 1)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_child_of_the_canvas_stands_at_its_screen_pixel(int width, int height, float uiScale)
    {
        ScreenRect child = null!;
        using var w = WithCanvas(width, height, uiScale, canvas =>
        {
            child = canvas.Scene!.Create("child", canvas).AddComponent<ScreenRect>();
            child.LocalPosition = new Vector2(100, -50);
        });
        // For 1920×1080 at 1.5 this is (960 + 150, 540 − 75) = (1110, 465).
        var expected = new Vector2(width / 2f + 100 * uiScale, height / 2f - 50 * uiScale);
        var p = child.Transform.Position;
        Near(expected, new Vector2(p.X, p.Y));
        Near(expected, child.ScreenCenter);
        // The child's size is never set, so this also pins the default of 100×100 canvas units.
        Near(new Vector2(100, 100) * uiScale, child.ScreenSize);

        // A widget placed from a viewport point (v × size − size / 2 from the canvas centre) lands on that pixel.
        var canvasRect = w.Scene.Find(Canvas.EntityName)!.GetComponent<ScreenRect>()!;
        var v = new Vector2(0.25f, 0.8f);
        // At 1280×720 and scale 2 the canvas is 640×360 units, so the local position is (−160,
        // 108) and the pixel (640 − 320, 360 + 216) = (320, 576), which is v × screen size. No
        // frame is stepped: ScreenCenter follows the new position at once.
        child.LocalPosition = v * canvasRect.Size - canvasRect.Size * 0.5f;
        Near(v * new Vector2(width, height), child.ScreenCenter);
    }

    [Fact]
    public void The_canvas_follows_a_resized_screen_in_the_next_frame()
    {
        using var w = WithCanvas(1280, 720, 1);
        Screen.Width = 1000;
        Screen.Height = 500;
        Screen.UiScale = 2;
        w.Step();
        var rect = w.Scene.Find(Canvas.EntityName)!.GetComponent<ScreenRect>()!;
        // 1000×500 pixels at scale 2 make 500×250 units. The centre below has the same numbers,
        // but in pixels: half of the screen.
        Near(new Vector2(500, 250), rect.Size);
        Near(new Vector2(500, 250), rect.ScreenCenter);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    public void Pinned_rectangles_keep_their_corner_and_overlays_cover_the_screen_at_any_ui_scale(float uiScale)
    {
        ScreenRect counter = null!, nested = null!, overlay = null!;
        using var w = WithCanvas(1280, 720, 1, canvas =>
        {
            var s = canvas.Scene!;
            counter = s.Create("counter", canvas).AddComponent<ScreenRect>();
            // Edge picks the side on each axis, −1 for left or bottom and 1 for right or top, and
            // Offset is measured from there in canvas units. At scale 1 this pin lands on (80, 720
            // − 50) = (80, 670).
            counter.Entity.AddComponent<EdgePin>().Edge = new Vector2(-1, 1);
            counter.Entity.GetComponent<EdgePin>()!.Offset = new Vector2(80, -50);
            // Under an offset, scaled holder the pin still measures from the canvas.
            var holder = s.Create("holder", canvas);
            holder.AddComponent<ScreenRect>();
            holder.Transform.LocalPosition = new Vector3(30, 20, 0);
            holder.Transform.LocalScale = new Vector3(2, 2, 1);
            nested = s.Create("stick", holder).AddComponent<ScreenRect>();
            var pin = nested.Entity.AddComponent<EdgePin>();
            pin.Edge = new Vector2(-1, -1);
            pin.Offset = new Vector2(200, 150);
            overlay = s.Create("overlay", canvas).AddComponent<ScreenRect>();
            overlay.Entity.AddComponent<EdgePin>().Stretch = true;
            // Inactive from the start, so the overlay goes through every step and the rescale
            // below while switched off.
            overlay.Entity.SetActive(false);
        });
        w.Step();
        Near(new Vector2(80, 670), counter.ScreenCenter);
        // The player moves the joystick away from its rest place: it stays there while the canvas keeps its size.
        nested.Transform.LocalPosition = Vector3.Zero;
        w.Step();
        // A zero local position puts the stick on its holder's centre, (640 + 30, 360 + 20); the
        // pin did not pull it back during the step.
        Near(new Vector2(670, 380), nested.ScreenCenter);

        // A new scale changes the canvas size, which makes the pins apply again, even to the moved
        // stick. At 1.5 the counter goes to (120, 645) and the stick to (300, 225).
        Screen.UiScale = uiScale;
        w.Step();
        Near(new Vector2(80 * uiScale, 720 - 50 * uiScale), counter.ScreenCenter);
        Near(new Vector2(200 * uiScale, 150 * uiScale), nested.ScreenCenter);
        // No step follows, so the overlay must cover the rescaled canvas as soon as it is switched
        // on.
        overlay.Entity.SetActive(true);
        Near(new Vector2(1280, 720), overlay.ScreenSize);
        Near(new Vector2(640, 360), overlay.ScreenCenter);
    }

    /// <summary>
    /// The bar is 100×20, so it reaches 50 pixels along its length and 10 across. Angles are
    /// degrees, counter-clockwise: at 45 the point (30, 30) lies about 42 along the bar and is
    /// inside, while (30, −30) lies 42 across it and is outside. Own and parent rotation add up, so
    /// −90 and 90 cancel out.
    /// </summary>
    public static TheoryData<float, float, Vector2, bool> Hits => new()
    {
        // own rotation, parent rotation, offset from the rectangle's centre in pixels, inside
        { 0, 0, new Vector2(49, 9), true },
        { 0, 0, new Vector2(51, 0), false },
        { 0, 0, new Vector2(0, 11), false },
        { 90, 0, new Vector2(0, 49), true },
        { 90, 0, new Vector2(49, 0), false },
        { 0, 90, new Vector2(0, -49), true },
        { 45, 0, new Vector2(30, 30), true },
        { 45, 0, new Vector2(30, -30), false },
        { -90, 90, new Vector2(49, 0), true },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Contains_follows_the_rectangles_rotation(float rotation, float parentRotation, Vector2 offset, bool inside)
    {
        ScreenRect rect = null!;
        using var w = WithCanvas(1280, 720, 1, canvas =>
        {
            var s = canvas.Scene!;
            var holder = s.Create("holder", canvas).AddComponent<ScreenRect>();
            holder.LocalPosition = new Vector2(-200, 100);
            holder.Rotation = parentRotation;
            rect = s.Create("bar", holder.Entity).AddComponent<ScreenRect>();
            rect.Size = new Vector2(100, 20);
            rect.Rotation = rotation;
        });
        var centre = rect.ScreenCenter;
        // The bar sits on its holder's centre, (640 − 200, 360 + 100), so the parent's rotation
        // turns it without moving it.
        Near(new Vector2(440, 460), centre);
        Assert.Equal(inside, rect.Contains(centre + offset));
        Assert.Equal(MathUtil.Wrap(rotation + parentRotation), rect.ScreenRotation, 3);
    }

    [Fact]
    public void A_scaled_rectangle_is_hit_over_its_scaled_size()
    {
        ScreenRect rect = null!;
        using var w = WithCanvas(1280, 720, 2, canvas =>
        {
            rect = canvas.Scene!.Create("r", canvas).AddComponent<ScreenRect>();
            rect.Size = new Vector2(10, 10);
            // Only x is scaled: the reach from the centre grows from 10 to 30 pixels sideways and
            // stays 10 up and down.
            rect.Transform.LocalScale = new Vector3(3, 1, 1);
        });
        // 10 canvas units × 3 × UI scale 2 = 60 pixels wide, 20 high.
        Assert.True(rect.Contains(rect.ScreenCenter + new Vector2(29, 9)));
        Assert.False(rect.Contains(rect.ScreenCenter + new Vector2(31, 0)));
        Assert.False(rect.Contains(rect.ScreenCenter + new Vector2(0, 11)));
    }

    /// <summary>
    /// The three buttons share the default size and place, so the canvas centre is over all of them
    /// and only sibling order, activity and Interactable decide. "hidden" is the last sibling and
    /// would win if inactive entities counted.
    /// </summary>
    [Fact]
    public void The_top_most_button_under_the_pointer_is_the_later_sibling()
    {
        var clicks = new List<string>();
        using var w = WithCanvas(1280, 720, 1, canvas =>
        {
            foreach (var name in new[] { "back", "front", "hidden" })
            {
                var e = canvas.Scene!.Create(name, canvas);
                e.AddComponent<ScreenRect>();
                e.AddComponent<Button>().OnClick = () => clicks.Add(name);
                if (name == "hidden") e.SetActive(false);
            }
        });
        var canvas = w.Scene.Find(Canvas.EntityName)!;
        UiTree.ButtonAt(canvas, new Vector2(640, 360))!.Click();
        Assert.Null(UiTree.ButtonAt(canvas, new Vector2(10, 10)));
        // A button that is not interactable does not block the ones below: the same point now
        // reaches "back".
        canvas.FindChild("front")!.GetComponent<Button>()!.Interactable = false;
        UiTree.ButtonAt(canvas, new Vector2(640, 360))!.Click();
        Assert.Equal(new[] { "front", "back" }, clicks);
    }

    [Fact]
    public void The_world_layer_is_drawn_under_its_top_layer_and_both_under_the_screen_layer_whatever_the_creation_order()
    {
        using var w = WithCanvas(1280, 720, 1, canvas =>
        {
            var s = canvas.Scene!;
            // Layers are interleaved on purpose, so creation order alone would give a different
            // walk. Within one layer it still holds: "bar" before "badge", "tip" before "panel".
            foreach (var (name, layer) in new[]
                     {
                         ("tip", CanvasLayer.Screen), ("own bar", CanvasLayer.WorldTop), ("bar", CanvasLayer.World), ("panel", CanvasLayer.Screen),
                         ("badge", CanvasLayer.World),
                     })
            {
                var e = s.Create(name, canvas);
                e.AddComponent<ScreenRect>().Layer = layer;
                // Children go with their parent, whatever their own layer says.
                s.Create(name + " text", e).AddComponent<ScreenRect>().Layer = layer == CanvasLayer.World ? CanvasLayer.Screen : CanvasLayer.World;
            }
            // An entity without a ScreenRect has no layer of its own; it is visited last in the
            // full walk and left out of the one limited to WorldTop.
            s.Create("bare", canvas);
        });
        var order = new List<string>();
        UiTree.Walk(w.Scene.Find(Canvas.EntityName)!, e => order.Add(e.Name));
        Assert.Equal(new[] { Canvas.EntityName, "bar", "bar text", "badge", "badge text", "own bar", "own bar text", "tip", "tip text", "panel", "panel text", "bare" }, order);
        // Under a menu, the world's widgets alone: whole, whatever layer their own parts say.
        order.Clear();
        // The third argument is the highest layer to visit: World and WorldTop widgets pass with
        // their children, Screen ones are skipped, and the canvas itself is still reported first.
        UiTree.Walk(w.Scene.Find(Canvas.EntityName)!, e => order.Add(e.Name), CanvasLayer.WorldTop);
        Assert.Equal(new[] { Canvas.EntityName, "bar", "bar text", "badge", "badge text", "own bar", "own bar text" }, order);
    }
}
