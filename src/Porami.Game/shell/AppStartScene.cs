/*
 * Builds the start-up splash and leaves the rest to the AppStart component, whose routine waits
 * and then fades to the title.
 */
using System.Numerics;

using Porami.Game.Common;

namespace Porami.Game.Shell;

public sealed class AppStartScene : IGameScene
{
    public string Name => ConstValue.APP_START;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, new Color(1f, 0.93f, 0.95f), playState: true, collectionState: true);
        // The lookup can yield null; the name is then drawn as text at the same place, (0, 60), so
        // the splash still shows a logo.
        var logo = BuiltInPictures.InLanguage(e, BuiltInPictures.TITLE_LOGO, quiet: true);
        if (logo != null)
        {
            var img = Ui.Image(canvas.Node, "Logo", logo, new Vector2(520, 300), new Vector2(0, 60));
            img.PreserveAspect = true;
        }
        else Ui.Label(canvas.Node, "Logo", "Porami", new Vector2(560, 160), new Vector2(0, 60), 96, Ui.Rose);
        Ui.Label(canvas.Node, "Maker", "© Ovani", new Vector2(400, 50), new Vector2(0, -480), 24, new Color(0.5f, 0.4f, 0.5f));
        e.CreateNode("AppStart").AddComponent<AppStart>();
    }
}
