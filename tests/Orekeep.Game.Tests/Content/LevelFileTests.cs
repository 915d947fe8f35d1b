/*
 * Covers the reading of level files, from single texts to the whole shipped set. Parse is fed a
 * small valid layout, whole or with text patches, and must return its fields or throw a
 * ContentException that names the file, the entry and the problem. Load and LoadAll are run on
 * temp folders to check caching, naming and folder faults. The last tests read the shipped levels
 * through one shared lazy list and hold them to design rules: each stays winnable, and enemy
 * strength doesn't fall from level to level.
 */
using System.Numerics;
using Orekeep.Game.Buildings;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Loading;

namespace Orekeep.Game.Tests.Content;

public class LevelFileTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests that read it, so they must not change the
    /// layouts. Lazy keeps an exception thrown by its factory, so one bad shipped file fails each
    /// of those tests with the same error.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelLayout>> Shipped = new(() => LevelFile.LoadAll(ContentPaths.LevelsDir));

    // A small valid layout; each broken case below patches one or two spots of it.
    private const string Good = """
        {
          "name": "Test",
          "floor": [20, 20],
          "hero": [0, -6],
          "enemyHero": [0, 6],
          "camera": [0, -4],
          "spawners": [
            { "side": "player", "unit": "sword", "at": [-4, -7] },
            { "side": "enemy", "unit": "mage", "at": [4, 7] }
          ],
          "plots": [
            { "kind": "archer", "at": [-5, 0] },
            { "kind": "mage", "at": [5, 2], "side": "enemy", "built": true }
          ],
          "respawners": [ { "rocks": ["stone", "gold-big"], "delay": 5, "at": [6, -6] } ],
          "rocks": [ { "rock": "gold", "at": [2, -4] } ]
        }
        """;

    /// <summary>
    /// Later tests use a level's number as its index in this list, which holds only while the
    /// numbers run from 0 upwards without gaps and in order.
    /// </summary>
    [Fact]
    public void All_sixteen_shipped_levels_load_by_number()
    {
        var levels = Shipped.Value;
        Assert.Equal(Enumerable.Range(0, LevelFile.Count), levels.Select(l => l.Number));
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void A_layout_reads_every_field_and_the_defaults()
    {
        // The name "lvl.json" is only a label for messages, as the text is passed in directly. The
        // level number comes from the last argument, not from the JSON.
        var l = LevelFile.Parse("lvl.json", Good, 3);
        Assert.Equal((3, "Test", new Vector2(20, 20), new Vector2(0, -6), new Vector2(0, -4)), (l.Number, l.Name, l.FloorSize, l.HeroStart, l.Camera));
        // Good leaves this field out, so true is the default. In the same way plots[0] below has
        // no side or built entry and must come out as None and false.
        Assert.True(l.EnemyHeroActiveMode);
        Assert.Equal(new LevelSpawner(SpawnerLogic.SpawnType.Enemy, 2, new Vector2(4, 7)), l.Spawners[1]);
        Assert.Equal(new LevelPlot(TowerLogic.BuildingType.Archer, new Vector2(-5, 0), TowerLogic.TowerType.None, false), l.Plots[0]);
        // A plot's payment pad isn't in the file; it is derived from the plot's position, 2.2
        // lower on the second axis: 0 - 2.2 = -2.2.
        Assert.Equal(new Vector2(-5, -2.2f), l.Plots[0].Pad);
        Assert.Equal((TowerLogic.TowerType.Enemy, true), (l.Plots[1].Side, l.Plots[1].Built));
        Assert.Equal(["stone", "gold-big"], l.Respawners[0].Rocks);
        Assert.Equal((5f, "gold"), (l.Respawners[0].Delay, l.Rocks[0].Rock));
    }

    // Each patch is "from -> to", several joined by " | ".
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "\"name\": \"Test\", -> \"name\": \"Test\", \"music\": 1,", "\"music\": is not a known field" },
        { "\"hero\": [0, -6], -> ", "\"hero\": is missing" },
        { "\"hero\": [0, -6] -> \"hero\": [0]", "\"hero\": needs at least 2 entries, has 1" },
        { "\"floor\": [20, 20] -> \"floor\": \"big\"", "\"floor\": must be a list, not \"big\"" },
        { "\"floor\": [20, 20] -> \"floor\": [12, 20]", "\"floor\": must be between 16×16 and 80×80, not 12×20" },
        { "\"floor\": [20, 20] -> \"floor\": [20, 90]", "\"floor\": must be between 16×16 and 80×80, not 20×90" },
        { "\"side\": \"player\" -> \"side\": \"blue\"", "\"spawners[0].side\": must be one of \"player\", \"enemy\", not \"blue\"" },
        { "\"unit\": \"mage\" -> \"unit\": \"wizard\"", "\"spawners[1].unit\": must be one of \"sword\", \"bow\", \"mage\", not \"wizard\"" },
        { "\"kind\": \"archer\" -> \"kind\": \"keep\"", "\"plots[0].kind\": must be one of \"archer\", \"mage\", not \"keep\"" },
        { "[-5, 0] } -> [-5, 0], \"colour\": 1 }", "\"plots[0].colour\": is not a known field" },
        { "\"rock\": \"gold\" -> \"rock\": \"iron\"", "\"rocks[0].rock\": must be one of \"stone\", \"gold\", \"stone-big\", \"gold-big\", not \"iron\"" },
        { "\"gold-big\"] -> \"gold-huge\"]", "\"respawners[0].rocks[1]\": must be one of \"stone\", \"gold\", \"stone-big\", \"gold-big\", not \"gold-huge\"" },
        { "\"delay\": 5 -> \"delay\": \"soon\"", "\"respawners[0].delay\": must be a number, not \"soon\"" },
        { "\"delay\": 5 -> \"delay\": -1", "\"respawners[0].delay\": must be 0 or more seconds, not -1" },
        { "\"side\": \"enemy\", \"unit\" -> \"side\": \"player\", \"unit\"", "\"spawners\": has no spawner of the enemy's side" },
        { "\"side\": \"enemy\", \"built\" -> \"side\": \"neutral\", \"built\"", "\"plots[1].built\": a neutral plot cannot stand built" },
        { "\"camera\": -> \"enemyHeroActiveMode\": false, \"camera\": | [-5, 0] } -> [-5, 0], \"side\": \"player\" }", "\"enemyHeroActiveMode\": is false but the layout has no free plot" },
        { "\"camera\": [0, -4] -> \"camera\": [0, -14]", "\"camera\": must lie on the 20×20 floor, not at [0, -14]" },
        { "[-4, -7] -> [-8, -7]", "\"spawners[0].at\": the spawner at [-8, -7] (radius 2) must keep 1 unit inside the 20×20 floor: x and z within ±7" },
        { "[-5, 0] -> [-5, -6.5]", "\"plots[0].at\": its payment pad at [-5, -8.7] (radius 1) must keep 1 unit inside the 20×20 floor: x and z within ±8" },
        { "[-5, 0] -> [-4, -3]", "\"plots[0]\": the plot overlaps \"spawners[0]\": 4 apart, at least 4.2 needed" },
        { "[2, -4] -> [5, -1.2]", "\"rocks[0]\": the rock overlaps the payment pad of \"plots[1]\": 1 apart, at least 1.8 needed" },
        { "[2, -4] -> [0.5, -5]", "\"rocks[0]\": the rock overlaps \"hero\": 1.12 apart, at least 1.4 needed" },
        { "[6, -6] -> [-4, -6]", "\"respawners[0]\": the respawner overlaps \"spawners[0]\": 1 apart, at least 2.8 needed" },
        { "[-5, 0] -> [0, 0]", "\"plots[0]\": the free plot lies 5.39 from the enemy plot \"plots[1]\", within a tower's range of 6" },
        { "\"rocks\": [ -> \"rocks\": ", "lvl.json: line" },
        { "\"name\": \"Test\" -> \"name\": \"Test\\uD800\"", "\"name\": the text holds a \\u escape that is not a character" },
        { "\"unit\": \"mage\" -> \"unit\": \"\\uDFFF\"", "\"spawners[1].unit\": the text holds a \\u escape that is not a character" },
        { "[-4, -7] -> [-4e39, -7]", "\"spawners[0].at[0]\": must be a number within ±3.4e38, not -4e39" },
    };

    /// <summary>
    /// The distances in the expected messages follow from Good. A spawner of radius 2 on a 20 wide
    /// floor may reach 10 - 1 - 2 = 7, so -8 is refused. A pad of radius 1 may reach 8, so a plot
    /// at -6.5 fails through its pad at -8.7. A rock at [0.5, -5] is √(0.25 + 1) ≈ 1.12 from the
    /// hero at [0, -6]. A free plot at [0, 0] is √(25 + 4) ≈ 5.39 from the enemy plot at [5, 2].
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_layout_names_the_file_the_entry_and_the_problem(string patch, string expected)
    {
        var json = Good;
        // Edits apply in turn, so a later one searches the text that the earlier ones left.
        foreach (var edit in patch.Split(" | "))
        {
            // Nothing after the arrow gives an empty replacement, which deletes the text; the
            // "hero" is missing case relies on that. The spaces around the arrow are part of the
            // separator.
            var (from, to) = (edit.Split(" -> ")[0], edit.Split(" -> ")[1]);
            // Replace does nothing when the text isn't found, so without this check a mistyped
            // patch would test the unbroken layout. It also changes each occurrence, which is why
            // some patches carry neighbouring text, such as "side" together with "unit", to hit a
            // single entry.
            Assert.Contains(from, json, StringComparison.Ordinal);
            json = json.Replace(from, to, StringComparison.Ordinal);
        }
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("lvl.json", json, 1));
        Assert.StartsWith("lvl.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(100_000, false)]
    public void A_level_name_has_at_most_64_characters(int length, bool loads)
    {
        // Characters, not UTF-16 units: a name of 64 letters outside the basic plane still fits.
        var name = string.Concat(Enumerable.Repeat("\uD83C\uDFF0", length));
        // Record.Exception returns null when nothing is thrown, so one body serves both outcomes.
        // The symbol takes two UTF-16 units, so 64 of them make a string of length 128 that must
        // load, and 65 must be reported as 65, not 130.
        var e = Record.Exception(() => LevelFile.Parse("lvl.json", Good.Replace("\"Test\"", $"\"{name}\"", StringComparison.Ordinal), 1));
        if (loads) Assert.Null(e);
        else Assert.Equal($"lvl.json: \"name\": must be at most 64 characters, not {length}", Assert.IsType<ContentException>(e).Message);
    }

    // The free plot of the good layout lies 10.2 from the enemy's tower: inside a range of 10.5, outside one of 10.
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    public void A_free_plot_must_lie_beyond_the_range_of_every_enemy_tower(float range, bool loads)
    {
        // The fourth argument is the enemy towers' range; calls that omit it are checked against
        // 6. The distance from [-5, 0] to [5, 2] is √(100 + 4) ≈ 10.198, shown as 10.2 in the
        // message.
        var e = Record.Exception(() => LevelFile.Parse("lvl.json", Good, 1, range));
        if (loads) Assert.Null(e);
        else Assert.Contains("\"plots[0]\": the free plot lies 10.2 from the enemy plot \"plots[1]\"", Assert.IsType<ContentException>(e).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("remove level-07.json", "level-07.json is missing")]
    [InlineData("add level-16.json", "level-16.json is not a level file")]
    [InlineData("break level-04.json", "level-04.json: \"floor\": is missing")]
    [InlineData("folder level-09.json", "level-09.json is a folder, not a level file")]
    public void A_levels_folder_names_the_file_at_fault(string action, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("orekeep-levels-").FullName;
        try
        {
            // Starts from the full shipped set, so the one file changed below is the only thing
            // LoadAll can object to.
            foreach (var f in Directory.GetFiles(ContentPaths.LevelsDir, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var (verb, file) = (action.Split(' ')[0], Path.Combine(dir, action.Split(' ')[1]));
            switch (verb)
            {
                case "remove": File.Delete(file); break;
                // The content is a copy of a valid level, so the refusal must come from the file's
                // name.
                case "add": File.Copy(Path.Combine(dir, "level-01.json"), file); break;
                case "folder": File.Delete(file); Directory.CreateDirectory(file); break;
                // Renaming the key leaves one field missing and one unknown; the expected message
                // is the one about the missing field.
                default: File.WriteAllText(file, File.ReadAllText(file).Replace("\"floor\"", "\"flor\"", StringComparison.Ordinal)); break;
            }
            var e = Assert.Throws<ContentException>(() => LevelFile.LoadAll(dir));
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails. The delete is recursive because the folder holds
            // files and, in one case, a subfolder.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_level_file_is_read_once_until_it_changes_and_a_bad_one_is_named_at_every_load()
    {
        var dir = Directory.CreateTempSubdirectory("orekeep-levels-").FullName;
        try
        {
            // The name has to follow the level-NN.json scheme, or Load would refuse the file
            // before the caching could be tested.
            var path = Path.Combine(dir, "level-03.json");
            File.WriteAllText(path, Good);
            var first = LevelFile.Load(path);
            // Being the same object, not just an equal one, shows that the second call didn't
            // parse the file again.
            Assert.Same(first, LevelFile.Load(path));

            // The new name is two characters longer, so the file changes in size as well as in
            // content.
            File.WriteAllText(path, Good.Replace("\"Test\"", "\"Tested\"", StringComparison.Ordinal));
            Assert.Equal("Tested", LevelFile.Load(path).Name);

            File.WriteAllText(path, Good.Replace("\"floor\"", "\"flor\"", StringComparison.Ordinal));
            // Loading twice shows that a failure isn't swallowed by the cache: the second call
            // must throw too, and neither may hand back the good layout read earlier from this
            // path.
            for (var load = 0; load < 2; load++)
                Assert.Contains("level-03.json", Assert.Throws<ContentException>(() => LevelFile.Load(path)).Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_level_file_outside_the_naming_scheme_is_refused()
    {
        // Only the digit count is wrong, as level-07.json would fit. The message must state the
        // naming scheme, not merely say that the file can't be found.
        var e = Assert.Throws<ContentException>(() => LevelFile.Load(Path.Combine(ContentPaths.LevelsDir, "level-7.json")));
        Assert.Contains("level-NN.json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Supplies numbers rather than layouts, so each level is a case of its own and a failure shows
    /// which level broke.
    /// </summary>
    public static TheoryData<int> LevelNumbers() => [.. Enumerable.Range(0, LevelFile.Count)];

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_shipped_level_stays_winnable(int number)
    {
        var l = Shipped.Value[number];
        // Negative Y is the player's side. The second component of these vectors is the floor's z
        // axis, which the loader's messages call z.
        Assert.True(l.Plots.Count(p => p.IsFree && p.At.Y < 0) >= 2, "two free plots on the player's half");
        // A rock exactly 8 away still counts. Beyond the number of rocks, the checks below need
        // both a stone one and a non-stone one among them, so a level with three near rocks of one
        // sort fails.
        var near = l.Rocks.Where(r => Vector2.Distance(r.At, l.HeroStart) <= 8).ToList();
        Assert.True(near.Count >= 3, $"rocks within reach of the hero: {near.Count}");
        Assert.Contains(near, r => LevelFile.IsStone(r.Rock));
        Assert.Contains(near, r => !LevelFile.IsStone(r.Rock));
        Assert.Contains(l.Respawners, r => r.At.Y > 0); // the enemy hero mines only respawned rocks
    }

    // The loop runs 1 to 15; level 0 is played once and stands apart.
    [Fact]
    public void Difficulty_rises_from_level_to_level()
    {
        var levels = Shipped.Value;
        // Counts an enemy plot whether or not it stands built, while EnemyTowers counts only those
        // built from the start. A level can therefore gain enemy buildings without gaining towers.
        static int EnemyBuildings(LevelLayout l) =>
            l.Spawners.Count(s => s.Side == SpawnerLogic.SpawnType.Enemy) + l.Plots.Count(p => p.Side == TowerLogic.TowerType.Enemy);
        static int EnemyTowers(LevelLayout l) => l.Plots.Count(p => p.Side == TowerLogic.TowerType.Enemy && p.Built);

        // Starts at 2 so that the first pair compared is levels 1 and 2, which leaves level 0 out.
        for (var i = 2; i < levels.Count; i++)
        {
            var (a, b) = (levels[i - 1], levels[i]);
            // Equal counts pass, so neighbouring levels may be level with each other; the strict
            // comparison of levels 1 and 15 below makes sure that there is a rise overall.
            Assert.True(EnemyBuildings(b) >= EnemyBuildings(a), $"enemy buildings fall at level {i}");
            Assert.True(EnemyTowers(b) >= EnemyTowers(a), $"standing enemy towers fall at level {i}");
        }
        var (first, last) = (levels[1], levels[15]);
        Assert.True(EnemyBuildings(last) > EnemyBuildings(first));
        // Take(5) covers levels 0 to 4, so level 0 is held to this rule although the loop skips
        // it. Together with the next check it fixes level 5 as the first with standing enemy
        // towers.
        Assert.All(levels.Take(5), l => Assert.Equal(0, EnemyTowers(l)));
        Assert.True(EnemyTowers(levels[5]) > 0, "enemy towers stand from level 5");
        // The enemy's spawners in the last level must between them produce unit kinds 0, 1 and 2.
        // Distinct and Order make the check independent of how many spawners there are and how
        // they are listed.
        Assert.Equal([0, 1, 2], last.Spawners.Where(s => s.Side == SpawnerLogic.SpawnType.Enemy).Select(s => s.Unit).Distinct().Order());
    }
}
