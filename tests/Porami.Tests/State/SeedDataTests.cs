/*
 * Checks the content of the installed seed database, mostly through the queries the game itself
 * uses. The constructor installs the seed and opens it, so the tests see what a new player's first
 * start gives. Some tests compare the rows with fixed lists of models, photo slots and clear
 * rewards. Others compare the seed with the sources and scripts it is built from, or hold the
 * separate builder to the same rules as the game.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>What the other scenes rely on the installed seed to hold, asked through the game's own queries.</summary>
public sealed class SeedDataTests : IDisposable
{
    /// <summary>
    /// The group ids of the twelve female models, in the order the queries must return them.
    /// KeyNames runs parallel to it, so the two lists must keep the same order and length.
    /// </summary>
    static readonly string[] Female = "ABCDEFGHIJKL".Select(c => c.ToString()).ToArray();
    static readonly string[] KeyNames =
        { "Osmira", "Vesuki", "Pamiro", "Dakune", "Fenori", "Gorumi", "Hirebo", "Jusane", "Rizome", "Lumeta", "Mazuro", "Nebita" };
    static readonly string[] ClearCycle = { "front", "message0", "message50", "message100", "free1", "free2" };
    /// <summary>
    /// The 22 photo rows of one model in the order the collection shows them, without the group id:
    /// "n_back" stands for A_n_back in model A. The prefix n is for the normal group and s for the
    /// special one.
    /// </summary>
    static readonly string[] SlotOrder =
    {
        "n_back", "n_return", "n_front", "n_message0", "n_message50", "n_message100", "n_free1", "n_free2",
        "s_back", "s_return", "s_front", "s_message0", "s_message50", "s_message100", "s_free1", "s_free2",
        "n_circle", "s_circle", "n_backGround", "s_backGround", "n_secret", "s_secret",
    };

    readonly DbFolders folders = new();
    readonly SQLManager db;

    public SeedDataTests()
    {
        Db.InstallSeed(folders.ReadOnly);
        db = folders.Open();
    }

    public void Dispose() => folders.Dispose();

    [Fact]
    public void The_model_list_gets_A_to_L_in_order_with_the_key_names()
    {
        var rows = db.NormalDBWithoutMan();
        Assert.Equal(Female, rows.Select(r => (string)r["groupId"]!));
        Assert.Equal(KeyNames, rows.Select(r => (string)r["name"]!));
        // Wants at least one character outside ASCII, so a nickname that was lost or replaced by
        // plain Latin text is noticed.
        Assert.All(rows, r => Assert.Matches(@"[^\x00-\x7F]", (string)r["nickname"]!));
    }

    /// <summary>
    /// The exact list also shows that the male groups stay out: they have only a special row.
    /// </summary>
    [Fact]
    public void The_back_photos_of_the_normal_groups_are_exactly_the_twelve_models_in_order()
    {
        var rows = db.NormalBackDB();
        Assert.Equal(Female, rows.Select(r => (string)r["groupId"]!));
        Assert.Equal(Female.Select(g => g + "_n_back"), rows.Select(r => (string)r["photoName"]!));
    }

    [Fact]
    public void Both_male_groups_are_drawn_and_have_their_photos()
    {
        var males = db.RICMaleSQL();
        Assert.Equal(new[] { "MA", "MB" }, males.Select(r => (string)r["groupId"]!));
        foreach (var m in males)
        {
            string g = (string)m["groupId"]!, t = (string)m["groupType"]!;
            Assert.Equal(1, m.GetInt("gender"));
            Assert.Equal(g + "_s_front", db.MissFrontSQL(g, t));
            Assert.Equal(g + "_s_circle", db.RICFileNameSQL(g, t));
        }
    }

    /// <summary>
    /// Covers the male rows too, since it goes through the whole table. The names are worked out
    /// from the row, so MA with type special must have MA_s_circle, MA_s_back and so on.
    /// </summary>
    [Fact]
    public void Every_drawable_row_has_its_circle_back_return_and_background()
    {
        var rows = db.Select("SELECT * FROM groupTable");
        // Below 20 rows the versioning step would take the seed for version 1 and run old scripts
        // on it.
        Assert.True(rows.Count >= 20);
        foreach (var row in rows)
        {
            string g = (string)row["groupId"]!, t = (string)row["groupType"]!;
            string v = (string)row["groupType"]! == "normal" ? "n" : "s";
            Assert.Equal($"{g}_{v}_circle", db.RICFileNameSQL(g, t));
            Assert.Equal($"{g}_{v}_back", db.PRBackSQL(g, t));
            Assert.Equal($"{g}_{v}_return", db.PRReturnSQL(g, t));
            Assert.Equal($"{g}_{v}_backGround", db.PRBackGroundSQL(g, t));
        }
    }

    [Fact]
    public void Every_female_row_has_each_photo_the_clear_cycle_unlocks()
    {
        foreach (var g in Female)
            foreach (var t in new[] { "normal", "special" })
                foreach (var type in ClearCycle)
                    Assert.Equal($"{g}_{t[0]}_{type}", db.ClNextSQL(g, t, type));
    }

    /// <summary>
    /// The rows must come from the query in slot order already, as nothing sorts them here. Each
    /// small photo is the photo's name with "_s" added, such as A_n_back_s, and no photo is
    /// unlocked yet.
    /// </summary>
    [Fact]
    public void A_models_photo_rows_come_in_collection_slot_order()
    {
        foreach (var g in Female)
        {
            var rows = db.GroupIdDB(g);
            Assert.Equal(SlotOrder.Select(s => g + "_" + s), rows.Select(r => (string)r["photoName"]!));
            Assert.All(rows, r => Assert.Equal((string)r["photoName"]! + "_s", r["smallPhoto"]));
            Assert.All(rows, r => Assert.Equal(0, r.GetInt("collection")));
        }
    }

    [Fact]
    public void Group_rows_start_as_a_new_player_has_them()
    {
        var rows = db.Select("SELECT * FROM groupTable");
        // Row order matters here: twelve normal rows, then twelve special ones, then the two male
        // groups, 26 in all.
        Assert.Equal(Female.Select(g => (g, "normal")).Concat(Female.Select(g => (g, "special"))).Concat(new[] { ("MA", "special"), ("MB", "special") }),
            rows.Select(r => ((string)r["groupId"]!, (string)r["groupType"]!)));
        Assert.All(rows, r => { Assert.Equal(0, r.GetInt("enjoyment")); Assert.Equal(0, r.GetInt("clearCount")); });
        // A new player can use the normal row of each female model but not the special one. The
        // flag of the male rows is not checked.
        Assert.All(rows.Where(r => r.GetInt("gender") == 0), r => Assert.Equal(r["groupType"] as string == "normal" ? 1 : 0, r.GetInt("usable")));
        Assert.Empty(db.GISEnjoyCheck());
        // The twelve models have 22 photos each, which makes 264. The other ten are the circle,
        // back, return, background and front photos of MA and MB.
        Assert.Equal(274, db.Select("SELECT photoName FROM photoTable").Select(r => (string)r["photoName"]!).Distinct().Count());
        Assert.Equal(0, db.Select("SELECT COUNT(*) AS n FROM photoTable WHERE collection <> 0")[0].GetInt("n"));
    }

    // The builder is a separate program from the game: it must write what the game's versioning step reads.
    [Fact]
    public void The_builder_writes_the_file_and_splits_scripts_as_the_game_reads_them()
    {
        // The builder keeps its own copies of these constants, so a change on one side must be
        // made on the other as well.
        Assert.Equal(SQLManager.DB_FILE_NAME, SeedDatabaseBuilder.DbFileName);
        Assert.Equal(SqliteMigration.VERSION_1_ROW_LIMIT, SeedDatabaseBuilder.Version1RowLimit);
        // Compares both splitters on the real scripts and on one made-up text with empty pieces,
        // stray blanks and no semicolon at the end.
        var scripts = Directory.GetFiles(Path.Combine(Db.DataDbDir, "migrations"), "*.sql")
            .Append(Path.Combine(Db.DataDbDir, "history", "1.sql"))
            .Select(File.ReadAllText).Append(" a ;; b;\n;c ");
        foreach (var script in scripts)
            Assert.Equal(SqliteMigration.SplitStatements(script), SeedDatabaseBuilder.SplitStatements(script));
    }

    /// <summary>
    /// A seed below the newest script would be migrated at its very first opening. The scripts must
    /// also lie beside the seed, since older working files are brought up to date from them.
    /// </summary>
    [Fact]
    public void The_seed_is_at_the_newest_script_version()
    {
        int newest = SeedDatabaseBuilder.MigrationScripts(Db.DataDbDir).Keys.Max();
        Assert.Equal(newest.ToString(), db.Select("select versionNo from versionTable").Single()["versionNo"]);
        Assert.All(SeedDatabaseBuilder.MigrationScripts(Db.DataDbDir).Values,
            name => Assert.True(File.Exists(Path.Combine(Db.BuiltSeedDir, name)), name + " installed"));
    }

    [Theory]
    [InlineData(GameLanguage.Kind.Japanese)]
    [InlineData(GameLanguage.Kind.English)]
    public void Every_model_has_sixteen_questions_with_distinct_answers(GameLanguage.Kind language)
    {
        foreach (var g in Female)
        {
            // Every model has her profile in every language; the Japanese one is her profile picture.
            Assert.Equal(language != GameLanguage.Kind.Japanese, db.ProfileIn(g, language) != null);
            // Questions are numbered from 0 to 15.
            for (int n = 0; n < 16; n++)
            {
                var row = db.QuizIn(g, n, language);
                var texts = new[] { "quiz", "answer", "wrong1", "wrong2" }.Select(c => row.GetString(c)).ToArray();
                Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
                // Line breaks are removed before comparing, so two answers that differ only in
                // where they break count as the same.
                var oneLine = texts[1..].Select(t => t.Replace("\r\n", "")).ToArray();
                Assert.Equal(3, oneLine.Distinct().Count());
                // Line breaks are CR LF and nothing else, at most one per button.
                Assert.All(texts, t => Assert.Equal(t.Count(c => c == '\n'), t.Split("\r\n").Length - 1));
                Assert.All(texts[1..], t => Assert.True(t.Split("\r\n").Length <= 2, t));
                Assert.DoesNotContain("\r\n", texts[0]);
            }
        }
        // What follows reads quizTable directly, and that table holds the Japanese texts. At least
        // one answer must contain a line break, so the checks on breaks above are known to have
        // met a real one.
        if (language != GameLanguage.Kind.Japanese) return;
        var answers = db.Select("SELECT answer FROM quizTable").Select(r => r.GetString("answer")).ToList();
        Assert.Contains("ショッピング", answers);
        Assert.Contains("ありません!!!", answers);
        Assert.Contains(answers, a => a.Contains("\r\n"));
    }

    /// <summary>
    /// Compares the database with the profile source it was made from, then checks within the
    /// source that the answers agree with the profile. A player who has read a profile can
    /// therefore answer these five questions from it.
    /// </summary>
    [Fact]
    public void The_quiz_asks_what_the_profile_shows()
    {
        var profiles = ModelProfiles.Load(Db.DataDbDir);
        Assert.Equal(Female, profiles.Select(p => p.GroupId));
        Assert.Equal(KeyNames, profiles.Select(p => p.KeyName));
        foreach (var p in profiles)
        {
            Assert.Equal(p.Nickname, db.ClNickNameSQL(p.GroupId, "normal"));
            Assert.Equal(p.KeyName, db.modelNameDB(p.GroupId, "special").Single()["name"]);
            foreach (var q in p.Quiz)
            {
                var row = db.QuQuizSQL(p.GroupId, q.Number);
                Assert.Equal((q.KeyPhrase, q.Answer, q.Wrong1, q.Wrong2),
                    (row.GetString("quiz"), row.GetString("answer"), row.GetString("wrong1"), row.GetString("wrong2")));
            }
            // ToDictionary throws when a key comes twice, so each key phrase may occur only once
            // per model. The one-line form is used because the profile values have no line breaks.
            var byPhrase = p.Quiz.ToDictionary(q => q.KeyPhrase, q => q.AnswerOneLine);
            Assert.Equal(p.Birthday, byPhrase["誕生日"]);
            Assert.Equal(p.BloodTypeText, byPhrase["血液型"]);
            Assert.Equal(p.Hobby, byPhrase["趣味"]);
            Assert.Equal(p.HeightText, byPhrase["身長"]);
            Assert.Equal(p.AgeText, byPhrase["年齢"]);
        }
    }

    /// <summary>
    /// These texts end up inside SQL scripts. A semicolon would cut a statement in two where
    /// scripts are split, and an apostrophe would end a quoted value early. Lines starting with #
    /// are left out of the check, so notes may use both characters.
    /// </summary>
    [Fact]
    public void No_source_text_holds_a_character_that_would_break_a_script()
    {
        foreach (var file in new[] { "groups.tsv", "photos.tsv", "profiles.txt", "profiles.en.txt" })
        {
            var lines = File.ReadAllLines(Path.Combine(Db.DataDbDir, file)).Where(l => !l.StartsWith('#'));
            Assert.All(lines, l => Assert.True(!l.Contains(';') && !l.Contains('\''), $"{file}: {l}"));
        }
    }
}
