using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Collection.CollectionPageLook;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The scene "CollectionPicture": seventeen full-height pages of her photos (each over its background, the
/// last her secret photo), zoomed and panned by the zoom on "Script", with the back button at the top. In a
/// window wider than tall it takes the whole window, her neighbours beside her (<see cref="WideViewerLayout"/>).
/// </summary>
public sealed class CollectionPictureScene : IGameScene
{
    public string Name => COLLECTION_PICTURE;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, ViewerBackground, SceneBackdrop.None);
        var c = canvas.Node;
        // Left and right turn this scene's carousel or pages; the focus keeps to Tab, up and down.
        c.AddComponent<KeepsLeftRight>();
        var layout = Ui.Group(c, "Layout", default, CollectionFit.Layout);
        layout.AddComponent<CollectionFit>().aboveBanner = false;
        // A zoomed photo stays inside the layout on windows of another shape.
        layout.AddComponent<RectMask>();

        var viewerNode = e.CreateNode("CollectionPicture");
        var pictures = viewerNode.AddComponent<CollectionPicture>();
        var secret = viewerNode.AddComponent<CollectionPicture_1>();
        CollectionBundles.AddErrorWindow(viewerNode);
        var sceneButtons = e.CreateNode("SceneButtons").AddComponent<Porami.Game.Common.Button>();

        // The pages reach past the view (it is the zoom's and the pager's, held where the banner leaves room):
        // the layout's mask keeps them to the layout.
        var view = Ui.Group(layout, "Scroll View", ViewerPosition, ViewerSize);
        var scroll = view.AddComponent<ScrollView>();
        scroll.BeginThreshold = FrameRenderer.DragThreshold;
        var content = e.CreateNode("Content", view);
        var contentRect = content.AddComponent<UIRect>();
        contentRect.Size = new Vector2(PAGE_WIDTH * PageScrollRect_photo.PAGES, ViewerSize.Y);
        contentRect.Pivot = new Vector2(0.5f / PageScrollRect_photo.PAGES, 0.5f);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(PAGE_WIDTH, ViewerSize.Y);
        grid.Columns = PageScrollRect_photo.PAGES;
        scroll.Content = content;
        var pager = view.AddComponent<PageScrollRect_photo>();

        var photos = new List<ViewerPhoto>();
        var copies = viewerNode.AddComponent<ScreenSizedCopies>();
        for (int k = 0; k < PageScrollRect_photo.PAGES; k++)
        {
            var page = Ui.Group(content, "Page" + (k + 1), default, ViewerSize);
            // Photo and background fill the whole layout (the photos have its shape), fitted the same way, so the
            // scene around her runs on into the background at one scale.
            var background = Ui.Image(page, "Background", null, ViewerPageSize, ViewerPageOffset, ViewerBackground);
            background.PreserveAspect = true;
            var picture = Ui.Image(page, "Picture", null, ViewerPageSize, ViewerPageOffset, Color.Clear);
            // The images keep the page's pictures; these draw them, from copies of their on-screen size at rest.
            foreach (var image in new[] { background, picture })
            {
                image.Enabled = false;
                var drawn = image.Node.AddComponent<ViewerPhoto>();
                drawn.Source = image;
                drawn.Copies = copies;
                photos.Add(drawn);
            }
            var locked = Ui.Group(page, "Locked", default, ViewerSize);
            Ui.Label(locked, "Mark", e.Texts().Unknown, new Vector2(300, 260), new Vector2(0, 40), 200, new Color(1, 1, 1, 0.35f));
            Ui.Label(locked, "Text", k < Collection_1.SLOTS ? e.Texts().NotYetSeen : e.Texts().SecretNotYetSeen,
                new Vector2(540, 50), new Vector2(0, -120), 30, new Color(1, 1, 1, 0.7f), bestFit: true);
            if (k < Collection_1.SLOTS)
            {
                pictures.picture1_16[k] = picture;
                pictures.background1_16[k] = background;
            }
            else secret.background17 = picture;
        }

        var back = Ui.Button(layout, "BackButton", e.Texts().Back, nameof(Porami.Game.Common.Button.BackCollection), sceneButtons.BackCollection,
            ViewerBackPosition, ViewerBackSize, UiSkin.Tone.Gray, 28);
        back.Node.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.92f);

        var script = e.CreateNode("Script");
        var zoom = script.AddComponent<CollectionZoom>();
        zoom.scrollView = view;
        zoom.scrollScript = pager;
        foreach (var photo in photos) photo.AtRest = () => zoom.AtRest;
        script.AddComponent<CollectionRotater>();
        var wide = script.AddComponent<WideViewerLayout>();
        wide.layout = layout;
        wide.view = view;
    }
}
