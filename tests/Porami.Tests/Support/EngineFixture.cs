/*
 * Builds an engine whose data paths lie in a new GUID-named temp folder, so fixtures share no data
 * files, and puts a headless host around it.
 */
using Porami.Engine.Hosting;
using Porami.Engine.Platform;

namespace Porami.Tests;

/// <summary>A fresh engine in a temporary data folder, driven by the headless host.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(PlatformKind platform = PlatformKind.Linux, string? installPath = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "porami-test-" + Guid.NewGuid().ToString("N"));
        var paths = AppPaths.UnderDataDir(Dir, installPath ?? Path.Combine(Dir, "install"));
        Engine = new EngineRuntime(new EngineServices(paths, platform));
        Host = new HeadlessHost(Engine);
    }

    public string Dir { get; }
    public EngineRuntime Engine { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // Any failure to delete is swallowed, so a leftover folder cannot fail a test.
        try { Directory.Delete(Dir, true); } catch { }
    }
}
