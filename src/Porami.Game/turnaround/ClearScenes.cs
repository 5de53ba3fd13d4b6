using System.Numerics;
using Porami.Game.Common;
using Porami.Engine;
using Porami.Engine.UI;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;
using S = Porami.Game.Turnaround.ClearSettings;

namespace Porami.Game.Turnaround;

/// <summary>"Clear": the half turn to the reward photo (after turn styles 1 to 4).</summary>
public sealed class ClearScene : IGameScene
{
    public string Name => CLEAR;
    public void Build(Porami.Engine.Engine e) => ClearScenes.Build(e, crossFade: false);
}

/// <summary>"ClearFade": the cross-fade to the reward photo (after turn styles 5 to 7).</summary>
public sealed class ClearFadeScene : IGameScene
{
    public string Name => CLEAR_FADE;
    public void Build(Porami.Engine.Engine e) => ClearScenes.Build(e, crossFade: true);
}

/// <summary>"Mistake": the male decoy's front photo.</summary>
public sealed class MistakeScene : IGameScene
{
    public string Name => MISTAKE;

    public void Build(Porami.Engine.Engine e)
    {
        PersistentObjects.Services(e);
        var stage = ClearStage.Build(e, DataBox.bgSprite);
        var c = Ui.Canvas(e).Node;
        var buttons = e.CreateNode("SceneButtons").AddComponent<Button>();
        bool lastTurn = (SingleInstance.Live(DataBox.instance)?.playCount ?? 0) > 3;

        var size = S.MistakeWindowSize;
        var window = Ui.Image(c, "MistakeWindow", ClearArt.Panel((int)size.X, (int)size.Y, UiSkin.Tone.Sky), size, S.MistakeWindowPosition);
        window.FillMethod = FillMethod.Horizontal;
        // The finish picture speaks for itself; the usual window carries the captions.
        if (!lastTurn)
        {
            var title = Ui.Label(window.Node, "Title", S.MISTAKE_TITLE, new Vector2(480, 80), new Vector2(0, 95), 52, new Color(0.23f, 0.5f, 0.86f));
            title.OutlineColor = Color.White;
            title.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = 0.7f });
            var message = Ui.Label(window.Node, "Message", S.MISTAKE_MESSAGE, new Vector2(480, 150), new Vector2(0, -40), 36, Ui.Ink, bestFit: true);
            message.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = 0.7f });
        }

        var back = Ui.Button(c, "BackButton", S.MISTAKE_NEXT_LABEL, nameof(Button.MistakeNextButton), buttons.MistakeNextButton,
            S.MistakeButtonPosition, S.MistakeButtonSize, UiSkin.Tone.Sky, 38);
        var toTitle = Ui.Button(c, "TitleButton", S.MISTAKE_TITLE_LABEL, nameof(Button.MistakeTitleButton), buttons.MistakeTitleButton,
            S.MistakeButtonPosition, S.MistakeButtonSize, UiSkin.Tone.Pink, 38);

        stage.Photo.Node.AddComponent(new MistakeWindow
        {
            bgRenderer = stage.Background,
            finishWindow = e.Resources.LoadSprite(S.FINISH_WINDOW, quiet: true) ?? ClearArt.Panel((int)size.X, (int)size.Y, UiSkin.Tone.Gold),
            backButton = back.Node,
            titleButton = toTitle.Node,
            window = window.Node,
            axis = stage.Axis,
        });
    }
}

/// <summary>The layout shared by the two clear scenes.</summary>
public static class ClearScenes
{
    public static void Build(Porami.Engine.Engine e, bool crossFade)
    {
        PersistentObjects.Services(e);
        var stage = ClearStage.Build(e, DataBox.bgSprite);
        SpriteRenderer? front = crossFade ? Ui.WorldSprite(e, "FrontPhoto", null, Vector3.Zero, 4, stage.PhotoFrame) : null;

        var c = Ui.Canvas(e).Node;
        var buttons = e.CreateNode("SceneButtons").AddComponent<Button>();

        // First child, so the window's button lies above it: a tap anywhere else toggles the window.
        var surface = Ui.Image(c, "TapSurface", null, new Vector2(640, 1136 - Porami.Game.Services.DesktopAds.BANNER_HEIGHT), new Vector2(0, Porami.Game.Services.DesktopAds.BANNER_HEIGHT / 2), Color.Clear);

        var size = S.WindowSize;
        var window = Ui.Image(c, "ClearWindow", ClearArt.Panel((int)size.X, (int)size.Y, UiSkin.Tone.Pink), size, S.WindowPosition);
        window.FillMethod = FillMethod.Horizontal;
        var caption = Ui.Label(window.Node, "Caption", S.CLEAR_CAPTION, new Vector2(480, 50), S.CaptionPosition, S.CAPTION_FONT, Ui.Rose);
        caption.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = 0.7f });
        var hint = Ui.Label(window.Node, "Hint", S.TOGGLE_HINT, new Vector2(480, 36), new Vector2(0, -92), 20, new Color(0.55f, 0.5f, 0.58f));
        hint.Node.AddComponent(new ClearAlphaFollow { source = window, fillThreshold = 0.7f });

        var nickname = Ui.Label(c, "Nickname", "", S.NicknameSize, S.NicknamePosition, S.NICKNAME_FONT, Ui.Ink, bestFit: true, minSize: 30);
        var next = Ui.Button(c, "NextButton", S.NEXT_LABEL, nameof(Button.ClearNextButton), buttons.ClearNextButton,
            S.NextButtonPosition, S.NextButtonSize, UiSkin.Tone.Pink, 38);
        if (next.Node.Find("Label") is { } label)
            label.AddComponent(new ClearAlphaFollow { source = next.Node.GetComponent<Image>() });

        var toggle = surface.Node.AddComponent(new HideClearWindow
        {
            clearWindow = window.Node,
            nextButton = next.Node,
            nicknameText = nickname.Node,
        });
        surface.Node.AddComponent<UIButton>().Bind(nameof(HideClearWindow.HideWindow), toggle.HideWindow);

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
