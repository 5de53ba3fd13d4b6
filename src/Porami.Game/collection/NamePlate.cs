using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>
/// A model's name plate: the built-in picture (her name in Japanese over its romanised form) while the game speaks
/// Japanese, else a drawn plate with her name romanised, as the picture writes it.
/// </summary>
public static class NamePlate
{
    /// <summary>Her name in the player's language outside Japanese: a studio's own name for her where the content
    /// gives one, else her key name (the built-in plates write it so).</summary>
    public static string Name(EngineRuntime e, string keyName)
    {
        string groupId = ScrollController.Models.FirstOrDefault(m => m.KeyName == keyName).GroupId ?? "";
        var sql = SingleInstance.Live(SQLManager.instance);
        return groupId.Length > 0 && sql?.PlateNameIn(groupId, e.Texts().Language) is { } name ? name : keyName;
    }

    public static void Show(EngineRuntime e, Image plate, int imageNumber, string keyName)
    {
        var picture = BuiltInPictures.WithJapaneseWords(e, "Images/6.f/f_" + imageNumber);
        if (picture != null || e.Texts().Language == GameLanguage.Kind.Japanese)
        {
            plate.Sprite = picture ?? e.Resources.LoadSprite("Images/6.f/f_" + imageNumber);
            return;
        }
        plate.Sprite = UiSkin.Pill(UiSkin.Tone.Sky);
        plate.Sliced = true;
        plate.PreserveAspect = false;
        var size = plate.Rect.Size;
        if (plate.Node.Find("Name") is { } old) e.DestroyImmediate(old);
        var label = Ui.Label(plate.Node, "Name", Name(e, keyName), size - new Vector2(60, 16), new Vector2(0, 2), (int)(size.Y * 0.55f), Color.White, bestFit: true);
        label.ShadowColor = new Color(0, 0, 0, 0.25f);
        label.ShadowOffset = new Vector2(0, -2);
    }
}
