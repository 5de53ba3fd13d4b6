using System.Numerics;
using Porami.Game.Common;
using Porami.Engine;
using Porami.Engine.UI;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// "ClearFade": like "Clear", but the turned photo cross-fades into the reward photo on a second layer in
/// front of it. The reward is unlocked and the clear count stored before the cross-fade starts.
/// </summary>
public sealed class ClearFadeWindow : Component
{
    public int version;
    public string BundleURL = "";
    public string groupID = "";
    public string groupType = "";
    public Sprite? before;
    public Sprite? after;
    public bool flgFade;
    public float alpha = -0.5f;
    public float returnAlpha = 1;
    public float frontAlpha;
    public Node? button;
    public Node? clearWindow;
    public Graphic? CWRenderer;
    public Image? CWImage;
    public Vector3 originSize;
    public SpriteRenderer? returnRenderer;
    public SpriteRenderer? frontRenderer;
    public SpriteRenderer? bgRenderer;
    public Node? nicknameObj;
    public Graphic? nicknameRenderer;
    public Text? nicknameText;
    public string nickname = "";
    public const float FADE_SPEED = 1.5f;
    public HideClearWindow? hideClearWindow;

    /// <summary>The photo type shown and unlocked by this clear, once the bundle has been read.</summary>
    public string? RewardType { get; private set; }

    protected override void Awake()
    {
        CWRenderer = clearWindow?.GetComponent<Graphic>();
        CWImage = clearWindow?.GetComponent<Image>();
        nicknameRenderer = nicknameObj?.GetComponent<Graphic>();
        nicknameText = nicknameObj?.GetComponent<Text>();
        ClearArt.SetAlpha(CWRenderer, alpha);
        if (button != null)
        {
            originSize = button.Transform.LocalScale;
            button.Transform.LocalScale = Vector3.Zero;
        }
        ClearArt.SetAlpha(nicknameRenderer, alpha);
    }

    protected override void Start()
    {
        returnRenderer = Node.GetComponent<SpriteRenderer>();
        if (returnRenderer != null) returnRenderer.Color = Color.White.WithAlpha(returnAlpha);
        if (frontRenderer != null) frontRenderer.Color = Color.White.WithAlpha(frontAlpha);
        var box = SingleInstance.Live(DataBox.instance);
        if (box == null)
        {
            Log.Error("ClearFade: the play state is missing");
            ErrorWindow.Open(Engine);
            return;
        }
        groupID = box.groupID;
        groupType = box.groupType;
        GoogleAnalytics.Report("ClearFadeWindow");
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainPhoto);
        GetNickname();
        StartRoutine(nameof(ClearFadePSFAB), ClearFadePSFAB());
        AudioManager.Play(SE_TITLE.CLEAR);
    }

    public void GetNickname() => ClearCycle.ShowNickname(groupID, groupType, nicknameText);

    public IEnumerator<Wait> ClearFadePSFAB()
    {
        var box = SingleInstance.Live(DataBox.instance);
        before = box?.modelSprite;
        if (returnRenderer != null) returnRenderer.Sprite = before;
        if (bgRenderer != null) bgRenderer.Sprite = DataBox.bgSprite;

        bool unlocked = false;
        var fetch = BundleFetch.Run(GameContent.Cache(Engine), BundleURL, version, bundle =>
        {
            if (ClearCycle.UnlockNext(Engine, SQLManager.instance!, bundle, groupID, groupType) is not { } reward) return;
            (RewardType, after) = reward;
            if (frontRenderer != null) frontRenderer.Sprite = after;
            var state = SingleInstance.Live(DataBox.instance);
            if (state != null) state.modelSprite = after;
            unlocked = true;
        }, () => ErrorWindow.Open(Engine));
        while (fetch.MoveNext()) yield return fetch.Current;

        if (unlocked) flgFade = true;
    }

    protected override void Update()
    {
        if (flgFade)
        {
            float dt = Time.DeltaTime;
            returnAlpha -= dt;
            frontAlpha += dt;
            if (returnRenderer != null) returnRenderer.Color = Color.White.WithAlpha(returnAlpha);
            if (frontRenderer != null) frontRenderer.Color = Color.White.WithAlpha(frontAlpha);
            if (frontAlpha >= 1) flgFade = false;
        }
        if (!flgFade)
        {
            if (alpha <= 1)
            {
                alpha += Time.DeltaTime / FADE_SPEED;
                ClearArt.SetAlpha(CWRenderer, alpha);
                if (CWImage != null) CWImage.FillAmount = alpha * alpha;
            }
            if (alpha >= 1) ClearWindowShown.Show(button, originSize, nicknameRenderer, hideClearWindow);
        }
    }
}
