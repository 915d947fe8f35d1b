using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;

namespace Orekeep.Game.Content.Levels;

/// <summary>
/// Reads and checks the level files level-00.json … level-15.json. Every problem is reported with the file, the
/// entry and what is wrong, and the first one found stops the load.
/// </summary>
public static class LevelFile
{
    /// <summary>Levels 0 to 15: level 0 is played once, then the counter runs 1 to 15 and wraps to 1.</summary>
    public const int Count = 16;

    /// <summary>The last level's number: the counter wraps from it to 1.</summary>
    public const int Last = Count - 1;

    public const float MinFloor = 16, MaxFloor = 80;

    /// <summary>The longest name a level may have, in characters: it has to fit a line of the title menu.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Every footprint keeps this distance from the floor's edge.</summary>
    public const float FloorMargin = 1f;

    public const float SpawnerRadius = 2.0f, PlotRadius = 2.2f, PadOffset = 2.2f, PadRadius = 1.0f, RockRadius = 0.8f, HeroRadius = 0.6f;

    /// <summary>Soldier kinds by index, as the files name them.</summary>
    private static readonly string[] unitNames = ["sword", "bow", "mage"];

    internal static bool IsStone(string rock) => rock.StartsWith("stone", StringComparison.Ordinal);

    public static string FileName(int number) => string.Create(CultureInfo.InvariantCulture, $"level-{number:00}.json");

    /// <summary>
    /// All sixteen layouts of a folder, by number; a missing or stray level file is named. <paramref name="towerRange"/>
    /// is the towers' shooting range (<c>TowerDist</c>), by default that of the shipped tuning file.
    /// </summary>
    public static IReadOnlyList<LevelLayout> LoadAll(string dir, float? towerRange = null)
    {
        if (File.Exists(dir)) throw new ContentException($"{dir}: the levels folder is a file, not a folder");
        if (!Directory.Exists(dir)) throw new ContentException($"{dir}: the levels folder is missing");
        var expected = Enumerable.Range(0, Count).Select(FileName).ToArray();
        var strays = Directory.GetFiles(dir, "*.json").Select(p => Path.GetFileName(p)).Where(n => !expected.Contains(n)).Order(StringComparer.Ordinal).ToArray();
        if (strays.Length > 0)
            throw new ContentException($"{dir}: {string.Join(", ", strays)} {(strays.Length == 1 ? "is not a level file" : "are not level files")}; the levels are {expected[0]} … {expected[^1]}");
        var folders = expected.Where(n => Directory.Exists(Path.Combine(dir, n))).ToArray();
        if (folders.Length > 0)
            throw new ContentException($"{dir}: {string.Join(", ", folders)} {(folders.Length == 1 ? "is a folder" : "are folders")}, not {(folders.Length == 1 ? "a level file" : "level files")}");
        var missing = expected.Where(n => !File.Exists(Path.Combine(dir, n))).ToArray();
        if (missing.Length > 0)
            throw new ContentException($"{dir}: {string.Join(", ", missing)} {(missing.Length == 1 ? "is" : "are")} missing; the levels are {expected[0]} … {expected[^1]}, exactly {Count}");
        var range = towerRange ?? DefaultTowerRange;
        return expected.Select(n => Load(Path.Combine(dir, n), range)).ToArray();
    }

