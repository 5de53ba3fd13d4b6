using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>
/// The seventeenth slot of a model's page: her secret photo from the bundle "secret" once it is unlocked;
/// then asks for the one-time reveal.
/// </summary>
public sealed class Collection_2 : Component
{
    public Image? collection17;
    public Sprite? secretSprite;
    public string[] fileName = Enumerable.Repeat("", Collection_1.ROWS).ToArray();
    public string[] smallPhoto = Enumerable.Repeat("", Collection_1.ROWS).ToArray();
    public int[] collection = new int[Collection_1.ROWS];
    public string groupID = "";
    public string BundleURL = "";
    public int version;
    public QueryResult? dataTable;

    protected override void Start()
    {
        try
        {
            dataTable = PhotoRows.OfShownModel(out groupID);
        }
        catch (Exception ex)
        {
            // Collection_1 reads the same rows and opens the error window.
            Log.Error("the secret slot could not read its model", ex);
            return;
        }
        PhotoRows.Read(dataTable, collection, fileName, smallPhoto);
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.Secret);
        StartRoutine("SettingPhotoFromAB", SettingPhotoFromAB());
    }

    IEnumerator<Wait> SettingPhotoFromAB()
    {
        bool fetched = false;
        yield return Wait.For(StartRoutine(CollectionBundles.Fetch(this, BundleURL, version, bundle =>
        {
            groupID = SingleInstance.Live(CollectionData.instance)?.groupID ?? groupID;
            if (collection[CollectionButton_1.SECRET_ROW] != 1) return;
            secretSprite = collection17 == null ? bundle.LoadSprite(fileName[CollectionButton_1.SECRET_ROW])
                : bundle.LoadSprite(fileName[CollectionButton_1.SECRET_ROW], PictureSlots.Drawn(Engine, collection17));
            if (secretSprite != null && collection17 != null) CollectionSecretOpen.ShowPicture(collection17, secretSprite);
        }, ok => fetched = ok)));
        // Without the secret bundle there is nothing to reveal.
        if (!fetched) yield break;
        var open = Engine.FindNode("Script")?.GetComponent<CollectionSecretOpen>();
        open?.SecretCheck(secretSprite);
        // The hint to tap the card waits for her photo on it: a reveal about to play shows it when the card turns.
        bool revealing = open != null && open.secretExp == 0 && open.enjoyment == 100;
        if (secretSprite != null && !revealing) ShowTapHint(Engine);
    }

    /// <summary>The hint under the card once her secret photo is on it.</summary>
    public static void ShowTapHint(EngineRuntime e)
    {
        if (e.FindNode("SecretHint")?.GetComponent<Text>() is { } hint) hint.Value = e.Texts().SecretTapHint;
    }
}
