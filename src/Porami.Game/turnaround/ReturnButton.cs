using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Turnaround;

/// <summary>
/// The turn-around's own scene buttons: the miss window's next button and the tutorial reopener. Like the
/// shared <see cref="Button"/>, a second press of the next button does nothing.
/// </summary>
public sealed class ReturnButton : Component
{
    public bool available = true;
    public ReturnMistake? returnMistake;
    public ReturnTutorial? returnTutorial;

    public void ReturnMistakeNext()
    {
        AudioManager.Play(ConstValue.SE_TITLE.BUTTON);
        if (!available) return;
        foreach (var name in new[] { "MistakeWindow", "NextButtonImage" })
        {
            var n = Engine.FindNode(name);
            if (n != null) n.Transform.LocalScale = Vector3.Zero;
        }
        var display = Engine.FindNode("MistakeButton")?.GetComponent<DisplayReturnMistakeEnjoy>();
        display?.StartRoutine(nameof(DisplayReturnMistakeEnjoy.DisplayEnjoymentDown), display.DisplayEnjoymentDown());
        available = false;
    }

    public void ReturnQue()
    {
        Engine.Prefs.SetInt(ReturnTutorial.PREF_KEY, 0);
        if (returnMistake != null) returnMistake.isTutorialClosed = false;
        if (returnTutorial != null) returnTutorial.i = 0;
        var panel = Engine.FindNode("TutorialPanel");
        if (panel != null) panel.Transform.LocalScale = Vector3.One;
    }
}
