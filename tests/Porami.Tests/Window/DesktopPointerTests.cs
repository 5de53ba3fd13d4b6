/*
 * Feeds made-up mouse states, one frame at a time, to the window backend's pointer class and
 * checks the fingers it reports. The nested Pointer wrapper finds that class by reflection, keeps
 * a running clock and returns a fresh InputFrame per call. Since the wrapped object carries state
 * from frame to frame, the order of the Frame calls is part of each test, and each test case makes
 * its own Pointer.
 */
using System.Numerics;
using System.Reflection;

namespace Porami.Tests.Window;

/// <summary>
/// The mouse-as-fingers rules of the desktop window, checked frame by frame without a window. The test
/// project does not reference the window backend (it runs windows as child processes), so the backend's
/// assembly is loaded from the window check tool's build.
/// </summary>
public sealed class DesktopPointerTests
{
    sealed class Pointer
    {
        /// <summary>
        /// Lazy and static together mean the type is looked up once and then shared by the wrappers
        /// in all the tests here.
        /// </summary>
        static readonly Lazy<Type> PointerType = new(() =>
        {
            var dir = Path.GetDirectoryName(BuiltProject.Dll("tools/Porami.WindowCheck/Porami.WindowCheck.csproj"))!;
            // An assembly of that name already in the process is used first; loading from the
            // tool's build folder is only the fallback.
            var asm = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "Porami.Engine.Window")
                      ?? Assembly.LoadFrom(Path.Combine(dir, "Porami.Engine.Window.dll"));
            return asm.GetType("Porami.Engine.Window.DesktopPointer", throwOnError: true)!;
        });

        readonly object target = Activator.CreateInstance(PointerType.Value)!;
        /// <summary>
        /// The method is found by its name at run time, so renaming Fill or making it non-public
        /// breaks these tests without a compile error.
        /// </summary>
        readonly MethodInfo fill = PointerType.Value.GetMethod("Fill")!;
        double time;

