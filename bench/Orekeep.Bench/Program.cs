using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Orekeep.Bench;

internal static class Program
{
    // In-process: the generated benchmark project could not see the engine through our one-level references.
    // `battle …` is the whole-battle frame timing; anything else goes to BenchmarkDotNet.
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "battle")
        {
            try
            {
                return BattleRun.Run(args[1..]);
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"battle: {e.Message}");
                return 2;
            }
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args,
            DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)));
        return 0;
    }
}
