/*
 * Builds a static gallery in one pass, then leaves a few small components to animate it. Build
 * first asks TestStage for the canvas, then places solid shapes and effects in world space, and
 * sprites, labels, a button and a mask on the canvas. The helper methods each create one entity
 * with its components, and most return it so that Build can turn, scale or restyle it afterwards.
 * Canvas positions are offsets from the parent, with the canvas origin at the screen's centre and
 * y pointing up. Once running, the comet and the markers set their own positions in Update.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Desktop.RenderTest;

/// <summary>
/// A scene that shows everything the desktop can draw: every shape, textures, see-through and glowing surfaces,
/// shadows, every sprite with each fill, rotated and scaled rectangles, labels in three alignments, an inverted
/// mask, and markers that follow world points through <see cref="Camera.WorldToScreenPoint"/> (they must sit on
/// the shapes' tops). Opened with <c>--scene render-test</c>; it is not part of the game's catalog.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "render-test";

    /// <summary>
    /// Each read makes a new definition. Nothing is built until the Build delegate it carries is
    /// called.
    /// </summary>
    public static SceneDefinition Definition => new(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = TestStage.Build(scene, 40, new Vector3(0, 7.5f, -10.5f), new Vector3(0, 0.5f, 0.5f));

        (Shape Shape, Vector3 Size, Color Color)[] shapes =
        {
            (Shape.Cube, Vector3.One, new Color(0.28f, 0.43f, 0.91f)),
            (Shape.Sphere, Vector3.One, new Color(0.93f, 0.76f, 0.25f)),
            (Shape.Cylinder, new Vector3(0.9f, 1.2f, 0.9f), new Color(0.55f, 0.36f, 0.22f)),
            (Shape.Capsule, new Vector3(0.6f, 1.6f, 0.6f), new Color(0.91f, 0.28f, 0.33f)),
            (Shape.Cone, new Vector3(1f, 1.4f, 1f), new Color(0.36f, 0.7f, 0.4f)),
            (Shape.Disc, new Vector3(1.3f, 1f, 1.3f), new Color(0.95f, 0.95f, 0.9f)),
            (Shape.Plane, new Vector3(1.2f, 1f, 1.2f), new Color(0.3f, 0.3f, 0.34f)),
        };
        // Seven shapes stand two units apart, from x = -6 to x = 6, so the row is centred on x =
        // 0.
        for (var i = 0; i < shapes.Length; i++)
        {
            var (shape, size, color) = shapes[i];
            var e = scene.Create(shape.ToString());
            // A disc or plane has no thickness although its Size.Y is 1. Treating it like the
            // others would float it half a unit up and put its marker above the surface.
            var flat = shape is Shape.Disc or Shape.Plane;
            // Half the height rests a solid on y = 0: the cylinder, 1.2 tall, is centred at 0.6
            // and its marker goes another 0.6 up. The 0.02 keeps flat shapes from being coplanar
            // with y = 0.
            e.Transform.Position = new Vector3(-6 + i * 2, flat ? 0.02f : size.Y / 2, 1.5f);
            var r = e.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Size = size;
            r.SharedMaterials = new[] { new Material(shape.ToString(), color) };
            Marker(scene, canvas, e, new Vector3(0, flat ? 0 : size.Y / 2, 0), shape.ToString());
        }

        // A turned, stretched block with the mottled texture; a see-through ball; a glowing bolt; a floating ball.
        var block = Part(scene, "Turned block", Shape.Cube, new Vector3(-3, 0.6f, -1.5f), new Vector3(1.6f, 1.2f, 0.8f), new Color(0.62f, 0.6f, 0.58f));
        block.Transform.EulerAngles = new Vector3(0, 30, 0);
        // Part gives every entity a renderer with exactly one material of its own, so the
        // null-forgiving lookup and index 0 hold, and the texture reaches no other block.
        block.GetComponent<MeshRenderer>()!.SharedMaterials[0].Texture = "stone";
        Part(scene, "Glass ball", Shape.Sphere, new Vector3(0, 0.8f, -1.5f), new Vector3(1.6f), new Color(0.6f, 0.85f, 1f, 0.45f));
        var bolt = Part(scene, "Bolt", Shape.Capsule, new Vector3(2.5f, 1.1f, -1.5f), new Vector3(0.25f, 1.2f, 0.25f), new Color(1f, 0.55f, 0.15f));
        bolt.Transform.EulerAngles = new Vector3(0, 0, 70);
        bolt.GetComponent<MeshRenderer>()!.SharedMaterials[0].Unlit = true;
        Part(scene, "Floating ball", Shape.Sphere, new Vector3(5, 2.2f, -1.5f), new Vector3(0.8f), new Color(0.7f, 0.45f, 0.85f));

        // Effects: a ring on the ground, a trail behind a circling ball, a looping fountain of sparks.
        var ring = scene.Create("Ring");
        var line = ring.AddComponent<LineRenderer>();
        line.Loop = true;
        line.Width = 0.08f;
        // The 32 points are 11.25° apart and stop short of repeating the first, because Loop makes
        // the effect renderer add the closing point. The centre (-6, 1.5) is the cube's place, so
        // the ring runs round it; k = 8 gives (-6, 0.05, 2.6).
        line.Positions = Enumerable.Range(0, 32).Select(k => new Vector3(-6 + MathF.Cos(k * MathF.Tau / 32) * 1.1f, 0.05f, 1.5f + MathF.Sin(k * MathF.Tau / 32) * 1.1f)).ToArray();
        line.SharedMaterials = new[] { new Material("ring", new Color(1f, 0.9f, 0.3f)) };
        var comet = Part(scene, "Comet", Shape.Sphere, new Vector3(4.5f, 0.6f, -3f), new Vector3(0.3f), new Color(0.4f, 0.9f, 1f));
        comet.GetComponent<MeshRenderer>()!.SharedMaterials[0].Unlit = true;
        // Circler overwrites the position given above on its first update and holds the same
        // centre in its own code, so moving the comet means changing both.
        comet.AddComponent<Circler>();
        var trail = comet.AddComponent<TrailRenderer>();
        // Points fade linearly over this time: at age 0.4 the ribbon's alpha is 0.5. The comet
        // turns 2 radians in 0.8, so the tail covers about a third of its circle.
        trail.Time = 0.8f;
        trail.Width = 0.25f;
        trail.SharedMaterials = new[] { new Material("trail", new Color(0.4f, 0.9f, 1f)) };
        var fountain = scene.Create("Fountain");
        fountain.Transform.Position = new Vector3(-4.5f, 0.1f, -3f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.Rate = 60;
        sparks.Count = 0;
        sparks.Lifetime = 1.2f;
        sparks.StartSpeed = 3.5f;
        sparks.Spread = 20;
        sparks.Gravity = 4;
        sparks.StartSize = 0.18f;
        sparks.Capacity = 128;
        sparks.PlayOnStart = true;
        sparks.StartColor = new Color(1f, 0.75f, 0.2f);
        // Ending at alpha 0 lets sparks fade out instead of vanishing abruptly; the effect
        // renderer skips a particle once its alpha byte is 0.
        sparks.EndColor = new Color(1f, 0.3f, 0.1f, 0f);

        // Sprites along the bottom, with fills.
        string[] sprites = { "panel", "bar", "circle", "ring", "heart", "stone", "gold", "arrow", "joystick-base", "joystick-handle" };
        for (var i = 0; i < sprites.Length; i++)
        {
            // Ten sprites at a pitch of 120 run from -540 to 540. That leaves 40 between the
            // 80-wide images and room for the 110-wide captions.
            var x = -540 + i * 120;
            Sprite(scene, canvas, sprites[i], new Vector2(x, -200), new Vector2(80, 80), Tint(sprites[i]), FillMethod.None, 1, 0);
            // The fill is picked by number, cycling through enum values 1, 2, 3, so reordering
            // FillMethod changes what this row shows. Index 7 is the arrow, the one sprite here
            // that is also turned.
            Sprite(scene, canvas, sprites[i], new Vector2(x, -290), new Vector2(80, 80), Tint(sprites[i]), (FillMethod)(1 + i % 3), 0.62f, i == 7 ? 45 : 0);
            Text(scene, canvas, sprites[i], new Vector2(x, -146), new Vector2(110, 24), 15, TextAlign.Center);
        }

        // A panel with labels in each alignment, scaled and turned children.
        var panel = Sprite(scene, canvas, "panel", new Vector2(-430, 250), new Vector2(360, 150), new Color(0.08f, 0.1f, 0.16f, 0.75f), FillMethod.None, 1, 0);
        // The three boxes have the same width and centre, so any sideways difference between the
        // texts comes from the alignment alone.
        Text(scene, panel, "Left aligned", new Vector2(0, 40), new Vector2(320, 30), 22, TextAlign.Left);
        Text(scene, panel, "Centred", new Vector2(0, 0), new Vector2(320, 30), 22, TextAlign.Center);
        Text(scene, panel, "Right aligned", new Vector2(0, -40), new Vector2(320, 30), 22, TextAlign.Right);
        var turned = Text(scene, canvas, "Turned 15°", new Vector2(-120, 250), new Vector2(200, 40), 26, TextAlign.Center);
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var scaled = Text(scene, canvas, "Scaled ×1.5", new Vector2(100, 250), new Vector2(200, 40), 20, TextAlign.Center);
        scaled.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        // A button that counts its clicks.
        var button = Sprite(scene, canvas, "panel", new Vector2(0, 170), new Vector2(200, 44), new Color(0.2f, 0.5f, 0.9f), FillMethod.None, 1, 0);
        var caption = Text(scene, button, "Click me", Vector2.Zero, new Vector2(190, 40), 22, TextAlign.Center).GetComponent<Label>()!;
        var clicks = 0;
        // The handler captures the local counter, so the count lasts as long as the handler and
        // starts from zero with each Build. The increment comes first: the first click shows 1.
        button.AddComponent<Button>().OnClick = () => caption.Text = $"Clicked {++clicks}";

        // An inverted mask: a dark veil everywhere in its box except a round hole.
        var veil = scene.Create("Veil", canvas);
        veil.AddComponent<ScreenRect>().Size = new Vector2(300, 170);
        veil.Transform.LocalPosition = new Vector3(440, 240, 0);
        // The hole comes before its sibling shade, since the shade is cut only by masks already
        // drawn. Its right edge lies at -40 + 55 = 15 in the veil, clear of the "masked" label,
        // whose box starts at 20.
        var hole = scene.Create("Hole", veil);
        hole.AddComponent<ScreenRect>().Size = new Vector2(110, 110);
        hole.Transform.LocalPosition = new Vector3(-40, 0, 0);
        var mask = hole.AddComponent<Image>();
        mask.Sprite = "circle";
        mask.IsMask = true;
        var shade = scene.Create("Shade", veil);
        shade.AddComponent<ScreenRect>().Size = new Vector2(300, 170);
        var inverted = shade.AddComponent<OutsideMaskImage>();
        inverted.Sprite = "panel";
        inverted.Color = new Color(0.05f, 0.05f, 0.1f, 0.8f);
        Text(scene, shade, "masked", new Vector2(80, 0), new Vector2(120, 30), 20, TextAlign.Center);
    }

    /// <summary>
    /// Names without a colour of their own, here the circle and the ring, fall through to light
    /// blue.
    /// </summary>
    private static Color Tint(string sprite) => sprite switch
    {
        "bar" => new Color(0.3f, 0.85f, 0.35f),
        "heart" => new Color(0.92f, 0.2f, 0.3f),
        "stone" => new Color(0.6f, 0.62f, 0.66f),
        "gold" => new Color(1f, 0.8f, 0.2f),
        "arrow" => new Color(1f, 0.92f, 0.3f),
        "joystick-base" or "joystick-handle" => new Color(0.95f, 0.95f, 1f, 0.85f),
        "panel" => new Color(0.15f, 0.2f, 0.32f, 0.9f),
        _ => new Color(0.35f, 0.7f, 1f),
    };

    private static Entity Part(Scene scene, string name, Shape shape, Vector3 position, Vector3 size, Color color)
    {
        var e = scene.Create(name);
        e.Transform.Position = position;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        // A new material for each part lets Build set Texture or Unlit on one without changing
        // another.
        r.SharedMaterials = new[] { new Material(name, color) };
        return e;
    }

    private static Entity Sprite(Scene scene, Entity parent, string sprite, Vector2 at, Vector2 size, Color color, FillMethod fill, float amount, float rotation)
    {
        // The entity is named after its sprite, so names repeat: both rows have a "heart", for
        // example. Keep the returned entity rather than relying on the name.
        var e = scene.Create(sprite, parent);
        e.AddComponent<ScreenRect>().Size = size;
        e.Transform.LocalPosition = new Vector3(at, 0);
        e.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        var image = e.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Fill = fill;
        image.FillAmount = amount;
        return e;
    }

    private static Entity Text(Scene scene, Entity parent, string text, Vector2 at, Vector2 size, float fontSize, TextAlign align)
    {
        var e = scene.Create("Label " + text, parent);
        e.AddComponent<ScreenRect>().Size = size;
        e.Transform.LocalPosition = new Vector3(at, 0);
        var label = e.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        return e;
    }

    /// <summary>
    /// Sets no position itself: the anchor moves the marker when it first updates with a main
    /// camera present.
    /// </summary>
    private static void Marker(Scene scene, Entity canvas, Entity target, Vector3 offset, string name)
    {
        var e = scene.Create("Marker " + name, canvas);
        e.AddComponent<ScreenRect>().Size = new Vector2(12, 12);
        var image = e.AddComponent<Image>();
        image.Sprite = "ring";
        image.Color = new Color(1, 1, 1, 0.9f);
        var anchor = e.AddComponent<WorldAnchor>();
        anchor.Target = target;
        anchor.Offset = offset;
    }

    /// <summary>Flies in a circle, so its trail shows.</summary>
    private sealed class Circler : Component
    {
        protected override void Update()
        {
            var t = Clock.Time * 2.5f;
            // The position is worked out from the clock rather than added up, so frame rate cannot
            // make it drift. A lap takes about 2.5 units of clock time, and the height swings
            // between 0.4 and 0.8 twice in each.
            Transform.Position = new Vector3(4.5f + MathF.Cos(t) * 1.2f, 0.6f + MathF.Sin(t * 2) * 0.2f, -3f + MathF.Sin(t) * 1.2f);
        }
    }

    /// <summary>Keeps a canvas rectangle over a world point, as the game's widgets do.</summary>
    private sealed class WorldAnchor : Component
    {
        public Entity? Target;
        public Vector3 Offset;

        protected override void Update()
        {
            // Without a main camera or a target the rectangle stays where it last was.
            if (Camera.Main is not { } camera || Target == null) return;
            // The offset is added along the world's axes and does not turn or scale with the
            // target.
            var p = camera.WorldToScreenPoint(Target.Transform.Position + Offset);
            // A scale of zero or less counts as 1, which keeps the division below finite.
            var scale = Screen.UiScale <= 0 ? 1 : Screen.UiScale;
            // Moves the origin from the screen's corner to its centre, then converts pixels to
            // canvas units. On a 1280 × 720 screen at scale 2, the point (960, 540) becomes (160,
            // 90).
            Transform.LocalPosition = new Vector3((p.X - Screen.Width * 0.5f) / scale, (p.Y - Screen.Height * 0.5f) / scale, 0);
        }
    }

    /// <summary>An image drawn only outside the masks drawn before it.</summary>
    private sealed class OutsideMaskImage : Image
    {
        public override Material? GetMaterialForDrawing(Material? baseMaterial)
        {
            // Works on a clone because the base material may be shared with other images, which
            // would otherwise turn inverted too. With no base material, a white one stands in.
            var m = baseMaterial?.Clone() ?? new Material("ui", Color.White);
            m.SetInt(MaterialKeys.StencilComparison, MaterialKeys.StencilNotEqual);
            return m;
        }
    }
}
