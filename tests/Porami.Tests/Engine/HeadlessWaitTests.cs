/*
 * Checks how the headless host waits: by counting frames for things in the game, and in real time
 * for work outside it. Outside stands for a job that another thread finishes, and Waiter is a
 * routine that waits for it and notes the frame and game time of its resumption. Together they
 * show that game time does not run on while outside work is pending, and that a failed wait names
 * what it waited for.
 */
using Porami.Engine.Hosting;

namespace Porami.Tests.Engine;

public class HeadlessWaitTests
{
    /// <summary>Outside work that finishes when the test says so, on another thread.</summary>
    sealed class Outside : IPendingOperation
    {
        /// <summary>
        /// Written on a pool thread and read by the waiting test thread; volatile makes the change
        /// visible there.
        /// </summary>
        volatile bool done;
        public bool IsDone => done;
        public void FinishSoon(int ms) => Task.Run(async () => { await Task.Delay(ms); done = true; });
        public override string ToString() => "the outside job";
    }

    /// <summary>A routine that waits for the job and records the frame it resumed in.</summary>
    sealed class Waiter(IPendingOperation job) : Component
    {
        /// <summary>
        /// Stays at -1 until the routine resumes, so a value of 0 or more is the sign that it did.
        /// </summary>
        public long ResumedInFrame = -1;
        public double ResumedAt = -1;
        protected override void Start() => StartRoutine(Body());
        IEnumerator<Wait> Body()
        {
            yield return Wait.For(job);
            ResumedInFrame = Time.FrameCount;
            ResumedAt = Time.TimeSinceStart;
        }
    }

    static (EngineFixture f, Waiter w) Scene(IPendingOperation job)
    {
        var f = new EngineFixture();
        var w = new Waiter(job);
        f.Engine.Scenes.Register("S", e => e.CreateNode("waiter").AddComponent(w));
        f.Engine.LoadSceneNow("S");
        return (f, w);
    }

    [Fact]
    public void A_wait_that_runs_out_of_frames_fails_naming_what_it_waited_for()
    {
        using var f = new EngineFixture();
        int never = 0;
        // The message must contain the text of the condition itself, so the wording of this lambda
        // is part of the test.
        var e = Assert.Throws<WaitTimedOutException>(() => f.Host.RunUntil(() => never > 0, 5));
        Assert.Contains("never > 0", e.Message);
        Assert.Contains("5 frames", e.Message);
        Assert.Equal(5, f.Host.Frames);

        f.Engine.Scenes.Register("S", _ => { });
        f.Engine.LoadSceneNow("S");
        var scene = Assert.Throws<WaitTimedOutException>(() => f.Host.RunUntilScene("Elsewhere", 3));
        Assert.Contains("scene Elsewhere (still in S)", scene.Message);

        Assert.False(f.Host.TryRunUntil(() => false, 3));
        Assert.True(f.Host.RunUntil(() => f.Host.Frames >= 10));
    }

    [Fact]
    public void Game_time_stands_still_while_a_routine_waits_for_outside_work()
    {
        var job = new Outside();
        var (f, w) = Scene(job);
        using var _ = f;
        f.Host.RunFrame();
        job.FinishSoon(150);
        // However long the job takes in real time, the routine resumes in the frame after it is done.
        f.Host.RunUntil(() => w.ResumedInFrame >= 0, 10);
        // Frame 1 starts the routine and frame 2 resumes it. Had frames gone on at 30 a second
        // during the 150 ms, about four more would have been counted.
        Assert.Equal(2, w.ResumedInFrame);
        Assert.Equal(2 / 30.0, w.ResumedAt, 6);
    }

    [Fact]
    public void Running_until_an_operation_is_done_lets_it_finish_within_a_few_frames()
    {
        using var f = new EngineFixture();
        var job = new Outside();
        job.FinishSoon(100);
        f.Host.RunUntilDone(job, 3);
        Assert.True(job.IsDone);
        // The limit is 3 frames, yet 100 ms of outside work may use up at most one.
        Assert.True(f.Host.Frames <= 1);

        f.Host.RunUntilDone(Task.Delay(50), 3);
    }

    [Fact]
    public void Outside_work_that_never_finishes_fails_the_wait_naming_it()
    {
        var job = new Outside();
        var (f, _) = Scene(job);
        using var __ = f;
        // Keeps the test short, since the job is never told to finish.
        f.Host.OutsideWorkLimit = TimeSpan.FromMilliseconds(50);
        // The routine has to start and reach its wait before the host can know of the outside job.
        f.Host.RunFrame();
        var e = Assert.Throws<WaitTimedOutException>(() => f.Host.RunUntil(() => false, 100));
        Assert.Contains("the outside job", e.Message);
        // Still the one frame run above: the wait failed on its time limit without using any of
        // its 100 frames.
        Assert.Equal(1, f.Host.Frames);
        Assert.Contains(job, f.Engine.AwaitedOutsideWork);
    }
}
