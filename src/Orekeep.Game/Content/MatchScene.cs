using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Match;
using static Orekeep.Game.Content.UiBuilder;

namespace Orekeep.Game.Content;

/// <summary>Builds a playable scene: floor, camera rig, canvas, match controller and tuning table, and the level.</summary>
public static class MatchScene
{
    /// <summary>Clears the game's singletons so a new scene never sees the last one's.</summary>
    public static void ResetStatics()
    {
        GameManager.gameManager = null;
        Parameters.parameters = null;
    }

    /// <summary>The main scene: the skeleton of a match with spawners of both sides.</summary>
    public static void BuildMain(Scene scene)
    {
        var world = BuildCommon(scene, floorSize: new Vector2(34, 34));
        Place(scene, world, BuildingTemplates.Spawner(0), SpawnerLogic.SpawnType.Player, new Vector3(-5, 0, -12));
        Place(scene, world, BuildingTemplates.Spawner(1), SpawnerLogic.SpawnType.Player, new Vector3(5, 0, -12));
        Place(scene, world, BuildingTemplates.Spawner(0), SpawnerLogic.SpawnType.Enemy, new Vector3(-5, 0, 12));
        Place(scene, world, BuildingTemplates.Spawner(2), SpawnerLogic.SpawnType.Enemy, new Vector3(5, 0, 12));
    }

    private static void Place(Scene scene, SceneParts parts, Entity template, SpawnerLogic.SpawnType side, Vector3 position)
    {
        template.GetComponent<SpawnerLogic>()!.spawnType = side;
        if (side == SpawnerLogic.SpawnType.Enemy) template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        template.Transform.LocalPosition = position;
        scene.Add(template);
    }

    /// <summary>What every playable scene has.</summary>
    public sealed record SceneParts(Entity Floor, Entity Canvas, Entity Hud, GameManager Manager, Parameters Tuning);

    public static SceneParts BuildCommon(Scene scene, Vector2 floorSize)
    {
        ResetStatics();

        var canvas = scene.Create(Canvas.EntityName);
        canvas.AddComponent<ScreenRect>();
        canvas.AddComponent<Canvas>();

        var control = scene.Create("GameManager");
        var tuning = control.AddComponent<Parameters>();
        var t = TuningFile.Default;
        t.ApplyTo(tuning);
        var gm = control.AddComponent<GameManager>();
        gm.stoneArcher = t.stoneArcher;
        gm.stoneMage = t.stoneMage;
        gm.hpBarBlue = WidgetTemplates.HealthBar("hpBarBlue", Palette.Blue);
        gm.hpBarRed = WidgetTemplates.HealthBar("hpBarRed", Palette.Red);
        gm.curc = WidgetTemplates.TowerRing();
        gm.requiredBar = WidgetTemplates.CostWidget();

        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(floorSize.X, 1, floorSize.Y);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Shape = Shape.Plane;
        fr.SharedMaterials = new[] { new Material("floor", Palette.Grass) { Texture = "grass", TextureTiling = floorSize / 2f } };
        fr.CastShadow = false;
        gm.mainFloor = floor;

        var rig = scene.Create("FollowCam");
        rig.Tag = "FollowCam";
        var cam = scene.Create("Main Camera", rig);
        cam.Tag = Camera.MainTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        cam.Transform.LocalPosition = new Vector3(0, 14, -10);
        cam.Transform.LookAt(Vector3.Zero);

        var hud = scene.Create("HUD", canvas);
        hud.AddComponent<ScreenRect>().Size = new Vector2(1280, 720);
        gm.res = hud;
        gm.wl = new[] { ResultPanel(canvas, "Victory!", "Next level", Palette.Blue), ResultPanel(canvas, "Defeat", "Try again", Palette.Red) };
        return new SceneParts(floor, canvas, hud, gm, tuning);
    }

    private static Entity ResultPanel(Entity canvas, string title, string button, Color accent)
    {
        var panel = Rect(title == "Defeat" ? "LosePanel" : "WinPanel", new Vector2(460, 260), parent: null);
        canvas.AddChild(panel);
        panel.AddComponent<Image>().Sprite = "panel";
        panel.GetComponent<Image>()!.Color = Palette.UiPanel;
        Label("title", title, 56, new Vector2(420, 80), new Vector2(0, 60), panel).Color = accent;
        var b = Image("button", "panel", accent, new Vector2(240, 64), new Vector2(0, -60), panel).Entity;
        b.AddComponent<Button>();
        Label("label", button, 30, new Vector2(230, 56), parent: b);
        panel.SetActive(false);
        return panel;
    }
}
