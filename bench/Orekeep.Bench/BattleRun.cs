using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Content.Templates;
using Orekeep.Game.Match;
using Orekeep.Game.Projectiles;

namespace Orekeep.Bench;

/// <summary>
/// <c>battle --soldiers N --towers M [--frames F] [--warm-up S] [--constant-density]</c>: two armies on an 80 × 80
/// floor, built from the real soldier templates (the three kinds mixed, half a side each), with finished towers of
/// both sides between the lines. Everything is made too tough to fall and the towers produce nothing, so the battle stays the same size for
/// every measured frame: target search, reach tests, walking and stopped agents, swings, arrows and bolts in flight,
/// tower scans, animation. After S seconds of warm-up, and on until the runtime has settled its compiling, it times F
/// frames one by one and prints the mean, median and 99th percentile of a frame, the bytes allocated a frame and the
/// collections of each generation over the run.
/// The armies stand twenty ranks deep at most, so on the 80 × 80 floor they stand closer with more soldiers (0.36
/// apart in a rank at 8,000 against 1.47 at 2,000); with <c>--constant-density</c> the floor grows wider instead, so
/// that every battle stands as 2,000 soldiers do and the towers spread along the front, and a frame's cost per
/// soldier can be told from the crowd's.
/// With <c>--allocations</c> it also names the types allocated, as the runtime samples them (one sample about every
/// 100 KB).
/// </summary>
internal static class BattleRun
{
    private const float Floor = 80;

    public static int Run(string[] args)
    {
        var (soldiers, towers, frames, warmUp, allocations, against, constant) = Parse(args);
        if (against != null) return SideBySide.Run(against, soldiers, towers, warmUp, frames, constant);

        using var host = Prepare(soldiers, towers, warmUp, constant);
        var settling = Settle(host);
        if (settling > 0) Console.WriteLine($"battle: {settling} frames more until the runtime had compiled nothing for {SettledSeconds} s");

        using var sampler = allocations ? new AllocationSampler() : null;
        var thrown = new Dictionary<string, int>();
        if (allocations)
            AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
            {
                var at = e.Exception.GetType().Name + " " + new StackTrace(1, false).ToString().Split('\n').Skip(0).Take(4).Aggregate("", (a, b) => a + " | " + b.Trim());
                thrown[at] = thrown.GetValueOrDefault(at) + 1;
            };
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step(GameHost.HeadlessFrame);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        sampler?.Report();
        foreach (var (at, n) in thrown) Console.WriteLine($"  thrown {n}: {at}");

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{TimeFigures(times)}; {bytes / (double)frames:0} bytes a frame; collections gen0 {gen0}, gen1 {gen1}, gen2 {gen2}"));
        return 0;
    }

    private const double SettledSeconds = 0.5;

