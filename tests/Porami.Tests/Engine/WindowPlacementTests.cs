using Porami.Engine.Platform;

namespace Porami.Tests.Engine;

/// <summary>The remembered window's place and size.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-placement-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(100, 100, true)]      // on the first monitor
    [InlineData(2000, 50, true)]      // on the second one, right of the first
    [InlineData(5000, 100, false)]    // the monitor it was on is gone
    [InlineData(100, -500, false)]    // above every monitor: its title bar could not be grabbed
    [InlineData(1900, 100, true)]     // across the seam of the two
    public void A_remembered_position_counts_only_while_the_windows_top_is_on_a_monitor(int x, int y, bool on)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(on, new WindowPlacement(x, y, 540, 960, false).IsOnAnyMonitor(monitors));
    }

    [Fact]
    public void The_window_placement_survives_the_preferences_and_a_damaged_size_is_not_used()
    {
        var prefs = new PreferenceStore(dir);
        Assert.Null(WindowPlacement.Load(prefs));
        new WindowPlacement(40, 60, 720, 960, true).Save(prefs);
        Assert.Equal(new WindowPlacement(40, 60, 720, 960, true), WindowPlacement.Load(new PreferenceStore(dir)));
        prefs.SetInt(WindowPlacement.KEY_WIDTH, 5);
        Assert.Null(WindowPlacement.Load(prefs));
    }
}
