/*
 * Pins down when the engine calls components, switches scenes and resumes routines, counted in
 * frames. Recorder writes its callbacks into a list and Waiter notes the frame on which its
 * routine resumed. The tests load a scene at once, step the host frame by frame and compare these
 * records with the expected order. Changes asked for through LoadScene and Destroy wait for a
 * frame, while LoadSceneNow and DestroyImmediate act before they return.
 */
using Porami.Engine.Hosting;

namespace Porami.Tests.Engine;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Replaceable so that a test can hand in its own list through the initializer. That has to
        /// happen before AddComponent, because Awake already writes to it.
        /// </summary>
        public List<string> Events = new();
        public string Tag = "";
        protected override void Awake() => Events.Add(Tag + ":awake");
        protected override void Start() => Events.Add(Tag + ":start");
        protected override void Update() => Events.Add(Tag + ":update");
        protected override void OnDestroy() => Events.Add(Tag + ":destroy");
    }

    [Fact]
    public void Components_are_awoken_at_once_started_before_their_first_update_and_destroyed_at_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Engine.Scenes.Register("A", e => e.CreateNode("n").AddComponent(new Recorder { Tag = "a", Events = log }));
        f.Engine.Scenes.Register("B", e => { });
        f.Engine.LoadSceneNow("A");
        // No frame has run yet, so Awake belongs to adding the component, while Start and Update
        // wait for the first frame.
        Assert.Equal(new[] { "a:awake" }, log);
        f.Host.RunFrame();
        Assert.Equal(new[] { "a:awake", "a:start", "a:update" }, log);
        var node = f.Engine.FindNode("n")!;
        f.Engine.Destroy(node);
        // Destroy only marks the node; it stays usable until the frame that follows has ended.
        Assert.False(node.IsDestroyed);
        f.Host.RunFrame();
        Assert.True(node.IsDestroyed);
        Assert.Equal("a:destroy", log[^1]);
    }

    [Fact]
    public void A_kept_node_survives_scene_loads_and_the_rest_is_replaced()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("A", e => { e.CreateNode("kept").DontDestroyOnLoad(); e.CreateNode("scene-only"); });
        f.Engine.Scenes.Register("B", e => e.CreateNode("b-node"));
        f.Engine.LoadSceneNow("A");
        f.Host.RunFrame();
        f.Engine.LoadScene("B");
        Assert.Equal("A", f.Engine.ActiveSceneName); // takes effect at the start of the next frame
        f.Host.RunFrame();
        Assert.Equal("B", f.Engine.ActiveSceneName);
        Assert.NotNull(f.Engine.FindNode("kept"));
        Assert.Null(f.Engine.FindNode("scene-only"));
        Assert.NotNull(f.Engine.FindNode("b-node"));
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Holds the kind of wait and the frame count at the moment the routine carried on.
        /// </summary>
        public readonly List<(string what, long frame)> Resumed = new();
        public Func<Waiter, IEnumerator<Wait>>? Body;
        /// <summary>
        /// The routine starts in Start, that is during frame 1, and the expected frames are counted
        /// from there. Without a Body nothing is started, which lets a test start routines itself.
        /// </summary>
        protected override void Start() { if (Body != null) StartRoutine("body", Body(this)); }
    }

    /// <summary>
    /// A timed wait resumes on frame 1 plus its length in frames: 0.3 s is 9 frames of 1/30 s,
    /// hence frame 10, and just reaching the time is enough. A wait of zero seconds still gives up
    /// the current frame, whereas end of frame resumes within it.
    /// </summary>
    public static IEnumerable<object[]> WaitCases() => new[]
    {
        // wait kind, frame (counted from 1 = first Step) at which the routine resumes, at 30 fps
        new object[] { "frame", 2L },
        new object[] { "seconds0", 2L },
        new object[] { "seconds0.1", 4L },   // 0.1 s after frame 1 at 1/30 s per frame: frame 4 reaches it
        new object[] { "seconds0.3", 10L },
        new object[] { "endOfFrame", 1L },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_on_the_frame_the_rule_gives(string kind, long expectedFrame)
    {
        using var f = new EngineFixture();
        var w = new Waiter();
        w.Body = self => Body(self, kind);
        f.Engine.Scenes.Register("S", e => e.CreateNode("w").AddComponent(w));
        f.Engine.LoadSceneNow("S");
        // Runs past the latest expected frame, 10, so a routine that resumed more than once would
        // be caught by Assert.Single.
        f.Host.RunFrames(15);
        Assert.Single(w.Resumed);
        Assert.Equal(expectedFrame, w.Resumed[0].frame);

        static IEnumerator<Wait> Body(Waiter self, string kind)
        {
            yield return kind switch
            {
                "frame" => Wait.NextFrame,
                "endOfFrame" => Wait.EndOfFrame,
                _ => Wait.Seconds(float.Parse(kind["seconds".Length..], System.Globalization.CultureInfo.InvariantCulture)),
            };
            self.Resumed.Add((kind, self.Time.FrameCount));
        }
    }

    [Fact]
    public void Routines_stop_by_name_end_with_their_node_and_a_failing_routine_only_ends_itself()
    {
        using var f = new EngineFixture();
        var w = new Waiter();
        int ticks = 0, other = 0;
        f.Engine.Scenes.Register("S", e => e.CreateNode("w").AddComponent(w));
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        IEnumerator<Wait> Counter(Action a) { while (true) { a(); yield return Wait.NextFrame; } }
        // Yields once before throwing, so the failure happens while the engine is resuming the
        // routine and not inside StartRoutine.
        IEnumerator<Wait> Boom() { yield return Wait.NextFrame; throw new InvalidOperationException("boom"); }
        var stale = w.StartRoutine("count", Counter(() => ticks++));
        w.StartRoutine("other", Counter(() => other++));
        var failing = w.StartRoutine("boom", Boom());
        f.Host.RunFrames(3);
        Assert.Equal(RoutineState.Failed, failing.State);
        w.StopRoutine("count");
        int at = ticks;
        f.Host.RunFrames(3);
        Assert.Equal(at, ticks);
        // Both counters rose together until "count" was stopped, so other can exceed at only if it
        // kept running after that stop and after the failure of "boom".
        Assert.True(other > at);
        // A stale handle of a finished routine stops nothing else.
        w.StartRoutine("count", Counter(() => ticks++));
        w.StopRoutine(stale);
        f.Host.RunFrames(2);
        Assert.True(ticks > at);
        f.Engine.DestroyImmediate(w.Node);
        Assert.Empty(f.Engine.RunningRoutines);
    }

    [Fact]
    public void A_long_stall_is_clamped_to_a_third_of_a_second()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("S", e => { });
        f.Engine.LoadSceneNow("S");
        // Steps the engine directly with a five-second frame; DeltaTime must come out as 1/3 s.
        f.Engine.Step(5f, new InputFrame());
        Assert.Equal(1f / 3f, f.Engine.Time.DeltaTime, 5);
    }
}
