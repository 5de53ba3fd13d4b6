using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The one-time reveal of a model's secret photo at affinity 100: the page moves to its second page, the
/// card turns twice while its picture changes to the secret photo, particles burst, and a message tells the
/// player. The preference "secretOf" + group id is written first, so the reveal never plays twice.
/// </summary>
public sealed class CollectionSecretOpen : Component
{
    public const string KEY_PREFIX = "secretOf";
    public const string MESSAGE_TITLE = "Thank You For Playing!";
    /// <summary>The turn ends past this angle; the picture changes once the card has turned this far.</summary>
    public const float TURN_END = 716f, PICTURE_SWITCH = 630f, TURN_TARGET = 720f, TURN_DIVISOR = 20f;

    public int enjoyment;
    public string groupId = "";
    public string key = "";
    public int secretExp;
    public Node? target;
    public Image? targetImageCompo;
    public float returnSum;
    public Sprite? secretPicture;
    public Sprite? tempPicture;
    public Node? rayDiffencePanel;
    public PageScrollRect? pageScrollRect;
    public ParticleSystem? partSys01, partSys02;

    /// <summary>Bursts of the two particle effects when the card has turned.</summary>
    public int burst01 = 60, burst02 = 30;

    /// <summary>The reveal is running.</summary>
    public bool IsOpening { get; private set; }

    protected override void Start()
    {
        targetImageCompo = target?.GetComponent<Image>();
        var data = SingleInstance.Live(CollectionData.instance);
        enjoyment = data?.enjoyment ?? 0;
        groupId = data?.groupID ?? "";
    }

    public void SecretCheck(Sprite? secretSprite)
    {
        secretPicture = secretSprite;
        key = KEY_PREFIX + groupId;
        secretExp = Engine.Prefs.GetInt(key, 0);
        if (secretExp == 0 && enjoyment == 100) StartRoutine("SecretOpen", SecretOpen());
    }

    IEnumerator<Wait> SecretOpen()
    {
        IsOpening = true;
        if (rayDiffencePanel != null) rayDiffencePanel.Transform.LocalScale = Vector3.One;
        Engine.Prefs.SetInt(key, 1);
        if (targetImageCompo != null) ShowPicture(targetImageCompo, tempPicture, locked: true);
        yield return Wait.Seconds(0.9f);

        if (pageScrollRect != null)
        {
            pageScrollRect.destX = PageScrollRect.SECOND_PAGE;
            StartRoutine(pageScrollRect.EasingScroll());
        }
        yield return Wait.Seconds(1.2f);

        AudioManager.Play(SE_TITLE.SECRET_OPEN);
        bool switched = false;
        while (returnSum <= TURN_END)
        {
            float step = (TURN_TARGET - returnSum) / TURN_DIVISOR;
            target?.Transform.Rotate(0, step, 0);
            returnSum += step;
            if (returnSum >= PICTURE_SWITCH && !switched && targetImageCompo != null)
            {
                switched = true;
                // Without her photo (still locked) the card comes round to its locked face again, not to a blank.
                if (secretPicture != null)
                {
                    ShowPicture(targetImageCompo, secretPicture);
                    Collection_2.ShowTapHint(Engine);
                }
                else ShowPicture(targetImageCompo, tempPicture, locked: true);
            }
            yield return Wait.NextFrame;
        }

        if (target != null) target.Transform.LocalRotation = Quaternion.Identity;
        partSys01?.Emit(burst01);
        partSys02?.Emit(burst02);
        yield return Wait.Seconds(0.15f);

        if (rayDiffencePanel != null) rayDiffencePanel.Transform.LocalScale = Vector3.Zero;
        IsOpening = false;
        if (!Engine.Dialogs.ShowMessage(MESSAGE_TITLE, Engine.Texts().SecretUnlocked, OnMessageClose))
            Log.Info("no message window on this platform; the reveal ends without it");
    }

    public void OnMessageClose() { }

    /// <summary>Puts a picture on a card or slot: a photo fills it with its "？" mark gone; the locked
    /// picture brings the mark back; no picture leaves the card empty.</summary>
    public static void ShowPicture(Image card, Sprite? picture, bool locked = false)
    {
        card.Sprite = picture;
        card.Sliced = locked && picture?.Border != Vector4.Zero;
        card.PreserveAspect = !locked;
        card.Color = Color.White;
        var mark = card.Node.Find("Locked");
        if (mark != null) mark.Transform.LocalScale = locked ? Vector3.One : Vector3.Zero;
    }
}
