/*
 * Builds one layout for both clear scenes and attaches the component that plays the reveal. The
 * stage comes first, then the canvas controls, then the tap toggle, and last a ClearFadeWindow or
 * ClearWindow on the photo's node. That order matters, because the later components are handed the
 * nodes made before them.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using S = Porami.Game.Turnaround.ClearSettings;

namespace Porami.Game.Turnaround;

/// <summary>The layout shared by the two clear scenes.</summary>
public static class ClearScenes
{
    public static void Build(EngineRuntime e, bool crossFade)
    {
        var c = SceneOpening.Open(e, S.CameraBackground, SceneBackdrop.None, world: true).Node;
        var stage = ClearStage.Build(e, DataBox.bgSprite);
        // Made without a picture; ClearFadeWindow gives it the reward when the fade begins. The
        // half turn has no second layer, so it stays null there.
        SpriteRenderer? front = crossFade ? Ui.WorldSprite(e, "FrontPhoto", null, Vector3.Zero, 4, stage.PhotoFrame) : null;

        var buttons = e.CreateNode("SceneButtons").AddComponent<Button>();

        // First child, so the window's button lies above it: a tap anywhere else toggles the window.
        var surface = Ui.Image(c, "TapSurface", null, StageLayout.AboveBannerSize, new Vector2(0, StageLayout.BANNER_HEIGHT / 2), Color.Clear);

        var size = S.WindowSize;
        var window = Ui.Image(c, "ClearWindow", ClearArt.Panel((int)size.X, (int)size.Y, UiSkin.Tone.Pink), size, S.WindowPosition);
        // ClearAlphaFollow looks at the fill method: with None it would ignore the threshold, and
        // the texts would show before the wipe had reached them.
        window.FillMethod = FillMethod.Horizontal;
        var caption = Ui.Label(window.Node, "Caption", e.Texts().TurnedAround, new Vector2(480, 50), S.CaptionPosition, S.CAPTION_FONT, Ui.Rose);
        // The text's opacity is the window's, scaled by the wipe's progress past the threshold.
        // With a threshold of 0.8, a fill of 0.9 would give half.
        caption.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = S.WINDOW_TEXT_FILL });
        var hint = Ui.Label(window.Node, "Hint", e.Texts().TapToHideWindow, new Vector2(480, 36), new Vector2(0, -92), 20, new Color(0.55f, 0.5f, 0.58f));
        // The settings replace the size and colour passed to the label above, so change them
        // there.
        hint.FontSize = hint.MaxSize = S.HINT_FONT;
        hint.Color = S.HintInk;
        hint.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = S.WINDOW_TEXT_FILL });

        // Starts empty, since the name is filled in later; best fit lets a long one shrink down to
        // 30.
        var nickname = Ui.Label(c, "Nickname", "", S.NicknameSize, S.NicknamePosition, S.NICKNAME_FONT, Ui.Ink, bestFit: true, minSize: 30);
        var next = Ui.Button(c, "NextButton", e.Texts().ToQuiz, nameof(Button.ClearNextButton), buttons.ClearNextButton,
            S.NextButtonPosition, S.NextButtonSize, UiSkin.Tone.Pink, 38);
        // No threshold is set here, so the label simply copies the opacity of the button's
        // picture.
        if (next.Node.Find("Label") is { } label)
            label.AddComponent(new ClearAlphaFollow { source = next.Node.GetComponent<Image>() });

        // Kept in a variable because the tap surface calls it and the reveal component below
        // receives it too.
        var toggle = surface.Node.AddComponent(new HideClearWindow
        {
            clearWindow = window.Node,
            nextButton = next.Node,
            nicknameText = nickname.Node,
        });
        surface.Node.AddComponent<UIButton>().Bind(nameof(HideClearWindow.HideWindow), toggle.HideWindow);

        // The initialisers fill the references before AddComponent is called, so ClearFadeWindow's
        // Awake finds the window, button and nickname already set. The fade gets the front layer,
        // the half turn gets the axis.
        if (crossFade)
        {
            stage.Photo.Node.AddComponent(new ClearFadeWindow
            {
                button = next.Node,
                clearWindow = window.Node,
                frontRenderer = front,
                bgRenderer = stage.Background,
                nicknameObj = nickname.Node,
                hideClearWindow = toggle,
            });
        }
        else
        {
            stage.Photo.Node.AddComponent(new ClearWindow
            {
                bgRenderer = stage.Background,
                button = next.Node,
                clearWindow = window.Node,
                axis = stage.Axis,
                nicknameObj = nickname.Node,
                hideClearWindow = toggle,
            });
        }
    }
}