    /// <summary>
    /// Reads one level file; its number comes from its name (level-07.json is level 7). A file is read and checked
    /// once per run (the start-up check, the title menu and every load of the main scene ask for the same files) and
    /// again only when it changed on disk; a bad file is never kept, so every load names it.
    /// </summary>
    public static LevelLayout Load(string path, float? towerRange = null)
    {
        var name = Path.GetFileName(path);
        if (name.Length != FileName(0).Length || !name.StartsWith("level-", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            throw new ContentException($"{path}: a level file is named level-NN.json");
        var range = towerRange ?? DefaultTowerRange;
        var file = new FileInfo(path);
        var key = (file.FullName, range);
        // Stamped before the read: a file rewritten while it is read no longer matches, and is read again next time.
        var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : default;
        if (file.Exists && parsed.TryGetValue(key, out var kept) && kept.Stamp == stamp) return kept.Layout;
        var layout = Read(JsonObjectReader.Open(path), number, range);
        if (file.Exists) parsed[key] = (stamp, layout);
        return layout;
    }

    // Layouts read so far, by file and tower range (the range is part of the check), with the file's time and length
    // when read. Layouts are immutable, so every scene and thread shares them.
    private static readonly ConcurrentDictionary<(string Path, float Range), ((DateTime, long) Stamp, LevelLayout Layout)> parsed = new();

    /// <summary>Reads a layout from JSON text that came from <paramref name="fileName"/>.</summary>
    internal static LevelLayout Parse(string fileName, string json, int number, float? towerRange = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(number);
        return Read(JsonObjectReader.Parse(fileName, json), number, towerRange ?? DefaultTowerRange);
    }

    private static LevelLayout Read(JsonObjectReader r, int number, float towerRange)
    {
        var name = r.String("name");
        if (string.IsNullOrWhiteSpace(name)) throw r.Fail("name", "must not be empty");
        var characters = name.EnumerateRunes().Count();
        if (characters > MaxNameLength) throw r.Fail("name", $"must be at most {MaxNameLength} characters, not {characters}");
        var floor = r.FloatArray("floor", 2);
        if (floor.Length != 2) throw r.Fail("floor", $"must be [width, depth], not {floor.Length} numbers");
        if (floor.Any(f => f < MinFloor || f > MaxFloor))
            throw r.Fail("floor", $"must be between {MinFloor}×{MinFloor} and {MaxFloor}×{MaxFloor}, not {F(floor[0])}×{F(floor[1])}");

        var layout = new LevelLayout(
            number,
            name,
            new Vector2(floor[0], floor[1]),
            r.Point("hero"),
            r.Point("enemyHero"),
            r.Bool("enemyHeroActiveMode", true),
            r.Point("camera"),
            r.Objects("spawners", ReadSpawner).AsReadOnly(),
            r.Objects("plots", ReadPlot).AsReadOnly(),
            r.Objects("respawners", ReadRespawner).AsReadOnly(),
            r.Objects("rocks", o => new LevelRock(o.Choice("rock", RockTemplates.Names), o.Point("at"))).AsReadOnly());
        r.EnsureNoUnknown();

        Check(r, layout);
        CheckTowerRange(r, layout, towerRange);
        return layout;
    }

    private static LevelSpawner ReadSpawner(JsonObjectReader r)
    {
        var side = r.Choice("side", "player", "enemy") == "player" ? SpawnerLogic.SpawnType.Player : SpawnerLogic.SpawnType.Enemy;
        var unit = Array.IndexOf(unitNames, r.Choice("unit", unitNames));
        return new LevelSpawner(side, unit, r.Point("at"));
    }

    private static LevelPlot ReadPlot(JsonObjectReader r)
    {
        var kind = r.Choice("kind", "archer", "mage") == "archer" ? TowerLogic.BuildingType.Archer : TowerLogic.BuildingType.Mage;
        var at = r.Point("at");
        var side = r.Has("side")
            ? r.Choice("side", "neutral", "player", "enemy") switch
            {
                "player" => TowerLogic.TowerType.Player,
                "enemy" => TowerLogic.TowerType.Enemy,
                _ => TowerLogic.TowerType.None,
            }
            : TowerLogic.TowerType.None;
        var built = r.Bool("built", false);
        if (built && side == TowerLogic.TowerType.None) throw r.Fail($"{r.Path}.built", "a neutral plot cannot stand built; give it \"side\": \"player\" or \"enemy\"");
        return new LevelPlot(kind, at, side, built);
    }

    private static LevelRespawner ReadRespawner(JsonObjectReader r)
    {
        var rocks = r.StringArray("rocks", 1);
        for (var i = 0; i < rocks.Length; i++)
            if (!RockTemplates.Names.Contains(rocks[i]))
                throw r.Fail($"{r.Path}.rocks[{i}]", $"must be one of {string.Join(", ", RockTemplates.Names.Select(n => "\"" + n + "\""))}, not \"{rocks[i]}\"");
        var delay = r.Float("delay");
        if (delay < 0) throw r.Fail($"{r.Path}.delay", $"must be 0 or more seconds, not {F(delay)}");
        return new LevelRespawner(Array.AsReadOnly(rocks), delay, r.Point("at"));
    }

    /// <summary>A round footprint on the ground; a plot has two, itself and its payment pad.</summary>
    private readonly record struct Footprint(string Entry, string What, Vector2 Centre, float Radius, bool IsPad = false)
    {
        public string Field => Entry is "hero" or "enemyHero" ? Entry : Entry + ".at";

        public string Named => IsPad ? $"the payment pad of \"{Entry}\"" : $"\"{Entry}\"";
    }

    private static void Check(JsonObjectReader r, LevelLayout l)
    {
        if (!l.Spawners.Any(s => s.Side == SpawnerLogic.SpawnType.Player)) throw r.Fail("spawners", "has no spawner of the player's side");
        if (!l.Spawners.Any(s => s.Side == SpawnerLogic.SpawnType.Enemy)) throw r.Fail("spawners", "has no spawner of the enemy's side");
        if (!l.EnemyHeroActiveMode && !l.Plots.Any(p => p.IsFree))
            throw r.Fail("enemyHeroActiveMode", "is false but the layout has no free plot, so the enemy hero would never build");

        var half = l.FloorSize / 2;
        if (MathF.Abs(l.Camera.X) > half.X || MathF.Abs(l.Camera.Y) > half.Y)
            throw r.Fail("camera", $"must lie on the {F(l.FloorSize.X)}×{F(l.FloorSize.Y)} floor, not at {P(l.Camera)}");

        var prints = new List<Footprint>
        {
            new("hero", "the hero's start", l.HeroStart, HeroRadius),
            new("enemyHero", "the enemy hero's start", l.EnemyHeroStart, HeroRadius),
        };
        for (var i = 0; i < l.Spawners.Count; i++) prints.Add(new($"spawners[{i}]", "the spawner", l.Spawners[i].At, SpawnerRadius));
        for (var i = 0; i < l.Plots.Count; i++)
        {
            prints.Add(new($"plots[{i}]", "the plot", l.Plots[i].At, PlotRadius));
            prints.Add(new($"plots[{i}]", "its payment pad", l.Plots[i].Pad, PadRadius, IsPad: true));
        }
        for (var i = 0; i < l.Respawners.Count; i++) prints.Add(new($"respawners[{i}]", "the respawner", l.Respawners[i].At, RockRadius));
        for (var i = 0; i < l.Rocks.Count; i++) prints.Add(new($"rocks[{i}]", "the rock", l.Rocks[i].At, RockRadius));

        const float slack = 1e-4f;
        foreach (var p in prints)
        {
            var room = half - new Vector2(FloorMargin + p.Radius);
            if (MathF.Abs(p.Centre.X) > room.X + slack || MathF.Abs(p.Centre.Y) > room.Y + slack)
            {
                var range = room.X == room.Y ? $"x and z within ±{F(room.X)}" : $"x within ±{F(room.X)} and z within ±{F(room.Y)}";
                throw r.Fail(p.Field, $"{p.What} at {P(p.Centre)} (radius {F(p.Radius)}) must keep {F(FloorMargin)} unit inside the {F(l.FloorSize.X)}×{F(l.FloorSize.Y)} floor: {range}");
            }
        }

        for (var j = 1; j < prints.Count; j++)
            for (var i = 0; i < j; i++)
            {
                var (a, b) = (prints[i], prints[j]);
                if (a.Entry == b.Entry) continue; // a plot and its own pad
                var distance = Vector2.Distance(a.Centre, b.Centre);
                var need = a.Radius + b.Radius;
                if (distance < need - slack)
                    throw r.Fail(b.Entry, $"{(b.IsPad ? "its payment pad" : b.What)} overlaps {a.Named}: {F(distance)} apart, at least {F(need)} needed");
            }
    }

    // A tower shoots the first hostile entry of the target list in range, and plots stand first in that list: an enemy
    // tower that has a free plot in range would shoot only the empty plot, whoever else came near.
    private static void CheckTowerRange(JsonObjectReader r, LevelLayout l, float range)
    {
        for (var i = 0; i < l.Plots.Count; i++)
        {
            if (!l.Plots[i].IsFree) continue;
            for (var k = 0; k < l.Plots.Count; k++)
            {
                if (l.Plots[k].Side != TowerLogic.TowerType.Enemy) continue;
                var distance = Vector2.Distance(l.Plots[i].At, l.Plots[k].At);
                if (distance < range)
                    throw r.Fail($"plots[{i}]", $"the free plot lies {F(distance)} from the enemy plot \"plots[{k}]\", within a tower's range of {F(range)}: the enemy tower would shoot only at the empty plot");
            }
        }
    }

    // The towers' shooting range of the tuning file the game ships.
    private static float DefaultTowerRange => TuningFile.Default.Get<float>(nameof(Parameters.TowerDist));

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string P(Vector2 v) => $"[{F(v.X)}, {F(v.Y)}]";
}
