using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Copperpan.Bench.Micro;

/// <summary>
/// The small pieces the frame and the screens are made of, measured by BenchmarkDotNet: number
/// formatting, the income formulas and the advisor, the transform's kept matrices, the update
/// list taking newcomers, the save's text, the rich-text parse. A short run (three warm-ups and
/// three measured iterations, in this process) so that all of them take a few minutes; the
/// tables it prints, one per kind, have the mean, its error and the bytes allocated per call.
/// </summary>
public static class MicroBenchmarks
{
    /// <summary>Runs the benchmarks BenchmarkDotNet's arguments pick (all of them without any, e.g. --filter *Notation*).</summary>
    public static void Run(string[] args)
    {
        var job = Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance);
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "copperpan-micro"));
        BenchmarkSwitcher.FromAssembly(typeof(MicroBenchmarks).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args, config);
    }
}
