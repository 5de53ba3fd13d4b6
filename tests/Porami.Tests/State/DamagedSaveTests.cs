/*
 * Breaks a working save in a chosen way, opens it again and compares the result with both the seed
 * and the progress noted beforehand. Each test gets its own DbFolders with an installed seed, and
 * a first folders.Open() puts the working file in place where a test needs one to edit. Progress
 * columns are expected as the player left them, while the fixed columns must equal the seed's. The
 * last test covers the opposite case, where a file lacks a required column only until its
 * migration script has run.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>
/// A working file the game cannot use: what still reads back is carried into the fresh copy of the seed, the
/// player is told once, and a file that only needs the versioning step is never taken for a damaged one.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// These values are ones the carry-over accepts. Enjoyment 33 or collection 7 would be dropped,
    /// as a later test checks, and the comparison with the noted progress would fail.
    /// </summary>
    const string Progress = """
        UPDATE groupTable SET enjoyment = 35 WHERE groupId = 'D';
        UPDATE groupTable SET clearCount = 3 WHERE groupId = 'D' AND groupType = 'normal';
        UPDATE groupTable SET enjoyment = 60, clearCount = 2 WHERE groupId = 'H';
        UPDATE groupTable SET usable = 1 WHERE groupId = 'H' AND groupType = 'special';
        UPDATE photoTable SET collection = 1 WHERE groupId = 'D' AND groupType = 'normal' AND type IN ('back', 'return', 'front', 'message0', 'message50');
        UPDATE photoTable SET collection = 1 WHERE groupId = 'H' AND type IN ('back', 'return', 'front', 'message0');
        """;

    /// <summary>
    /// The column order matters: the expected rows are edited by position, with enjoyment at index
    /// 3 and clearCount at index 4.
    /// </summary>
    const string GroupProgress = "SELECT groupId, groupType, usable, enjoyment, clearCount FROM groupTable ORDER BY rowid";
    const string PhotoProgress = "SELECT photoName, collection FROM photoTable ORDER BY rowid";
    /// <summary>
    /// The fixed selects leave out usable, enjoyment, clearCount and collection, so they can be
    /// compared with the seed even when the player has progress.
    /// </summary>
    const string FixedGroups = "SELECT groupId, groupType, gender, name, nickname FROM groupTable ORDER BY rowid";
    const string FixedPhotos = "SELECT photoName, groupId, groupType, type, smallPhoto FROM photoTable ORDER BY rowid";

    readonly DbFolders folders = new();

    public DamagedSaveTests() => Db.InstallSeed(folders.ReadOnly);

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Rows become text so that a failed comparison shows readable lines. A null cell prints as
    /// nothing, and values are compared by their printed form only.
    /// </summary>
    static string Show(List<object?[]> rows) => string.Join("\n", rows.Select(r => string.Join("|", r)));

    /// <summary>Overwrites one page of the file with noise, leaving the rest as it was.</summary>
    static void Scribble(string path, long page)
    {
        // The page size is read from the database itself, before the stream below takes hold of
        // the file.
        long pageSize = (long)Db.Scalar(path, "PRAGMA page_size")!;
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        // SQLite numbers its pages from 1, so with 4096-byte pages page 1 starts at offset 0 and
        // page 5 at 16384.
        file.Position = (page - 1) * pageSize;
        var noise = new byte[pageSize];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        new Random(7).NextBytes(noise);
        file.Write(noise);
    }

    /// <summary>
    /// Each row holds a label, the damage to do and the loss to expect. An empty third value means
    /// that all progress must come back as the player left it, even where the damage hit a progress
    /// value, such as the NULL clearCount that must return as 3.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Damages => new()
    {
        // The quiz rows are lost; every progress value reads back.
        { "a scribbled quiz page", path => Scribble(path, (long)Db.Scalar(path, "SELECT rootpage FROM sqlite_master WHERE name = 'quizTable'")!), "" },
        { "no quiz table", path => Db.Exec(path, "DROP TABLE quizTable"), "" },
        // Text where the game reads a number: that one value goes back to the seed's, the rest stays; a count or
        // an unlock that the other values vouch for comes back with them.
        { "text in enjoyment", path => Db.Exec(path, "UPDATE groupTable SET enjoyment = 'lots' WHERE groupId = 'H'"), "H enjoyment" },
        { "nothing in clearCount", path => Db.Exec(path, "UPDATE groupTable SET clearCount = NULL WHERE groupId = 'D' AND groupType = 'normal'"), "" },
        { "text in collection", path => Db.Exec(path, "UPDATE photoTable SET collection = 'yes' WHERE photoName = 'H_n_front'"), "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_progress_that_reads_back_is_carried_into_the_fresh_copy(string kind, Action<string> damage, string lost)
    {
        // The label only tells the cases apart in the test report.
        _ = kind;
        folders.Open();
        Db.Exec(folders.WorkingPath, Progress);
        // Both lists are read before the damage, because they are the expected values and a
        // damaged file may no longer give them.
        var groups = Db.Rows(folders.WorkingPath, GroupProgress);
        var photos = Db.Rows(folders.WorkingPath, PhotoProgress);
        damage(folders.WorkingPath);
        // Taken after the damage, to show below that the file was set aside byte for byte and not
        // altered by the attempt to read it.
        byte[] damaged = File.ReadAllBytes(folders.WorkingPath);

        var db = folders.Open();

        Assert.True(db.IsOpen);
        var aside = Assert.Single(Directory.GetFiles(folders.Persistent, "photo-damaged-*.db"));
        Assert.Equal(aside, db.DamagedCopyPath);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(DatabaseCheck.IsReadable(folders.WorkingPath, out string reason), reason);
        // Names and other fixed columns must come from the seed; only progress is carried over.
        Assert.Equal(Show(Db.Rows(folders.SeedPath, FixedGroups)), Show(Db.Rows(folders.WorkingPath, FixedGroups)));
        Assert.Equal(Show(Db.Rows(folders.SeedPath, FixedPhotos)), Show(Db.Rows(folders.WorkingPath, FixedPhotos)));
        Assert.Equal(12, db.NormalDBWithoutMan().Count);
        // In the first two cases the quiz rows were destroyed, so finding a question here shows
        // that they came from the seed.
        Assert.NotNull(db.QuQuizSQL("A", 1));

        // What was lost comes back as the seed has it; everything else as the player left it.
        switch (lost)
        {
            // The damage hit each H row, normal and special alike, so enjoyment falls from 60 to
            // the seed's 0 in all of them. H's clear counts and the unlocked special row are still
            // expected to return. The literal is a long because SQLite integers are read as long.
            case "H enjoyment": groups.Where(r => (string)r[0]! == "H").ToList().ForEach(r => r[3] = 0L); break;
            case "D clearCount": groups.First(r => (string)r[0]! == "D" && (string)r[1]! == "normal")[4] = 0L; break;
            case "H_n_front collection": photos.First(r => (string)r[0]! == "H_n_front")[1] = 0L; break;
        }
        Assert.Equal(Show(groups), Show(Db.Rows(folders.WorkingPath, GroupProgress)));
        Assert.Equal(Show(photos), Show(Db.Rows(folders.WorkingPath, PhotoProgress)));
        Assert.True(db.Salvaged.Any);

        // The repair is told of once: the next opening finds a sound file.
        var next = folders.Open();
        Assert.Null(next.DamagedCopyPath);
        // Still one file: the second opening set nothing further aside.
        Assert.Single(Directory.GetFiles(folders.Persistent, "photo-damaged-*.db"));
    }

    [Fact]
    public void Values_the_game_never_writes_are_not_carried_over_and_male_rows_get_no_progress()
    {
        folders.Open();
        // Dropping quizTable makes the file count as damaged; the updates supply the values to be
        // judged. D holds numbers that must be refused, and E_n_back holds a collection of 7. The
        // MA rows hold plausible numbers, 40 and 1, so they are refused for the group they belong
        // to.
        Db.Exec(folders.WorkingPath, """
            UPDATE groupTable SET enjoyment = 33, clearCount = 9 WHERE groupId = 'D';
            UPDATE groupTable SET enjoyment = 40, clearCount = 1 WHERE groupId = 'MA';
            UPDATE photoTable SET collection = 1 WHERE groupId = 'MA';
            UPDATE photoTable SET collection = 7 WHERE photoName = 'E_n_back';
            DROP TABLE quizTable;
            """);

        var db = folders.Open();

        Assert.NotNull(db.DamagedCopyPath);
        Assert.Equal(0, db.PRRecentEnjoySQL("D"));
        Assert.Equal(0, db.ClCountSQL("D", "normal"));
        Assert.Equal(0, db.PRRecentEnjoySQL("MA"));
        // Counting over the whole table covers the MA photos and E_n_back at once.
        Assert.Equal(0L, Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM photoTable WHERE collection != 0"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_at_all_is_replaced_and_the_player_is_told_nothing_could_be_kept()
    {
        // The text replaces the whole database, so there is no table from which progress could be
        // read.
        File.WriteAllText(folders.WorkingPath, "this is not what the game wrote, and it is long enough to be a header");

        var db = folders.Open();

        Assert.True(db.IsOpen);
        Assert.NotNull(db.DamagedCopyPath);
        Assert.False(db.Salvaged.Any);
        // With nothing salvaged the message opens by saying that the progress could not be read,
        // yet it must still name the file that was kept.
        Assert.StartsWith("進み具合を読み取れなかった", db.RepairMessage(), StringComparison.Ordinal);
        Assert.Contains(db.DamagedCopyPath!, db.RepairMessage(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_adds_a_column_the_game_now_reads_is_not_taken_for_damage()
    {
        folders.Open();
        Db.Exec(folders.WorkingPath, Progress);
        var groups = Show(Db.Rows(folders.WorkingPath, GroupProgress));
        // versionNo is stored as text, so it is parsed before one is added for the next script.
        int version = int.Parse((string)Db.Scalar(folders.WorkingPath, "SELECT versionNo FROM versionTable")!, System.Globalization.CultureInfo.InvariantCulture);
        folders.WriteScript(version + 1, $"ALTER TABLE groupTable ADD COLUMN mood INTEGER NOT NULL DEFAULT 0; UPDATE versionTable SET versionNo = '{version + 1}'");
        // A copy is changed, so the required columns that other tests use stay as they are. Until
        // the script has run, the working file lacks mood and would fail this stricter check.
        var newer = new Dictionary<string, string[]>(DatabaseCheck.RequiredColumns)
        {
            ["groupTable"] = DatabaseCheck.RequiredColumns["groupTable"].Append("mood").ToArray(),
        };

        // The manager is built by hand because the stricter columns must be set before Open.
        var db = new SQLManager { RequiredColumns = newer };
        Assert.True(db.Open(folders.Persistent, folders.ReadOnly, folders.Temp, () => { }, folders.Fatal.Add));

        Assert.Null(db.DamagedCopyPath);
        Assert.Empty(Directory.GetFiles(folders.Persistent, "photo-damaged-*"));
        Assert.Equal(groups, Show(Db.Rows(folders.WorkingPath, GroupProgress)));
        // The column's default of 0 can be read only if the script really ran.
        Assert.Equal(0L, Db.Scalar(folders.WorkingPath, "SELECT mood FROM groupTable WHERE groupId = 'D'"));
    }
}
