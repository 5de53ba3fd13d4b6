using Porami.Game.Shell;
using Porami.Tests.Game;

namespace Porami.Tests.Selection;

[Collection("Serial")]
public class SelectionLookTests
{
    [Fact]
    public void Screenshots_of_the_selection_at_its_moments()
    {
        using var g = new GameFixture();
        if (!g.Engine.Scenes.Contains(ConstValue.RETURN)) g.Engine.Scenes.Register(ConstValue.RETURN, _ => { });
        g.PlayToSelection();
        void Shot(string name) => Assert.True(g.Engine.Services.CaptureScreen!($"/tmp/select-PhotoSelectCircle-{name}.png"));
        Shot("1-loading");
        g.Host.RunFrames(6);
        Shot("2-spin");
        SelectionKit.WaitReady(g);
        g.Host.RunFrames(40);
        Shot("3-rest");
        SelectionKit.Drag(g, 400, 330);
        g.Host.RunFrames(3);
        Shot("4-turning");
        g.Host.RunFrames(80);
        Shot("5-settled");
    }
}
