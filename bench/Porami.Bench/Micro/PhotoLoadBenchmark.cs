/*
 * Hands the photo benchmark class to BenchmarkDotNet with the shared configuration. The run blocks
 * until finished, so the returned task is already complete, and args go unused.
 */
using BenchmarkDotNet.Running;

namespace Porami.Bench.Micro;

/// <summary>One photo into a texture, measured by BenchmarkDotNet.</summary>
public sealed class PhotoLoadBenchmark : IBenchmark
{
    public string Name => "photo-load";
    public string Description => "one full photo from a cached bundle into a texture (read, hash check, decode), BenchmarkDotNet";

    public Task RunAsync(string[] args)
    {
        BenchmarkRunner.Run<PhotoIntoTexture>(MicroConfig.Create());
        return Task.CompletedTask;
    }
}
