/*
 * Checks how RandomImageCircle picks one man and four different women from the database, and how
 * the selection scene reacts when the draw fails, a picture is missing, no play is running or the
 * stored bundle is damaged. The statistical tests call Draw on bare nodes; the others load the
 * scene and watch the dialogs. Tests that alter the tables do so after ToTitle, which hands them
 * the live SQLManager, and before the draw that should feel the change.
 */
using Porami.Game.Common;
using Porami.Game.Selection;
using Porami.Game.State;
using static Porami.Tests.Selection.SelectionKit;

namespace Porami.Tests.Selection;

[Collection("Serial")]
public class DrawTests
{
    /// <summary>
    /// Stops at the title, where the SQLManager is already live but nothing has been drawn, so a
    /// test can still change the tables.
    /// </summary>
    static SQLManager ToTitle(GameFixture g)
    {
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(2);
        return SingleInstance.Live(SQLManager.instance)!;
    }

    /// <summary>A draw on a node of the game's engine, so it draws from that engine's generator; no frame
    /// runs, so the carousel it belongs to never starts.</summary>
    static RandomImageCircle NewDraw(GameFixture g) => g.Engine.CreateNode("Draw").AddComponent<RandomImageCircle>();

    [Fact]
    public void Every_draw_has_one_man_at_each_place_equally_often_and_no_woman_twice()
    {
        // A fixed seed repeats the same draws in each run, so the band on the places below cannot
        // fail by chance now and then.
        using var g = new GameFixture(seed: 7);
        var sql = ToTitle(g);
        var places = new int[5];
        var women = new HashSet<string>();
        // With 400 draws over five places the mean is 80 and the standard deviation is the root of
        // 400 × 0.2 × 0.8, which is 8. Four of those are 32, giving the band of 48 to 112 below;
        // another number of draws needs another band.
        const int draws = 400;
        for (int n = 0; n < draws; n++)
        {
            var draw = NewDraw(g);
            var names = draw.Draw();
            Assert.Single(draw.gender, x => x == 1);
            int man = Array.IndexOf(draw.gender, 1);
            places[man]++;
            Assert.StartsWith("M", draw.photoGroupId[man]);
            var female = Enumerable.Range(0, 5).Where(k => k != man).Select(k => draw.photoGroupId[k]).ToArray();
            Assert.Equal(4, female.Distinct().Count());
            Assert.All(female, id => Assert.DoesNotContain("M", id));
            foreach (var id in female) women.Add(id);
            // Draw returns the picture names in place order, built from group and type: group A
            // with type "normal" gives "A_n_circle", and with any other type "A_s_circle".
            for (int k = 0; k < 5; k++)
                Assert.Equal($"{draw.photoGroupId[k]}_{(draw.photoGroupType[k] == "normal" ? "n" : "s")}_circle", names[k]);
        }
        // 80 expected per place; a fair draw stays well inside this band (about four standard deviations).
        Assert.All(places, count => Assert.InRange(count, 48, 112));
        // All twelve women must turn up at least once, so this number has to follow the usable
        // women in groupTable.
        Assert.Equal(12, women.Count);
    }

    [Fact]
    public void With_exactly_five_usable_women_the_four_are_among_them()
    {
        using var g = new GameFixture();
        var sql = ToTitle(g);
        sql.Execute("UPDATE groupTable SET usable = 0 WHERE gender = 0 AND groupId NOT IN ('A','B','C','D','E')");
        for (int n = 0; n < 40; n++)
        {
            var draw = NewDraw(g);
            draw.Draw();
            var female = Enumerable.Range(0, 5).Where(k => draw.gender[k] == 0).Select(k => draw.photoGroupId[k]).ToArray();
            Assert.Equal(4, female.Distinct().Count());
            Assert.All(female, id => Assert.Contains(id, new[] { "A", "B", "C", "D", "E" }));
        }
        // Four women would be enough to fill the four places, yet the draw is expected to throw:
        // five usable women is the least it accepts.
        sql.Execute("UPDATE groupTable SET usable = 0 WHERE groupId = 'E'");
        Assert.ThrowsAny<Exception>(() => NewDraw(g).Draw());
    }

    [Fact]
    public void A_second_visit_of_the_play_shows_the_same_five_in_the_same_places_without_asking_the_database()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var box = SingleInstance.Live(DataBox.instance)!;
        // Copied with ToArray, so the comparison after the reload is against the first visit's
        // values even if the box's arrays are written again.
        var ids = box.backPhotoGroupId.ToArray();
        var types = box.backPhotoGroupType.ToArray();
        var sprites = Enumerable.Range(0, 5).Select(box.GetBackPhotoAt).ToArray();
        Assert.All(sprites, Assert.NotNull);
        Assert.Equal(sprites, Draw(g)!.CircleImages().Select(r => r!.Sprite));

