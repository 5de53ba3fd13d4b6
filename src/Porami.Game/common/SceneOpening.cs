using Porami.Engine;
using Porami.Engine.UI;

namespace Porami.Game.Common;

/// <summary>The opening most scenes share: long-lived services, camera, canvas and backdrop on one colour.</summary>
public static class SceneOpening
{
    public const string TITLE_BACKDROP = "Images/ui/title_background";

    /// <summary>
    /// Places the long-lived services (and the play or collection state, when asked), a camera clearing to
    /// <paramref name="background"/>, the canvas and, unless left out, the title's backdrop tinted the same.
    /// </summary>
    public static Canvas Open(Porami.Engine.EngineRuntime e, Color background, bool backdrop = true, bool playState = false, bool collectionState = false)
    {
        PersistentObjects.Services(e);
        if (playState) PersistentObjects.PlayState(e);
        if (collectionState) PersistentObjects.CollectionState(e);
        Ui.Camera(e, background: background);
        var canvas = Ui.Canvas(e);
        if (backdrop) Ui.Backdrop(canvas.Node, e.Resources.LoadSprite(TITLE_BACKDROP, quiet: true), background);
        return canvas;
    }
}
