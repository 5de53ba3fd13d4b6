using System.Numerics;
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Game.Selection;
using Porami.Game.Shell;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;
using static Porami.Tests.PressRace;

namespace Porami.Tests.Selection;

/// <summary>Racing presses in the selection: the first way out wins and the second changes nothing.</summary>
[Collection("Serial")]
public class SelectionRacingPressTests
{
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
}
