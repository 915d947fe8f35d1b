using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Orekeep.Bench;

internal static class Program
{
    // In-process: the generated benchmark project could not see the engine through our one-level references.
    // `battle …` is the whole-battle frame timing, `session …` a long session's memory; anything else goes to
    // BenchmarkDotNet.
    private static int Main(string[] args)
    {
        Func<string[], int>? run = args.Length == 0 ? null : args[0] switch
        {
            "battle" => BattleRun.Run,
            "session" => SessionRun.Run,
            _ => null,
        };
        if (run != null)
        {
            try
            {
                return run(args[1..]);
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"{args[0]}: {e.Message}");
                return 2;
            }
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args,
            DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)));
        return 0;
    }
}
