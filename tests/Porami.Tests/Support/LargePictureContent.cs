using Porami.ContentBuilder.Build;
using Porami.ContentServer;

namespace Porami.Tests;

/// <summary>
/// The built content with every picture as large as its place takes (what the content builder's
/// `--large-pictures` writes: 4096 x 4096 PNGs, thumbnails 1024 x 1024, declared truthfully), made once per
/// checkout in build/large-content and served by one content server per test process. A game on it:
/// `new GameFixture(contentBaseUrl: LargePictureContent.ServerBase())` (or CollectionPageKit's contentBaseUrl).
/// </summary>
public static class LargePictureContent
{
    public const int Seed = 1;

    static readonly object gate = new();
    static string? serverBase;
    static ContentServerHost? server;

    public static string Root => Path.Combine(Repo.BuildDir, "large-content");

    /// <summary>Builds the folder unless it was built from the same bundles; gives its path.</summary>
    public static string EnsureBuilt()
    {
        GameFixture.EnsureContent();
        lock (gate)
        {
            using var fileLock = GameFixture.AcquireFileLock(Path.Combine(Repo.BuildDir, ".large-content.lock"));
            string stamp = Path.Combine(Repo.BuildDir, "large-content.stamp");
            string from = string.Join("\n", Directory.GetFiles(Path.Combine(GameFixture.ContentDir, "AssetBundle_v1.1", "Android")).Order(StringComparer.Ordinal)
                .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}")) + $"\nseed {Seed}";
            if (!File.Exists(stamp) || File.ReadAllText(stamp) != from || !Directory.Exists(Root))
            {
                File.Delete(stamp);
                LargePictures.Write(GameFixture.ContentDir, Root, Seed);
                File.WriteAllText(stamp, from);
            }
            return Root;
        }
    }

    /// <summary>The address of a content server over the large pictures (started on first use).</summary>
    public static string ServerBase()
    {
        string root = EnsureBuilt();
        lock (gate)
        {
            if (serverBase != null) return serverBase;
            server = new ContentServerHost();
            var log = Path.Combine(Path.GetTempPath(), "porami-test-large-analytics-" + Environment.ProcessId + ".log");
            return serverBase = server.StartAsync(root, log).GetAwaiter().GetResult();
        }
    }
}
