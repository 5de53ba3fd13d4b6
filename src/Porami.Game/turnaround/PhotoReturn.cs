using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// The photo of the turn-around: shows the chosen person from behind, turns her around in one of seven
/// styles once the tap area has been hit, records the outcome and hands over to the next scene.
/// <see cref="flgReturn"/> is set by the tap area to start the turn; <see cref="flgReturnEnd"/> and
/// <see cref="returnType"/> are watched by the sparkles.
/// </summary>
public sealed class PhotoReturn : Component
{
    public string BundleURL = "";
    public int version;
    public Sprite? before;
    public Sprite? after;
    public SpriteRenderer? photoRenderer;
    public SpriteRenderer? bgRenderer;
    public SpriteRenderer? returnRenderer;
    public bool flgError;
    public bool flgReturn;
    public bool flgReturnEnd;
    public const float RETURNLIMIT = 360;
    public float returnSum;
    public float returnSpeed = TurnaroundSettings.RETURN_SPEED;
    public int returnType = 1;
    public SpriteRenderer? whiteRenderer;
    public float whiteAlpha = -0.2f;
    public float backAlpha = 1f;
    public float returnAlpha;
    public Node? axis;
    public float axisAlpha = 1f;
    public bool sceneMoveStart;
    public Node? loadingCanvas;
    public LoadingCanvasController? loadingCtrler;

    /// <summary>The style test scene plays the turn without a play state: no fetch, no record, no hand-over.</summary>
    public bool standalone;

    /// <summary>Whether the photos are in place (from the bundle or given by <see cref="UsePhotos"/>).</summary>
    public bool PhotosPlaced { get; private set; }

    // The background node is mirrored together with the photo; both scales are restored on a replay.
    Vector3 photoScale = Vector3.One, bgScale = Vector3.One;
    Vector3 axisPosition;
    float baseSpeed = TurnaroundSettings.RETURN_SPEED;

