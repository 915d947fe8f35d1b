using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Session;
using Orekeep.Engine.Platform;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Content.Loading;

namespace Orekeep.Desktop.Tests;

public sealed class GameSessionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("orekeep-session-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(null, "", "the tutorial")]
    [InlineData("""{"lvl": 3}""", "", "the tutorial")] // the tutorial's end was reported, its button never pressed
    // A tutorial completed before hands over to the level at once: the line names the level, not the tutorial.
    [InlineData("""{"lvl": 8, "tut": 1}""", "", "Level 8 \u2014 Hold the Ford")]
    [InlineData("""{"tut": 1}""", "", "Level 0 \u2014 First Steps")]
    [InlineData("""{"lvl": 42, "tut": 1}""", "", "Level 1 \u2014 Open Meadow")] // as the level manager mends it
    [InlineData("""{"lvl": 5}""", "--scene 1", "Level 5 \u2014 Watchtower")]
    [InlineData(null, "--scene render-test", "scene 'render-test'")]
    public void The_start_line_names_what_the_first_scene_opens(string? prefs, string scene, string opens)
    {
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var options = CommandLine.Parse($"--frames 1 {scene}".Split(' ', StringSplitOptions.RemoveEmptyEntries));
        using var session = new GameSession(options, DataPaths.Under(dir), 1);
        session.Start();
        Assert.Equal(opens, session.Opening(LevelFile.LoadAll(ContentPaths.LevelsDir).Select(l => l.Name).ToList()));
    }
}
