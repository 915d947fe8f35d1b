using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Game.Content;

/// <summary>The game's scene catalog: build index 0 is the tutorial "tut", build index 1 the main scene.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens at launch.</summary>
    public const int StartIndex = 0;

    /// <summary>The scenes by build index, with the main scene in the chosen art variant.</summary>
    public static IReadOnlyList<SceneDefinition> Catalog(string art = "default") =>
        new[]
        {
            new SceneDefinition("tut", BuildSkeleton),
            new SceneDefinition(art switch { "military" => "Military", "realistic" => "MedivalRealistic", _ => "Main" }, BuildSkeleton),
        };

    // A floor, a camera and a canvas; the real scenes replace this as the game grows.
    private static void BuildSkeleton(Scene scene)
    {
        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(30, 1, 30);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Shape = Shape.Plane;
        fr.SharedMaterials = new[] { new Material("floor", new Color(0.42f, 0.62f, 0.33f)) { Texture = "grass", TextureTiling = new Vector2(15, 15) } };
        fr.CastShadow = false;

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, -10);
        cam.Transform.LookAt(Vector3.Zero);

        for (var i = 0; i < 4; i++)
        {
            var box = scene.Create($"Block {i}");
            box.Transform.Position = new Vector3(-6 + i * 4, 0.5f, 0);
            var r = box.AddComponent<MeshRenderer>();
            r.SharedMaterials = new[] { new Material("block", i % 2 == 0 ? new Color(0.28f, 0.43f, 0.91f) : new Color(0.91f, 0.28f, 0.33f)) };
        }

        var canvas = scene.Create(Canvas.EntityName);
        canvas.AddComponent<ScreenRect>();
        canvas.AddComponent<Canvas>();
        var label = scene.Create("Title", canvas);
        label.AddComponent<ScreenRect>().Size = new Vector2(400, 60);
        label.Transform.LocalPosition = new Vector3(0, 300, 0);
        label.AddComponent<Label>().Text = "Orekeep";
    }
}
