using System.Reflection;
using Orekeep.Desktop.Window;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;

namespace Orekeep.Desktop;

/// <summary>
/// The program <c>orekeep</c>. Exit codes: 0 done, 1 the run failed (no display, a screenshot or check failed,
/// an unexpected error), 2 the command line was wrong.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"orekeep: {e.Message} (see --help)");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"orekeep {Version}");
            return 0;
        }
        if (options.CheckPng is { } check)
        {
            var (ok, line) = PngCheck.Check(check);
            (ok ? Console.Out : Console.Error).WriteLine(line);
            return ok ? 0 : 1;
        }

        var paths = options.DataDir != null ? DataPaths.Under(options.DataDir) : DataPaths.FromEnvironment();
        using var fileLog = new FileLogSink(paths.LogFile);
        var console = new ConsoleLogSink();
        // A sweep's table stands alone on the console; the log file still gets every line.
        if (options.Seeds == null) Log.AddSink(console);
        Log.AddSink(fileLog);
        // Fixed-length runs repeat exactly; play varies from launch to launch.
        var seed = options.Seed ?? (options.Headless || options.FixedLength ? 1UL : (ulong)Random.Shared.NextInt64(long.MaxValue));
        try
        {
            return options.Headless ? HeadlessRun.Run(options, paths, seed) : GameWindow.Run(options, paths, seed);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"orekeep: {e.Message} (see --help)");
            return 2;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One line for the player; the whole story for the log file.
            Console.Error.WriteLine($"orekeep: stopped by an error: {e.GetType().Name}: {e.Message} (details in {paths.LogFile})");
            fileLog.Write(LogLevel.Error, e.ToString());
            return 1;
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(fileLog);
        }
    }

    private static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;
        }
    }
}
