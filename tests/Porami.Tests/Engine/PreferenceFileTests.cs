/*
 * Checks how a PreferenceStore copes with a prefs.json holding an unusable value and with a disk
 * that has no room. The first test writes the file by hand, loads it, saves through the store and
 * loads it again in a second one, so both reading and rewriting are covered. The second test
 * fills, frees and refills a small disk while a single LogCapture counts the complaints.
 */
using Porami.Engine.Platform;

namespace Porami.Tests.Engine;

/// <summary>A preferences file with one value the game cannot use keeps all the others; a write the disk refuses
/// again and again is logged once.</summary>
[Collection("Serial")]
public sealed class PreferenceFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The values are raw JSON, pasted in as they stand: the text brings its own quotes, and
    /// 99999999999 is valid JSON but beyond int's 2147483647.
    /// </summary>
    public static TheoryData<string, string> WrongValues => new()
    {
        { "a text", "\"loud\"" },
        { "a fraction", "0.5" },
        { "a number too large", "99999999999" },
        { "nothing", "null" },
        { "a truth value", "true" },
        { "a list", "[1]" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void One_wrong_value_costs_only_that_preference(string kind, string value)
    {
        _ = kind;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{ "tutorial": 1, "muteSetting": {{value}}, "secretOfA": 1, "windowWidth": 720 }""");
        // The capture has to be open before the store is built, since loading is what logs the
        // unusable value.
        using var log = new LogCapture();

        var prefs = new PreferenceStore(dir);

        Assert.False(prefs.HasKey("muteSetting"));
        Assert.Equal(1, prefs.GetInt("tutorial"));
        Assert.Equal(1, prefs.GetInt("secretOfA"));
        Assert.Equal(720, prefs.GetInt("windowWidth"));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Single(log.Lines, l => l.Contains("muteSetting", StringComparison.Ordinal) && l.Contains(value, StringComparison.Ordinal));
        // The next write keeps the others and drops only the value that could not be used.
        prefs.SetInt("tutorial", 2);
        // A second store knows only what the first one put on disk.
        var again = new PreferenceStore(dir);
        Assert.Equal((2, 1, 720, false), (again.GetInt("tutorial"), again.GetInt("secretOfA"), again.GetInt("windowWidth"), again.HasKey("muteSetting")));
    }

    [SmallDiskFact]
    public void Saving_the_window_placement_on_a_full_disk_logs_the_trouble_once()
    {
        using var disk = new SmallDisk(64);
        var prefs = new PreferenceStore(disk.Path);
        prefs.SetInt("muteSetting", 1);
        disk.Fill();
        using var log = new LogCapture();

        new WindowPlacement(10, 20, 720, 960, false).Save(prefs);
        prefs.SetInt("muteSetting", 0);

        Assert.Single(log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
        // The new width is still readable from the store although the disk refused it.
        Assert.Equal(720, prefs.GetInt(WindowPlacement.KEY_WIDTH));

        // Room again: the write goes through, and a later trouble is told again.
        File.Delete(disk.Sub("filler"));
        prefs.SetInt("muteSetting", 1);
        Assert.Equal(1, new PreferenceStore(disk.Path).GetInt("muteSetting"));
        disk.Fill();
        prefs.SetInt("muteSetting", 0);
        // One line comes from the first run of refused writes and one from the refusal after a
        // write went through, hence 2.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("could not be written", StringComparison.Ordinal)));
    }
}
