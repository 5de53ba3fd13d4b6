/*
 * Takes one save through three builds of the example studio and checks which changes reach it. The
 * test opens the save on the first build, records progress, edits the manifest, builds again and
 * opens the same save anew. ContentStamp.Check compares the installed content with the persistent
 * folder: it gives true and empties the bundle cache after the changed build, and gives false
 * after an unchanged one. The shared DbFolders keeps the persistent folder between the openings,
 * which is what makes the second one a returning player.
 */
using Porami.ContentBuilder.Build;
using Porami.Engine.Content;
using Porami.Game.Content;

namespace Porami.Tests.Content;

/// <summary>
/// A player who already has a save when the studio rebuilds its content with other texts: the next start shows
/// the new nickname and questions, the bundles she holds (her profile card, her photos) are downloaded anew, and
/// every unlock, affinity and clear count she had stays.
/// </summary>
public sealed class StudioSaveTests : IDisposable
{
    readonly string scratch = ArtTestKit.TempDir("studio-save");
    readonly string outDir = ArtTestKit.TempDir("studio-save-out");
    readonly DbFolders folders = new();

    /// <summary>
    /// A temporary folder that cannot be deleted is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        folders.Dispose();
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        try { Directory.Delete(outDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds model A alone, the only one the test looks at, into the same outDir each time.
    /// </summary>
    void Build(string studio) => ArtTestKit.Build(outDir, studio, only: new HashSet<string> { "A" });

    static void Rewrite(string studio, Func<string, string> change)
    {
        string path = Path.Combine(studio, "manifest.json");
        string before = File.ReadAllText(path);
        string after = change(before);
        // Replace returns its input when nothing matches, so without this check a manifest worded
        // differently would go through unedited and unnoticed.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    [Fact]
    public void A_save_made_with_one_studio_text_takes_the_rebuilt_texts_and_keeps_its_progress()
    {
        string studio = StudioExample.Make(scratch);
        Build(studio);
        string installed = ContentBuild.InstallData(outDir);

        var first = folders.Open(installed);
        using var cache = new DownloadCache(Path.Combine(folders.Persistent, "bundles"));
        Directory.CreateDirectory(cache.Folder);
        // Plain text is enough, since only the file's survival is checked and it is never opened
        // as a bundle.
        File.WriteAllText(Path.Combine(cache.Folder, "profile~v0.bundle"), "the profile cards of the first build");
        Assert.False(ContentStamp.Check(installed, folders.Persistent, cache));
        Assert.Equal("ひかりん", first.ClNickNameSQL("A", "normal"));
        Assert.Equal("好きな花", first.QuQuizSQL("A", 0).GetString("quiz"));
        // These four calls make the progress that is read back after the rebuild: an enjoyment of
        // 10, a clear count of 1 and three collected photos.
        first.PRCollectionSQL("A", "normal");
        first.PRFirstEnjoySQL(0, "A");
        first.ClCollectionSQL("A", "normal", "front");
        first.ClCountUpdateSQL(0, "A", "normal");

        // The "right" entry repeats the text of the correct choice, so both must change together,
        // here from ひまわり to 夏.
        Rewrite(studio, m => m.Replace("\"ひかりん\", \"en\": \"Hikarin\"", "\"ひかりちゃん\", \"en\": \"Hikari-chan\"")
            .Replace("\"好きな花\", \"en\": \"favourite flower\"", "\"好きな季節\", \"en\": \"favourite season\"")
            .Replace("\"ひまわり\", \"en\": \"Sunflowers\"", "\"夏\", \"en\": \"Summer\"").Replace("\"right\": \"ひまわり\"", "\"right\": \"夏\"")
            .Replace("\"バラ\", \"en\": \"Roses\"", "\"冬\", \"en\": \"Winter\"").Replace("\"桜\", \"en\": \"Cherry blossoms\"", "\"春\", \"en\": \"Spring\""));
        Build(studio);

        // Runs before the save is opened again; installed still holds, because the rebuild went to
        // the same outDir.
        Assert.True(ContentStamp.Check(installed, folders.Persistent, cache));
        Assert.Empty(Directory.GetFiles(cache.Folder));
        var next = folders.Open(installed);
        Assert.Empty(folders.Fatal);
        Assert.Equal("ひかりちゃん", next.ClNickNameSQL("A", "normal"));
        var quiz = next.QuQuizSQL("A", 0);
        Assert.Equal(("好きな季節", "夏", "冬", "春"), (quiz.GetString("quiz"), quiz.GetString("answer"), quiz.GetString("wrong1"), quiz.GetString("wrong2")));
        // The second question was not edited and must come through the refresh unchanged.
        Assert.Equal("趣味", next.QuQuizSQL("A", 1).GetString("quiz"));
        Assert.Equal("Hikari-chan", next.NickNameIn("A", "normal", GameLanguage.Kind.English));
        Assert.Equal("Summer", next.QuizIn("A", 0, GameLanguage.Kind.English).GetString("answer"));
        Assert.Equal(10, next.PRRecentEnjoySQL("A"));
        Assert.Equal(1, next.ClCountSQL("A", "normal"));
        var unlocked = next.GroupIdDB("A").Where(r => r.GetInt("collection") == 1).Select(r => r.GetString("photoName")).ToList();
        Assert.Equal(new[] { "A_n_back", "A_n_return", "A_n_front" }, unlocked);
        Assert.Null(next.DamagedCopyPath);

        // a build that changes nothing leaves what she downloaded since
        File.WriteAllText(Path.Combine(cache.Folder, "profile~v0.bundle"), "the profile cards of the second build");
        // The manifest is the same as before, so a check that went by build time instead of
        // content would wrongly empty the cache here.
        Build(studio);
        Assert.False(ContentStamp.Check(installed, folders.Persistent, cache));
        Assert.Single(Directory.GetFiles(cache.Folder));
    }
}
