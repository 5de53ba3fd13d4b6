using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Content;
using Porami.Game.State;

namespace Porami.Game.Selection;

/// <summary>
/// Draws the five candidates of a play (four different usable women and one man at a random place), shows
/// their photos on the carousel and the scene's background, and spins the carousel once on the first
/// selection of a play. The draw is kept in the play state, so every visit of one play shows the same five.
/// </summary>
public sealed class RandomImageCircle : Component
{
    public const string IMAGE_ERROR_TITLE = "画像読み込みエラーです。";
    public const string IMAGE_ERROR_MESSAGE = "タイトル画面に戻ります。";
    public const string BACKGROUND_NAME = "c_0001";

    public string BundleURL = "";
    public int version;
    public SpriteRenderer? circleImage, circleImage1, circleImage2, circleImage3, circleImage4;
    public Sprite? backPhoto, backPhoto1, backPhoto2, backPhoto3, backPhoto4;
    public string[] photoGroupId = { "", "", "", "", "" };
    public string[] photoGroupType = { "", "", "", "", "" };
    public int[] enjoyment = new int[5];
    public int[] gender = new int[5];
    public string[] directoryName = { "", "", "", "", "" };

    /// <summary>The candidate in slot i (0..4) of the draw.</summary>
    public ChosenCandidate Candidate(int i) => new(i, photoGroupId[i], photoGroupType[i], enjoyment[i], gender[i], directoryName[i]);
    public Node? gameInfo;
    public Node? selectButton;
    public Vector3 SBOriginSize;
    public SpriteRenderer? bgImage;
    public Node? sphere;
    public float demoSpeed = 10f;
    public LoadingCanvasController? loadingCtrler;

    /// <summary>Set once the photos are on the carousel and the select button is back.</summary>
    public bool PhotosReady { get; private set; }

    protected override void Start()
    {
        sphere ??= Node;
        gameInfo = Engine.FindNode(ConstValue.GAME_INFO_NODE);
        if (selectButton != null)
        {
            SBOriginSize = selectButton.Transform.LocalScale;
            selectButton.Transform.LocalScale = Vector3.Zero;
        }

        try
        {
            var cache = GameContent.Cache(Engine);
            StartRoutine("SettingMainGameFromAB", SettingMainGameFromAB(cache, GameContent.SceneBundle(Engine, BundleAddress.MainGame)));
            BundleURL = GameContent.SceneBundle(Engine, BundleAddress.Circle);
            StartRoutine("SettingPhotoFromAB", SettingPhotoFromAB(cache));
        }
        catch (Exception ex)
        {
            Log.Error("the selection's photos could not be fetched", ex);
            Engine.LoadScene(ConstValue.APP_START);
            return;
        }

        var box = SingleInstance.Live(DataBox.instance);
        if ((box?.playCount ?? 0) == 0) StartRoutine("SphereTurnDemo", SphereTurnDemo());
        else if (Turn() is { } turn) turn.demoFinished = true;
    }

    SphereTurn? Turn() => sphere?.GetComponent<SphereTurn>();

    /// <summary>The candidates are at most as tall on screen as the front photo enlarged to its largest.</summary>
    ImageSlot PhotoSlot()
    {
        var cam = Camera.Main(Engine);
        float pixelsPerUnit = Engine.ScreenHeight / (2f * (cam?.OrthographicSize ?? StageLayout.CAMERA_SIZE));
        return PictureSlots.Pixels(Engine, Texture.MaxSide, SphereTurn.LARGEST_SCALE * SelectionSettings.PHOTO_SIZE * pixelsPerUnit);
    }

    public IEnumerator<Wait> SettingMainGameFromAB(DownloadCache cache, string address)
    {
        return BundleFetch.Run(cache, address, version,
            bundle =>
            {
                var sprite = ScreenPhoto.Load(Engine, bundle, BACKGROUND_NAME);
                if (bgImage != null && sprite != null) bgImage.Sprite = sprite;
            },
            () => ErrorWindow.Open(Engine),
            error => OnDownloadError(error));
    }

    /// <summary>The photos are all in the cache by now, so a failure here means a damaged stored bundle
    /// (the cache has already removed it). The player is sent back to the title rather than left in front of
    /// the loading cover; the next game start fetches the bundle again.</summary>
    void OnDownloadError(string error)
    {
        Log.Error("selection: bundle download failed: " + error);
        ErrorWindow.Open(Engine);
    }

    public IEnumerator<Wait> SettingPhotoFromAB(DownloadCache cache)
    {
        bool stopped = false;
        using var fetch = BundleFetch.Run(cache, BundleURL, version,
            bundle => stopped = !PlacePhotos(bundle),
            () => { stopped = true; ErrorWindow.Open(Engine); },
            error => OnDownloadError(error));
        while (fetch.MoveNext()) yield return fetch.Current;
        if (stopped) yield break;

        if (selectButton != null) selectButton.Transform.LocalScale = SBOriginSize;
        loadingCtrler?.LoadingFinish();
        PhotosReady = true;
    }