    protected override void Start()
    {
        photoRenderer = Node.GetComponent<SpriteRenderer>();
        loadingCtrler = loadingCanvas?.GetComponent<LoadingCanvasController>();
        photoScale = Transform.LocalScale;
        if (bgRenderer != null) bgScale = bgRenderer.Transform.LocalScale;
        if (axis != null) axisPosition = axis.Transform.LocalPosition;
        baseSpeed = returnSpeed;
        if (standalone) return;
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainPhoto);
        StartRoutine(nameof(ReturnPhotoSelectFromAB), ReturnPhotoSelectFromAB());
    }

    public IEnumerator<Wait> ReturnPhotoSelectFromAB()
    {
        var cache = Engine.Services.Get<Porami.Engine.Content.DownloadCache>();
        if (cache == null)
        {
            ErrorWindow.Open(Engine);
            yield break;
        }
        using var fetch = BundleFetch.Run(cache, BundleURL, version, bundle =>
        {
            NormaliseSpeed();
            var gameInfo = Engine.FindNode(GAME_INFO_NODE);
            var box = gameInfo?.GetComponent<DataBox>();
            if (box == null)
            {
                flgError = true;
                ErrorWindow.Open(Engine);
            }
            else
            {
                var sql = SQLManager.instance ?? throw new InvalidOperationException("the photo database is not running");
                after = ScreenPhoto.Load(Engine, bundle, sql.PRReturnSQL(box.groupID, box.groupType));
                before = ScreenPhoto.Load(Engine, bundle, sql.PRBackSQL(box.groupID, box.groupType));
                if (before == null || after == null)
                {
                    // A hit would unlock photos the player never saw: the play ends here instead.
                    Log.Warn($"Return: the bundle {bundle.Name} lacks the photos of {box.groupID} {box.groupType}");
                    flgError = true;
                    ErrorWindow.Open(Engine);
                    return;
                }
                if (photoRenderer != null) photoRenderer.Sprite = before;
                var bg = ScreenPhoto.Load(Engine, bundle, sql.PRBackGroundSQL(box.groupID, box.groupType));
                if (bgRenderer != null) bgRenderer.Sprite = bg;
                box.setBgSprite(bg);
                box.modelSprite = after;
                PhotosPlaced = true;
            }
            returnType = Rand.Range(1, 8);
        },
        onNoBundle: () => ErrorWindow.Open(Engine),
        // A photo that cannot be fetched would leave the player under the loading cover for good.
        onError: _ => ErrorWindow.Open(Engine));
        while (fetch.MoveNext()) yield return fetch.Current;
        if (PhotosPlaced || flgError) loadingCtrler?.LoadingFinish();
    }

    /// <summary>Fixes the base step from this frame's duration: degrees per frame from here on.</summary>
    void NormaliseSpeed() => returnSpeed = returnSpeed * Time.DeltaTime * 28f;

    /// <summary>
    /// Places the photos and the style without the database or a bundle (the style test scene), and fixes the
    /// speed from this frame. A later call replays from the back photo.
    /// </summary>
    public void UsePhotos(Sprite? back, Sprite? turned, Sprite? background, int style)
    {
        standalone = true;
        before = back;
        after = turned;
        photoRenderer ??= Node.GetComponent<SpriteRenderer>();
        if (bgRenderer != null) bgRenderer.Sprite = background;
        returnType = style;
        ResetTurn();
        returnSpeed = baseSpeed * Time.DeltaTime * 28f;
        PhotosPlaced = true;
        loadingCtrler?.LoadingFinish();
    }

    /// <summary>Starts the turn at once (the tap area does it after its delay in the game).</summary>
    public void StartTurn() => flgReturn = true;

    void ResetTurn()
    {
        flgReturn = flgReturnEnd = false;
        returnSum = 0;
        whiteAlpha = -0.2f;
        backAlpha = 1f;
        returnAlpha = 0f;
        if (axis != null)
        {
            axis.Transform.LocalRotation = Quaternion.Identity;
            axis.Transform.LocalPosition = axisPosition;
        }
        Transform.LocalScale = photoScale;
        if (bgRenderer != null) bgRenderer.Transform.LocalScale = bgScale;
        if (photoRenderer != null) { photoRenderer.Sprite = before; photoRenderer.Color = Color.White; }
        if (returnRenderer != null) { returnRenderer.Sprite = null; returnRenderer.Color = Color.White.WithAlpha(0); }
        if (whiteRenderer != null) whiteRenderer.Color = Color.White.WithAlpha(0);
    }

    protected override void Update()
    {
        if (flgReturn) TurnStep();
        if (!flgError && !flgReturn && flgReturnEnd && !standalone)
        {
            var box = Engine.FindNode(GAME_INFO_NODE)?.GetComponent<DataBox>();
            box?.SetPlayedAt(box.selectedNumber);
            if (!sceneMoveStart)
            {
                StartRoutine(nameof(SceneMove), SceneMove());
                sceneMoveStart = true;
            }
        }
    }

    // ---------------------------------------------------------------- the seven styles

    void TurnStep()
    {
        float s = returnSpeed;
        float S = returnSum;
        float dt = Time.DeltaTime;
        switch (returnType)
        {
            case 1:
                Step(S < 1260 ? 2 * s : S < 1800 ? s : S < 2160 ? s * 0.5f : S < 2340 ? s * 0.25f : s / 6f);
                if (returnSum >= 2520) EndTurn(0);
                if (flgReturn && returnSum >= 2430) SwitchPhoto(false);
                break;
            case 2:
                Step(S < 1260 ? s : S < 1620 ? s * 0.5f : s / 6f);
                Hop(returnSum);
                if (returnSum >= 1800) EndTurn(0);
                if (flgReturn && returnSum >= 1710) SwitchPhoto(false);
                break;
            case 3:
                Step(S < 45 ? s / 1.75f : S < 90 ? s / 1.5f : S < 450 ? s * 0.5f : S < 630 ? s / 3.5f : s * 0.125f);
                if (returnSum >= 720) EndTurn(0);
                if (flgReturn && returnSum >= 630) SwitchPhoto(false);
                break;
            case 4:
                Step(S < 88 ? s * 0.0625f : S <= 90 ? s / 460f : S < 160 ? s * 0.25f : s * 0.125f);
                if (returnSum >= 180) EndTurn(180);
                if (flgReturn && returnSum >= 90) SwitchPhoto(true);
                break;
            case 5:
                PaintWhite();
                Step(s / 10f);
                if (returnSum >= 180) EndTurn(180);
                if (flgReturn && returnSum >= 90) SwitchPhoto(true);
                if (returnSum <= 90) whiteAlpha += dt;
                else if (axisAlpha <= 1) whiteAlpha -= dt;
                break;
            case 6:
                backAlpha -= 0.5f * dt;
                if (photoRenderer != null) photoRenderer.Color = Color.White.WithAlpha(backAlpha);
                if (backAlpha < 0.85f)
                {
                    if (returnRenderer != null) returnRenderer.Sprite = after;
                    returnAlpha += 0.5f * dt;
                    if (returnRenderer != null) returnRenderer.Color = Color.White.WithAlpha(returnAlpha);
                }
                if (returnAlpha > 1)
                {
                    flgReturn = false;
                    flgReturnEnd = true;
                }
                break;
            default:
                PaintWhite();
                Step(s * 0.25f);
                if (returnSum >= 900) EndTurn(180);
                if (returnSum <= 400)
                {
                    if (returnSum >= 100) whiteAlpha += 0.8f * dt;
                }
                else
                {
                    if (axisAlpha <= 1) whiteAlpha -= 0.8f * dt;
                    SwitchPhoto(true);
                }
                break;
        }
    }

    void Step(float d) => returnSum = PhotoTurn.Step(axis, d, returnSum);

    void EndTurn(float yAngle)
    {
        flgReturn = false;
        flgReturnEnd = true;
        if (axis != null) axis.Transform.LocalEulerAngles = new Vector3(0, yAngle, 0);
    }

    void SwitchPhoto(bool mirrored)
    {
        PhotoTurn.ShowTurned(photoRenderer, after, mirrored ? Transform : null, mirrored ? bgRenderer?.Transform : null);
    }

    void PaintWhite()
    {
        if (whiteRenderer != null) whiteRenderer.Color = Color.White.WithAlpha(whiteAlpha);
    }

    /// <summary>The hop of style 2: per-frame moves by the degrees turned so far, back to height 0 at the end.</summary>
    void Hop(float t)
    {
        if (axis == null) return;
        float h = t <= 180 ? 0.5f : t <= 270 ? 0.2f : t <= 360 ? -0.2f : t <= 540 ? -0.5f : t <= 684 ? 0.3f : t < 828 ? -0.3f
            : -axis.Transform.LocalPosition.Y;
        axis.Transform.Position += new Vector3(0, h, 0);
    }

    // ---------------------------------------------------------------- the outcome

    public IEnumerator<Wait> SceneMove()
    {
        var box = Engine.FindNode(GAME_INFO_NODE)?.GetComponent<DataBox>()
                  ?? throw new InvalidOperationException("the play state is gone");
        if (box.gender == 0)
        {
            if (!ProgressSave.Try(Engine, "the turn-around of " + box.groupID, EnjoymentSQL)) yield break;
            yield return Wait.Seconds(1.8f);
            Engine.LoadScene(returnType < 5 ? CLEAR : CLEAR_FADE);
        }
        else
        {
            yield return Wait.Seconds(1.8f);
            Engine.LoadScene(MISTAKE);
        }
    }

    /// <summary>
    /// The outcome of a clear: the back and turned photos unlocked, the affinity gain (+5 below 100, 10 from
    /// 0) and the secret photos at exactly 100, stored together.
    /// </summary>
    public void EnjoymentSQL()
    {
        var box = Engine.FindNode(GAME_INFO_NODE)?.GetComponent<DataBox>()
                  ?? throw new InvalidOperationException("the play state is gone");
        var sql = SQLManager.instance ?? throw new InvalidOperationException("the photo database is not running");
        box.enjoyment = TurnAroundClear.Store(sql, box.groupID, box.groupType, box.enjoyment);
    }
}
