using System.Numerics;
using Porami.Game.Common;
using Porami.Engine;
using Porami.Engine.UI;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// "Clear": the turned photo makes one more half turn and becomes the model's next reward photo, which is
/// unlocked (and the clear count stored) before the turn starts, so leaving early keeps the reward. Then the
/// nickname window fades in and the next button leads to the quiz.
/// </summary>
public sealed class ClearWindow : Component
{
    public string BundleURL = "";
    public int version;
    public string groupID = "";
    public string groupType = "";
    public Sprite? before;
    public Sprite? after;
    public SpriteRenderer? photoRenderer;
    public SpriteRenderer? bgRenderer;
    public bool flgReturn;
    public const float RETURN_LIMIT = 180;
    public float returnSum;
    public float alpha = -0.5f;
    public float returnSpeed = ClearSettings.RETURN_SPEED;
    public float fadeSpeed = 1.5f;
    public Node? button;
    public Node? clearWindow;
    public Graphic? CWRenderer;
    public Image? CWImage;
    public Vector3 originSize;
    public Node? axis;
    public bool windowOpenComp;
    public Node? nicknameObj;
    public Graphic? nicknameRenderer;
    public Text? nicknameText;
    public string nickname = "";
    public HideClearWindow? hideClearWindow;

    /// <summary>The photo type shown and unlocked by this clear, once the bundle has been read.</summary>
    public string? RewardType { get; private set; }

    protected override void Awake()
    {
        try
        {
            CWRenderer = clearWindow!.GetComponent<Graphic>() ?? throw new InvalidOperationException("the clear window has no picture");
            CWImage = clearWindow.GetComponent<Image>() ?? throw new InvalidOperationException("the clear window has no image");
            nicknameRenderer = nicknameObj!.GetComponent<Graphic>() ?? throw new InvalidOperationException("the nickname has no text");
            nicknameText = nicknameObj.GetComponent<Text>() ?? throw new InvalidOperationException("the nickname has no text");
            ClearArt.SetAlpha(CWRenderer, alpha);
            originSize = button!.Transform.LocalScale;
            button.Transform.LocalScale = Vector3.Zero;
            ClearArt.SetAlpha(nicknameRenderer, alpha);
        }
        catch (Exception ex)
        {
            Log.Error("the clear window could not be set up", ex);
            ErrorWindow.Open(Engine);
        }
    }

    protected override void Start()
    {
        photoRenderer = Node.GetComponent<SpriteRenderer>();
        var box = SingleInstance.Live(DataBox.instance);
        if (box == null)
        {
            // Without the play state there is no model to reward.
            Log.Error("Clear: the play state is missing");
            ErrorWindow.Open(Engine);
            return;
        }
        groupID = box.groupID;
        groupType = box.groupType;
        GoogleAnalytics.Report("Return_Clear");
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainPhoto);
        GetNickname();
        StartRoutine(nameof(ClearPhotoSelectFromAB), ClearPhotoSelectFromAB());
        AudioManager.Play(SE_TITLE.CLEAR);
    }

    public void GetNickname() => ClearCycle.ShowNickname(groupID, groupType, nicknameText);

    public IEnumerator<Wait> ClearPhotoSelectFromAB()
    {
        var box = SingleInstance.Live(DataBox.instance);
        before = box?.modelSprite;
        if (photoRenderer != null) photoRenderer.Sprite = before;
        if (bgRenderer != null) bgRenderer.Sprite = DataBox.bgSprite;

        bool unlocked = false;
        var fetch = BundleFetch.Run(GameContent.Cache(Engine), BundleURL, version, bundle =>
        {
            returnSpeed = returnSpeed * Time.DeltaTime * 25;
            var state = SingleInstance.Live(DataBox.instance);
            if (state != null) { groupID = state.groupID; groupType = state.groupType; }

            if (ClearCycle.UnlockNext(Engine, SQLManager.instance!, bundle, groupID, groupType) is not { } reward) return;
            (RewardType, after) = reward;
            if (state != null) state.modelSprite = after;
            unlocked = true;
        }, () => ErrorWindow.Open(Engine));
        while (fetch.MoveNext()) yield return fetch.Current;

        if (unlocked) flgReturn = true;
    }

    protected override void Update()
    {
        if (flgReturn) TurnStep();
        if (!flgReturn) WindowStep();
    }

    void TurnStep()
    {
        float s = returnSpeed, sum = returnSum;
        float step = sum <= 90 ? s : sum <= 135 ? s / 1.5f : s * 0.5f;
        axis?.Transform.Rotate(0, step, 0);
        returnSum += MathF.Abs(step);
        if (returnSum >= RETURN_LIMIT)
        {
            flgReturn = false;
            if (axis != null)
            {
                float y = axis.Transform.LocalEulerAngles.Y;
                if (y != 180) axis.Transform.Rotate(0, 180 - y, 0);
            }
        }
        if (returnSum >= 90)
        {
            if (photoRenderer != null) photoRenderer.Sprite = after;
            if (bgRenderer != null) bgRenderer.Transform.LocalScale = new Vector3(-1, 1, 1);
            Transform.LocalScale = new Vector3(-1, 1, 1);
        }
    }

    void WindowStep()
    {
        if (alpha <= 1)
        {
            alpha += Time.DeltaTime / fadeSpeed;
            ClearArt.SetAlpha(CWRenderer, alpha);
            if (CWImage != null) CWImage.FillAmount = alpha * alpha;
        }
        if (alpha >= 1) ClearWindowShown.Show(button, originSize, nicknameRenderer, hideClearWindow);
    }
}