    /// <summary>Draws or takes back the five candidates and shows them. False when the draw failed and the
    /// error window has taken over.</summary>
    bool PlacePhotos(Bundle bundle)
    {
        if (gameInfo == null || gameInfo.IsDestroyed)
        {
            ErrorWindow.Open(Engine);
            return true;
        }
        var box = gameInfo.GetComponent<DataBox>();
        if (box == null)
        {
            ErrorWindow.Open(Engine);
            return true;
        }

        if (box.flgRandom)
        {
            string[] names;
            try
            {
                names = Draw();
            }
            catch (Exception ex)
            {
                Log.Error("the candidates could not be drawn", ex);
                ErrorWindow.Open(Engine);
                return false;
            }

            bool missing = false;
            var slot = PhotoSlot();
            for (int k = 0; k < 5; k++)
            {
                var s = bundle.LoadSprite(names[k], slot);
                SetBackPhoto(k, s);
                if (s == null) missing = true;
            }
            if (missing && !Engine.Dialogs.ShowMessage(IMAGE_ERROR_TITLE, IMAGE_ERROR_MESSAGE, OnMessageClose))
                OnMessageClose();

            for (int k = 0; k < 5; k++)
            {
                box.SetBackPhotoAt(k, GetBackPhoto(k));
                box.setBackPhotoGroupId(k, photoGroupId[k]);
                box.setBackPhotoGroupType(k, photoGroupType[k]);
                box.setBackPhotoEnjoyment(k, enjoyment[k]);
                box.setBackPhotoGender(k, gender[k]);
                box.setBackPhotoDirectory(k, directoryName[k]);
            }
        }
        else
        {
            for (int k = 0; k < 5; k++)
            {
                SetBackPhoto(k, box.GetBackPhotoAt(k));
                photoGroupId[k] = box.getBackPhotoGroupId(k);
                photoGroupType[k] = box.getBackPhotoGroupType(k);
                enjoyment[k] = box.getBackPhotoEnjoyment(k);
                gender[k] = box.getBackPhotoGender(k);
                directoryName[k] = box.getBackPhotoDirectory(k);
            }
        }

        var images = CircleImages();
        for (int k = 0; k < 5; k++)
        {
            if (images[k] == null) continue;
            images[k]!.Sprite = GetBackPhoto(k);
            images[k]!.Color = Color.White;
        }
        return true;
    }

    /// <summary>Four different usable women, then one man over a random place, into the candidate fields;
    /// gives the five circle photo names. Raises an error when a query fails or a candidate is missing.</summary>
    public string[] Draw()
    {
        var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the photo database is not running");
        for (int i = 0; i < 5; i++)
        {
            var rows = sql.RICUsableSQL(i, photoGroupId);
            if (rows.Count == 0) throw new InvalidOperationException($"no usable model left for candidate {i}");
            Take(i, rows[Rand.Range(0, rows.Count)]);
        }
        var men = sql.RICMaleSQL();
        if (men.Count == 0) throw new InvalidOperationException("no male model in the database");
        var man = men[Rand.Range(0, men.Count)];
        Take(Rand.Range(0, 5), man);

        var names = new string[5];
        for (int k = 0; k < 5; k++) names[k] = sql.RICFileNameSQL(photoGroupId[k], photoGroupType[k]);
        return names;
    }

    void Take(int i, QueryRow row)
    {
        photoGroupId[i] = row.GetString("groupId");
        photoGroupType[i] = row.GetString("groupType");
        enjoyment[i] = row.GetInt("enjoyment");
        gender[i] = row.GetInt("gender");
        directoryName[i] = row.GetString("name");
    }

    public void OnMessageClose()
    {
        FadeManager.Instance(Engine)?.LoadLevel(ConstValue.TITLE, 0.2f);
        if (gameInfo != null) Engine.Destroy(gameInfo, 0.1f);
    }

    public IEnumerator<Wait> SphereTurnDemo()
    {
        float sum = 0;
        while (sum < 182f)
        {
            float step = demoSpeed * Time.DeltaTime * 35f;
            sphere!.Transform.Rotate(0, step, 0);
            sum += step;
            yield return Wait.NextFrame;
        }
        if (Turn() is { } turn) turn.demoFinished = true;
    }

    public SpriteRenderer?[] CircleImages() => new[] { circleImage, circleImage1, circleImage2, circleImage3, circleImage4 };

    public Sprite? GetBackPhoto(int k) => k switch { 0 => backPhoto, 1 => backPhoto1, 2 => backPhoto2, 3 => backPhoto3, 4 => backPhoto4, _ => null };

    void SetBackPhoto(int k, Sprite? s)
    {
        switch (k) { case 0: backPhoto = s; break; case 1: backPhoto1 = s; break; case 2: backPhoto2 = s; break; case 3: backPhoto3 = s; break; case 4: backPhoto4 = s; break; }
    }
}
