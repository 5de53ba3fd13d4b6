using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// What the two clear windows share: the model's reward is unlocked (and her clear count stored) from the
/// photo bundle before anything is shown, so leaving early keeps it; then the reveal runs, and after it the
/// nickname window fades in and the next button appears. The windows differ only in the reveal.
/// </summary>
public abstract class ClearWindowBase : Component
{
    public int version;
    public string BundleURL = "";
    public string groupID = "";
    public string groupType = "";
    public Sprite? before;
    public Sprite? after;
    public SpriteRenderer? bgRenderer;
    public float alpha = -0.5f;
    public Node? button;
    public Node? clearWindow;
    public Graphic? CWRenderer;
    public Image? CWImage;
    public Vector3 originSize;
    public Node? nicknameObj;
    public Graphic? nicknameRenderer;
    public Text? nicknameText;
    public string nickname = "";
    public HideClearWindow? hideClearWindow;

    /// <summary>The photo type shown and unlocked by this clear, once the bundle has been read.</summary>
    public string? RewardType { get; private set; }

    /// <summary>True while the reveal runs; the nickname window waits for it.</summary>
    protected abstract bool Revealing { get; }

    /// <summary>Seconds the nickname window takes to fade in.</summary>
    protected abstract float WindowFadeSeconds { get; }

    /// <summary>Shows the photo the player turned, before the reward is known.</summary>
    protected abstract void ShowBefore(Sprite? photo);

    /// <summary>Called with the bundle before the reward is unlocked from it.</summary>
    protected virtual void BeforeUnlock() { }

    /// <summary>The reward is unlocked and stored: the reveal of <paramref name="reward"/> may begin.</summary>
    protected abstract void BeginReveal(Sprite reward);

    /// <summary>One frame of the reveal.</summary>
    protected abstract void RevealStep();

    /// <summary>The shared start: the play state's model, the analytics hit, the nickname, the reward's fetch.</summary>
    protected void StartClear(string sceneLabel, string report, string routineName, IEnumerator<Wait> routine)
    {
        var box = SingleInstance.Live(DataBox.instance);
        if (box == null)
        {
            // Without the play state there is no model to reward.
            Log.Error(sceneLabel + ": the play state is missing");
            ErrorWindow.Open(Engine);
            return;
        }
        groupID = box.groupID;
        groupType = box.groupType;
        GoogleAnalytics.Report(report);
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainPhoto);
        GetNickname();
        StartRoutine(routineName, routine);
        AudioManager.Play(SE_TITLE.CLEAR);
    }

    public void GetNickname() => ClearCycle.ShowNickname(groupID, groupType, nicknameText, Engine.Texts().Language);

    /// <summary>Fetches the photo bundle, unlocks the next reward and begins the reveal.</summary>
    protected IEnumerator<Wait> UnlockAndReveal()
    {
        var box = SingleInstance.Live(DataBox.instance);
        before = box?.modelSprite;
        ShowBefore(before);
        if (bgRenderer != null) bgRenderer.Sprite = DataBox.bgSprite;

        Sprite? reward = null;
        var fetch = BundleFetch.Run(GameContent.Cache(Engine), BundleURL, version, bundle =>
        {
            BeforeUnlock();
            var state = SingleInstance.Live(DataBox.instance);
            if (state != null) { groupID = state.groupID; groupType = state.groupType; }
            if (ClearCycle.UnlockNext(Engine, SQLManager.instance!, bundle, groupID, groupType) is not { } unlocked) return;
            (RewardType, after) = unlocked;
            if (state != null) state.modelSprite = after;
            reward = after;
        }, () => ErrorWindow.Open(Engine));
        while (fetch.MoveNext()) yield return fetch.Current;

        if (reward != null) BeginReveal(reward);
    }

    protected override void Update()
    {
        if (Revealing) RevealStep();
        if (!Revealing) WindowStep();
    }

    void WindowStep()
    {
        if (alpha <= 1)
        {
            alpha += Time.DeltaTime / WindowFadeSeconds;
            ClearArt.SetAlpha(CWRenderer, alpha);
            if (CWImage != null) CWImage.FillAmount = alpha * alpha;
        }
        if (alpha >= 1) ClearWindowShown.Show(button, originSize, nicknameRenderer, hideClearWindow);
    }
}
