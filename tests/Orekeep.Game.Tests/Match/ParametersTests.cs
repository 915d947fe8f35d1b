using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class ParametersTests
{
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
    private static readonly FieldInfo[] Declared = new[] { typeof(Parameters), typeof(GameManager) }
        .SelectMany(t => t.GetFields().Where(f => f.IsDefined(typeof(TuningAttribute))).OrderBy(f => f.MetadataToken))
        .ToArray();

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
        Assert.Equal(file.Select(p => p.Key), Declared.Select(f => f.Name));
        foreach (var f in Declared)
        {
            var given = file[f.Name] is JsonArray list ? list.Select(n => n!.GetValue<float>()) : [file[f.Name]!.GetValue<float>()];
            Assert.Equal(given, Numbers(f.GetValue(f.DeclaringType == typeof(GameManager) ? gm : table)!));
        }
    }

    [Fact]
    public void Whatever_changes_the_tables_it_was_given_the_tuning_file_hands_out_what_it_read()
    {
        var tuning = TuningFile.Default;
        var first = new Parameters();
        tuning.ApplyTo(first);
        foreach (var f in Declared.Where(f => f.FieldType.IsArray))
        {
            var a = (Array)f.GetValue(first)!;
            a.SetValue(Convert.ChangeType(-7, a.GetType().GetElementType()!, CultureInfo.InvariantCulture), 0);
        }
        tuning.Get<int[]>(nameof(Parameters.GoldCost))[0] = -7;

        var again = new Parameters();
        tuning.ApplyTo(again);
        var read = new Parameters();
        TuningFile.Load(ContentPaths.ParametersFile).ApplyTo(read);
        Assert.All(Declared.Where(f => f.DeclaringType == typeof(Parameters)), f => Assert.Equal(Numbers(f.GetValue(read)!), Numbers(f.GetValue(again)!)));
        Assert.Equal(read.GoldCost, tuning.Get<int[]>(nameof(Parameters.GoldCost)));
    }

    // The shipped file with one field's value replaced, whatever the tuning is today.
    private static string Set(string json, string field, string value) =>
        Regex.Replace(json, $"\"{field}\": (\\[[^\\]]*\\]|[^,\\n]*)", $"\"{field}\": {value}");

    private static readonly string Good = File.ReadAllText(ContentPaths.ParametersFile);

    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { Set(Good, "TowerHP", "\"many\""), "\"TowerHP\": must be a whole number, not \"many\"" },
        { Set(Good, "GoldCost", "[3, 4]"), "\"GoldCost\": must have 3 entries, not 2" },
        { Set(Good, "PlayerUnitSpeed", "[2, 2, 2, 2, 2]"), "\"PlayerUnitSpeed\": must have 3 entries, not 5" },
        { Regex.Replace(Good, "\"PlayerSpeed\": [^,]*,", ""), "\"PlayerSpeed\": is missing" },
        { Good.Replace("\"PlayerSpeed\"", "\"PlayerSpeeed\"", StringComparison.Ordinal), "\"PlayerSpeed\": is missing" },
        { Good.Replace("{", "{ \"Extra\": 1,", StringComparison.Ordinal), "\"Extra\": is not a known field" },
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
        var e = Assert.Throws<ContentException>(() => TuningFile.Parse("params.json", json));
        Assert.StartsWith("params.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    // Every declared value, a step outside its range and, for a table, one entry too many.
    public static TheoryData<string, string> EachValueOutOfRange()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in Declared)
        {
            var a = f.GetCustomAttribute<TuningAttribute>()!;
            var (wrong, range) = double.IsNaN(a.Min) ? (a.Above, $"above {a.Above}") : (a.Min - 1, $"at least {a.Min}");
            var w = wrong.ToString(CultureInfo.InvariantCulture);
            if (!f.FieldType.IsArray)
            {
                data.Add(Set(Good, f.Name, w), $"\"{f.Name}\": must be {range}, not {w}");
                continue;
            }
            data.Add(Set(Good, f.Name, $"[{string.Join(", ", Enumerable.Repeat(w, a.Length))}]"), $"\"{f.Name}[0]\": must be {range}, not {w}");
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
            Assert.Equal($"{path}: {expected}", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
