/*
 * Walks the title, the database screen and the turn style test in one run and saves six pictures
 * on the way, dev-0 to dev-5. The images are not compared with anything; the run fails only if a
 * step throws. The order matters, because each picture shows the state left by the presses before
 * it.
 */
using Porami.Game.Common;
using Porami.Game.Dev;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Dev;

/// <summary>Pictures of the developer scenes for a look by eye (build/test-artifacts/headless/dev-&lt;n&gt;.png).</summary>
[Collection("Serial")]
public class DevScreenshotTests
{
    [Fact]
    public void Developer_scene_moments()
    {
        using var g = new GameFixture();
        GameSettings.Of(g.Engine).DeveloperMode = true;
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        Screenshot.Take(g.Engine, "dev-0", TITLE);
        g.Host.Press("OpenDBManager");
        g.RunUntilScene(DB_MANAGER, 10);
        g.Host.RunFrames(2);
        Screenshot.Take(g.Engine, "dev-1", DB_MANAGER);
        g.Host.Press(nameof(DBManager.ShowPhotoTable));
        g.Host.Press(nameof(DBManager.SetAffinity95));
        Screenshot.Take(g.Engine, "dev-2", DB_MANAGER);
        g.Host.Press(nameof(DBManager.OpenTurnStyleTest));
        g.RunUntilScene(TURN_STYLE_TEST, 30);
        var test = g.Engine.FindObjectOfType<TurnStyleTest>()!;
        g.RunUntilReal(() => test.PhotosReady);
        g.Host.RunFrames(8);
        Screenshot.Take(g.Engine, "dev-3", TURN_STYLE_TEST);
        g.Host.Press("TurnStyle2");
        // A fixed number of frames picks the moment of the turn to picture, instead of waiting for
        // its end flag.
        g.Host.RunFrames(40);
        Screenshot.Take(g.Engine, "dev-4", TURN_STYLE_TEST);
        g.Host.Press("TurnStyle7");
        g.Host.RunFrames(45);
        Screenshot.Take(g.Engine, "dev-5", TURN_STYLE_TEST);
    }
}
