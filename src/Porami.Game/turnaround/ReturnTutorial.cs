using System.Numerics;

namespace Porami.Game.Turnaround;

/// <summary>
/// The tutorial panel of the turn-around: open until the player taps (not within the first 0.5 s of a first
/// visit), remembered in the preference "tutorial" so later turn-arounds close it at once. The clock of the
/// turn-around waits while it is open. Its caption blinks.
/// </summary>
public sealed class ReturnTutorial : Component
{
    public override int UpdateOrder => ReturnUpdateOrder.TUTORIAL;

    public const string PREF_KEY = "tutorial";

    public Graphic? textRenderer;
    public float textAlpha;
    public bool alphaSwitch = true;
    public ReturnMistake? returnMistake;
    public Node? tutorialPanel;
    /// <summary>The panel's picture: once the panel is closed its GPU copy goes (the question button opens
    /// the panel again, and it is brought back as on its first showing).</summary>
    public Texture? panelPicture;
    public const float FLASH_SPEED = 1.5f;
    public int i;
    public bool transitionPermission;

    protected override void Start()
    {
        i = Engine.Prefs.GetInt(PREF_KEY, 0);
        StartRoutine(nameof(Stalling), Stalling());
    }

    /// <summary>Closes the panel as a tap does (the Back key too, once a tap would).</summary>
    public void Close()
    {
        if (!transitionPermission) return;
        if (returnMistake != null) returnMistake.isTutorialClosed = true;
        if (tutorialPanel != null)
        {
            if (tutorialPanel.Transform.LocalScale != Vector3.Zero) panelPicture?.PutAway();
            tutorialPanel.Transform.LocalScale = Vector3.Zero;
        }
        Engine.Prefs.SetInt(PREF_KEY, 1);
    }

    public IEnumerator<Wait> Stalling()
    {
        if (Engine.Prefs.GetInt(PREF_KEY, 0) == 1) transitionPermission = true;
        yield return Wait.Seconds(0.5f);
        transitionPermission = true;
    }

    protected override void Update()
    {
        if ((Input.PrimaryPressed || Input.ConfirmKeyDown || Engine.Prefs.GetInt(PREF_KEY, 0) == 1) && transitionPermission) Close();

        float d = FLASH_SPEED * Time.DeltaTime;
        if (alphaSwitch)
        {
            textAlpha += d;
            if (textAlpha > 1) alphaSwitch = false;
        }
        else
        {
            textAlpha -= d;
            if (textAlpha < 0) alphaSwitch = true;
        }
        if (textRenderer != null) textRenderer.Color = textRenderer.Color.WithAlpha(Math.Clamp(textAlpha, 0, 1));
    }
}
