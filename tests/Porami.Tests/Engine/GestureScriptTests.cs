/*
 * Feeds scripted gestures and hand-made touch frames to a small scene and checks what components
 * receive. Scene builds one full-size area with a CountingDrag on it and a Recorder beside it. The
 * Recorder keeps the touches of each frame, so a test can replay a gesture afterwards, and
 * CountingDrag tells how often a drag began and ended.
 */
using System.Numerics;
using Porami.Engine.Hosting;

namespace Porami.Tests.Engine;

/// <summary>The script steps for two-finger and double-tap gestures, and drags that begin only past a threshold.</summary>
public class GestureScriptTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// One entry per frame, including frames without a touch. ToArray gives each entry its own
        /// array, so entries can be compared after the gesture is over.
        /// </summary>
        public readonly List<Touch[]> Frames = new();
        protected override void Update() => Frames.Add(Input.Touches.ToArray());
    }

    sealed class CountingDrag : DragHandler
    {
        public int Began, Ended;
        protected override void OnBeginDrag(Touch t) => Began++;
        protected override void OnEndDrag(Touch t) => Ended++;
    }

    /// <summary>
    /// The component variables are filled inside the registered builder, which runs during
    /// LoadSceneNow; that is why they start null and are asserted non-null on return. The caller
    /// disposes the fixture.
    /// </summary>
    static (EngineFixture f, Recorder rec, CountingDrag drag) Scene()
    {
        var f = new EngineFixture();
        Recorder? rec = null;
        CountingDrag? drag = null;
        f.Engine.Scenes.Register("S", e =>
        {
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            var area = e.CreateNode("Area", canvas.Node);
            area.AddComponent<Image>().RaycastTarget = true;
            area.Rect!.Size = new Vector2(640, 1136);
            drag = area.AddComponent<CountingDrag>();
            drag.BeginThreshold = 10;
            rec = e.CreateNode("Recorder").AddComponent<Recorder>();
        });
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        return (f, rec!, drag!);
    }

    [Fact]
    public void A_double_tap_is_two_presses_at_one_place_the_second_with_a_tap_count_of_2_and_no_drag()
    {
        var (f, rec, drag) = Scene();
        using var _ = f;
        Assert.True(f.Host.RunScript(new ScriptRunner(new[] { "double-tap 320 568", "quit" })));
        var began = rec.Frames.SelectMany(t => t).Where(t => t.Phase == TouchPhase.Began).ToList();
        Assert.Equal(new[] { 1, 2 }, began.Select(t => t.TapCount));
        Assert.Equal(began[0].Position, began[1].Position);
        // The script's 320 568 is the middle of the 640 by 1136 canvas, which arrives as 270, 480
        // in touch positions.
        Assert.Equal(new Vector2(270, 480), began[0].Position, new ToleranceComparer(0.5f));
        Assert.Equal(0, drag.Began);
    }

    [Fact]
    public void A_pinch_moves_two_fingers_about_a_point_from_one_distance_to_another_and_lifts_both()
    {
        var (f, rec, _) = Scene();
        using var __ = f;
        Assert.True(f.Host.RunScript(new ScriptRunner(new[] { "pinch 320 568 100 300 0.5", "quit" })));
        var two = rec.Frames.Where(t => t.Length == 2).ToList();
        // Touch positions are in screen units while the script's distances are in canvas units, so
        // measured distances are divided by the canvas scale.
        float scale = f.Engine.FindObjectOfType<Canvas>()!.ScaleFactor;
        float Distance(Touch[] t) => Vector2.Distance(t[0].Position, t[1].Position) / scale;
        Assert.All(two[0], t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(100, Distance(two[0]), 1);
        // Half a second at 1/30 s a frame makes 15 frames.
        Assert.True(two.Count >= 15, $"{two.Count} frames");
        // The last two-finger frame is the lift, so the one before it is where the spread should
        // have come close to 300.
        Assert.InRange(Distance(two[^2]), 280, 300.5f);
        Assert.All(two.Skip(1).Take(two.Count - 2), t => Assert.Equal(new Vector2(270, 480), (t[0].Position + t[1].Position) / 2, new ToleranceComparer(0.5f)));
        Assert.All(two[^1], t => Assert.Equal(TouchPhase.Ended, t.Phase));
    }

    [Fact]
    public void A_drag_with_a_threshold_begins_once_the_finger_has_moved_that_far()
    {
        var (f, _, drag) = Scene();
        using var __ = f;
        f.Host.RunFrame(new InputFrame().With(0, 200, 400));
        // 6 from the start is short of the threshold of 10; the next frame, at 215, is 15 away and
        // begins the drag.
        f.Host.RunFrame(new InputFrame().With(0, 206, 400));
        Assert.Equal(0, drag.Began);
        f.Host.RunFrame(new InputFrame().With(0, 215, 400));
        Assert.Equal(1, drag.Began);
        f.Host.RunFrame(new InputFrame());
        Assert.Equal(1, drag.Ended);
        // A press that never moves far enough ends no drag either.
        f.Host.Tap(new Vector2(200, 400));
        Assert.Equal((1, 1), (drag.Began, drag.Ended));
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Positions within the tolerance count as equal and so must share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
