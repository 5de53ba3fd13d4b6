/*
 * Checks what WindowBackdrop chooses to show beside the game area and where it puts it. Rect and
 * Frame build draw lists of 100 by 180 units, which are handed to Update; the tests then read the
 * picture, overlays and tint it settled on. Update keeps its choice from one call to the next and
 * returns whether anything changed, so the order of frames matters within a test. The last test
 * covers the geometry: the bars around GameArea.Fit and the rectangle that covers the window.
 */
using Porami.Engine.Platform;

namespace Porami.Tests.Rendering;

/// <summary>What a wide window shows beside the game: the bottom-most picture over the whole area, the
/// frame's full-area overlays on it, the clear colour when there is no such picture, and the same sides
/// while a frame has none for a moment.</summary>
public class WindowBackdropTests
{
    static Texture Picture(string name) => new(4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray(), name);
    static readonly Texture Photo = Picture("photo"), Other = Picture("other");

    static DrawQuad Rect(Texture? t, float x0, float y0, float x1, float y1, Color? color = null, RectF? clip = null) => new()
    {
        Texture = t,
        P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1),
        T0 = new(0, 0), T1 = new(1, 0), T2 = new(1, 1), T3 = new(0, 1),
        Color = color ?? Color.White,
        Clip = clip,
    };

    static DrawList Frame(params DrawQuad[] quads)
    {
        var l = new DrawList { Width = 100, Height = 180, ClearColor = new Color(0.2f, 0.4f, 0.6f) };
        l.Quads.AddRange(quads);
        return l;
    }

    /// <summary>
    /// Columns: name, frame, expected picture or null, expected overlay count. A translucent
    /// picture over the whole area can't be the backdrop but counts as an overlay itself, while an
    /// untextured opaque quad is neither. Edges at 0.8 and 99.2 leave gaps of under a unit and
    /// still pass as full cover.
    /// </summary>
    public static TheoryData<string, DrawList, string?, int> Cases => new()
    {
        { "the backdrop under the rest", Frame(Rect(Photo, 0, 0, 100, 180), Rect(Other, 10, 10, 50, 50)), "photo", 0 },
        { "a picture a pixel short of the edge", Frame(Rect(Photo, 0.8f, 0, 99.2f, 180)), "photo", 0 },
        { "the bottom-most of two", Frame(Rect(Photo, -20, -10, 120, 200), Rect(Other, 0, 0, 100, 180)), "photo", 0 },
        { "a fade over it", Frame(Rect(Photo, 0, 0, 100, 180), Rect(null, 0, 0, 100, 180, new Color(0, 0, 0, 0.4f))), "photo", 1 },
        { "a picture clipped to part of the area", Frame(Rect(Photo, 0, 0, 100, 180, clip: new RectF(0, 20, 100, 140))), null, 0 },
        { "a translucent picture", Frame(Rect(Photo, 0, 0, 100, 180, new Color(1, 1, 1, 0.5f))), null, 1 },
        { "a picture over part of the area", Frame(Rect(Photo, 0, 0, 100, 120)), null, 0 },
        { "nothing but colour", Frame(Rect(null, 0, 0, 100, 180)), null, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sides_show_the_bottom_most_opaque_picture_over_the_whole_area(string what, DrawList frame, string? picture, int overlays)
    {
        // A new instance has shown nothing yet, so the first Update must report a change in every
        // row, even those without a picture.
        var b = new WindowBackdrop();
        Assert.True(b.Update(frame), what);
        Assert.Equal(picture, b.Picture?.Name);
        Assert.Equal(overlays, b.Overlays.Count);
        // Dimmed: the picture's own tint, or the clear colour, at half its light.
        var expected = picture != null ? new Color(WindowBackdrop.Dim, WindowBackdrop.Dim, WindowBackdrop.Dim) : new Color(0.1f, 0.2f, 0.3f);
        Assert.Equal(expected.R, b.Tint.R, 3);
        Assert.Equal(expected.B, b.Tint.B, 3);
        Assert.False(b.Update(frame), what + ": the same frame again changes nothing");
    }

    [Fact]
    public void A_frame_between_two_photos_keeps_the_sides_and_a_new_scene_colour_does_not()
    {
        // One instance goes through all four frames, each judged against what the one before left
        // behind. The paged frame keeps the clear colour and so keeps the photo; the last has no
        // quads and a new clear colour, which drops the picture.
        var b = new WindowBackdrop();
        b.Update(Frame(Rect(Photo, 0, 0, 100, 180)));
        // Paged half way: neither page covers the area.
        Assert.False(b.Update(Frame(Rect(Photo, -50, 0, 50, 180), Rect(Other, 50, 0, 150, 180))));
        Assert.Equal("photo", b.Picture?.Name);
        Assert.True(b.Update(Frame(Rect(Other, 0, 0, 100, 180))));
        Assert.Equal("other", b.Picture?.Name);
        var next = Frame();
        next.ClearColor = Color.Black;
        Assert.True(b.Update(next));
        Assert.Null(b.Picture);
    }

    [Theory]
    [InlineData(1280, 720, 437, 406)]
    [InlineData(1920, 1080, 656, 608)]
    [InlineData(450, 975, 0, 450)]
    public void The_sides_are_the_window_outside_the_game_area_and_the_cover_fills_the_window(int w, int h, int barWidth, int areaWidth)
    {
        var area = GameArea.Fit(w, h);
        Assert.Equal(areaWidth, area.Width);
        // Bars fills the caller's span and returns how many entries it used; only those are summed
        // below.
        Span<RectF> bars = stackalloc RectF[4];
        int n = WindowBackdrop.Bars(w, h, area, bars);
        Assert.Equal(2, n);
        float covered = 0;
        foreach (var r in bars[..n]) covered += r.Width * r.Height;
        Assert.Equal((float)w * h - (float)area.Width * area.Height, covered, 0);
        // At 1280 wide the bar is (1280 - 406) / 2 = 437. In the tall window the game takes the
        // full width, so there is no side bar to measure.
        if (barWidth > 0) Assert.Equal(barWidth, bars[0].Width);

        var b = new WindowBackdrop();
        b.Update(Frame(Rect(Photo, 0, 0, 100, 180)));
        // Needs the Update above. The cover keeps the frame's 100 to 180 shape, so to span 1280 it
        // must be at least 2304 high and overhangs a window of 720.
        var cover = b.CoverRect(w, h);
        Assert.True(cover.X <= 0 && cover.Y <= 0 && cover.XMax >= w && cover.YMax >= h);
        Assert.Equal(100 / 180f, cover.Width / cover.Height, 3);
    }
}
