using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.State;

/// <summary>
/// A save the game cannot read, in each way it can be so: what the file holds is damage (kept aside, the fresh
/// copy takes what reads back, the player is told once); what stands where the file belongs is a save that
/// cannot be opened (nothing is touched, the window says what it is and the game closes). Never a screen that
/// waits for ever.
/// </summary>
[Collection("Serial")]
public sealed class UnreadableSaveTests : IDisposable
{
    const string Progress = """
        UPDATE groupTable SET enjoyment = 35, clearCount = 2 WHERE groupId = 'D' AND groupType = 'normal';
        UPDATE photoTable SET collection = 1 WHERE groupId = 'D' AND groupType = 'normal' AND type IN ('back', 'return', 'front', 'message0');
        """;

    readonly DbFolders folders = new();

    public UnreadableSaveTests() => Db.InstallSeed(folders.ReadOnly);

    public void Dispose() => folders.Dispose();

    /// <summary>A damage of the file's content, or what stands at photo.db: null for damage, else the trouble told.</summary>
    public static TheoryData<string, Action<string>, SaveTrouble?> Saves => new()
    {
        { "a version that is no number", p => Db.Exec(p, "UPDATE versionTable SET versionNo = '99x'"), null },
        { "an empty version", p => Db.Exec(p, "UPDATE versionTable SET versionNo = ''"), null },
        { "an empty versionTable", p => Db.Exec(p, "DELETE FROM versionTable"), null },
        { "no versionTable", p => Db.Exec(p, "DROP TABLE versionTable"), null },
        { "an affinity wider than 32 bits", p => Db.Exec(p, "UPDATE groupTable SET enjoyment = 9223372036854775807 WHERE groupId = 'B'"), null },
        { "a clear count below the 32-bit range", p => Db.Exec(p, "UPDATE groupTable SET clearCount = -9223372036854775808 WHERE groupId = 'E'"), null },
        { "an unlock flag of 2^32", p => Db.Exec(p, "UPDATE photoTable SET collection = 4294967296 WHERE photoName = 'E_n_back'"), null },
        { "a model without a name", p => Db.Exec(p, "UPDATE groupTable SET name = NULL WHERE groupId = 'F'"), null },
        { "a photo name of bytes", p => Db.Exec(p, "UPDATE photoTable SET photoName = x'00ff' WHERE photoName = 'F_n_front'"), null },
        { "a quiz answer that is missing", p => Db.Exec(p, "UPDATE quizTable SET answer = NULL WHERE groupId = 'A'"), null },
        // A row the game looks up by name that is gone: the scene that asks for it would find nothing.
        { "a model row gone", p => Db.Exec(p, "DELETE FROM groupTable WHERE groupId = 'F' AND groupType = 'special'"), null },
        { "a photo row gone", p => Db.Exec(p, "DELETE FROM photoTable WHERE photoName = 'E_n_front'"), null },
        { "a question gone", p => Db.Exec(p, "DELETE FROM quizTable WHERE groupId = 'B'"), null },
        { "photo.db a link to nothing", p => { File.Delete(p); File.CreateSymbolicLink(p, Path.Combine(Path.GetTempPath(), "porami-gone-" + Guid.NewGuid().ToString("N"), "photo.db")); }, SaveTrouble.BrokenLink },
        { "photo.db a folder", p => { File.Delete(p); Directory.CreateDirectory(p); }, SaveTrouble.IsFolder },
        { "photo.db a link to a folder", p => { File.Delete(p); Directory.CreateDirectory(p + ".dir"); File.CreateSymbolicLink(p, p + ".dir"); }, SaveTrouble.IsFolder },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void An_unreadable_save_is_damage_salvaged_or_a_save_that_cannot_be_opened(string kind, Action<string> spoil, SaveTrouble? trouble)
    {
        _ = kind;
        folders.Open();
        Db.Exec(folders.WorkingPath, Progress);
        spoil(folders.WorkingPath);
        var standing = new FileInfo(folders.WorkingPath).LinkTarget;

        var db = folders.Open();

        if (trouble == null)
        {
            Assert.True(db.IsOpen);
            Assert.Null(db.CannotSave);
            Assert.NotNull(db.DamagedCopyPath);
            Assert.True(DatabaseCheck.IsReadable(folders.WorkingPath, out string reason), reason);
            // What reads back is kept, and every query of a play runs on the fresh copy.
            Assert.Equal(35, db.PRRecentEnjoySQL("D"));
            Assert.Equal(2, db.ClCountSQL("D", "normal"));
            foreach (var row in db.NormalDBWithoutMan())
            {
                Assert.InRange(row.GetInt("enjoyment"), 0, 100);
                Assert.NotEmpty(row.GetString("name"));
            }
            Assert.All(db.GroupIdDB("F"), r => Assert.NotEmpty(r.GetString("photoName")));
            Assert.NotNull(db.QuQuizSQL("A", 1).GetString("answer"));
            Assert.NotNull(db.QuQuizSQL("B", 1).GetString("answer"));
            Assert.Equal(2, db.Select("SELECT * FROM groupTable WHERE groupId = 'F'").Count);
        }
        else
        {
            Assert.False(db.IsOpen);
            Assert.False(db.IsUsable);
            Assert.Equal(trouble, db.CannotSave?.Kind);
            Assert.Null(db.DamagedCopyPath);
            Assert.Empty(Directory.GetFiles(folders.Persistent, "photo-damaged-*"));
            // Nothing that stands there is replaced or moved: it may be the player's own arrangement.
            Assert.Equal(standing, new FileInfo(folders.WorkingPath).LinkTarget);
            Assert.True(Path.Exists(folders.WorkingPath) || standing != null);
            Assert.Empty(db.NormalDBWithoutMan());
        }
    }

    /// <summary>The three saves that stopped the game at "0 / 6", in the running game: each ends in a window, and
    /// after the repair the play goes on into the selection.</summary>
    public static TheoryData<string, Action<string>, string> InTheGame => new()
    {
        { "versionNo '99x'", p => Db.Exec(p, "UPDATE versionTable SET versionNo = '99x'"), Porami.Game.Texts.JapaneseTexts.Table.RepairTitle },
        { "enjoyment 2^63 - 1", p => Db.Exec(p, "UPDATE groupTable SET enjoyment = 9223372036854775807 WHERE groupId = 'B'"), Porami.Game.Texts.JapaneseTexts.Table.RepairTitle },
        { "photo.db a dangling link", p => { File.Delete(p); File.CreateSymbolicLink(p, "/nonexistent/porami/photo.db"); }, Porami.Game.Texts.JapaneseTexts.Table.SaveOpenFailedTitle },
    };

    [Theory]
    [MemberData(nameof(InTheGame))]
    public void In_the_game_each_ends_in_a_window_and_never_at_the_pre_download(string kind, Action<string> spoil, string title)
    {
        _ = kind;
        string dir = Path.Combine(Path.GetTempPath(), "porami-unreadable-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string working = Path.Combine(data, SQLManager.DB_FILE_NAME);
        File.Copy(Path.Combine(GameFixture.InstallDir, "data", SQLManager.DB_FILE_NAME), working);
        Db.Exec(working, Progress);
        spoil(working);

        using var g = new GameFixture(dataDir: dir);
        g.Host.RunFrames(3);

        Assert.Equal(title, g.Engine.Dialogs.Current?.title);
        g.Host.Press("DialogOk");
        if (title == Porami.Game.Texts.JapaneseTexts.Table.SaveOpenFailedTitle)
        {
            Assert.True(g.Engine.QuitRequested);
            Assert.Equal(3, g.Engine.ExitCode);
            Assert.Equal("/nonexistent/porami/photo.db", new FileInfo(working).LinkTarget);
            return;
        }
        g.PlayToSelection();
        Assert.Equal(PHOTO_SELECT_CIRCLE, g.Engine.ActiveSceneName);
        Assert.Equal(35, SQLManager.instance!.PRRecentEnjoySQL("D"));
    }

    /// <summary>Whatever the opening lets through, a read the pre-download cannot make ends in the loading error,
    /// not at "0 / 6" for ever.</summary>
    [Fact]
    public void A_read_that_fails_at_the_pre_download_opens_the_loading_error()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        SQLManager.instance!.BeforeStatement = statement =>
        {
            if (statement.Contains("enjoyment >= 50", StringComparison.Ordinal))
                throw new Microsoft.Data.Sqlite.SqliteException("database disk image is malformed", 11);
        };
        g.Host.Press("GameStart");
        g.RunUntilScene(GAME_INFO_STANDBY);
        Assert.True(g.Host.RunUntil(() => g.Engine.Dialogs.IsShowing, 30), "the pre-download waits for ever");
        Assert.Equal((Porami.Game.Texts.JapaneseTexts.Table.LoadErrorTitle, Porami.Game.Texts.JapaneseTexts.Table.BackToTitleMessage), g.Engine.Dialogs.Current);
        SQLManager.instance.BeforeStatement = null;
        g.Host.Press("DialogOk");
        g.RunUntilScene(TITLE, 60);
    }
}
