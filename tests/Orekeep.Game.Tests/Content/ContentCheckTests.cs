/*
 * Exercises ContentCheck.Problem, which returns null for sound game data and otherwise a line of
 * text naming what is at fault. One test checks the shipped data as it stands. The other works on
 * a private copy in the temp folder: the constructor builds it, the test damages one spot, Problem
 * reads the folder, and Dispose deletes it. xUnit makes a new instance for each case, so damage
 * done by one case can't reach the next.
 */
using Orekeep.Game.Content.Loading;

namespace Orekeep.Game.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    // A copy of the shipped data that each case damages in one place.
    private readonly string dir = Path.Combine(Path.GetTempPath(), "orekeep-content-" + Guid.NewGuid().ToString("N"));

    public ContentCheckTests()
    {
        // Creates dir as well as the levels folder inside it, so both copy steps below have
        // somewhere to write.
        Directory.CreateDirectory(Path.Combine(dir, ContentPaths.LevelsName));
        File.Copy(ContentPaths.ParametersFile, Path.Combine(dir, ContentPaths.ParametersName));
        foreach (var level in Directory.GetFiles(ContentPaths.LevelsDir, "*.json"))
            File.Copy(level, Path.Combine(dir, ContentPaths.LevelsName, Path.GetFileName(level)));
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_shipped_data_is_sound() => Assert.Null(ContentCheck.Problem());

    // Each damage: the file under the data folder, what is done to it, and what the one line must say.
    [Theory]
    [InlineData("levels/level-15.json", "cut", "level-15.json")]
    [InlineData("levels/level-07.json", "unknown field", "level-07.json")]
    [InlineData("levels/level-03.json", "delete", "level-03.json is missing")]
    [InlineData("levels/level-16.json", "stray", "level-16.json is not a level file")]
    [InlineData("parameters.json", "cut", "parameters.json")]
    [InlineData("parameters.json", "tower range 60", "within a tower's range of 60")]
    [InlineData("parameters.json", "free soldiers", "parameters.json: \"GoldCost[0]\": must be at least 1, not 0")]
    [InlineData("parameters.json", "folder", "parameters.json: is a folder, not a file")]
    [InlineData("levels/level-03.json", "folder", "level-03.json is a folder, not a level file")]
    [InlineData("levels", "file", "levels: the levels folder is a file, not a folder")]
    public void Any_damaged_file_is_named_in_one_line(string file, string damage, string named)
    {
        var path = Path.Combine(dir, file);
        switch (damage)
        {
            // The first 40 characters leave the JSON object unclosed; a file shorter than that
            // would throw here instead.
            case "cut": File.WriteAllText(path, File.ReadAllText(path)[..40]); break;
            case "unknown field": File.WriteAllText(path, File.ReadAllText(path).Replace("\"name\":", "\"music\": 1, \"name\":", StringComparison.Ordinal)); break;
            case "delete": File.Delete(path); break;
            // The file has to go first, because a folder can't take a name that a file still
            // holds.
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "file": Directory.Delete(path, recursive: true); File.WriteAllText(path, "{}"); break;
            case "free soldiers": File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), "\"GoldCost\": \\[[^\\]]*\\]", "\"GoldCost\": [0, 0, 0]")); break;
            // Levels are checked against the folder's own tuning: a range this long reaches a free plot somewhere.
            case "tower range 60": File.WriteAllText(path, File.ReadAllText(path).Replace("\"TowerDist\": 6.0", "\"TowerDist\": 60.0", StringComparison.Ordinal)); break;
            // Reached by "stray": the copy ends at level-15.json, so this writes a new file rather
            // than damaging one.
            default: File.WriteAllText(path, "{}"); break;
        }
        var problem = ContentCheck.Problem(dir);
        // Also catches a replacement whose search text is no longer in the file: the copy would
        // stay sound and Problem would return null.
        Assert.NotNull(problem);
        Assert.Contains(named, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }
}
