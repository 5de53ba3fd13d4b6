using System.Numerics;

namespace Porami.Game.Turnaround;

/// <summary>What both clear scenes do every frame once their window is fully shown.</summary>
static class ClearWindowShown
{
    public static void Show(Node? button, Vector3 originSize, Graphic? nicknameRenderer, HideClearWindow? toggle)
    {
        // While the player has the window tapped away, the toggle owns these (the button must stay hidden
        // with the window, not just invisible over the photo).
        if (toggle == null || !toggle.isObjHidden)
        {
            if (button != null) button.Transform.LocalScale = originSize;
            if (toggle == null || !toggle.isfading) ClearArt.SetAlpha(nicknameRenderer, 1);
        }
        if (toggle != null) toggle.windowOpenComp = true;
    }
}
