/*
 * Answers two presses of the turn-around by finding nodes by name and setting their scale, where
 * zero hides and one shows. ReturnMistakeNext works only while available is set and clears it at
 * the end. ReturnQue has no such guard.
 */
using System.Numerics;
using Porami.Engine;
using Porami.Game.Turnaround;
using static Porami.Game.Shell.ConstValue;

namespace Porami.Game.Shell;

/// <summary>The turn-around's own buttons: the miss window's next button and the tutorial reopener.</summary>
public sealed partial class Button
{
    public ReturnMistake? returnMistake;
    public ReturnTutorial? returnTutorial;

    public void ReturnMistakeNext()
    {
        Click();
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
        // Tutorial state is held both in the stored preference and in the live components, so both
        // are reset before the panel is shown again.
        Engine.Prefs.SetInt(ReturnTutorial.PREF_KEY, 0);
        if (returnMistake != null) returnMistake.isTutorialClosed = false;
        if (returnTutorial != null) returnTutorial.i = 0;
        var panel = Engine.FindNode("TutorialPanel");
        if (panel != null) panel.Transform.LocalScale = Vector3.One;
    }
}
