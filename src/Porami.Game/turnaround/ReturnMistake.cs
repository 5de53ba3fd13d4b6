/*
 * Decides when the turn-around is lost and plays out the loss. Start notes the size and place of
 * the miss window and next button, then hides both; Update runs the clock, and ReturnPressSurface
 * calls TapMiss for a press beside the target. Both ways of losing meet in Lose, which sets
 * missEfectStart, books the loss through EnjoymentDown and starts ModelFadeOut, the routine that
 * puts back what Start noted. A hit, read from returnTapArea.tapSuccess, stops the clock and bars
 * a loss.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// The clock and the misses of the turn-around. The player has 7.5 s from the closing of the tutorial; a tap
/// beside the target is a miss that slows it down; the fourth miss or the end of the time loses: the model
/// fades out, her affinity drops by 5 and the miss window drops in. The Back key leaves for the selection
/// while no loss is shown.
/// </summary>
public sealed class ReturnMistake : Component
{
    public override int UpdateOrder => ReturnUpdateOrder.MISTAKE;

    public Node? tapAreaObj, remainingAreaObj;
    public Image? remainingArea;
    public ReturnTapArea? returnTapArea;
    public SpriteRenderer? photoRenderer;
    public float spriteAlpha = 1f;
    public int missCount;
    /// <summary>
    /// The number of misses that are still forgiven: TapMiss loses only when missCount is greater,
    /// so a limit of 3 loses on the fourth.
    /// </summary>
    public int missLimit = TurnaroundSettings.MISS_LIMIT;
    /// <summary>
    /// The clock runs only while this is true. ReturnButton.ReturnQue clears it when the tutorial
    /// is reopened, which pauses the clock and keeps the time left.
    /// </summary>
    public bool isTutorialClosed;
    public Node? particlePrefab;
    public Vector3 clickPosition;
    public Node? mistakeWindow;
    public Graphic? windowRenderer;
    public Node? nextButton;
    public Vector3 windowOriginSize, windowOriginPosi, buttonOriginSize;
    public Sprite? gameOver;
    public Node? backButton, queButton;
    public bool available = true;
    public const float ALLOW_TIME = 0.25f;
    public bool singleTouch = true;
    /// <summary>
    /// Set once by Lose and not cleared in this class; it bars the Back key, further misses and a
    /// second loss.
    /// </summary>
    public bool missEfectStart;
    public const float TIME_LIMIT = 7.5f;
    public float remainingTime;

    protected override void Start()
    {
        remainingTime = TIME_LIMIT;
        if (nextButton != null)
        {
            buttonOriginSize = nextButton.Transform.LocalScale;
            nextButton.Transform.LocalScale = Vector3.Zero;
        }
        if (mistakeWindow != null)
        {
            // Size and position must be read before they are overwritten: ModelFadeOut has no
            // other record of where the window belongs. The window waits 1.5 screen heights above
            // that place.
            windowOriginSize = mistakeWindow.Transform.LocalScale;
            mistakeWindow.Transform.LocalScale = Vector3.Zero;
            if (windowRenderer != null) windowRenderer.Color = windowRenderer.Color.WithAlpha(1f);
            windowOriginPosi = mistakeWindow.Transform.LocalPosition;
            mistakeWindow.Transform.LocalPosition = windowOriginPosi + new Vector3(0, 1.5f * Engine.ScreenHeight, 0);
        }
    }

    protected override void Update()
    {
        if (Engine.Device.IsAndroid && Input.BackKeyDown && !missEfectStart)
        {
            AudioManager.Play(SE_TITLE.BUTTON);
            FadeManager.Instance(Engine)?.LoadLevel(PHOTO_SELECT_CIRCLE, 0.3f);
        }
        singleTouch = Input.TouchCount < 2;
        bool hit = returnTapArea?.tapSuccess ?? false;
        if (isTutorialClosed && !hit)
        {
            // The ring shows the share of time left: 3.75 s of 7.5 s gives 0.5.
            remainingTime -= Time.DeltaTime;
            if (remainingArea != null) remainingArea.FillAmount = remainingTime / TIME_LIMIT;
        }
        if (remainingTime < 0 && !missEfectStart && !hit) Lose();
    }

    /// <summary>A press beside the target.</summary>
    public void TapMiss()
    {
        var area = returnTapArea;
        // A miss counts only while the target still moves, fewer than two fingers are down and the
        // last counted miss is at least ALLOW_TIME old.
        if (!missEfectStart && area != null && area.stillMove && singleTouch && available)
        {
            available = false;
            StartRoutine(nameof(ButtonReload), ButtonReload());
            AudioManager.Play(SE_TITLE.TAPMISS);
            ParticleOn();
            // The slowdown compounds: after three misses the speed is 0.9³ ≈ 0.73 of the start and
            // the interval 1.2³ ≈ 1.73 times as long.
            area.moveSpeed *= 0.9f;
            area.teleportInterval *= 1.2f;
            missCount++;
        }
        if (missCount > missLimit && !(area?.tapSuccess ?? false) && !missEfectStart) Lose();
    }

    public IEnumerator<Wait> ButtonReload()
    {
        yield return Wait.Seconds(ALLOW_TIME);
        available = true;
    }

    void Lose()
    {
        // Set first, since Update and TapMiss both test it before calling Lose; otherwise the
        // affinity would be taken off again.
        missEfectStart = true;
        returnTapArea?.HideTapArea();
        if (backButton != null) backButton.Transform.LocalScale = Vector3.Zero;
        EnjoymentDown();
        StartRoutine(nameof(ModelFadeOut), ModelFadeOut());
        GoogleAnalytics.Report(ScreenNames.Miss);
    }

    /// <summary>The affinity loss of a lost turn-around: 5 less, never below 0; the turn-around counts as played.</summary>
    public void EnjoymentDown()
    {
        var box = SingleInstance.Live(DataBox.instance);
        if (box == null) return;
        var sql = SingleInstance.Live(SQLManager.instance);
        // When the store reports failure the method returns before plusPlayCount, so an unsaved
        // loss does not use up a play. With no live SQLManager the store is skipped and the play
        // still counts.
        if (sql != null && !ProgressSave.Try(Engine, "the miss of " + box.groupID, () => TurnAroundLoss.Store(sql, box.groupID, box.enjoyment)))
            return;
        box.plusPlayCount();
    }

    public void ParticleOn()
    {
        var at = ReturnParticles.FingerWorldPoint(Engine, Input.PrimaryPosition);
        if (at is not Vector3 p) return;
        clickPosition = p;
        if (particlePrefab != null) ReturnParticles.CopyBurst(particlePrefab, p, TurnaroundSettings.MISS_BURST);
    }

    public IEnumerator<Wait> ModelFadeOut()
    {
        while (spriteAlpha > 0)
        {
            // Full opacity is gone after 1 / 0.6 ≈ 1.7 s, whatever the frame rate. The last step
            // can end slightly below 0.
            spriteAlpha -= 0.6f * Time.DeltaTime;
            if (photoRenderer != null) photoRenderer.Color = Color.White.WithAlpha(spriteAlpha);
            yield return Wait.NextFrame;
        }
        var box = SingleInstance.Live(DataBox.instance);
        // Lose has already called EnjoymentDown, so the play just lost is part of this count.
        if (box != null && box.playCount > 3)
        {
            if (windowRenderer is Image img && gameOver != null) img.Sprite = gameOver;
            GoogleAnalytics.Report(ScreenNames.GameComplete);
        }
        if (mistakeWindow == null) yield break;
        var t = mistakeWindow.Transform;
        t.LocalScale = windowOriginSize;
        while (t.LocalPosition.Y >= windowOriginPosi.Y)
        {
            // Falls one screen height per second, so the drop takes about 1.5 s. The last step
            // ends below the resting place, hence the exact position set after the loop.
            t.LocalPosition = new Vector3(windowOriginPosi.X, t.LocalPosition.Y - Time.DeltaTime * Engine.ScreenHeight, 0);
            yield return Wait.NextFrame;
        }
        t.LocalPosition = windowOriginPosi;
        AudioManager.Play(SE_TITLE.MISTAKE);
        for (int i = 0; i < 4; i++)
        {
            t.Position += new Vector3(0, Time.DeltaTime * Engine.ScreenHeight * 0.08f, 0);
            yield return Wait.Seconds(0.02f);
            t.Position -= new Vector3(0, Time.DeltaTime * Engine.ScreenHeight * 0.08f, 0);
            yield return Wait.Seconds(0.02f);
        }
        // Shown last, so the player cannot go on before the window has landed and shaken.
        if (nextButton != null) nextButton.Transform.LocalScale = buttonOriginSize;
    }
}
