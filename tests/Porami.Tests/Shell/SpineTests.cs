/*
 * Plays the real game frame by frame through a GameFixture and checks start-up, the fades between
 * scenes, the back key, sound and mute, and the play state. Each test builds its own fixture, and
 * most bring it to the title with RunUntilScene and then call LetFadeFinish before acting. That
 * order matters, because a scene becomes active while its fade in is still running. Some objects
 * are found through the engine, others through static fields such as DataBox.instance.
 */
using Porami.Engine.Audio;
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Game.Shell;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Shell;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so the static
/// instances read here are not changed by another class of this collection meanwhile.
/// </summary>
[Collection("Serial")]
public class SpineTests
{
    [Fact]
    public void The_game_starts_in_AppStart_and_fades_to_the_title_after_the_splash()
    {
        using var g = new GameFixture();
        Assert.Equal(APP_START, g.Engine.ActiveSceneName);
        // 0.3 s splash, then a 0.3 s fade out: the title loads after about 20 frames at 30 fps.
        g.Host.RunFrames(15);
        // Fifteen frames are 0.5 s: past the splash, but short of the 0.6 s at which the fade out
        // ends, so the scene has not changed yet.
        Assert.Equal(APP_START, g.Engine.ActiveSceneName);
        g.RunUntilScene(TITLE, 30);
        var fade = FadeManager.Instance(g.Engine)!;
        Assert.True(fade.isFading);
        // The scene changes between the two halves of the fade, so the fade in is still to come;
        // 12 frames are 0.4 s, enough for its 0.3 s.
        g.Host.RunFrames(12);
        Assert.False(fade.isFading);
        // Shared state exists from start-up on, and the services are single.
        Assert.NotNull(SingleInstance.Live(DataBox.instance));
        Assert.NotNull(SingleInstance.Live(CollectionData.instance));
        Assert.Single(g.Engine.FindObjectsOfType<SQLManager>());
        Assert.Single(g.Engine.FindObjectsOfType<AudioManager>());
        Assert.Single(g.Engine.FindObjectsOfType<FadeManager>());
    }

