using System.Reflection;
using Orekeep.Desktop.Checks;
using Orekeep.Desktop.Launch;
using Orekeep.Desktop.Native;
using Orekeep.Desktop.Replays;
using Orekeep.Desktop.Runs;
using Orekeep.Desktop.Window;
using Orekeep.Engine.Core;
using Orekeep.Engine.Platform;
using Orekeep.Game.Content.Loading;

namespace Orekeep.Desktop;

/// <summary>
/// The program <c>orekeep</c>. Exit codes: 0 done, 1 the run failed (no display, damaged game data, errors logged in
/// a headless run, a screenshot, check or replay failed, an unexpected error), 2 the command line was wrong,
/// 128 + N stopped by signal N (129 SIGHUP, 130 SIGINT, 143 SIGTERM; see <see cref="StopSignals"/>).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // First of all, so that a signal at any moment of the start-up ends the program cleanly instead of killing it.
        using var signals = StopSignals.Listen();
        Kernel32.UseParentConsole();
        SteadyConsole.Install();
        var code = Run(args);
        return StopSignals.ExitCode ?? code;
    }

    private static int Run(string[] args)
    {
        if (Parse(args) is not { } options) return 2;
        if (Answer(options) is { } answered) return answered;
        // The data check is mostly compiling the file readers. A window opens hidden meanwhile, on a thread of its
        // own, and shows once the data is sound; headless, where nothing else would overlap it but more compiling
        // (which measured slower), it runs here.
        var contentProblem = options.Headless ? Task.FromResult(ContentCheck.Problem()) : Task.Run(ContentCheck.Problem);

        var paths = options.DataDir != null ? DataPaths.Under(options.DataDir) : DataPaths.FromEnvironment();
        // A line the log file cannot take goes to standard error; the errors are there already through the console's sink.
        using var fileLog = new FileLogSink(paths.LogFile, spillErrors: false);
        // The game's own lines go to the file; the console hears its errors (and everything with --verbose).
        using var file = new RepeatFoldingSink(fileLog);
        using var console = new RepeatFoldingSink(new ConsoleLogSink(echoInfo: options.Verbose));
        Log.AddSink(console);
        Log.AddSink(file);
        if (Prepare(options) is not { } prepared) return 1;
        bool DataSound() => Sound(contentProblem, fileLog);
        if (prepared.Headless && !DataSound()) return 1;
        return Launch(prepared, paths, DataSound, fileLog, file, console);
    }

    /// <summary>True when the start-up check of the game's data found nothing wrong; otherwise says what in one line.</summary>
    private static bool Sound(Task<string?> contentProblem, FileLogSink fileLog)
    {
        if (contentProblem.GetAwaiter().GetResult() is not { } damaged) return true;
        Console.Error.WriteLine($"orekeep: cannot start: {damaged}");
        fileLog.Write(LogLevel.Error, damaged);
        return false;
    }

    /// <summary>The command line, or null when it is wrong (said in one line).</summary>
    private static LaunchOptions? Parse(string[] args)
    {
        try
        {
            var options = CommandLine.Parse(args);
            if (!options.Help && !options.Version && options.CheckPng == null) CommandLine.CheckFiles(options);
            return options;
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"orekeep: {e.Message} (see --help)");
            return null;
        }
    }

    /// <summary>The exit code of what is answered without starting the game (--help, --version, --check-png), or null.</summary>
    private static int? Answer(LaunchOptions options)
    {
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
        return null;
    }

    /// <summary>A replay read (it brings its own options); null when it failed (said in one line).</summary>
    private static LaunchOptions? Prepare(LaunchOptions options)
    {
        if (options.Replay is not { } replayFile) return options;
        try
        {
            return ReplayRun.Prepare(options, Replay.Load(replayFile, Version));
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine($"orekeep: --replay {e.Message}");
            return null;
        }
    }

    /// <summary>The run itself, headless or in a window; an error it throws is one line here and the whole story in the log.</summary>
    private static int Launch(LaunchOptions options, DataPaths paths, Func<bool> dataSound, FileLogSink fileLog, RepeatFoldingSink file, RepeatFoldingSink console)
    {
        // Fixed-length runs repeat exactly; play varies from launch to launch.
        var seed = options.Seed ?? (options.Headless || options.FixedLength ? 1UL : (ulong)Random.Shared.NextInt64(long.MaxValue));
        try
        {
            return options.Headless ? HeadlessRun.Run(options, paths, seed, Console.Out, fileLog) : GameWindow.Run(options, paths, seed, dataSound);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"orekeep: {e.Message} (see --help)");
            return 2;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One line for the player; the whole story for the log file, or for standard error when the file cannot take it.
            file.Flush();
            var logged = fileLog.Append(LogLevel.Error, e.ToString());
            Console.Error.WriteLine($"orekeep: stopped by an error: {e.GetType().Name}: {e.Message}" + (logged ? $" (details in {fileLog.FilePath})" : ""));
            if (!logged) Console.Error.WriteLine(e);
            return 1;
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(file);
            if (StopSignals.Name is { } signal)
            {
                file.Flush();
                fileLog.Write(LogLevel.Info, $"orekeep: stopped by {signal}");
                Console.Error.WriteLine($"orekeep: stopped by {signal}");
            }
        }
    }

    internal static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;
        }
    }
}
