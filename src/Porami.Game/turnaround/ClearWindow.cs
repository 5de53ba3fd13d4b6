/*
 * Turns the photo the player uncovered through one more half turn to the reward, then leaves the
 * nickname window to the base class. Awake hides the window parts, and Start hands the fetch
 * routine to StartClear. Once the reward is stored, BeginReveal raises flgReturn, and the base's
 * Update calls RevealStep each frame until the turn ends.
 */
using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Turnaround;

/// <summary>
/// "Clear": the turned photo makes one more half turn and becomes the model's next reward photo. Then the
/// nickname window fades in and the next button leads to the quiz.
/// </summary>
public sealed class ClearWindow : ClearWindowBase
{
    public SpriteRenderer? photoRenderer;
    public bool flgReturn;
    public const float RETURN_LIMIT = PhotoTurn.HALF;
    public float returnSum;
    public float returnSpeed = ClearSettings.RETURN_SPEED;
    public float fadeSpeed = 1.5f;
    public Node? axis;
    public bool windowOpenComp;

    /// <summary>
    /// Update reads this again after RevealStep, so the frame that ends the turn also takes a fade
    /// step.
    /// </summary>
    protected override bool Revealing => flgReturn;
    protected override float WindowFadeSeconds => fadeSpeed;

    protected override void Awake()
    {
        try
        {
            CWRenderer = clearWindow!.GetComponent<Graphic>() ?? throw new InvalidOperationException("the clear window has no picture");
            CWImage = clearWindow.GetComponent<Image>() ?? throw new InvalidOperationException("the clear window has no image");
            nicknameRenderer = nicknameObj!.GetComponent<Graphic>() ?? throw new InvalidOperationException("the nickname has no text");
            nicknameText = nicknameObj.GetComponent<Text>() ?? throw new InvalidOperationException("the nickname has no text");
            ClearArt.SetAlpha(CWRenderer, alpha);
            // Read before the scale goes to zero: the base restores this size once alpha reaches
            // 1.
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
        StartClear("Clear", ScreenNames.Clear, nameof(ClearPhotoSelectFromAB), ClearPhotoSelectFromAB());
    }

    public IEnumerator<Wait> ClearPhotoSelectFromAB() => UnlockAndReveal();

    protected override void ShowBefore(Sprite? photo)
    {
        if (photoRenderer != null) photoRenderer.Sprite = photo;
    }

    /// <summary>
    /// Scales the speed in place, so a second call would compound it: at 30 fps, -4 x 1/30 x 25
    /// gives about -3.33 degrees per frame.
    /// </summary>
    protected override void BeforeUnlock() => returnSpeed = returnSpeed * Time.DeltaTime * 25;

    protected override void BeginReveal(Sprite reward) => flgReturn = true;

    protected override void RevealStep()
    {
        // The sum before this step picks the speed: full up to 90 degrees, two thirds up to 135,
        // then half.
        float s = returnSpeed, sum = returnSum;
        float step = sum <= 90 ? s : sum <= 135 ? s / 1.5f : s * 0.5f;
        if (!PhotoTurn.HalfTurnStep(axis, step, ref returnSum, photoRenderer, after, bgRenderer?.Transform, Transform)) flgReturn = false;
    }
}
