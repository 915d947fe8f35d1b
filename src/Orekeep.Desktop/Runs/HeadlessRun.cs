using System.Diagnostics;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Session;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Match;
using Orekeep.Game.UI;

namespace Orekeep.Desktop.Runs;

/// <summary>
/// The program without a window: the same session and run driver as the window, 1/60 s a frame, and a report of
/// the simulation's frame times. --levels hands the run to the bot's level runner instead.
/// </summary>
internal static class HeadlessRun
{
    /// <summary>
    /// Runs the command line's headless run; its report goes to <paramref name="report"/>, and its closing line says
    /// where the errors can be read (<paramref name="log"/>, the program's log file, when there is one).
    /// </summary>
    public static int Run(LaunchOptions options, DataPaths paths, ulong seed, TextWriter report, FileLogSink? log = null)
    {
        if (options.Levels is { } levels) return RunLevels(options, levels, seed, report);
        var errors = new ErrorCountSink();
        Log.AddSink(errors);
        using var session = new GameSession(options, paths, seed);
        var scene = session.Start();
        var driver = session.Drive(RunPlan.Headless(options));
        driver.WarmUp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        driver.RunToEnd();
        var wall = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var stats = driver.StepTimes!;
        // The scene the frames ran in: a tutorial completed before hands over to the main scene in its first frame.
        var ran = session.Host.Scene.Name;
        var scenes = ran == scene.Name ? $"scene '{ran}'" : $"scene '{scene.Name}', then '{ran}'";
        report.WriteLine($"headless: {stats.Count} frames of 1/60 s in {scenes} (seed {seed}) in {wall.TotalSeconds:F2} s" +
                          (options.UntilEnd ? driver.DecidedAt != null ? "; the match ended" : "; stopped at the frame cap before the match ended" : "") +
                          (driver.Stopped ? $"; stopped by {StopSignals.Name}" : ""));
        report.WriteLine($"simulation: {stats.Summary()}; {allocated / Math.Max(1, stats.Count)} bytes allocated per frame");
        if (MatchResult.InPlay)
        {
            var result = !MatchResult.Decided ? "no result yet" : MatchResult.PlayerWon ? "the player won" : "the enemy won";
            report.WriteLine($"match: {result} after {MatchTimer.Text(Clock.TimeAsDouble)} of game time");
        }
        var finished = session.Finish(driver);
        // The level the run ends in is left as closing the window leaves one (after the run's last state hash).
        GameSession.Leave();
        Log.RemoveSink(errors);
        report.WriteLine($"errors: {errors.Count} logged" + (errors.Count > 0 && log != null ? $" ({log.Where})" : ""));
        return errors.Count == 0 && finished ? 0 : 1;
    }

    // The bot plays each level in turn; one line per level, then a summary.
    private static int RunLevels(LaunchOptions options, IReadOnlyList<int> levels, ulong seed, TextWriter report)
    {
        var run = new RunOptions { Seed = seed, Art = options.Art, Difficulty = options.Difficulty ?? Difficulty.Normal, Stop = StopSignals.Token };
        if (options.Bot != BotSkill.Expert) run = run with { ConfigureBot = bot => bot.Play(options.Bot) };
        if (options.Frames is { } cap) run = run with { CapSeconds = cap * GameHost.HeadlessFrame };
        if (options.Seeds is { } seeds) return LevelSweep.Print(levels, seeds, run with { Jobs = options.Jobs ?? Environment.ProcessorCount }, report);
        var results = HeadlessRunner.RunLevels(levels, run, level => report.WriteLine(level.ToString()));
        var won = results.Count(r => r.Result == LevelResult.Won);
        var decided = results.Count(r => r.Decided);
        var errors = results.Sum(r => r.Errors.Count);
        report.WriteLine($"autoplay: {won} won, {decided - won} lost, {results.Count - decided} undecided of {results.Count} levels; {errors} errors logged" +
                         (StopSignals.Requested ? $"; stopped by {StopSignals.Name}" : ""));
        return errors == 0 ? 0 : 1;
    }
}
