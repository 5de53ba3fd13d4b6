/*
 * Starts a game on a private copy of the install whose newest migration script breaks halfway,
 * then checks the dialog, the working database and the exit code. The copy keeps the broken script
 * out of the install folder that other tests start from. The game is disposed at the end of the
 * test method, before Dispose deletes the copy.
 */
namespace Porami.Tests.Shell;

/// <summary>A save that cannot be brought up to this version: the window says so before the game exits.</summary>
[Collection("Serial")]
public sealed class MigrationFailureTests : IDisposable
{
    readonly string install = Path.Combine(Path.GetTempPath(), "porami-install-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test; other exceptions still get out.
        try { Directory.Delete(install, true); } catch (IOException) { }
    }

    [Fact]
    public void A_failed_migration_shows_what_failed_that_the_save_was_kept_and_where_the_log_is_then_exits_with_3()
    {
        GameFixture.EnsureContent();
        foreach (var file in Directory.GetFiles(GameFixture.InstallDir, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(install, Path.GetRelativePath(GameFixture.InstallDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string data = Path.Combine(install, "data");
        // File names are compared as numbers, so 10 counts as later than 9, and the new script
        // takes the highest plus one. A .sql file not named by a number would make the parse
        // throw.
        int next = Directory.GetFiles(data, "*.sql").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f), System.Globalization.CultureInfo.InvariantCulture)).Max() + 1;
        // The first statement is valid and the second names a missing table, so the failure comes
        // after a change that has to be undone.
        File.WriteAllText(Path.Combine(data, next + ".sql"), "UPDATE groupTable SET enjoyment = 50; UPDATE noSuchTable SET x = 1");

        using var g = new GameFixture(installDir: install);
        g.Host.RunFrames(3);

        var shown = g.Engine.Dialogs.Current;
        Assert.NotNull(shown);
        Assert.Equal(JapaneseTexts.Table.MigrationFailedTitle, shown!.Value.title);
        Assert.Contains("noSuchTable", shown.Value.message, StringComparison.Ordinal);
        Assert.Contains("保存データは更新前のまま残してあります。", shown.Value.message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(g.Dir, "data", "porami.log"), shown.Value.message, StringComparison.Ordinal);
        // The window stays until the player has read it.
        Assert.False(g.Engine.QuitRequested);
        string working = Path.Combine(g.Dir, "data", "photo.db");
        // Had the first statement stuck, its enjoyment of 50 would be counted here.
        Assert.Equal(0L, Db.Scalar(working, "SELECT COUNT(*) FROM groupTable WHERE enjoyment != 0"));

        g.Host.Press("DialogOk");
        Assert.True(g.Engine.QuitRequested);
        Assert.Equal(3, g.Engine.ExitCode);
    }
}
