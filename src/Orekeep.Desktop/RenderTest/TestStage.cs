/*
 * Creates the floor, the tagged camera and the canvas that the test scenes share, and hands back
 * the canvas as the parent for their widgets.
 */
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;

namespace Orekeep.Desktop.RenderTest;

/// <summary>What every renderer test scene stands on: a grass floor, a main camera and a canvas.</summary>
internal static class TestStage
{
    /// <summary>Builds the stage and returns the canvas.</summary>
    public static Entity Build(Scene scene, float floorSize, Vector3 cameraAt, Vector3 lookAt, float fieldOfView = 60f)
    {
        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(floorSize, 1, floorSize);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Shape = Shape.Plane;
        fr.CastShadow = false;
        // Tiling grows with the floor, so the grass keeps its grain: 40 gives 20 repeats, 60 gives
        // 30.
        fr.SharedMaterials = new[] { new Material("floor", new Color(0.42f, 0.62f, 0.33f)) { Texture = "grass", TextureTiling = new Vector2(floorSize / 2, floorSize / 2) } };

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>().FieldOfView = fieldOfView;
        cam.Transform.Position = cameraAt;
        // LookAt must follow the position, since the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(lookAt);

        var canvas = scene.Create(Canvas.EntityName);
        canvas.AddComponent<ScreenRect>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }
}
