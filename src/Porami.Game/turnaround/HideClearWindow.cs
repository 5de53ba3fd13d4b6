using System.Numerics;

namespace Porami.Game.Turnaround;

/// <summary>
/// Once the clear window is fully shown, a tap hides window, next button and nickname (so the photo can be
/// seen whole) and the next tap brings them back. A tap during a running toggle does nothing.
/// </summary>
public sealed class HideClearWindow : Component
{
    public Node? clearWindow;
    public Node? nextButton;
    public Node? TestButton;
    public Node? nicknameText;
    public Vector3 windowOriginalSize;
    public Vector3 buttonOriginalSize;
    public Vector3 textOriginalSize;
    public Graphic? windowRenderer;
    public Graphic? buttonRenderer;
    public Graphic? textRenderer;
    public float objAlpha = 1;
    public bool isObjHidden;
    public bool isfading;
    public const float FADE_SPEED = 7;
    public bool windowOpenComp;

    // The sizes are taken as the scene wakes, before the clear window (added after this) hides the next
    // button: a size taken later would bring the button back at scale zero.
    protected override void Awake()
    {
        if (clearWindow == null || nextButton == null || nicknameText == null) return;
        windowOriginalSize = clearWindow.Transform.LocalScale;
        buttonOriginalSize = nextButton.Transform.LocalScale;
        textOriginalSize = nicknameText.Transform.LocalScale;
    }

    protected override void Start()
    {
        windowRenderer = clearWindow?.GetComponent<Graphic>();
        buttonRenderer = nextButton?.GetComponent<Graphic>();
        textRenderer = nicknameText?.GetComponent<Graphic>();
    }

    public void HideWindow()
    {
        if (!windowOpenComp || isfading) return;
        isfading = true;
        if (isObjHidden)
        {
            SetScales(windowOriginalSize, buttonOriginalSize, textOriginalSize);
            StartRoutine(nameof(WindowOn), WindowOn());
        }
        else StartRoutine(nameof(WindowOff), WindowOff());
    }

    public IEnumerator<Wait> WindowOn()
    {
        while (objAlpha < 1)
        {
            objAlpha += FADE_SPEED * Time.DeltaTime;
            ClearArt.SetAlpha(windowRenderer, objAlpha);
            ClearArt.SetAlpha(buttonRenderer, objAlpha);
            yield return Wait.NextFrame;
        }
        ClearArt.SetAlpha(textRenderer, objAlpha);
        isObjHidden = false;
        isfading = false;
    }

    public IEnumerator<Wait> WindowOff()
    {
        while (objAlpha > 0)
        {
            objAlpha -= FADE_SPEED * Time.DeltaTime;
            ClearArt.SetAlpha(windowRenderer, objAlpha);
            ClearArt.SetAlpha(buttonRenderer, objAlpha);
            ClearArt.SetAlpha(textRenderer, objAlpha);
            yield return Wait.NextFrame;
        }
        SetScales(Vector3.Zero, Vector3.Zero, Vector3.Zero);
        isObjHidden = true;
        isfading = false;
    }

    void SetScales(Vector3 window, Vector3 button, Vector3 text)
    {
        if (clearWindow != null) clearWindow.Transform.LocalScale = window;
        if (nextButton != null) nextButton.Transform.LocalScale = button;
        if (nicknameText != null) nicknameText.Transform.LocalScale = text;
    }
}
