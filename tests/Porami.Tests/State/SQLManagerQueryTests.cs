/*
 * Pins down the text, effects and failures of SQLManager's query methods. The constructor opens a
 * new working copy for each test case, so updates made by one case don't reach the next. Tests
 * read db.sql for the statement last built, call the manager for values as the game gets them, and
 * go through the Db helper on the working file when they must check or damage data without
 * changing db.sql. Several expected lists depend on the row order of the seed, as the statements
 * have no ORDER BY.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>The query methods against a working copy of the installed seed.</summary>
public sealed class SQLManagerQueryTests : IDisposable
{
    readonly DbFolders folders = new();
    readonly SQLManager db;

    public SQLManagerQueryTests()
    {
        Db.InstallSeed(folders.ReadOnly);
        db = folders.Open();
        Assert.True(db.IsOpen);
    }

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Holds a label, a call and the exact text expected in db.sql afterwards. The numbers in the
    /// updates are worked out from the arguments: 95 + 5 = 100 for a clear, 0 + 10 = 10 for a first
    /// clear, 10 - 5 = 5 for a miss. A method that runs several statements leaves only the last,
    /// which is why GISSpecialOpen with A and B shows B.
    /// </summary>
    public static TheoryData<string, Action<SQLManager>, string> Statements => new()
    {
        { "GISEnjoyCheck", m => m.GISEnjoyCheck(), "SELECT * FROM groupTable WHERE groupType = 'normal' AND enjoyment >= 50 AND gender = 0;" },
        { "GISSpecialOpen", m => m.GISSpecialOpen(new[] { "A", "B" }), "update groupTable set usable = 1 where groupId='B' and groupType='special'" },
        { "RICUsableSQL 0", m => m.RICUsableSQL(0, new[] { "A", "B" }), "SELECT * FROM groupTable WHERE gender = 0 AND usable = 1" },
        { "RICUsableSQL 1", m => m.RICUsableSQL(1, new[] { "A", "B", "C", "D", "E" }), "SELECT * FROM groupTable WHERE gender = 0 AND usable = 1 AND groupId != 'A'" },
        { "RICUsableSQL 4", m => m.RICUsableSQL(4, new[] { "A", "B", "C", "D", "E" }),
            "SELECT * FROM groupTable WHERE gender = 0 AND usable = 1 AND groupId != 'A' AND groupId != 'B' AND groupId != 'C' AND groupId != 'D'" },
        { "RICMaleSQL", m => m.RICMaleSQL(), "SELECT * FROM groupTable WHERE gender = 1" },
        { "RICFileNameSQL", m => m.RICFileNameSQL("A", "normal"), "SELECT * FROM photoTable WHERE groupId = 'A' AND groupType = 'normal' AND type = 'circle'" },
        { "PRReturnSQL", m => m.PRReturnSQL("B", "special"), "SELECT * FROM photoTable WHERE groupId = 'B' AND groupType = 'special' AND type = 'return'" },
        { "PRBackSQL", m => m.PRBackSQL("A", "normal"), "SELECT * FROM photoTable WHERE groupId = 'A' AND groupType = 'normal' AND type = 'back'" },
        { "PRBackGroundSQL", m => m.PRBackGroundSQL("A", "normal"), "SELECT * FROM photoTable WHERE groupId = 'A' AND groupType = 'normal' AND type = 'backGround'" },
        { "PRCollectionSQL", m => m.PRCollectionSQL("A", "normal"), "UPDATE photoTable SET collection = 1 WHERE groupId = 'A' AND groupType = 'normal' AND type = 'return'" },
        { "PREnjoySQL", m => m.PREnjoySQL(95, "A"), "UPDATE groupTable SET enjoyment = 100 WHERE groupId = 'A'" },
        { "PRFirstEnjoySQL", m => m.PRFirstEnjoySQL(0, "A"), "UPDATE groupTable SET enjoyment = 10 WHERE groupId = 'A'" },
        { "PRRecentEnjoySQL", m => m.PRRecentEnjoySQL("A"), "SELECT * FROM groupTable WHERE groupId = 'A'" },
        { "PRSecretOpenSQL", m => m.PRSecretOpenSQL("A"), "UPDATE photoTable SET collection = 1 WHERE groupId = 'A' AND type = 'secret'" },
        { "RMEnjoyDownSQL", m => m.RMEnjoyDownSQL("A", 10), "UPDATE groupTable SET enjoyment = 5 WHERE groupId = 'A'" },
        { "MissFrontSQL", m => m.MissFrontSQL("MA", "special"), "SELECT * FROM photoTable WHERE groupId = 'MA' AND groupType = 'special' AND type = 'front'" },
        { "ClCountSQL", m => m.ClCountSQL("A", "normal"), "SELECT * FROM groupTable WHERE groupId = 'A' AND groupType = 'normal'" },
        { "ClNextSQL", m => m.ClNextSQL("A", "normal", "message50"), "SELECT * FROM photoTable WHERE groupId = 'A' AND groupType = 'normal' AND type = 'message50'" },
        { "ClCountUpdateSQL 4", m => m.ClCountUpdateSQL(4, "A", "normal"), "UPDATE groupTable SET clearCount = 5 WHERE groupId = 'A' AND groupType = 'normal'" },
        { "ClCountUpdateSQL 5", m => m.ClCountUpdateSQL(5, "A", "special"), "UPDATE groupTable SET clearCount = 0 WHERE groupId = 'A' AND groupType = 'special'" },
        { "ClCollectionSQL", m => m.ClCollectionSQL("A", "normal", "free1"), "UPDATE photoTable SET collection = 1 WHERE groupId = 'A' AND groupType = 'normal' AND type = 'free1'" },
        { "ClNickNameSQL", m => m.ClNickNameSQL("C", "normal"), "SELECT * FROM groupTable WHERE groupId = 'C' AND groupType = 'normal'" },
        { "QuQuizSQL", m => m.QuQuizSQL("A", 7), "SELECT * FROM quizTable WHERE groupId = 'A' AND quizNumber = 7;" },
        { "NormalDB", m => m.NormalDB(), "select * from groupTable where groupType='normal'" },
        { "NormalDBWithoutMan", m => m.NormalDBWithoutMan(), "select * from groupTable where groupType='normal' and gender = 0" },
        { "GroupIdDB", m => m.GroupIdDB("A"), "select photoName, collection, smallPhoto from photoTable where groupID='A'" },
        { "NormalBackDB", m => m.NormalBackDB(), "select * from photoTable where groupType='normal' AND type = 'back'" },
        { "modelNameDB", m => m.modelNameDB("A", "normal"), "select name from groupTable where groupId='A' AND groupType = 'normal'" },
    };

    [Theory]
    [MemberData(nameof(Statements))]
    public void Each_method_builds_exactly_its_statement(string method, Action<SQLManager> call, string expected)
    {
        // The label only names the case in the test results; the discard marks it as used.
        _ = method;
        call(db);
        Assert.Equal(expected, db.sql);
    }

    [Fact]
    public void Only_the_pre_download_check_and_the_quiz_end_in_a_semicolon()
    {
        var ending = new List<string>();
        // The rows share one database here, so earlier updates stay in force. That doesn't matter,
        // since the text is built from arguments and not from stored values. The expected names
        // follow the order of the Statements table, so moving a row there can change this result.
        foreach (var row in Statements)
        {
            ((Action<SQLManager>)row[1])(db);
            if (db.sql.EndsWith(';')) ending.Add((string)row[0]);
        }
        Assert.Equal(new[] { "GISEnjoyCheck", "QuQuizSQL" }, ending);
    }

    /// <summary>
    /// The new value comes from the argument, not from the stored one. In the miss case A holds 0
    /// in the file, yet passing 10 stores 5; an update relative to the stored value would give
    /// something else.
    /// </summary>
    public static TheoryData<string, Action<SQLManager>, int, int> AffinityAndCount => new()
    {
        // name, action, expected enjoyment of A (both rows), expected clear count of A normal
        { "clear at 95 reaches 100", m => m.PREnjoySQL(95, "A"), 100, 0 },
        { "first clear from 0 gives 10", m => m.PRFirstEnjoySQL(0, "A"), 10, 0 },
        { "miss at 10 gives 5", m => m.RMEnjoyDownSQL("A", 10), 5, 0 },
        { "clear count 4 becomes 5", m => m.ClCountUpdateSQL(4, "A", "normal"), 0, 5 },
        { "clear count 5 starts over", m => { m.Execute("UPDATE groupTable SET clearCount = 5"); m.ClCountUpdateSQL(5, "A", "normal"); }, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(AffinityAndCount))]
    public void Updates_store_the_next_value(string name, Action<SQLManager> act, int enjoyment, int clearCount)
    {
        _ = name;
        act(db);
        // This query filters on the group id alone and so matches A's normal and special rows. The
        // select after it checks both of them separately.
        Assert.Equal(enjoyment, db.PRRecentEnjoySQL("A"));
        // Affinity addresses the group id only: the special row moves with the normal one.
        Assert.Equal(new[] { enjoyment, enjoyment },
            db.Select("SELECT enjoyment FROM groupTable WHERE groupId = 'A'").Select(r => r.GetInt("enjoyment")));
        // The affinity cases expect 0 here, which shows that those updates leave the clear count
        // alone.
        Assert.Equal(clearCount, db.ClCountSQL("A", "normal"));
    }

    [Fact]
    public void Clear_count_runs_zero_to_five_and_over_again()
    {
        var seen = new List<int>();
        // Eight passes are enough to see the wrap: the value read is handed back, 0 to 4 go up by
        // one, and 5 becomes 0 on the seventh read.
        for (int n = 0; n < 8; n++)
        {
            int count = db.ClCountSQL("B", "normal");
            seen.Add(count);
            db.ClCountUpdateSQL(count, "B", "normal");
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0, 1 }, seen);
        // The update also filters on the group type, so B's special row keeps its own count,
        // unlike affinity.
        Assert.Equal(0, db.ClCountSQL("B", "special"));
    }

    [Fact]
    public void Random_draw_leaves_out_exactly_the_first_i_ids()
    {
        // The order of this array decides who is left out. With i = 4 the ids C, A, F and B are
        // excluded, while E in fifth place can still be drawn.
        var ids = new[] { "C", "A", "F", "B", "E" };
        var none = db.RICUsableSQL(0, ids).Select(r => (string)r["groupId"]!).ToList();
        // Only the normal rows come back, because the special female rows start with usable = 0.
        Assert.Equal("ABCDEFGHIJKL".Select(c => c.ToString()), none);

        var four = db.RICUsableSQL(4, ids).Select(r => (string)r["groupId"]!).ToList();
        Assert.Equal(new[] { "D", "E", "G", "H", "I", "J", "K", "L" }, four);
    }

    [Fact]
    public void Special_open_with_no_ids_runs_nothing()
    {
        // A marker text shows whether a statement was built at all: had the method run one, db.sql
        // would hold it instead.
        db.sql = "before";
        db.GISSpecialOpen(Array.Empty<string>());
        Assert.Equal("before", db.sql);
        // The gender filter leaves out MA and MB, which are special rows too. The helper returns
        // SQLite integers as long, hence 0L, whereas the manager's own rows give int.
        Assert.Equal(0L, Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM groupTable WHERE groupType = 'special' AND gender = 0 AND usable = 1"));
    }

    [Fact]
    public void Special_open_unlocks_only_the_given_special_rows()
    {
        db.GISSpecialOpen(new[] { "A", "C" });
        var usable = Db.Rows(folders.WorkingPath, "SELECT groupId FROM groupTable WHERE groupType = 'special' AND gender = 0 AND usable = 1")
            .Select(r => (string)r[0]!);
        Assert.Equal(new[] { "A", "C" }, usable);
    }

    [Fact]
    public void Photo_unlocks_touch_only_their_rows()
    {
        db.PRCollectionSQL("D", "special");
        db.ClCollectionSQL("D", "special", "message0");
        db.PRSecretOpenSQL("E");
        var unlocked = Db.Rows(folders.WorkingPath, "SELECT photoName FROM photoTable WHERE collection = 1").Select(r => (string)r[0]!);
        // D_s_back is unlocked as well, so the calls on D run an update besides those they leave
        // in db.sql. The secret update names no group type and therefore opens both of E's rows.
        Assert.Equal(new[] { "D_s_back", "D_s_return", "D_s_message0", "E_n_secret", "E_s_secret" }, unlocked);
    }

    [Fact]
    public void A_group_without_a_circle_photo_raises()
    {
        // Removes just the normal circle row. The special one must still be found, which shows
        // that the lookup doesn't fall back from one group type to the other.
        Db.Exec(folders.WorkingPath, "DELETE FROM photoTable WHERE groupId = 'A' AND groupType = 'normal' AND type = 'circle'");
        Assert.Throws<SqliteException>(() => db.RICFileNameSQL("A", "normal"));
        Assert.Equal("A_s_circle", db.RICFileNameSQL("A", "special"));
    }

    /// <summary>
    /// Each call asks for a row the seed lacks, through an unknown group, group type or photo type.
    /// QuQuizSQL uses 16 because question numbers run from 0 to 15.
    /// </summary>
    public static TheoryData<string, Action<SQLManager>> SingleRowWithoutRow => new()
    {
        { "PRRecentEnjoySQL", m => m.PRRecentEnjoySQL("ZZ") },
        { "PRBackSQL", m => m.PRBackSQL("A", "other") },
        { "MissFrontSQL", m => m.MissFrontSQL("ZZ", "special") },
        { "ClCountSQL", m => m.ClCountSQL("ZZ", "normal") },
        { "ClNextSQL", m => m.ClNextSQL("A", "normal", "nothing") },
        { "ClNickNameSQL", m => m.ClNickNameSQL("A", "none") },
        { "QuQuizSQL", m => m.QuQuizSQL("A", 16) },
    };

    [Theory]
    [MemberData(nameof(SingleRowWithoutRow))]
    public void Single_row_methods_raise_when_nothing_is_found(string method, Action<SQLManager> call)
    {
        _ = method;
        var ex = Assert.Throws<SqliteException>(() => call(db));
        // The exception must quote the failing statement. This works because db.sql is set before
        // the empty result is noticed and still holds that text after the throw.
        Assert.Contains(db.sql, ex.Message);
    }

    /// <summary>
    /// The first value is both the label and the statement that spoils the data. SQLite can store
    /// NULL, text or a fraction in these columns, and a read must raise instead of giving 0 or
    /// rounding 52.5.
    /// </summary>
    public static TheoryData<string, Func<SQLManager, int>> IntegerReads => new()
    {
        { "UPDATE groupTable SET enjoyment = NULL WHERE groupId = 'A'", m => m.PRRecentEnjoySQL("A") },
        { "UPDATE groupTable SET enjoyment = 'lots' WHERE groupId = 'A'", m => m.PRRecentEnjoySQL("A") },
        { "UPDATE groupTable SET enjoyment = 52.5 WHERE groupId = 'A'", m => m.PRRecentEnjoySQL("A") },
        { "UPDATE groupTable SET clearCount = NULL WHERE groupId = 'A'", m => m.ClCountSQL("A", "normal") },
        { "UPDATE groupTable SET clearCount = 'three' WHERE groupId = 'A'", m => m.ClCountSQL("A", "normal") },
    };

    [Theory]
    [MemberData(nameof(IntegerReads))]
    public void Reading_a_count_that_is_not_an_integer_raises(string corrupt, Func<SQLManager, int> read)
    {
        Db.Exec(folders.WorkingPath, corrupt);
        Assert.Throws<SqliteException>(() => read(db));
    }

    [Fact]
    public void Rows_give_values_typed_by_what_is_stored()
    {
        // COUNT makes this an aggregate query, so it gives one row even though groupTable has 26.
        // The other columns are constants, one for each SQLite storage class.
        var row = db.Select("SELECT 7 AS i, 2.5 AS r, 'テキスト' AS t, x'0102FF' AS b, NULL AS n, COUNT (*) AS count FROM groupTable").Single();
        Assert.Equal(7, Assert.IsType<int>(row["i"]));
        Assert.Equal(2.5, Assert.IsType<double>(row["r"]));
        Assert.Equal("テキスト", Assert.IsType<string>(row["t"]));
        Assert.Equal(new byte[] { 1, 2, 0xFF }, Assert.IsType<byte[]>(row["b"]));
        Assert.Null(row["n"]);
        Assert.True(row.Has("n"));
        // A missing column also reads as null, so Has is the way to tell it from a stored NULL.
        Assert.Null(row["absent"]);
        Assert.False(row.Has("absent"));
        Assert.Equal(26, row.GetInt("count"));
        // Column names are matched by case: the result has "count", so "COUNT" counts as absent.
        Assert.Null(row["COUNT"]);
        Assert.Equal(new[] { "i", "r", "t", "b", "n", "count" }, row.Columns);
        Assert.Single(db.dataTable!);
    }

    [Fact]
    public void Single_row_methods_keep_their_first_row()
    {
        var quiz = db.QuQuizSQL("B", 3);
        // The returned row is the very object kept in dataRow, so a caller may use either until
        // another query replaces the field.
        Assert.Same(quiz, db.dataRow);
        Assert.Equal(3, quiz["quizNumber"]);
        Assert.Equal("身長", quiz["quiz"]);
    }

    [Theory]
    [InlineData("A' OR '1'='1")]
    [InlineData("A'; DROP TABLE groupTable; --")]
    public void A_quote_in_an_argument_is_refused_before_any_statement_runs(string groupId)
    {
        db.sql = "before";
        Assert.Throws<SqliteException>(() => db.PRRecentEnjoySQL(groupId));
        Assert.Throws<SqliteException>(() => db.PREnjoySQL(5, groupId));
        // The valid id A comes first on purpose. All ids have to be checked before the first
        // update, or A would be unlocked by the time the second id is refused.
        Assert.Throws<SqliteException>(() => db.GISSpecialOpen(new[] { "A", groupId }));
        Assert.Equal("before", db.sql);
        Assert.Equal(26L, Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM groupTable"));
        // Catches a partial effect of either update: PREnjoySQL(5) would have left an enjoyment of
        // 10, and GISSpecialOpen a usable special row.
        Assert.Equal(0L, Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM groupTable WHERE enjoyment <> 0 OR (groupType = 'special' AND gender = 0 AND usable = 1)"));
    }

    [Fact]
    public void A_statement_that_cannot_be_prepared_raises()
    {
        var ex = Assert.Throws<SqliteException>(() => db.Select("SELECT * FROM noSuchTable"));
        Assert.Contains("noSuchTable", ex.Message);
        Assert.Throws<SqliteException>(() => db.Execute("UPDATE noSuchTable SET x = 1"));
    }

    [Fact]
    public void No_handle_on_the_file_stays_open_between_statements()
    {
        // The descriptor folder exists only on systems such as Linux; elsewhere the test passes
        // without checking anything.
        if (!Directory.Exists("/proc/self/fd")) return;
        // One list query, one update and one single-row query, so that reading and writing paths
        // have both run before the descriptors are listed.
        db.NormalDBWithoutMan();
        db.PREnjoySQL(0, "A");
        db.QuQuizSQL("A", 0);
        string working = Path.GetFullPath(folders.WorkingPath);
        var open = Directory.GetFiles("/proc/self/fd").Select(fd =>
        {
            // A descriptor can close between the listing and this read, so a failed lookup becomes
            // null and is filtered out.
            try { return new FileInfo(fd).LinkTarget; } catch (IOException) { return null; }
        }).Where(t => t != null && t.StartsWith(working, StringComparison.Ordinal)).ToList();
        // The prefix comparison also catches files named after the database, such as a SQLite
        // journal.
        Assert.Empty(open);
    }
}
