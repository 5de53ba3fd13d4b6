using Porami.Game.Services;

namespace Porami.Tests.Collection;

/// <summary>The list on several window shapes: every control clear of the banner, inside the window and
/// below the title; screenshots kept in /tmp for a look.</summary>
[Collection("Serial")]
public class CollectionListLookTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(480, 1040)]
    [InlineData(450, 975)]
    [InlineData(800, 600)]
    public void Every_entry_and_the_back_button_fit_between_the_title_and_the_banner(int width, int height)
    {
        using var kit = new CollectionListKit(width: width, height: height);
        kit.Affinities(("A", 100), ("B", 10), ("E", 55), ("H", 5), ("K", 80));
        kit.Host.RunSeconds(0.5f);
        kit.Shot($"{width}x{height}");

        var banner = CollectionListKit.ScreenRect(DesktopAds.For(kit.Engine).BannerNode!);
        var hint = CollectionListKit.ScreenRect(kit.Engine.FindNode("Hint")!);
        var buttons = kit.Engine.FindObjectsOfType<UIButton>().Where(b => b.Node.Name != "VolumeButton").ToList();
        Assert.Equal(13, buttons.Count);
        foreach (var b in buttons)
        {
            var r = CollectionListKit.ScreenRect(b.Node);
            Assert.True(r.YMax <= banner.Y, $"{b.Node.Name} reaches {r.YMax}, the banner starts at {banner.Y}");
            Assert.True(r.X >= 0 && r.XMax <= width, $"{b.Node.Name} spans {r.X} to {r.XMax} in a {width} px window");
            Assert.True(r.Y >= hint.YMax, $"{b.Node.Name} starts at {r.Y}, above the hint's bottom {hint.YMax}");
        }
        // Entries do not overlap one another.
        var entries = buttons.Where(b => b.Node.Name.StartsWith("ListButton")).Select(b => CollectionListKit.ScreenRect(b.Node)).ToList();
        for (int i = 0; i < entries.Count; i++)
            for (int j = i + 1; j < entries.Count; j++)
                Assert.False(entries[i].X < entries[j].XMax && entries[j].X < entries[i].XMax && entries[i].Y < entries[j].YMax && entries[j].Y < entries[i].YMax,
                    $"entries {i} and {j} overlap");
    }
}
