using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>
/// Her profile in a language other than the profile picture's Japanese: the portrait cut from her profile picture,
/// her name, nickname and key name, her facts and her message, all drawn by the game from the texts of groupText.
/// </summary>
public static class ProfileCard
{
    /// <summary>Where the built profile pictures have her portrait, as fractions of the picture (720 x 1280, the
    /// portrait's frame at 70, 50 to 650, 590, less its foot, which the Japanese name plate covers).</summary>
    static readonly RectF Portrait = new(70f / 720, 50f / 1280, 580f / 720, 500f / 1280);

    public static void Build(Node box, Sprite picture, QueryRow row, string keyName, GameTexts t)
    {
        var size = box.Rect!.Size;
        float top = size.Y / 2;
        var r = picture.Rect;
        var cut = new Sprite(picture.Texture, new RectF(r.X + r.Width * Portrait.X, r.Y + r.Height * Portrait.Y, r.Width * Portrait.Width, r.Height * Portrait.Height),
            name: picture.Name + "_portrait");
        var frame = Ui.Image(box, "PortraitFrame", UiSkin.Plate(), new Vector2(316, 276), new Vector2(0, top - 150), sliced: true);
        var portrait = Ui.Image(frame.Node, "Portrait", cut, new Vector2(300, 260), default);
        portrait.PreserveAspect = true;

        var name = Ui.Label(box, "FullName", row.GetString("fullName"), new Vector2(480, 52), new Vector2(0, top - 318), 38, Ui.Rose, bestFit: true);
        name.OutlineColor = Color.White;
        Ui.Label(box, "Nickname", "\u201C" + row.GetString("nickname") + "\u201D  " + keyName, new Vector2(480, 32), new Vector2(0, top - 356), 24, Ui.Ink, bestFit: true);

        (string label, string column)[] facts =
        [
            (t.ProfileAge, "age"), (t.ProfileBirthday, "birthday"), (t.ProfileHeight, "height"),
            (t.ProfileBloodType, "bloodType"), (t.ProfileHobby, "hobby"), (t.ProfileFavorites, "favorites"),
        ];
        float y = top - 396;
        foreach (var (label, column) in facts)
        {
            var tag = Ui.Image(box, "Tag_" + column, UiSkin.Pill(UiSkin.Tone.Sky), new Vector2(150, 36), new Vector2(-170, y), sliced: true);
            Ui.Label(tag.Node, "Label", label, new Vector2(136, 30), new Vector2(0, 1), 20, Color.White, bestFit: true, minSize: 10);
            Ui.Label(box, "Value_" + column, row.GetString(column), new Vector2(330, 36), new Vector2(85, y), 22, Ui.Ink, TextAnchor.MiddleLeft, bestFit: true, minSize: 10);
            y -= 38;
        }
        var bubble = Ui.Panel(box, "Message", new Vector2(490, 96), new Vector2(0, -top + 66), UiSkin.Tone.Pink);
        Ui.Label(bubble.Node, "Text", row.GetString("message"), new Vector2(450, 72), default, 22, Ui.Ink, bestFit: true, minSize: 10);
    }
}
