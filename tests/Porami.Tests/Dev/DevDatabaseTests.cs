/*
 * Checks the reset, affinity and listing actions of DevDatabase against a real database file. The
 * constructor installs the seed, opens the database and keeps a text dump of both tables, so each
 * test compares the tables after an action with their state before play. xUnit builds a new
 * instance for every test case, so the cases share no folders or rows, and Dispose releases the
 * folders afterwards.
 */
using Porami.Engine.Platform;
using Porami.Game.Dev;
using Porami.Game.State;

namespace Porami.Tests.Dev;

/// <summary>The developer screen's actions against a real database opened from the seed.</summary>
public sealed class DevDatabaseTests : IDisposable
{
    readonly DbFolders folders = new();
    readonly SQLManager sql;
    readonly PreferenceStore prefs;
    /// <summary>
    /// Taken before a test changes anything; they are the baseline that a reset must restore
    /// exactly.
    /// </summary>
    readonly string seedGroups, seedPhotos;

    public DevDatabaseTests()
    {
        Db.InstallSeed(folders.ReadOnly);
        sql = folders.Open();
        Assert.True(sql.IsOpen);
        prefs = new PreferenceStore(Path.Combine(folders.Root, "config"));
        seedGroups = Dump("groupTable");
        seedPhotos = Dump("photoTable");
    }

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Joins the rows as text in the order the query returns them, so a changed value, a missing
    /// row or a different order makes two dumps unequal.
    /// </summary>
    string Dump(string table) => string.Join("\n", sql.Select("SELECT * FROM " + table).Select(r => r.ToString()));

    /// <summary>
    /// Touches both tables and four preferences, so the reset test can tell the three keys that
    /// must go from the one that must stay.
    /// </summary>
    void PlayALot()
    {
        sql.Execute("UPDATE groupTable SET enjoyment = 55, clearCount = 3 WHERE gender = 0");
        sql.Execute("UPDATE groupTable SET usable = 1");
        sql.Execute("UPDATE photoTable SET collection = 1");
        prefs.SetInt("tutorial", 1);
        prefs.SetInt("secretOfA", 1);
        prefs.SetInt("secretOfL", 1);
        prefs.SetInt("muteSetting", 1);
    }

    [Fact]
    public void Reset_brings_back_the_progress_of_a_fresh_install_and_forgets_what_was_seen()
    {
        PlayALot();
        // Without this check the reset could pass by doing nothing to tables that were never
        // changed.
        Assert.NotEqual(seedGroups, Dump("groupTable"));

        DevDatabase.ResetProgress(sql, prefs);

        Assert.Equal(seedGroups, Dump("groupTable"));
        Assert.Equal(seedPhotos, Dump("photoTable"));
        Assert.False(prefs.HasKey("tutorial"));
        Assert.False(prefs.HasKey("secretOfA"));
        Assert.False(prefs.HasKey("secretOfL"));
        // The sound setting is not progress.
        Assert.Equal(1, prefs.GetInt("muteSetting"));
        // The preferences are gone from the file too, not only from memory.
        Assert.False(new PreferenceStore(Path.Combine(folders.Root, "config")).HasKey("secretOfA"));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(95)]
    public void Setting_the_affinity_changes_every_female_row_and_nothing_else(int value)
    {
        // Puts a marker in a column that SetAffinity must leave alone; two rows must still hold 2
        // afterwards.
        sql.Execute("UPDATE groupTable SET clearCount = 2 WHERE groupId = 'B'");
        DevDatabase.SetAffinity(sql, value);

        var rows = sql.Select("SELECT * FROM groupTable");
        Assert.Equal(24, rows.Count(r => r.GetInt("gender") == 0));
        // Rows with another gender must still read 0, so an update without its filter fails here.
        foreach (var r in rows)
            Assert.Equal(r.GetInt("gender") == 0 ? value : 0, r.GetInt("enjoyment"));
        Assert.Equal(2, rows.Count(r => r.GetInt("clearCount") == 2));
        Assert.Equal(seedPhotos, Dump("photoTable"));
        // The game reads it as the stored affinity.
        Assert.Equal(value, sql.PRRecentEnjoySQL("K"));
    }

    [Theory]
    [InlineData(101)]
    [InlineData(-5)]
    [InlineData(97)]
    public void An_affinity_the_game_cannot_reach_is_refused(int value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DevDatabase.SetAffinity(sql, value));
        Assert.Equal(seedGroups, Dump("groupTable"));
    }

    [Fact]
    public void Only_the_two_tables_of_the_screen_can_be_listed()
    {
        Assert.Equal(26, DevDatabase.Rows(sql, "groupTable").Count);
        Assert.Equal(274, DevDatabase.Rows(sql, "photoTable").Count);
        // The name starts with no listed table and carries a second statement; the count that
        // follows shows that groupTable kept its 26 rows.
        Assert.Throws<ArgumentException>(() => DevDatabase.Rows(sql, "quizTable; DROP TABLE groupTable"));
        Assert.Equal(26, DevDatabase.Rows(sql, "groupTable").Count);
    }
}
