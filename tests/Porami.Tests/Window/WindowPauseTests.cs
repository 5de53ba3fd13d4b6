/*
 * Feeds `WindowPause` one minimised/focused pair per simulated frame and checks the `Paused`
 * state, what `Update` returns and the lines it logs. Whether focus was ever had carries over
 * between calls, so the order of frames matters and each test starts with its own instance.
 */
using Porami.Engine.Hosting;

namespace Porami.Tests.Window;

/// <summary>When the window pauses the game: minimised, or the focus lost once it was had.</summary>
public sealed class WindowPauseTests
{
    /// <summary>Frames of (minimised, focused); what <see cref="WindowPause.Paused"/> is after each.</summary>
    public static TheoryData<string, (bool Minimised, bool Focused)[], bool[]> Cases => new()
    {
        { "no focus yet is no pause (Xvfb never gives it)", [(false, false), (false, false)], [false, false] },
        { "focus had, then lost", [(false, true), (false, false), (false, false)], [false, true, true] },
        { "focus back resumes", [(false, true), (false, false), (false, true)], [false, true, false] },
        { "minimised pauses even before any focus", [(true, false), (false, false)], [true, false] },
        { "minimised with focus still pauses", [(false, true), (true, true), (false, true)], [false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_pauses_while_minimised_or_out_of_focus(string why, (bool Minimised, bool Focused)[] frames, bool[] paused)
    {
        var pause = new WindowPause(allowed: true);
        // `ToArray` runs the frames through once, in order; left lazy, the failure message would
        // feed them all to the same `pause` a second time.
        var seen = frames.Select(f => { pause.Update(f.Minimised, f.Focused); return pause.Paused; }).ToArray();
        Assert.True(paused.SequenceEqual(seen), $"{why}: paused {string.Join(",", seen)}");
    }

    [Fact]
    public void Only_a_change_is_reported_so_the_sound_is_paused_and_resumed_once()
    {
        var pause = new WindowPause(allowed: true);
        // Elements are evaluated left to right, so these are five successive frames: focus gained
        // (no change), lost (pauses), still lost, regained (resumes), still held.
        bool[] changes = [pause.Update(false, true), pause.Update(false, false), pause.Update(false, false), pause.Update(false, true), pause.Update(false, true)];
        Assert.Equal([false, true, false, true, false], changes);
    }

    [Fact]
    public void A_run_that_may_not_pause_never_does()
    {
        var pause = new WindowPause(allowed: false);
        // Minimised pauses at once when allowed, even before any focus, so only `allowed: false`
        // can keep this frame from pausing.
        Assert.False(pause.Update(true, false));
        Assert.False(pause.Paused);
    }

    [Fact]
    public void The_log_says_when_and_why()
    {
        using var log = new LogCapture();
        var pause = new WindowPause(allowed: true);
        pause.Update(false, true);
        pause.Update(false, false);
        pause.Update(false, true);
        // Focus is still held here, leaving minimising as the only reason to log.
        pause.Update(true, true);
        Assert.Equal(["window: has focus", "paused: the window lost focus", "resumed", "paused: the window is minimised"], log.Lines);
    }
}
