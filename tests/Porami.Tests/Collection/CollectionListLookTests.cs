using Porami.Game.Services;
using Porami.Game.Collection;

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
        // The volume button is left out, which leaves the twelve entries and the back button; the
        // exact count keeps the loop below from passing over a missing one.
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
        // Each pair is compared once. The comparisons are strict, so entries that only touch, one
        // ending at x 200 and the next starting there, do not count as overlapping.
        for (int i = 0; i < entries.Count; i++)
            for (int j = i + 1; j < entries.Count; j++)
                Assert.False(entries[i].X < entries[j].XMax && entries[j].X < entries[i].XMax && entries[i].Y < entries[j].YMax && entries[j].Y < entries[i].YMax,
                    $"entries {i} and {j} overlap");
    }
}

/// <summary>The list's plate pictures: both lines on them (her name and her romanised name) at 11 px or more on
/// screen, from the portrait window down to the smallest game column, 800 x 600.</summary>
[Collection("Serial")]
public class CollectionListPlateTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void Every_plate_letters_her_name_and_romanised_name_at_eleven_screen_pixels_or_more(int width, int height)
    {
        using var kit = new CollectionListKit();
        kit.Engine.Device.SetWindowSize(width, height);
        // every model met, so that the screenshot shows every plate
        kit.Sql("update photoTable set collection = 1 where type = 'back' and groupType = 'normal'");
        kit.Affinities(ScrollController.Models.Select(m => (m.GroupId, 30)).ToArray());
        kit.Host.RunSeconds(0.5f);
        var cards = Porami.ContentBuilder.Seed.ModelProfiles.Load(Porami.Tests.Content.ArtTestKit.DataDb)
            .Select(Porami.ContentBuilder.Build.ContentBuild.ToCard).ToDictionary(c => c.GroupId);
        var problems = new List<string>();
        foreach (var m in ScrollController.Models)
        {
            var plate = kit.Engine.FindNode("NamePlate" + (m.Index + 1))!.GetComponent<Image>()!;
            var picture = plate.Sprite!.Rect;
            var onScreen = CollectionListKit.ScreenRect(plate.Node);
            // the picture fitted whole into the plate; its lettering is given in the pixels it was painted at
            bool list = plate.Sprite.Name.EndsWith(CollectionSettings.LIST_PLATE_SUFFIX, StringComparison.Ordinal);
            float painted = list ? picture.Width / Porami.ContentBuilder.Resources.BuiltInPainter.PlateWidth : 1;
            float scale = MathF.Min(onScreen.Width / picture.Width, onScreen.Height / picture.Height) * painted;
            var card = cards[m.GroupId];
            var lettering = Porami.ContentBuilder.Resources.BuiltInPainter.Lettering(card.FullName, card.KeyName, list);
            foreach (var (what, size) in new[] { ("her name", lettering.NameSize), ("her romanised name", lettering.RomajiSize) })
                if (size * scale < 11) problems.Add($"{m.GroupId} ({plate.Sprite.Name}): {what} at {size} px is {size * scale:0.0} px on screen");
        }
        kit.Shot($"plates-{width}x{height}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
