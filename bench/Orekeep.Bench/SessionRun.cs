using System.Globalization;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Game.Autoplay;
using Orekeep.Game.Content;

namespace Orekeep.Bench;

/// <summary>
/// <c>session [--frames F] [--seed S]</c>: one host playing on with the bot from the tutorial through level after
/// level, as <c>orekeep --headless --autoplay --frames F</c> does (progress in memory). At every scene load it keeps a
/// weak reference to the scene that went; at a tenth of the run and at its end it measures the heap after a full
/// collection. It fails (exit 1) when an old scene is still reachable at the end or the heap has grown by more than
/// a quarter and 4 MB since the tenth: a long session's memory is to stay flat.
/// </summary>
internal static class SessionRun
{
    public static int Run(string[] args)
    {
        var (frames, seed) = Parse(args);
        Log.ClearSinks();
        using var host = new GameHost(new HostOptions { Scenes = GameScenes.Catalog(), Seed = seed, Layers = GameLayers.Configure });
        host.Start(GameScenes.StartIndex);
        AutoplayBot.Attach(host);

        var gone = new List<WeakReference>();
        var scene = new WeakReference(host.Scene);
        var early = 0L;
        for (var f = 1; f <= frames; f++)
        {
            host.Step(GameHost.HeadlessFrame);
            if (scene.Target != host.Scene)
            {
                gone.Add(scene);
                scene = new WeakReference(host.Scene);
            }
            if (f == frames / 10) early = LiveHeap();
        }
        var end = LiveHeap();
        var reachable = gone.Count(g => g.IsAlive);

        const double Mb = 1024 * 1024;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"session: {frames} frames, {gone.Count} scenes left behind, {reachable} of them still reachable; heap after a full collection {early / Mb:0.0} MB at frame {frames / 10}, {end / Mb:0.0} MB at the end"));
        if (reachable == 0 && end <= early * 1.25 + 4 * Mb) return 0;
        Console.WriteLine("session: memory grew over the run");
        return 1;
    }

    private static long LiveHeap()
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static (int Frames, ulong Seed) Parse(string[] args)
    {
        var frames = 216_000;
        var seed = 3UL;
        for (var i = 0; i < args.Length; i++)
        {
            var option = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{option} needs a value");
            switch (option)
            {
                case "--frames":
                    frames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 10
                        ? n
                        : throw new UsageException($"--frames takes a whole number of at least 10, not {args[i]}");
                    break;
                case "--seed":
                    seed = ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                        ? s
                        : throw new UsageException($"--seed takes a whole number, not {args[i]}");
                    break;
                default: throw new UsageException($"unknown option {option}; session takes --frames and --seed");
            }
        }
        return (frames, seed);
    }
}
