using System.Globalization;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.UI;

namespace Orekeep.Game.Match;

/// <summary>
/// The scripted first level, in six steps: move, beat a small squad, mine three rocks, buy soldiers, build a tower,
/// destroy the enemy spawner. Hands over to the main scene at once once it has been completed before.
/// </summary>
public sealed class tutorial : Component
{
    public Entity? Player;
    public Entity? enemySpawnPoint;

    /// <summary>The tutorial enemy; its copies are destroyed some time after they die.</summary>
    public Entity? enemy;

    public Entity? oreSpawnPoint;

    /// <summary>Rock templates: [0] the outer rocks, [1] the middle one.</summary>
    public Entity[] ore = Array.Empty<Entity>();

    /// <summary>Marker that leads the player to the spawner.</summary>
    public ScreenRect? pointer;

    /// <summary>Arrow of the marker, turned toward the spawner while it is off screen.</summary>
    public ScreenRect? arrow;

    /// <summary>Renderer of the player's spawner, for the visibility test.</summary>
    public Renderer? spawn;

    public SimpleSampleCharacterControl? ssccEnemy;
    public Entity? enemyMain;
    public ScreenRect? build;
    public Entity? res;
    public ScreenRect? destr;
    public Entity? tutorEnd;

    /// <summary>[0] the player's spawner, [1] the enemy spawner.</summary>
    public Entity[] spawners = Array.Empty<Entity>();

    /// <summary>Two plots; [0] is the one to build.</summary>
    public Entity[] towers = Array.Empty<Entity>();

    /// <summary>Tips 0 to 8.</summary>
    public Entity[] tips = Array.Empty<Entity>();

    public Vector3 startPos;
    public float posTimer = 2;
    public bool onEnemySpawn;
    public List<Entity> enemies = new();
    public bool onOreSpawn;
    public List<Entity> ores = new();
    public ScreenRect?[] oreTip = new ScreenRect?[3];
    public int tutStep = 1;
    public Camera? cam;
    public bool IsLevelFinished;

    protected override void Started()
    {
        var handOver = Preferences.HasKey(GameManager.TutorialKey);
        if (handOver) Scenes.Load(GameScenes.MainIndex);
        var lvl = Preferences.GetInt(GameManager.LevelKey, 0).ToString(CultureInfo.InvariantCulture);
        Analytics.LevelStart(lvl, true, "", "");
        Log.Info("Tutorial Started " + lvl);
        if (handOver)
        {
            // Passed through on the way to the main scene: the start is closed at once (as a manual restart, the
            // kit's result 2), so that every reported start has its end.
            Analytics.LevelFinished(lvl, 2, "", "", "");
            IsLevelFinished = true;
        }
        startPos = Player!.Transform.Position;
        tips[0].SetActive(true);
        cam = Camera.Main;
    }

    /// <summary>The end panel's action: remembers the tutorial as done and opens the main scene.</summary>
    public void StartGame()
    {
        Preferences.SetInt(GameManager.TutorialKey, 1);
        Scenes.Load(GameScenes.MainIndex);
    }

    /// <summary>
    /// Leaves the tutorial for level 1 from any step: its end is reported as at the last step (once), then the end
    /// panel's action runs.
    /// </summary>
    public void Skip()
    {
        OnLevelFinished();
        StartGame();
    }

    private bool IsVisible(Renderer r) => cam!.IsVisible(r.Bounds);

    protected override void Update()
    {
        switch (tutStep)
        {
            case 1: Move(); break;
            case 2: Fight(); break;
            case 3: Mine(); break;
            case 4: Buy(); break;
            case 5: Build(); break;
            case 6: Destroy(); break;
        }
    }

    // Corrections are shares of the canvas's height and width in canvas units, so that a marker keeps its place
    // beside its target at any window size and UI scale.
    private static float H => GameManager.gameManager!.canvas!.Size.Y;
    private static float W => GameManager.gameManager!.canvas!.Size.X;

    /// <summary>
    /// Places a marker over a world point with a correction, then keeps it on the canvas and clear of the tips, its
    /// arrow turned toward the point (with <paramref name="aim"/>; else the arrow keeps the turn given to it).
    /// </summary>
    private static void Mark(ScreenRect? marker, Vector3 target, Vector2 correction, bool aim = true)
    {
        GameManager.gameManager!.MoveToClickPoint(marker, target, correction);
        if (Entity.Exists(marker)) marker!.Entity.GetComponent<TutorialMarker>()?.Keep(correction, aim);
    }

    private void Move()
    {
        if (posTimer > 0)
        {
            posTimer -= Clock.DeltaTime;
            return;
        }
        if (!MathUtil.SamePosition(Player!.Transform.Position, startPos))
        {
            tips[0].SetActive(false);
            tutStep = 2;
        }
        else posTimer = 2;
    }

