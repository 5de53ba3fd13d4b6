namespace Porami.Tests.Window;

/// <summary>What the screen-view reports say about the screen, from the game in a real window.</summary>
public sealed class AnalyticsScreenSizeWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-sr-" + Guid.NewGuid().ToString("N"));

    public AnalyticsScreenSizeWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void The_reported_screen_size_is_the_monitors_in_pixels_not_the_windows_or_the_games_area()
    {
        using var x = new XvfbSession(1280, 1024);
        var data = Path.Combine(dir, "game");
        // A wide window: the game's portrait area in it is smaller still than the window.
        var r = GameWindowTests.RunGame(x, data, "wait-scene Title\nwait 1\nquit\n", "--window", "800x600");
        Assert.True(r.ExitCode == 0, r.Output);
        // The embedded content server keeps every hit it is sent in the data folder.
        var hits = File.ReadAllLines(Path.Combine(data, "data", "analytics.log"));
        var title = Assert.Single(hits, l => l.Contains("&cd=Title&", StringComparison.Ordinal));
        Assert.Contains("&sr=1280x1024&", title, StringComparison.Ordinal);
    }
}
