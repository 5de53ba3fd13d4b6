using System.Numerics;
using Porami.Game.State;

namespace Porami.Game.Quiz;

/// <summary>
/// Taps on the result screen hide or show its dark window, so that the photo can be seen whole. A tap in the
/// lower right corner, where the next button sits, only ever brings the window back (without the heart).
/// </summary>
public sealed class QuizResultWindowCtrler : Component
{
    public Node? quizResultWindow;
    public Node? enjoymentSet;
    public Image? windowImage;
    public Vector3 enjoymentSize;
    public float windowAlpha = 0.5f;
    public bool isFading;
    public bool isWindowOpen = true;
    public ParticleSystem? particleSystem100;
    public bool isFadeEnable;
    public bool isEnjoyment100;

    protected override void Start()
    {
        windowImage = quizResultWindow?.GetComponent<Image>();
        if (enjoymentSet != null) enjoymentSize = enjoymentSet.Transform.LocalScale;
        isEnjoyment100 = SingleInstance.Live(DataBox.instance)?.enjoyment == 100;
    }

    /// <summary>Whether a press at this screen point (pixels, origin bottom left) is in the lower right corner.</summary>
    public static bool InLowerRightCorner(Vector2 press, int width, int height)
        => press.Y <= height / 5 && press.X >= (width / 4) * 3;

    protected override void Update()
    {
        if (isFading || !isFadeEnable) return;
        Touch? began = null;
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) { began = t; break; }
        if (began is not Touch press) return;
        if (InLowerRightCorner(press.Position, Engine.ScreenWidth, Engine.ScreenHeight))
        {
            if (!isWindowOpen) StartRoutine("WindowOpenFinal", WindowOpenFinal());
        }
        else if (isWindowOpen) StartRoutine("WindowClose", WindowClose());
        else StartRoutine("WindowOpen", WindowOpen());
    }

    public IEnumerator<Wait> WindowClose()
    {
        isFading = true;
        if (enjoymentSet != null) enjoymentSet.Transform.LocalScale = Vector3.Zero;
        StopParticles(particleSystem100);
        while (windowAlpha > 0)
        {
            windowAlpha -= 3.5f * Time.DeltaTime;
            SetWindow(windowAlpha);
            yield return Wait.NextFrame;
        }
        isFading = false;
        isWindowOpen = false;
    }

    public IEnumerator<Wait> WindowOpen()
    {
        isFading = true;
        if (enjoymentSet != null) enjoymentSet.Transform.LocalScale = enjoymentSize;
        if (isEnjoyment100) PlayParticles(particleSystem100);
        while (windowAlpha <= 0.5f)
        {
            windowAlpha += 3.5f * Time.DeltaTime;
            SetWindow(windowAlpha);
            yield return Wait.NextFrame;
        }
        SetWindow(0.5f);
        isFading = false;
        isWindowOpen = true;
    }

    public IEnumerator<Wait> WindowOpenFinal()
    {
        isFading = true;
        while (windowAlpha <= 0.5f)
        {
            windowAlpha += 3.5f * Time.DeltaTime;
            SetWindow(0.5f);
            yield return Wait.NextFrame;
        }
        isFading = false;
        isWindowOpen = true;
    }

    void SetWindow(float alpha)
    {
        if (windowImage != null) windowImage.Color = new Color(0, 0, 0, Math.Clamp(alpha, 0f, 1f));
    }

    public void FadeOK() => isFadeEnable = true;

    public void FadeNG() => isFadeEnable = false;

    /// <summary>Starts the particles with a first burst, so the effect shows at once.</summary>
    public static void PlayParticles(ParticleSystem? ps)
    {
        if (ps == null) return;
        ps.Emitting = true;
        ps.Emit(12);
    }

    /// <summary>Stops the particles and takes away those in flight.</summary>
    public static void StopParticles(ParticleSystem? ps)
    {
        if (ps == null) return;
        ps.Emitting = false;
        ps.Clear();
    }
}
