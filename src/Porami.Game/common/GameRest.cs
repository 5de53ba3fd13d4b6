using System.Numerics;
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
        int left = 4 - count;
        // The badge's picture says "残り" (left); in another language the badge is drawn with the table's words.
        var sprite = BuiltInPictures.WithJapaneseWords(Engine, "Images/7.g/g_000" + left);
        if (remainingNumber == null) return;
        if (sprite != null || Engine.Texts().Language == GameLanguage.Kind.Japanese) { remainingNumber.Sprite = sprite; return; }
        remainingNumber.Sprite = UiSkin.Circle(UiSkin.Tone.Mint);
        var size = remainingNumber.Rect.Size;
        var label = Ui.Label(Node, "Left", Engine.Texts().PlaysLeft(left), size * 0.8f, new Vector2(0, 2), (int)(size.Y * 0.3f), Color.White, bestFit: true, minSize: 10);
        label.OutlineColor = new Color(0.1f, 0.3f, 0.15f, 0.8f);
        label.LineSpacing = 0.9f;
    }
}
