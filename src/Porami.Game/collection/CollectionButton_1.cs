using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The press handlers of a model's page: a photo slot opens the viewer on it, the secret slot on page 17,
/// the profile button her profile (once her first photo is unlocked), and the share button shares what is
/// on screen. One class-wide flag lets only the first press start a scene change.
/// </summary>
public sealed partial class CollectionButton_1 : Component
{
    public const float FADE_TO_VIEWER = 0.2f;
    public const int SECRET_ROW = 20;
    public const int SECRET_PAGE = 16;

    public int[] collection = new int[Collection_1.ROWS];
    public string[] fileName = Enumerable.Repeat("", Collection_1.ROWS).ToArray();
    public string groupID = "";
    public string nickName = "";
    public QueryResult? dataTable;

    /// <summary>Cleared by the first accepted press, so that a second press during the fade does nothing.</summary>
    public static bool available = true;


    protected override void Start()
    {
        available = true;
        var data = SingleInstance.Live(CollectionData.instance);
        groupID = data != null ? data.groupID : SingleInstance.Live(DataBox.instance)?.groupID ?? "";
        try
        {
            var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the database service is not running");
            dataTable = sql.GroupIdDB(groupID);
            PhotoRows.Read(dataTable, collection, fileName);
            nickName = sql.NickNameIn(groupID, "normal", Engine.Texts().Language);
        }
        catch (Exception ex)
        {
            // Collection_1 reads the same rows and opens the error window; every slot here stays locked.
            Log.Error($"the page's buttons could not read the photos of group '{groupID}'", ex);
        }
    }

    public void Image01() => ImageEvent(0);
    public void Image02() => ImageEvent(1);
    public void Image03() => ImageEvent(2);
    public void Image04() => ImageEvent(3);
    public void Image05() => ImageEvent(4);
    public void Image06() => ImageEvent(5);
    public void Image07() => ImageEvent(6);
    public void Image08() => ImageEvent(7);
    public void Image09() => ImageEvent(8);
    public void Image010() => ImageEvent(9);
    public void Image011() => ImageEvent(10);
    public void Image012() => ImageEvent(11);
    public void Image013() => ImageEvent(12);
    public void Image014() => ImageEvent(13);
    public void Image015() => ImageEvent(14);
    public void Image016() => ImageEvent(15);

    /// <summary>The handler name of slot k (0-based): Image01 ... Image016, Image017 for the secret slot.</summary>
    public static string HandlerOf(int slot) => "Image0" + (slot + 1);

    public Action HandlerFor(int slot) => slot switch
    {
        0 => Image01, 1 => Image02, 2 => Image03, 3 => Image04, 4 => Image05, 5 => Image06, 6 => Image07, 7 => Image08,
        8 => Image09, 9 => Image010, 10 => Image011, 11 => Image012, 12 => Image013, 13 => Image014, 14 => Image015, 15 => Image016,
        16 => Image017,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    public void ImageEvent(int imageId)
    {
        if (imageId < 0 || imageId >= Collection_1.SLOTS || collection[imageId] != 1 || !available) return;
        AudioManager.Play(SE_TITLE.COLLECTION_BUTTON);
        OpenViewer(fileName[imageId], imageId);
    }

    public void Image017()
    {
        if (collection[SECRET_ROW] != 1 || !available) return;
        AudioManager.Play(SE_TITLE.COLLECTION_BUTTON);
        OpenViewer(fileName[SECRET_ROW], SECRET_PAGE);
    }

    void OpenViewer(string photo, int page)
    {
        FadeTo(COLLECTION_PICTURE, FADE_TO_VIEWER);
        available = false;
        var data = SingleInstance.Live(CollectionData.instance);
        if (data == null) return;
        data.photoName = photo;
        data.pagePhoto = page;
    }

    public void Profile_1()
    {
        if (collection[0] != 1 || !available) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        FadeTo(COLLECTION_PROFILE, FADE_TO_VIEWER);
        available = false;
    }

    void FadeTo(string scene, float interval)
    {
        var f = FadeManager.Instance(Engine);
        if (f != null) f.StartRoutine("TransScene", f.TransScene(scene, interval));
    }
}
