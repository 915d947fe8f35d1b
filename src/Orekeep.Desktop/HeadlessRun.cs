/*
 * Drives the simulation frame by frame on the calling thread and prints a report. A level list
 * goes to the bot's level runner; otherwise one session is started, warmed up untimed, then
 * stepped to the frame limit or the match's end. Each timed step lands in a FrameStats made
 * beforehand, so its buffer stays out of the allocation count.
 */
using System.Diagnostics;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;
using Orekeep.Engine.Core;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Match;

namespace Orekeep.Desktop;

/// <summary>Steps the game without a window, 1/60 s a frame, and reports the simulation's frame times.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, DataPaths paths, ulong seed)
    {
        if (options.Levels is { } levels) return RunLevels(options, levels, seed);
        var limit = options.Frames ?? RunHooks.UntilEndCap;
        using var session = new GameSession(options, paths, seed);
        var scene = session.Start();
        var stats = new FrameStats(limit);
        var host = session.Host;
        // With --until-end the warm-up stops at the match's end too; the timed loop below then
        // still steps one frame before it sees the end, so the report covers one frame.
        for (var i = 0; i < (options.WarmUp ?? 0) && !(options.UntilEnd && GameSession.Finished); i++) host.Step(GameHost.HeadlessFrame);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var ended = false;
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < limit; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step(GameHost.HeadlessFrame);
            stats.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            // Asked after the frame is recorded, so the frame that ends the match is counted.
            if (options.UntilEnd && GameSession.Finished)
            {
                ended = true;
                break;
            }
        }
        var wall = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine($"headless: {stats.Count} frames of 1/60 s from scene '{scene.Name}' (seed {seed}) in {wall.TotalSeconds:F2} s" +
                          (options.UntilEnd ? ended ? "; the match ended" : "; stopped at the frame cap before the match ended" : ""));
        Console.WriteLine($"simulation: {stats.Summary()}; {allocated / Math.Max(1, stats.Count)} bytes allocated per frame");
        if (GameManager.gameManager is { } gm)
        {
            var result = gm.win switch { 1 => "the player won", 2 => "the enemy won", _ => "no result yet" };
            var time = TimeSpan.FromSeconds(Clock.TimeAsDouble);
            Console.WriteLine($"match: {result} after {(int)time.TotalMinutes}:{time.Seconds:00} of game time");
        }
        return 0;
    }

    // The bot plays each level in turn; one line per level, then a summary.
    private static int RunLevels(LaunchOptions options, IReadOnlyList<int> levels, ulong seed)
    {
        var run = new RunOptions { Seed = seed, Art = options.Art };
        // The cap turns from frames to game seconds: 600 frames of 1/60 s make 10 s.
        if (options.Frames is { } cap) run = run with { CapSeconds = cap * GameHost.HeadlessFrame };
        if (options.Seeds is { } seeds) return LevelSweep.Print(levels, seeds, run, Console.Out);
        var results = HeadlessRunner.RunLevels(levels, run, level => Console.WriteLine(level.ToString()));
        var won = results.Count(r => r.Result == LevelResult.Won);
        // Losses are the decided levels not won: of 16 levels with 12 decided and 9 won, 3 are
        // lost and 4 undecided.
        var decided = results.Count(r => r.Decided);
        var errors = results.Sum(r => r.Errors.Count);
        Console.WriteLine($"autoplay: {won} won, {decided - won} lost, {results.Count - decided} undecided of {results.Count} levels; {errors} errors logged");
        // Only logged errors fail the run; a lost or undecided level still exits with 0.
        return errors == 0 ? 0 : 1;
    }
}
