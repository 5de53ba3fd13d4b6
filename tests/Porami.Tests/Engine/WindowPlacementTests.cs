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

    const int None = int.MinValue;

    [Theory]
    // A 1280x1024 monitor less a 32 px panel: the client area may be 960 tall below a title bar.
    [InlineData(100, 50, 540, 900, 0, 0, 1280, 992, 100, 50, 540, 900)]          // fits: left as it was
    [InlineData(None, None, 1200, 2000, 0, 0, 1280, 992, None, None, 576, 960)]  // too tall: shrunk, portrait kept
    [InlineData(100, -300, 1200, 2000, 0, 0, 1280, 992, 100, 32, 576, 960)]      // and its title bar brought down
    [InlineData(100, 200, 1200, 2000, 0, 0, 1280, 992, 100, 32, 576, 960)]       // and moved up to lie on the work area
    [InlineData(0, 0, 2000, 900, 0, 0, 1280, 992, 0, 32, 1280, 576)]             // too wide: shrunk, landscape kept
    [InlineData(1000, 600, 600, 900, 0, 0, 1280, 992, 680, 92, 600, 900)]        // hanging off the corner: moved in
    [InlineData(2000, 500, 540, 960, 1920, 0, 1280, 1024, 2000, 64, 540, 960)]   // on the second monitor, kept there
    [InlineData(10, 10, 3000, 3000, 0, 0, 100, 100, 0, 32, 160, 240)]            // a tiny work area: the smallest window
    public void A_window_is_made_to_fit_its_monitors_work_area_keeping_its_shape_and_its_title_bar_in_reach(
        int x, int y, int w, int h, int workX, int workY, int workW, int workH, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, true).FitInto((workX, workY, workW, workH));
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fitted);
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
