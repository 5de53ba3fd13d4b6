/*
 * Cross-fades two stacked photos by moving their opacities in opposite directions. Start sets the
 * opening opacities and starts the clear sequence; ShowBefore then fills the back layer and
 * BeginReveal the front one. The flag flgFade ties the steps together: BeginReveal raises it,
 * Revealing reports it to the base class, and RevealStep lowers it when the front photo is opaque.
 */
using System.Numerics;

namespace Porami.Game.Turnaround;

/// <summary>
/// "ClearFade": like "Clear", but the turned photo cross-fades into the reward photo on a second layer in
/// front of it.
/// </summary>
public sealed class ClearFadeWindow : ClearWindowBase
{
    public bool flgFade;
    public float returnAlpha = 1;
    public float frontAlpha;
    public SpriteRenderer? returnRenderer;
    public SpriteRenderer? frontRenderer;
    /// <summary>
    /// Used as the window's fade time in seconds through WindowFadeSeconds. The photo fade does not
    /// read it and takes one second.
    /// </summary>
    public const float FADE_SPEED = 1.5f;

    protected override bool Revealing => flgFade;
    protected override float WindowFadeSeconds => FADE_SPEED;

    /// <summary>
    /// The button's scale is saved in originSize before it is set to zero; the other way round, its
    /// real size would be lost.
    /// </summary>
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
        StartClear("ClearFade", ScreenNames.ClearFade, nameof(ClearFadePSFAB), ClearFadePSFAB());
    }

    public IEnumerator<Wait> ClearFadePSFAB() => UnlockAndReveal();

    protected override void ShowBefore(Sprite? photo)
    {
        if (returnRenderer != null) returnRenderer.Sprite = photo;
    }

    /// <summary>
    /// The sprite is set before the flag, so the fade does not begin on an empty front layer.
    /// </summary>
    protected override void BeginReveal(Sprite reward)
    {
        if (frontRenderer != null) frontRenderer.Sprite = reward;
        flgFade = true;
    }

    /// <summary>
    /// Both opacities move by the frame time, so they add up to 1: after 0.25 seconds they are 0.75
    /// and 0.25. The last frame can step past 1, hence the test for at least 1.
    /// </summary>
    protected override void RevealStep()
    {
        float dt = Time.DeltaTime;
        returnAlpha -= dt;
        frontAlpha += dt;
        if (returnRenderer != null) returnRenderer.Color = Color.White.WithAlpha(returnAlpha);
        if (frontRenderer != null) frontRenderer.Color = Color.White.WithAlpha(frontAlpha);
        if (frontAlpha >= 1) flgFade = false;
    }
}
