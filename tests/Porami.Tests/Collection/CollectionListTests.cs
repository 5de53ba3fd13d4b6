/*
 * Runs the model list without a window and checks what its hearts and buttons show and what a
 * press or the back key does to the collection state and the scene. Most tests open the list
 * directly through CollectionListKit, which loads it again after writing affinities because the
 * list reads them when it starts. A press changes the state at once, but the scene only after a
 * fade, so the tests first read Data and Fades and then run frames until the next scene.
 * ScrollController.available is the shared latch: false once an entry is pressed, true again when
 * the list is opened anew.
 */
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using Porami.Game.Services;
using Porami.Game.Shell;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>
/// These tests go through static state (SQLManager.instance, DataBox.instance,
/// ScrollController.available), so they share one xUnit collection, whose tests do not run in
/// parallel with one another.
/// </summary>
[Collection("Serial")]
public class CollectionListTests
{
    [Fact]
    public void Hearts_show_each_models_affinity_and_only_models_with_none_keep_their_cover()
    {
        using var kit = new CollectionListKit();
        kit.Affinities(("A", 0), ("B", 100), ("C", 5), ("J", 50), ("L", 95));
        // Keys are positions in the model table, counted from 0: B is 1, C is 2, J is 9, L is 11.
        // A is left out because its stored value is 0, which is also what a missing key gives
        // below.
        var expected = new Dictionary<int, int> { [1] = 100, [2] = 5, [9] = 50, [11] = 95 };
        for (int k = 0; k < ScrollController.MODELS; k++)
        {
            int affinity = expected.GetValueOrDefault(k);
            // The picture name carries the affinity in three digits, so C's 5 gives f_heart_005.
            Assert.Same(kit.Builtin("Images/6.f/f_heart_" + affinity.ToString("000")), kit.HeartSprite(k));
            // Covers are numbered from 1 and hearts from 0, hence k + 1. A model with even 5 must
            // have lost its cover node altogether.
            Assert.Equal(affinity == 0, kit.Engine.FindNode("Question" + (k + 1)) != null);
        }
        // Assert.Same also passes when both sides are null, so this shows that the heart paths
        // really lead to a picture.
        Assert.NotNull(kit.HeartSprite(0));
        Assert.Equal("Images/6.f/f_heart_007", ConstValue.HeartPath(7));
    }

    [Fact]
    public void The_twelve_entries_are_bound_to_the_handlers_of_the_model_table()
    {
        using var kit = new CollectionListKit();
        var bound = kit.Engine.FindObjectsOfType<UIButton>().SelectMany(b => b.HandlerNames).ToHashSet();
        // "Lis11" is the handler's real name. Presses find handlers by name, so a corrected
        // spelling here would no longer match the button.
        foreach (var handler in new[] { "List1", "List2", "List3", "List4", "List5", "List6", "List7", "List8", "List9", "List10", "Lis11", "List12" })
            Assert.Contains(handler, bound);
        Assert.DoesNotContain("List11", bound);
        Assert.Contains(nameof(Porami.Game.Common.Button.BackTitleFromCollection), bound);
    }

    /// <summary>
    /// Handler, group id, key name and affinity. The rows take in both ends of the affinity range,
    /// 0 and 100, and the oddly spelled handler.
    /// </summary>
    public static TheoryData<string, string, string, int> Entries => new()
    {
        { "List1", "A", "Osmira", 35 },
        { "List9", "I", "Rizome", 0 },
        { "Lis11", "K", "Mazuro", 60 },
        { "List12", "L", "Nebita", 100 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Pressing_an_entry_stores_the_model_and_opens_her_page(string handler, string group, string keyName, int affinity)
    {
        using var kit = new CollectionListKit();
        kit.Affinities((group, affinity));
        // Leftovers of an earlier visit: no row uses group B or page offset -640, so the checks
        // below pass only if the press overwrites both.
        kit.Data.pageIndex = -640;
        kit.Data.groupID = "B";
        using var log = new LogCapture();

        kit.Host.Press(handler);
        Assert.Equal(group, kit.Data.groupID);
        Assert.Equal(keyName, kit.Data.modelName);
        Assert.Equal(affinity, kit.Data.enjoyment);
        Assert.Equal(0f, kit.Data.pageIndex);
        Assert.False(ScrollController.available);
        Assert.Contains("analytics: Collection_" + keyName, log.Lines);

        kit.Game.RunUntilScene(COLLECTION_1, 60);
        kit.Host.RunFrames(2);
        Assert.Equal(group, kit.Engine.FindObjectOfType<Collection_1>()!.groupID);
    }

    [Fact]
    public void The_screen_name_takes_the_handlers_key_name_and_the_collection_state_the_databases()
    {
        using var kit = new CollectionListKit();
        // Only the database row is renamed, so the two sources of the name differ and each check
        // below shows which one was used.
        kit.Sql("update groupTable set name = 'OsmiraRenamed' where groupId = 'A' and groupType = 'normal'");
        kit.Open();
        using var log = new LogCapture();
        kit.Host.Press("List1");
        Assert.Equal("OsmiraRenamed", kit.Data.modelName);
        Assert.Contains("analytics: Collection_Osmira", log.Lines);
    }

    [Fact]
    public void Presses_before_the_fade_has_ended_do_nothing_and_the_list_answers_again_when_it_opens_anew()
    {
        using var kit = new CollectionListKit();
        kit.Affinities(("C", 20), ("D", 45));
        // No frame runs between the three presses. C and D have different affinities, so a second
        // press that got through would show in the state as 45 instead of 20.
        kit.Host.Press("List3");
        kit.Host.Press("List4");
        kit.Host.Press("List3");
        Assert.Equal(COLLECTION_LIST, kit.Engine.ActiveSceneName);
        Assert.Equal(1, kit.Fades);
        Assert.Equal(("C", 20), (kit.Data.groupID, kit.Data.enjoyment));

        kit.Game.RunUntilScene(COLLECTION_1, 60);
        Assert.Equal("C", kit.Data.groupID);
        // The new scene is active before the fade has ended, and a press made during the fade
        // could be ignored.
        kit.Game.LetFadeFinish();

        // The way back from her page leads to the list, which takes a press again.
        kit.Host.Press(nameof(Porami.Game.Common.Button.BackCollectionList));
        kit.Game.RunUntilScene(COLLECTION_LIST, 60);
        kit.Game.LetFadeFinish();
        Assert.True(ScrollController.available);
        kit.Host.Press("List4");
        Assert.Equal(("D", 45), (kit.Data.groupID, kit.Data.enjoyment));
        kit.Game.RunUntilScene(COLLECTION_1, 60);
    }

    [Fact]
    public void The_back_key_does_nothing_on_an_iphone()
    {
        using var kit = new CollectionListKit(PlatformKind.IPhone);
        // Both objects are taken before the key press, so Alive below speaks of these very
        // instances and not of later replacements.
        var data = kit.Data;
        var box = DataBox.instance!;
        kit.Host.PressBack();
        // Thirty frames give a wrongly started fade time to show itself as a scene change.
        kit.Host.RunFrames(30);
        Assert.Equal(COLLECTION_LIST, kit.Engine.ActiveSceneName);
        Assert.True(data.Alive);
        Assert.True(box.Alive);
        Assert.True(ScrollController.available);
    }

    /// <summary>On a computer, Escape is the list's back button.</summary>
    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Windows)]
    public void Escape_on_a_computer_presses_the_back_button(PlatformKind platform)
    {
        using var kit = new CollectionListKit(platform);
        kit.Host.RunFrames(10);
        kit.Host.PressBack();
        kit.Host.RunUntilScene(TITLE, 120);
    }

