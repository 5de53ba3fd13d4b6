using Porami.Engine.Hosting;

namespace Porami.Tests.Window;

/// <summary>The window's frame clock on a clock of the test's own: what each frame advances the game by, and
/// how long the loop sleeps to keep to the frame cap.</summary>
public sealed class FramePacerTests
{
    sealed class FakeClock
    {
        public double Now;
        public readonly List<double> Slept = new();

        public FramePacer Pacer() => new(() => Now, d => { Slept.Add(d.TotalSeconds); Now += d.TotalSeconds; });
    }

    [Fact]
    public void The_first_frame_advances_nothing_and_each_later_one_the_time_since_the_frame_before()
    {
        var clock = new FakeClock { Now = 7 };
        var pacer = clock.Pacer();
        Assert.Equal((7.0, 0f, 0.0), pacer.BeginFrame());
        clock.Now = 7.25;
        var (now, delta, interval) = pacer.BeginFrame();
        Assert.Equal((7.25, 0.25f, 0.25), (now, delta, interval));
    }

    [Fact]
    public void Time_spent_paused_is_no_game_time()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.BeginFrame();
        clock.Now = 30;   // away for half a minute
        pacer.Resume();
        clock.Now = 30.02;
        Assert.Equal(0.02, pacer.BeginFrame().Interval, 9);
    }

    [Fact]
    public void At_the_cap_it_sleeps_what_is_left_of_the_frame_and_keeps_the_schedule()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(0);
        // Four frames that each took 4 ms of a 20 ms period: 16 ms of sleep each, the frames 20 ms apart.
        var starts = new List<double>();
        for (int i = 0; i < 4; i++)
        {
            starts.Add(pacer.BeginFrame().Now);
            clock.Now += 0.004;
            pacer.WaitForNextFrame(50);
        }
        Assert.All(clock.Slept, s => Assert.Equal(0.016, s, 9));
        Assert.All(starts.Zip(starts.Skip(1), (a, b) => b - a), gap => Assert.Equal(0.020, gap, 9));
    }

    [Fact]
    public void A_frame_that_ran_late_is_made_up_for_by_one_frame_at_most_not_by_hurrying_all_it_lost()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(0);
        clock.Now += 0.5;    // one slow frame: 25 periods late
        pacer.WaitForNextFrame(50);
        // Quick frames of 4 ms after it: the first goes at once, then each waits out its period again.
        for (int i = 0; i < 3; i++) { clock.Now += 0.004; pacer.WaitForNextFrame(50); }
        Assert.Equal(2, clock.Slept.Count);
        Assert.Equal(0.012, clock.Slept[0], 9);
        Assert.Equal(0.016, clock.Slept[1], 9);
    }

    [Theory]
    [InlineData(0)]      // no cap (measuring, or vsync off)
    [InlineData(-1)]
    public void Without_a_cap_it_never_sleeps(int rate)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (int i = 0; i < 5; i++) { pacer.BeginFrame(); clock.Now += 0.001; pacer.WaitForNextFrame(rate); }
        Assert.Empty(clock.Slept);
    }

    [Fact]
    public void A_wait_under_half_a_millisecond_is_not_slept()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame(0);
        clock.Now += 1.0 / 60 - 0.0003;
        pacer.WaitForNextFrame(60);
        Assert.Empty(clock.Slept);
    }
}
