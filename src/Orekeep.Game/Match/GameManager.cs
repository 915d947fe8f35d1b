using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Rendering;
using Orekeep.Engine.UI;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;

namespace Orekeep.Game.Match;

/// <summary>
/// The match controller: the registry of live objects that soldiers, towers and the enemy hero pick targets from,
/// soldier and rock creation, and the per-frame result test that decides a match from the spawners left.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The scene's match controller (per thread: worlds stepped side by side each see their own).</summary>
    [ThreadStatic]
    public static GameManager? gameManager;

    /// <summary>Rock templates placed by <c>SpawnMine</c>.</summary>
    public Entity? goldOre;
    public Entity? stoneOre;

    /// <summary>Soldier templates used by <see cref="SpawnUnit"/>.</summary>
    public Entity? unitPlayerSword;
    public Entity? unitEnemySword;
    public Entity? unitPlayerBow;
    public Entity? unitEnemyBow;
    public Entity? unitPlayerMage;
    public Entity? unitEnemyMage;

    /// <summary>Live characters: both heroes and every soldier created here.</summary>
    public List<Entity> towerList = new();

    /// <summary>Everything attackable: heroes, soldiers, tower plots and spawners. May hold destroyed soldiers.</summary>
    public List<Entity> targetList = new();

    /// <summary>Tower plots and spawners: the obstacles rocks are kept away from.</summary>
    public List<Entity> towers = new();

    /// <summary>Spawners of both sides; the result test reads their tags.</summary>
    public List<Entity> spawns = new();

    /// <summary>Rocks placed during the match.</summary>
    public List<Entity> mineList = new();

    /// <summary>Widget templates: blue and red health bars, the tower ring, the cost widget.</summary>
    public Entity? hpBarRed;
    public Entity? hpBarBlue;
    public Entity? curc;
    public Entity? requiredBar;

    /// <summary>The floor; its x/z scale bounds rock placement around the origin.</summary>
    public Entity? mainFloor;

    /// <summary>0 while the match runs, 1 when the player has won, 2 when the enemy has won.</summary>
    public int win;

    /// <summary>The challenge the match is played at; the scene's tuning table holds its values.</summary>
    public Difficulty difficulty = Difficulty.Normal;

    /// <summary>The canvas rectangle, found at creation.</summary>
    public ScreenRect? canvas;

    /// <summary>The main camera, found at creation.</summary>
    public Camera? camera;

    /// <summary>Hidden once a result is shown (the in-match interface).</summary>
    public Entity? res;

    /// <summary>Stone price of an archer tower, also its number of construction steps (from the tuning file).</summary>
    [Tuning(min: 1)]
    public int stoneArcher;

    /// <summary>Stone price of a mage tower.</summary>
    [Tuning(min: 1)]
    public int stoneMage;

    /// <summary>Result panels: [0] the player has won, [1] the enemy has won.</summary>
    public Entity[] wl = Array.Empty<Entity>();

    /// <summary>True in the tutorial scene: the result test is off there.</summary>
    public bool lol;

    /// <summary>The death countdown screen.</summary>
    public Entity? ds;

    /// <summary>Where the target list's entries stand, for the soldiers' and towers' searches.</summary>
    [NotCopied]
    internal TargetIndex? targetIndex;

    /// <summary>What each side has done so far in this match.</summary>
    public readonly MatchStats stats = new();

    // The level's end has been reported: a later way out of it reports nothing more. Bookkeeping for the analytics
    // kit, which the game never reads: the state hash leaves it out, as a replay does not repeat the menus' reports.
    [NotCopied]
    private bool endReported;

    protected override void Created()
    {
        if (Scenes.ActiveName == TutorialScene.Name) lol = true;
        Clock.TargetFrameRate = 60;
        gameManager = this;
        canvas = Scene!.Find(Canvas.EntityName)?.GetComponent<ScreenRect>();
        camera = Camera.Main;
    }

    protected override void Update()
    {
        if (lol) return;
        if (win == 2)
        {
            wl[1].SetActive(true);
            res?.SetActive(false);
        }
        else if (win == 1)
        {
            wl[0].SetActive(true);
            res?.SetActive(false);
        }
        var player = false;
        var enemy = false;
        foreach (var s in spawns)
        {
            if (s.Tag == Tags.Player) player = true;
            else if (s.Tag == Tags.Enemy) enemy = true;
        }
        var before = win;
        if (!enemy) win = 1;
        else if (!player) win = 2;
        if (win != before) Audio.Play(win == 1 ? SoundCue.Win : SoundCue.Loss);
    }

    /// <summary>Adds <paramref name="o"/> to the target list unless it is already there.</summary>
    public void AddToList(Entity o)
    {
        if (!targetList.Contains(o)) targetList.Add(o);
    }

    /// <summary>A character's death: one entry each from the character and target lists.</summary>
    public void DestroyUnit(Entity o)
    {
        // A dead soldier hit again dies again; it was in the list only the first time.
        if (towerList.Remove(o) && o.GetComponent<SimpleSampleCharacterControl>() is { IsSoldier: true }) stats.SoldierLost(o.Tag);
        targetList.Remove(o);
    }

    /// <summary>A destroyed spawner leaves the spawner, target and building lists.</summary>
    public void DestroySpawn(Entity o)
    {
        spawns.Remove(o);
        targetList.Remove(o);
        towers.Remove(o);
    }

    /// <summary>Removes a tower plot from the lists (towers normally stay registered for the whole match).</summary>
    public void DestroyTower(Entity o)
    {
        targetList.Remove(o);
        towers.Remove(o);
    }

    /// <summary>
    /// Creates a soldier of kind <paramref name="unit"/> (0 sword, 1 bow, 2 mage) for the enemy side when
    /// <paramref name="side"/> is true, sets it up at once and enters it in the target and character lists.
    /// </summary>
    public Entity SpawnUnit(bool side, int unit, Vector3 spawnPoint)
    {
        var template = unit switch
        {
            0 => side ? unitEnemySword : unitPlayerSword,
            1 => side ? unitEnemyBow : unitPlayerBow,
            2 => side ? unitEnemyMage : unitPlayerMage,
            _ => throw new ArgumentOutOfRangeException(nameof(unit), unit, "soldier kinds are 0 (sword), 1 (bow) and 2 (mage)"),
        };
        if (template == null) throw new InvalidOperationException($"no soldier template for kind {unit} of the {(side ? "enemy" : "player")} side");
        var copy = Scene!.Instantiate(template, spawnPoint, Quaternion.Identity);
        copy.GetComponent<SimpleSampleCharacterControl>()!.OnStart();
        targetList.Add(copy);
        towerList.Add(copy);
        Audio.Play(SoundCue.SoldierProduced, spawnPoint);
        return copy;
    }

    /// <summary>Places a new rock of a random kind near <paramref name="unit"/>, away from buildings and other rocks.</summary>
    private Entity SpawnMine(Entity unit)
    {
        var rng = Scene!.Rng;
        var u = unit.Transform.Position;
        var x = rng.Range(u.X - 3f, u.X + 3f);
        var z = rng.Range(u.Z - 3f, u.Z + 3f);
        var point = new Vector3(x, 0.134f, z);
        var scale = mainFloor!.Transform.LocalScale;
        if (point.X > scale.X * 0.5f - 1) point.X = scale.X * 0.5f - 1;
        if (point.X < -scale.X * 0.5f + 1) point.X = -scale.X * 0.5f + 1;
        if (point.Z > scale.Z * 0.5f - 1) point.Z = scale.Z * 0.5f - 1;
        if (point.Z < -scale.Z * 0.5f + 1) point.Z = -scale.Z * 0.5f + 1;
        foreach (var t in towers) point = CorrectPointToSpawnMine(point, t.Transform.Position, 2);
        foreach (var m in mineList) point = CorrectPointToSpawnMine(point, m.Transform.Position, 1);
        var template = rng.Range(0, 2) == 0 ? stoneOre : goldOre;
        var rock = Scene.Instantiate(template!, point, Quaternion.Identity);
        mineList.Add(rock);
        return rock;
    }

    /// <summary>Keeps a new rock from landing on <paramref name="pos"/>: a point strictly inside the square of side
    /// <paramref name="r"/> is pushed to a random edge of it.</summary>
    public Vector3 CorrectPointToSpawnMine(Vector3 point, Vector3 pos, float r)
    {
        var h = r * 0.5f;
        if (pos.X - h < point.X && point.X < pos.X + h && pos.Z - h < point.Z && point.Z < pos.Z + h)
        {
            var rng = Scene!.Rng;
            var a = rng.Range(0, 2);
            var b = rng.Range(0, 2);
            if (a == 1) point.Z = b == 0 ? pos.Z - h : pos.Z + h;
            else point.X = b == 0 ? pos.X - h : pos.X + h;
        }
        return point;
    }

    /// <summary>Places a rock near <paramref name="near"/> (the rule the match uses to keep rocks coming).</summary>
    internal Entity PlaceMineNear(Entity near) => SpawnMine(near);
}
