/*
 * Runs the benchmarks of this assembly that the command line selects, under a short in-process job
 * or the library's default configuration.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Zantor.Bench;

public static class Program
{
    /// <summary>"--quick" runs every selected benchmark in-process with few iterations: seconds, not minutes.</summary>
    public static void Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        // The switcher parses the remaining arguments itself and has no such option, so the flag
        // is taken out first: "--quick --filter *Pb*" passes on "--filter *Pb*".
        var rest = args.Where(a => a != "--quick").ToArray();
        IConfig? config = quick
            ? DefaultConfig.Instance.AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithLaunchCount(1)
                .WithWarmupCount(1)
                .WithIterationCount(3)
                .AsDefault())
            : null;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest, config);
    }
}
