/*
 * Drives the title's settings window with presses, drags and the Back key, and compares what the
 * screen shows with what the engine does and what the preferences or the save hold. Each test
 * builds its own game through AtTitle, and those that need the window open it with Open, which
 * hands back the panel. Static state such as SQLManager.instance outlives no single test's local
 * variables, so the "Serial" collection matters: its classes do not run side by side.
 */
using Porami.Engine.Audio;
using Porami.Engine.Hosting;
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Game.Shell;
using Porami.Game.State;

namespace Porami.Tests.Shell;

/// <summary>The settings screen over the title, and the desktop title's way out of the game.</summary>
[Collection("Serial")]
public sealed class SettingsTests
{
    /// <summary>
    /// Waits out the fade so that the first press meets a settled title. The caller owns the
    /// returned game and disposes it.
    /// </summary>
    static GameFixture AtTitle(PlatformKind platform = PlatformKind.Linux)
    {
        var g = new GameFixture(platform);
        g.RunUntilScene(ConstValue.TITLE);
        g.LetFadeFinish();
        g.Host.RunFrames(2);
        return g;
    }

    /// <summary>
    /// Needs the title on screen. The check on IsOpen makes a press that did not open the window
    /// fail here, not at some later assertion.
    /// </summary>
    static SettingsPanel Open(GameFixture g)
    {
        g.Host.Press(SettingsPanel.OPEN);
        g.Host.RunFrames(2);
        var panel = g.Engine.FindObjectOfType<SettingsPanel>()!;
        Assert.True(panel.IsOpen);
        return panel;
    }

    /// <summary>
    /// Reads the text of the node's "Label" child; a missing node, label or Text component throws
    /// and so fails the test.
    /// </summary>
    static string Shown(GameFixture g, string node) => g.Engine.FindNode(node)!.Find("Label")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Sound_on_the_settings_screen_is_the_volume_buttons_own_setting_both_ways()
    {
        using var g = AtTitle();
        Open(g);
        Assert.Equal("オン", Shown(g, "SoundButton"));
        g.Host.Press(SettingsPanel.SOUND);
        g.Host.RunFrames(1);
        // The fallback is the opposite of the expected value, so a setting that was never written
        // fails too; the check for 1 at the end falls back to 0 in the same way.
        Assert.Equal(0, g.Engine.Prefs.GetInt(VolumeButton.key, 1));
        Assert.Equal(0f, g.Engine.Audio.MasterVolume);
        Assert.Equal("オフ", Shown(g, "SoundButton"));
        Assert.True(g.Engine.FindObjectOfType<VolumeButton>()!.isMute);

        // The title's button, pressed under the closed window, turns it back on, and the window says so.
        g.Host.Press(SettingsPanel.CLOSE);
        g.Host.Press(nameof(VolumeButton.VolumeToggle));
        Open(g);
        Assert.Equal("オン", Shown(g, "SoundButton"));
        Assert.Equal(1, g.Engine.Prefs.GetInt(VolumeButton.key, 0));
    }

    [Fact]
    public void The_volume_follows_a_drag_along_the_slider_is_remembered_and_sound_on_plays_at_it()
    {
        using var g = AtTitle();
        var panel = Open(g);
        var slider = g.Engine.FindNode("VolumeSlider")!;
        var canvas = slider.GetComponentInParent<Canvas>()!;
        // Drag from the middle of the track to its left quarter (the track is 200 units wide at x 80).
        var at = g.Engine.Renderer.ScreenCenterOf(slider)!.Value;
        // Canvas units times ScaleFactor give screen distances. The pointer ends 50 units left of
        // the middle, and 50 of the track's 200 units is a quarter, so the level goes from 50 to
        // 25 percent.
        float unit = canvas.ScaleFactor;
        var frames = new[] { at, at - new System.Numerics.Vector2(25 * unit, 0), at - new System.Numerics.Vector2(50 * unit, 0) };
        foreach (var p in frames) g.Host.RunFrame(new InputFrame().With(0, p.X, p.Y));
        g.Host.RunFrames(2);
        Assert.Equal(25, SoundLevel.Percent(g.Engine));
        Assert.Equal(0.25f, g.Engine.Audio.MasterVolume, 3);

        // Muted, the level is kept but nothing sounds; back on, it plays at the level again.
        panel.ToggleSound();
        Assert.Equal(0f, g.Engine.Audio.MasterVolume);
        // One nudge adds 10 to the level even while muted: 25 becomes 35, the volume stays 0, and
        // only the next ToggleSound makes it 0.35.
        panel.Slider!.Nudge(1);
        Assert.Equal(0f, g.Engine.Audio.MasterVolume);
        panel.ToggleSound();
        Assert.Equal(0.35f, g.Engine.Audio.MasterVolume, 3);
        Assert.Equal(35, g.Engine.Prefs.GetInt(SoundLevel.KEY, -1));
    }

