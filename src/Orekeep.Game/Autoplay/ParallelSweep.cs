using System.Runtime.ExceptionServices;
using Orekeep.Engine.Core;

namespace Orekeep.Game.Autoplay;

/// <summary>
/// A sweep's matches played on <see cref="RunOptions.Jobs"/> threads, taken in the plan's order (level by level, seed
/// by seed); each match is a host of its own, and the engine's state is per thread, so no match sees another. The
/// calling thread hands out each level's runs in seed order once they are all in, level by level. The log lines of
/// every match reach the calling thread's sinks, one line at a time.
/// </summary>
internal sealed class ParallelSweep(IReadOnlyList<int> levels, IReadOnlyList<ulong> seeds, RunOptions options)
{
    // A match walks scene trees and paths recursively; the main thread's stack is what the serial sweep has.
    private const int StackBytes = 16 << 20;

    private readonly LevelRun?[,] runs = new LevelRun?[levels.Count, seeds.Count];
    private readonly int[] left = Enumerable.Repeat(seeds.Count, levels.Count).ToArray();
    private readonly object progress = new();
    private readonly Lock logGate = new();
    private int next = -1;
    private int working;
    private ExceptionDispatchInfo? failure;

    public void Run(Action<int, IEnumerable<LevelRun?>> add)
    {
        using var abort = CancellationTokenSource.CreateLinkedTokenSource(options.Stop);
        var run = options with { Stop = abort.Token };
        var sinks = Log.Sinks;
        var count = Math.Min(options.Jobs, levels.Count * seeds.Count);
        working = count;
        var threads = Enumerable.Range(0, count)
            .Select(i => new Thread(() => Work(run, abort, sinks), StackBytes) { IsBackground = true, Name = $"sweep {i + 1}" })
            .ToList();
        foreach (var t in threads) t.Start();
        try
        {
            for (var l = 0; l < levels.Count; l++)
            {
                lock (progress)
                {
                    while (left[l] > 0 && working > 0) Monitor.Wait(progress);
                }
                if (failure != null) break;
                var level = l;
                add(levels[l], Enumerable.Range(0, seeds.Count).Select(s => runs[level, s]));
            }
        }
        finally
        {
            // A caller that fails on a row, or a match that failed, ends the others after their frame.
            abort.Cancel();
            foreach (var t in threads) t.Join();
        }
        failure?.Throw();
    }

    private void Work(RunOptions run, CancellationTokenSource abort, IReadOnlyList<ILogSink> sinks)
    {
        // The thread's own context: every host made on it keeps this sink.
        Log.AddSink(new SerializedLogSink(sinks, logGate));
        try
        {
            while (!abort.IsCancellationRequested)
            {
                var k = Interlocked.Increment(ref next);
                if (k >= levels.Count * seeds.Count) break;
                var (l, s) = (k / seeds.Count, k % seeds.Count);
                var played = HeadlessRunner.RunLevel(levels[l], run with { Seed = seeds[s] });
                lock (progress)
                {
                    if (!played.Stopped) runs[l, s] = played;
                    left[l]--;
                    Monitor.PulseAll(progress);
                }
            }
        }
        catch (Exception e)
        {
            lock (progress) failure ??= ExceptionDispatchInfo.Capture(e);
            abort.Cancel();
        }
        finally
        {
            lock (progress)
            {
                working--;
                Monitor.PulseAll(progress);
            }
        }
    }
}
