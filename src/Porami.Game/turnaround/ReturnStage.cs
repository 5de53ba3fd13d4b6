using System.Numerics;
using Porami.Game.Common;
using S = Porami.Game.Turnaround.TurnaroundSettings;

namespace Porami.Game.Turnaround;

/// <summary>
/// The world part of the turn-around: the reveal scenes' stage (backdrop, pivot "Axis" with background and
/// framed photo) plus the second photo layer of the cross-fade and the white flash. The style test scene
/// builds the same stage and drives its <see cref="PhotoReturn"/> through <see cref="PhotoReturn.UsePhotos"/>.
/// </summary>
public static class ReturnStage
{
    public sealed record Parts(PhotoReturn PhotoReturn, Node Axis, SpriteRenderer Photo, SpriteRenderer Background,
        SpriteRenderer ReturnLayer, SpriteRenderer White);

    public static Parts Build(EngineRuntime e, bool standalone = false)
    {
        var stage = ClearStage.Build(e, null);
        // The still backdrop behind the pivot shows the same background as soon as it is known.
        var backdrop = e.FindNode("Backdrop")?.GetComponent<SpriteRenderer>();

        var returnLayer = Ui.WorldSprite(e, "ReturnPhoto", null, new Vector3(0, 0, -0.01f), 4, stage.PhotoFrame);
        returnLayer.Color = Color.White.WithAlpha(0);

        var white = Ui.WorldSprite(e, "WhiteFlash", ClearArt.UnitSquare(), new Vector3(0, 0, -1), S.FLASH_SORTING);
        white.Transform.LocalScale = new Vector3(S.FlashSize.X, S.FlashSize.Y, 1);
        white.Color = Color.White.WithAlpha(0);

        var pr = stage.Photo.Node.AddComponent<PhotoReturn>();
        pr.standalone = standalone;
        pr.axis = stage.Axis;
        pr.bgRenderer = stage.Background;
        pr.returnRenderer = returnLayer;
        pr.whiteRenderer = white;

        var follow = stage.PhotoFrame.AddComponent<ReturnFrameFollow>();
        follow.photo = stage.Photo;
        follow.returnLayer = returnLayer;
        follow.background = stage.Background;
        follow.backdrop = backdrop;
        return new Parts(pr, stage.Axis, stage.Photo, stage.Background, returnLayer, white);
    }
}
