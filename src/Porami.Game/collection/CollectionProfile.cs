using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>A model's profile: her profile picture from the bundle "profile", her name plate and heart.</summary>
public sealed class CollectionProfile : Component
{
    public string nameModel = "";
    public int enjoy;
    public Image? plate;
    public Image? heart;
    public Image? profile;
    public string BundleURL = "";
    public int version;

    public bool Loaded { get; private set; }

    bool backPressed;

    /// <summary>
    /// The picture's name inside the bundle: image number 3 gives "f_3_profile".
    /// </summary>
    public static string ProfileName(int imageNumber) => "f_" + imageNumber + "_profile";

    protected override void Start()
    {
        var data = SingleInstance.Live(CollectionData.instance);
        nameModel = data?.modelName ?? "";
        enjoy = data?.enjoyment ?? 0;
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.Profile);
        StartRoutine("SettingPhotoFromAB", SettingPhotoFromAB());
        GoogleAnalytics.Report(ScreenNames.Profile(nameModel));
    }

    IEnumerator<Wait> SettingPhotoFromAB()
    {
        yield return Wait.For(StartRoutine(CollectionBundles.Fetch(this, BundleURL, version, bundle =>
        {
            if (CollectionBundles.ImageNumber(nameModel) is int n)
            {
                if (plate != null) NamePlate.Show(Engine, plate, n, nameModel);
                // Until her picture is in, a note says it is loading; one that is missing or does not decode turns the
                // note into a message saying so (the bundle logs why).
                var translated = SingleInstance.Live(SQLManager.instance)?.ProfileIn(SingleInstance.Live(CollectionData.instance)?.groupID ?? "", Engine.Texts().Language);
                if (profile != null && bundle.LoadSprite(ProfileName(n), PictureSlots.Drawn(Engine, profile)) is { } picture)
                {
                    if (translated != null)
                    {
                        // Her profile picture speaks Japanese: in another language her profile is drawn from the texts.
                        profile.Color = new Color(1f, 0.97f, 0.98f);
                        ProfileCard.Build(profile.Node, picture, translated, NamePlate.Name(Engine, nameModel), Engine.Texts());
                    }
                    else
                    {
                        profile.Sprite = picture;
                        profile.Color = Color.White;
                        profile.PreserveAspect = true;
                    }
                    var mark = profile.Node.Find("LoadingNote");
                    if (mark != null) Engine.DestroyImmediate(mark);
                }
                else if (profile?.Node.Find("LoadingNote")?.GetComponent<Text>() is { } note) note.Value = Engine.Texts().ProfileMissing;
            }
            else Log.Warn($"the profile has no model named '{nameModel}'");
            if (heart != null) heart.Sprite = Engine.Resources.LoadSprite(ConstValue.HeartPath(enjoy));
        })));
        Loaded = true;
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown || backPressed) return;
        // Latches the first press, so pressing Back again during the 0.3 fade neither repeats the
        // sound nor starts a second load.
        backPressed = true;
        AudioManager.Play(SE_TITLE.BUTTON);
        FadeManager.Instance(Engine)?.LoadLevel(COLLECTION_1, 0.3f);
    }
}
