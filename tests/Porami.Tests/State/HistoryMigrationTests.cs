/*
 * Runs the real migration scripts on a first-release database and compares the outcome with the
 * installed seed. The constructor installs the seed and writes the version 1 file, and
 * folders.Open() then does the migration. xUnit builds a new instance for each case, so each one
 * starts again from version 1. The tests look at the content row by row, at a player's progress,
 * at a second start and at the version number after each single script.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>The real scripts in data/db/migrations carry the first release's database to the installed seed.</summary>
[Collection("Serial")]
public sealed class HistoryMigrationTests : IDisposable
{
    readonly DbFolders folders = new();

    public HistoryMigrationTests()
    {
        Db.InstallSeed(folders.ReadOnly);
        Db.WriteVersion1(folders.WorkingPath);
    }

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// None of these selects has an ORDER BY, so the comparisons also depend on the order in which
    /// the rows come back.
    /// </summary>
    const string Groups = "SELECT groupId, groupType, gender, usable, enjoyment, clearCount, name, nickname FROM groupTable";
    const string Photos = "SELECT photoName, groupId, groupType, type, collection, smallPhoto FROM photoTable";
    const string Quiz = "SELECT groupId, quizNumber, quiz, answer, wrong1, wrong2 FROM quizTable";
    const string Version = "SELECT versionNo FROM versionTable";
    const string GroupTexts = "SELECT groupId, language, nickname, fullName, age, birthday, height, bloodType, hobby, favorites, message FROM groupText";
    const string QuizTexts = "SELECT groupId, quizNumber, language, quiz, answer, wrong1, wrong2 FROM quizText";

    [Fact]
    public void The_first_release_is_version_one()
    {
        // The two marks of the first release: fewer than 20 groups and no versionTable.
        Assert.True((long)Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM groupTable")! < 20);
        Assert.Equal(0L, Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'versionTable'"));
    }

    [Theory]
    [InlineData(Groups)]
    [InlineData(Photos)]
    [InlineData(Quiz)]
    [InlineData(Version)]
    [InlineData(GroupTexts)]
    [InlineData(QuizTexts)]
    public void Migrating_the_first_release_gives_the_installed_seed_row_for_row(string select)
    {
        var db = folders.Open();
        Assert.True(db.IsOpen);
        // The cache is cleared once for the whole run of scripts, not once for each script.
        Assert.Equal(1, folders.CacheClears);

        Assert.Equal(Db.Rows(folders.SeedPath, select), Db.Rows(folders.WorkingPath, select));
    }

    [Fact]
    public void A_players_progress_survives_the_migration_to_the_newest_version()
    {
        // Three groups at different stages: A part-way, L complete with all its photos, and F just
        // begun. All use names that the first release already has.
        Db.Exec(folders.WorkingPath, """
            UPDATE groupTable SET enjoyment = 60, clearCount = 3 WHERE groupId = 'A';
            UPDATE groupTable SET enjoyment = 100, clearCount = 5 WHERE groupId = 'L';
            UPDATE groupTable SET enjoyment = 10, clearCount = 1 WHERE groupId = 'F';
            UPDATE photoTable SET collection = 1 WHERE photoName IN ('A_n_back', 'A_n_return', 'A_n_front', 'A_n_message0', 'A_n_message50', 'A_n_message100',
                'F_n_back', 'F_n_return', 'F_n_front');
            UPDATE photoTable SET collection = 1 WHERE groupId = 'L';
            """);
        // Photos are remembered by name, since that identifies them in both the old and the new
        // table.
        var unlockedBefore = Db.Rows(folders.WorkingPath, "SELECT photoName FROM photoTable WHERE collection = 1").Select(r => (string)r[0]!).ToHashSet();

        var db = folders.Open();

        Assert.Equal("5", Db.Scalar(folders.WorkingPath, Version));
        Assert.Equal(60, db.PRRecentEnjoySQL("A"));
        Assert.Equal(3, db.ClCountSQL("A", "normal"));
        Assert.Equal(5, db.ClCountSQL("L", "normal"));
        Assert.Equal(1, db.ClCountSQL("F", "normal"));
        // The new special rows share the affinity but start their own clear cycle, locked.
        Assert.Equal(new[] { 100, 100 }, db.Select("SELECT enjoyment FROM groupTable WHERE groupId = 'L'").Select(r => r.GetInt("enjoyment")));
        Assert.Equal(0, db.ClCountSQL("L", "special"));
        Assert.Equal(0, db.Select("SELECT usable FROM groupTable WHERE groupId = 'L' AND groupType = 'special'")[0].GetInt("usable"));

        var unlockedAfter = Db.Rows(folders.WorkingPath, "SELECT photoName FROM photoTable WHERE collection = 1").Select(r => (string)r[0]!).ToHashSet();
        // Equal sets show both that no unlock was lost and that no photo added by the scripts
        // arrives unlocked.
        Assert.Equal(unlockedBefore, unlockedAfter);
        // The collection still finds each unlocked photo in its slot.
        var aRows = db.GroupIdDB("A");
        // The six A photos unlocked above fill the first six slots in display order; the seventh,
        // the eighth and the rest stay locked.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 0, 0 }, aRows.Take(8).Select(r => r.GetInt("collection")));
        Assert.All(aRows.Skip(8), r => Assert.Equal(0, r.GetInt("collection")));

        // Everything but the progress equals the seed.
        const string fixedGroups = "SELECT groupId, groupType, gender, name, nickname FROM groupTable";
        // collection is left out here, and usable, enjoyment and clearCount above, because they
        // rightly differ from the seed.
        const string fixedPhotos = "SELECT photoName, groupId, groupType, type, smallPhoto FROM photoTable";
        Assert.Equal(Db.Rows(folders.SeedPath, fixedGroups), Db.Rows(folders.WorkingPath, fixedGroups));
        Assert.Equal(Db.Rows(folders.SeedPath, fixedPhotos), Db.Rows(folders.WorkingPath, fixedPhotos));
        Assert.Equal(Db.Rows(folders.SeedPath, Quiz), Db.Rows(folders.WorkingPath, Quiz));
    }

    [Fact]
    public void The_next_start_after_a_migration_has_nothing_to_do()
    {
        // This opening does the migration. The log capture starts after it, so the line checked
        // below can only come from the second opening.
        folders.Open();
        byte[] migrated = File.ReadAllBytes(folders.WorkingPath);
        using var log = new LogCapture();

        folders.Open();

        Assert.Contains("unnecessary migrate", log.Lines);
        // The count covers both openings, so the second one added nothing.
        Assert.Equal(1, folders.CacheClears);
        // Equal bytes show that a start with nothing to migrate leaves the file unwritten.
        Assert.Equal(migrated, File.ReadAllBytes(folders.WorkingPath));
    }

    [Fact]
    public void Each_script_leaves_versionNo_at_its_own_number()
    {
        // The same working file is carried through the loop, so each pass starts at the version
        // the last one reached.
        var db = new SQLManager();
        // Stop after each script by installing only the scripts up to n.
        foreach (var (version, name) in SeedDatabaseBuilder.MigrationScripts(Db.DataDbDir))
        {
            // Each folder holds the scripts up to its version: upto3 has scripts 2 and 3, and as 2
            // has already been applied, only 3 is left to run.
            string only = Path.Combine(folders.Root, "upto" + version);
            Directory.CreateDirectory(only);
            foreach (var (v, n) in SeedDatabaseBuilder.MigrationScripts(Db.DataDbDir).Where(s => s.Key <= version))
                File.Copy(Path.Combine(Db.DataDbDir, "migrations", n), Path.Combine(only, n));
            // A fatal message fails the test at once, with its text as the reason.
            db.Open(folders.Persistent, only, folders.Temp, () => { }, m => Assert.Fail(m));
            Assert.Equal(version.ToString(), Db.Scalar(folders.WorkingPath, Version));
            // Fewer than 20 groups is a mark of the first release, so the count must reach 20 with
            // the first script and not fall below it again.
            Assert.True((long)Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM groupTable")! >= 20, name);
        }
    }
}
