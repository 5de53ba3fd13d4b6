using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Turnaround;

/// <summary>Builds the world part shared by the reveal scenes, after their opening: the dimmed still backdrop,
/// the pivot "Axis" with the background and the framed photo under it.</summary>
public static class ClearStage
{
    public sealed record Parts(Node Axis, SpriteRenderer Background, SpriteRenderer Photo, Node PhotoFrame);

    public static Parts Build(EngineRuntime e, Sprite? background)
    {
        var backdrop = Ui.WorldSprite(e, "Backdrop", background, new Vector3(0, 0, 2), -10);
        backdrop.Transform.LocalScale = new Vector3(ClearSettings.BACKDROP_SCALE, ClearSettings.BACKDROP_SCALE, 1);
        backdrop.Color = ClearSettings.BackdropTint;

        var axis = e.CreateNode("Axis");
        var bg = Ui.WorldSprite(e, "BackGround", background, new Vector3(0, 0, 1), 0, axis);

        var frame = e.CreateNode("PhotoFrame", axis);
        frame.Transform.LocalPosition = ClearSettings.PhotoPosition;
        frame.Transform.LocalScale = new Vector3(ClearSettings.PHOTO_SCALE, ClearSettings.PHOTO_SCALE, 1);

        // The print: a soft shadow and a white border around the photo.
        float w = StageLayout.PHOTO_WIDTH + 2 * ClearSettings.PHOTO_BORDER / ClearSettings.PHOTO_SCALE;
        float h = StageLayout.PHOTO_HEIGHT + 2 * ClearSettings.PHOTO_BORDER / ClearSettings.PHOTO_SCALE;
        var shadow = Ui.WorldSprite(e, "PhotoShadow", ClearArt.UnitSquare(), ClearSettings.PhotoShadowOffset / ClearSettings.PHOTO_SCALE, 1, frame);
        shadow.Transform.LocalScale = new Vector3(w, h, 1);
        shadow.Color = new Color(0, 0, 0, ClearSettings.PHOTO_SHADOW_ALPHA);
        var border = Ui.WorldSprite(e, "PhotoBorder", ClearArt.UnitSquare(), Vector3.Zero, 2, frame);
        border.Transform.LocalScale = new Vector3(w, h, 1);

        var photo = Ui.WorldSprite(e, "Photo", null, Vector3.Zero, 3, frame);
        return new Parts(axis, bg, photo, frame);
    }
}
