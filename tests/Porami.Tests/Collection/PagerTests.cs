using System.Numerics;
using Porami.Engine;
using Porami.Game.Collection;
using static Porami.Game.Shell.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>The two pagers: her page's two pages (remembered in the collection state) and the viewer's seventeen.</summary>
[Collection("Serial")]
public class PagerTests
{
    /// <summary>A drag in the 640 x 1136 layout (origin top left) over a number of frames, then the lift.</summary>
    static void Drag(CollectionPageKit kit, float x1, float y, float x2, int frames, int restFrames = 0)
    {
        for (int i = 0; i <= frames; i++)
        {
            var p = kit.At(x1 + (x2 - x1) * i / frames, y);
            kit.Host.RunFrame(new InputFrame().With(0, p.X, p.Y));
        }
        var end = kit.At(x2, y);
        for (int i = 0; i < restFrames; i++) kit.Host.RunFrame(new InputFrame().With(0, end.X, end.Y));
        kit.Host.RunFrame(new InputFrame());
    }

    [Fact]
    public void The_viewer_opens_on_the_pressed_photo_and_a_long_drag_turns_its_page()
    {
        using var kit = new CollectionPageKit();
        kit.Unlock("A", 0, 1, 2, 3, 4, 5).Model("A");
        kit.OpenViewer(5);
        var pager = kit.Find<PageScrollRect_photo>();
        Assert.Equal(-3200, pager.ContentX);
        Drag(kit, 500, 560, 120, 10);
        kit.Host.RunFrames(40);
        Assert.Equal(-3840, pager.ContentX);
    }
}
