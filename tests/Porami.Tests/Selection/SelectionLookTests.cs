/*
 * Takes screenshots of the carousel scene as it loads, spins, rests and turns, then in a taller
 * and a wider window. The first test is one continuous run, so the frames between two shots decide
 * which moment each one shows. The second also checks the back button's position and that the
 * photo in front matches the angle.
 */
using Porami.Game.Common;
using Porami.Game.Selection;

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
        void Shot(string name, int minColours = 8) => Screenshot.Take(g.Engine, "select-PhotoSelectCircle-" + name, ConstValue.PHOTO_SELECT_CIRCLE, minColours);
        // The fade in still darkens all but the banner.
        Shot("1-loading", minColours: 3);
        g.Host.RunFrames(6);
        Shot("2-spin");
        SelectionKit.WaitReady(g);
        g.Host.RunFrames(40);
        Shot("3-rest");
        // The finger moves 70 to the left within one frame; three frames later the carousel is
        // still turning, and 80 more let it settle.
        SelectionKit.Drag(g, 400, 330);
        g.Host.RunFrames(3);
        Shot("4-turning");
        g.Host.RunFrames(80);
        Shot("5-settled");
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 960)]
    public void Screenshots_in_taller_and_wider_windows_with_the_front_photo_still_chosen(int w, int h)
    {
        using var g = new GameFixture();
        g.Engine.Device.ScreenWidth = w;
        g.Engine.Device.ScreenHeight = h;
        SelectionKit.ToReadyCarousel(g);
        g.Host.RunFrame();
        Screenshot.Take(g.Engine, $"select-PhotoSelectCircle-{w}x{h}", ConstValue.PHOTO_SELECT_CIRCLE);
        // The top controls stay inside the window.
        var back = g.Engine.Renderer.ScreenCenterOf(g.Engine.FindNode("BackButton")!)!.Value;
        // Y counts upwards from the bottom: at height 960 the centre must lie between 768 and 920.
        Assert.InRange(back.Y, h * 0.8f, h - 40);
        var turn = SelectionKit.Turn(g)!;
        Assert.Equal(SphereTurn.Sector(turn.Y).photo, SelectionKit.Select(g).PhotoInFront());
    }
}