    [Fact]
    public void The_fade_takes_about_ten_frames_each_way_at_30_fps_and_loads_once_time_passes_the_interval()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        // The title's own fade in must be over first, or its last frames would mix with the counts
        // below.
        g.LetFadeFinish();
        var fade = FadeManager.Instance(g.Engine)!;
        fade.LoadLevel(OVANI, 0.3f);
        int framesOut = 0;
        // The bound of 30 makes the test fail instead of looping for ever if the level never
        // loads.
        while (g.Engine.ActiveSceneName != OVANI) { g.Host.RunFrame(); framesOut++; Assert.True(framesOut < 30); }
        int framesIn = 0;
        while (fade.isFading) { g.Host.RunFrame(); framesIn++; Assert.True(framesIn < 30); }
        // 0.3 s at 30 fps is 9 frames. The way out needs at least one more, since the level loads
        // only after the time has passed the interval; the way in may end on the ninth.
        Assert.InRange(framesOut, 10, 12);
        Assert.InRange(framesIn, 9, 11);
        Assert.Equal(0f, fade.fadeAlpha, 1);
    }

    [Fact]
    public void Two_title_buttons_pressed_in_one_frame_start_one_transition()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        var title = g.Engine.FindObjectOfType<Title>()!;
        // The handlers are called directly, with no frame between them. The first one wins, so the
        // game must end in OVANI and not in the collection.
        title.ModelStart();
        title.CollectionStart();
        g.Host.RunFrames(30);
        Assert.Equal(OVANI, g.Engine.ActiveSceneName);
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.IPhone, false)]
    [InlineData(PlatformKind.Linux, false)]
    public void The_back_key_quits_at_the_title_only_on_android(PlatformKind platform, bool quits)
    {
        using var g = new GameFixture(platform);
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        g.Host.PressBack();
        Assert.Equal(quits, g.Engine.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_makers_page_leads_to_the_title_and_ends_the_collection_state_on_android()
    {
        using var g = new GameFixture(PlatformKind.Android);
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        g.Host.Press(nameof(Title.ModelStart));
        g.RunUntilScene(OVANI);
        g.LetFadeFinish();
        // The object is held from before the key press, so the check below asks about this very
        // one, and does so before the title is waited for.
        var data = CollectionData.instance;
        g.Host.PressBack();
        Assert.False(SingleInstance.IsLive(data));
        g.RunUntilScene(TITLE);
    }

    [Fact]
    public void Sound_rules_pitch_resets_quiz_replays_and_mute_is_remembered()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        var audio = AudioManager.instance!;
        var log = g.Engine.Audio.PlayLog;
        log.Clear();
        audio.PlaySoundEffect(SE_TITLE.COLLECTION_BUTTON);
        audio.PlaySoundEffect(SE_TITLE.BUTTON);
        audio.PlaySoundEffect(SE_TITLE.TAP);
        audio.PlaySoundEffect(SE_TITLE.QUIZ);
        // Two effects share each clip. The second button sound is back at 1 after the 1.2 before
        // it, and the quiz sound is logged although its clip was just played.
        Assert.Equal(new[] { ("soundButton", 1.2f), ("soundButton", 1f), ("soundTAPArea", 1f), ("soundTAPArea", 1f) },
            log.Select(l => (l.clip, l.pitch)).ToArray());

        // First launch: no "muteSetting", sound on. Muting plays no click; unmuting plays the button sound.
        Assert.False(g.Engine.Prefs.HasKey(VolumeButton.key));
        var vb = g.Engine.FindObjectOfType<VolumeButton>()!;
        Assert.False(vb.isMute);
        Assert.Equal(1f, g.Engine.Audio.MasterVolume);
        log.Clear();
        g.Host.Press(nameof(VolumeButton.VolumeToggle));
        Assert.Empty(log);
        Assert.Equal(0f, g.Engine.Audio.MasterVolume);
        // The fallback is the opposite of the expected value, here and after unmuting, so a
        // missing key cannot pass for a stored one: 0 is muted, 1 is sound on.
        Assert.Equal(0, g.Engine.Prefs.GetInt(VolumeButton.key, 1));
        g.Host.Press(nameof(VolumeButton.VolumeToggle));
        // The log was not cleared between the two presses, so this one entry covers both.
        Assert.Equal("soundButton", Assert.Single(log).clip);
        Assert.Equal(1, g.Engine.Prefs.GetInt(VolumeButton.key, 0));
    }

    [Fact]
    public void A_second_play_state_placed_while_one_lives_removes_itself_and_the_first_keeps_its_values()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        var first = DataBox.instance!;
        first.setGroupID("C");
        first.plusPlayCount();
        // This scene builds the persistent objects again, which puts a second DataBox beside the
        // living one.
        g.Engine.Scenes.Register("Extra", e => PersistentObjects.All(e));
        g.Engine.LoadScene("Extra");
        g.Host.RunFrames(2);
        Assert.Same(first, DataBox.instance);
        Assert.Single(g.Engine.FindObjectsOfType<DataBox>());
        Assert.Equal("C", first.getGroupID());
        Assert.Equal(1, first.getPlayCount());
    }

    [Fact]
    public void DataInit_resets_the_play_state_but_leaves_flgRandom_false()
    {
        using var g = new GameFixture();
        var box = DataBox.instance!;
        Assert.True(box.getFlgRandom());
        // Each value is moved away from its reset state first, so the checks after DataInit can
        // fail. flgRandom needs no such step, as it starts true.
        box.setGroupID("A"); box.setBackPhotoGroupId(3, "D"); box.setResultFlg(); box.setPhoto2Played();
        box.DataInit();
        Assert.False(box.getFlgRandom());
        Assert.Equal("", box.getGroupID());
        Assert.Equal("", box.getBackPhotoGroupId(3));
        Assert.False(box.getResultFlg());
        Assert.False(box.getPhoto2Played());
        Assert.Equal(5, box.backPhotoGroupId.Length);
    }

    [Fact]
    public void The_title_screen_draws_its_art_buttons_and_japanese_labels()
    {
        using var g = new GameFixture();
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        // The title's art and buttons: far more colours than an empty screen.
        Screenshot.Take(g.Engine, "title", TITLE, minColours: 41);
        Assert.Contains(g.Engine.FindObjectsOfType<Porami.Engine.UI.Text>(), t => t.Value == "ゲームスタート");
    }
}
