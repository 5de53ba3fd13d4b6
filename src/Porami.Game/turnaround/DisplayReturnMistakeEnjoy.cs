/*
 * Plays the drop in affinity as a timed routine over parts that Start has hidden. Start records
 * their sizes and the affinity, and DisplayEnjoymentDown brings them back by restoring those
 * sizes, so it has to run after Start. Only the heart picture is lowered here; the enjoyment field
 * and the play state keep their value.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>
/// The affinity window after a loss: the heart of the affinity before the loss, then 5 less with a sound and
/// broken-heart particles, and the way on: the next selection, or the title after the fourth turn-around.
/// </summary>
public sealed class DisplayReturnMistakeEnjoy : Component
{
    public Node? mistakeEnjoyWindow, nextEnjoyButton, titleEnjoyButton;
    public Vector3 windowOriginSize, buttonOriginSize;
    public Node? enjoymentSet;
    public Image? enjoymentImage;
    public int enjoyment;
    public Vector3 enjoymentOriginSize;
    public string fileName = "";
    public Text? enjoymentText;
    public Porami.Engine.Rendering.ParticleSystem? enjoyParticle;
    public Node? mistakeButton;

    protected override void Start()
    {
        // Each size is read before its part is hidden, because the routine shows the part again
        // with it.
        if (mistakeEnjoyWindow != null) { windowOriginSize = mistakeEnjoyWindow.Transform.LocalScale; Ui.Hide(mistakeEnjoyWindow); }
        if (nextEnjoyButton != null) { buttonOriginSize = nextEnjoyButton.Transform.LocalScale; Ui.Hide(nextEnjoyButton); }
        if (enjoymentSet != null) { enjoymentOriginSize = enjoymentSet.Transform.LocalScale; Ui.Hide(enjoymentSet); }
        if (titleEnjoyButton != null) Ui.Hide(titleEnjoyButton);
        // Without a play state the affinity counts as 0, so no drop is played.
        enjoyment = SingleInstance.Live(DataBox.instance)?.enjoyment ?? 0;
        if (enjoyment == 0 && enjoymentText != null) enjoymentText.Value = "";
    }

    public IEnumerator<Wait> DisplayEnjoymentDown()
    {
        if (mistakeEnjoyWindow != null) mistakeEnjoyWindow.Transform.LocalScale = windowOriginSize;
        if (mistakeButton != null) Ui.Hide(mistakeButton);
        if (enjoymentSet != null) enjoymentSet.Transform.LocalScale = enjoymentOriginSize;
        ShowHeart(enjoyment);
        yield return Wait.Seconds(0.5f);
        // Below 5 the first heart stays and the sound, particles and second pause are skipped: 5
        // drops to heart 0, while 4 stays at 4.
        if (enjoyment > 4)
        {
            AudioManager.Play(SE_TITLE.MISTAKE_ENJOYMENT);
            ShowHeart(enjoyment - 5);
            enjoyParticle?.Emit(TurnaroundSettings.MISS_BURST * 2);
            yield return Wait.Seconds(0.5f);
        }
        var box = SingleInstance.Live(DataBox.instance);
        // A play count of 3 still leads to the next selection, 4 to the title; a missing play
        // state also ends at the title.
        if (box != null && box.playCount < 4)
        {
            if (nextEnjoyButton != null) nextEnjoyButton.Transform.LocalScale = buttonOriginSize;
        }
        else if (titleEnjoyButton != null) titleEnjoyButton.Transform.LocalScale = buttonOriginSize;
    }

    void ShowHeart(int value)
    {
        fileName = ConstValue.HeartPath(value);
        if (enjoymentImage != null) enjoymentImage.Sprite = Engine.Resources.LoadSprite(fileName);
    }
}
