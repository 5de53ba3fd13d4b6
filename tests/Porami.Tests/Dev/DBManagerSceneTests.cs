/*
 * Drives the developer-only database screen and the turn style test through a headless game,
 * mostly by pressing buttons by name. DevGame brings a game to the title with developer mode set,
 * OpenScreen goes on from there to the database scene, and Cell reads what the list displays.
 * Tests then compare three places that must agree: the DBManager object, the texts on screen and
 * the rows in the SQL tables. Waiting matters throughout, since a scene has to be reached and its
 * photos loaded before its objects are read.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Dev;
using Porami.Game.State;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;
using static Porami.Tests.GameSql;

namespace Porami.Tests.Dev;

[Collection("Serial")]
public class DBManagerSceneTests
{
    /// <summary>
    /// Developer mode is set before the title scene is run, so the title already sees it when it
    /// decides whether to offer DevButton. The fade is finished before returning so that callers
    /// can press buttons straight away. The caller owns the fixture and disposes it.
    /// </summary>
    static GameFixture DevGame(bool developer = true)
    {
        var g = new GameFixture();
        GameSettings.Of(g.Engine).DeveloperMode = developer;
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        return g;
    }

    /// <summary>
    /// Expects a game standing on the title in developer mode, because the press needs the title's
    /// button. Two more frames run after the scene is reached, before its DBManager is looked up.
    /// </summary>
    static DBManager OpenScreen(GameFixture g)
    {
        g.Host.Press("OpenDBManager");
        g.RunUntilScene(DB_MANAGER, 10);
        g.Host.RunFrames(2);
        return g.Engine.FindObjectOfType<DBManager>()!;
    }

    /// <summary>
    /// Row and column count from zero within the visible page, so Cell(g, 0, 4) reads node
    /// "Cell0_4", the fifth column of the top row, whatever page is showing.
    /// </summary>
    static string Cell(GameFixture g, int row, int column) => g.Engine.FindNode($"Cell{row}_{column}")!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_title_offers_the_database_screen_only_to_developers(bool developer)
    {
        using var g = DevGame(developer);
        Assert.Equal(developer, g.Engine.FindNode("DevButton") != null);
    }

    [Fact]
    public void The_screen_lists_both_tables_page_by_page()
    {
        using var g = DevGame();
        var db = OpenScreen(g);
        Assert.Equal("groupTable", db.table);
        Assert.Equal("groupId", g.Engine.FindNode("Head0")!.GetComponent<Text>()!.Value);
        Assert.Equal(("A", "normal", "みらりん"), (Cell(g, 0, 0), Cell(g, 0, 1), Cell(g, 0, 7)));
        Assert.Equal(2, db.PageCount);

        g.Host.Press(nameof(DBManager.ShowPhotoTable));
        Assert.Equal("photoName", g.Engine.FindNode("Head0")!.GetComponent<Text>()!.Value);
        Assert.Equal("A_n_back", Cell(g, 0, 0));
        Assert.Equal("", Cell(g, 0, 7)); // the photo table has six columns
        int pages = db.PageCount;
        // Rounds up so that a partly filled page counts: with 10 rows a page, for instance, 274
        // rows would give (274 + 9) / 10 = 28 pages, the last holding 4.
        Assert.Equal((274 + DBManager.ROWS_PER_PAGE - 1) / DBManager.ROWS_PER_PAGE, pages);
        g.Host.Press(nameof(DBManager.NextPage));
        // Rows holds the whole table rather than one page, so the top row of the second page is
        // the entry at index ROWS_PER_PAGE.
        Assert.Equal(db.Rows[DBManager.ROWS_PER_PAGE].GetString("photoName"), Cell(g, 0, 0));
        // Already on page 1, the loop asks for more steps than there are pages. The page index
        // counts from zero and has to stop at pages - 1 instead of running past the end.
        for (int i = 0; i < pages + 2; i++) db.NextPage();
        Assert.Equal(pages - 1, db.page);
        Assert.Equal("", Cell(g, DBManager.ROWS_PER_PAGE - 1, 0)); // the last page is not full
        g.Host.Press(nameof(DBManager.PrevPage));
        Assert.Equal(pages - 2, db.page);
    }

    [Fact]
    public void The_buttons_set_the_affinities_and_reset_all_progress_and_the_list_shows_it()
    {
        using var g = DevGame();
        // Gives the reset at the end a stored preference to remove; without it the HasKey check
        // would pass even if ResetAll left preferences alone.
        g.Engine.Prefs.SetInt("tutorial", 1);
        var db = OpenScreen(g);

        g.Host.Press(nameof(DBManager.SetAffinity100));
        Assert.All(Sql.Select("SELECT enjoyment FROM groupTable WHERE gender = 0"), r => Assert.Equal(100, r.GetInt("enjoyment")));
        // Column 4 shows enjoyment. Reading it right after the press checks that the list is
        // refreshed along with the table, not only when the screen is next opened.
        Assert.Equal("100", Cell(g, 0, 4));
        g.Host.Press(nameof(DBManager.SetAffinity95));
        Assert.All(Sql.Select("SELECT enjoyment FROM groupTable WHERE gender = 0"), r => Assert.Equal(95, r.GetInt("enjoyment")));
        Assert.Equal("95", Cell(g, 0, 4));

        // Marks some photos as collected first, so that the empty result after the reset proves
        // that collection was cleared.
        Sql.Execute("UPDATE photoTable SET collection = 1 WHERE groupId = 'A'");
        g.Host.Press(nameof(DBManager.ResetAll));
        // No gender filter here, unlike the affinity checks above: the reset has to reach every
        // group, and clearCount as well as enjoyment.
        Assert.All(Sql.Select("SELECT enjoyment, clearCount FROM groupTable"), r => Assert.Equal((0, 0), (r.GetInt("enjoyment"), r.GetInt("clearCount"))));
        Assert.Empty(Sql.Select("SELECT * FROM photoTable WHERE collection = 1"));
        Assert.False(g.Engine.Prefs.HasKey("tutorial"));
        Assert.Equal("0", Cell(g, 0, 4));
        Assert.Contains("リセット", g.Engine.FindNode("Status")!.GetComponent<Text>()!.Value);
    }

    /// <summary>In English the developer screens' own words are English; the table's cells show what is stored.</summary>
    [Fact]
    public void In_English_the_developer_screens_speak_English_apart_from_the_stored_cells()
    {
        using var g = DevGame();
        // The language is chosen before the screen opens, so its texts are English from the first
        // frame that is looked at.
        GameLanguage.Of(g.Engine).Set(GameLanguage.Kind.English);
        OpenScreen(g);
        var seen = new List<string>();
        // Adds the texts on show at this moment to one growing list, leaving out nodes whose name
        // starts with "Cell" because those show stored Japanese. It is called after each step
        // since a later press or scene replaces earlier texts, such as the status line.
        void Look() => seen.AddRange(Porami.Tests.Texts.TextFit.Shown(g.Engine).Where(t => !t.Node.Name.StartsWith("Cell", StringComparison.Ordinal)).Select(t => t.Value));
        Look();
        g.Host.Press(nameof(DBManager.SetAffinity95));
        Look();
        g.Host.Press(nameof(DBManager.ResetAll));
        Look();
        g.Host.Press(nameof(DBManager.OpenTurnStyleTest));
        g.RunUntilScene(TURN_STYLE_TEST, 30);
        var test = g.Engine.FindObjectOfType<TurnStyleTest>()!;
        g.RunUntilReal(() => test.PhotosReady);
        Look();
        g.Host.Press("TurnStyle4");
        g.Host.RunFrames(10);
        Look();
        Assert.DoesNotContain(seen, Porami.Tests.Texts.TextFit.IsJapanese);
        Assert.Contains("Progress reset", seen);
        Assert.Contains(seen, t => t.StartsWith("Style 4  turning", StringComparison.Ordinal));
        Assert.Contains(seen, t => t.Contains("Mirarin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_chosen_model_starts_the_turn_around_with_the_play_state_written_as_the_selection_does()
    {
        using var g = DevGame();
        var db = OpenScreen(g);
        // A model of group MB has to exist: FindIndex gives -1 when there is none, and the loop
        // below ends only once modelIndex equals target.
        int target = db.Models.ToList().FindIndex(m => m.GroupId == "MB");
        while (db.modelIndex != target) g.Host.Press(nameof(DBManager.NextModel));
        Assert.Contains("MB", g.Engine.FindNode("ModelText")!.GetComponent<Text>()!.Value);

        g.Host.Press(nameof(DBManager.StartReturn));
        g.RunUntilScene(RETURN, 40);
        var box = SingleInstance.Live(DataBox.instance)!;
        // The turn-around scene takes its play state from DataBox, so these fields must be filled
        // from the chosen model just as a normal selection would fill them.
        Assert.Equal(("MB", "special", 1, "Ryoma", 0), (box.groupID, box.groupType, box.gender, box.directoryName, box.selectedNumber));
        g.RunUntilReal(() => g.Engine.FindObjectOfType<PhotoReturn>()?.PhotosPlaced == true);
        Assert.Equal("MB_s_return", box.modelSprite?.Name);
    }

    /// <summary>
    /// Each row gives a style, the Y angle at which its axis comes to rest, and whether the picture
    /// ends mirrored. The two go together: styles 4, 5 and 7 stop half a turn round, at 180
    /// degrees, with an X scale of -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, false)]
    [InlineData(2, 0f, false)]
    [InlineData(3, 0f, false)]
    [InlineData(4, 180f, true)]
    [InlineData(5, 180f, true)]
    [InlineData(6, 0f, false)]
    [InlineData(7, 180f, true)]
    public void The_turn_style_test_plays_any_style_to_its_end_and_records_nothing(int style, float endY, bool mirrored)
    {
        using var g = DevGame();
        OpenScreen(g);
        g.Host.Press(nameof(DBManager.OpenTurnStyleTest));
        g.RunUntilScene(TURN_STYLE_TEST, 30);
        var test = g.Engine.FindObjectOfType<TurnStyleTest>()!;
        g.RunUntilReal(() => test.PhotosReady);
        g.Host.Press(nameof(TurnStyleTest.NextModel));
        // Changing the model makes a new pair of photos load, so readiness is awaited again before
        // a style is played.
        g.RunUntilReal(() => test.PhotosReady);
        Assert.Equal("B", test.ChosenModel!.GroupId);
        Assert.Equal("normal", test.Models[0].GroupType);
        // Taken after the model change and just before playing, so that any difference at the end
        // could come only from the turn itself.
        string before = Snapshot();

        g.Host.Press("TurnStyle" + style);
        var pr = test.photoReturn!;
        // Either flag will do, as a style may already have finished by the time the press returns.
        Assert.True(pr.flgReturn || pr.flgReturnEnd);
        Assert.True(g.Host.RunUntil(() => pr.flgReturnEnd, 600));
        g.Host.RunFrames(60); // no hand-over follows in the test scene
        Assert.Equal(TURN_STYLE_TEST, g.Engine.ActiveSceneName);
        Assert.Equal(style, pr.returnType);
        Assert.Equal(endY, pr.axis!.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(mirrored ? new Vector3(-1, 1, 1) : Vector3.One, pr.Transform.LocalScale);
        // Style 6 leaves the finished picture on returnRenderer, while the other styles leave it
        // on photoRenderer.
        var shown = style == 6 ? pr.returnRenderer!.Sprite : pr.photoRenderer!.Sprite;
        Assert.Equal("B_n_return", shown?.Name);
        Assert.Equal(before, Snapshot());

        // Another press plays it again from the back photo.
        g.Host.Press(nameof(TurnStyleTest.Replay));
        Assert.False(pr.flgReturnEnd);
        Assert.Equal("B_n_back", pr.photoRenderer!.Sprite?.Name);
    }
}
