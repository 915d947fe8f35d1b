/*
 * Checks how the tuning values travel from the shipped JSON file to the fields that use them, and
 * how a difficulty then changes the enemy's share. Reflection over the fields marked with
 * TuningAttribute yields a flat list of numbers with their paths, and the tests for the shipped
 * values and for the ranges both run from that list, so a newly declared field is covered without
 * a new test. Broken files are made by altering one spot of the shipped text and must be refused
 * with a message naming the field. The last tests apply difficulty factors, first to a bare table
 * and then through a started host.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class ParametersTests
{
    /// <summary>
    /// The maximum is taken from 0 upward, so an all-negative table and an empty one both give 0
    /// instead of a negative price or an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 4 }, 5)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { -3, -1, -2 }, 0)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 7, 7, 2 }, 7)]
    public void Dearest_soldier_price_starts_from_zero(int[] costs, int expected)
    {
        var p = new Parameters { GoldCost = costs };
        Assert.Equal(expected, p.maxGoldUnit);
    }

    // The tuning values as the rules declare them: the table's, then the match controller's stone prices.
    private static readonly FieldInfo[] Declared = DeclaredOn(typeof(Parameters)).Concat(DeclaredOn(typeof(GameManager))).ToArray();

    /// <summary>
    /// Reflection promises no order for GetFields, so the metadata token, which follows declaration
    /// order within a type, sorts them. The shipped file's keys are compared with this order.
    /// </summary>
    private static IEnumerable<FieldInfo> DeclaredOn(Type t) => t.GetFields().Where(f => f.IsDefined(typeof(TuningAttribute))).OrderBy(f => f.MetadataToken);

    /// <summary>
    /// Arrays are classes to the runtime as well, so they are ruled out here; otherwise a price
    /// table would be walked into as if it were a group of named fields.
    /// </summary>
    private static bool IsGroup(FieldInfo f) => f.FieldType.IsClass && !f.FieldType.IsArray;

    /// <summary>A declared number or table of numbers, at its path in the file, with the field that holds it and how to read it from its top-level owner.</summary>
    private sealed record Leaf(string Path, FieldInfo Field, Func<object, object> Get);

    // Every number the file holds, groups (the difficulty table) walked into.
    private static readonly Leaf[] Leaves = Declared.SelectMany(f => LeavesOf(f, f.Name, o => f.GetValue(o)!)).ToArray();

    /// <summary>
    /// Recurses until it meets a number or an array. The static list built from this reads
    /// Declared, so it has to stay below Declared in the text: static fields are initialised in
    /// that order.
    /// </summary>
    private static IEnumerable<Leaf> LeavesOf(FieldInfo f, string path, Func<object, object> get)
    {
        if (!IsGroup(f)) return [new Leaf(path, f, get)];
        // Each level wraps the getter of the level above: for Difficulty.Easy.EnemyPrices the
        // outer getters fetch the Difficulty object, then its Easy object, and the last one reads
        // EnemyPrices from that. The caller only ever passes the top-level owner.
        return DeclaredOn(f.FieldType).SelectMany(g => LeavesOf(g, $"{path}.{g.Name}", o => g.GetValue(get(o))!));
    }

    /// <summary>
    /// Follows a dotted path one key at a time; a path without a dot is a single lookup. A missing
    /// key gives null, and a further step from there throws.
    /// </summary>
    private static JsonNode At(JsonNode root, string path) => path.Split('.').Aggregate(root, (n, key) => n[key]!);

    /// <summary>
    /// Brings int and float fields, single or in a table, to one shape, a sequence of floats, so
    /// they can be compared directly with what the JSON holds.
    /// </summary>
    private static IEnumerable<float> Numbers(object value) =>
        value is Array a ? a.Cast<object>().Select(Convert.ToSingle) : [Convert.ToSingle(value, CultureInfo.InvariantCulture)];

    [Fact]
    public void The_shipped_file_gives_every_declared_value_in_order_and_each_reaches_its_owner()
    {
        var (table, gm) = (new Parameters(), new GameManager());
        var tuning = TuningFile.Load(ContentPaths.ParametersFile);
        tuning.ApplyTo(table);
        tuning.ApplyTo(gm);

        var file = JsonNode.Parse(File.ReadAllText(ContentPaths.ParametersFile))!.AsObject();
        // Compares sequences, not sets: a missing key, an extra key or two keys swapped in the
        // file all fail here.
        Assert.Equal(file.Select(p => p.Key), Declared.Select(f => f.Name));
        foreach (var leaf in Leaves)
        {
            var node = At(file, leaf.Path);
            var given = node is JsonArray list ? list.Select(n => n!.GetValue<float>()) : [node.GetValue<float>()];
            // The path's prefix alone decides the owner: names starting with "stone" are read from
            // the match controller, the rest from the table. A new field has to fit this rule, or
            // its getter is handed the wrong object and throws.
            Assert.Equal(given, Numbers(leaf.Get(leaf.Path.StartsWith("stone", StringComparison.Ordinal) ? gm : table)));
        }
    }

    [Fact]
    public void Whatever_changes_the_tables_it_was_given_the_tuning_file_hands_out_what_it_read()
    {
        // Default is shared with other tests, so if it handed out its own arrays, the -7 written
        // below would leak into them too.
        var tuning = TuningFile.Default;
        var first = new Parameters();
        tuning.ApplyTo(first);
        // The arrays are read from a Parameters object, so this loop relies on the match
        // controller declaring no array: GetValue would throw for a field of another type.
        foreach (var f in Declared.Where(f => f.FieldType.IsArray))
        {
            var a = (Array)f.GetValue(first)!;
            a.SetValue(Convert.ChangeType(-7, a.GetType().GetElementType()!, CultureInfo.InvariantCulture), 0);
        }
        // The second way out of the tuning file, Get, must give a copy just as ApplyTo does.
        tuning.Get<int[]>(nameof(Parameters.GoldCost))[0] = -7;

        var again = new Parameters();
        tuning.ApplyTo(again);
        var read = new Parameters();
        TuningFile.Load(ContentPaths.ParametersFile).ApplyTo(read);
        // Only Parameters objects were filled here, so the controller's stone prices are left out.
        Assert.All(Leaves.Where(l => !l.Path.StartsWith("stone", StringComparison.Ordinal)), l => Assert.Equal(Numbers(l.Get(read)), Numbers(l.Get(again))));
        Assert.Equal(read.GoldCost, tuning.Get<int[]>(nameof(Parameters.GoldCost)));
    }

    // The shipped file with one field's value replaced, whatever the tuning is today.
    private static string Set(string json, string field, string value) =>
        Regex.Replace(json, $"\"{field}\": (\\[[^\\]]*\\]|[^,\\n]*)", $"\"{field}\": {value}");

    /// <summary>
    /// Read once when the class is initialised; if the shipped file cannot be read, every test in
    /// this class fails, not only those that use the text.
    /// </summary>
    private static readonly string Good = File.ReadAllText(ContentPaths.ParametersFile);

    /// <summary>
    /// Each row pairs a damaged text with a part of the message it must cause. The misspelt
    /// PlayerSpeeed is both an unknown field and a missing one; the row expects the missing one to
    /// be named.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { Set(Good, "TowerHP", "\"many\""), "\"TowerHP\": must be a whole number, not \"many\"" },
        { Set(Good, "GoldCost", "[3, 4]"), "\"GoldCost\": must have 3 entries, not 2" },
        { Set(Good, "PlayerUnitSpeed", "[2, 2, 2, 2, 2]"), "\"PlayerUnitSpeed\": must have 3 entries, not 5" },
        { Regex.Replace(Good, "\"PlayerSpeed\": [^,]*,", ""), "\"PlayerSpeed\": is missing" },
        { Good.Replace("\"PlayerSpeed\"", "\"PlayerSpeeed\"", StringComparison.Ordinal), "\"PlayerSpeed\": is missing" },
        // Only the file's own first brace: the difficulty table's objects have braces too.
        { "{ \"Extra\": 1," + Good[(Good.IndexOf('{', StringComparison.Ordinal) + 1)..], "\"Extra\": is not a known field" },
        { Set(Good, "TowerDist", "0"), "\"TowerDist\": must be above 0, not 0" },
        { Set(Good, "SwordManHP", "[70, 7.5]"), "\"SwordManHP[1]\": must be a whole number, not 7.5" },
        { Set(Good, "PlayerSpeed", "1e39"), "\"PlayerSpeed\": must be a number within ±3.4e38, not 1e39" },
        { Set(Good, "EnemyUnitSpeed", "[2, -1e300, 2]"), "\"EnemyUnitSpeed[1]\": must be a number within ±3.4e38, not -1e300" },
        { Good.Replace("{", "{ \"\\uDC00x\": 1,", StringComparison.Ordinal), "top level: a field name holds a \\u escape that is not a character" },
        { "{ \"PlayerSpeed\": ", "params.json: line" },
        // Prices at least 1, damage at least 0, speeds above 0, health at least 1.
        { Set(Good, "GoldCost", "[3, 0, 5]"), "\"GoldCost[1]\": must be at least 1, not 0" },
        { Set(Good, "stoneMage", "0"), "\"stoneMage\": must be at least 1, not 0" },
        { Set(Good, "TowerDMG", "-1"), "\"TowerDMG\": must be at least 0, not -1" },
        { Set(Good, "MageDMG", "[10, -8]"), "\"MageDMG[1]\": must be at least 0, not -8" },
        { Set(Good, "PlayerUnitSpeed", "[2.4, 0, 2]"), "\"PlayerUnitSpeed[1]\": must be above 0, not 0" },
        { Set(Good, "EnemySpeed", "-0.5"), "\"EnemySpeed\": must be above 0, not -0.5" },
        { Set(Good, "ArcherHP", "[0, 34]"), "\"ArcherHP[0]\": must be at least 1, not 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_tuning_file_is_refused_in_one_line_naming_the_file_and_field(string json, string expected)
    {
        // Parse takes the text itself, and the name is only the label that opens the message, so
        // no file is written.
        var e = Assert.Throws<ContentException>(() => TuningFile.Parse("params.json", json));
        Assert.StartsWith("params.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    // Every declared value, a step outside its range and, for a table, one entry too many.
    public static TheoryData<string, string> EachValueOutOfRange()
    {
        var data = new TheoryData<string, string>();
        foreach (var leaf in Leaves)
        {
            var f = leaf.Field;
            var a = f.GetCustomAttribute<TuningAttribute>()!;
            // A NaN Min marks an open lower bound, where the bound itself is already wrong: above
            // 0 is tested with 0. With a closed bound the value one lower is used: at least 1 is
            // tested with 0.
            var (wrong, range) = double.IsNaN(a.Min) ? (a.Above, $"above {a.Above}") : (a.Min - 1, $"at least {a.Min}");
            // An upper bound changes only the wording expected; the value tried still lies at the
            // lower end.
            if (!double.IsNaN(a.Max)) range = double.IsNaN(a.Min) ? $"above {a.Above} and at most {a.Max}" : $"between {a.Min} and {a.Max}";
            var w = wrong.ToString(CultureInfo.InvariantCulture);
            if (leaf.Path.Contains('.', StringComparison.Ordinal))
            {
                // A number inside a group: its name alone may stand elsewhere in the file too.
                var file = JsonNode.Parse(Good)!;
                var parts = leaf.Path.Split('.');
                // Walks to the enclosing object, such as Difficulty.Easy, and replaces the last
                // key there, leaving the same name in the other difficulties untouched.
                At(file, string.Join('.', parts[..^1]))[parts[^1]] = wrong;
                data.Add(file.ToJsonString(), $"\"{leaf.Path}\": must be {range}, not {w}");
                continue;
            }
            if (!f.FieldType.IsArray)
            {
                data.Add(Set(Good, f.Name, w), $"\"{f.Name}\": must be {range}, not {w}");
                continue;
            }
            // All entries are wrong, and index 0 is expected because the first bad entry is the
            // one reported.
            data.Add(Set(Good, f.Name, $"[{string.Join(", ", Enumerable.Repeat(w, a.Length))}]"), $"\"{f.Name}[0]\": must be {range}, not {w}");
            // The length is what must be refused: a table of 3 is given [1, 1, 1, 1] and the
            // message says 3 entries, not 4.
            data.Add(Set(Good, f.Name, $"[{string.Join(", ", Enumerable.Repeat("1", a.Length + 1))}]"), $"\"{f.Name}\": must have {a.Length} entries, not {a.Length + 1}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EachValueOutOfRange))]
    public void Every_declared_value_outside_its_range_is_refused(string json, string expected) =>
        A_broken_tuning_file_is_refused_in_one_line_naming_the_file_and_field(json, expected);

    [Theory]
    [InlineData(false, "the tuning file is missing")]
    [InlineData(true, "is a folder, not a file")]
    public void A_missing_tuning_file_or_a_folder_in_its_place_is_named(bool folder, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("orekeep-tuning-").FullName;
        try
        {
            var path = Path.Combine(dir, "parameters.json");
            if (folder) Directory.CreateDirectory(path);
            var e = Assert.Throws<ContentException>(() => TuningFile.Load(path));
            // The whole message is compared, so the full path has to stand in front of the reason.
            Assert.Equal($"{path}: {expected}", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Rows: the difficulty, then the enemy's prices, hero speed, mining time and time between two tower soldiers it plays.
    [Theory]
    [InlineData(Difficulty.Normal, new[] { 3, 4, 5 }, 3.4f, 0.5f, 2f)]
    [InlineData(Difficulty.Easy, new[] { 4, 5, 6 }, 2.72f, 0.75f, 3f)]
    [InlineData(Difficulty.Hard, new[] { 2, 3, 4 }, 4.08f, 0.4f, 1.6f)]
    public void The_enemy_plays_the_factors_of_its_difficulty_and_normal_the_values_as_read(Difficulty difficulty, int[] prices, float speed, float mining, float unitDelay)
    {
        // Mining time and unit delay are not set here, so the rows rest on the table's own
        // defaults of 0.5 and 2. Easy turns them into 0.5 × 1.5 = 0.75 and 2 × 1.5 = 3, and the
        // prices 3.75, 5 and 6.25 into 4, 5 and 6.
        var p = new Parameters { GoldCost = [3, 4, 5], EnemySpeed = 3.4f };
        p.Difficulty.Easy = new DifficultyFactors { EnemyHeroSpeed = 0.8f, EnemyMiningTime = 1.5f, EnemyPrices = 1.25f, EnemyProductionTime = 1.5f };
        // 0.7 × 3 is 2.1: prices round to whole ones.
        p.Difficulty.Hard = new DifficultyFactors { EnemyHeroSpeed = 1.2f, EnemyMiningTime = 0.8f, EnemyPrices = 0.7f, EnemyProductionTime = 0.8f };
        p.PlayAt(difficulty);

        Assert.Equal(prices, p.EnemyGoldCost);
        // The player's prices must stay as they were: the enemy's go into a table of their own.
        Assert.Equal([3, 4, 5], p.GoldCost);
        Assert.Equal(speed, p.EnemySpeed, 4);
        Assert.Equal((mining, unitDelay), (p.EnemyMineTime, p.EnemyUnitDelay));
        Assert.Equal(prices.Max(), p.maxEnemyGoldUnit);
    }

    [Fact]
    public void A_price_never_falls_below_one_gold()
    {
        // The factor brings the prices to 0.1, 0.2 and 0.5, so the lower limit of 1 decides the
        // result.
        var p = new Parameters { GoldCost = [1, 2, 5] };
        p.Difficulty.Hard = new DifficultyFactors { EnemyPrices = 0.1f };
        p.PlayAt(Difficulty.Hard);
        Assert.Equal([1, 1, 1], p.EnemyGoldCost);
    }

    // The shipped table: Easy gives the enemy less of everything, Hard more, and each changes something.
    [Theory]
    [InlineData(Difficulty.Easy, -1)]
    [InlineData(Difficulty.Hard, +1)]
    public void The_shipped_easy_is_kinder_than_normal_and_hard_harsher(Difficulty difficulty, int way)
    {
        var p = new Parameters();
        TuningFile.Default.ApplyTo(p);
        var f = p.Difficulty.For(difficulty)!;
        // The enemy's gain from each factor: its speed as it is, times and prices inverted.
        var gains = new[] { f.EnemyHeroSpeed, 1 / f.EnemyMiningTime, 1 / f.EnemyPrices, 1 / f.EnemyProductionTime };
        // A factor of exactly 1 has sign 0 and is allowed for single values; the next assertion
        // demands that at least one really moves. A price factor of 1.25, for example, is a gain
        // of 0.8, sign -1, which suits Easy.
        Assert.All(gains, g => Assert.True(Math.Sign(g - 1) is var s && (s == way || s == 0), $"{difficulty}: a factor goes the other way ({g})"));
        Assert.Contains(gains, g => Math.Sign(g - 1) == way);
        // Normal has no factors at all, so callers of For must expect null.
        Assert.Null(p.Difficulty.For(Difficulty.Normal));
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void A_match_is_built_at_the_difficulty_its_catalog_gives(Difficulty difficulty)
    {
        using var host = new Orekeep.Engine.Hosting.GameHost(new Orekeep.Engine.Hosting.HostOptions
        {
            Scenes = Orekeep.Game.Content.GameScenes.Catalog(difficulty: () => difficulty),
            Layers = Orekeep.Game.Content.GameLayers.Configure,
        });
        // The level is stored before Start, since starting the main scene is what builds the
        // match.
        Orekeep.Engine.Platform.Preferences.SetInt(GameManager.LevelKey, 12);
        host.Start(Orekeep.Game.Content.GameScenes.MainIndex);
        // The expected values take the same steps by hand, load then PlayAt, so exact float
        // equality is fair and retuning the file does not break the test.
        var expected = new Parameters();
        TuningFile.Default.ApplyTo(expected);
        expected.PlayAt(difficulty);

        Assert.Equal(difficulty, GameManager.gameManager!.difficulty);
        var p = Parameters.parameters!;
        Assert.Equal((expected.EnemySpeed, expected.EnemyMineTime, expected.EnemyUnitDelay), (p.EnemySpeed, p.EnemyMineTime, p.EnemyUnitDelay));
        Assert.Equal(expected.EnemyGoldCost, p.EnemyGoldCost);
        Assert.Equal(TuningFile.Default.Get<int[]>(nameof(Parameters.GoldCost)), p.GoldCost);
    }
}
