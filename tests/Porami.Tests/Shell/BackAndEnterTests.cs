/*
 * Plays the game headless and checks who gets a key press when something lies over the scene. A
 * key goes to the topmost message, dialog or interstitial, and only with none open to the scene
 * itself. Most tests first reach the title and let some frames pass, then open something and press
 * Back, Enter or a button by its handler name.
 */
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Services;
using Porami.Game.Shell;

namespace Porami.Tests.Shell;

/// <summary>The Back key and Enter reach the dialog or panel on top before the scene; the maker page's cache clearing.</summary>
[Collection("Serial")]
public class BackAndEnterTests
{
    /// <summary>
    /// Runs a single frame with the key down; the next frame starts from fresh input, so this is
    /// one press and not a held key.
    /// </summary>
    static void Key(GameFixture g, GameKey key)
    {
        var f = new InputFrame();
        f.Keys.Add(key);
        g.Host.RunFrame(f);
    }

    [Fact]
    public void Back_answers_the_download_prompt_no_and_the_title_stays_instead_of_quitting()
    {
        // The platform matters: on Android, Back at the title quits, which makes a press that
        // slips past the dialog visible in QuitRequested.
        using var g = new GameFixture(PlatformKind.Android);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(12);
        g.Host.Press(nameof(Title.GameStart));
        Assert.True(g.Engine.Dialogs.IsShowing);

        g.Host.PressBack();
        g.Host.RunFrames(3);
        Assert.False(g.Engine.Dialogs.IsShowing);
        Assert.False(g.Engine.QuitRequested);
        Assert.Equal(ConstValue.TITLE, g.Engine.ActiveSceneName);
        Assert.True(Title.available); // "no" gives the button back

        // With no dialog open, Back reaches the title, which quits on Android.
        g.Host.PressBack();
        Assert.True(g.Engine.QuitRequested);
    }

    [Fact]
    public void Enter_presses_the_dialogs_default_button_and_no_key_reaches_the_scene_beneath_a_dialog()
    {
        using var g = new GameFixture(PlatformKind.Android);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(12);
        g.Host.Press(nameof(Title.GameStart));
        Assert.True(g.Engine.Dialogs.IsShowing);
        Key(g, GameKey.Enter);
        Assert.False(g.Engine.Dialogs.IsShowing);
        // Reaching the standby scene shows that Enter answered yes, since "no" would have left the
        // title in place.
        g.RunUntilScene(ConstValue.GAME_INFO_STANDBY);
    }

    [Fact]
    public void Back_closes_an_open_interstitial_as_its_close_button_does_and_the_scene_does_not_see_it()
    {
        using var g = new GameFixture(PlatformKind.Android);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(12);
        var inter = g.Engine.CreateNode("AdMobInter").AddComponent<AdMobInter>();
        inter.Interstitial();
        g.Host.RunFrames(2);
        Assert.True(inter.interstitial!.IsShowing);

        g.Host.PressBack();
        Assert.False(inter.interstitial.IsShowing);
        Assert.True(inter.is_close_interstitial);
        Assert.False(g.Engine.QuitRequested);
    }

    [Fact]
    public void A_message_on_top_of_a_dialog_is_closed_first_and_a_message_closes_as_its_ok_button_does()
    {
        using var g = new GameFixture(PlatformKind.Linux);
        g.RunUntilScene(ConstValue.TITLE);
        // Null stands for not answered yet, which keeps it apart from any result the dialog can
        // give.
        int? dialogResult = null;
        bool messageClosed = false;
        g.Engine.Dialogs.ShowDialog("A", "a", "はい", "いいえ", r => dialogResult = r);
        g.Engine.Dialogs.ShowMessage("B", "b", () => messageClosed = true);
        g.Host.PressBack();
        Assert.True(messageClosed);
        // The first Back may close only the message; if it also reached the dialog beneath, a
        // result would already be set.
        Assert.Null(dialogResult);
        g.Host.PressBack();
        Assert.Equal(Dialogs.No, dialogResult);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_maker_page_clears_the_download_cache_only_after_yes(bool yes)
    {
        using var g = new GameFixture(PlatformKind.Linux);
        g.RunUntilScene(ConstValue.TITLE);
        g.Host.RunFrames(12);
        var cache = GameContent.Cache(g.Engine);
        Directory.CreateDirectory(cache.Folder);
        // A file planted in the cache folder tells whether the clearing really happened: it must
        // be gone after yes and still be there after no.
        var marker = Path.Combine(cache.Folder, "kept.bin");
        File.WriteAllText(marker, "x");
        g.Host.Press(nameof(Title.ModelStart));
        g.RunUntilScene(ConstValue.OVANI);
        g.Host.RunFrames(15);

        // Capturing starts just before the press, so the log line looked for below can only come
        // from this clearing.
        using var log = new LogCapture();
        g.Host.Press(nameof(Button.CasheClear));
        Assert.True(g.Engine.Dialogs.IsShowing);
        Assert.Equal(JapaneseTexts.Table.ClearCacheTitle, g.Engine.Dialogs.Current!.Value.title);
        g.Host.Press(yes ? "DialogYes" : "DialogNo");
        Assert.Equal(!yes, File.Exists(marker));
        Assert.Equal(yes, log.Lines.Any(l => l.Contains("キャッシュクリアしました。")));
        // A cleared cache says so in a message; "no" leaves nothing open.
        Assert.Equal(yes, g.Engine.Dialogs.IsShowing);
        Assert.Equal(ConstValue.OVANI, g.Engine.ActiveSceneName);
    }
}