    /// <summary>The pictures with Japanese words painted on them (the logo, the banner) show in Japanese only.</summary>
    static void AssertPicturesFor(GameFixture g, bool japanese)
    {
        var canvas = g.Engine.FindNode("Canvas")!;
        Assert.Equal(japanese, canvas.Find("Logo")!.ActiveInHierarchy);
        Assert.Equal(!japanese, canvas.Find("TextLogo")!.ActiveInHierarchy);
        Assert.Equal(japanese, g.Engine.FindNode("AdBanner")!.Find("Picture")!.ActiveInHierarchy);
        Assert.Equal(!japanese, g.Engine.FindNode("AdBanner")!.Find("DrawnPicture")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_language_switches_the_title_and_the_window_at_once_and_is_remembered()
    {
        using var g = AtTitle();
        AssertPicturesFor(g, japanese: true);
        Open(g);
        g.Host.Press(SettingsPanel.LANGUAGE);
        g.Host.RunFrames(2);
        // Read from the preferences, not from the running game's current language, which shows
        // that the choice was stored.
        Assert.Equal(GameLanguage.Kind.English, GameLanguage.Stored(g.Engine.Prefs));
        var texts = ScriptRunner.VisibleTexts(g.Engine);
        Assert.Contains("Settings", texts);
        Assert.Contains("Start Game", texts);
        // The predicate runs over each visible text, so a single one left in Japanese, in the
        // window or on the title, fails the test.
        Assert.DoesNotContain(texts, Porami.Tests.Texts.TextFit.IsJapanese);
        Assert.Equal(ConstValue.TITLE, g.Engine.ActiveSceneName);
        AssertPicturesFor(g, japanese: false);

        g.Host.Press(SettingsPanel.LANGUAGE);
        g.Host.RunFrames(2);
        Assert.Contains("ゲームスタート", ScriptRunner.VisibleTexts(g.Engine));
        AssertPicturesFor(g, japanese: true);
        Assert.Equal(GameLanguage.Kind.Japanese, GameLanguage.Stored(g.Engine.Prefs));
    }

    /// <summary>
    /// Without the window, Back on the title asks about quitting on Linux and quits at once on
    /// Android. That is why both the dialog and QuitRequested are checked: each catches a key press
    /// that went through to the title on one of the platforms.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Android)]
    public void Back_closes_the_settings_window_and_leaves_the_title_as_it_was(PlatformKind platform)
    {
        using var g = AtTitle(platform);
        var panel = Open(g);
        g.Host.PressBack();
        g.Host.RunFrames(1);
        Assert.False(panel.IsOpen);
        Assert.False(g.Engine.QuitRequested);
        Assert.False(g.Engine.Dialogs.IsShowing);
        Assert.True(Title.available);
    }

    [Fact]
    public void Reset_save_data_asks_first_keeps_the_old_save_as_a_dated_backup_says_where_and_wipes_progress()
    {
        using var g = AtTitle();
        var sql = SQLManager.instance!;
        // Sets up progress that the reset must wipe (enjoyment, clear count, a collected photo,
        // the tutorial mark) beside a sound level of 40 that it must leave alone.
        sql.Execute("UPDATE groupTable SET enjoyment = 60, clearCount = 2 WHERE groupId = 'A'");
        sql.Execute("UPDATE photoTable SET collection = 1 WHERE groupId = 'A' AND type = 'back'");
        g.Engine.Prefs.SetInt("tutorial", 1);
        g.Engine.Prefs.SetInt(SoundLevel.KEY, 40);
        var panel = Open(g);
        // Pins the clock, since the backup's file name is built from it down to the second.
        panel.Now = () => new DateTime(2027, 1, 3, 1, 2, 3);

        // "No" keeps everything.
        g.Host.Press(SettingsPanel.RESET);
        Assert.True(g.Engine.Dialogs.IsShowing);
        g.Host.Press("DialogNo");
        Assert.Equal(60, sql.PRRecentEnjoySQL("A"));

        g.Host.Press(SettingsPanel.RESET);
        g.Host.Press("DialogYes");
        g.Host.RunFrames(1);
        string backup = Path.Combine(Path.GetDirectoryName(sql.WorkingPath)!, "backups", "photo-2027-01-03-010203.db");
        Assert.True(File.Exists(backup));
        Assert.Contains(backup, g.Engine.Dialogs.Current!.Value.message);
        Assert.Equal(0, sql.PRRecentEnjoySQL("A"));
        Assert.Empty(sql.Select("SELECT * FROM photoTable WHERE collection = 1"));
        Assert.False(g.Engine.Prefs.HasKey("tutorial"));
        Assert.Equal(40, g.Engine.Prefs.GetInt(SoundLevel.KEY, -1));
        // Read straight from the backup file: it still holds 60 and 2 while the live save reads 0,
        // so the copy was made before the wipe.
        Assert.Equal(60L, Db.Scalar(backup, "SELECT enjoyment FROM groupTable WHERE groupId = 'A' AND groupType = 'normal'"));
        Assert.Equal(2L, Db.Scalar(backup, "SELECT clearCount FROM groupTable WHERE groupId = 'A' AND groupType = 'normal'"));

        // A second reset in the same second keeps the first backup.
        g.Host.Press("DialogOk");
        g.Host.Press(SettingsPanel.RESET);
        g.Host.Press("DialogYes");
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(backup)!, "photo-2027-01-03-010203-2.db")));
        // The pinned clock gives the same name again, so the second backup gets "-2". By then the
        // save was already wiped; had it overwritten the first backup, this would read 0 instead
        // of 60.
        Assert.Equal(60L, Db.Scalar(backup, "SELECT enjoyment FROM groupTable WHERE groupId = 'A' AND groupType = 'normal'"));
    }

    [Fact]
    public void On_a_computer_the_quit_button_and_Escape_ask_first_and_yes_quits()
    {
        using var g = AtTitle();
        g.Host.PressBack();
        Assert.True(g.Engine.Dialogs.IsShowing);
        Assert.Equal(JapaneseTexts.Table.QuitTitle, g.Engine.Dialogs.Current!.Value.title);
        // Escape again answers no.
        g.Host.PressBack();
        g.Host.RunFrames(1);
        Assert.False(g.Engine.Dialogs.IsShowing);
        Assert.False(g.Engine.QuitRequested);

        // The button is the second way to the same question; the game quits only after yes.
        g.Host.Press(QuitConfirm.HANDLER);
        Assert.True(g.Engine.Dialogs.IsShowing);
        g.Host.Press("DialogYes");
        Assert.True(g.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IPhone)]
    public void Phones_have_no_quit_button_and_their_Back_key_behaves_as_before(PlatformKind platform)
    {
        using var g = AtTitle(platform);
        Assert.Null(g.Engine.FindNode("QuitButton"));
        g.Host.PressBack();
        Assert.False(g.Engine.Dialogs.IsShowing);
        // Android's Back quits without a question, while on the iPhone the same key leaves the
        // game running.
        Assert.Equal(platform == PlatformKind.Android, g.Engine.QuitRequested);
    }
}
