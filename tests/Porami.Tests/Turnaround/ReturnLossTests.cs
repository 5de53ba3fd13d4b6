/*
 * Drives the turn-around scene frame by frame in a headless game and checks how it is lost, left
 * or won. Tests get their game from ReturnGame.Start, which sets the candidate and the stored
 * affinity, loads the scene and, unless told otherwise, waits for the photos. The clock runs only
 * once the tutorial is closed, by CloseTutorial or tutorialSeen, and FreezeTarget has to come
 * before a point is aimed at. A loss comes from misses or from the clock, often shortened through
 * remainingTime. Outcomes are then read from the scene's nodes, the play state (Box) and the
 * database.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Turnaround;

/// <summary>The clock, the misses, the loss with its windows, the tutorial and the sparkles.</summary>
[Collection("Serial")]
public class ReturnLossTests
{
    /// <summary>
    /// Buttons are hidden by scaling them to zero, so a hidden one is still found by name; a name
    /// that is not in the scene throws instead of counting as hidden.
    /// </summary>
    static bool ButtonShown(ReturnGame r, string name) => r.Engine.FindNode(name)!.Transform.LocalScale.X > 0;

    /// <summary>
    /// CloseTutorial leaves one clock frame behind it, so 59 more make 60 × 0.125 = 7.5 s. The loss
    /// needs a time below zero: at exactly 0 nothing has started, and the 61st frame brings it.
    /// </summary>
    [Fact]
    public void The_clock_waits_for_the_tutorial_and_the_loss_comes_on_the_first_frame_after_7_5_seconds()
    {
        // Eighths of a second add up exactly, so the 60th frame of the clock ends at 0.
        using var r = ReturnGame.Start("F", "normal", enjoyment: 20, frameTime: 0.125f);
        r.Host.RunFrames(30);
        Assert.Equal(ReturnMistake.TIME_LIMIT, r.Mistake.remainingTime);
        r.CloseTutorial(); // the release frame is the clock's first
        r.Host.RunFrames(59);
        Assert.Equal(0f, r.Mistake.remainingTime);
        Assert.False(r.Mistake.missEfectStart);
        r.Host.RunFrame();
        Assert.True(r.Mistake.missEfectStart);
        // The loss is booked by the end of the frame that starts it: affinity 20 is stored as 15
        // and the play count goes from 0 to 1.
        Assert.Equal(15, ReturnGame.StoredEnjoyment("F"));
        Assert.Equal(1, r.Box.playCount);
        Assert.Equal(Vector3.Zero, r.Engine.FindNode("TapArea")!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, r.Engine.FindNode("BackButton")!.Transform.LocalScale);
        Assert.True(ButtonShown(r, "QueButton"));
    }

    /// <summary>
    /// A tap takes two frames of 1/30 s, so the second tap of a round comes about 0.07 s after the
    /// counted one and is ignored. With the 8 frames that follow, the next counted tap is 12 frames
    /// or 0.4 s after the last, past the quarter second.
    /// </summary>
    [Fact]
    public void The_fourth_miss_loses_the_third_does_not_and_taps_within_a_quarter_second_are_ignored()
    {
        using var r = ReturnGame.Start("G", "normal", enjoyment: 50);
        r.CloseTutorial();
        r.FreezeTarget();
        var tap = r.Tap;
        Assert.True(tap.Calibrated);
        float speed = tap.moveSpeed, interval = tap.teleportInterval;
        for (int i = 1; i <= 3; i++)
        {
            r.TapScreen(r.MissPoint());
            Assert.Equal(i, r.Mistake.missCount);
            r.TapScreen(r.MissPoint()); // two frames after the counted one
            Assert.Equal(i, r.Mistake.missCount);
            r.Host.RunFrames(8);
        }
        Assert.False(r.Mistake.missEfectStart);
        // A counted miss slows the target to 0.9 of its speed and stretches the teleport interval
        // by 1.2. Three make 0.729 and 1.728 times the values read before the first tap; the
        // ignored taps must not compound.
        Assert.Equal(speed * 0.9f * 0.9f * 0.9f, tap.moveSpeed, 3);
        Assert.Equal(interval * 1.2f * 1.2f * 1.2f, tap.teleportInterval, 4);
        Assert.Equal(50, ReturnGame.StoredEnjoyment("G"));
        r.TapScreen(r.MissPoint());
        Assert.True(r.Mistake.missEfectStart);
        Assert.Equal(45, ReturnGame.StoredEnjoyment("G"));
        // Nothing counts during the loss.
        r.Host.RunFrames(10);
        // The fourth miss is 0.4 s back by now, so the quarter-second rule cannot be what swallows
        // this tap; the running loss has to.
        r.TapScreen(new Vector2(100, 300));
        Assert.Equal(4, r.Mistake.missCount);
    }

    [Fact]
    public void Two_fingers_at_once_are_not_a_miss()
    {
        using var r = ReturnGame.Start();
        r.CloseTutorial();
        r.FreezeTarget();
        var p = r.MissPoint();
        // Both fingers land in the same frame, the first on a spot where a single finger would
        // count as a miss.
        r.Host.RunFrame(new Porami.Engine.Input.InputFrame().With(0, p.X, p.Y).With(1, p.X + 40, p.Y));
        r.Host.RunFrame();
        Assert.Equal(0, r.Mistake.missCount);
    }

    /// <summary>
    /// Affinity 10 drops to 5 and the heart passes through 010 and 005. Affinity 0 cannot go below
    /// zero, so the single picture 000 is expected.
    /// </summary>
    [Theory]
    [InlineData(10, 5, new[] { "010", "005" })]
    [InlineData(0, 0, new[] { "000" })]
    public void A_loss_lowers_the_affinity_by_5_and_the_window_counts_the_heart_down(int enjoyment, int stored, string[] hearts)
    {
        using var r = ReturnGame.Start("H", "normal", enjoyment: enjoyment, playCount: 1, tutorialSeen: true);
        // A frame lasts about 0.033 s, so the next one takes the clock to about -0.023 and starts
        // the loss without the long wait.
        r.Mistake.remainingTime = 0.01f;
        r.Host.RunFrame();
        Assert.True(r.Mistake.missEfectStart);
        Assert.Equal(stored, ReturnGame.StoredEnjoyment("H"));
        // The database is already lowered while the play state still holds the old affinity, the
        // value the heart starts from later.
        Assert.Equal(enjoyment, r.Box.enjoyment);
        // The model fades out in about 1.7 s, then the window drops in about 1.5 s and bounces.
        r.Host.RunFrames(45);
        Assert.InRange(r.Mistake.spriteAlpha, 0.05f, 0.25f);
        Assert.False(ButtonShown(r, "MistakeButton"));
        Assert.True(r.Host.RunUntil(() => ButtonShown(r, "MistakeButton"), 200));
        Assert.Equal(r.Mistake.windowOriginPosi, r.Engine.FindNode("MistakeWindow")!.Transform.LocalPosition);

        var display = r.Engine.FindNode("MistakeButton")!.GetComponent<DisplayReturnMistakeEnjoy>()!;
        var heart = r.Engine.FindNode("EnjoymentImage")!.GetComponent<Image>()!;
        var shown = new List<string>();
        r.Host.Press(nameof(ReturnButton.ReturnMistakeNext));
        Assert.Equal(Vector3.Zero, r.Engine.FindNode("MistakeWindow")!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, r.Engine.FindNode("NextButtonImage")!.Transform.LocalScale);
        for (int i = 0; i < 45; i++)
        {
            // A name is noted only when it differs from the last one, so the list gives the order
            // of the pictures however many frames each stays up. Sampling before the frame runs
            // catches the picture present right after the press.
            if (heart.Sprite != null && (shown.Count == 0 || shown[^1] != heart.Sprite.Name)) shown.Add(heart.Sprite.Name);
            r.Host.RunFrame();
        }
        Assert.Equal(hearts.Select(h => "f_heart_" + h), shown);
        Assert.Equal(enjoyment == 0 ? "" : JapaneseTexts.Table.AffinityDropped, r.Engine.FindNode("EnjoymentText")!.GetComponent<Text>()!.Value);
        Assert.Equal("Images/6.f/f_heart_" + hearts[^1], display.fileName);
        Assert.True(ButtonShown(r, "NextEnjoyButton"));
        Assert.False(ButtonShown(r, "TitleEnjoyButton"));
        // The scene has to be registered before the button asks for it.
        r.EnsureScene(PHOTO_SELECT_CIRCLE);
        r.Host.Press(nameof(Button.ReturnNextEnjoyButon));
        Assert.True(r.Host.RunUntil(() => r.Engine.ActiveSceneName == PHOTO_SELECT_CIRCLE, 60));
        // The loss counted this turn-around once, from 1 to 2; going on must not count it again.
        Assert.Equal(2, r.Box.playCount);
    }

    /// <summary>
    /// Three turn-arounds are already counted, so this loss is the fourth and the next-round button
    /// gives way to the title button.
    /// </summary>
    [Fact]
    public void In_the_fourth_turn_around_the_miss_window_shows_game_over_and_the_way_on_is_the_title()
    {
        using var r = ReturnGame.Start("I", "normal", enjoyment: 30, playCount: 3, tutorialSeen: true);
        var window = r.Engine.FindNode("MistakeWindow")!.GetComponent<Image>()!;
        // Kept from before the loss, because the same Image component is given the game-over
        // sprite later.
        var normal = window.Sprite;
        r.Mistake.remainingTime = 0.01f;
        Assert.True(r.Host.RunUntil(() => ButtonShown(r, "MistakeButton"), 300));
        Assert.NotSame(normal, window.Sprite);
        Assert.Same(r.Mistake.gameOver, window.Sprite);
        r.Host.Press(nameof(ReturnButton.ReturnMistakeNext));
        r.Host.RunFrames(40);
        Assert.False(ButtonShown(r, "NextEnjoyButton"));
        Assert.True(ButtonShown(r, "TitleEnjoyButton"));
        r.Host.Press(nameof(Button.MistakeTitleButton));
        Assert.True(r.Host.RunUntil(() => r.Engine.ActiveSceneName == TITLE, 60));
    }

    [Fact]
    public void The_Back_key_leaves_before_the_loss_without_counting_and_does_nothing_during_it()
    {
        // The block ends this game before the second one starts with the same candidate.
        using (var r = ReturnGame.Start("J", "normal", enjoyment: 25, playCount: 1, tutorialSeen: true, platform: PlatformKind.Android))
        {
            r.EnsureScene(PHOTO_SELECT_CIRCLE);
            r.Host.PressBack();
            Assert.True(r.Host.RunUntil(() => r.Engine.ActiveSceneName == PHOTO_SELECT_CIRCLE, 60));
            Assert.Equal(1, r.Box.playCount);
            Assert.Equal(25, ReturnGame.StoredEnjoyment("J"));
        }
        using (var r = ReturnGame.Start("J", "normal", enjoyment: 25, playCount: 1, tutorialSeen: true, platform: PlatformKind.Android))
        {
            // Registered although the scene must not change, so a Back key that did act would have
            // somewhere to go.
            r.EnsureScene(PHOTO_SELECT_CIRCLE);
            r.Mistake.remainingTime = 0.01f;
            r.Host.RunFrames(3);
            r.Host.PressBack();
            r.Host.RunFrames(30);
            Assert.Equal(RETURN, r.Engine.ActiveSceneName);
        }
    }

    /// <summary>
    /// Start returns after a single frame here, so the first tap falls at about 0.2 s and must
    /// change neither the panel nor the preference. Twelve more frames put the second past 0.6 s,
    /// where it closes the panel and stores 1.
    /// </summary>
    [Fact]
    public void A_first_visit_keeps_the_tutorial_for_half_a_second_and_the_reopener_stops_the_clock_again()
    {
        using var r = ReturnGame.Start(waitForPhotos: false);
        var panel = r.Engine.FindNode("TutorialPanel")!;
        r.Host.RunFrames(3);
        r.Host.Tap(new Vector2(270, 480));
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.False(r.Mistake.isTutorialClosed);
        Assert.Equal(0, r.Engine.Prefs.GetInt(ReturnTutorial.PREF_KEY));
        r.Host.RunFrames(12);
        r.Host.Tap(new Vector2(270, 480));
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.True(r.Mistake.isTutorialClosed);
        Assert.Equal(1, r.Engine.Prefs.GetInt(ReturnTutorial.PREF_KEY));
        Assert.True(r.RunUntilReal(() => r.Engine.FindNode("LoadingCanvas") == null));
        float running = r.Mistake.remainingTime;
        Assert.True(running < ReturnMistake.TIME_LIMIT);

        r.Host.Press(nameof(ReturnButton.ReturnQue));
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(0, r.Engine.Prefs.GetInt(ReturnTutorial.PREF_KEY));
        Assert.Equal(0, r.Tutorial.i);
        float stopped = r.Mistake.remainingTime;
        r.Host.RunFrames(10);
        Assert.Equal(stopped, r.Mistake.remainingTime);
        // The permission is already given: the next tap closes it at once.
        r.Host.Tap(new Vector2(270, 480));
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        // The tap that closes the tutorial must not count as a miss as well.
        Assert.Equal(0, r.Mistake.missCount);
    }

    /// <summary>
    /// Start runs one frame and returns; with the preference stored as 1, that frame is enough to
    /// close the panel.
    /// </summary>
    [Fact]
    public void A_later_visit_closes_the_tutorial_on_the_first_frame()
    {
        using var r = ReturnGame.Start(tutorialSeen: true, waitForPhotos: false);
        Assert.Equal(Vector3.Zero, r.Engine.FindNode("TutorialPanel")!.Transform.LocalScale);
        Assert.True(r.Mistake.isTutorialClosed);
    }

    /// <summary>
    /// The second case changes only the style and the third only the affinity, so each condition is
    /// shown to matter by itself.
    /// </summary>
    [Theory]
    [InlineData(100, 2, true)]
    [InlineData(100, 5, false)]
    [InlineData(95, 2, false)]
    public void Sparkles_play_at_affinity_100_for_some_styles_and_are_gone_once_the_quiz_starts(int enjoyment, int style, bool sparkles)
    {
        using var r = ReturnGame.Start("K", "normal", enjoyment: enjoyment, tutorialSeen: true);
        var controller = r.Engine.FindObjectOfType<ReturnParticleController>()!;
        // The style has to be in place before the tap that starts the turn, and the target frozen
        // before its point is read, or the tap could land beside it.
        r.Photo.returnType = style;
        r.FreezeTarget();
        r.TapScreen(r.TargetPoint());
        Assert.True(r.Tap.tapSuccess);
        Assert.Equal(sparkles, controller.Node.Parent?.Name == "Axis");
        Assert.Equal(sparkles, controller.partSys01!.Emitting && controller.partSys02!.Emitting);
        r.Host.RunFrames(20);
        if (sparkles) Assert.True(controller.partSys01!.ParticleCount > 0);
        Assert.True(r.Host.RunUntil(() => r.Photo.flgReturnEnd, 1200));
        r.Host.RunFrame();
        // Detached from Axis and no longer emitting, the controller still lives through the change
        // of scene below; loading the quiz then removes it.
        Assert.Null(controller.Node.Parent);
        Assert.False(controller.partSys01!.Emitting);

        Assert.True(r.Host.RunUntil(() => r.Engine.ActiveSceneName != RETURN, 200));
        r.Host.RunFrames(3);
        Assert.True(controller.Alive, "the sparkles must last into the clear scene");
        r.EnsureScene(QUIZ);
        r.Engine.LoadScene(QUIZ);
        r.Host.RunFrames(2);
        Assert.False(controller.Alive);
        Assert.Empty(r.Engine.FindObjectsOfType<ReturnParticleController>());
    }
}
