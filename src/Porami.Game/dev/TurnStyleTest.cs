/*
 * Lets a developer step through the models and play any turn style on their photos. Choosing a
 * model starts a coroutine that loads its three pictures from the photo bundle, releases the old
 * ones and hands the new ones to PhotoReturn. Play passes the photos and the style on again and
 * starts the turn, but only once a load has finished. Update reads the state back from PhotoReturn
 * each frame and shows it in the status text and the button colours.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Dev;

/// <summary>
/// The developer's turn-style test: plays any of the seven turn styles on any model's back, turned and
/// background photos, on the turn-around's own stage, as often as wanted. Nothing is recorded.
/// </summary>
public sealed class TurnStyleTest : Component
{
    public PhotoReturn? photoReturn;
    public Text? modelText;
    public Text? stateText;
    public int modelIndex;
    public int style = 1;
    /// <summary>The seven style buttons; the one last played is shown in gold.</summary>
    public Image[] styleButtons = [];

    List<DevDatabase.ModelRow> models = new();
    (Sprite? back, Sprite? turned, Sprite? background) photos;
    /// <summary>
    /// Stays null until the first load has run to its end, which is what PhotosReady tests. It
    /// keeps its value during later loads, so the loading flag has to be checked as well.
    /// </summary>
    string? loadedFor;
    bool loading;
    bool leaving;

    public IReadOnlyList<DevDatabase.ModelRow> Models => models;
    public DevDatabase.ModelRow? ChosenModel => models.Count == 0 ? null : models[Math.Clamp(modelIndex, 0, models.Count - 1)];
    public bool PhotosReady => loadedFor != null && !loading;

    protected override void Start()
    {
        var sql = SingleInstance.Live(SQLManager.instance);
        // The list is read once. Without a database it stays empty, Load then shows the text for
        // no model, and the model buttons do nothing.
        if (sql != null) models = DevDatabase.Models(sql, Engine.Texts().Language);
        Load();
    }

    protected override void Update()
    {
        // Styles count from 1 and the array from 0, hence the i + 1. Styles 1 to 4 are pink and 5
        // to 7 sky, as the scene first draws them.
        for (int i = 0; i < styleButtons.Length; i++)
            styleButtons[i].Sprite = UiSkin.Circle(i + 1 == style ? UiSkin.Tone.Gold : i < 4 ? UiSkin.Tone.Pink : UiSkin.Tone.Sky);
        if (stateText == null || photoReturn == null) return;
        var dev = Engine.Texts().Dev;
        // The order decides which state wins: loading hides a turn still under way, and a finished
        // turn is shown only when none is running.
        string phase = loading ? dev.Loading : photoReturn.flgReturn ? dev.Turning : photoReturn.flgReturnEnd ? dev.Finished : dev.Waiting;
        var axis = photoReturn.axis?.Transform.LocalEulerAngles ?? Vector3.Zero;
        stateText.Value = dev.TurnState(style, phase, photoReturn.returnSum, axis.Y);
    }

    public void NextModel() => Choose(modelIndex + 1);
    public void PrevModel() => Choose(modelIndex - 1);

    void Choose(int index)
    {
        if (models.Count == 0) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        // The second remainder handles a step below zero. With 8 models, -1 gives (-1 + 8) % 8 =
        // 7, and 8 gives 0.
        modelIndex = (index % models.Count + models.Count) % models.Count;
        Load();
    }

    /// <summary>Plays one style from the back photo (1 to 7).</summary>
    public void Play(int turnStyle)
    {
        // The style is stored even when the photos are not ready. No turn starts in that case, but
        // LoadPhotos passes the stored style on when it ends.
        style = Math.Clamp(turnStyle, 1, 7);
        if (!PhotosReady || photoReturn == null) return;
        // The photos and the style must be handed over before StartTurn, so that the turn runs
        // with the style just chosen.
        photoReturn.UsePhotos(photos.back, photos.turned, photos.background, style);
        photoReturn.StartTurn();
    }

    public void Replay()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        Play(style);
    }

    public void BackToDatabase()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (leaving) return;
        leaving = true;
        FadeManager.Instance(Engine)?.LoadLevel(DB_MANAGER, 0.2f);
    }

    void Load()
    {
        var m = ChosenModel;
        if (modelText != null) modelText.Value = m == null ? Engine.Texts().Dev.NoModel : $"{m.GroupId} {m.GroupType} {m.Nickname}";
        if (m == null) return;
        // A load still running for the previous model is stopped first, so quick steps through the
        // list do not leave two loads writing the same fields.
        StopRoutine("LoadPhotos");
        StartRoutine("LoadPhotos", LoadPhotos(m));
    }

    IEnumerator<Wait> LoadPhotos(DevDatabase.ModelRow m)
    {
        loading = true;
        var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the photo database is not running");
        var cache = GameContent.Cache(Engine);
        (Sprite?, Sprite?, Sprite?) fresh = default;
        try
        {
            // The fetch is stepped by hand so that its waits become waits of this coroutine. If no
            // bundle arrives, fresh stays at three nulls and the code below clears the photos.
            var fetch = BundleFetch.Run(cache, GameContent.SceneBundle(Engine, BundleAddress.MainPhoto), 0, bundle =>
            {
                fresh = (bundle.LoadSprite(sql.PRBackSQL(m.GroupId, m.GroupType)),
                         bundle.LoadSprite(sql.PRReturnSQL(m.GroupId, m.GroupType)),
                         bundle.LoadSprite(sql.PRBackGroundSQL(m.GroupId, m.GroupType)));
            }, () => Log.Error("turn-style test: no photo bundle"));
            while (fetch.MoveNext()) yield return fetch.Current;
        }
        finally
        {
            // Clearing the flag in the finally block also covers a fetch or sprite lookup that
            // throws, so the screen does not stay in the loading state.
            loading = false;
        }
        // The last model's pictures are no longer drawn.
        foreach (var old in new[] { photos.back, photos.turned, photos.background })
            if (old != null && old != fresh.Item1 && old != fresh.Item2 && old != fresh.Item3) old.Texture.Release();
        // The old textures are released just above, except for a sprite that was returned again
        // and is still needed.
        photos = fresh;
        loadedFor = m.GroupId + "/" + m.GroupType;
        // The backdrop and PhotoReturn get their new sprites without a wait after the release, so
        // no frame is drawn in between with a released texture.
        var backdrop = Engine.FindNode("Backdrop")?.GetComponent<SpriteRenderer>();
        if (backdrop != null) backdrop.Sprite = photos.background;
        photoReturn?.UsePhotos(photos.back, photos.turned, photos.background, style);
    }
}
