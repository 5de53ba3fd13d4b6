/*
 * Checks the reveal of a male candidate in the MISTAKE scene: the turn to the front photo, the
 * window with its buttons, and the way back to the title. Model sets the play count before Load,
 * and that count decides whether the player may go on or the play is over. RunToTilt brings the
 * scene to its resting state, which both tests need before they look at buttons. Neither the
 * database nor, before the fourth turn-around, the play state may be changed by the scene.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;
using static Porami.Tests.Turnaround.ClearTestKit;

namespace Porami.Tests.Turnaround;

[Collection("Serial")]
public class MistakeSceneTests
{
    const string EndTitle = "ゲーム終了！";
    const string EndMessage = "今回見た写真はタイトルのコレクションから見ることができます\nタイトル画面に戻りますか？";

    /// <summary>
    /// Waits for the second sound and for the front photo together, because the turn starts without
    /// the photo and neither one implies the other. The three extra frames let the final tilt
    /// settle before angles are read.
    /// </summary>
    static MistakeWindow RunToTilt(GameFixture g)
    {
        var mw = g.Engine.FindObjectOfType<MistakeWindow>()!;
        Assert.True(RunUntilReal(g, () => mw.audioCount >= 2 && mw.after != null), "the window never finished");
        g.Host.RunFrames(3);
        return mw;
    }

    [Theory]
    [InlineData("MA", 2)]
    [InlineData("MB", 4)]
    public void The_male_reveal_turns_to_the_front_photo_writes_nothing_and_offers_the_right_way_on(string group, int playCount)
    {
        using var g = AtTitle();
        Model(g, group, "special", gender: 1, playCount: playCount);
        string before = Snapshot();
        Load(g, MISTAKE);
        var mw = g.Engine.FindObjectOfType<MistakeWindow>()!;
        // The turn starts with the scene, before the front photo has arrived.
        Assert.Equal(4f, mw.returnSum);
        Assert.Null(mw.after);

        mw = RunToTilt(g);
        var axis = g.Engine.FindNode("Axis")!;
        Assert.Equal(180f, axis.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(10f, axis.Transform.EulerAngles.Z, 3);
        Assert.Equal(group + "_s_front", mw.photoRenderer!.Sprite!.Name);
        // Only the background is mirrored; the photo keeps its scale.
        Assert.Equal(new Vector3(-1, 1, 1), g.Engine.FindNode("BackGround")!.Transform.LocalScale);
        Assert.Equal(Vector3.One, mw.Transform.LocalScale);
        Assert.Same(AudioManager.instance!.soundMistake, AudioManager.instance.audioSource!.Clip);

        // With a play count of 2 the back button has full scale and the title button has scale
        // zero. With 4 the two swap, and the window shows the finish picture.
        bool last = playCount > 3;
        Assert.Equal(last ? Vector3.Zero : Vector3.One, g.Engine.FindNode("BackButton")!.Transform.LocalScale);
        Assert.Equal(last ? Vector3.One : Vector3.Zero, g.Engine.FindNode("TitleButton")!.Transform.LocalScale);
        var picture = g.Engine.FindNode("MistakeWindow")!.GetComponent<Image>()!.Sprite;
        if (last) Assert.Same(mw.finishWindow, picture);
        else Assert.NotSame(mw.finishWindow, picture);

        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(PlatformKind.Linux, 3)]
    [InlineData(PlatformKind.Linux, 4)]
    [InlineData(PlatformKind.Android, 3)]
    [InlineData(PlatformKind.Android, 4)]
    public void The_title_button_ends_the_play_only_after_the_fourth_turn_around(PlatformKind platform, int playCount)
    {
        using var g = AtTitle(platform);
        Model(g, "MA", "special", gender: 1, playCount: playCount);
        Load(g, MISTAKE);
        var buttons = g.Engine.FindObjectOfType<Button>()!;
        // The node is fetched while it exists, so that its destruction can be checked on this
        // reference after the scene has changed.
        var gameInfo = g.Engine.FindNode(GAME_INFO_NODE)!;
        RunToTilt(g);

        // With a count of 3 the title button is hidden at scale zero, so its handler is called
        // directly to show that it does not end the play even then.
        if (playCount == 4) g.Host.Press(nameof(Button.MistakeTitleButton));
        else { buttons.MistakeTitleButton(); g.Host.RunFrame(); }
        Assert.False(buttons.available);
        Assert.Same(AudioManager.instance!.soundButton, AudioManager.instance.audioSource!.Clip);

        if (playCount == 3)
        {
            // Twenty frames leave time for a late dialog or scene change to appear.
            g.Host.RunFrames(20);
            Assert.Equal(MISTAKE, g.Engine.ActiveSceneName);
            Assert.Empty(g.Engine.Dialogs.History);
            Assert.False(gameInfo.IsDestroyed);
            return;
        }
        // Linux goes to the title without asking. Android opens a dialog first, and only its yes
        // ends the play.
        if (platform == PlatformKind.Linux)
        {
            g.Host.RunFrames(5);
            Assert.Equal(TITLE, g.Engine.ActiveSceneName);
            Assert.True(gameInfo.IsDestroyed);
            Assert.Empty(g.Engine.Dialogs.History);
            return;
        }
        Assert.Equal($"{EndTitle} | {EndMessage}", Assert.Single(g.Engine.Dialogs.History));
        // No keeps the play and lets the button be pressed again; yes fades to the title and ends the play.
        g.Host.Press("DialogNo");
        Assert.True(buttons.available);
        Assert.Equal(MISTAKE, g.Engine.ActiveSceneName);
        g.Host.Press(nameof(Button.MistakeTitleButton));
        // The history keeps the answered dialog, so the second press brings it to two entries.
        Assert.Equal(2, g.Engine.Dialogs.History.Count);
        g.Host.Press("DialogYes");
        g.RunUntilScene(TITLE, 40);
        Assert.True(gameInfo.IsDestroyed);
    }
}
