using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Hosting;
using Porami.Game.Shell;
using Porami.Game.Turnaround;

namespace Porami.Tests;

/// <summary>
/// Plays whole games in the headless host the way a player would: presses the controls a player sees, in
/// each scene, and keeps a trace of the scenes passed. It never calls game code directly.
/// </summary>
public sealed class PlayBot
{
    readonly GameFixture g;
    readonly Func<int, TurnPlan> plan;
    readonly int answer;

    public PlayBot(GameFixture game, Func<int, TurnPlan> plan, int answer = 1)
    {
        g = game;
        this.plan = plan;
        this.answer = answer;
    }

    public List<string> Scenes { get; } = new();

    /// <summary>Called every step of the play with the scene and the seconds it has been up.</summary>
    public Action<string, double>? Watch { get; init; }
    public int TurnArounds { get; private set; }
    public int Misses { get; private set; }

    EngineRuntime E => g.Engine;
    HeadlessHost H => g.Host;

    bool Visible(string handler) => H.LastFrame != null && E.Renderer.HitNodes.Any(n =>
        n.GetComponent<UIButton>() is { Interactable: true } b && b.IsBoundTo(handler) && n.ActiveInHierarchy && E.Renderer.ScreenCenterOf(n) != null);

    bool TryPress(string handler) => TryPress2(handler, 1);

    bool Fading => FadeManager.Instance(E)?.isFading == true;

    /// <summary>Plays from wherever the game is until it is back at the title after a play (or frames run out).</summary>
    public void PlayOneGame(int maxFrames = 20000)
    {
        string last = "";
        bool started = false, leftTitle = false;
        double sceneStart = 0;
        int turnIndex = -1;
        int missTaps = 0;
        double lastMissTap = 0;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            var scene = E.ActiveSceneName;
            if (scene != last)
            {
                Scenes.Add(scene);
                last = scene;
                sceneStart = E.Time.TimeSinceStart;
                if (scene == ConstValue.RETURN) { turnIndex++; missTaps = 0; }
                if (started && scene != ConstValue.TITLE) leftTitle = true;
            }
            double t = E.Time.TimeSinceStart - sceneStart;
            Watch?.Invoke(scene, t);
            // Scenes fetch their photos at the start, on other threads: let what they wait for arrive.
            H.SettleOutsideWork();
            // The download cache gets ready on its own thread: the pre-download waits for it.
            if (scene == ConstValue.GAME_INFO_STANDBY && !g.Running.Cache.Ready) g.WaitForCache("the pre-download");
            if (E.Dialogs.IsShowing) { H.Press("DialogYes"); continue; }
            if (Fading || t < 0.4) { H.RunFrame(); continue; }

            switch (scene)
            {
                case ConstValue.TITLE:
                    if (leftTitle) return;
                    if (started) { H.RunFrame(); break; }
                    if (TryPress(nameof(Title.GameStart))) started = true;
                    else H.RunFrame();
                    break;
                case ConstValue.GAME_INFO_STANDBY:
                    if (E.FindObjectsOfType<Text>().Any(x => x.Value == E.Texts().TapToGoOn)) H.Tap(new Vector2(E.ScreenWidth / 2f, E.ScreenHeight / 2f));
                    else H.RunFrame();
                    break;
                case ConstValue.PHOTO_SELECT_CIRCLE:
                    if (t < 3 || !TryPress("ButtonPush")) H.RunFrame();
                    break;
                case ConstValue.RETURN:
                    PlayReturn(plan(turnIndex), t, ref missTaps, ref lastMissTap);
                    break;
                case ConstValue.CLEAR:
                case ConstValue.CLEAR_FADE:
                    if (t < 2.5 || !TryPress(nameof(Button.ClearNextButton))) H.RunFrame();
                    break;
                case ConstValue.MISTAKE:
                    if (t < 2.5 || !(TryPress(nameof(Button.MistakeTitleButton)) || TryPress(nameof(Button.MistakeNextButton)))) H.RunFrame();
                    break;
                case ConstValue.QUIZ:
                    if (t < 2.5 || !TryPress2("QuizButtonTapped", answer)) H.RunFrame();
                    break;
                case ConstValue.QUIZ_RESULT:
                    if (t < 3 || !(TryPress("ButtonToSelectScene") || TryPress("ButtonToNext"))) H.RunFrame();
                    break;
                default:
                    H.RunFrame();
                    break;
            }
        }
        throw new Xunit.Sdk.XunitException("the play did not come back to the title; scenes: " + string.Join(" > ", Scenes));
    }

    bool TryPress2(string handler, int n)
    {
        if (!Visible(handler)) return false;
        try { H.Press(handler, n); return true; } catch (Exception) { return false; }
    }

    void PlayReturn(TurnPlan p, double t, ref int missTaps, ref double lastMissTap)
    {
        // The tutorial panel closes on the first tap.
        var tutorial = E.FindNode("TutorialPanel");
        if (tutorial != null && tutorial.Transform.LocalScale.X > 0 && E.Renderer.ScreenCenterOf(tutorial) != null)
        {
            if (t > 0.8) H.Tap(new Vector2(E.ScreenWidth / 2f, E.ScreenHeight * 0.3f)); else H.RunFrame();
            return;
        }
        if (TryPress(nameof(ReturnButton.ReturnMistakeNext)) || TryPress(nameof(Button.ReturnNextEnjoyButon)) || TryPress(nameof(Button.MistakeTitleButton)))
            return;
        var tap = E.FindNode("TapArea");
        var centre = tap == null ? null : E.Renderer.ScreenCenterOf(tap);
        switch (p)
        {
            case TurnPlan.Hit when centre != null && t > 1.2:
                H.Tap(centre.Value);
                TurnArounds++;
                H.RunFrames(3);
                return;
            case TurnPlan.LoseByMisses when centre != null && t > 1.2 && missTaps < 4 && E.Time.TimeSinceStart - lastMissTap > 0.5:
            {
                // Far from the tap area, inside the field, away from the top bar.
                var away = new Vector2(centre.Value.X < E.ScreenWidth / 2f ? E.ScreenWidth * 0.85f : E.ScreenWidth * 0.15f,
                                       centre.Value.Y < E.ScreenHeight / 2f ? E.ScreenHeight * 0.7f : E.ScreenHeight * 0.3f);
                H.Tap(away);
                missTaps++;
                Misses++;
                lastMissTap = E.Time.TimeSinceStart;
                return;
            }
        }
        H.RunFrame();
    }
}
