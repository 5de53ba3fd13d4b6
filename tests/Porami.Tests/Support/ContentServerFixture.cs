/*
 * Sets up a running content server for a test: StartAsync fills a temporary folder with generated
 * bundles, starts the host on it and keeps the address the host returns. The content and the
 * analytics log share that folder, so disposal stops the host first and only then disposes the
 * folder.
 */
using Porami.ContentServer;

namespace Porami.Tests;

/// <summary>The real content server over a generated content folder.</summary>
public sealed class ContentServerFixture : IAsyncDisposable
{
    readonly TempFolder temp = new();
    readonly ContentServerHost host = new();

    public string Root => temp.Sub("content");
    public string AnalyticsLog => temp.Sub("analytics.log");
    public string BaseAddress { get; private set; } = "";
    public Dictionary<string, Dictionary<string, byte[]>> Images { get; private set; } = [];

    public static async Task<ContentServerFixture> StartAsync()
    {
        var fixture = new ContentServerFixture();
        fixture.Images = ContentTestKit.MakeContentRoot(fixture.Root);
        fixture.BaseAddress = await fixture.host.StartAsync(fixture.Root, fixture.AnalyticsLog);
        return fixture;
    }

    /// <summary>
    /// No slash is added after BaseAddress, so the host's address has to end in one.
    /// </summary>
    public string Address(string platform, string bundle) => $"{BaseAddress}AssetBundle_v1.1/{platform}/{bundle}";
    public string BundleFile(string platform, string bundle) => System.IO.Path.Combine(Root, "AssetBundle_v1.1", platform, bundle);

    public Task StopAsync() => host.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await host.StopAsync();
        temp.Dispose();
    }
}
