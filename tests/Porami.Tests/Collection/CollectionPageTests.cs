/*
 * Drives a model's page, her viewer, her profile and the model list through a new
 * CollectionPageKit in each test. Unlocks and affinities go into the database before a scene
 * opens; Model comes after Affinity, because it copies the stored affinity into the collection
 * state when it is called. Presses go through the headless host by handler name, and results are
 * read from named nodes, the collection state, the preferences and the number of running fades.
 * Pictures are waited for in real time, animations in frames. The services are static instances,
 * so the class shares the Serial collection and does not run beside the others in it.
 */
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>A model's page: what it shows for what is unlocked, where its presses lead, and what bad input does.</summary>
[Collection("Serial")]
public class CollectionPageTests
{
    /// <summary>
    /// Node names count from 1 while k and the database rows count from 0: k = 15 reads Slot16.
    /// </summary>
    static Image Slot(CollectionPageKit kit, int k) => kit.Node("Slot" + (k + 1)).GetComponent<Image>()!;

    [Theory]
    [InlineData(true, QUIZ_RESULT)]
    [InlineData(false, COLLECTION_LIST)]
    public void Unlocked_slots_show_their_thumbnails_locked_ones_keep_their_mark_and_the_back_key_leads_where_she_was_opened_from(bool fromResult, string back)
    {
        using var kit = new CollectionPageKit(PlatformKind.Android);
        // Rows 0, 1 (her first turn-around) and 15 (the special variant's last photo); row 20 is the secret.
        kit.Unlock("A", 0, 1, 15).Affinity("A", 35).Model("A");
        if (fromResult) DataBox.instance!.setResultFlg();
        kit.OpenPage();

        for (int k = 0; k < Collection_1.SLOTS; k++)
        {
            var slot = Slot(kit, k);
            // Written out by hand to match the rows unlocked above; the two lists have to change
            // together.
            bool unlocked = k is 0 or 1 or 15;
            // An unlocked slot is matched by the name in its row's smallPhoto column. A locked one
            // is compared by reference, so UiSkin.TileBack() has to return the same sprite object
            // on each call.
            if (unlocked) Assert.Equal(kit.Sql.GroupIdDB("A")[k].GetString("smallPhoto"), slot.Sprite?.Name);
            else Assert.Same(UiSkin.TileBack(), slot.Sprite);
            // The mark is hidden by scaling it to 0, not by removing it, so Find returns the node
            // on unlocked slots too.
            Assert.Equal(unlocked ? 0f : 1f, slot.Node.Find("Locked")!.Transform.LocalScale.X);
        }
        Assert.Null(kit.Engine.FindNode("Question"));
        // The sprite name carries the affinity padded to three digits: 35 gives f_heart_035.
        Assert.Equal("f_heart_035", kit.Node("Heart").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("f_1000", kit.Node("NamePlate").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("みらりん", kit.Find<CollectionButton_1>().nickName);

        kit.Host.PressBack();
        kit.Game.RunUntilScene(back, 60);
    }

    [Fact]
    public void A_model_with_nothing_unlocked_keeps_her_cover_and_silhouette_and_ignores_the_slots_and_the_profile()
    {
        using var kit = new CollectionPageKit();
        kit.Affinity("C", 0).Model("C");
        kit.OpenPage();
        Assert.NotNull(kit.Engine.FindNode("Question"));
        Assert.Equal("f_3000_silhouette", kit.Node("Silhouette").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("f_heart_000", kit.Node("Heart").GetComponent<Image>()!.Sprite!.Name);
        kit.Host.Press("Image01");
        // Image017 is the secret slot on the second page, so the page is turned first. A turn
        // takes about 22 frames; 40 leave it at rest before the press.
        kit.Find<CollectionTap>().Right();
        kit.Host.RunFrames(40);
        kit.Host.Press("Image017");
        kit.Host.Press("Profile_1");
        // Each scene change begins one fade, so a count of 0 after the three presses means that
        // none of them led anywhere.
        Assert.Equal(0, kit.Fades);
        Assert.True(CollectionButton_1.available);
        Assert.False(kit.Node("ProfileButton").GetComponent<UIButton>()!.Interactable);
    }

    /// <summary>
    /// Handler name, row to open, viewer page expected. For an ordinary slot, page and row are both
    /// one less than the handler's number: Image09 gives 8. The secret breaks this rule: its photo
    /// is row 20, but its page comes right after the ordinary ones, at 16.
    /// </summary>
    public static TheoryData<string, int, int> Presses => new()
    {
        { "Image03", 2, 2 },
        { "Image09", 8, 8 },
        { "Image016", 15, 15 },
        { "Image017", 20, 16 },
    };

    /// <summary>
    /// The second press on the slot and the press on the profile arrive while the first fade is
    /// under way. One fade, with the page and photo of the first press, shows that the later ones
    /// changed nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_slot_opens_the_viewer_on_its_page_once_however_often_it_is_pressed(string handler, int row, int page)
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 2, 8, 15, 20).Affinity("A", 60).Model("A");
        // The reveal stores 1 under this key when it begins, so the page opens as one whose reveal
        // is already over.
        kit.Engine.Prefs.SetInt("secretOfA", 1);
        kit.OpenPage();
        if (row == 20) { kit.Find<CollectionTap>().Right(); kit.Host.RunFrames(40); }
        kit.Host.Press(handler);
        kit.Host.Press(handler);
        kit.Host.Press("Profile_1");
        Assert.Equal(1, kit.Fades);
        Assert.Equal(page, kit.Data.pagePhoto);
        // Looked up by row, not by page: for the secret, page 16 would read a different row from
        // the 20 that holds her photo.
        Assert.Equal(kit.PhotoName("A", row), kit.Data.photoName);
        kit.Game.RunUntilScene(COLLECTION_PICTURE, 60);
    }

    [Fact]
    public void Her_first_photo_unlocked_alone_names_her_and_opens_her_profile()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("D", 0).Affinity("D", 10).Model("D");
        kit.OpenPage();
        Assert.Null(kit.Engine.FindNode("Question"));
        kit.Host.Press("Profile_1");
        kit.Game.RunUntilScene(COLLECTION_PROFILE, 60);
        var profile = kit.Find<CollectionProfile>();
        // The scene is active before its pictures have arrived, so the sprites are read only once
        // Loaded is true.
        Assert.True(kit.Game.RunUntilReal(() => profile.Loaded, 30));
        Assert.Equal("f_4000", profile.plate!.Sprite!.Name);
        Assert.Equal("f_4000_profile", profile.profile!.Sprite!.Name);
        Assert.Equal("f_heart_010", profile.heart!.Sprite!.Name);
    }

