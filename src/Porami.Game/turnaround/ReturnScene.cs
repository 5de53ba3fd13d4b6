/*
 * Assembles the turn-around scene in a single pass: controls first, from back to front, then the
 * components that run them, then the links between those components. The order on the canvas
 * matters because ReturnPressSurface acts on the topmost control under the finger. Node names
 * matter too, since ReturnButton looks up MistakeWindow, NextButtonImage, MistakeButton and
 * TutorialPanel by name. After Build, ReturnPressSurface passes presses to ReturnTapArea or
 * ReturnMistake, and a loss leads through the miss window to the affinity window.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;
using S = Porami.Game.Turnaround.TurnaroundSettings;

namespace Porami.Game.Turnaround;

/// <summary>The scene "Return": the chosen person from behind, the moving target, the clock and the windows of a loss.</summary>
public sealed class ReturnScene : IGameScene
{
    public string Name => RETURN;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, ClearSettings.CameraBackground, SceneBackdrop.None, world: true);
        var c = canvas.Node;
        // The stage supplies the PhotoReturn that the loading cover and the sparkles are tied to,
        // and the photo that ReturnMistake fades out on a loss.
        var stage = ReturnStage.Build(e);
        var photoReturn = stage.PhotoReturn;

        // Each scene button has its own component, so one button leading on does not disable another.
        var buttons = e.CreateNode("SceneButtons");
        Button NewButton() => buttons.AddComponent<Button>();
        var backButtons = NewButton();
        var queButtons = buttons.AddComponent<ReturnButton>();
        // Needs no references: ReturnMistakeNext finds its nodes by name. ReturnQue does use
        // references, which queButtons gets at the end of Build.
        var missButtons = buttons.AddComponent<ReturnButton>();
        var nextButtons = NewButton();
        var titleButtons = NewButton();

        // ---- the surface behind the target: every press on it that is not the target is a miss
        var missSurface = Ui.Image(c, "MissSurface", null, StageLayout.WholeScreen, default, Color.Clear);
        // The image is fully transparent but has to take presses, because ReturnPressSurface
        // counts a miss when this node is the topmost control.
        missSurface.RaycastTarget = true;

        // ---- the target and the remaining time drawn on it
        var field = Ui.Group(c, "TapField", S.FieldOrigin, new Vector2(10, 10));
        // The target is scaled twice, by the field and by its own start scale.
        // ReturnPressSurface.OnTarget measures the radius through the node's transform, so the
        // round hit zone follows both.
        field.Transform.LocalScale = new Vector3(S.FIELD_SCALE, S.FIELD_SCALE, 1);
        var targetLook = UiSkin.Glow();
        var tapImage = Ui.Image(field, "TapArea", targetLook, S.TapAreaSize, S.TapAreaStart, S.TapAreaBaseTint);
        tapImage.RaycastTarget = true;
        tapImage.Transform.LocalScale = new Vector3(S.TAP_AREA_START_SCALE, S.TAP_AREA_START_SCALE, 1);
        // Lies on top of the target as its child. It must not take presses itself: as topmost
        // control it would be neither tapArea nor missSurface, and the press would count as
        // nothing.
        var remaining = Ui.Image(tapImage.Node, "RemainingArea", targetLook, S.TapAreaSize);
        remaining.FillMethod = FillMethod.Radial360;
        remaining.FillAmount = 1f;

        // ---- top bar: back, tutorial, plays left
        var backSprite = BuiltInPictures.WithJapaneseWords(e, BuiltInPictures.BACK_BUTTON);
        // Picture or drawn button, both carry the same name, place and handler, so the code below
        // can use back.Node without asking which was built.
        var back = backSprite != null
            ? Ui.PictureButton(c, "BackButton", backSprite, nameof(Button.ReturnBackButton), backButtons.ReturnBackButton, S.BackButtonPosition, S.BackButtonSize)
            : Ui.Button(c, "BackButton", e.Texts().Back, nameof(Button.ReturnBackButton), backButtons.ReturnBackButton, S.BackButtonPosition, S.BackButtonSize, UiSkin.Tone.Pink, 30);
        var que = Ui.Image(c, "QueButton", UiSkin.Circle(UiSkin.Tone.Sky), new Vector2(S.QUE_BUTTON_SIZE, S.QUE_BUTTON_SIZE), S.QueButtonPosition);
        que.Node.AddComponent<UIButton>().Bind(nameof(ReturnButton.ReturnQue), queButtons.ReturnQue);
        var qmark = Ui.Label(que.Node, "Label", e.Texts().Unknown, new Vector2(S.QUE_BUTTON_SIZE, S.QUE_BUTTON_SIZE), new Vector2(0, 2), 50, Color.White);
        qmark.ShadowColor = new Color(0, 0, 0, 0.25f);
        UiSkin.OnTone(qmark, UiSkin.Tone.Sky);
        var rest = Ui.Image(c, "RemainingNumber", null, new Vector2(S.REST_BADGE_SIZE, S.REST_BADGE_SIZE), S.RestBadgePosition);
        rest.PreserveAspect = true;
        rest.Node.AddComponent<GameRest>().remainingNumber = rest;

        // ---- the miss window, dropped in on a loss
        var missWindow = BuildMissWindow(e, c);
        // A sibling of the miss window, not its child, so it does not fall with it; ReturnMistake
        // keeps it at scale zero until the window has landed. Its name and that of NextButtonImage
        // are looked up by ReturnMistakeNext, which shrinks only the image and then starts the
        // affinity display from this node.
        var mistakeButton = Ui.Group(c, "MistakeButton", S.MissNextPosition, S.MissNextSize);
        mistakeButton.AddComponent<UIButton>().Bind(nameof(ReturnButton.ReturnMistakeNext), missButtons.ReturnMistakeNext);
        var nextImage = Ui.Image(mistakeButton, "NextButtonImage", UiSkin.Pill(UiSkin.Tone.Sky), S.MissNextSize, default, sliced: true);
        PillLabel(nextImage.Node, e.Texts().Next, 36);

        // ---- the affinity window, opened by the miss window's next button
        var enjoyWindow = Ui.Panel(c, "MistakeEnjoyWindow", S.EnjoyWindowSize, S.EnjoyWindowPosition, UiSkin.Tone.Sky);
        // The pill sits across the window's top edge: its centre is 14 below the edge and half its
        // height is 42, so 28 stick out above.
        var header = Ui.Image(enjoyWindow.Node, "Header", UiSkin.Pill(UiSkin.Tone.Sky), new Vector2(330, 84), new Vector2(0, S.EnjoyWindowSize.Y / 2 - 14), sliced: true);
        PillLabel(header.Node, e.Texts().Affinity, 36);
        var enjoySet = Ui.Group(enjoyWindow.Node, "EnjoymentSet", new Vector2(0, 40), new Vector2(500, 420));
        var heart = Ui.Image(enjoySet, "EnjoymentImage", null, S.HeartSize, new Vector2(0, 50));
        heart.PreserveAspect = true;
        var caption = Ui.Label(enjoySet, "EnjoymentText", e.Texts().AffinityDropped, new Vector2(480, 60), new Vector2(0, -140), 32, new Color(0.18f, 0.4f, 0.68f), bestFit: true);
        // This burst lives under the canvas, so its sizes, speeds and gravity are in canvas units:
        // size 60 here against 0.75 for the hit's burst, which is placed in the world. It stays
        // silent until something fires it.
        var heartBurst = Ui.Group(enjoySet, "EnjoyParticle", new Vector2(0, 50), new Vector2(10, 10)).AddComponent<ParticleSystem>();
        heartBurst.Sprite = e.Resources.LoadSprite(BuiltInPictures.HEART_PARTICLE, quiet: true) ?? UiSkin.Glow();
        heartBurst.Emitting = false;
        heartBurst.LifeMin = 0.6f; heartBurst.LifeMax = 1.0f;
        heartBurst.SpeedMin = 140; heartBurst.SpeedMax = 320;
        heartBurst.SizeStart = 60; heartBurst.SizeEnd = 20;
        heartBurst.Gravity = new Vector3(0, -520, 0);
        heartBurst.Palette = new[] { new Color(0.62f, 0.8f, 1f), new Color(1f, 0.7f, 0.82f) };
        var nextEnjoy = Ui.Button(enjoyWindow.Node, "NextEnjoyButton", e.Texts().Next, nameof(Button.ReturnNextEnjoyButon), nextButtons.ReturnNextEnjoyButon,
            new Vector2(0, -S.EnjoyWindowSize.Y / 2 + 80), S.EnjoyButtonSize, UiSkin.Tone.Pink, 36);
        // Has the same place and size as NextEnjoyButton, so only one of the two can be of use at
        // a time; both are handed to DisplayReturnMistakeEnjoy below.
        var titleEnjoy = Ui.Button(enjoyWindow.Node, "TitleEnjoyButton", e.Texts().ToTitle, nameof(Button.MistakeTitleButton), titleButtons.MistakeTitleButton,
            new Vector2(0, -S.EnjoyWindowSize.Y / 2 + 80), S.EnjoyButtonSize, UiSkin.Tone.Lavender, 36);

        // ---- the tutorial, above everything of the scene
        var panelDim = Ui.Image(c, "TutorialPanel", null, StageLayout.WholeScreen, default, S.TutorialDim);
        panelDim.RaycastTarget = true;
        var tutorialPicture = BuiltInPictures.WithJapaneseWords(e, "Images/ui/tutorial_panel");
        // The picture replaces the whole panel, heading and text included; without it the same
        // content is drawn from the text table.
        if (tutorialPicture != null) Ui.Image(panelDim.Node, "Panel", tutorialPicture, S.TutorialPanelSize, S.TutorialPanelPosition).PreserveAspect = true;
        else
        {
            var p = Ui.Panel(panelDim.Node, "Panel", S.TutorialPanelSize, S.TutorialPanelPosition);
            var h = Ui.Image(p.Node, "Header", UiSkin.Pill(UiSkin.Tone.Pink), new Vector2(300, 80), new Vector2(0, S.TutorialPanelSize.Y / 2 - 20), sliced: true);
            PillLabel(h.Node, e.Texts().HowToPlay, 34, UiSkin.Tone.Pink);
            Ui.Label(p.Node, "Text", e.Texts().TutorialText, new Vector2(480, 420), new Vector2(0, -80), 36, Ui.Ink, bestFit: true);
        }
        // The centre lies 34 inside the panel's corner and half the button is 42, so it juts out
        // by 8 on both sides.
        var close = Ui.Image(panelDim.Node, "CloseButton", UiSkin.Circle(UiSkin.Tone.Pink), new Vector2(84, 84),
            S.TutorialPanelPosition + new Vector2(S.TutorialPanelSize.X / 2 - 34, S.TutorialPanelSize.Y / 2 - 34));
        UiSkin.OnTone(Ui.Label(close.Node, "Label", "×", new Vector2(84, 84), new Vector2(0, 3), 48, Color.White), UiSkin.Tone.Pink);
        var tutorialCaption = Ui.Label(panelDim.Node, "TutorialCaption", e.Texts().TapToStart, new Vector2(560, 70), S.TutorialCaptionPosition, 38, Color.White);
        tutorialCaption.OutlineColor = new Color(0.94f, 0.33f, 0.55f);
        tutorialCaption.OutlineWidth = 3;

        var loading = LoadingCanvasController.Create(e);
        photoReturn.loadingCanvas = loading.Node;

        // ---- the templates of the bursts (never drawn themselves) and the sparkles of affinity 100
        var tapBurst = ReturnParticles.TapTemplate(e);
        var missBurst = ReturnParticles.MissTemplate(e);
        // Created whatever the affinity is; ParticleStart checks affinity and turn style when it
        // runs. It needs photoReturn for the style and for the end of the turn.
        var sparkles = ReturnParticleController.Create(e, photoReturn);

        // ---- the per-frame components (their frame order: ReturnUpdateOrder)
        var mistake = e.CreateNode("ReturnMistake").AddComponent<ReturnMistake>();
        mistake.tapAreaObj = tapImage.Node;
        mistake.remainingAreaObj = remaining.Node;
        mistake.remainingArea = remaining;
        mistake.photoRenderer = stage.Photo;
        mistake.particlePrefab = missBurst;
        mistake.mistakeWindow = missWindow.Node;
        mistake.windowRenderer = missWindow;
        mistake.nextButton = mistakeButton;
        // May be null; ModelFadeOut then leaves the miss window as it is when the plays are used
        // up.
        mistake.gameOver = BuiltInPictures.WithJapaneseWords(e, S.GAME_OVER_PICTURE);
        mistake.backButton = back.Node;
        mistake.queButton = que.Node;

        var press = e.CreateNode("PressSurface").AddComponent<ReturnPressSurface>();
        press.tapArea = tapImage.Node;
        press.missSurface = missSurface.Node;
        press.returnMistake = mistake;

        var tap = tapImage.Node.AddComponent<ReturnTapArea>();
        tap.returnPhoto = stage.Photo.Node;
        tap.backButton = back.Node;
        tap.queButton = que.Node;
        tap.tapAreaObj = tapImage.Node;
        tap.remainingAreaObj = remaining.Node;
        tap.remainingAreaImage = remaining;
        tap.returnParticle = sparkles;
        tap.TAPParticle = tapBurst;
        // ReturnMistake, ReturnPressSurface and ReturnTapArea depend on each other, so these two
        // links wait until the target's component exists. Without the first, TapMiss counts no
        // miss and Update sees no hit; without the second, a press on the target is dropped.
        mistake.returnTapArea = tap;
        press.returnTapArea = tap;

        var tutorial = e.CreateNode("ReturnTutorial").AddComponent<ReturnTutorial>();
        tutorial.textRenderer = tutorialCaption;
        tutorial.returnMistake = mistake;
        tutorial.tutorialPanel = panelDim.Node;
        // Null when the panel was drawn from texts instead of a picture.
        tutorial.panelPicture = tutorialPicture?.Texture;
        panelDim.Node.AddComponent<BackClosable>().OnBack = tutorial.Close;

        // Has to sit on the MistakeButton node: ReturnMistakeNext fetches it from there and does
        // nothing if it is absent, so the affinity window would stay shut.
        var display = mistakeButton.AddComponent<DisplayReturnMistakeEnjoy>();
        display.mistakeEnjoyWindow = enjoyWindow.Node;
        display.nextEnjoyButton = nextEnjoy.Node;
        display.titleEnjoyButton = titleEnjoy.Node;
        display.enjoymentSet = enjoySet;
        display.enjoymentImage = heart;
        display.enjoymentText = caption;
        display.enjoyParticle = heartBurst;
        display.mistakeButton = mistakeButton;

        // Without the link to ReturnMistake, reopening the tutorial would not stop the clock;
        // without the one to ReturnTutorial, its counter i would not go back to 0.
        queButtons.returnMistake = mistake;
        queButtons.returnTutorial = tutorial;
    }

    /// <summary>
    /// Builds the miss window from its picture, or from a panel with heading and text when there is
    /// none. Either way the result is an Image named MistakeWindow: ReturnMistakeNext hides it by
    /// that name, and ModelFadeOut can change the sprite only of an Image.
    /// </summary>
    static Image BuildMissWindow(EngineRuntime e, Node c)
    {
        var picture = BuiltInPictures.WithJapaneseWords(e, S.MISS_WINDOW_PICTURE);
        if (picture != null)
        {
            var img = Ui.Image(c, "MistakeWindow", picture, S.MissWindowSize, S.MissWindowPosition);
            img.PreserveAspect = true;
            return img;
        }
        var panel = Ui.Panel(c, "MistakeWindow", S.MissWindowSize, S.MissWindowPosition, UiSkin.Tone.Sky);
        var header = Ui.Image(panel.Node, "Header", UiSkin.Pill(UiSkin.Tone.Sky), new Vector2(300, 80), new Vector2(0, S.MissWindowSize.Y / 2 - 20), sliced: true);
        PillLabel(header.Node, e.Texts().MissTitle, 40);
        Ui.Label(panel.Node, "Text", e.Texts().MissText, new Vector2(500, 80), new Vector2(0, -20), 34, new Color(0.18f, 0.4f, 0.68f), bestFit: true);
        return panel;
    }

    /// <summary>
    /// Writes a caption inside a pill, leaving 20 free at either end and 8 above and below: a pill
    /// of 300 by 80 gives the text 260 by 64. Longer words shrink to fit, down to size 16. The pill
    /// must have a Rect, or reading its size throws.
    /// </summary>
    static void PillLabel(Node pill, string text, int size, UiSkin.Tone tone = UiSkin.Tone.Sky)
    {
        var r = pill.Rect!.Size;
        var t = Ui.Label(pill, "Label", text, r - new Vector2(40, 16), new Vector2(0, 3), size, Color.White, bestFit: true, minSize: 16);
        UiSkin.OnTone(t, tone);
        t.ShadowColor = new Color(0, 0, 0, 0.25f);
        t.ShadowOffset = new Vector2(0, -2);
    }
}
