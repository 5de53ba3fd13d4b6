/*
 * Checks the parts that deal with the player's machine: stored preferences, the device id, opening
 * web addresses, folder layout and window orientation. Most tests work in a temporary folder made
 * by the constructor and removed by Dispose. A restart is imitated by making a second
 * PreferenceStore or Device on the same folder, which can know only what the first one wrote to
 * disk.
 */
using Porami.Engine.Platform;

namespace Porami.Tests.Engine;

public class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case a folder
    /// of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-platform-" + Guid.NewGuid().ToString("N"));

    public PlatformTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A folder that cannot be deleted must not turn a passed test into a failure, so errors here
    /// are swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [Fact]
    public void Preferences_survive_a_restart_and_a_write_interrupted_before_the_rename_keeps_the_old_values()
    {
        var prefs = new PreferenceStore(dir);
        prefs.SetInt("muteSetting", 0);
        prefs.SetInt("tutorial", 1);
        // A crash mid-write leaves only a half-written temporary file beside the real one.
        File.WriteAllText(prefs.FilePath + ".tmp", "{\"muteSetting\": 1, \"tut");
        var again = new PreferenceStore(dir);
        // The fallback of 1 differs from the stored 0, and the half-written file says 1 as well,
        // so 0 can come only from the intact file.
        Assert.Equal(0, again.GetInt("muteSetting", 1));
        Assert.Equal(1, again.GetInt("tutorial"));
        Assert.False(again.HasKey("secretOfA"));
        Assert.Equal(7, again.GetInt("secretOfA", 7));
    }

    [Fact]
    public void A_damaged_preferences_file_is_moved_aside_and_the_game_starts_from_defaults()
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "not json at all");
        var prefs = new PreferenceStore(dir);
        Assert.False(prefs.HasKey("muteSetting"));
        // The damaged file is kept under a new name, which frees prefs.json for the write that
        // follows.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        prefs.SetInt("muteSetting", 1);
        Assert.Equal(1, new PreferenceStore(dir).GetInt("muteSetting"));
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_preference_holds_for_the_run_the_file_keeps_its_old_values_and_nothing_is_left_beside_it()
    {
        using var disk = new SmallDisk(64);
        var prefs = new PreferenceStore(disk.Path);
        prefs.SetInt("muteSetting", 1);
        // The first value is saved before the disk fills up, so there is an old file whose
        // contents must outlive the failed writes.
        disk.Fill();

        prefs.SetInt("muteSetting", 0);
        prefs.SetInt("windowWidth", 720);

        Assert.Equal(0, prefs.GetInt("muteSetting", 1));
        Assert.Equal(720, prefs.GetInt("windowWidth"));
        // A fresh store reads the disk, where the value is still 1, while the running store above
        // already answers 0.
        Assert.Equal(1, new PreferenceStore(disk.Path).GetInt("muteSetting"));
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept()
    {
        var first = new Device(PlatformKind.Linux, dir).DeviceId;
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, new Device(PlatformKind.Linux, dir).DeviceId);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not an address", false)]
    public void Only_web_addresses_are_handed_to_the_browser(string url, bool opened)
    {
        // With LaunchBrowser off no browser starts; an accepted address is only added to
        // OpenedUrls, which the test counts.
        var device = new Device(PlatformKind.Linux, dir) { LaunchBrowser = false };
        Assert.Equal(opened, device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, device.OpenedUrls.Count);
    }

    [Fact]
    public void A_data_dir_puts_every_player_file_under_it()
    {
        var p = AppPaths.UnderDataDir(dir, "/opt/porami");
        foreach (var f in new[] { p.PersistentDataPath, p.ConfigPath, p.TemporaryCachePath })
        {
            // Each folder must lie under the data dir and must already have been created by the
            // call.
            Assert.StartsWith(Path.GetFullPath(dir), f);
            Assert.True(Directory.Exists(f));
        }
        // The game's own read-only data follows the install folder given as the second argument,
        // not the player's data dir.
        Assert.Equal("/opt/porami/data", p.ReadOnlyDataPath);
    }

    [Theory]
    [InlineData(PlatformKind.Android, 1080, 1920, false)]
    [InlineData(PlatformKind.Linux, 960, 540, true)]
    // The game's area in a wide window is portrait; the window is not.
    [InlineData(PlatformKind.Linux, 1280, 720, true)]
    [InlineData(PlatformKind.Linux, 720, 720, false)]
    public void Orientation_follows_the_window_not_the_game_area_inside_it(PlatformKind platform, int w, int h, bool landscape)
    {
        var d = new Device(platform, dir);
        d.SetWindowSize(w, h);
        // Landscape means wider than high: 960 by 540 is, while a square 720 by 720 window is not.
        Assert.Equal(landscape, d.IsLandscape);
        Assert.Equal(platform == PlatformKind.Android, d.IsAndroid);
    }
}
