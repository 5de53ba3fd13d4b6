using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Porami.Bench.Micro;

/// <summary>
/// How the micro figures run: in this process (no generated project to build), a short warm-up and enough
/// iterations for a steady median, with allocations per operation.
/// </summary>
public static class MicroConfig
{
    public static IConfig Create() => ManualConfig.CreateMinimumViable()
        .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15))
        .AddDiagnoser(MemoryDiagnoser.Default)
        .AddColumn(StatisticColumn.Median, StatisticColumn.P95)
        .WithOption(ConfigOptions.DisableLogFile, true)
        .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "porami-bench-artifacts-" + Environment.ProcessId));
}
