/*
 * Runs short scripts against a scene that becomes ready only at ReadyAt, and checks from the
 * engine's clock that each waiting step ends soon after that moment. Kit builds the scene:
 * ReadyLater moves on to the scene Next when tapped late enough, while ShowLater reveals a button
 * and a status text. TapCounter, in the scene Next, tells whether a tap leaked across the change.
 * The last test covers steps that can't succeed and the reasons they report.
 */
using System.Numerics;
using Porami.Engine.Hosting;

namespace Porami.Tests.Engine;

/// <summary>The script steps that wait for a state instead of a fixed time: until-scene, wait-control and wait-text.</summary>
public class ScriptWaitStepsTests
{
    const double ReadyAt = 1.0;

    /// <summary>Takes a tap only from <see cref="ReadyAt"/> on (as a screen does once its download is through).</summary>
    sealed class ReadyLater : Component
    {
        public int Taps;
        /// <summary>
        /// When false, a tap is only counted and the scene stays, which the control and text tests
        /// rely on.
        /// </summary>
        public bool GoesOn = true;
        protected override void Update()
        {
            if (!Input.PrimaryPressed) return;
            // Counted before the time check, so taps that came too early show up as well.
            Taps++;
            if (GoesOn && Time.TimeSinceStart >= ReadyAt) Engine.LoadScene("Next");
        }
    }

    sealed class TapCounter : Component
    {
        public int Taps;
        protected override void Update() { if (Input.PrimaryPressed) Taps++; }
    }

    sealed class ShowLater : Component
    {
        public Node? Target;
        public Text? Status;
        protected override void Update()
        {
            // From ReadyAt on this runs again each frame, setting the same state, so repeating it
            // must stay harmless.
            if (Time.TimeSinceStart < ReadyAt) return;
            Target?.SetActive(true);
            if (Status != null) Status.Value = "保存しました：/tmp/x.png";
        }
    }

    sealed class Kit : IDisposable
    {
        public readonly EngineFixture F = new();
        /// <summary>
        /// Filled in by the scene builders: Waiting is set once the constructor returns, Next stays
        /// null until the scene Next has been loaded.
        /// </summary>
        public ReadyLater? Waiting;
        public TapCounter? Next;
        public int Clicks;

        public Kit(bool tapGoesOn = true)
        {
            F.Engine.Scenes.Register("Wait", e =>
            {
                var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
                var area = e.CreateNode("Area", canvas.Node).AddComponent<Image>();
                area.Rect.Size = new Vector2(640, 1136);
                Waiting = area.Node.AddComponent<ReadyLater>();
                Waiting.GoesOn = tapGoesOn;
                var go = e.CreateNode("Go", canvas.Node).AddComponent<Image>();
                go.Rect.Size = new Vector2(200, 100);
                go.Node.AddComponent<UIButton>().Bind("Go", () => Clicks++);
                // Hidden from the start, so wait-control has something to wait for. ShowLater sits
                // on a node of its own and reaches this one through Target.
                go.Node.SetActive(false);
                var status = e.CreateNode("Status", canvas.Node).AddComponent<Text>();
                var shower = e.CreateNode("Shower").AddComponent<ShowLater>();
                shower.Target = go.Node;
                shower.Status = status;
            });
            F.Engine.Scenes.Register("Next", e => Next = e.CreateNode("Counter").AddComponent<TapCounter>());
            F.Engine.LoadSceneNow("Wait");
            F.Host.RunFrame();
        }

        public bool Run(params string[] lines) => F.Host.RunScript(new ScriptRunner(lines));
        public double Now => F.Engine.Time.TimeSinceStart;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Until_scene_repeats_its_step_until_the_scene_comes_and_stops_as_it_does()
    {
        using var kit = new Kit();
        // The tap at 320, 568 uses half of the area's 640 by 1136.
        Assert.True(kit.Run("until-scene Next tap 320 568", "quit"));
        Assert.Equal("Next", kit.F.Engine.ActiveSceneName);
        // Tried before the screen was ready, went on within one try of it, and no tap reached the next scene.
        Assert.InRange(kit.Waiting!.Taps, 2, (int)(ReadyAt / ScriptRunner.RepeatInterval) + 2);
        Assert.InRange(kit.Now, ReadyAt, ReadyAt + 2 * ScriptRunner.RepeatInterval);
        // The repeated step has to stop with the scene change; one more tap would be counted here.
        Assert.Equal(0, kit.Next!.Taps);
    }

    [Fact]
    public void Wait_control_goes_on_once_a_control_bound_to_the_handler_is_visible()
    {
        using var kit = new Kit(tapGoesOn: false);
        // The press works only after the wait, because the button is inactive until ReadyAt. One
        // click proves the press reached the handler.
        Assert.True(kit.Run("wait-control Go", "press Go", "quit"));
        Assert.Equal(1, kit.Clicks);
        Assert.InRange(kit.Now, ReadyAt, ReadyAt + 0.2);
    }

    [Fact]
    public void Wait_text_goes_on_once_a_text_on_screen_holds_it()
    {
        using var kit = new Kit(tapGoesOn: false);
        // The script gives only the beginning of the status text, so a match on part of it is
        // enough.
        Assert.True(kit.Run("wait-text 保存しました", "quit"));
        Assert.InRange(kit.Now, ReadyAt, ReadyAt + 0.2);
    }

    /// <summary>
    /// Two kinds of failure: a well-formed wait that runs out after 60 s, and a step that is
    /// incomplete or unknown. In the Elsewhere row the taps can still lead to Next, since
    /// ReadyLater doesn't look at the position, but that is not the scene asked for.
    /// </summary>
    [Theory]
    [InlineData("wait-control Missing", "no visible control bound to Missing within 60 s")]
    [InlineData("wait-text コピーしました", "no text showing \"コピーしました\" within 60 s")]
    [InlineData("wait-text", "wait-text needs a text")]
    [InlineData("until-scene Elsewhere tap 10 10", "scene Elsewhere not reached within 60 s")]
    [InlineData("until-scene Next", "until-scene needs a step")]
    [InlineData("until-scene Next fly 1 2", "unknown step 'fly'")]
    public void A_wait_that_is_never_met_fails_the_script_with_its_reason(string step, string reason)
    {
        using var kit = new Kit();
        var script = new ScriptRunner(new[] { step, "quit" });
        Assert.False(kit.F.Host.RunScript(script));
        Assert.Contains(reason, script.FailureReason);
        // The failing step is the script's first line, and the reason counts lines from 1.
        Assert.StartsWith("line 1:", script.FailureReason);
    }
}
