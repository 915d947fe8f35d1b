using System.Diagnostics;
using Orekeep.Engine.Hosting;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop;

/// <summary>Steps the game without a window, 1/60 s a frame, and reports the simulation's frame times.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, DataPaths paths, ulong seed)
    {
        var limit = options.Frames ?? RunHooks.UntilEndCap;
        using var session = new GameSession(options, paths, seed);
        var scene = session.Start();
        var stats = new FrameStats(limit);
        var host = session.Host;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var ended = false;
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < limit; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step(GameHost.HeadlessFrame);
            stats.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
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
        return 0;
    }
}
