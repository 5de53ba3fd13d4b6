/*
 * Starts the built game as a child process whose log file cannot be written, and checks that it
 * still plays through to the selection scene. Each test picks a full target, RunWithLogAt links
 * the log to it and runs the script, and AssertPlayedAndSaidSo reads the exit code and output.
 */
namespace Porami.Tests.Shell;

/// <summary>The game program with nowhere to write its log: it starts, plays and says so once.</summary>
public sealed class FullDiskStartTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so no save, cache or log link carries over from one
    /// to the next.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-fulllog-" + Guid.NewGuid().ToString("N"));

    public FullDiskStartTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Title, the pre-download of all six bundles, the selection: headless, paced to real time.</summary>
    const string Play = """
        wait-scene Title
        press GameStart
        wait-scene GameInfoStandby
        # The tap that goes on is taken once every bundle is through, however long that takes here.
        until-scene PhotoSelectCircle tap 320 568
        quit
        """;

    ChildResult RunWithLogAt(string logTarget)
    {
        string data = Path.Combine(dir, "game");
        Directory.CreateDirectory(Path.Combine(data, "data"));
        // The link has to exist before the game starts, so that opening its usual log path leads
        // to the full target.
        File.CreateSymbolicLink(Path.Combine(data, "data", "porami.log"), logTarget);
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, Play);
        return ChildProcess.Run(BuiltProject.Game,
            ["--headless", "--script", script, "--data-dir", data, "--install", GameFixture.InstallDir,
             "--content-root", GameFixture.ContentDir, "--seed", "3"],
            timeout: TimeSpan.FromMinutes(3));
    }

    static void AssertPlayedAndSaidSo(ChildResult r)
    {
        // The child's output serves as the failure message, as the exit code alone would not say
        // what went wrong.
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("scene: Title", r.StdOut);
        Assert.Contains("scene: PhotoSelectCircle", r.StdOut);
        // One line for the maintainer, not one per log line.
        Assert.Single(r.StdErr.Split('\n'), l => l.Contains("log file"));
    }

    /// <summary>
    /// On Linux, /dev/full can be opened but fails each write with "no space left", so no disk has
    /// to be filled.
    /// </summary>
    [Fact]
    public void With_the_log_on_a_device_that_is_always_full_the_game_starts_and_plays()
        => AssertPlayedAndSaidSo(RunWithLogAt("/dev/full"));

    [SmallDiskFact]
    public void With_the_log_on_a_full_disk_the_game_starts_and_plays()
    {
        using var disk = new SmallDisk(64);
        // The disk is filled before the start, so the log file the link points to does not exist
        // yet and finds no room.
        disk.Fill();
        AssertPlayedAndSaidSo(RunWithLogAt(disk.Sub("porami.log")));
    }
}
