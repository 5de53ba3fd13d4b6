/*
 * Fetches the secret photo's bundle as the component starts, then, in the fetch's callback, reads
 * the model's rows and hands the photo to CollectionPicture.ShowPhoto. The scene's Build supplies
 * the target image.
 */
using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>Page 17 of the photo viewer: her secret photo from the bundle "secret", once unlocked.</summary>
public sealed class CollectionPicture_1 : Component
{
    public string groupID = "";
    public string[] fileName = Enumerable.Repeat("", Collection_1.ROWS).ToArray();
    public int[] collection = new int[Collection_1.ROWS];
    public string BundleURL = "";
    public int version;
    public Image? background17;
    public QueryResult? dataTable;

    /// <summary>
    /// True once the fetch routine has ended, even if no photo was placed.
    /// </summary>
    public bool Loaded { get; private set; }

    protected override void Start()
    {
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.Secret);
        StartRoutine("SettingPhotoFromAB", SettingPhotoFromAB());
    }

    IEnumerator<Wait> SettingPhotoFromAB()
    {
        yield return Wait.For(StartRoutine(CollectionBundles.Fetch(this, BundleURL, version, bundle =>
        {
            dataTable = PhotoRows.ReadShownModel(out groupID, collection, fileName);
            // A locked row, an unset image or a sprite that does not load leaves the page's locked
            // mark, since only ShowPhoto hides it. The photo gets one PictureShare, the "+ 1" in
            // that divisor.
            if (collection[CollectionButton_1.SECRET_ROW] == 1 && background17 != null
                && bundle.LoadSprite(fileName[CollectionButton_1.SECRET_ROW], PictureSlots.Drawn(Engine, background17, CollectionZoom.MAX_SCALE, maxPixels: CollectionPicture.PictureShare(Engine))) is { } secret)
                CollectionPicture.ShowPhoto(background17, secret);
        })));
        Loaded = true;
    }
}
