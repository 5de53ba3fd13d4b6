/*
 * Opens the working database from different starting points and checks the files, the log lines
 * and the state of the manager afterwards. DbFolders supplies separate read-only, persistent and
 * temporary folders, and each test arranges these before calling folders.Open(). The seed is
 * reached by plain path or by address. When no working file can be put in place, the manager stays
 * unusable and its statements are skipped. Log captures start after the setup, so that the counted
 * lines come from the openings under test.
 */
using Porami.Engine.Platform;
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>Putting the working file in place: seed copy, the address branch, the unusable state, damaged files.</summary>
[Collection("Serial")]
public sealed class DatabaseOpeningTests : IDisposable
{
    readonly DbFolders folders = new();

    public void Dispose() => folders.Dispose();

    [Fact]
    public void First_launch_copies_the_seed_and_a_second_launch_keeps_the_working_file()
    {
        Db.InstallSeed(folders.ReadOnly);
        using var log = new LogCapture();

        var first = folders.Open();
        Assert.True(first.IsOpen);
        Assert.Equal(File.ReadAllBytes(folders.SeedPath), File.ReadAllBytes(folders.WorkingPath));
        // This write brings C's enjoyment to 10, which the second launch must still show although
        // the changed seed below holds 55.
        first.PRFirstEnjoySQL(0, "C");

        // A different installed seed does not replace a player's working file: her progress stays, and only
        // the content's texts (here a nickname) are taken from the new seed.
        Db.Exec(folders.SeedPath, "UPDATE groupTable SET nickname = 'changed', enjoyment = 55 WHERE groupId = 'C'");
        var second = folders.Open();
        Assert.True(second.IsOpen);
        Assert.Equal(10, second.PRRecentEnjoySQL("C"));
        Assert.Equal("changed", second.ClNickNameSQL("C", "normal"));
        Assert.Single(log.Lines, l => l.StartsWith("seed database copied", StringComparison.Ordinal));
        // One line for each launch: the copied seed is already at the newest version, so neither
        // opening migrates.
        Assert.Equal(2, log.Lines.Count(l => l == "unnecessary migrate"));
        Assert.Empty(Directory.GetFiles(folders.Persistent, "photo-damaged-*"));
    }

    [Fact]
    public void A_seed_inside_the_package_is_read_through_the_url_loader()
    {
        Db.InstallSeed(folders.ReadOnly);
        string packaged = UrlLoader.FileUrl(folders.ReadOnly);
        // Guards the test's own premise: without a scheme in the address, the opening would read a
        // plain path and the loader would go untested.
        Assert.Contains("://", packaged);

        var db = folders.Open(packaged);

        Assert.True(db.IsOpen);
        // The seed's rows, with whatever progress could be read back from the damaged file (none was made here).
        foreach (var table in new[] { "groupTable", "photoTable", "quizTable", "versionTable" })
            Assert.Equal(Db.Rows(folders.SeedPath, "SELECT * FROM " + table), Db.Rows(folders.WorkingPath, "SELECT * FROM " + table));
        Assert.Equal(12, db.NormalDBWithoutMan().Count);
    }

    [Fact]
    public void Scripts_inside_the_package_are_read_through_the_url_loader_too()
    {
        Db.InstallSeed(folders.ReadOnly);
        // With a version 1 file already in place the seed is not copied, and the scripts have to
        // be fetched.
        Db.WriteVersion1(folders.WorkingPath);
        using var log = new LogCapture();

        var db = folders.Open(UrlLoader.FileUrl(folders.ReadOnly));

        Assert.True(db.IsOpen);
        // Scripts 2, 3, 4 and 5 take the file from version 1 to version 5.
        Assert.Contains("do migrate files:4", log.Lines);
        Assert.Equal("5", Db.Scalar(folders.WorkingPath, "SELECT versionNo FROM versionTable"));
        // The first missing script ends the search; through the loader that is an error text, logged.
        Assert.Contains(log.Lines, l => l.StartsWith("file not found:", StringComparison.Ordinal) && l.EndsWith("6.sql", StringComparison.Ordinal));
    }

    public static TheoryData<string> RefusedWrites => new() { "the seed's copy", "the backup before a migration" };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_working_file_that_cannot_be_written_leaves_the_save_as_it_was_and_says_why(string refused)
    {
        // Both cases block a write by putting the wrong kind of entry in its way: a folder where
        // the .part file belongs, or a file where the temporary folder belongs. This needs no
        // change of file permissions.
        Db.InstallSeed(folders.ReadOnly);
        byte[]? before = null;
        if (refused == "the seed's copy")
        {
            // Where the copy would be written stands something that is not a file.
            Directory.CreateDirectory(folders.WorkingPath + ".part");
        }
        else
        {
            // The file says version 2 and script 3 is waiting, so a migration is due, and with it
            // the backup that comes first.
            Db.WriteSchemaOnly(folders.WorkingPath, Db.FillerGroups(20) + "INSERT INTO versionTable VALUES ('2');");
            folders.WriteScript(3, "CREATE TABLE mark3 (x INTEGER)");
            // Read once the setup is complete, so that any later change to the save shows up.
            before = File.ReadAllBytes(folders.WorkingPath);
            // Deleting without the recursive flag works only while the folder is empty, so this
            // has to come before anything is cached there.
            Directory.Delete(folders.Temp);
            File.WriteAllText(folders.Temp, "a file where the cache folder should be");
        }
        using var log = new LogCapture();

        var db = folders.Open();

        Assert.False(db.IsOpen);
        Assert.False(db.IsUsable);
        Assert.Contains(folders.WorkingPath, db.CannotSaveReason, StringComparison.Ordinal);
        Assert.Contains(log.Lines, l => l.StartsWith("the save cannot be kept: ", StringComparison.Ordinal));
        // A refused write is reported through CannotSaveReason and the log, not through the fatal
        // callback.
        Assert.Empty(folders.Fatal);
        // With no save beforehand, none may appear; with one, its bytes must be unchanged, which
        // also shows that the migration did not start without its backup.
        if (before == null) Assert.False(File.Exists(folders.WorkingPath));
        else Assert.Equal(before, File.ReadAllBytes(folders.WorkingPath));
        Assert.False(File.Exists(folders.BackupPath + ".part"));
        Assert.Empty(db.NormalDBWithoutMan());
    }

