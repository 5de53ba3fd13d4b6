using Porami.Engine.Content;

namespace Porami.Game.Common;

/// <summary>The opening every scene shares: long-lived services, camera, canvas and backdrop on one colour.</summary>
public static class SceneOpening
{
    /// <summary>
    /// Places the long-lived services (and the play or collection state, when asked), a camera clearing to
    /// <paramref name="background"/>, the canvas and the backdrop. A scene with a <paramref name="world"/>
    /// (the photos of the stage behind its canvas) gets a camera that keeps the stage's width on any window
    /// shape; what it places in the world comes after the opening.
    /// </summary>
    public static Canvas Open(EngineRuntime e, Color background, SceneBackdrop backdrop = SceneBackdrop.TitlePicture,
        bool playState = false, bool collectionState = false, bool world = false)
    {
        PersistentObjects.Services(e);
        if (playState) PersistentObjects.PlayState(e);
        if (collectionState) PersistentObjects.CollectionState(e);
        var camera = Ui.Camera(e, background: background);
        if (world) camera.Node.AddComponent<StableAspect>();
        var canvas = Ui.Canvas(e);
        canvas.Node.AddComponent<DesktopBack>();
        canvas.Node.AddComponent<FocusRing>();
        if (backdrop != SceneBackdrop.None)
        {
            var picture = backdrop == SceneBackdrop.TitlePicture ? e.Resources.LoadSprite(BuiltInPictures.TITLE_BACKGROUND, quiet: true) : null;
            Ui.Backdrop(canvas.Node, picture, background);
        }
        return canvas;
    }
}