    private void Fight()
    {
        if (enemies.Count > 0)
        {
            tips[1].SetActive(true);
            for (var i = 0; i < enemies.Count; i++)
                if (!Entity.Exists(enemies[i])) enemies.RemoveAt(i);
            return;
        }
        if (onEnemySpawn)
        {
            tips[1].SetActive(false);
            tutStep = 3;
            return;
        }
        for (var i = 0; i < 3; i++) enemies.Add(Scene!.Instantiate(enemy!, enemySpawnPoint!.Transform.Position, Quaternion.Identity));
        onEnemySpawn = true;
    }

    private void Mine()
    {
        if (ores.Count == 0)
        {
            if (onOreSpawn) return;
            var p = oreSpawnPoint!.Transform.Position;
            ores.Add(Scene!.Instantiate(ore[0], p + new Vector3(-3, 0, 0), Quaternion.Identity));
            ores.Add(Scene.Instantiate(ore[1], p, Quaternion.Identity));
            ores.Add(Scene.Instantiate(ore[0], p + new Vector3(3, 0, 0), Quaternion.Identity));
            onOreSpawn = true;
            for (var k = 0; k < 3; k++) oreTip[k] = tips[2 + k].GetComponent<ScreenRect>();
            return;
        }
        tips[2].SetActive(true);
        tips[3].SetActive(true);
        tips[4].SetActive(true);
        for (var k = 0; k < 3; k++)
        {
            if (Entity.Exists(ores[k]) && oreTip[k] != null) Mark(oreTip[k], ores[k].Transform.Position, new Vector2(0, H / 100 * 15));
            else tips[2 + k].SetActive(false);
        }
        if (!tips[2].ActiveSelf && !tips[3].ActiveSelf && !tips[4].ActiveSelf) tutStep = 4;
    }

    private void Buy()
    {
        tips[5].SetActive(true);
        spawners[0].SetActive(true);
        if (IsVisible(spawn!))
        {
            tips[6].SetActive(false);
            Mark(pointer, spawn!.Entity.Transform.Position, new Vector2(0, H / 100 * 15));
            if (Scene!.FindAllWithTag(Tags.Player).Count < 4) return;
            for (var i = 0; i < 4; i++) enemies.Add(Scene.Instantiate(enemy!, enemySpawnPoint!.Transform.Position, Quaternion.Identity));
            tips[5].SetActive(false);
            tutStep = 5;
        }
        else
        {
            tips[6].SetActive(true);
            var d = spawners[0].Transform.Position - Player!.Transform.Position;
            var a = MathF.Atan2(d.X, d.Z);
            arrow!.Rotation = a * -57.29578f;
            Mark(pointer, Player.Transform.Position, new Vector2(W / 100 * 15, H / 100 * 20), aim: false);
        }
    }

    private void Build()
    {
        spawners[1].SetActive(true);
        towers[0].SetActive(true);
        towers[1].SetActive(true);
        tips[7].SetActive(true);
        enemyMain!.SetActive(true);
        ssccEnemy!.activeMode = false;
        res!.SetActive(true);
        if (towers[0].Tag == Tags.Player)
        {
            tips[7].SetActive(false);
            tutStep = 6;
        }
        else
        {
            Mark(build, towers[0].Transform.Position, new Vector2(W / 100 * 10, H / 100 * 15));
        }
    }

    private void Destroy()
    {
        tips[8].SetActive(true);
        if (!Entity.Exists(spawners[1]))
        {
            tutorEnd!.SetActive(true);
            // Its target gone, the marker would point at nothing.
            if (Entity.Exists(destr)) destr!.Entity.SetActive(false);
        }
        else Mark(destr, spawners[1].Transform.Position, new Vector2(0, H / 100 * 25));
        OnLevelFinished();
    }

    /// <summary>Reports the end of the tutorial once and sets the counter to level 1.</summary>
    public void OnLevelFinished()
    {
        if (IsLevelFinished) return;
        var lvl = Preferences.GetInt(GameManager.LevelKey).ToString(CultureInfo.InvariantCulture);
        Analytics.LevelFinished(lvl, 0, "", "", "");
        IsLevelFinished = true;
        Log.Info("Tutorial Finished " + Preferences.GetInt(GameManager.LevelKey).ToString(CultureInfo.InvariantCulture));
        // The best level is repaired from the counter before it moves; level 1 is reached from here on.
        LevelProgress.Best();
        Preferences.SetInt(GameManager.LevelKey, 1);
        LevelProgress.Reach(1);
    }
}
