using System.Text.RegularExpressions;

namespace Porami.Tests.Window;

/// <summary>The window draws a planned frame (hidden quads left out, covered ones cut, opaque ones unblended,
/// quads regrouped by texture), and only where it changed; the same frame drawn whole, and drawn quad by quad
/// as listed, must look the same on the GPU.</summary>
public sealed class PlannedDrawingWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-planwin-" + Guid.NewGuid().ToString("N"));

    public PlannedDrawingWindowTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void The_title_the_turning_carousel_and_the_turn_around_look_the_same_drawn_as_planned_and_as_listed()
    {
        using var x = new XvfbSession();
        var shots = GameWindowTests.ArtifactDir("planned-drawing");
        var r = GameWindowTests.RunGame(x, Path.Combine(dir, "data"), $"""
            wait-scene Title
            wait 1
            shot {shots}/title.png
            press GameStart
            wait-scene GameInfoStandby
            # The tap that goes on is taken once every bundle is through.
            until-scene PhotoSelectCircle tap 320 568
            wait-control ButtonPush
            wait 1
            shot {shots}/carousel.png
            tap-node SelectButton
            wait-scene Return
            wait 1.2
            if-scene Return try tap-node TutorialPanel
            wait 1
            shot {shots}/turn-around.png
            quit
            """, "--check-drawing");
        Assert.True(r.ExitCode == 0, r.Output);
        var checks = Regex.Matches(r.StdOut, @"screenshot check: (\d+) pixels differ from the frame drawn as listed \(most by (\d+)\) in (\S+)");
        Assert.Equal(3, checks.Count);
        foreach (Match m in checks)
        {
            int pixels = int.Parse(m.Groups[1].Value), most = int.Parse(m.Groups[2].Value);
            // Interpolation of a cut piece may round one level the other way now and then; nothing more.
            Assert.True(most <= 2 && pixels <= 540 * 960 / 1000, $"{m.Groups[3].Value}: {pixels} pixels differ, most by {most} (see the -listed.png beside it)");
        }
        // Frames are drawn only where they changed, onto what the frames before left: that must be the very
        // picture the frame gives drawn whole.
        var parts = Regex.Matches(r.StdOut, @"screenshot check: (\d+) bytes of the frame drawn in parts differ from it drawn whole.* in (\S+)");
        Assert.Equal(3, parts.Count);
        foreach (Match m in parts) Assert.True(m.Groups[1].Value == "0", m.Value);
    }

    /// <summary>Frames where covers move over a backdrop the planner cuts around them: the model page's first
    /// page sliding out over it, and the secret card turning. Drawn in parts they were once a level off in a
    /// few bytes, where the backdrop's pieces lay along other lines than in the frame before.</summary>
    [XvfbFact]
    public void Pages_and_cards_moving_over_a_cut_backdrop_are_drawn_in_parts_to_the_byte()
    {
        using var x = new XvfbSession();
        var shots = GameWindowTests.ArtifactDir("planned-drawing");
        var data = Path.Combine(dir, "data");
        CollectionWindowTests.PrepareDatabase(data);
        var r = GameWindowTests.RunGame(x, data, $"""
            {CollectionWindowTests.IntoTheModelList}
            press List1
            wait-scene Collection_1
            wait 1.2
            press Right
            wait 0.15
            shot {shots}/page-turning.png
            wait 1
            shot {shots}/page-2.png
            press Left
            wait 1
            shot {shots}/page-1-again.png
            press BackCollectionList
            wait-scene CollectionList
            wait 0.6
            press List2
            wait-scene Collection_1
            wait 3.4
            shot {shots}/secret-turning.png
            quit
            """, "--check-drawing", "--window", "800x600");
        Assert.True(r.ExitCode == 0, r.Output);
        var parts = Regex.Matches(r.StdOut, @"screenshot check: (\d+) bytes of the frame drawn in parts differ from it drawn whole.* in (\S+)");
        Assert.Equal(4, parts.Count);
        foreach (Match m in parts) Assert.True(m.Groups[1].Value == "0", m.Value);
    }

    /// <summary>The carousel's photos fill most of the shared picture sheet; the model list, opened from the title
    /// right after, has more pictures than the room left. Drawn whole, its frames must come from the sheet in a
    /// few batches once its pictures are in, not from a texture each (some 35 switches a frame) until the
    /// carousel's have gone unused long enough.</summary>
    [XvfbFact]
    public void The_model_list_after_the_carousel_draws_its_pictures_from_the_sheet_in_few_texture_switches()
    {
        using var x = new XvfbSession();
        string log = Path.Combine(dir, "frames.csv");
        var r = GameWindowTests.RunGame(x, Path.Combine(dir, "data"), """
            wait-scene Title
            press GameStart
            wait-scene GameInfoStandby
            until-scene PhotoSelectCircle tap 320 568
            wait-control ButtonPush
            wait 1
            press PhotoSelectBackButton
            wait-scene Title
            press CollectionStart
            wait-scene CollectionList
            wait 1.5
            quit
            """, "--draw-whole", "--no-vsync", "--frame-log", log);
        Assert.True(r.ExitCode == 0, r.Output);
        var list = Porami.Engine.Hosting.FrameLog.Read(log).Where(f => f.Scene == "CollectionList").ToList();
        Assert.NotEmpty(list);
        // Its first frames may still wait for pictures decoding afresh for the sheet.
        var settled = list.Where(f => f.TimeMs >= list[0].TimeMs + 500).ToList();
        Assert.True(settled.Count > 10, $"{settled.Count} frames of the model list after its first half second");
        int most = settled.Max(f => f.TextureSwitches);
        Assert.True(most <= 10, $"the model list switched textures {most} times in a frame drawn whole (median {settled.OrderBy(f => f.TextureSwitches).ElementAt(settled.Count / 2).TextureSwitches})");
    }
}
