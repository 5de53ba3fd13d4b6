using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Porami.Tests.LongestFirstOrderer", "Porami.Tests")]

namespace Porami.Tests;

/// <summary>
/// Starts the longest test classes first: the ones that run the game (or the package build) as a child process
/// take most of a run's length, and started late behind the short ones they end the run late. The order of the
/// others is the runner's usual one.
/// </summary>
public sealed class LongestFirstOrderer : ITestCollectionOrderer
{
    /// <summary>Longest first (seconds of a whole ./test run under load).</summary>
    static readonly string[] Longest =
    [
        "Porami.Tests.Window.EnglishWindowTests",        // 160 each: four turn-arounds and the collection
        "Porami.Tests.Window.JapaneseWindowTests",
        "Porami.Tests.Window.EveryScreenFullScreen1920x1080Tests", // 75-90 each: a whole tour of the screens
        "Porami.Tests.Window.EveryScreenAt1280x720Tests",
        "Porami.Tests.Window.EveryScreenAt800x600Tests",
        "Porami.Tests.Window.EveryScreenAt540x960Tests",
        "Porami.Tests.Window.PackageTests",              // 50: publishes the package, then plays it
        "Porami.Tests.Window.CollectionWindowTests",     // 45
        "Porami.Tests.Window.GameWindowTests",           // 40
        "Serial",                                        // the shards of TestShards.txt that hold it: about 40
        "Porami.Tests.Shell.FullDiskStartTests",         // 20
        "Porami.Tests.Content.HostileImageTests",        // 20
        "Porami.Tests.Content.ArtDeterminismTests",      // 19
        "Porami.Tests.Stats.StatsHttpTests",             // 19
        "Porami.Tests.Window.DesktopKeysWindowTests",    // 16
        "Porami.Tests.Content.DownloadCacheTests",       // 17
        "Porami.Tests.Window.WindowCheckTests",          // 12
        "Porami.Tests.Window.PlannedDrawingWindowTests", // 11
    ];

    const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        static int Rank(ITestCollection c)
        {
            var name = c.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal) ? c.DisplayName[PerClassPrefix.Length..] : c.DisplayName;
            int i = Array.IndexOf(Longest, name);
            return i < 0 ? Longest.Length : i;
        }
        return testCollections
            .OrderBy(Rank)
            .ThenBy(c => c.UniqueID.ToString(), StringComparer.Ordinal)
            .ToList();
    }
}
