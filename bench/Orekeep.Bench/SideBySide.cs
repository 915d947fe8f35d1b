using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Orekeep.Bench;

/// <summary>
/// <c>battle … --against DIR</c>: the same battle in this build and in the build of the benchmark in DIR (its
/// <c>Orekeep.Bench.dll</c> and the engine and game beside it, loaded apart from ours), stepped in turn frame by
/// frame on one thread, so that a shared machine's changes of speed fall on both alike. Prints both builds'
/// figures and the ratio of their means and medians. The other build must have <see cref="BattleRun.Stepper"/>.
/// </summary>
internal static class SideBySide
{
    private const int Turn = 10;

    public static int Run(string dir, int soldiers, int towers, double warmUp, int frames)
    {
        var path = Path.GetFullPath(Path.Combine(dir, "Orekeep.Bench.dll"));
        if (!File.Exists(path)) throw new UsageException($"no Orekeep.Bench.dll in {dir}");
        var context = new BuildContext(path);
        var other = context.LoadFromAssemblyPath(path).GetType("Orekeep.Bench.BattleRun", throwOnError: true)!
            .GetMethod(nameof(BattleRun.Stepper), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new UsageException($"the build in {dir} cannot be stepped side by side");
        Console.Write("that build:  ");
        var theirs = (Action)other.Invoke(null, new object[] { soldiers, towers, warmUp })!;
        Console.Write("this build:  ");
        var ours = BattleRun.Stepper(soldiers, towers, warmUp);
        var ourTimes = new double[frames];
        var theirTimes = new double[frames];
        GC.Collect();
        // Turns of a few frames each: long enough for a build to have its battle in the caches again after the first
        // frame of a turn, short enough (a tenth of a second or so) that both meet the same machine.
        for (var f = 0; f < frames; f += Turn)
        {
            var n = Math.Min(Turn, frames - f);
            for (var k = 0; k < n; k++) theirTimes[f + k] = Time(theirs);
            for (var k = 0; k < n; k++) ourTimes[f + k] = Time(ours);
        }
        Console.WriteLine($"that build:  {BattleRun.TimeFigures(theirTimes)}");
        Console.WriteLine($"this build:  {BattleRun.TimeFigures(ourTimes)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"this / that: mean {ourTimes.Average() / theirTimes.Average():0.000}, p50 {Median(ourTimes) / Median(theirTimes):0.000}"));
        return 0;
    }

    private static double Time(Action step)
    {
        var start = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // The p50 printed above for each build, so that the ratio is theirs.
    private static double Median(double[] times) => BattleRun.Rank(BattleRun.Sorted(times), 50);

    /// <summary>The other build's assemblies, resolved from its own folder; the runtime's come from ours.</summary>
    private sealed class BuildContext(string mainAssembly) : AssemblyLoadContext("other build")
    {
        private readonly AssemblyDependencyResolver resolver = new(mainAssembly);

        protected override Assembly? Load(AssemblyName name) =>
            resolver.ResolveAssemblyToPath(name) is { } file ? LoadFromAssemblyPath(file) : null;
    }
}
