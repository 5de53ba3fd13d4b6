/*
 * Runs the result screen after a turn-around. Start takes the photos, name and affinity from
 * DataBox and begins the heart count, whose end lets the window fade and, at 100, flashes the
 * secret message. The next button leads to the selection, except at play count 4, where
 * DisplayText fades in the game-over text and then binds the button to the step that opens the
 * title. Two flags guard the exits: buttonAvailable closes the normal buttons once the game-over
 * text begins, and available lets only one scene change start.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Quiz;

/// <summary>
/// The end of one turn-around: her affinity as a heart that counts up, the unlock message at 100, and the
/// ways on: the next selection (or, after the fourth turn-around, the game-over text and then the title)
/// and her photo grid in the collection.
/// </summary>
public sealed class QuizResult : Component
{
    /// <summary>
    /// ButtonToSelectScene does not check this flag, which is why the next button works again once
    /// DisplayText has bound it to that method.
    /// </summary>
    public bool buttonAvailable = true;
    public UIButton? nextButtonComp, collectionButtonComp;
    public Text? resultText;
    public SpriteRenderer? photoRenderer, bgRenderer;
    public Node? enjoymentSet;
    public Image? enjoymentImage;
    public int enjoyment;
    public Text? enjoymentText, secretText;
    public QuizResultWindowCtrler? WindowCtrler;
    public Node? particle100;
    public ParticleSystem? particleSystem100;
    public const int FLASH_COUNT = 2;
    public const float FLASH_TIME = 0.15f;
    /// <summary>
    /// Cleared by the first scene change, whether to the title, the selection or the collection.
    /// The others then do nothing.
    /// </summary>
    public bool available = true;
    public string Android_Interstitial = "";
    public string ios_Interstitial = "";
    public InterstitialAd? interstitial;
    public AdRequest? request;


    /// <summary>The heart pictures shown one after another while the affinity counts up to <paramref name="e"/>.</summary>
    public static IEnumerable<int> HeartSteps(int e)
    {
        // Both ends are included: 100 gives 21 steps from 0 to 100, and 0 still gives one. A value
        // between steps stops below it, so 97 ends at 95.
        for (int v = 0; v <= e; v += 5) yield return v;
    }

    /// <summary>The heart count has ended and taps may toggle the window.</summary>
    public bool CountFinished { get; private set; }

    protected override void Awake() => RequestInterstitial();

    public void RequestInterstitial()
    {
        Android_Interstitial = GameSettings.Of(Engine).InterstitialUnitIdAndroid;
        ios_Interstitial = GameSettings.Of(Engine).InterstitialUnitIdIos;
        // The Android unit serves both platforms; this ad is prepared and never shown here.
        interstitial = new InterstitialAd(DesktopAds.For(Engine), Android_Interstitial);
        request = new AdRequest.Builder().Build();
        interstitial.LoadAd(request);
    }

    protected override void Start()
    {
        particleSystem100 = particle100?.GetComponent<ParticleSystem>();
        var box = SingleInstance.Live(DataBox.instance);
        if (photoRenderer != null) photoRenderer.Sprite = box?.modelSprite;
        if (bgRenderer != null) bgRenderer.Sprite = DataBox.bgSprite;
        // Without a play state the affinity is 0, and the count shows only the empty step before
        // it ends.
        enjoyment = box?.enjoyment ?? 0;
        StartRoutine("DisplayEnjoyImage", DisplayEnjoyImage(enjoyment));
        if (enjoymentText != null) enjoymentText.Value = (box?.nickName ?? "") is var nick ? Engine.Texts().AffinityOf(nick) : "";
        nextButtonComp?.Bind(nameof(ButtonToNext), ButtonToNext);
        if (secretText != null) secretText.Value = "";
        collectionButtonComp?.Bind(nameof(ButtonToCollection), ButtonToCollection);
    }

    public IEnumerator<Wait> DisplayEnjoyImage(int e)
    {
        AudioManager.Play(SE_TITLE.ENJOYMENT);
        foreach (int v in HeartSteps(e))
        {
            if (enjoymentImage != null) enjoymentImage.Sprite = Engine.Resources.LoadSprite(ConstValue.HeartPath(v));
            // A full count to 100 takes at least 21 * 0.03 = 0.63 seconds.
            yield return Wait.Seconds(0.03f);
        }
        // The window is released before the secret message flashes, so the player need not wait
        // for the flashing to end.
        WindowCtrler?.FadeOK();
        CountFinished = true;
        // Only exactly 100 goes on to the particles and the message.
        if (e != 100) yield break;
        QuizResultWindowCtrler.PlayParticles(particleSystem100);
        // With two passes the text is blank, shown, blank and shown, with 0.15 seconds between
        // changes. The last pass has no wait after the text, so the message stays.
        for (int k = 0; k < FLASH_COUNT; k++)
        {
            SetSecret("");
            yield return Wait.Seconds(FLASH_TIME);
            SetSecret(Engine.Texts().ResultSecret);
            if (k < FLASH_COUNT - 1) yield return Wait.Seconds(FLASH_TIME);
        }
    }

    void SetSecret(string value)
    {
        if (secretText != null) secretText.Value = value;
    }

    public void ButtonToNext()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (!buttonAvailable) return;
        var box = SingleInstance.Live(DataBox.instance);
        // A missing play state counts as 0 and leads to the selection like any count other than 4.
        if ((box?.playCount ?? 0) != 4)
        {
            ButtonToSelectScene();
            return;
        }
        if (enjoymentSet != null) enjoymentSet.Transform.LocalScale = Vector3.Zero;
        StartRoutine("DisplayText", DisplayText());
        // From here a press only clicks until DisplayText has finished and bound the button anew,
        // so the text cannot be started twice.
        buttonAvailable = false;
        GoogleAnalytics.Report(ScreenNames.GameComplete);
    }

    public IEnumerator<Wait> DisplayText()
    {
        // The particles and the window's fading are stopped first, so that neither disturbs the
        // game-over text.
        QuizResultWindowCtrler.StopParticles(particleSystem100);
        WindowCtrler?.FadeNG();
        float alpha = 0;
        if (resultText != null)
        {
            resultText.Value = Engine.Texts().ResultGameOver;
            resultText.Color = Color.White.WithAlpha(alpha);
        }
        // Alpha rises by 2 per second, so the loop lasts about 0.55 seconds. It runs a little past
        // 1, and the colour is capped at 1, which makes sure the text ends fully opaque.
        while (alpha < 1.1f)
        {
            alpha += 2 * Time.DeltaTime;
            if (resultText != null) resultText.Color = Color.White.WithAlpha(Math.Min(alpha, 1f));
            yield return Wait.NextFrame;
        }
        // Bound only after the fade, so the title cannot be reached by this button before the text
        // is fully visible. The play count is 4 here, so the new handler takes its title branch.
        nextButtonComp?.Bind(nameof(ButtonToSelectScene), ButtonToSelectScene);
    }

    public void ButtonToSelectScene()
    {
        var box = SingleInstance.Live(DataBox.instance);
        int playCount = box?.playCount ?? 0;
        // A count of 4 fits both conditions in this method. Clearing available in this branch
        // keeps the second one from loading the selection as well, so in effect counts 0 to 3 go
        // to the selection and higher ones to the title.
        if (playCount > 3 && available)
        {
            available = false;
            StateLife.DiscardPlayStateAfter(Engine, 0.1f);
            Engine.LoadScene(TITLE);
        }
        if (playCount <= 4 && available)
        {
            available = false;
            WindowCtrler?.FadeNG();
            Engine.LoadScene(PHOTO_SELECT_CIRCLE);
        }
    }

    public void ButtonToCollection()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        // Once a scene change has begun (this fade, or the next button's load) a press only clicks.
        if (!buttonAvailable || !available) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        // Cleared before the fade starts, so a press on the next button during the fade cannot
        // load another scene.
        available = false;
        FadeManager.Instance(Engine)?.LoadLevel(COLLECTION_1, 0.2f);
        SingleInstance.Live(DataBox.instance)?.setResultFlg();
    }
}
