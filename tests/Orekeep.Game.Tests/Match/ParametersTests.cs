/*
 * Checks how the match tuning is read, validated and shared. Valid input comes from the shipped
 * parameters file, and most broken inputs are made by editing that file's text, so the cases keep
 * working when its values are retuned. Failures must surface as ContentException with a message
 * that leads to the file and field.
 */
using Orekeep.Game.Content.Loading;
using Orekeep.Game.Match;

namespace Orekeep.Game.Tests.Match;

public class ParametersTests
{
    /// <summary>
    /// The maximum is taken from a floor of 0, so an empty list gives 0 and { -3, -1, -2 } gives 0
    /// rather than -1.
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
        // A plain record copy shares its arrays with its source, so writes through this copy would
        // reach the default if the default handed out its own arrays.
        var made = taken with { TowerDist = 99 };
        foreach (var p in arrays)
        {
            var a = (Array)p.GetValue(made)!;
            // Converting to the element type lets one value serve whole-number and fractional
            // arrays alike. Index 0 requires every array to have an entry.
            a.SetValue(Convert.ChangeType(-7, a.GetType().GetElementType()!, System.Globalization.CultureInfo.InvariantCulture), 0);
        }

        // A fresh load is the reference, since the default is the object under suspicion.
        var file = TuningFile.Load(ContentPaths.ParametersFile);
        var now = TuningFile.Default;
        Assert.All(arrays, p => Assert.Equal((Array)p.GetValue(file)!, (Array)p.GetValue(now)!));
        Assert.Equal(file.TowerDist, now.TowerDist);
    }

    // The shipped file with one field's value replaced, whatever the tuning is today.
    private static string Set(string json, string field, string value) =>
        System.Text.RegularExpressions.Regex.Replace(json, $"\"{field}\": (\\[[^\\]]*\\]|[^,\\n]*)", $"\"{field}\": {value}");

    /// <summary>
    /// Pairs a broken text with a fragment of the message it must cause. Indexes in messages count
    /// from 0, so the 7.5 in [70, 7.5] is reported as SwordManHP[1].
    /// </summary>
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
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_tuning_file_names_the_file_and_field(string json, string expected)
    {
        // Parse reads no file here; the name passed in only has to come back as the message's
        // prefix.
        var e = Assert.Throws<ContentException>(() => TuningFile.Parse("params.json", json));
        Assert.StartsWith("params.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_tuning_file_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), "orekeep-no-such-dir", "parameters.json");
        var e = Assert.Throws<ContentException>(() => TuningFile.Load(path));
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }
}
