/*
 * Runs the benchmark classes through BenchmarkDotNet's switcher as a short job, with artifacts
 * under the temp folder.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Nomlings.Bench.Micro;

/// <summary>Runs the BenchmarkDotNet micro-benchmarks in this process (no generated project to build).</summary>
internal static class MicroBenchmarks
{
    public static void Run(string[] args)
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableLogFile)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "nomlings-benchmarkdotnet"));
        // Drops the bench's own name: "micro --filter X" passes on "--filter X". With nothing
        // left, or no arguments, the match-all filter keeps the switcher from prompting.
        var filter = args.Skip(1).ToArray();
        BenchmarkSwitcher.FromTypes([typeof(LoopBenchmarks), typeof(MovementBenchmarks), typeof(RagdollBenchmarks)])
            .Run(filter.Length > 0 ? filter : ["--filter", "*"], config);
    }
}
