using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// "Mistake": the person who turned round was one of the male decoys. His photo makes a half turn to his
/// front photo, a window fades in with the way back to the selection (or, after the fourth turn-around, the
/// finish picture and the way to the title), and the photo tilts with the miss sound. Nothing is stored.
/// </summary>
public sealed class MistakeWindow : Component
{
    public string BundleURL = "";
    public int version;
    public Sprite? before;
    public Sprite? after;
    public Sprite? finishWindow;
    public SpriteRenderer? photoRenderer;
    public SpriteRenderer? bgRenderer;
    public bool flgReturn = true;
    public const float RETURN_LIMIT = PhotoTurn.HALF;
    public float returnSum;
    public float alpha = -0.5f;
    public float returnSpeed = ClearSettings.RETURN_SPEED;
    public Node? backButton;
    public Vector3 originSize;
    public Node? titleButton;
    public Node? window;
    public Graphic? windowRenderer;
    public Image? windowImage;
    public int audioCount;
    public Node? axis;
    public bool analytics = true;

    protected override void Start()
    {
        photoRenderer = Node.GetComponent<SpriteRenderer>();
        windowRenderer = window?.GetComponent<Graphic>();
        windowImage = window?.GetComponent<Image>();
        ClearArt.SetAlpha(windowRenderer, alpha);
        if (backButton != null)
        {
            originSize = backButton.Transform.LocalScale;
            backButton.Transform.LocalScale = Vector3.Zero;
        }
        if (titleButton != null) titleButton.Transform.LocalScale = Vector3.Zero;
        BundleURL = GameContent.SceneBundle(Engine, BundleAddress.MainPhoto);
        StartRoutine(nameof(MistakePhotoSFAB), MistakePhotoSFAB());
        AudioManager.Play(SE_TITLE.CLEAR);
    }

    public IEnumerator<Wait> MistakePhotoSFAB()
    {
        var box = SingleInstance.Live(DataBox.instance);
        before = box?.modelSprite;
        if (photoRenderer != null) photoRenderer.Sprite = before;
        if (bgRenderer != null) bgRenderer.Sprite = DataBox.bgSprite;
        if (box == null)
        {
            Log.Error("Mistake: the play state is missing");
            ErrorWindow.Open(Engine);
            yield break;
        }
        string groupID = box.groupID, groupType = box.groupType;

        var fetch = BundleFetch.Run(GameContent.Cache(Engine), BundleURL, version, bundle =>
        {
            returnSpeed = returnSpeed * Time.DeltaTime * 25;
            after = ScreenPhoto.Load(Engine, bundle, SQLManager.instance!.MissFrontSQL(groupID, groupType));
        }, () => ErrorWindow.Open(Engine));
        while (fetch.MoveNext()) yield return fetch.Current;

        // The turn does not wait for the photo: one that arrives after the switch point still replaces the
        // turned photo, instead of leaving the half-turned picture empty.
        if (returnSum >= 90 && after != null && photoRenderer != null) photoRenderer.Sprite = after;
    }

    protected override void Update()
    {
        if (flgReturn)
        {
            if (!PhotoTurn.HalfTurnStep(axis, returnSpeed, ref returnSum, photoRenderer, after, bgRenderer?.Transform)) flgReturn = false;
        }
        if (!flgReturn) WindowAppear();
    }

    public void WindowAppear()
    {
        if (analytics)
        {
            analytics = false;
            GoogleAnalytics.Report(ScreenNames.MaleReveal);
        }
        int playCount = SingleInstance.Live(DataBox.instance)?.playCount ?? 0;
        if (alpha <= 1)
        {
            alpha += 0.5f * Time.DeltaTime;
            ClearArt.SetAlpha(windowRenderer, alpha);
            if (windowImage != null)
            {
                windowImage.FillAmount = alpha * alpha;
                if (playCount > 3) windowImage.Sprite = finishWindow;
            }
        }
        if (alpha >= 1)
        {
            var shown = playCount < 4 ? backButton : titleButton;
            if (shown != null) shown.Transform.LocalScale = originSize;
            if (axis != null && WorldZ(axis) < 8)
            {
                axis.Transform.Rotate(0, 0, 5);
                if (audioCount == 0) AudioManager.Play(SE_TITLE.MISTAKE);
                audioCount++;
            }
        }
    }

    /// <summary>The pivot's world z angle as a signed value, so a tilt the other way reads below zero.</summary>
    static float WorldZ(Node n)
    {
        float z = n.Transform.EulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }
}
