using Porami.Engine.Platform;

namespace Porami.Tests.Engine;

/// <summary>Where F12 and the share panel save pictures, and the remembered window's place.</summary>
[Collection("Serial")]
public sealed class PicturesFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-pictures-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, string?> saved = new();

    public PicturesFolderTests()
    {
        Directory.CreateDirectory(dir);
        foreach (var k in new[] { "XDG_PICTURES_DIR", "XDG_CONFIG_HOME" }) saved[k] = Environment.GetEnvironmentVariable(k);
    }

    public void Dispose()
    {
        foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_picture_in_the_same_second_gets_its_own_name()
    {
        var now = new DateTime(2026, 12, 24, 10, 30, 5);
        var first = PicturesFolder.NextFreePath(dir, now, ".png");
        Assert.Equal(Path.Combine(dir, "porami-20261224-103005.png"), first);
        File.WriteAllText(first, "");
        var second = PicturesFolder.NextFreePath(dir, now, "png");
        Assert.Equal(Path.Combine(dir, "porami-20261224-103005-2.png"), second);
        File.WriteAllText(second, "");
        Assert.Equal(Path.Combine(dir, "porami-20261224-103005-3.png"), PicturesFolder.NextFreePath(dir, now, ".png"));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Images\"", "Images")]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "Pictures")]
    public void On_linux_the_pictures_folder_comes_from_the_users_folder_list_with_home_expanded(string userDirs, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", dir);
        File.WriteAllText(Path.Combine(dir, "user-dirs.dirs"), userDirs + "\n");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(Path.Combine(home, expected, "Porami"), PicturesFolder.Resolve());
    }

    [Fact]
    public void On_linux_the_environment_names_the_pictures_folder_first()
    {
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(dir, "shots"));
        Assert.Equal(Path.Combine(dir, "shots", "Porami"), PicturesFolder.Resolve());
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