    [Fact]
    public void Opened_with_the_affinity_of_the_choice_the_page_shows_the_stored_one_and_hands_it_on()
    {
        using var kit = new CollectionPageKit();
        // The choice wrote 95; the turn-around since then stored 100.
        kit.Unlock("E", 0, 1, 20).Affinity("E", 100).Model("E", stateAffinity: 95);
        kit.OpenPage();
        // Opening the page replaces the 95 in the collection state with the 100 from the database.
        Assert.Equal(100, kit.Data.enjoyment);
        Assert.Equal("f_heart_100", kit.Node("Heart").GetComponent<Image>()!.Sprite!.Name);
        // The reveal sets this preference at 100 and not at 95, so it too went by the stored
        // affinity.
        Assert.Equal(1, kit.Engine.Prefs.GetInt("secretOfE"));
    }

    [Fact]
    public void A_content_server_that_does_not_answer_opens_the_loading_error_window_once()
    {
        using var kit = new CollectionPageKit(contentBaseUrl: "http://127.0.0.1:9/");
        kit.Unlock("A", 0, 1).Model("A");
        // OpenPage asserts that the page finishes loading, which cannot happen here, so the scene
        // is opened with Load alone.
        kit.Load(COLLECTION_1);
        Assert.True(kit.Game.RunUntilReal(() => kit.Engine.Dialogs.IsShowing, 30), "no error window");
        // Ten more frames give a further failed download the chance to open a second window;
        // Assert.Single on the history would then fail.
        kit.Host.RunFrames(10);
        Assert.Equal(JapaneseTexts.Table.LoadErrorTitle + " | " + JapaneseTexts.Table.BackToTitleMessage, Assert.Single(kit.Engine.Dialogs.History));
        kit.Engine.Dialogs.Answer(0);
        kit.Game.RunUntilScene(TITLE, 60);
    }

