using Porami.Game.Dev;
using Porami.Game.Shell;
using Porami.Tests.Game;
using static Porami.Game.Shell.ConstValue;
using static Porami.Tests.Turnaround.ClearTestKit;

namespace Porami.Tests.Dev;

/// <summary>Pictures of the developer scenes for a look by eye (/tmp/clear-dev-&lt;n&gt;.png).</summary>
[Collection("Serial")]
public class DevScreenshotTests
{
    [Fact]
    public void Developer_scene_moments()
    {
        using var g = new GameFixture();
        GameSettings.Current.DeveloperMode = true;
        g.RunUntilScene(TITLE);
        g.Host.RunFrames(12);
        Shot(g, "/tmp/clear-dev-0.png");
        g.Host.Press("OpenDBManager");
        g.RunUntilScene(DB_MANAGER, 10);
        g.Host.RunFrames(2);
        Shot(g, "/tmp/clear-dev-1.png");
        g.Host.Press(nameof(DBManager.ShowPhotoTable));
        g.Host.Press(nameof(DBManager.SetAffinity95));
        Shot(g, "/tmp/clear-dev-2.png");
        g.Host.Press(nameof(DBManager.OpenTurnStyleTest));
        g.RunUntilScene(TURN_STYLE_TEST, 30);
        var test = g.Engine.FindObjectOfType<TurnStyleTest>()!;
        Assert.True(RunUntilReal(g, () => test.PhotosReady));
        g.Host.RunFrames(8);
        Shot(g, "/tmp/clear-dev-3.png");
        g.Host.Press("TurnStyle2");
        g.Host.RunFrames(40);
        Shot(g, "/tmp/clear-dev-4.png");
        g.Host.Press("TurnStyle7");
        g.Host.RunFrames(45);
        Shot(g, "/tmp/clear-dev-5.png");
    }
}
