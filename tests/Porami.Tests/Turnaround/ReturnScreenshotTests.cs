/*
 * Plays the turn-around to chosen moments and takes a picture at each through ReturnGame.Shot,
 * with numbered names that follow the course of play. Moments are counted in frames of 1/30 s, so
 * a changed animation length shifts what a picture catches. The loss pictures shorten the clock
 * instead of waiting for it to run out.
 */
namespace Porami.Tests.Turnaround;

/// <summary>Pictures of the turn-around at the moments worth looking at (written to the temporary folder).</summary>
[Collection("Serial")]
public class ReturnScreenshotTests
{

    [Fact]
    public void Before_the_tap_with_the_tutorial_and_after_closing_it()
    {
        using var r = ReturnGame.Start(enjoyment: 30);
        r.Host.RunFrames(3);
        r.Shot("1-tutorial");
        r.CloseTutorial();
        r.Host.RunFrames(20);
        r.Shot("2-before-tap");
    }

    /// <summary>
    /// The second number is how many frames after flgReturn the middle picture is taken for that
    /// style, from 10 (about 0.33 s) to 50 (about 1.67 s).
    /// </summary>
    [Theory]
    [InlineData(2, 10)]
    [InlineData(4, 50)]
    [InlineData(5, 40)]
    [InlineData(6, 40)]
    [InlineData(7, 30)]
    public void Mid_turn_and_after_the_turn(int style, int frames)
    {
        using var r = ReturnGame.Start(enjoyment: 100, tutorialSeen: true);
        r.Photo.returnType = style;
        r.Host.RunFrames(5);
        r.FreezeTarget();
        r.TapScreen(r.TargetPoint());
        Assert.True(r.Tap.tapSuccess);
        r.Host.RunFrames(2);
        r.Shot($"3-style{style}-hit");
        r.Host.RunUntil(() => r.Photo.flgReturn, 60);
        r.Host.RunFrames(frames);
        r.Shot($"3-style{style}-mid");
        r.Host.RunUntil(() => r.Photo.flgReturnEnd, 600);
        r.Host.RunFrames(2);
        r.Shot($"4-style{style}-end");
    }

    [Fact]
    public void The_miss_window_and_the_affinity_window()
    {
        using var r = ReturnGame.Start(enjoyment: 35, playCount: 1);
        r.CloseTutorial();
        r.Host.RunFrames(3);
        r.FreezeTarget();
        r.TapScreen(r.MissPoint());
        r.Host.RunFrames(1);
        r.Shot("5-miss-burst");
        // One miss of the four needed does not lose, so the clock is cut to less than a frame to
        // bring the loss.
        r.Mistake.remainingTime = 0.01f;
        r.Host.RunUntil(() => r.Engine.FindNode("MistakeButton")!.Transform.LocalScale.X > 0, 400);
        r.Host.RunFrames(2);
        r.Shot("6-miss-window");
        r.Host.Press("ReturnMistakeNext");
        r.Host.RunFrames(40);
        r.Shot("7-affinity-window");
    }

    [Fact]
    public void The_game_over_picture_in_the_fourth_turn_around()
    {
        // Three counted turn-arounds make this the fourth, whose loss shows game over and then the
        // way to the title.
        using var r = ReturnGame.Start(enjoyment: 0, playCount: 3, tutorialSeen: true);
        r.Mistake.remainingTime = 0.01f;
        r.Host.RunUntil(() => r.Engine.FindNode("MistakeButton")!.Transform.LocalScale.X > 0, 400);
        r.Host.RunFrames(2);
        r.Shot("8-game-over");
        r.Host.Press("ReturnMistakeNext");
        r.Host.RunFrames(40);
        r.Shot("9-affinity-title");
    }
}
