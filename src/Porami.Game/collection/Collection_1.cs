using System.Numerics;
using Porami.Engine;
using Porami.Engine.UI;
using Porami.Game.Content;
using Porami.Game.Shell;
using Porami.Game.State;
using static Porami.Game.Shell.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// A model's page of the collection: the sixteen photo slots of her two variants, the unlocked ones as
/// thumbnails, and the way back (to the quiz result when she was opened from there, else to the model list).
/// </summary>
public sealed class Collection_1 : Component
{
    public const int SLOTS = 16;

    /// <summary>Thumbnail frames in slot order (GroupIdDB rows 0..15).</summary>
    public Image[] slotImages = Array.Empty<Image>();
    public Text? titleText;
    public string groupID = "";
    public Porami.Game.Shell.Button? sceneButton;

    /// <summary>The rows of this model's photos as read (name, unlocked, thumbnail).</summary>
    public readonly List<(string photoName, bool unlocked, string smallPhoto)> slots = new();

    /// <summary>The thumbnails are in place (or their fetch ended).</summary>
    public bool Loaded { get; private set; }

    bool backPressed;

    protected override void Start()
    {
        var data = SingleInstance.Live(CollectionData.instance);
        var box = SingleInstance.Live(DataBox.instance);
        groupID = data is { groupID.Length: > 0 } ? data.groupID : box?.groupID ?? "";
        var sql = SingleInstance.Live(SQLManager.instance);
        try
        {
            if (sql == null || groupID.Length == 0) throw new InvalidOperationException("no model chosen for the collection page");
            string nick = sql.ClNickNameSQL(groupID, "normal");
            if (titleText != null) titleText.Value = nick + "のコレクション";
            var rows = sql.GroupIdDB(groupID);
            for (int i = 0; i < Math.Min(SLOTS, rows.Count); i++)
                slots.Add((rows[i].GetString("photoName"), rows[i].GetInt("collection") == 1, rows[i].GetString("smallPhoto")));
        }
        catch (Exception ex)
        {
            Log.Error("the collection page could not read its model", ex);
            ErrorWindow.Open(Engine);
            return;
        }
        StartRoutine("LoadThumbnails", LoadThumbnails());
    }

    IEnumerator<Wait> LoadThumbnails()
    {
        var wanted = slots.Select((s, i) => (s, i)).Where(x => x.s.unlocked).ToList();
        if (wanted.Count == 0) { Loaded = true; yield break; }
        var cache = Engine.Services.Get<Porami.Engine.Content.DownloadCache>();
        if (cache == null) { Loaded = true; yield break; }
        var fetch = StartRoutine("BundleFetch", BundleFetch.Run(cache, GameContent.SceneBundle(Engine, BundleAddress.Collection), 0,
            bundle =>
            {
                foreach (var (s, i) in wanted)
                {
                    var sprite = bundle.LoadSprite(s.smallPhoto, ThumbnailSlot(i));
                    if (sprite != null && i < slotImages.Length) ShowThumbnail(slotImages[i], sprite);
                }
            },
            () => Log.Warn("the collection bundle is not there; the page shows its empty frames")));
        yield return Wait.For(fetch);
        if (fetch.State == RoutineState.Failed) ErrorWindow.Open(Engine);
        Loaded = true;
    }

    /// <summary>Thumbnails are decoded at the size their frame draws them on this screen.</summary>
    ImageSlot ThumbnailSlot(int i)
    {
        var photo = i < slotImages.Length ? slotImages[i].Node.Find("Thumbnail")?.GetComponent<Image>() : null;
        var canvas = Engine.FindObjectOfType<Canvas>();
        if (photo == null || canvas == null) return ImageSlot.Thumbnail(256, 256);
        var size = photo.Rect.Size * canvas.ScaleFactor;
        return ImageSlot.Thumbnail((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
    }

    static void ShowThumbnail(Image frame, Sprite sprite)
    {
        var photo = frame.Node.Find("Thumbnail")?.GetComponent<Image>();
        if (photo == null) return;
        photo.Sprite = sprite;
        photo.Color = Color.White;
        var mark = frame.Node.Find("Locked");
        if (mark != null) mark.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!Engine.Device.IsAndroid || !Input.BackKeyDown || backPressed) return;
        backPressed = true;
        AudioManager.Play(SE_TITLE.BUTTON);
        var box = SingleInstance.Live(DataBox.instance);
        FadeManager.Instance(Engine)?.LoadLevel(box != null && box.resultFlg ? QUIZ_RESULT : COLLECTION_LIST, 0.3f);
    }
}

public sealed class Collection1Scene : IGameScene
{
    public string Name => COLLECTION_1;

    public void Build(Porami.Engine.Engine e)
    {
        PersistentObjects.Services(e);
        Ui.Camera(e, background: new Color(1f, 0.93f, 0.95f));
        var canvas = Ui.Canvas(e);
        var c = canvas.Node;
        Ui.Backdrop(c, e.Resources.LoadSprite("Images/ui/title_background", quiet: true), new Color(1f, 0.93f, 0.95f));

        var page = e.CreateNode("Collection_1").AddComponent<Collection_1>();
        var buttons = e.CreateNode("SceneButtons").AddComponent<Porami.Game.Shell.Button>();
        page.sceneButton = buttons;

        var plate = Ui.Image(c, "TitlePlate", UiSkin.Plate(), new Vector2(560, 96), new Vector2(0, 455), sliced: true);
        var title = Ui.Label(plate.Node, "Title", "", new Vector2(520, 80), new Vector2(0, 2), 40, Color.White, bestFit: true, minSize: 20);
        title.ShadowColor = new Color(0, 0, 0, 0.4f);
        page.titleText = title;

        var panel = Ui.Panel(c, "Grid", new Vector2(600, 700), new Vector2(0, 40), UiSkin.Tone.Pink);
        const float cell = 132, gap = 10;
        var frames = new Image[Collection_1.SLOTS];
        for (int i = 0; i < Collection_1.SLOTS; i++)
        {
            int col = i % 4, row = i / 4;
            var pos = new Vector2((col - 1.5f) * (cell + gap), (1.5f - row) * (cell + gap) + 16);
            var frame = Ui.Image(panel.Node, "Slot" + i, UiSkin.Plate(), new Vector2(cell, cell), pos, new Color(1, 1, 1, 0.35f), sliced: true);
            var thumb = Ui.Image(frame.Node, "Thumbnail", null, new Vector2(cell - 10, cell - 10), default, Color.Clear);
            thumb.PreserveAspect = true;
            Ui.Label(frame.Node, "Locked", "？", new Vector2(cell, cell), default, 52, new Color(1, 1, 1, 0.85f));
            frames[i] = frame;
        }
        page.slotImages = frames;
        Ui.Label(panel.Node, "Hint", "ふりむいてくれた写真がここに集まります", new Vector2(520, 36), new Vector2(0, -300), 24, Ui.Ink, bestFit: true);

        // Measured from the bottom, so that the banner never covers it.
        var back = Ui.Button(c, "BackButton", "もどる", nameof(Porami.Game.Shell.Button.BackCollectionList), buttons.BackCollectionList,
            new Vector2(0, 168), new Vector2(320, 96), UiSkin.Tone.Gray, 34);
        back.Node.Rect!.Anchor = new Vector2(0.5f, 0);
    }
}
