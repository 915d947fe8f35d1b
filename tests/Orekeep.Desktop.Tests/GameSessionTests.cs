using System.Text.Json;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Runs;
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

    // The ways out that the menus offer, as the window does them between frames: the pause menu's Quit to title
    // (the level reloads under the title menu), its Restart level, the title's levels page, Skip tutorial, and
    // closing the game. However they follow one another, in the tutorial or in a level, the analytics file ends
    // each level's start before the next one starts.
    [Theory]
    [InlineData(null, "quit", "play 1")]
    [InlineData(null, "play 1", "quit", "play 3")]
    [InlineData(null, "restart", "skip", "quit")]
    [InlineData("""{"lvl": 3, "tut": 1, "best": 5}""", "quit", "play 2")]
    [InlineData("""{"lvl": 3, "tut": 1, "best": 5}""", "play 5", "restart", "quit", "quit")]
    [InlineData("""{"lvl": 3, "tut": 1, "best": 5}""")]
    public void Every_start_has_one_end_whichever_way_the_menus_leave_it(string? prefs, params string[] ways)
    {
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        var paths = DataPaths.Under(dir);
        var options = CommandLine.Parse(["--headless", "--frames", "100000"]);
        using (var session = new GameSession(options, paths, 1))
        {
            session.Start();
            var driver = session.Drive(RunPlan.Headless(options));
            void Run(int frames)
            {
                for (var i = 0; i < frames; i++) driver.RunFrame();
            }
            Run(10);
            foreach (var way in ways)
            {
                switch (way.Split(' '))
                {
                    case ["quit"] or ["restart"]: GameSession.Restart(); break;
                    case ["skip"]: session.SkipTutorial(); break;
                    case ["play", var level]: GameSession.PlayLevel(int.Parse(level, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
                Run(10);
            }
            GameSession.Leave();
        }

        var events = File.ReadAllLines(paths.AnalyticsFile).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (Event: e.GetProperty("event").GetString(), Level: e.GetProperty("level").GetString())).ToList();
        Assert.Equal(2 * (ways.Length + (prefs == null ? 1 : 2)), events.Count);
        for (var i = 0; i < events.Count; i += 2)
        {
            Assert.Equal("level_start", events[i].Event);
            Assert.Equal(("level_finished", events[i].Level), events[i + 1]);
        }
    }
}
