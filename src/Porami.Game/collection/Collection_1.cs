using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// A model's page of the collection: the sixteen photo slots (the unlocked ones as thumbnails from the
/// bundle "collection"), her heart, her name plate, and her silhouette under the "？" cover until her first
/// photo is unlocked. The Back key leads to the quiz result when she was opened from there, else to the list.
/// </summary>
public sealed class Collection_1 : Component
{
    public const int SLOTS = 16;
    public const int ROWS = 24;

    /// <summary>The images of slots 1 to 16 (collection1 ... collection16).</summary>
    public Image?[] collection1_16 = new Image?[SLOTS];
    public Image? plate;
    public Image? heart;
    public Image? que;
    public string modelName = "";
    public string[] fileName = Enumerable.Repeat("", ROWS).ToArray();
    public string[] smallPhoto = Enumerable.Repeat("", ROWS).ToArray();
    public int[] collection = new int[ROWS];
    public string groupID = "";
    public int enjoy;
    public string BundleURL = "";
    public int version;
    public QueryResult? dataTable;

    /// <summary>The thumbnails are in place (or their fetch has ended).</summary>
    public bool Loaded { get; private set; }

    bool backPressed;

    protected override void Start()
    {
        var data = SingleInstance.Live(CollectionData.instance);
        var sql = SingleInstance.Live(SQLManager.instance);
        try
        {
            if (data == null) throw new InvalidOperationException("no collection state");
            // Without a model in the collection state, the one of the play state (as the buttons do).
            if (data.groupID.Length == 0 && SingleInstance.Live(DataBox.instance) is { groupID.Length: > 0 } box)
            {
                data.groupID = box.groupID;
                if (data.modelName.Length == 0) data.modelName = ScrollController.Models.FirstOrDefault(m => m.GroupId == box.groupID).KeyName ?? "";
            }
            if (data.groupID.Length == 0) throw new InvalidOperationException("no model chosen for the collection page");
            if (sql == null) throw new InvalidOperationException("the database service is not running");
            modelName = data.modelName;
            groupID = data.groupID;
            // Her affinity as stored now: the collection state may still hold the value written when she was
            // chosen, before the turn-around that brought her to 100.
            var row = sql.NormalDB().FirstOrDefault(r => r.GetString("groupId") == groupID);
            if (row != null) data.enjoyment = row.GetInt("enjoyment");
            enjoy = data.enjoyment;
            dataTable = sql.GroupIdDB(groupID);
        }
        catch (Exception ex)
        {
            Log.Error("the collection page could not read its model", ex);
            CollectionBundles.OpenError(this);
            Loaded = true;
            return;
        }

        if (dataTable.Count > ROWS) Log.Warn($"group {groupID} has {dataTable.Count} photo rows; the collection reads the first {ROWS}");
        PhotoRows.Read(dataTable, collection, fileName, smallPhoto);

        if (collection[0] == 1) Engine.DestroyImmediate(Engine.FindNode("Question"));

        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.Collection);
        StartRoutine("SettingPhotoFromAB", SettingPhotoFromAB());

        if (heart != null) heart.Sprite = Engine.Resources.LoadSprite(ConstValue.HeartPath(enjoy));
        if (CollectionBundles.ImageNumber(modelName) is int n)
        {
            if (plate != null) NamePlate.Show(Engine, plate, n, modelName);
            if (que != null && que.Alive) que.Sprite = Engine.Resources.LoadSprite("Images/6.f/f_" + n + "_silhouette");
        }
    }

    IEnumerator<Wait> SettingPhotoFromAB()
    {
        yield return Wait.For(StartRoutine(CollectionBundles.Fetch(this, BundleURL, version, bundle =>
        {
            var data = SingleInstance.Live(CollectionData.instance);
            if (data != null) groupID = data.groupID;
            PhotoRows.Read(dataTable!, collection, fileName, smallPhoto);
            for (int k = 0; k < SLOTS; k++)
            {
                if (collection[k] != 1) continue;
                var slot = collection1_16[k];
                var sprite = bundle.LoadSprite(smallPhoto[k], ThumbnailSlot(slot));
                // A name the bundle does not hold keeps the slot's locked picture (the bundle logs it).
                if (sprite != null && slot != null) ShowThumbnail(slot, sprite);
            }
        })));
        Loaded = true;
    }

    /// <summary>Thumbnails are decoded at the size their slot draws them on this screen.</summary>
    ImageSlot ThumbnailSlot(Image? slot)
    {
        var canvas = Engine.FindObjectOfType<Canvas>();
        if (slot == null || canvas == null) return ImageSlot.Thumbnail(256, 256);
        var size = slot.Rect.Size * canvas.ScaleFactor;
        return ImageSlot.Thumbnail((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
    }

    static void ShowThumbnail(Image slot, Sprite sprite)
    {
        slot.Sprite = sprite;
        slot.Sliced = false;
        slot.PreserveAspect = true;
        slot.Color = Color.White;
        var mark = slot.Node.Find("Locked");
        if (mark != null) mark.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown || backPressed) return;
        // The key closes the share panel first; the page stays.
        if (Engine.FindObjectOfType<SharePanel>() is { IsOpen: true }) return;
        backPressed = true;
        AudioManager.Play(SE_TITLE.BUTTON);
        var box = SingleInstance.Live(DataBox.instance);
        FadeManager.Instance(Engine)?.LoadLevel(box != null && box.resultFlg ? QUIZ_RESULT : COLLECTION_LIST, 0.3f);
    }
}
