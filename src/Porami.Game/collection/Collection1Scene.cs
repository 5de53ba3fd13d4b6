/*
 * Builds the page of one model as a tree of nodes, without deciding which model it shows: the
 * components read that when they start. The page's components are created first, because the
 * controls made after them bind to their handlers, and the finished images are then put into those
 * components' fields. Head draws the heart, plate and cover, and Particles makes the two idle
 * bursts that go to the reveal script along with the card, the pager and the press blocker.
 * Siblings created later lie over earlier ones, so the order of creation matters here.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using static Porami.Game.Collection.CollectionPageLook;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The scene "Collection_1": her heart and name plate at the head, the two pages of the pager (the 4 x 4
/// photo grid, then her secret card), the tap buttons with the page dots, and back, profile and share at
/// the foot.
/// </summary>
public sealed class Collection1Scene : IGameScene
{
    public string Name => COLLECTION_1;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, Background);
        var c = canvas.Node;
        // Left and right turn this scene's carousel or pages; the focus keeps to Tab, up and down.
        c.AddComponent<KeepsLeftRight>();
        // CollectionFit scales and moves this group, so its children can use fixed 640 x 1136
        // units. Whatever hangs directly under the canvas node is not scaled with it.
        var layout = Ui.Group(c, "Layout", default, CollectionFit.Layout);
        layout.AddComponent<CollectionFit>();

        var pageNode = e.CreateNode("Collection_1");
        var page = pageNode.AddComponent<Collection_1>();
        var buttons = pageNode.AddComponent<CollectionButton_1>();
        var secret = pageNode.AddComponent<Collection_2>();
        // CollectionBundles.OpenError looks for a window on the fetching component's own node
        // first, so this one must sit on the node that carries the page's components.
        CollectionBundles.AddErrorWindow(pageNode);
        var sceneButtons = e.CreateNode("SceneButtons").AddComponent<Porami.Game.Common.Button>();

        // The images go straight into the page component's fields, so it needs no search by node
        // name to reach them.
        Head(e, layout, out page.heart, out page.plate, out page.que);

        // The pager: its content holds the two pages side by side, the first resting at x = 0.
        var view = Ui.Group(layout, "Scroll View", PagerPosition, PagerSize);
        // Clips the content to the pager, since the page not being shown lies a full page width to
        // the side and would be visible on a wide window.
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.BeginThreshold = FrameRenderer.DragThreshold;
        var content = e.CreateNode("Content", view);
        var contentRect = content.AddComponent<UIRect>();
        contentRect.Size = new Vector2(PAGE_WIDTH * 2, PagerSize.Y);
        // The content is 1280 wide, so a pivot at a quarter lies 320 from its left edge, the
        // middle of the first page. At x = 0 that page is centred in the view, and at x = -640 the
        // second one is.
        contentRect.Pivot = new Vector2(0.25f, 0.5f);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(PAGE_WIDTH, PagerSize.Y);
        grid.Columns = 2;
        scroll.Content = content;
        var pager = view.AddComponent<PageScrollRect>();

        var first = Ui.Group(content, "Page1", default, new Vector2(PAGE_WIDTH, PagerSize.Y));
        for (int k = 0; k < Collection_1.SLOTS; k++)
        {
            int col = k % 4, row = k / 4;
            // Centres the grid on the page with a pitch of 154 units (144 plus the gap of 10).
            // Slot 0 lands at (-231, 231) and slot 5, in column 1 and row 1, at (-77, 77); the row
            // is subtracted because y points up.
            var pos = new Vector2((col - 1.5f) * (SLOT + SLOT_GAP), (1.5f - row) * (SLOT + SLOT_GAP));
            // The photo (or the locked card) a little inside its frame, whose rounded band gives both the same corners.
            var slot = Ui.Image(first, "Slot" + (k + 1), UiSkin.TileBack(), new Vector2(SLOT, SLOT) - new Vector2(2 * UiSkin.TILE_INSET), pos, sliced: true);
            Ui.Label(slot.Node, "Locked", e.Texts().Unknown, new Vector2(SLOT, SLOT), default, 56, LockedInk);
            var frame = Ui.Image(slot.Node, "Frame", UiSkin.TileFrame(), new Vector2(SLOT, SLOT), default, sliced: true);
            // The frame covers the whole slot, so it must let presses through to the button on the
            // slot below it.
            frame.RaycastTarget = false;
            // The name and the delegate come from the same index: k = 9 gives "Image010" and the
            // method Image010. HandlerFor throws for an index it has no handler for.
            slot.Node.AddComponent<UIButton>().Bind(CollectionButton_1.HandlerOf(k), buttons.HandlerFor(k));
            // The array index equals the index the handler checks in
            // CollectionButton_1.collection, so picture and press refer to the same photo.
            page.collection1_16[k] = slot;
        }

        var second = Ui.Group(content, "Page2", default, new Vector2(PAGE_WIDTH, PagerSize.Y));
        var secretTitle = Ui.Label(second, "SecretTitle", e.Texts().SecretPhoto, new Vector2(520, 56), new Vector2(0, SECRET_TITLE_Y), 38, Ui.Rose, bestFit: true);
        secretTitle.OutlineColor = new Color(1, 1, 1, 0.9f);
        // Kept in a variable because the reveal script below receives the same sprite that the
        // card shows at first.
        var temp = UiSkin.Panel(UiSkin.Tone.Lavender);
        var card = Ui.Image(second, "SecretCard", temp, CardSize, CardPosition, sliced: true);
        var mark = Ui.Label(card.Node, "Locked", e.Texts().Unknown, CardSize, default, 120, new Color(0.58f, 0.45f, 0.91f));
        mark.OutlineColor = new Color(1, 1, 1, 0.8f);
        card.Node.AddComponent<UIButton>().Bind(nameof(CollectionButton_1.Image017), buttons.Image017);
        secret.collection17 = card;
        var hint = Ui.Label(second, "SecretHint", e.Texts().SecretHint, new Vector2(540, 44), new Vector2(0, SECRET_HINT_Y), 26, Ui.Ink, bestFit: true);
        hint.OutlineColor = new Color(1, 1, 1, 0.85f);
        // Both bursts are centred on the card and created after it, so their particles appear over
        // it.
        var burst01 = Particles(e, second, "Particle01", UiSkin.Star(), CardPosition, new[] { new Color(1f, 0.85f, 0.3f), Color.White, new Color(1f, 0.6f, 0.8f) }, 220, 520);
        var burst02 = Particles(e, second, "Particle02", UiSkin.Glow(), CardPosition, new[] { new Color(1f, 0.55f, 0.75f), new Color(0.75f, 0.6f, 1f) }, 120, 300);

        // The tap buttons and the dots between them.
        var tap = e.CreateNode("CollectionTap").AddComponent<CollectionTap>();
        // If the arrow picture is missing, a drawn pill takes its place, so the button can still
        // be seen and pressed.
        Ui.PictureButton(layout, "TapLeft", e.Resources.LoadSprite("Images/ui/arrow_left", quiet: true) ?? UiSkin.Pill(UiSkin.Tone.Sky),
            nameof(CollectionTap.Left), tap.Left, new Vector2(-ARROW_X, DOTS_Y), ArrowSize);
        Ui.PictureButton(layout, "TapRight", e.Resources.LoadSprite("Images/ui/arrow_right", quiet: true) ?? UiSkin.Pill(UiSkin.Tone.Sky),
            nameof(CollectionTap.Right), tap.Right, new Vector2(ARROW_X, DOTS_Y), ArrowSize);
        // The first dot starts lit because the pager rests on the first page.
        Ui.Image(layout, "Dot_1", UiSkin.Circle(UiSkin.Tone.White), new Vector2(DOT_SIZE, DOT_SIZE), new Vector2(-DOT_X, DOTS_Y), PageScrollRect.DotOn);
        Ui.Image(layout, "Dot_2", UiSkin.Circle(UiSkin.Tone.White), new Vector2(DOT_SIZE, DOT_SIZE), new Vector2(DOT_X, DOTS_Y), PageScrollRect.DotOff);

        // The foot buttons are 196 wide and 210 apart, leaving gaps of 14. Their lower edge is at
        // -404 - 46 = -450, which is 28 above the banner line at -478.
        Ui.Button(layout, "BackButton", e.Texts().Back, nameof(Porami.Game.Common.Button.BackCollectionList), sceneButtons.BackCollectionList,
            new Vector2(-FOOT_SPACING, FOOT_Y), FootButtonSize, UiSkin.Tone.Gray, FOOT_FONT);
        var profile = Ui.Button(layout, "ProfileButton", e.Texts().Profile, nameof(CollectionButton_1.Profile_1), buttons.Profile_1,
            new Vector2(0, FOOT_Y), FootButtonSize, UiSkin.Tone.Sky, FOOT_FONT);
        profile.Node.AddComponent<ProfileButtonLook>().buttons = buttons;
        Ui.Button(layout, "ShareButton", e.Texts().Share, nameof(CollectionButton_1.shareButton), buttons.shareButton,
            new Vector2(FOOT_SPACING, FOOT_Y), FootButtonSize, UiSkin.Tone.Pink, FOOT_FONT);

        // Over everything while the reveal runs: no press reaches the page.
        var blocker = Ui.Image(c, "RayDiffencePanel", null, StageLayout.WholeScreen, default, Color.Clear);
        // The image is fully transparent but still catches presses. It hangs under the canvas
        // node, not the scaled layout, so that it covers the window's sides too.
        blocker.RaycastTarget = true;
        Ui.Hide(blocker.Node);

        // The share button finds this node by the name "Script" to reach the CollectionRotater on
        // it. With another name that lookup gives null and the rotation reset is silently skipped.
        var script = e.CreateNode("Script");
        var open = script.AddComponent<CollectionSecretOpen>();
        open.target = card.Node;
        open.tempPicture = temp;
        open.rayDiffencePanel = blocker.Node;
        open.pageScrollRect = pager;
        open.partSys01 = burst01;
        open.partSys02 = burst02;
        script.AddComponent<CollectionRotater>();

        e.CreateNode("SharePanel").AddComponent<SharePanel>();
    }

    /// <summary>Her heart, her name plate, and the e.Texts().Unknown cover with her silhouette (named "Question").</summary>
    internal static void Head(EngineRuntime e, Node parent, out Image heart, out Image plate, out Image que)
    {
        heart = Ui.Image(parent, "Heart", e.Resources.LoadSprite(ConstValue.HeartPath(0), quiet: true), HeartSize, HeartPosition);
        heart.PreserveAspect = true;
        // The plate starts without a picture, and the slightly larger cover made next hides it
        // completely: 450 x 108 over 430 x 100 at the same centre.
        plate = Ui.Image(parent, "NamePlate", null, PlateSize, PlatePosition, Color.White);
        plate.PreserveAspect = true;
        var cover = Ui.Image(parent, "Question", UiSkin.Pill(UiSkin.Tone.Lavender), CoverSize, PlatePosition, sliced: true);
        // The text is narrowed and moved left to leave room for the silhouette: it spans -180 to
        // 120 across the cover, and the silhouette starts at 166 - 42 = 124.
        var mark = Ui.Label(cover.Node, "Mark", e.Texts().Unknown + e.Texts().Unknown + e.Texts().Unknown, CoverSize - new Vector2(150, 20), new Vector2(-30, 2), 40, Color.White, bestFit: true);
        mark.ShadowColor = new Color(0, 0, 0, 0.3f);
        UiSkin.OnTone(mark, UiSkin.Tone.Lavender);
        // The caller gets the silhouette, not the cover. The cover is its parent node, so hiding
        // this image alone leaves the cover over the plate.
        que = Ui.Image(cover.Node, "Silhouette", null, SilhouetteSize, SilhouettePosition);
        que.PreserveAspect = true;
        // Over the plate's left ribbon.
        heart.Node.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Makes a burst that stays idle until its Emitting flag is set; the callers choose the sprite,
    /// colours and speeds.
    /// </summary>
    static ParticleSystem Particles(EngineRuntime e, Node parent, string name, Sprite sprite, Vector2 at, Color[] palette, float speedMin, float speedMax)
    {
        var node = e.CreateNode(name, parent);
        node.AddComponent<UIRect>().Size = new Vector2(10, 10);
        node.Transform.LocalPosition = new Vector3(at, 0);
        var ps = node.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.Emitting = false;
        ps.SpeedMin = speedMin;
        ps.SpeedMax = speedMax;
        ps.SizeStart = 46;
        ps.SizeEnd = 0;
        ps.LifeMin = 0.6f;
        ps.LifeMax = 1.3f;
        // These are half sizes: 110 x 167 units either way, so particles start within the middle
        // two thirds of the card.
        ps.SpawnHalfExtents = new Vector3(CardSize.X / 3, CardSize.Y / 3, 0);
        ps.Palette = palette;
        return ps;
    }
}
