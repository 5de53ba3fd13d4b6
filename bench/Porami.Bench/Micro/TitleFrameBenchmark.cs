using BenchmarkDotNet.Running;

namespace Porami.Bench.Micro;

/// <summary>The headless frame of the title scene, measured by BenchmarkDotNet.</summary>
public sealed class TitleFrameBenchmark : IBenchmark
{
    public string Name => "title-frame";
    public string Description => "engine cost per frame of the title scene in the headless host (goal: median under 1 ms), BenchmarkDotNet";

    public Task RunAsync(string[] args)
    {
        BenchmarkRunner.Run<HeadlessFrame>(MicroConfig.Create());
        return Task.CompletedTask;
    }
}
