/*
 * Builds the selection scene's node tree and wires its components, which do the work from then on.
 * Build makes the photos and controls first, because the components on the sphere are handed those
 * nodes through fields. RandomImageCircle then fills the empty pictures and brings back the select
 * button, while CarouselDepth scales, lifts and shades the pictures in LateUpdate.
 * SelectButtonCircle turns the photo at the screen centre into a candidate number, so photo,
 * picture and candidate slot must share one index, 0 to 4.
 */
using System.Numerics;
using Porami.Engine.Collision;
using Porami.Game.Common;
using static Porami.Game.Selection.SelectionSettings;

namespace Porami.Game.Selection;

/// <summary>
/// The selection circle: the stage background, the carousel of five candidates, the caption, the
/// remaining-plays badge, the back button, the select button and the loading cover.
/// </summary>
public sealed class PhotoSelectCircleScene : IGameScene
{
    public string Name => ConstValue.PHOTO_SELECT_CIRCLE;

    public void Build(EngineRuntime e)
    {
        // The confirmation writes the chosen model into the collection state; a play begun after the
        // collection was left (which discards it) still needs one.
        var canvas = SceneOpening.Open(e, CameraBackground, SceneBackdrop.None, collectionState: true, world: true);
        var c = canvas.Node;
        // Left and right turn this scene's carousel or pages; the focus keeps to Tab, up and down.
        c.AddComponent<KeepsLeftRight>();

        // Has no sprite until RandomImageCircle loads one; CoverCamera returns early until then.
        // It keeps this z of 40, behind the ring, whose photos reach z 2.6 at most.
        var bg = Ui.WorldSprite(e, "Background", null, new Vector3(0, 0, 40), sortingOrder: -100);
        bg.Node.AddComponent<CoverCamera>();

        // ---- the carousel
        var sphere = e.CreateNode("Sphere");
        sphere.Transform.LocalPosition = CAROUSEL_CENTRE;
        var photos = new Node[5];
        var pictures = new SpriteRenderer[5];
        for (int k = 0; k < 5; k++)
        {
            // Photo k faces the camera (at -z) when the carousel is turned by ANGLE[k].
            float a = SphereTurn.ANGLE[k] * MathF.PI / 180f;
            // SelectButtonCircle.PhotoInFront matches these names and answers 0 for an unknown
            // one, so a renamed photo would select candidate 0.
            var photo = e.CreateNode("Photo" + k, sphere);
            // An angle of 0 gives (0, 0, -2.6), the front; 90 gives (2.6, 0, 0), level with the
            // axis.
            photo.Transform.LocalPosition = new Vector3(CAROUSEL_RADIUS * MathF.Sin(a), 0, -CAROUSEL_RADIUS * MathF.Cos(a));
            photo.AddComponent<FrontFix>();
            var box = photo.AddComponent<BoxCollider>();
            box.Size = new Vector3(PHOTO_SIZE, PHOTO_SIZE, COLLIDER_DEPTH);
            pictures[k] = Ui.WorldSprite(e, "Picture", null, default, 0, photo);
            pictures[k].Color = Color.Clear; // nothing shows until the photo is in place
            // As a child of the picture the shade inherits its scale, so CarouselDepth only has to
            // match the two sprites' heights. It finds both nodes by name.
            var shade = Ui.WorldSprite(e, "Shade", CarouselDepth.ShadeDisc(), new Vector3(0, 0, -0.01f), 0, pictures[k].Node);
            shade.Color = Color.Clear;
            photos[k] = photo;
        }

        // ---- the controls
        var floatRoot = Ui.Group(c, "CaptionFloat", CAPTION_POS, CAPTION_SIZE);
        floatRoot.Rect!.Anchor = new Vector2(0.5f, 1f);
        floatRoot.Transform.LocalScale = new Vector3(BALLOON_UNIT, BALLOON_UNIT, 1);
        var balloon = Ui.Group(floatRoot, "Caption", default, CAPTION_SIZE);
        // Cancels the parent's scale: the caption keeps its size, but a move of 2.25 units inside
        // the parent becomes 13.5 canvas units.
        balloon.Transform.LocalScale = new Vector3(1 / BALLOON_UNIT, 1 / BALLOON_UNIT, 1);
        balloon.AddComponent<FloatLikeBalloon>();
        Ui.Panel(balloon, "CaptionPanel", CAPTION_SIZE, default, UiSkin.Tone.Pink);
        var caption = Ui.Label(balloon, "CaptionText", e.Texts().ChooseCandidate, CAPTION_SIZE - new Vector2(60, 20), new Vector2(0, 2), 34, Ui.Rose, bestFit: true, minSize: 18);
        caption.OutlineColor = Color.White;

        var badge = Ui.Image(c, "RemainingNumber", null, REST_BADGE_SIZE, REST_BADGE_POS);
        badge.PreserveAspect = true;
        badge.Rect.Anchor = new Vector2(1f, 1f);
        badge.Node.AddComponent<GameRest>().remainingNumber = badge;

        var buttons = e.CreateNode("SceneButtons").AddComponent<Porami.Game.Common.Button>();
        var backSprite = BuiltInPictures.WithJapaneseWords(e, BuiltInPictures.BACK_BUTTON);
        UIButton back;
        if (backSprite != null)
            back = Ui.PictureButton(c, "BackButton", backSprite, nameof(Porami.Game.Common.Button.PhotoSelectBackButton), buttons.PhotoSelectBackButton, BACK_BUTTON_POS, BACK_BUTTON_SIZE);
        else
            back = Ui.Button(c, "BackButton", e.Texts().Back, nameof(Porami.Game.Common.Button.PhotoSelectBackButton), buttons.PhotoSelectBackButton, BACK_BUTTON_POS, BACK_BUTTON_SIZE, UiSkin.Tone.Pink, 28);

        back.Node.Rect!.Anchor = new Vector2(0f, 1f);

        // Declared before the button because the press handler captures the variable, while the
        // component can only be added once the button's node exists. The handler reads it at press
        // time.
        SelectButtonCircle? select = null;
        var selectButton = Ui.Button(c, "SelectButton", e.Texts().ChooseThisOne, nameof(SelectButtonCircle.ButtonPush), () => select?.ButtonPush(),
            default, SELECT_BUTTON_SIZE, UiSkin.Tone.Pink, 40);
        selectButton.Node.AddComponent<DefaultButton>();
        var rect = selectButton.Node.Rect!;
        // With the pivot at the top left, the position is that corner: the button spans -210 to
        // 210 across and 220 to 330 above the bottom edge.
        rect.Pivot = new Vector2(0, 1);
        rect.Anchor = new Vector2(0.5f, 0f);
        selectButton.Transform.LocalPosition = new Vector3(SELECT_BUTTON_TOP_LEFT, 0);
        select = selectButton.Node.AddComponent<SelectButtonCircle>();
        select.sphere = sphere;
        select.backButtonCompo = back;

        var loading = LoadingCanvasController.Create(e);

        // ---- the carousel's behaviour
        var draw = sphere.AddComponent<RandomImageCircle>();
        draw.circleImage = pictures[0];
        draw.circleImage1 = pictures[1];
        draw.circleImage2 = pictures[2];
        draw.circleImage3 = pictures[3];
        draw.circleImage4 = pictures[4];
        // RandomImageCircle.Start stores this node's scale and shrinks it to zero until the photos
        // are placed, so any other scale must be set before then.
        draw.selectButton = selectButton.Node;
        draw.bgImage = bg;
        draw.sphere = sphere;
        draw.demoSpeed = DEMO_SPEED;
        draw.loadingCtrler = loading;

        // Must sit on the sphere, where RandomImageCircle looks it up to set demoFinished.
        var turn = sphere.AddComponent<SphereTurn>();
        turn.limit = LIMIT;
        turn.adjustSpeed = ADJUST_SPEED;
        turn.selectButton = selectButton.Node;
        turn.image0 = photos[0];
        turn.image1 = photos[1];
        turn.image2 = photos[2];
        turn.image3 = photos[3];
        turn.image4 = photos[4];

        // Added ahead of SphereSpeaker, which takes an existing source and otherwise adds its own.
        sphere.AddComponent<Porami.Engine.Audio.AudioSource>();
        sphere.AddComponent<SphereSpeaker>();
        sphere.AddComponent<CarouselDepth>().photos = photos;
    }
}
