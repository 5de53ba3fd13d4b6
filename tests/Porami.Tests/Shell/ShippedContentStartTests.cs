using System.Security.Cryptography;

namespace Porami.Tests.Shell;

/// <summary>
/// The game program as ./play runs it, its own content server serving the built bundles: the first play reads the
/// bundles where they lie, leaves no copy of them in the data folder and plays through a turn-around, and the
/// pre-download screen counts to "6 / 6" as always.
/// </summary>
public sealed class ShippedContentStartTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedContentStartTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    const string Play = """
        wait-scene Title
        press GameStart
        wait-scene GameInfoStandby
        wait-text 6 / 6
        until-scene PhotoSelectCircle tap 320 568
        wait-control ButtonPush
        wait 3
        tap-node SelectButton
        wait-scene Return
        wait 1.2
        if-scene Return try tap-node TutorialPanel
        wait 1
        tap-node TapArea
        wait-scene Clear|ClearFade|Mistake
        quit
        """;

    static Dictionary<string, string> HashesOf(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    static long SizeOf(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    [Fact]
    public void A_first_play_reads_the_shipped_bundles_in_place_and_the_data_folder_holds_no_copy_of_them()
    {
        string bundles = Path.Combine(GameFixture.ContentDir, "AssetBundle_v1.1");
        var before = HashesOf(bundles);
        long shipped = SizeOf(Path.Combine(bundles, "Android"));
        string data = Path.Combine(dir, "game");
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, Play);

        for (int run = 1; run <= 2; run++)
        {
            var r = ChildProcess.Run(BuiltProject.Game,
                ["--headless", "--script", script, "--data-dir", data, "--install", GameFixture.InstallDir,
                 "--content-root", GameFixture.ContentDir, "--seed", "5"],
                timeout: TimeSpan.FromMinutes(3));
            Assert.True(r.ExitCode == 0, r.Output);
            // Through the selection to the turned photo: the turn-around's photos come from the shipped photo bundle.
            Assert.Contains("scene: Return", r.StdOut);
            Assert.Matches("scene: (Clear|ClearFade|Mistake)", r.StdOut);

            long size = SizeOf(data);
            Assert.True(size < 1 << 20, $"the data folder holds {size} bytes after play {run} (the bundles are {shipped})");
            Assert.Empty(Directory.GetFiles(Path.Combine(data, "data", "bundles"), "*.bundle"));
            // The first play takes each bundle once from the shipped files; the second finds them noted.
            Assert.Equal(run == 1 ? 6 : 0, r.StdOut.Split('\n').Count(l => l.Contains("is read where the game ships it")));
            Assert.DoesNotContain("[warn] download cache", r.StdOut);
        }
        Assert.Equal(before, HashesOf(bundles));
    }
}