    /// <summary>
    /// Steps on until the runtime has compiled no method for <see cref="SettledSeconds"/> of wall time, and returns
    /// how many frames that took: its tiers optimise a method in the background some time after it is first called
    /// often, and a small battle's warm-up passes in less wall time than that (200 soldiers' twelve seconds of play
    /// took 0.4 s, and their frames were then timed at five times the length of optimised code's).
    /// </summary>
    private static int Settle(GameHost host)
    {
        var frames = 0;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var since = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(since).TotalSeconds < SettledSeconds)
        {
            host.Step(GameHost.HeadlessFrame);
            frames++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == compiled) continue;
            compiled = now;
            since = Stopwatch.GetTimestamp();
        }
        return frames;
    }

    /// <summary>The run's options; a mistyped one throws <see cref="UsageException"/> naming it.</summary>
    private static (int Soldiers, int Towers, int Frames, double WarmUp, bool Allocations, string? Against, bool ConstantDensity) Parse(string[] args)
    {
        int soldiers = 2000, towers = 40, frames = 600;
        double warmUp = 12;
        var allocations = false;
        var constant = false;
        string? against = null;
        for (var i = 0; i < args.Length; i++)
        {
            var option = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{option} needs a value");
            int Count() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException($"{option} takes a whole number, not {args[i]}");
            switch (option)
            {
                case "--soldiers": soldiers = Count(); break;
                case "--towers": towers = Count(); break;
                case "--frames": frames = Count(); break;
                case "--warm-up":
                    warmUp = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s)
                        ? s
                        : throw new UsageException($"--warm-up takes seconds, not {args[i]}");
                    break;
                case "--allocations": allocations = true; break;
                case "--against": against = Next(); break;
                case "--constant-density": constant = true; break;
                default: throw new UsageException($"unknown option {option}; battle takes --soldiers, --towers, --frames, --warm-up, --constant-density, --allocations and --against");
            }
        }
        if (soldiers < 2) throw new UsageException("--soldiers needs at least 2, one a side");
        if (towers < 0 || frames < 1 || warmUp < 0) throw new UsageException("--towers and --warm-up cannot be negative, and --frames needs at least 1");
        return (soldiers, towers, frames, warmUp, allocations, against, constant);
    }

    /// <summary>Frame times as the battle prints them: count, mean, median, 99th percentile and longest.</summary>
    internal static string TimeFigures(double[] times)
    {
        var sorted = Sorted(times);
        return string.Create(CultureInfo.InvariantCulture,
            $"{sorted.Length} frames: mean {times.Average():0.000} ms, p50 {Rank(sorted, 50):0.000} ms, p99 {Rank(sorted, 99):0.000} ms, max {sorted[^1]:0.000} ms");
    }

    /// <summary>A copy of <paramref name="times"/>, shortest first.</summary>
    internal static double[] Sorted(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>The <paramref name="p"/>th percentile of <paramref name="sorted"/> (nearest rank).</summary>
    internal static double Rank(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length), 1, sorted.Length) - 1];

    /// <summary>
    /// The battle built, set going and stepped through its warm-up, ready for timed frames; prints what it holds. The
    /// side-by-side run finds it by name in another build, so its name and parameters stay as they are.
    /// </summary>
    internal static GameHost Prepare(int soldiers, int towers, double warmUp) => Prepare(soldiers, towers, warmUp, constantDensity: false);

    /// <summary>The battle of <see cref="Prepare(int, int, double)"/>, on a floor that grows with the armies when <paramref name="constantDensity"/>.</summary>
    internal static GameHost Prepare(int soldiers, int towers, double warmUp, bool constantDensity)
    {
        Log.ClearSinks();
        // The game's layers, so that soldiers walk through each other as they do in a match.
        var host = new GameHost(new HostOptions { Scenes = new[] { new SceneDefinition("Main", s => Build(s, soldiers, towers, constantDensity)) }, Layers = GameLayers.Configure });
        var scene = host.Start(0);
        // No spawners: the result test is switched off, as in the tutorial, so the armies fight on.
        GameManager.gameManager!.lol = true;
        host.Step(GameHost.HeadlessFrame);
        foreach (var c in scene.FindAll<SimpleSampleCharacterControl>()) c.hp = c.fullhp = 1e9f;
        var built = 0;
        foreach (var t in scene.FindAll<TowerLogic>())
        {
            t.towerType = t.Transform.Position.Z < 0 ? TowerLogic.TowerType.Player : TowerLogic.TowerType.Enemy;
            t.OnStart();
            t.PayOff();
            t.hp = t.fullhp = 1_000_000_000;
            t.spawnUnitTimer = float.MaxValue;
            built++;
        }
        host.StepSeconds(warmUp);

        var chars = scene.FindAll<SimpleSampleCharacterControl>();
        var live = chars.Count(c => c.alive);
        if (live != soldiers) throw new InvalidOperationException($"{live} of {soldiers} soldiers alive after the warm-up");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle: {soldiers} soldiers ({chars.Count(c => c.navAgent!.IsStopped)} attacking), {built} towers, {scene.FindAll<Arrow>().Count} shots in flight after {warmUp} s"));
        return host;
    }

    /// <summary>One frame of a prepared battle, for a build that only knows it by reflection.</summary>
    internal static Action Stepper(int soldiers, int towers, double warmUp) => Stepper(soldiers, towers, warmUp, constantDensity: false);

    /// <summary>One frame of a prepared battle of either density, for a build that only knows it by reflection.</summary>
    internal static Action Stepper(int soldiers, int towers, double warmUp, bool constantDensity)
    {
        var host = Prepare(soldiers, towers, warmUp, constantDensity);
        return () => host.Step(GameHost.HeadlessFrame);
    }

    /// <summary>
    /// Two armies facing each other across the middle of the floor, the player's at negative z, half the soldiers a
    /// side with the three kinds in turn, in ranks of <paramref name="columns"/> 1.2 apart starting 6 from the middle,
    /// each rank <paramref name="width"/> wide. Each soldier is a copy of its kind's template, as a spawner's are, so that
    /// the soldiers of a kind share their animation content and materials as in a match.
    /// </summary>
    internal static void PlaceArmies(Scene scene, int soldiers, Orekeep.Game.Content.Templates.ProjectileTemplates shots, int columns, float width = 72)
    {
        var perSide = soldiers / 2;
        for (var side = 0; side < 2; side++)
        {
            var count = side == 0 ? perSide : soldiers - perSide;
            var templates = new Entity[3];
            for (var kind = 0; kind < 3; kind++) templates[kind] = Figures.Soldier(SimpleSampleCharacterControl.SoldierType(side, kind), shots);
            for (var i = 0; i < count; i++)
            {
                var x = -width / 2 + width * (i % columns) / (columns - 1);
                var z = 6f + 1.2f * (i / columns);
                var template = templates[i % 3];
                scene.Instantiate(template, new Vector3(x, 0, side == 0 ? -z : z), template.Transform.Rotation);
            }
        }
    }

    private static void Build(Scene scene, int soldiers, int towers, bool constantDensity)
    {
        // Twenty ranks at most, 1.2 apart, so the largest armies still stand on the floor; at a constant density a
        // rank stands as 2,000 soldiers' ranks of 50 do, and the floor is as much wider as the front is.
        var columns = Math.Max(25, (soldiers / 2 + 19) / 20);
        var front = constantDensity ? MathF.Max(72, (columns - 1) * 72f / 49) : 72;
        var width = front + Floor - 72;
        MatchScene.BuildCommon(scene, new Vector2(width, Floor));
        // The player's towers' pointers look for the player's hero.
        scene.Create(SimpleSampleCharacterControl.PlayerHeroName).Transform.Position = new Vector3(0, 0, -38);
        // A level's camera marker: without one the camera rig looks for it among every entity, every frame.
        scene.Create("came").Transform.Position = new Vector3(0, 0, -38);
        var shots = Orekeep.Game.Content.Templates.ProjectileTemplates.Build();
        PlaceArmies(scene, soldiers, shots, columns, front);
        // Towers stand in a row in front of each army, the player's on the near side, within range of the fight.
        var pointer = TowerTemplates.Pointer();
        var perRow = (towers + 1) / 2;
        for (var i = 0; i < towers; i++)
        {
            var row = i < perRow ? 0 : 1;
            var k = row == 0 ? i : i - perRow;
            var inRow = row == 0 ? perRow : towers - perRow;
            var span = front + 4;
            var x = inRow == 1 ? 0 : -span / 2 + span * k / (inRow - 1);
            var plot = TowerTemplates.Plot(k % 2 == 0 ? TowerLogic.BuildingType.Archer : TowerLogic.BuildingType.Mage, shots, pointer);
            plot.Transform.LocalPosition = new Vector3(x, 0, row == 0 ? -3.5f : 3.5f);
            scene.Add(plot);
        }
    }
}

/// <summary>The runtime's allocation samples during the timed frames, counted by type.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly Dictionary<string, int> byType = new();
    private bool on;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
        on = true;
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null) return;
        var type = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        lock (byType) byType[type] = byType.GetValueOrDefault(type) + 1;
    }

    public void Report()
    {
        lock (byType)
            foreach (var (type, n) in byType.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {n,5}  {type}");
    }
}
