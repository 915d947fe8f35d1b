using Orekeep.Game.Content;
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

    [Fact]
    public void The_shipped_tuning_file_loads()
    {
        var t = TuningFile.Load(ContentPaths.ParametersFile);
        Assert.Equal(3, t.GoldCost.Length);
        Assert.True(t.stoneArcher >= 1);
    }

    [Fact]
    public void Changing_every_array_of_a_tuning_taken_from_the_default_leaves_the_default_as_loaded()
    {
        var arrays = typeof(TuningFile).GetProperties().Where(p => p.PropertyType.IsArray).ToArray();
        var taken = TuningFile.Default;
        var made = taken with { TowerDist = 99 };
        foreach (var p in arrays)
        {
            var a = (Array)p.GetValue(made)!;
            a.SetValue(Convert.ChangeType(-7, a.GetType().GetElementType()!, System.Globalization.CultureInfo.InvariantCulture), 0);
        }

        var file = TuningFile.Load(ContentPaths.ParametersFile);
        var now = TuningFile.Default;
        Assert.All(arrays, p => Assert.Equal((Array)p.GetValue(file)!, (Array)p.GetValue(now)!));
        Assert.Equal(file.TowerDist, now.TowerDist);
    }

    // The shipped file with one field's value replaced, whatever the tuning is today.
    private static string Set(string json, string field, string value) =>
        System.Text.RegularExpressions.Regex.Replace(json, $"\"{field}\": (\\[[^\\]]*\\]|[^,\\n]*)", $"\"{field}\": {value}");

    // The shipped file with its difficulty table replaced by one holding <paramref name="entries"/> (or by <paramref name="whole"/>).
    private static string Table(string json, string entries, string? whole = null) =>
        json[..json.IndexOf("\"Difficulty\"", StringComparison.Ordinal)] + "\"Difficulty\": " + (whole ?? "{ " + entries + " }") + "\n}\n";

    public static TheoryData<string, string> BrokenFiles()
    {
        var good = File.ReadAllText(ContentPaths.ParametersFile);
        return new TheoryData<string, string>
        {
            { Set(good, "TowerHP", "\"many\""), "\"TowerHP\": must be a whole number, not \"many\"" },
            { Set(good, "GoldCost", "[3, 4]"), "\"GoldCost\": needs at least 3 entries, has 2" },
            { System.Text.RegularExpressions.Regex.Replace(good, "\"PlayerSpeed\": [^,]*,", ""), "\"PlayerSpeed\": is missing" },
            { good.Replace("\"PlayerSpeed\"", "\"PlayerSpeeed\""), "\"PlayerSpeed\": is missing" },
            { good.Replace("{", "{ \"Extra\": 1,"), "\"Extra\": is not a known field" },
            { Set(good, "TowerDist", "0"), "\"TowerDist\": must be above 0, not 0" },
            { Set(good, "SwordManHP", "[70, 7.5]"), "\"SwordManHP[1]\": must be a whole number, not 7.5" },
            { Set(good, "PlayerSpeed", "1e39"), "\"PlayerSpeed\": must be a number within ±3.4e38, not 1e39" },
            { Set(good, "EnemyUnitSpeed", "[2, -1e300, 2]"), "\"EnemyUnitSpeed[1]\": must be a number within ±3.4e38, not -1e300" },
            { good.Replace("{", "{ \"\\uDC00x\": 1,"), "top level: a field name holds a \\u escape that is not a character" },
            { "{ \"PlayerSpeed\": ", "params.json: line" },
            { Table(good, "\"Medium\": {}"), "\"Difficulty.Medium\": is not a difficulty of the table, which are \"Easy\" and \"Hard\"" },
            { Table(good, "\"Normal\": { \"EnemySpeed\": 1 }"), "\"Difficulty.Normal\": is not a difficulty of the table" },
            { Table(good, "\"easy\": {}"), "\"Difficulty.easy\": is not a difficulty of the table" },
            { Table(good, "\"Easy\": 3"), "\"Difficulty.Easy\": must be an object" },
            { Table(good, "\"Easy\": { \"PlayerSpeed\": 9 }"), "\"Difficulty.Easy.PlayerSpeed\": is not a value of the enemy's side" },
            { Table(good, "\"Hard\": { \"GoldCost\": [1, 1, 1] }"), "\"Difficulty.Hard.GoldCost\": is not a value of the enemy's side" },
            { Table(good, "\"Easy\": { \"EnemySpeed\": 0 }"), "\"Difficulty.Easy.EnemySpeed\": must be above 0, not 0" },
            { Table(good, "\"Hard\": { \"EnemyGoldCost\": [3, 4] }"), "\"Difficulty.Hard.EnemyGoldCost\": needs at least 3 entries, has 2" },
            { Table(good, "\"Hard\": { \"EnemyWings\": 2 }"), "\"Difficulty.Hard.EnemyWings\": is not a known field" },
            { Table(good, "", whole: "[]"), "\"Difficulty\": must be an object" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_tuning_file_names_the_file_and_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => TuningFile.Parse("params.json", json));
        Assert.StartsWith("params.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    // What each difficulty plays: Normal the file's values, Easy and Hard other values of the enemy's side only.
    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Hard)]
    public void A_difficulty_changes_only_the_enemys_values(Difficulty difficulty)
    {
        var normal = TuningFile.For(Difficulty.Normal);
        var other = TuningFile.For(difficulty);
        static string Of(object? v) => v is Array a ? string.Join(",", a.Cast<object>()) : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;
        var changed = typeof(TuningFile).GetProperties().Where(p => p.Name != "EqualityContract" && Of(p.GetValue(normal)) != Of(p.GetValue(other))).Select(p => p.Name).ToList();

        Assert.NotEmpty(changed);
        Assert.All(changed, name => Assert.StartsWith("Enemy", name, StringComparison.Ordinal));
        Assert.Equal(TuningFile.Default.EnemySpeed, normal.EnemySpeed);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void A_match_is_built_with_the_values_of_its_difficulty(Difficulty difficulty)
    {
        using var host = new Orekeep.Engine.Hosting.GameHost(new Orekeep.Engine.Hosting.HostOptions
        {
            Scenes = GameScenes.Catalog(difficulty: () => difficulty),
            Layers = GameLayers.Configure,
        });
        Orekeep.Engine.Platform.Preferences.SetInt(GameManager.LevelKey, 12);
        host.Start(GameScenes.MainIndex);
        var t = TuningFile.For(difficulty);

        Assert.Equal(difficulty, GameManager.gameManager!.difficulty);
        var p = Parameters.parameters!;
        Assert.Equal((t.EnemySpeed, t.EnemyMineTime, t.EnemyUnitDelay), (p.EnemySpeed, p.EnemyMineTime, p.EnemyUnitDelay));
        Assert.Equal(t.EnemyGoldCost, p.EnemyGoldCost);
        Assert.Equal(TuningFile.Default.GoldCost, p.GoldCost);
    }

    [Fact]
    public void A_missing_tuning_file_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), "orekeep-no-such-dir", "parameters.json");
        var e = Assert.Throws<ContentException>(() => TuningFile.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
