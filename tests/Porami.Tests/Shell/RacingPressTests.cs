using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using Porami.Game.Selection;
using Porami.Game.Shell;
using Porami.Game.State;
using Porami.Tests.Collection;
using Porami.Tests.Game;
using Porami.Tests.Selection;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Shell;

/// <summary>
/// Two presses that each start a scene change, the second while the first one's fade is running: the first
/// one wins, whichever they are, and the second changes nothing.
/// </summary>
[Collection("Serial")]
public class RacingPressTests
{
    const string BACK_KEY = "back key";

    static void Act(GameFixture g, string action)
    {
        if (action == BACK_KEY) g.Host.PressBack();
        else g.Host.Press(action);
    }

    /// <summary>The first action, a tenth of a second, the second, then the new scene and a few seconds in it.</summary>
    static void Race(GameFixture g, string first, string second, string expected)
    {
        int dialogs = g.Engine.Dialogs.History.Count;
        Act(g, first);
        g.Host.RunFrames(3);
        Act(g, second);
        g.RunUntilScene(expected, 120);
        Assert.True(g.RunUntilReal(() => FadeManager.Instance(g.Engine)?.isFading == false, 30), "the fade did not end");
        g.Host.RunFrames((int)Math.Ceiling(2 / g.Host.FrameTime));
        Assert.Equal(expected, g.Engine.ActiveSceneName);
        Assert.Empty(g.Engine.Dialogs.History.Skip(dialogs));
    }

    public static TheoryData<string, string, string> SelectionRaces => new()
    {
        { BACK_KEY, nameof(SelectButtonCircle.ButtonPush), TITLE },
        { nameof(Button.PhotoSelectBackButton), nameof(SelectButtonCircle.ButtonPush), TITLE },
        { nameof(SelectButtonCircle.ButtonPush), nameof(Button.PhotoSelectBackButton), RETURN },
        { nameof(SelectButtonCircle.ButtonPush), BACK_KEY, RETURN },
    };

    [Theory]
    [MemberData(nameof(SelectionRaces))]
    public void In_the_selection_the_first_way_out_wins(string first, string second, string expected)
    {
        using var g = ToSelection();
        SelectionKit.WaitReady(g);

        Race(g, first, second, expected);
        // The turn-around has its candidate; the title has no play running.
        if (expected == RETURN) Assert.NotNull(SingleInstance.Live(DataBox.instance)?.groupID);
    }

    [Fact]
    public void The_back_key_while_the_selection_is_still_loading_leads_to_the_title_without_an_error()
    {
        using var g = ToSelection();
        int dialogs = g.Engine.Dialogs.History.Count;
        // Found by the random-input test: the key discards the play state that the photos, still loading,
        // are placed from.
        g.Host.PressBack();
        g.RunUntilScene(TITLE, 120);
        g.Host.RunFrames((int)Math.Ceiling(2 / g.Host.FrameTime));
        Assert.Equal(TITLE, g.Engine.ActiveSceneName);
        Assert.Empty(g.Engine.Dialogs.History.Skip(dialogs));
    }

    /// <summary>An Android game from the start to the first frame of the selection.</summary>
    static GameFixture ToSelection()
    {
        var g = new GameFixture(PlatformKind.Android);
        g.RunUntilScene(TITLE);
        g.Host.RunFrames(12);
        g.Host.Press(nameof(Title.GameStart));
        g.Engine.Dialogs.Answer(Dialogs.Yes);
        g.RunUntilScene(GAME_INFO_STANDBY);
        Assert.True(g.RunUntilReal(() => g.Engine.FindObjectOfType<Porami.Game.Content.GameInfoStandby>()?.isDLFinish == true, 60));
        g.Host.RunFrames(2);
        g.Host.Tap(new Vector2(270, 480));
        g.RunUntilScene(PHOTO_SELECT_CIRCLE);
        return g;
    }

    public static TheoryData<string, string, string> CollectionRaces => new()
    {
        { "List1", BACK_KEY, COLLECTION_1 },
        { "List1", nameof(Button.BackTitleFromCollection), COLLECTION_1 },
        { BACK_KEY, "List9", TITLE },
        { nameof(Button.BackTitleFromCollection), "List9", TITLE },
    };

    [Theory]
    [MemberData(nameof(CollectionRaces))]
    public void In_the_model_list_the_first_way_out_wins(string first, string second, string expected)
    {
        using var kit = new CollectionListKit(PlatformKind.Android);
        kit.Host.RunFrames(12);
        Race(kit.Game, first, second, expected);
        if (expected == COLLECTION_1)
            Assert.Equal("A", SingleInstance.Live(CollectionData.instance)?.groupID);
    }
}
