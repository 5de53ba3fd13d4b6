using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;
using Native = Microsoft.Data.Sqlite;

namespace Porami.Tests.Turnaround;

/// <summary>The disk fills while the game stores an outcome: the player is told and back at the title, and the
/// database holds nothing of the outcome that failed.</summary>
[Collection("Serial")]
public class SaveFailureTests
{
    const int SQLITE_FULL = 13;

    /// <summary>From the update after the first <paramref name="passing"/> ones on, every update fails as
    /// on a full disk: the outcome is cut part-way.</summary>
    static void FillTheDiskAfter(int passing, int code = SQLITE_FULL)
    {
        var sql = SingleInstance.Live(SQLManager.instance)!;
        int writes = 0;
        sql.BeforeStatement = statement =>
        {
            if (statement.StartsWith("UPDATE", StringComparison.OrdinalIgnoreCase) && writes++ >= passing)
                throw new Native.SqliteException(code switch
                {
                    SQLITE_FULL => "database or disk is full",
                    8 => "attempt to write a readonly database",
                    5 => "database is locked",
                    _ => "no such table",
                }, code);
        };
    }

    static void AssertToldAndBackAtTitle(GameFixture g, string snapshot,
        string? title = null, string? message = null)
    {
        title ??= JapaneseTexts.Table.SaveFailedTitle;
        message ??= JapaneseTexts.Table.SaveFailedMessage;
        Assert.True(g.Engine.Dialogs.IsShowing, "no message about the failed save");
        Assert.Equal((title, message), g.Engine.Dialogs.Current);
        SingleInstance.Live(SQLManager.instance)!.BeforeStatement = null;
        Assert.Equal(snapshot, ReturnGame.Snapshot());
        g.Host.Press("DialogOk");
        g.RunUntilScene(TITLE, 60);
    }

    public static TheoryData<int, string, string> Refusals => new()
    {
        { SQLITE_FULL, Porami.Game.Texts.JapaneseTexts.Table.SaveFailedTitle, Porami.Game.Texts.JapaneseTexts.Table.SaveFailedMessage },
        // Refused for another reason than room: told as what it is, not as a full disk.
        { 8, Porami.Game.Texts.JapaneseTexts.Table.SaveFailedTitle, ProgressSave.FailedMessage(SaveTrouble.NoPermission, Porami.Game.Texts.JapaneseTexts.Table) },
        { 5, Porami.Game.Texts.JapaneseTexts.Table.SaveFailedTitle, ProgressSave.FailedMessage(SaveTrouble.InUse, Porami.Game.Texts.JapaneseTexts.Table) },
        // A failure that is not the disk's is the usual loading error, still not a turn-around that never ends.
        { 1, JapaneseTexts.Table.LoadErrorTitle, JapaneseTexts.Table.BackToTitleMessage },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_clear_of_the_turn_around_that_cannot_be_saved_leads_to_the_title_with_nothing_stored(int code, string title, string message)
    {
        using var r = ReturnGame.Start("A", "normal", enjoyment: 20, tutorialSeen: true);
        string snapshot = ReturnGame.Snapshot();
        FillTheDiskAfter(1, code);
        r.Photo.returnType = 6;
        r.FreezeTarget();
        r.TapScreen(r.TargetPoint());
        Assert.True(r.Host.RunUntil(() => r.Engine.Dialogs.IsShowing, 1200), "the turn-around went on without a word");
        Assert.Equal(RETURN, r.Engine.ActiveSceneName);
        AssertToldAndBackAtTitle(r.G, snapshot, title, message);
    }

    [Fact]
    public void A_lost_turn_around_that_cannot_be_saved_leads_to_the_title_with_nothing_stored()
    {
        using var r = ReturnGame.Start("A", "normal", enjoyment: 20, tutorialSeen: true, frameTime: 0.125f);
        string snapshot = ReturnGame.Snapshot();
        FillTheDiskAfter(0);
        Assert.True(r.Host.RunUntil(() => r.Engine.Dialogs.IsShowing, 200), "the loss went on without a word");
        AssertToldAndBackAtTitle(r.G, snapshot);
    }

    [Theory]
    [InlineData(CLEAR)]
    [InlineData(CLEAR_FADE)]
    public void A_reward_that_cannot_be_saved_leads_to_the_title_with_the_count_and_the_photo_as_they_were(string scene)
    {
        using var g = ClearTestKit.AtTitle();
        ClearTestKit.Model(g, "A", "normal");
        string snapshot = ReturnGame.Snapshot();
        FillTheDiskAfter(1);
        ClearTestKit.Load(g, scene);
        Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 30), "the clear went on without a word");
        AssertToldAndBackAtTitle(g, snapshot);
    }
}
