using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Selection;
using Porami.Game.Shell;
using Porami.Game.State;

namespace Porami.Tests.Shell;

/// <summary>
/// The menus without a mouse: the same way through the title, the settings, the model list and a model's page,
/// once with the keyboard's keys only and once with a gamepad's buttons as the input frame gives them.
/// </summary>
[Collection("Serial")]
public sealed class KeyboardAndPadTests
{
    /// <summary>What one way of playing presses: the next control, the previous one, press, back, and left and right.</summary>
    public sealed record Controls(string Name, Action<InputFrame> Next, Action<InputFrame> Previous, Action<InputFrame> Press,
        Action<InputFrame> Back, Action<InputFrame> Left, Action<InputFrame> Right)
    {
        public override string ToString() => Name;
    }

    static Action<InputFrame> Key(GameKey k) => f => f.Keys.Add(k);
    static Action<InputFrame> Pad(PadButton b) => f => f.Pad.Add(b);

    public static readonly Controls Keyboard = new("keyboard", Key(GameKey.Tab), Key(GameKey.BackTab), Key(GameKey.Enter),
        f => f.BackKeyDown = true, Key(GameKey.Left), Key(GameKey.Right));
    public static readonly Controls Gamepad = new("gamepad", Pad(PadButton.Down), Pad(PadButton.Up), Pad(PadButton.A),
        Pad(PadButton.B), Pad(PadButton.Left), Pad(PadButton.Right));

    public static IEnumerable<object[]> Both() => [[Keyboard], [Gamepad]];

    sealed class Player(GameFixture g, Controls c)
    {
        public void Do(Action<InputFrame> what)
        {
            var f = new InputFrame();
            what(f);
            g.Host.RunFrame(f);
            g.Host.RunFrame();
        }

        FocusRing Ring => g.Engine.FindObjectOfType<FocusRing>()!;

        /// <summary>Moves the ring forward until it is on the named control; fails with the order seen.</summary>
        public void FocusOn(string name)
        {
            var seen = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                Do(c.Next);
                var now = Ring.Focused?.Name ?? "(nothing)";
                Assert.True(Ring.RingShown, "the focus ring does not show");
                if (now == name) return;
                seen.Add(now);
            }
            Assert.Fail($"{name} never got the focus; the ring went {string.Join(", ", seen)}");
        }

        public void Settle()
        {
            g.LetFadeFinish();
            g.Host.RunFrames(3);
        }

