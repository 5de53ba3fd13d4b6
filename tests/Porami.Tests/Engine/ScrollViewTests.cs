/*
 * Tests a horizontal ScrollView whose content, a grid of four buttons, is twice as wide as the
 * view. Build registers and loads the scene, runs a frame and hands back the view, its content, a
 * list of drag events and a click counter. The tests then check the grid's cell positions, and
 * feed touches frame by frame to tell a drag from a tap.
 */
using System.Numerics;

namespace Porami.Tests.Engine;

public class ScrollViewTests
{
    /// <summary>
    /// Clicks is a function because the count goes on changing after Build returns; a plain int
    /// would stay at 0.
    /// </summary>
    sealed record Setup(ScrollView View, Node Content, List<string> Events, Func<int> Clicks);

    static Setup Build(EngineFixture f)
    {
        ScrollView? view = null;
        Node? content = null;
        var events = new List<string>();
        int clicks = 0;
        f.Engine.Scenes.Register("S", e =>
        {
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            var viewNode = e.CreateNode("View", canvas.Node);
            viewNode.AddComponent<UIRect>().Size = new Vector2(640, 400);
            viewNode.AddComponent<RectMask>();
            view = viewNode.AddComponent<ScrollView>();
            view.Vertical = false;
            content = e.CreateNode("Content", viewNode);
            content.AddComponent<UIRect>().Size = new Vector2(1280, 400);
            var grid = content.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(300, 300);
            grid.Spacing = new Vector2(20, 0);
            // Across, 10 of padding, four cells of 300 and three gaps of 20 make 1270, which fits
            // the content's 1280 in one row.
            grid.Padding = new Vector2(10, 50);
            for (int i = 0; i < 4; i++)
            {
                var img = e.CreateNode("Item" + i, content).AddComponent<Image>();
                img.Node.AddComponent<UIButton>().Bind("Item", () => clicks++);
            }
            view.Content = content;
            view.DragBegan += _ => events.Add("began");
            view.DragEnded += _ => events.Add("ended");
        });
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        return new Setup(view!, content!, events, () => clicks);
    }

    [Fact]
    public void The_grid_puts_its_items_in_cells_from_the_top_left()
    {
        using var f = new EngineFixture();
        var s = Build(f);
        f.Host.RunFrame();
        var first = s.Content.Find("Item0")!.Transform.LocalPosition;
        var second = s.Content.Find("Item1")!.Transform.LocalPosition;
        // Positions count from the content's centre: its left edge is at -640, plus 10 of padding
        // and half a cell gives -480. Likewise the height is 200 - 50 - 150 = 0.
        Assert.Equal(-640 + 10 + 150, first.X, 2);
        Assert.Equal(200 - 50 - 150, first.Y, 2);
        Assert.Equal(320, second.X - first.X, 2);
    }

    [Fact]
    public void A_drag_on_an_item_moves_the_content_within_its_bounds_tells_begin_and_end_and_clicks_nothing()
    {
        using var f = new EngineFixture();
        var s = Build(f);
        var start = f.Engine.Renderer.ScreenCenterOf(s.Content.Find("Item1")!)!.Value;
        f.Host.RunFrame(new InputFrame().With(0, start.X, start.Y));
        for (int i = 1; i <= 10; i++) f.Host.RunFrame(new InputFrame().With(0, start.X - i * 30, start.Y));
        // A frame without the touch is the release, which ends the drag.
        f.Host.RunFrame(new InputFrame());
        Assert.Equal(new[] { "began", "ended" }, s.Events);
        Assert.Equal(0, s.Clicks());
        Assert.True(s.View.ContentPosition.X < -100, $"content at {s.View.ContentPosition}");
        Assert.Equal(0, s.View.ContentPosition.Y);
        // A long fling stops at the content's edge: half the content width beyond the view.
        s.View.ContentPosition = new Vector2(-5000, 0);
        // Setting the position clamps it: (1280 - 640) / 2 = 320 either side of the centre.
        Assert.Equal(-320, s.View.ContentPosition.X, 2);
        // A tap (no movement) on an item still clicks it.
        f.Host.RunFrames(30);
        // With the content at -320, Item2 and Item3 lie inside the view and the first two are
        // wholly outside it.
        f.Host.Press("Item");
        Assert.Equal(1, s.Clicks());
    }
}
