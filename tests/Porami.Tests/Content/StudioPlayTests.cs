using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>
/// ./play with a studio folder, then a plain ./play: both times the game plays the studio's fitted photos.
/// The content goes to a folder of the test's own (PORAMI_CONTENT_OUT), so the checkout's build/ is untouched.
/// </summary>
public sealed class StudioPlayTests : IDisposable
{
    readonly string scratch = ArtTestKit.TempDir("studio-play");

    public void Dispose()
    {
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }

    const string Script = """
        wait-scene Title
        wait 0.6
        press GameStart
        wait-scene GameInfoStandby
        until-scene PhotoSelectCircle tap 320 568
        wait 1
        quit
        """;

    ChildResult Play(string dataDir, params string[] extra)
    {
        string script = Path.Combine(scratch, "script.txt");
        File.WriteAllText(script, Script);
        var env = new Dictionary<string, string?> { ["PORAMI_CONTENT_OUT"] = Path.Combine(scratch, "build") };
        var args = new List<string> { Path.Combine(Repo.Root, "play") };
        args.AddRange(extra);
        args.AddRange(new[] { "--headless", "--script", script, "--data-dir", dataDir, "--seed", "3" });
        return ChildProcess.Run("bash", args, env, TimeSpan.FromMinutes(8), Repo.Root);
    }

    /// <summary>
    /// The photo bundle the game played: ./play reads the bundles where the content was built, and the data folder
    /// holds only the cache's note of it (its length and hash), returned with it.
    /// </summary>
    (string Bundle, string Note) PlayedPhotoBundle(string dataDir)
    {
        string note = Path.Combine(dataDir, "data", "bundles", "mainphoto~v0.shipped");
        Assert.True(File.Exists(note), "no note of the shipped mainphoto in the cache under " + dataDir);
        Assert.Empty(Directory.GetFiles(Path.Combine(dataDir, "data", "bundles"), "*.bundle"));
        return (Path.Combine(scratch, "build", "content", "AssetBundle_v1.1", "Android", "mainphoto"), File.ReadAllText(note));
    }

    static void AssertStudioBack(string bundlePath)
    {
        var b = Bundle.Open(bundlePath);
        try
        {
            using var back = SKBitmap.Decode(b.LoadImageBytes("A_n_back"));
            Assert.Equal((720, 1280), (back.Width, back.Height));
            var heart = back.GetPixel(360, 746);
            Assert.True(heart.Red > 180 && heart.Green < 80, $"not the studio's landscape back, fitted around its focus: {heart}");
        }
        finally { b.Unload(false); }
    }

    [Fact]
    public void Play_with_a_studio_folder_and_then_without_it_both_play_the_studios_photos()
    {
        string studio = StudioExample.Make(scratch);
        var first = Play(Path.Combine(scratch, "player1"), "--studio", studio);
        Assert.True(first.ExitCode == 0, first.Output);
        var played1 = PlayedPhotoBundle(Path.Combine(scratch, "player1"));
        AssertStudioBack(played1.Bundle);

        var second = Play(Path.Combine(scratch, "player2"));
        Assert.True(second.ExitCode == 0, second.Output);
        // nothing changed since the studio's build: the content is not built again (not even asked of dotnet)
        Assert.DoesNotContain("content generated", second.StdOut);
        var played2 = PlayedPhotoBundle(Path.Combine(scratch, "player2"));
        AssertStudioBack(played2.Bundle);
        // the same fitted photo both times
        Assert.Equal(played1.Note, played2.Note);

        // a folder removed after its build: the content stays, and ./play says so once
        Directory.Delete(studio, true);
        var third = Play(Path.Combine(scratch, "player3"));
        Assert.True(third.ExitCode == 0, third.Output);
        Assert.Single(third.StdOut.Split('\n'), l => l.Contains("is gone"));
        var played3 = PlayedPhotoBundle(Path.Combine(scratch, "player3"));
        AssertStudioBack(played3.Bundle);
        Assert.Equal(played1.Note, played3.Note);
    }
}