    public static TheoryData<string> MissingSeeds => new() { "file", "address" };

    [Theory]
    [MemberData(nameof(MissingSeeds))]
    public void Without_a_seed_the_database_is_unusable_and_statements_are_skipped(string kind)
    {
        using var log = new LogCapture();
        // InstallSeed is not called in this test, so the path and the address both lead to a
        // folder without a seed.
        string readOnly = kind == "file" ? folders.ReadOnly : UrlLoader.FileUrl(folders.ReadOnly);

        var db = folders.Open(readOnly);

        Assert.False(db.IsUsable);
        Assert.False(db.IsOpen);
        Assert.False(File.Exists(folders.WorkingPath));
        Assert.Contains(log.Lines, l => l.StartsWith("seed database", StringComparison.Ordinal));

        Assert.Empty(db.NormalDBWithoutMan());
        Assert.Null(db.dataTable);
        db.PREnjoySQL(5, "A");
        // A list comes back empty and a write returns quietly, but reading a single value throws.
        Assert.Throws<SqliteException>(() => db.PRRecentEnjoySQL("A"));
        // One line each for NormalDBWithoutMan, PREnjoySQL and PRRecentEnjoySQL; the call that
        // throws is logged as well.
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("database unusable, statement skipped:", StringComparison.Ordinal)));
        Assert.Equal(0, folders.CacheClears);
    }

    /// <summary>
    /// The cases go from files that are no database at all to sound ones with the wrong structure.
    /// The overwritten case starts at byte 4096 and covers half the length, so the SQLite header
    /// survives and the damage is only met further in. The last two stay valid SQLite and are
    /// caught by a missing table or column.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not what the game wrote, and it is long enough to be a header") },
        { "empty file", path => File.WriteAllBytes(path, Array.Empty<byte>()) },
        { "truncated", path => { var bytes = File.ReadAllBytes(path); File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]); } },
        { "overwritten middle", path => { var bytes = File.ReadAllBytes(path); Array.Fill(bytes, (byte)0x5A, 4096, bytes.Length / 2); File.WriteAllBytes(path, bytes); } },
        { "missing quizTable", path => Db.Exec(path, "DROP TABLE quizTable") },
        { "missing a column", path => Db.Exec(path, "ALTER TABLE photoTable DROP COLUMN smallPhoto") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_working_file_is_moved_aside_and_replaced_by_the_seed(string kind, Action<string> damage)
    {
        _ = kind;
        Db.InstallSeed(folders.ReadOnly);
        File.Copy(folders.SeedPath, folders.WorkingPath);
        damage(folders.WorkingPath);
        byte[] damaged = File.ReadAllBytes(folders.WorkingPath);
        using var log = new LogCapture();

        var db = folders.Open();

        var aside = Assert.Single(Directory.GetFiles(folders.Persistent, "photo-damaged-*.db"));
        // The name carries eight digits and six digits, a pattern the other tests match with a
        // wildcard.
        Assert.Matches(@"photo-damaged-\d{8}-\d{6}\.db$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.StartsWith("damaged database moved aside", StringComparison.Ordinal)
                                        && l.Contains(folders.WorkingPath) && l.Contains(aside));
        Assert.True(db.IsOpen);
        // The seed's rows, with whatever progress could be read back from the damaged file (none was made here).
        foreach (var table in new[] { "groupTable", "photoTable", "quizTable", "versionTable" })
            Assert.Equal(Db.Rows(folders.SeedPath, "SELECT * FROM " + table), Db.Rows(folders.WorkingPath, "SELECT * FROM " + table));
        Assert.Equal(12, db.NormalDBWithoutMan().Count);
    }

    [Fact]
    public void A_damaged_file_without_a_seed_leaves_the_game_unusable_but_keeps_the_file()
    {
        // No seed is installed, so the file cannot be replaced. It must still be found under its
        // new name, as the player's only copy.
        File.WriteAllText(folders.WorkingPath, "garbage garbage garbage garbage garbage garbage garbage garbage");

        var db = folders.Open();

        Assert.False(db.IsUsable);
        Assert.Single(Directory.GetFiles(folders.Persistent, "photo-damaged-*.db"));
    }

    [Fact]
    public void An_old_but_sound_database_is_not_taken_for_a_damaged_one()
    {
        Db.InstallSeed(folders.ReadOnly);
        // A version 1 file has no versionTable, which would look like damage if it were checked
        // before the scripts had run.
        Db.WriteVersion1(folders.WorkingPath);
        Db.Exec(folders.WorkingPath, "UPDATE groupTable SET enjoyment = 35 WHERE groupId = 'D'");

        var db = folders.Open();

        Assert.Empty(Directory.GetFiles(folders.Persistent, "photo-damaged-*"));
        Assert.Equal(35, db.PRRecentEnjoySQL("D"));
    }
}
