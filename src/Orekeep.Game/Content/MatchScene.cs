using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Navigation;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Orekeep.Game.UI;
using static Orekeep.Game.Content.Templates.UiBuilder;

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

    /// <summary>
    /// The main scene: every level layout as an inactive entity; the level manager activates the one the stored
    /// counter names. Layouts fill themselves in when activated.
    /// </summary>
    public static void BuildMain(Scene scene) => BuildMain(scene, Difficulty.Normal);

    /// <summary>The main scene played at <paramref name="difficulty"/>.</summary>
    public static void BuildMain(Scene scene, Difficulty difficulty)
    {
        var parts = BuildCommon(scene, floorSize: new Vector2(30, 30), difficulty: difficulty);
        var templates = new SceneTemplates();
        var layouts = LevelFile.LoadAll(ContentPaths.LevelsDir);
        var anchor = scene.Create("CollectingPoint");
        var levels = new Entity[layouts.Count];
        for (var i = 0; i < layouts.Count; i++)
        {
            var root = scene.Create($"Level {i:00} {layouts[i].Name}");
            root.SetActive(false);
            var builder = root.AddComponent<LevelLayoutRoot>();
            builder.Layout = layouts[i];
            builder.Templates = templates;
            builder.Floor = parts.Floor;
            builder.CollectingAnchor = anchor;
            levels[i] = root;
        }
        parts.Manager.Entity.AddComponent<LevelManager>().lvls = levels;
        Hud.BuildLevelBanner(parts.Hud);
        SetSoldierTemplates(parts.Manager, templates.Shots);
        parts.Manager.stoneOre = templates.Rocks["stone"];
        parts.Manager.goldOre = templates.Rocks["gold"];
    }

    /// <summary>Gives the match controller the six soldier templates <see cref="GameManager.SpawnUnit"/> copies.</summary>
    internal static void SetSoldierTemplates(GameManager gm, ProjectileTemplates shots)
    {
        gm.unitPlayerSword = Figures.Soldier(SimpleSampleCharacterControl.UnitType.PlayerSword, shots);
        gm.unitEnemySword = Figures.Soldier(SimpleSampleCharacterControl.UnitType.EnemySword, shots);
        gm.unitPlayerBow = Figures.Soldier(SimpleSampleCharacterControl.UnitType.PlayerBow, shots);
        gm.unitEnemyBow = Figures.Soldier(SimpleSampleCharacterControl.UnitType.EnemyBow, shots);
        gm.unitPlayerMage = Figures.Soldier(SimpleSampleCharacterControl.UnitType.PlayerMage, shots);
        gm.unitEnemyMage = Figures.Soldier(SimpleSampleCharacterControl.UnitType.EnemyMage, shots);
    }

    /// <summary>What every playable scene has.</summary>
    public sealed record SceneParts(Entity Floor, Entity Canvas, Entity Hud, GameManager Manager, Parameters Tuning);

    /// <summary>
    /// How the camera on the rig that follows the hero frames the field: it looks along <see cref="Direction"/> at
    /// <see cref="Aim"/> (from the rig, world units) from <see cref="Distance"/> away.
    /// </summary>
    public sealed record CameraFraming(Vector3 Aim, Vector3 Direction, float Distance)
    {
        /// <summary>
        /// Down and ahead, toward the enemy's side, at a point 3 ahead of the hero from a little farther than the
        /// hero's height would ask: the hero stands below the middle of the screen with its own spawners still in
        /// view behind it, the field ahead fills the rest, and plots ahead show clear of the counters and tips at the
        /// top. The direction is what steering reads (the camera's forward and right axes).
        /// </summary>
        public static readonly CameraFraming Default = new(new Vector3(0, 0, 3), new Vector3(0, -14, 10), 19.8f);

        /// <summary>The camera's place from the rig.</summary>
        public Vector3 Offset => Aim - Vector3.Normalize(Direction) * Distance;
    }

    public static SceneParts BuildCommon(Scene scene, Vector2 floorSize, CameraFraming? framing = null, Difficulty difficulty = Difficulty.Normal)
    {
        ResetStatics();

        var canvas = scene.Create(Canvas.EntityName);
        canvas.AddComponent<ScreenRect>();
        canvas.AddComponent<Canvas>();

        var control = scene.Create("GameManager");
        var tuning = control.AddComponent<Parameters>();
        TuningFile.Default.ApplyTo(tuning);
        tuning.PlayAt(difficulty);
        var gm = control.AddComponent<GameManager>();
        TuningFile.Default.ApplyTo(gm);
        gm.difficulty = difficulty;
        gm.hpBarBlue = WidgetTemplates.HealthBar("hpBarBlue", Palette.Blue);
        gm.hpBarRed = WidgetTemplates.HealthBar("hpBarRed", Palette.Red);
        gm.curc = WidgetTemplates.TowerRing();
        gm.requiredBar = WidgetTemplates.CostWidget();

        // Created after the match controller: a level layout activated in the controller's creation hook sizes the
        // floor before the floor's navigation grid is built in its own.
        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(floorSize.X, 1, floorSize.Y);
        var grid = floor.AddComponent<NavGrid>();
        grid.Width = floorSize.X;
        grid.Depth = floorSize.Y;
        grid.CellSize = 0.4f;
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Shape = Shape.Plane;
        fr.SharedMaterials = new[] { new Material("floor", Palette.Grass) { Texture = "grass" } };
        fr.CastShadow = false;
        // The grass repeats every two units whatever size the level gives the floor.
        floor.AddComponent<TilingHelper>().scale = 2;
        gm.mainFloor = floor;

        // Beyond the playing field the meadow goes on, a shade darker, so the camera never looks into the sky.
        var meadow = scene.Create("Meadow");
        meadow.Transform.LocalPosition = new Vector3(0, -0.03f, 0);
        meadow.Transform.LocalScale = new Vector3(260, 1, 260);
        var mr = meadow.AddComponent<MeshRenderer>();
        mr.Shape = Shape.Plane;
        mr.SharedMaterials = new[] { new Material("meadow", Color.Lerp(Palette.Grass, Color.Black, 0.28f)) { Texture = "grass", TextureTiling = new Vector2(130, 130) } };
        mr.CastShadow = false;

        var rig = scene.Create("FollowCam");
        rig.Tag = "FollowCam";
        rig.AddComponent<CameraSpawn>();
        var cam = scene.Create("Main Camera", rig);
        cam.Tag = Camera.MainTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        var view = framing ?? CameraFraming.Default;
        cam.Transform.LocalPosition = view.Offset;
        cam.Transform.LocalRotation = MathUtil.LookRotation(view.Direction, MathUtil.Up);

        var hud = scene.Create("HUD", canvas);
        hud.AddComponent<ScreenRect>().Size = new Vector2(1280, 720);
        gm.res = hud;
        Hud.Build(canvas, hud, gm);
        // After the match controller on its entity: it sees the match decided in the frame the controller decides it.
        var timer = control.AddComponent<MatchTimer>();
        // The won panel reports the level just played, then advances the counter; the reload follows the frame.
        gm.wl = new[]
        {
            ResultPanel(canvas, "Victory!", "Next level", Palette.TitleBlue, Palette.ButtonBlue, timer, () => { gm.RefreshScene(true); gm.PlusLvL(); }),
            ResultPanel(canvas, "Defeat", "Try again", Palette.TitleRed, Palette.ButtonRed, timer, () => gm.RefreshScene(false)),
        };
        // After the timer: the record takes the match's length in the frame it is decided.
        var record = control.AddComponent<LevelRecord>();
        record.timer = timer;
        record.newBest = Label("new best", "New best", 28, new Vector2(440, 34), new Vector2(0, -72), gm.wl[0]).Entity;
        record.newBest.GetComponent<Label>()!.Color = Palette.Gold;
        return new SceneParts(floor, canvas, hud, gm, tuning);
    }

    private static Entity ResultPanel(Entity canvas, string title, string button, Color accent, Color buttonColour, MatchTimer timer, Action onClick)
    {
        var panel = Rect(title == "Defeat" ? "LosePanel" : "WinPanel", new Vector2(520, 400), parent: null);
        canvas.AddChild(panel);
        panel.AddComponent<Image>().Sprite = "panel";
        panel.GetComponent<Image>()!.Color = Palette.UiPanel;
        Label("title", title, 56, new Vector2(480, 76), new Vector2(0, 146), panel).Color = accent;
        var summary = panel.AddComponent<ResultSummary>();
        summary.timer = timer;
        summary.level = Label("level", "", 26, new Vector2(480, 36), new Vector2(0, 96), panel);
        summary.level.Color = Palette.UiTextDim;
        summary.difficulty = Row(panel, "Difficulty", 60);
        summary.time = Row(panel, "Match time", 28);
        summary.soldiers = Row(panel, "Soldiers bought / lost", -4);
        summary.towers = Row(panel, "Towers built / captured", -36);
        var b = Image("button", "panel", buttonColour, new Vector2(260, 64), new Vector2(0, -134), panel).Entity;
        b.AddComponent<Button>().OnClick = onClick;
        Label("label", button, 30, new Vector2(250, 56), parent: b);
        panel.SetActive(false);
        return panel;
    }

    // A row of the summary: what it counts on the left, the figures on the right.
    private static Label Row(Entity panel, string name, float y)
    {
        var row = Rect("row " + name, new Vector2(440, 34), new Vector2(0, y), panel);
        Label("name", name, 24, new Vector2(320, 34), new Vector2(-60, 0), row, TextAlign.Left).Color = Palette.UiTextDim;
        return Label("value", "", 24, new Vector2(140, 34), new Vector2(150, 0), row, TextAlign.Right);
    }
}
