using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Orekeep.Bench;

/// <summary>
/// <c>battle … --against DIR</c>: the same battle in this build and in the build of the benchmark in DIR (its
/// <c>Orekeep.Bench.dll</c> and the engine and game beside it, loaded apart from ours), stepped in turn frame by
/// frame on one thread, so that a shared machine's changes of speed fall on both alike. Prints both builds'
/// figures and the ratio of their means and medians. The other build must have
/// <see cref="BattleRun.Stepper(int, int, double)"/> (and, for <c>--constant-density</c>,
/// <see cref="BattleRun.Stepper(int, int, double, bool)"/>); one without says so in one line.
/// </summary>
/// <remarks>
/// The run's code is compiled optimised at once, without the runtime's tiers (the program starts itself again so,
/// <see cref="Untiered"/>): tiered, each build's copy of the engine is recompiled on its own schedule while the other
/// is set up and stepped, and one build of two identical ones ran its frames up to a quarter slower or faster,
/// whichever it was, from one run to the next. Untiered, two copies of one build keep within a few per cent.
/// </remarks>
internal static class SideBySide
{
    private const int Turn = 10;
    private const string Tiering = "DOTNET_TieredCompilation";

    public static int Run(string dir, int soldiers, int towers, double warmUp, int frames, bool constantDensity)
    {
        var path = Path.GetFullPath(Path.Combine(dir, "Orekeep.Bench.dll"));
        if (!File.Exists(path)) throw new UsageException($"no Orekeep.Bench.dll in {dir}");
        if (Environment.GetEnvironmentVariable(Tiering) != "0") return Untiered();
        var other = StepperIn(path, constantDensity) ?? throw new UsageException(constantDensity
            ? $"the build in {dir} has no battle bench at a constant density to step side by side"
            : $"the build in {dir} has no battle bench to step side by side");
        Console.Write("that build:  ");
        var theirs = (Action)other.Invoke(null, constantDensity ? new object[] { soldiers, towers, warmUp, true } : new object[] { soldiers, towers, warmUp })!;
        Console.Write("this build:  ");
        var ours = BattleRun.Stepper(soldiers, towers, warmUp, constantDensity);
        var ourTimes = new double[frames];
        var theirTimes = new double[frames];
        GC.Collect();
        // Turns of a few frames each: long enough for a build to have its battle in the caches again after the first
        // frame of a turn, short enough (a tenth of a second or so) that both meet the same machine.
        for (var f = 0; f < frames; f += Turn)
        {
            var n = Math.Min(Turn, frames - f);
            // Who goes first alternates, so that neither always meets the caches as the other left them.
            var (first, firstTimes, second, secondTimes) = f / Turn % 2 == 0 ? (theirs, theirTimes, ours, ourTimes) : (ours, ourTimes, theirs, theirTimes);
            for (var k = 0; k < n; k++) firstTimes[f + k] = Time(first);
            for (var k = 0; k < n; k++) secondTimes[f + k] = Time(second);
        }
        Console.WriteLine($"that build:  {BattleRun.TimeFigures(theirTimes)}");
        Console.WriteLine($"this build:  {BattleRun.TimeFigures(ourTimes)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"this / that: mean {ourTimes.Average() / theirTimes.Average():0.000}, p50 {Median(ourTimes) / Median(theirTimes):0.000}"));
        return 0;
    }

    // The stepper of the benchmark at `path` (the one taking a density, when asked for), loaded with its engine and
    // game apart from ours; null when it has none (or is no benchmark of ours at all).
    private static MethodInfo? StepperIn(string path, bool constantDensity)
    {
        try
        {
            return new BuildContext(path).LoadFromAssemblyPath(path).GetType("Orekeep.Bench.BattleRun", throwOnError: false)?
                .GetMethod(nameof(BattleRun.Stepper), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public,
                    constantDensity ? new[] { typeof(int), typeof(int), typeof(double), typeof(bool) } : new[] { typeof(int), typeof(int), typeof(double) });
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
        {
            return null;
        }
    }

    // This very run again, in a process whose code is compiled without tiers; its output is this run's.
    private static int Untiered()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        // Started as `dotnet Orekeep.Bench.dll …` or as the program itself.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(SideBySide).Assembly.Location);
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) start.ArgumentList.Add(a);
        start.Environment[Tiering] = "0";
        using var run = Process.Start(start) ?? throw new InvalidOperationException("the untiered run did not start");
        run.WaitForExit();
        return run.ExitCode;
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