    [Fact]
    public void A_photo_name_the_bundles_do_not_hold_leaves_its_slot_and_page_locked_and_the_others_shown()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2).Model("A");
        // Both columns are changed because the page takes its thumbnail from smallPhoto and the
        // viewer its picture from photoName. The row stays unlocked, so only the missing picture
        // can keep it shown as locked.
        kit.Sql.Execute("update photoTable set photoName = 'A_missing', smallPhoto = 'A_missing_s' where photoName = 'A_n_return'");
        using var log = new LogCapture();
        kit.OpenPage();
        Assert.Equal(1f, Slot(kit, 1).Node.Find("Locked")!.Transform.LocalScale.X);
        Assert.Equal("A_n_front_s", Slot(kit, 2).Sprite!.Name);
        kit.OpenViewer(1);
        // OpenViewer counts pages from 0 and the nodes count from 1: the page opened with 1 is
        // Page2.
        Assert.Equal(1f, kit.Node("Page2").Find("Locked")!.Transform.LocalScale.X);
        Assert.Equal("A_n_front", kit.Node("Page3").Find("Picture")!.GetComponent<Image>()!.Sprite!.Name);
        // A name missing from a bundle that did arrive is not a failed download, so the loading
        // error window stays shut.
        Assert.False(kit.Engine.Dialogs.IsShowing);
    }

    [Fact]
    public void A_visit_of_every_collection_screen_changes_nothing_in_the_database()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2, 20).Affinity("A", 100).Model("A");
        string before = Dump(kit);
        kit.OpenPage();
        // Affinity 100 starts the reveal as the page opens. Its waits and the turn take about four
        // seconds, so after eight its message is up and can be answered.
        kit.Host.RunSeconds(8);
        kit.Engine.Dialogs.Answer(0);
        kit.OpenViewer(2);
        kit.Load(COLLECTION_PROFILE);
        Assert.True(kit.Game.RunUntilReal(() => kit.Find<CollectionProfile>().Loaded, 30));
        kit.Load(COLLECTION_LIST);
        kit.Host.RunFrames(3);
        Assert.Equal(before, Dump(kit));
    }

    /// <summary>
    /// Joins affinity and clear count of the normal groups, the names from NormalBackDB, and each
    /// photo name with its collection flag for groups A to L. Equal strings before and after mean
    /// that none of these values changed; a column left out here is not covered.
    /// </summary>
    static string Dump(CollectionPageKit kit)
    {
        var rows = kit.Sql.NormalDB().Select(r => r.GetString("groupId") + r.GetInt("enjoyment") + r.GetInt("clearCount"))
            .Concat(kit.Sql.NormalBackDB().Select(r => r.GetString("photoName")))
            .Concat(Enumerable.Range(0, 12).SelectMany(i => kit.Sql.GroupIdDB(((char)('A' + i)).ToString()).Select(r => r.GetString("photoName") + r.GetInt("collection"))));
        return string.Join(",", rows);
    }

    [Fact]
    public void The_model_list_names_every_model_whose_back_photo_is_unlocked()
    {
        using var kit = new CollectionPageKit();
        // Lost twice after her first clear: affinity 0 again, but her first photo is hers.
        kit.Unlock("C", 0).Affinity("C", 0);
        kit.Load(COLLECTION_LIST);
        kit.Host.RunFrames(2);
        // The cover's number is the model's place in the list: C is third and loses Question3,
        // while D, with nothing unlocked, keeps Question4.
        Assert.Null(kit.Engine.FindNode("Question3"));
        Assert.NotNull(kit.Engine.FindNode("Question4"));
    }
}
