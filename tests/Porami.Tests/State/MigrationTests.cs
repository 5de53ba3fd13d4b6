/*
 * Tests how opening a working database brings it to a newer version through numbered SQL scripts.
 * Each test writes a working file with a chosen number of group rows and a version text, puts
 * scripts beside it and opens it. It then judges the run by the tables the scripts left, the log
 * lines, the backup file and the count of cache clears. No seed is installed here, so the working
 * file has to exist before the opening. The file's bytes are taken before the opening wherever a
 * test claims that nothing changed or that the old state came back.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>The versioning step that runs at every opening.</summary>
[Collection("Serial")]
public sealed class MigrationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's working
    /// file, scripts or backup.
    /// </summary>
    readonly DbFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>A working file of the newest shape with <paramref name="groups"/> group rows at <paramref name="version"/>.</summary>
    void WorkingAt(int groups, string version) =>
        Db.WriteSchemaOnly(folders.WorkingPath, Db.FillerGroups(groups) + $"INSERT INTO versionTable VALUES ('{version}');");

    /// <summary>
    /// Each script leaves a table named after its version, so a test can tell from the schema alone
    /// which scripts ran: Script(4) creates mark4 and sets the version to '4'. The old version row
    /// is deleted first so that only one is left to read. A body is put straight in front and must
    /// end with its own semicolon.
    /// </summary>
    static string Script(int version, string body = "") =>
        body + $"CREATE TABLE mark{version} (x INTEGER);\nDELETE FROM versionTable;\nINSERT INTO versionTable (versionNo) VALUES ('{version}');\n";

    /// <summary>
    /// Asks the schema itself, through a connection apart from the manager under test.
    /// </summary>
    bool HasTable(string name) => (long)Db.Scalar(folders.WorkingPath, $"SELECT COUNT(*) FROM sqlite_master WHERE name = '{name}'")! == 1;

    /// <summary>
    /// Only scripts above the current version run, and the run ends at the first missing number.
    /// From version 3 that means 4 alone: 3 is not above the current version, and 6 stays out
    /// because there is no 5.
    /// </summary>
    [Fact]
    public void Scripts_apply_in_order_without_gaps()
    {
        WorkingAt(20, "3");
        folders.WriteScript(3, Script(3));
        // The note after the last semicolon becomes a piece of its own that holds only a comment,
        // and the opening has to get through it.
        folders.WriteScript(4, "-- version 4: a note before and after\n" + Script(4) + "-- end of script\n");
        folders.WriteScript(6, Script(6));
        using var log = new LogCapture();

        var db = folders.Open();

        Assert.True(db.IsOpen);
        Assert.True(HasTable("mark4"));
        Assert.False(HasTable("mark3"));
        Assert.False(HasTable("mark6"));
        Assert.Equal("4", Db.Scalar(folders.WorkingPath, "SELECT versionNo FROM versionTable"));
        Assert.Contains("current db version:3", log.Lines);
        Assert.Contains("do migrate files:1", log.Lines);
    }

    /// <summary>
    /// With 19 group rows the '7' in versionTable is not believed. The file counts as version 1, so
    /// 2 and 3 run and the missing 4 ends the run. Had the 7 been used, 8 would have run instead,
    /// which is why mark8 must be absent.
    /// </summary>
    [Fact]
    public void Fewer_than_twenty_groups_is_version_one_whatever_versionTable_says()
    {
        WorkingAt(19, "7");
        folders.WriteScript(2, Script(2));
        folders.WriteScript(3, Script(3));
        folders.WriteScript(8, Script(8));
        using var log = new LogCapture();

        folders.Open();

        Assert.Contains("current db version:1", log.Lines);
        Assert.True(HasTable("mark2"));
        Assert.True(HasTable("mark3"));
        Assert.False(HasTable("mark8"));
    }

    /// <summary>
    /// Twenty rows is the smallest count at which versionTable is believed, one more than in the
    /// test above. The version is stored as text, and the blanks around the 7 must not keep it from
    /// being read.
    /// </summary>
    [Fact]
    public void Twenty_groups_read_the_version_from_versionTable()
    {
        WorkingAt(20, " 7 ");
        folders.WriteScript(8, Script(8));
        using var log = new LogCapture();

        folders.Open();

        Assert.Contains("current db version:7", log.Lines);
        Assert.True(HasTable("mark8"));
    }

    /// <summary>
    /// Script 5 is present but equals the current version, so there is nothing to do. Comparing the
    /// whole file shows that the opening wrote nothing to it, not even an unchanged version row.
    /// </summary>
    [Fact]
    public void Without_a_later_script_nothing_is_backed_up_and_the_cache_stays()
    {
        WorkingAt(20, "5");
        folders.WriteScript(5, Script(5));
        byte[] before = File.ReadAllBytes(folders.WorkingPath);
        using var log = new LogCapture();

        var db = folders.Open();

        Assert.True(db.IsOpen);
        // Keeps just the lines about the version and the migration, so other log lines do not
        // matter, but these two must be the only ones of their kind and in this order.
        Assert.Equal(new[] { "current db version:5", "unnecessary migrate" },
            log.Lines.Where(l => l.StartsWith("current db", StringComparison.Ordinal) || l.Contains("migrate", StringComparison.Ordinal)));
        Assert.False(File.Exists(folders.BackupPath));
        Assert.Equal(0, folders.CacheClears);
        Assert.Equal(before, File.ReadAllBytes(folders.WorkingPath));
    }

    /// <summary>
    /// The backup must equal the bytes read before the opening, which shows that it was made before
    /// script 3 touched the file. The cache is cleared once for the whole run, not once per script.
    /// </summary>
    [Fact]
    public void A_migration_backs_up_first_clears_the_cache_and_logs_each_step()
    {
        WorkingAt(20, "2");
        folders.WriteScript(3, Script(3));
        folders.WriteScript(4, Script(4));
        byte[] before = File.ReadAllBytes(folders.WorkingPath);
        using var log = new LogCapture();

        var db = folders.Open();

        Assert.True(db.IsOpen);
        Assert.Equal(before, File.ReadAllBytes(folders.BackupPath));
        Assert.Equal(1, folders.CacheClears);
        Assert.Empty(folders.Fatal);
        // The lines that name script files are taken out here and checked by themselves below,
        // because their folder differs from run to run.
        var steps = log.Lines.Where(l => !l.EndsWith(".sql", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            "current db version:2",
            "do migrate files:2",
            "backup path:" + folders.BackupPath,
            "clean cache completed",
            "version check and migrate completed",
        }, steps);
        // The search goes up from the version after the current one and logs each path it tries. 3
        // and 4 are found, and the missing 5 is logged too before it ends the search, so there are
        // three lines for two scripts.
        Assert.Equal(new[] { "3.sql", "4.sql", "5.sql" },
            log.Lines.Where(l => l.EndsWith(".sql", StringComparison.Ordinal)).Select(Path.GetFileName));
    }

    public static TheoryData<string, int> FailingScripts => new()
    {
        // Which script fails in its third statement; an earlier script of the same run has already committed.
        { "the only script", 3 },
        { "the second of two", 4 },
    };

    /// <summary>
    /// Each run first changes the file for real and then hits a table that does not exist. In the
    /// second case script 3 has been committed by then, so rolling back script 4 alone would not be
    /// enough: the file must go back to its state before the whole run.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingScripts))]
    public void A_failing_script_leaves_the_file_exactly_as_it_was(string which, int failing)
    {
        _ = which;
        WorkingAt(20, "2");
        // Gives the file progress that the scripts wipe by setting enjoyment to 0. The snapshot
        // below is taken after this, so the 45 must be back at the end.
        Db.Exec(folders.WorkingPath, "UPDATE groupTable SET enjoyment = 45 WHERE groupId = 'G03'");
        folders.WriteScript(3, failing == 3
            ? "UPDATE groupTable SET enjoyment = 0;\nCREATE TABLE mark3 (x INTEGER);\nINSERT INTO noSuchTable VALUES (1);\nDELETE FROM versionTable"
            : Script(3, "UPDATE groupTable SET enjoyment = 0;\n"));
        if (failing == 4)
            folders.WriteScript(4, "DELETE FROM photoTable;\nCREATE TABLE mark4 (x INTEGER);\nUPDATE noSuchTable SET x = 1;\nDELETE FROM versionTable");
        byte[] before = File.ReadAllBytes(folders.WorkingPath);
        using var log = new LogCapture();

        var db = folders.Open();

        Assert.Equal(before, File.ReadAllBytes(folders.WorkingPath));
        // SQLite would play a leftover journal back into the restored file at the next opening and
        // spoil it.
        Assert.False(File.Exists(folders.WorkingPath + "-journal"));
        var fatal = Assert.Single(folders.Fatal);
        Assert.Contains("noSuchTable", fatal);
        // Only the part before the first colon is compared, since the error text may follow it.
        Assert.Contains("migrate errors...", log.Lines.Select(l => l.Split(':')[0]));
        Assert.DoesNotContain("clean cache completed", log.Lines);
        Assert.Equal(0, folders.CacheClears);
        // The game exits on this; should it go on, it must not write to a database it could not migrate.
        Assert.False(db.IsUsable);
    }

    /// <summary>
    /// The script itself succeeds here and the step after it throws, so the clear counts as part of
    /// the migration: its failure also brings the old file back and is reported once. The manager
    /// is opened directly so that the test can pass in a clear that throws.
    /// </summary>
    [Fact]
    public void A_failing_cache_clear_also_restores_the_backup()
    {
        WorkingAt(20, "2");
        folders.WriteScript(3, Script(3));
        byte[] before = File.ReadAllBytes(folders.WorkingPath);
        var fatal = new List<string>();

        var db = new SQLManager();
        db.Open(folders.Persistent, folders.ReadOnly, folders.Temp, () => throw new IOException("cache folder busy"), fatal.Add);

        Assert.Equal(before, File.ReadAllBytes(folders.WorkingPath));
        Assert.Contains("cache folder busy", Assert.Single(fatal));
    }

    /// <summary>
    /// Twenty rows are needed to reach this case, because with fewer the version text would not
    /// matter. 'three' is not a number, so the opening fails and the file is moved aside under a
    /// new name with its bytes unchanged. Queries on the closed manager give an empty list instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void An_unreadable_version_is_damage_kept_aside_and_never_leaves_the_database_half_open()
    {
        WorkingAt(20, "three");
        byte[] before = File.ReadAllBytes(folders.WorkingPath);
        var db = new SQLManager();

        // No seed is installed here to take its place: the database is unusable, its statements skipped.
        Assert.False(db.Open(folders.Persistent, folders.ReadOnly, folders.Temp, () => { }, _ => { }));

        Assert.False(db.IsOpen);
        Assert.False(db.IsUsable);
        Assert.Empty(db.NormalDB());
        Assert.Equal(before, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folders.Persistent, "photo-damaged-*.db"))));
    }

    /// <summary>
    /// The text has six pieces between its semicolons, of which three are blank and are dropped. A
    /// comment stays with the statement after it. Last gives null for a missing or an empty array,
    /// so callers can ask without checking first.
    /// </summary>
    [Fact]
    public void Statements_are_split_at_semicolons_and_trimmed()
    {
        Assert.Equal(new[] { "A", "B c", "-- note\nD" }, SqliteMigration.SplitStatements("  A ;;\n B c ;\n\n;-- note\nD;  \n"));
        Assert.Null(SqliteMigration.Last<string>(null));
        Assert.Null(SqliteMigration.Last(Array.Empty<string>()));
        Assert.Equal(3, SqliteMigration.Last(new[] { 1, 2, 3 }));
    }
}
