/*
 * Lays out the waiting screen in code: a logo, a panel with the counter text, progress bar and
 * amount, and a hint plate below. Build only places the controls and hands the changing ones to a
 * GameInfoStandby component, which rewrites them as bundles arrive and handles the tap that leaves
 * the scene.
 */
using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Content;

public sealed class GameInfoStandbyScene : IGameScene
{
    public string Name => GAME_INFO_STANDBY;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, new Color(1f, 0.93f, 0.95f), playState: true);
        var c = canvas.Node;
        var logo = BuiltInPictures.InLanguage(e, BuiltInPictures.TITLE_LOGO, quiet: true);
        if (logo != null) Ui.Image(c, "Logo", logo, new Vector2(420, 250), new Vector2(0, 330)).PreserveAspect = true;

        var panel = Ui.Panel(c, "LoadingPanel", new Vector2(560, 330), new Vector2(0, -40), UiSkin.Tone.Pink).Node;
        var text = Ui.Label(panel, "LoadingText", e.Texts().Loading + "\n0 / 6", new Vector2(500, 150), new Vector2(0, 60), 34, Ui.Ink, bestFit: true, minSize: 18);
        text.LineSpacing = 1.25f;

        const float barWidth = 440f, barHeight = 34f;
        var track = Ui.Image(panel, "ProgressTrack", UiSkin.Pill(UiSkin.Tone.Gray), new Vector2(barWidth + 12, barHeight + 12), new Vector2(0, -55), sliced: true);
        track.Color = new Color(1f, 1f, 1f, 0.55f);
        var bar = Ui.Image(track.Node, "ProgressBar", UiSkin.Pill(UiSkin.Tone.Pink), new Vector2(barHeight, barHeight), new Vector2(-barWidth / 2, 0), sliced: true);
        // The pivot on the left edge, at x = -220, makes the bar grow to the right only, within a
        // track 6 units larger on each side. At 3 of 6 bundles its rect is 220 wide and ends at
        // the track's centre.
        bar.Rect.Pivot = new Vector2(0, 0.5f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var amount = Ui.Label(panel, "ProgressAmount", "", new Vector2(440, 40), new Vector2(0, -112), 24, new Color(0.5f, 0.4f, 0.5f));

        var standby = e.CreateNode("GameInfoStandby").AddComponent<GameInfoStandby>();
        // The component's Start looks up the text through this node once, so it must be set before
        // Start runs.
        standby.loading = text.Node;
        standby.progressBar = bar;
        standby.progressBarWidth = barWidth;
        standby.progressLabel = amount;

        var hintPlate = Ui.Image(c, "HintPlate", UiSkin.Pill(UiSkin.Tone.White), new Vector2(580, 56), new Vector2(0, -250), sliced: true);
        hintPlate.Color = new Color(1f, 1f, 1f, 0.85f);
        Ui.Label(hintPlate.Node, "Hint", e.Texts().FirstDownloadHint, new Vector2(540, 36), new Vector2(0, 2), 22, Ui.Ink, bestFit: true);
    }
}
