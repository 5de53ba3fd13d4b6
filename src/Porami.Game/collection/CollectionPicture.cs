using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The photo viewer's sixteen photos from the bundle "mainphoto", each over its background (row 18 behind
/// photos 1 to 8, row 19 behind 9 to 16); locked pages keep their locked picture. The Back key returns to
/// her page.
/// </summary>
public sealed class CollectionPicture : Component
{
    public const int BACKGROUND_FIRST = 18, BACKGROUND_SECOND = 19;

    public string photoName = "";
    public string nameModel = "";
    public string groupID = "";
    public string[] fileName = Enumerable.Repeat("", Collection_1.ROWS).ToArray();
    public int[] collection = new int[Collection_1.ROWS];
    public string BundleURL = "";
    public int version;
    public QueryResult? dataTable;
    /// <summary>The photo and background images of pages 1 to 16 (picture1 ... picture16, background1 ... background16).</summary>
    public Image?[] picture1_16 = new Image?[Collection_1.SLOTS];
    public Image?[] background1_16 = new Image?[Collection_1.SLOTS];

    /// <summary>The photos are in place (or their fetch has ended).</summary>
    public bool Loaded { get; private set; }

    bool backPressed;

    protected override void Start()
    {
        var data = SingleInstance.Live(CollectionData.instance);
        nameModel = data?.modelName ?? "";
        photoName = data?.photoName ?? "";
        GoogleAnalytics.Report(ScreenNames.Photo(nameModel, photoName));
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainPhoto);
        StartRoutine("SettingPhotoFromAB", SettingPhotoFromAB());
    }

    IEnumerator<Wait> SettingPhotoFromAB()
    {
        yield return Wait.For(StartRoutine(CollectionBundles.Fetch(this, BundleURL, version, bundle =>
        {
            dataTable = PhotoRows.ReadShownModel(out groupID, collection, fileName);
            // Each background is decoded once, however many photos lie over it. Every picture is decoded at what
            // the zoom shows of it at most on this screen; the page opened and those nearest it come first, so
            // they are the ones at full size should the scene's pixel budget run short.
            long share = PictureShare(Engine);
            var backgrounds = new Dictionary<int, Sprite?>();
            Sprite? Background(int row, Image image) => backgrounds.TryGetValue(row, out var s) ? s
                : backgrounds[row] = bundle.LoadSprite(fileName[row], PictureSlots.Drawn(Engine, image, CollectionZoom.MAX_SCALE, cover: true, 2 * share));
            int opened = SingleInstance.Live(CollectionData.instance)?.pagePhoto ?? 0;
            foreach (int k in Enumerable.Range(0, Collection_1.SLOTS).OrderBy(k => Math.Abs(k - opened)))
            {
                if (collection[k] != 1) continue;
                if (picture1_16[k] is not { } place) continue;
                var photo = bundle.LoadSprite(BuiltInPictures.InLanguage(Engine, bundle, fileName[k]), PictureSlots.Drawn(Engine, place, CollectionZoom.MAX_SCALE, maxPixels: share));
                // A name the bundle does not hold keeps the page's locked picture (the bundle logs it).
                if (photo == null) continue;
                ShowPhoto(place, photo);
                if (background1_16[k] is { } background && Background(k <= 7 ? BACKGROUND_FIRST : BACKGROUND_SECOND, background) is { } bg)
                {
                    background.Sprite = bg;
                    background.Color = Color.White;
                }
            }
        })));
        Loaded = true;
    }

    /// <summary>
    /// The most pixels one photo of the viewer is decoded at: an even share of the scene's budget among its
    /// sixteen photos, the secret photo and the two backgrounds (two shares each: they are taller than the
    /// photos), so a very large window shows every page a little softer zoomed rather than far pages blurred.
    /// At 540 x 960 no photo needs its whole share.
    /// </summary>
    public static long PictureShare(EngineRuntime engine) => engine.ScenePictures.Pixels / (Collection_1.SLOTS + 1 + 2 * 2);

    /// <summary>A photo at its own proportions, as large as its page allows; the page's locked mark goes.</summary>
    public static void ShowPhoto(Image picture, Sprite photo)
    {
        picture.Sprite = photo;
        picture.Color = Color.White;
        picture.PreserveAspect = true;
        picture.Sliced = false;
        var page = picture.Node.Parent;
        var mark = page?.Find("Locked");
        if (mark != null) mark.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown || backPressed) return;
        backPressed = true;
        AudioManager.Play(SE_TITLE.BUTTON);
        FadeManager.Instance(Engine)?.LoadLevel(COLLECTION_1, 0.3f);
    }
}