    [Fact]
    public void The_back_key_on_android_fades_to_the_title_and_discards_both_states_once()
    {
        using var kit = new CollectionListKit(PlatformKind.Android);
        // The old instances are held here because the static fields point to new ones by the time
        // the title is open.
        var data = kit.Data;
        var box = DataBox.instance!;
        kit.Host.PressBack();
        // Both states are discarded at the key press itself, while the list is still fading out,
        // so code running during the fade cannot count on them.
        Assert.False(data.Alive);
        Assert.False(box.Alive);
        Assert.Equal(1, kit.Fades);
        // A second key press or an entry during the fade starts nothing more.
        kit.Host.PressBack();
        kit.Host.Press("List2");
        Assert.Equal(1, kit.Fades);
        kit.Game.RunUntilScene(TITLE, 60);
        // A second queued scene change would come after the title has opened, so the test runs on
        // before it looks at the scene again.
        kit.Host.RunFrames(30);
        Assert.Equal(TITLE, kit.Engine.ActiveSceneName);
        Assert.NotNull(SingleInstance.Live(CollectionData.instance));
        Assert.NotNull(SingleInstance.Live(DataBox.instance));
    }

    [Fact]
    public void The_title_button_discards_the_collection_state_and_an_entry_pressed_after_it_starts_no_second_fade()
    {
        using var kit = new CollectionListKit();
        var data = kit.Data;
        kit.Host.Press(nameof(Porami.Game.Common.Button.BackTitleFromCollection));
        Assert.False(data.Alive);
        // This entry is pressed when the collection state is already gone; it must neither throw
        // nor begin another fade.
        kit.Host.Press("List1");
        Assert.Equal(1, kit.Fades);
        kit.Game.RunUntilScene(TITLE, 60);
        kit.Host.RunFrames(30);
        Assert.Equal(TITLE, kit.Engine.ActiveSceneName);
    }

    [Fact]
    public void Without_the_analytics_service_a_press_still_opens_the_page()
    {
        using var kit = new CollectionListKit();
        // Removes the service's node before the press, so the entry has to work without an
        // analytics instance to report to.
        kit.Engine.DestroyImmediate(GoogleAnalytics.instance!.Node);
        kit.Host.Press("List2");
        Assert.Equal("B", kit.Data.groupID);
        kit.Game.RunUntilScene(COLLECTION_1, 60);
    }

    [Fact]
    public void The_titles_collection_button_leads_to_the_list_once_the_photos_are_downloaded()
    {
        // Starts from the game's own beginning instead of loading the list directly, so the
        // title's button and the state carried between scenes are tested as well.
        using var g = new GameFixture();
        g.PlayToSelection();
        g.Host.RunFrames(30);
        g.Host.Press(nameof(Porami.Game.Common.Button.PhotoSelectBackButton));
        g.RunUntilScene(TITLE, 120);
        g.LetFadeFinish();
        g.Host.Press(nameof(Title.CollectionStart));
        g.RunUntilScene(COLLECTION_LIST, 60);
        g.LetFadeFinish();
        Assert.NotNull(g.Engine.FindObjectOfType<ScrollController>());
        g.Host.Press("List5");
        g.RunUntilScene(COLLECTION_1, 60);
        Assert.Equal("E", CollectionData.instance!.groupID);
    }
}