        public void Open(string name, string scene)
        {
            FocusOn(name);
            Do(c.Press);
            g.RunUntilScene(scene);
            Settle();
        }
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Title_settings_model_list_and_a_model_page_need_no_pointer(Controls controls)
    {
        using var g = new GameFixture(PlatformKind.Linux);
        g.RunUntilScene(ConstValue.TITLE);
        SQLManager.instance!.Execute("UPDATE photoTable SET collection = 1 WHERE groupId = 'B' AND type IN ('back', 'return')");
        SQLManager.instance!.Execute("UPDATE groupTable SET enjoyment = 10 WHERE groupId = 'B'");
        g.Engine.LoadScene(ConstValue.TITLE); // the collection opens once the photos are in; the title looks again
        var p = new Player(g, controls);
        g.PlayToSelection();
        g.Host.PressBack();
        g.RunUntilScene(ConstValue.TITLE);
        p.Settle();

        // Settings: the volume goes down a step with the slider in the ring, and Back closes the window.
        p.FocusOn("SettingsButton");
        p.Do(controls.Press);
        var settings = g.Engine.FindObjectOfType<SettingsPanel>()!;
        Assert.True(settings.IsOpen);
        p.FocusOn("VolumeSlider");
        p.Do(controls.Left);
        Assert.Equal(90, SoundLevel.Percent(g.Engine));
        p.Do(controls.Right);
        Assert.Equal(100, SoundLevel.Percent(g.Engine));
        p.FocusOn("LanguageButton");
        p.Do(controls.Press);
        Assert.Equal(GameLanguage.Kind.English, GameLanguage.Of(g.Engine).Current);
        p.FocusOn("LanguageButton");
        p.Do(controls.Press);
        p.Do(controls.Back);
        Assert.False(settings.IsOpen);
        Assert.Equal(ConstValue.TITLE, g.Engine.ActiveSceneName);

        // The title's buttons beneath the closed window take the ring again; into the collection and her page.
        p.Open("Collection", ConstValue.COLLECTION_LIST);
        p.Open("ListButton2", ConstValue.COLLECTION_1);
        Assert.Equal("B", Porami.Game.State.CollectionData.instance!.groupID);
        p.Open("ProfileButton", ConstValue.COLLECTION_PROFILE);
        p.Do(controls.Back);
        g.RunUntilScene(ConstValue.COLLECTION_1);
        p.Settle();
        p.Do(controls.Back);
        g.RunUntilScene(ConstValue.COLLECTION_LIST);
        p.Settle();
        p.Do(controls.Back);
        g.RunUntilScene(ConstValue.TITLE);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void The_carousel_turns_with_left_and_right_and_its_button_confirms_without_the_ring(Controls controls)
    {
        using var g = new GameFixture(PlatformKind.Linux);
        g.RunUntilScene(ConstValue.TITLE);
        var p = new Player(g, controls);
        p.Settle();
        p.Open("Start", ConstValue.GAME_INFO_STANDBY);
        // The finished download goes on at a press as at a tap.
        g.RunUntilReal(() => g.Engine.FindObjectsOfType<Porami.Engine.UI.Text>().Any(t => t.Value == g.Engine.Texts().TapToGoOn), 60, "the downloads to finish");
        g.Host.RunFrames(2);
        p.Do(controls.Press);
        g.RunUntilScene(ConstValue.PHOTO_SELECT_CIRCLE);
        p.Settle();
        var turn = g.Engine.FindObjectOfType<SphereTurn>()!;
        g.Host.RunFrames(90);
        float before = (turn.target ?? turn.Transform).EulerAngles.Y;
        p.Do(controls.Right);
        g.Host.RunFrames(40);
        Assert.NotEqual(before, (turn.target ?? turn.Transform).EulerAngles.Y, 1);
        Assert.False(g.Engine.FindObjectOfType<FocusRing>()!.RingShown);
        p.Do(controls.Press);
        g.RunUntilScene(ConstValue.RETURN);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void A_dialogs_buttons_take_the_ring_and_the_press_goes_to_the_one_in_it(Controls controls)
    {
        using var g = new GameFixture(PlatformKind.Linux);
        g.RunUntilScene(ConstValue.TITLE);
        var p = new Player(g, controls);
        p.Settle();
        var dialogs = g.Engine.Dialogs;
        int? answer = null;
        void Ask()
        {
            answer = null;
            Assert.True(dialogs.ShowDialog("Title", "Message", "Yes", "No", r => answer = r));
            g.Host.RunFrame();
        }
        void RingOn(string button)
        {
            Assert.Equal(button, dialogs.FocusedButton);
            var ring = g.Engine.FindNode("DialogFocusRing")!;
            var at = g.Engine.Renderer.ScreenCenterOf(ring);
            Assert.NotNull(at);
            Assert.True(System.Numerics.Vector2.Distance(g.Engine.Renderer.ScreenCenterOf(g.Engine.FindNode(button)!)!.Value, at.Value) < 0.5f, "the ring is not on " + button);
        }

        // Before the ring shows, a press is yes, as it always was.
        Ask();
        Assert.Null(dialogs.FocusedButton);
        p.Do(controls.Press);
        Assert.Equal(Dialogs.Yes, answer);

        // The first move shows the ring on yes, the next takes it to no, and the press answers no.
        Ask();
        p.Do(controls.Next);
        RingOn("DialogYes");
        p.Do(controls.Next);
        RingOn("DialogNo");
        p.Do(controls.Press);
        Assert.Equal(Dialogs.No, answer);
        Assert.False(dialogs.IsShowing);

        // Backwards wraps round, left and right move it too.
        Ask();
        p.Do(controls.Previous);
        p.Do(controls.Previous);
        RingOn("DialogNo");
        p.Do(controls.Right);
        RingOn("DialogYes");
        p.Do(controls.Left);
        p.Do(controls.Left);
        RingOn("DialogYes");
        p.Do(controls.Press);
        Assert.Equal(Dialogs.Yes, answer);

        // Back answers no wherever the ring is; the title beneath saw none of these keys.
        Ask();
        p.Do(controls.Next);
        p.Do(controls.Back);
        Assert.Equal(Dialogs.No, answer);
        Assert.Equal(ConstValue.TITLE, g.Engine.ActiveSceneName);
        Assert.False(g.Engine.FindObjectOfType<FocusRing>()!.RingShown);
    }
}
