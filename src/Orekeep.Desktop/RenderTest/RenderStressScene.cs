/*
 * Fills a fixed scene with many moving transforms and many separate renderers, so that runs can be
 * compared. Build sets up the shared stage first, because the health bars are parented to the
 * canvas it returns, then lays out figures, rocks and towers in grids computed from the loop
 * index, with no randomness. Part hangs each visible shape on an entity that carries a Turner, so
 * turning one root moves its children too. Follow runs each frame and converts a figure's world
 * position into canvas coordinates for its bar.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Desktop.RenderTest;

/// <summary>
/// A battle-sized load for measuring the renderer with --bench-render: 300 turning figures of seven parts with
/// health bars, 60 rocks and 20 towers under the game's camera. Opened with <c>--scene render-stress</c>.
/// </summary>
public static class RenderStressScene
{
    public const string Name = "render-stress";

    public static SceneDefinition Definition => new(Name, Build);

    private static void Build(Scene scene)
    {
        var canvas = TestStage.Build(scene, 60, new Vector3(0, 14, -10), Vector3.Zero, fieldOfView: 50);

        // These seven materials are created once and shared by all the parts below, so changing
        // one recolours each part that uses it.
        Material blue = new("blue", new Color(0.28f, 0.43f, 0.91f)), red = new("red", new Color(0.91f, 0.28f, 0.33f));
        Material skin = new("skin", new Color(0.95f, 0.78f, 0.62f)), legs = new("legs", new Color(0.25f, 0.22f, 0.2f));
        Material rock = new("rock", new Color(0.52f, 0.52f, 0.56f)), stone = new("stone", new Color(0.7f, 0.68f, 0.64f));
        Material roof = new("roof", new Color(0.45f, 0.26f, 0.2f));
        for (var i = 0; i < 300; i++)
        {
            // Twenty figures to a row and fifteen rows; i / 20 is integer division, so it steps
            // once per row. Figure 47 is column 7 of row 2, at x = -12 + 8.75 = -3.25 and z = -6 +
            // 2.2 = -3.8.
            var at = new Vector3(-12 + i % 20 * 1.25f, 0, -6 + i / 20 * 1.1f);
            var root = scene.Create("Figure " + i);
            root.Transform.Position = at;
            // Seven speeds from 40 to 130, so that neighbours do not turn in step.
            root.AddComponent<Turner>().Speed = 40 + i % 7 * 15;
            var side = i % 2 == 0 ? blue : red;
            Part(scene, root, Shape.Cube, new Vector3(-0.12f, 0.3f, 0), new Vector3(0.16f, 0.6f, 0.18f), legs);
            Part(scene, root, Shape.Cube, new Vector3(0.12f, 0.3f, 0), new Vector3(0.16f, 0.6f, 0.18f), legs);
            Part(scene, root, Shape.Cube, new Vector3(0, 0.85f, 0), new Vector3(0.46f, 0.55f, 0.3f), side);
            Part(scene, root, Shape.Sphere, new Vector3(0, 1.32f, 0), new Vector3(0.32f), skin);
            Part(scene, root, Shape.Cube, new Vector3(-0.32f, 0.85f, 0), new Vector3(0.13f, 0.46f, 0.15f), skin);
            Part(scene, root, Shape.Cube, new Vector3(0.32f, 0.85f, 0), new Vector3(0.13f, 0.46f, 0.15f), skin);
            Part(scene, root, Shape.Cone, new Vector3(0, 1.55f, 0), new Vector3(0.34f, 0.24f, 0.34f), side);
            // The bar is a child of the canvas, not of the figure, so it does not turn with it;
            // Follow has to move it.
            var bar = scene.Create("Bar " + i, canvas);
            bar.AddComponent<ScreenRect>().Size = new Vector2(34, 5);
            var image = bar.AddComponent<Image>();
            image.Sprite = "bar";
            image.Color = i % 2 == 0 ? new Color(0.3f, 0.5f, 1f) : new Color(1f, 0.3f, 0.3f);
            image.Fill = FillMethod.Horizontal;
            // Fill runs from 0.3 to 0.9 in seven steps, so no bar is empty or full.
            image.FillAmount = 0.3f + i % 7 * 0.1f;
            bar.AddComponent<Follow>().Target = root;
        }
        for (var i = 0; i < 60; i++)
        {
            var e = scene.Create("Rock " + i);
            e.Transform.Position = new Vector3(-15 + i % 12 * 2.7f, 0, 8 + i / 12 * 1.6f);
            e.AddComponent<Turner>();
            Part(scene, e, Shape.Sphere, new Vector3(0, 0.4f, 0), new Vector3(1.1f, 0.9f, 1f), rock);
        }
        for (var i = 0; i < 20; i++)
        {
            var e = scene.Create("Tower " + i);
            // The first ten towers stand in front of the figures at z = -9, the other ten behind
            // the rocks at z = 16.
            e.Transform.Position = new Vector3(-14 + i % 10 * 3.1f, 0, i < 10 ? -9 : 16);
            e.AddComponent<Turner>();
            Part(scene, e, Shape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(1.6f, 3f, 1.6f), stone);
            // The cylinder reaches from 0 to 3, and the roof, 1.4 high and centred at 3.7, starts
            // exactly there.
            Part(scene, e, Shape.Cone, new Vector3(0, 3.7f, 0), new Vector3(2f, 1.4f, 2f), roof);
        }
    }

    /// <summary>
    /// Position is relative to the parent, so the part follows the parent's turning.
    /// </summary>
    private static void Part(Scene scene, Entity parent, Shape shape, Vector3 at, Vector3 size, Material material)
    {
        var e = scene.Create(shape.ToString(), parent);
        e.Transform.LocalPosition = at;
        var r = e.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterials = new[] { material };
    }

    /// <summary>Turns its entity, so every transform changes every frame as in a battle.</summary>
    private sealed class Turner : Component
    {
        public float Speed = 10;

        /// <summary>
        /// Multiplying by the frame's duration keeps the turning rate independent of the frame
        /// rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(MathUtil.Up, Speed * Clock.DeltaTime);
    }

    /// <summary>Keeps a health bar above its figure.</summary>
    private sealed class Follow : Component
    {
        public Entity? Target;

        protected override void Update()
        {
            // Without a main camera or a target the bar stays where it was last put.
            if (Camera.Main is not { } camera || Target == null) return;
            var p = camera.WorldToScreenPoint(Target.Transform.Position + new Vector3(0, 1.9f, 0));
            var scale = Screen.UiScale <= 0 ? 1 : Screen.UiScale;
            // Screen points are measured from a corner, canvas positions from the centre and in
            // units of UiScale. On a screen 1280 wide at scale 2, p.X = 960 gives (960 - 640) / 2
            // = 160.
            Transform.LocalPosition = new Vector3((p.X - Screen.Width * 0.5f) / scale, (p.Y - Screen.Height * 0.5f) / scale, 0);
        }
    }
}