        box.randomOff();
        var sql = SingleInstance.Live(SQLManager.instance)!;
        // The marker takes the place of the last statement; if it is still there after the reload,
        // no query has replaced it.
        sql.sql = "(nothing asked since)";
        g.Engine.LoadScene(ConstValue.PHOTO_SELECT_CIRCLE);
        // Without this frame WaitReady could find the carousel of the first visit, which is
        // already ready.
        g.Host.RunFrame();
        WaitReady(g);
        Assert.Equal("(nothing asked since)", sql.sql);
        var draw = Draw(g)!;
        Assert.Equal(ids, draw.photoGroupId);
        Assert.Equal(types, draw.photoGroupType);
        Assert.Equal(sprites, draw.CircleImages().Select(r => r!.Sprite));
        Assert.All(draw.CircleImages(), r => Assert.Equal(Color.White, r!.Color));
    }

    [Fact]
    public void Too_few_usable_women_open_the_error_window_and_the_select_button_stays_hidden()
    {
        using var g = new GameFixture();
        var sql = ToTitle(g);
        // Of the twelve women these eight drop out, leaving four, one fewer than a draw needs.
        sql.Execute("UPDATE groupTable SET usable = 0 WHERE gender = 0 AND groupId IN ('A','B','C','D','E','F','G','H')");
        if (!g.Engine.Scenes.Contains(ConstValue.RETURN)) g.Engine.Scenes.Register(ConstValue.RETURN, _ => { });
        g.PlayToSelection();
        Assert.True(g.Host.RunUntil(() => g.Engine.Dialogs.IsShowing, 300));
        Assert.Equal($"{JapaneseTexts.Table.LoadErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
        // The button is hidden by a scale of zero, so the node can still be found.
        Assert.Equal(System.Numerics.Vector3.Zero, g.Engine.FindNode("SelectButton")!.Transform.LocalScale);
        // A failed draw ends the play before the dialog is answered, whereas a missing picture
        // leaves it live until the way to the title.
        Assert.Null(SingleInstance.Live(DataBox.instance));
        g.Engine.Dialogs.Answer(0);
        g.RunUntilScene(ConstValue.TITLE, 10);
    }

    [Fact]
    public void A_photo_missing_from_the_bundle_shows_the_image_error_and_leads_to_the_title()
    {
        using var g = new GameFixture();
        var sql = ToTitle(g);
        // Both men's circle photos name pictures the bundle does not hold; every draw has a man.
        sql.Execute("UPDATE photoTable SET photoName = 'no_such_picture' WHERE type = 'circle' AND groupId IN ('MA','MB')");
        if (!g.Engine.Scenes.Contains(ConstValue.RETURN)) g.Engine.Scenes.Register(ConstValue.RETURN, _ => { });
        g.PlayToSelection();
        Assert.True(g.Host.RunUntil(() => g.Engine.Dialogs.IsShowing, 300));
        Assert.Equal($"{JapaneseTexts.Table.ImageErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
        // The rest of the set-up still ran: the women's photos are shown and the loading cover goes.
        Assert.True(Draw(g)!.PhotosReady);
        // Held from before the answer, because Live would later return the title's new play.
        var play = SingleInstance.Live(DataBox.instance)!;
        g.Engine.Dialogs.Answer(0);
        g.RunUntilScene(ConstValue.TITLE, 30);
        g.Host.RunFrames(5);
        // That play is over; the title holds a fresh one.
        Assert.False(play.Alive);
    }

    [Fact]
    public void Without_a_running_play_the_selection_opens_the_error_window()
    {
        using var g = new GameFixture();
        ToTitle(g);
        // The scene is then loaded directly, so it starts with no DataBox to place photos from.
        StateLife.DiscardPlayState(g.Engine);
        g.Engine.LoadScene(ConstValue.PHOTO_SELECT_CIRCLE);
        // Nothing was downloaded yet: the circle bundle comes from the server first.
        Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 60));
        Assert.Equal($"{JapaneseTexts.Table.LoadErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
    }

    [Fact]
    public void A_damaged_stored_bundle_sends_the_player_back_to_the_title_instead_of_leaving_the_loading_cover()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        // The first visit has put the bundle in the cache; Single also checks that there is just
        // one circle file.
        var stored = Directory.GetFiles(g.Running.Cache.Folder, "circle*").Single();
        var bytes = File.ReadAllBytes(stored);
        // Half the bytes are kept, so the file is still found but cannot be loaded whole.
        File.WriteAllBytes(stored, bytes[..(bytes.Length / 2)]);
        g.Engine.LoadScene(ConstValue.PHOTO_SELECT_CIRCLE);
        Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 60));
        Assert.Equal($"{JapaneseTexts.Table.LoadErrorTitle} | {JapaneseTexts.Table.BackToTitleMessage}", g.Engine.Dialogs.History[^1]);
        // The damaged file must be gone, or the next visit would meet it again.
        Assert.Empty(Directory.GetFiles(g.Running.Cache.Folder, "circle*"));
        g.Engine.Dialogs.Answer(0);
        g.RunUntilScene(ConstValue.TITLE, 10);
    }
}
