using System.Numerics;
using System.Text.RegularExpressions;
using Porami.Engine.Content;
using Porami.Game.Common;

namespace Porami.Game.Services;

/// <summary>
/// The ads of the desktop game: house ads drawn by the game itself above every scene. The banner is a picture
/// strip at the bottom of the window that outlives scene loads; an interstitial is a modal panel with a close
/// button. One layer per engine, on its own long-lived canvas; at most one banner is up at any time.
/// </summary>
public sealed class DesktopAds : Component
{
    /// <summary>Above every scene canvas, below the native dialogs.</summary>
    public const int BANNER_SORT_ORDER = 20000;
    public const int INTERSTITIAL_SORT_ORDER = 29000;

    /// <summary>Height of the smart banner in canvas units: the phones' tallest banner on a 640-unit-wide
    /// layout, a few lines of the window. Scene layouts keep this strip free of buttons.</summary>
    public const float BANNER_HEIGHT = StageLayout.BANNER_HEIGHT;

    public const string BANNER_PICTURE = "Images/ui/ad_banner";
    public const string INTERSTITIAL_PICTURE = BuiltInPictures.TITLE_BACKGROUND;
    public const string INTERSTITIAL_LOGO = BuiltInPictures.TITLE_LOGO;
    public const string CLOSE_HANDLER = "CloseInterstitial";

    // Unit ids keep the ads network's form: a publisher prefix, 16 digits, then "~" (banners) or "/"
    // (interstitial units) and 10 digits. A malformed id is refused, as the network refuses it.
    static readonly Regex BannerId = new(@"^[a-z][a-z-]*-\d{16}~\d{10}$", RegexOptions.CultureInvariant);
    static readonly Regex InterstitialId = new(@"^[a-z][a-z-]*-\d{16}/\d{10}$", RegexOptions.CultureInvariant);

    public static bool IsBannerUnitId(string id) => id != null && BannerId.IsMatch(id);
    public static bool IsInterstitialUnitId(string id) => id != null && InterstitialId.IsMatch(id);

    Canvas? canvas;
    Node? bannerNode;
    BannerView? shownBanner;
    Node? interstitialRoot;
    InterstitialAd? shownInterstitial;

    /// <summary>The banner on screen, if any.</summary>
    public BannerView? ShownBanner => shownBanner;
    /// <summary>The interstitial on screen, if any.</summary>
    public InterstitialAd? ShownInterstitial => shownInterstitial;
    /// <summary>The banner's node while one is up (tests look at it).</summary>
    public Node? BannerNode => bannerNode != null && !bannerNode.IsDestroyed ? bannerNode : null;
    /// <summary>How many banners were put up in this run.</summary>
    public int BannersShown { get; private set; }

    /// <summary>The layer of this engine, made on first use.</summary>
    public static DesktopAds For(EngineRuntime e)
    {
        var layer = e.Services.Get<DesktopAds>();
        if (layer != null && layer.Alive && layer.Engine == e) return layer;
        var node = e.CreateNode("AdsLayer");
        node.DontDestroyOnLoad();
        layer = node.AddComponent<DesktopAds>();
        e.Services.Register(layer);
        return layer;
    }

    protected override void Awake()
    {
        canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        canvas.SortingOrder = BANNER_SORT_ORDER;
    }

    internal bool PutUpBanner(BannerView view)
    {
        // The picture carries Japanese words; in another language the game draws the ad's text itself.
        var picture = Engine.Resources.LoadSprite(BANNER_PICTURE, quiet: true);
        // One banner only: a newer one takes the place of the one on screen.
        if (shownBanner != null && shownBanner != view) shownBanner.Destroy();
        if (bannerNode != null) Engine.DestroyImmediate(bannerNode);

        bannerNode = Engine.CreateNode("AdBanner", Node);
        var rect = bannerNode.AddComponent<UIRect>();
        bool top = view.Position == AdPosition.Top;
        rect.Anchor = new Vector2(0.5f, top ? 1 : 0);
        rect.Pivot = new Vector2(0.5f, top ? 1 : 0);
        float height = view.Size.IsSmart ? BANNER_HEIGHT : view.Size.Height;
        // A smart banner spans the game's area (not the bars beside it); LateUpdate keeps it so on a resize.
        float width = view.Size.IsSmart ? canvas!.Size.X : view.Size.Width;
        rect.Size = new Vector2(width, height);
        // The strip spans the window; the picture keeps its proportions in the middle of it.
        var strip = bannerNode.AddComponent<Image>();
        strip.Color = new Color(0.13f, 0.08f, 0.16f, 0.96f);
        strip.RaycastTarget = true; // a press on the banner never reaches what lies beneath it
        Node? pictureArt = null;
        if (picture != null)
        {
            var art = Ui.Image(bannerNode, "Picture", picture, new Vector2(StageLayout.WIDTH, height), new Vector2(0, 0));
            art.PreserveAspect = true;
            art.Rect.Anchor = new Vector2(0.5f, 0.5f);
            pictureArt = art.Node;
        }
        var drawn = Ui.Image(bannerNode, "DrawnPicture", UiSkin.Pill(UiSkin.Tone.Pink), new Vector2(StageLayout.WIDTH, height), new Vector2(0, 0), sliced: true);
        drawn.Rect.Anchor = new Vector2(0.5f, 0.5f);
        var t = Ui.Label(drawn.Node, "Label", Engine.Texts().AdBanner, new Vector2(600, height - 16), default, 30, Color.White, bestFit: true);
        t.ShadowColor = new Color(0, 0, 0, 0.3f);
        LocalizedText.Follow(t, x => x.AdBanner);
        bannerNode.AddComponent<JapaneseArtSwap>().Set(pictureArt, drawn.Node);
        LocalizedText.Follow(Ui.Label(bannerNode, "AdMark", Engine.Texts().AdMark, new Vector2(60, 26), new Vector2(-280, height / 2 - 15), 16, new Color(1, 1, 1, 0.85f)), t => t.AdMark);
        shownBanner = view;
        BannersShown++;
        return true;
    }

