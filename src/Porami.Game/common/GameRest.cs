using System.Numerics;
using Porami.Engine.UI;
using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>Shows how many turn-arounds the play has left ("Images/7.g/g_0004" down to "g_0000").</summary>
public sealed class GameRest : Component
{
    public Image? remainingNumber;

    protected override void Start()
    {
        remainingNumber ??= Node.GetComponent<Image>();
        var box = SingleInstance.Live(DataBox.instance);
        int count = box?.playCount ?? 0;
        var sprite = Engine.Resources.LoadSprite("Images/7.g/g_000" + (4 - count));
        if (remainingNumber != null) remainingNumber.Sprite = sprite;
    }
}
