using System.Diagnostics;
using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Levels;
using Orekeep.Game.Match;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// Plays levels headless with the bot at 60 frames a second: each level in a fresh host with preferences in
/// memory, from the scene's start until the match is decided or the cap is reached.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>The level number a tutorial run reports.</summary>
    public const int TutorialLevel = -1;

    /// <summary>
    /// Plays <paramref name="levels"/> in turn; <paramref name="played"/> hears of each as it ends. A stop signal ends the
    /// series: the level it cut short is left out with the ones never played.
    /// </summary>
    public static IReadOnlyList<LevelRun> RunLevels(IEnumerable<int> levels, RunOptions? options = null, Action<LevelRun>? played = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var runs = new List<LevelRun>();
        foreach (var level in levels)
        {
            if (options?.Stop.IsCancellationRequested == true) break;
            var run = RunLevel(level, options);
            if (run.Stopped) break;
            runs.Add(run);
            played?.Invoke(run);
        }
        return runs;
    }

    /// <summary>Plays level <paramref name="level"/> of the main scene.</summary>
    public static LevelRun RunLevel(int level, RunOptions? options = null)
    {
        var o = options ?? new RunOptions();
        return Play(level, o, GameScenes.MainIndex, () => Preferences.SetInt(GameManager.LevelKey, level), Outcome);

        static LevelResult? Outcome() => !MatchResult.Decided ? null : MatchResult.PlayerWon ? LevelResult.Won : LevelResult.Lost;
    }

    /// <summary>
    /// Plays the tutorial scene (build index 0) as on a first launch, with no "tut" key stored: won once the end
    /// panel's button has stored the key and opened the main scene.
    /// </summary>
    internal static LevelRun RunTutorial(RunOptions? options = null)
    {
        var o = options ?? new RunOptions();
        return Play(TutorialLevel, o, GameScenes.StartIndex, () => Preferences.DeleteKey(GameManager.TutorialKey), Outcome);

        static LevelResult? Outcome() =>
            Scenes.ActiveIndex == GameScenes.MainIndex && Preferences.GetInt(GameManager.TutorialKey) == 1 ? LevelResult.Won : null;
    }

    private static LevelRun Play(int level, RunOptions o, int buildIndex, Action prepare, Func<LevelResult?> outcome)
    {
        var clock = Stopwatch.StartNew();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // Layer names and contacts are project settings that every scene, the game's or a caller's, relies on.
        var difficulty = o.Difficulty;
        var catalog = AutoplayBot.WithBot(o.Scenes ?? GameScenes.Catalog(o.Art, () => difficulty), o.ConfigureBot);
        using var host = new GameHost(new HostOptions { Scenes = catalog, Seed = o.Seed, Layers = GameLayers.Configure });
        try
        {
            prepare();
            host.Start(buildIndex);
            var start = Clock.TimeAsDouble;
            LevelResult? result = null;
            // The played scene's statistics: the tutorial's end hands over to the main scene, which counts afresh.
            var stats = GameManager.gameManager?.stats;
            while (Clock.TimeAsDouble - start < o.CapSeconds && !o.Stop.IsCancellationRequested)
            {
                host.Step(GameHost.HeadlessFrame);
                if (Scenes.ActiveIndex == buildIndex) stats = GameManager.gameManager?.stats;
                result = outcome();
                if (result != null) break;
            }
            var seconds = Clock.TimeAsDouble - start;
            var stopped = result == null && seconds < o.CapSeconds && o.Stop.IsCancellationRequested;
            return new LevelRun(level, result ?? LevelResult.Undecided, seconds, log.ErrorLines.ToList(), clock.Elapsed.TotalSeconds) { Stats = stats, Stopped = stopped };
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>Parses a list of levels such as "0-15" or "1,3,5-7".</summary>
    public static IReadOnlyList<int> ParseLevels(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // "1,,2" or a comma at an end is a slip of the hand, not a shorter list.
            if (part.Length == 0) throw new FormatException($"levels \"{text}\": an empty item");
            var dash = part.IndexOf('-', 1);
            if (dash < 0)
            {
                levels.Add(ParseLevel(part, text));
                continue;
            }
            var from = ParseLevel(part[..dash], text);
            var to = ParseLevel(part[(dash + 1)..], text);
            if (to < from) throw new FormatException($"levels \"{text}\": the range {part} runs backwards");
            for (var n = from; n <= to; n++) levels.Add(n);
        }
        if (levels.Count == 0) throw new FormatException($"levels \"{text}\": no level given");
        return levels;
    }

    private static int ParseLevel(string s, string text) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= LevelFile.Last
            ? n
            : throw new FormatException($"levels \"{text}\": \"{s}\" is not a level from 0 to {LevelFile.Last}");
}