    protected override void LateUpdate()
    {
        if (bannerNode == null || bannerNode.IsDestroyed || shownBanner == null || !shownBanner.Size.IsSmart || canvas == null) return;
        var rect = bannerNode.Rect!;
        if (MathF.Abs(rect.Size.X - canvas.Size.X) > 0.01f) rect.Size = rect.Size with { X = canvas.Size.X };
    }

    internal void TakeDownBanner(BannerView view)
    {
        if (shownBanner != view) return;
        shownBanner = null;
        if (bannerNode != null) Engine.DestroyImmediate(bannerNode);
        bannerNode = null;
    }

    internal bool PutUpInterstitial(InterstitialAd ad)
    {
        if (shownInterstitial != null) return false;
        var root = Engine.CreateNode("Interstitial");
        root.DontDestroyOnLoad();
        var c = root.AddComponent<Canvas>();
        c.SortingOrder = INTERSTITIAL_SORT_ORDER;
        // The dim catches every press, so nothing of the scene beneath is pressed while the ad is up.
        var dim = Ui.Image(root, "Dim", null, StageLayout.WholeScreen, default, new Color(0, 0, 0, 0.72f));
        dim.RaycastTarget = true;

        var panel = Ui.Panel(root, "Panel", new Vector2(560, 860), new Vector2(0, 20), UiSkin.Tone.Pink);
        var p = panel.Node;
        var picture = Engine.Resources.LoadSprite(INTERSTITIAL_PICTURE, quiet: true);
        var art = Ui.Image(p, "Picture", picture, new Vector2(500, 560), new Vector2(0, 90), picture != null ? Color.White : new Color(1f, 0.9f, 0.94f));
        var logo = BuiltInPictures.InLanguage(Engine, INTERSTITIAL_LOGO, quiet: true);
        if (logo != null) Ui.Image(art.Node, "Logo", logo, new Vector2(440, 250), new Vector2(0, 40)).PreserveAspect = true;
        else Ui.Label(art.Node, "Logo", "Porami", new Vector2(440, 160), new Vector2(0, 40), 96, Ui.Rose).OutlineColor = Color.White;
        Ui.Label(p, "Caption", Engine.Texts().AdCaption, new Vector2(500, 50), new Vector2(0, -240), 28, Ui.Ink, bestFit: true);
        Ui.Button(p, "Close", Engine.Texts().CloseAd, CLOSE_HANDLER, () => ad.Close(), new Vector2(0, -340), new Vector2(300, 90), UiSkin.Tone.Gray, 32);
        Ui.Label(p, "AdMark", Engine.Texts().AdMark, new Vector2(70, 30), new Vector2(-230, 395), 20, new Color(0.5f, 0.45f, 0.52f));

        root.AddComponent<BackClosable>().OnBack = () => ad.Close();
        interstitialRoot = root;
        shownInterstitial = ad;
        return true;
    }

    internal void TakeDownInterstitial(InterstitialAd ad)
    {
        if (shownInterstitial != ad) return;
        shownInterstitial = null;
        if (interstitialRoot != null) Engine.DestroyImmediate(interstitialRoot);
        interstitialRoot = null;
    }

    protected override void OnDestroy()
    {
        if (interstitialRoot != null && !interstitialRoot.IsDestroyed) Engine.DestroyImmediate(interstitialRoot);
    }
}
