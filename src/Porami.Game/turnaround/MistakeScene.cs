/*
 * Builds the scene that reveals a decoy's front photo. ClearStage supplies the backdrop, the
 * turning pivot and the photo, and the window and its two buttons are added in canvas units.
 * MistakeWindow, attached last, receives these nodes and runs the turn, the fade and the choice of
 * button.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;
using S = Porami.Game.Turnaround.ClearSettings;

namespace Porami.Game.Turnaround;

/// <summary>"Mistake": the male decoy's front photo.</summary>
public sealed class MistakeScene : IGameScene
{
    public string Name => MISTAKE;

    public void Build(EngineRuntime e)
    {
        var c = SceneOpening.Open(e, S.CameraBackground, SceneBackdrop.None, world: true).Node;
        var stage = ClearStage.Build(e, DataBox.bgSprite);
        var buttons = e.CreateNode("SceneButtons").AddComponent<Button>();
        // Has to agree with MistakeWindow, which swaps in the finish picture above 3 and shows the
        // back button below 4. A missing play state counts as 0 and gets the captions.
        bool lastTurn = (SingleInstance.Live(DataBox.instance)?.playCount ?? 0) > 3;

        var size = S.MistakeWindowSize;
        var window = Ui.Image(c, "MistakeWindow", ClearArt.Panel((int)size.X, (int)size.Y, UiSkin.Tone.Sky), size, S.MistakeWindowPosition);
        // MistakeWindow sets the fill to alpha squared, so the captions' threshold of 0.7 is
        // reached at an alpha of about 0.84.
        window.FillMethod = FillMethod.Horizontal;
        // The finish picture speaks for itself; the usual window carries the captions.
        if (!lastTurn)
        {
            var title = Ui.Label(window.Node, "Title", e.Texts().MaleTitle, new Vector2(480, 80), new Vector2(0, 95), 52, new Color(0.23f, 0.5f, 0.86f));
            title.OutlineColor = Color.White;
            title.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = S.WINDOW_TEXT_FILL });
            var message = Ui.Label(window.Node, "Message", e.Texts().MaleMessage, new Vector2(480, 150), new Vector2(0, -40), 36, Ui.Ink, bestFit: true);
            message.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = S.WINDOW_TEXT_FILL });
        }

        // Both buttons share one place and size: MistakeWindow hides the two in Start and later
        // shows one, at the scale read from this one.
        var back = Ui.Button(c, "BackButton", e.Texts().Next, nameof(Button.MistakeNextButton), buttons.MistakeNextButton,
            S.MistakeButtonPosition, S.MistakeButtonSize, UiSkin.Tone.Sky, 38);
        var toTitle = Ui.Button(c, "TitleButton", e.Texts().ToTitle, nameof(Button.MistakeTitleButton), buttons.MistakeTitleButton,
            S.MistakeButtonPosition, S.MistakeButtonSize, UiSkin.Tone.Pink, 38);

        // Sits on the photo's node because its Start looks for the SpriteRenderer there. If the
        // finish picture comes back null, a gold panel of the window's size replaces it.
        stage.Photo.Node.AddComponent(new MistakeWindow
        {
            bgRenderer = stage.Background,
            finishWindow = BuiltInPictures.WithJapaneseWords(e, S.FINISH_WINDOW) ?? ClearArt.Panel((int)size.X, (int)size.Y, UiSkin.Tone.Gold),
            backButton = back.Node,
            titleButton = toTitle.Node,
            window = window.Node,
            axis = stage.Axis,
        });
    }
}