        /// <summary>One frame 1/60 s after the last (or after <paramref name="after"/> seconds).</summary>
        public InputFrame Frame(float x, float y, bool left, bool alt = false, float wheel = 0, double after = 1 / 60.0)
        {
            // The clock moves before the call, and Fill receives the running total, not the step.
            time += after;
            var frame = new InputFrame();
            // The array must match Fill's parameters in order and type; a mismatch shows up only
            // when the test runs.
            fill.Invoke(target, new object[] { frame, time, new Vector2(x, y), left, alt, wheel });
            return frame;
        }
    }

    /// <summary>
    /// The time is measured from press to press and both limits are inclusive: 0.35 s and 8 pixels
    /// still give 2, while 0.40 s or 9 pixels gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.20, 3f, 2)]   // quick and close: a double click
    [InlineData(0.35, 8f, 2)]   // right at both limits
    [InlineData(0.40, 0f, 1)]   // too slow
    [InlineData(0.20, 9f, 1)]   // too far
    public void A_second_press_soon_and_close_counts_as_a_double_tap(double gap, float distance, int expected)
    {
        var p = new Pointer();
        var first = p.Frame(100, 100, left: true, after: 1);
        Assert.Equal(1, Assert.Single(first.Pointers).TapCount);
        // The gap is split evenly around the release. With 0.20 the presses fall at 1.0 and 1.2 s,
        // with the button up at 1.1 s.
        p.Frame(100, 100, left: false, after: gap / 2);
        var second = p.Frame(100 + distance, 100, left: true, after: gap / 2);
        // The count must hold while the button stays down, not just on the frame of the press.
        var held = p.Frame(100 + distance, 100, left: true);
        Assert.Equal(expected, Assert.Single(second.Pointers).TapCount);
        Assert.Equal(expected, Assert.Single(held.Pointers).TapCount);
    }

    [Fact]
    public void The_left_button_is_finger_zero_and_releasing_it_lifts_the_finger()
    {
        var p = new Pointer();
        Assert.Empty(p.Frame(10, 20, left: false).Pointers);
        var down = Assert.Single(p.Frame(10, 20, left: true).Pointers);
        Assert.Equal((0, new Vector2(10, 20), false), (down.FingerId, down.Position, down.Cancel));
        var moved = Assert.Single(p.Frame(40, 25, left: true).Pointers);
        Assert.Equal(new Vector2(40, 25), moved.Position);
        var up = p.Frame(40, 25, left: false);
        Assert.Empty(up.Pointers);
        // The mouse position is still reported once no finger is down.
        Assert.Equal(new Vector2(40, 25), up.MousePosition);
    }

    /// <summary>
    /// The second finger sits at twice the press point minus the cursor: pressed at (200, 300) with
    /// the cursor at (240, 280), it is at (400 - 240, 600 - 280) = (160, 320).
    /// </summary>
    [Fact]
    public void Alt_while_dragging_adds_a_second_finger_mirrored_about_the_press_point()
    {
        var p = new Pointer();
        p.Frame(200, 300, left: true);
        Assert.Single(p.Frame(230, 290, left: true).Pointers);
        var pinch = p.Frame(240, 280, left: true, alt: true).Pointers;
        Assert.Equal(2, pinch.Count);
        Assert.Equal((0, new Vector2(240, 280)), (pinch[0].FingerId, pinch[0].Position));
        Assert.Equal((1, new Vector2(160, 320)), (pinch[1].FingerId, pinch[1].Position));
        // Letting go of Alt lifts only the mirrored finger.
        var after = Assert.Single(p.Frame(250, 280, left: true).Pointers);
        Assert.Equal(0, after.FingerId);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(3f, true)]
    public void The_wheel_pinches_about_the_cursor_over_a_few_frames(float wheel, bool apart)
    {
        var p = new Pointer();
        // The wheel turns on the first frame only; the frames after it carry no input and let the
        // pinch play out. The cap of 20 ends the loop even if the fingers never lift, and the next
        // check then fails.
        var frames = new List<InputFrame> { p.Frame(300, 400, left: false, wheel: wheel) };
        for (int i = 0; i < 20 && frames[^1].Pointers.Count > 0; i++) frames.Add(p.Frame(300, 400, left: false));

        var withFingers = frames.Where(f => f.Pointers.Count > 0).ToList();
        Assert.Empty(frames[^1].Pointers); // both fingers lift at the end
        Assert.InRange(withFingers.Count, 3, 12);
        var spans = withFingers.Select(f =>
        {
            Assert.Equal(new[] { 0, 1 }, f.Pointers.Select(s => s.FingerId));
            Assert.Equal(new Vector2(300, 400), (f.Pointers[0].Position + f.Pointers[1].Position) / 2);
            return Vector2.Distance(f.Pointers[0].Position, f.Pointers[1].Position);
        }).ToList();
        // The span may stand still between frames but must not reverse direction.
        for (int i = 1; i < spans.Count; i++)
            Assert.True(apart ? spans[i] >= spans[i - 1] : spans[i] <= spans[i - 1], $"spans {string.Join(", ", spans)}");
        // Each wheel step scales the span by 1.15, so 1 gives 1.15 times the first span, 3 about
        // 1.52 and -1 about 0.87. The last argument below is a tolerance.
        float expected = spans[0] * MathF.Pow(1.15f, wheel);
        Assert.Equal(expected, spans[^1], 0.01f);
    }

    [Fact]
    public void The_wheel_during_a_drag_is_reported_but_does_not_pinch()
    {
        var p = new Pointer();
        p.Frame(50, 50, left: true);
        var f = p.Frame(50, 50, left: true, wheel: 2);
        Assert.Single(f.Pointers);
        Assert.Equal(2f, f.Wheel);
        // After the release no fingers appear, so the wheel turn is not saved up for a later
        // pinch.
        Assert.Empty(p.Frame(50, 50, left: false).Pointers);
    }
}
