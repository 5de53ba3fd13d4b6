namespace Porami.Tests.Rendering;

/// <summary>What the draw plan leaves out, cuts and regroups, on small hand-made frames; every case also
/// checks in software that the planned frame looks exactly like the listed one.</summary>
public class DrawPlannerTests
{
    const int W = 64, H = 48;

    /// <summary>
    /// Alpha is 255 in every texel, so a quad with this texture can hide what lies under it as long
    /// as its own colour is opaque too.
    /// </summary>
    static readonly Texture Photo = Pattern("photo", 16, 16, (x, y) => (byte)(x * 16), (x, y) => (byte)(y * 16), 255);
    static readonly Texture Other = Pattern("other", 8, 8, (x, y) => 200, (x, y) => (byte)(x * 30), 255);
    // Opaque but for one corner pixel: what is under it can show there.
    static readonly Texture Holed = Pattern("holed", 8, 8, (x, y) => 90, (x, y) => 90, 255, holeAt: (0, 0));
    // A small glow: transparent but for a 4 x 4 middle.
    static readonly Texture Glow = Pattern("glow", 16, 16, (x, y) => 255, (x, y) => 255, 0, solidFrom: 6, solidTo: 10);
    static readonly Texture Clear = Pattern("clear", 4, 4, (x, y) => 0, (x, y) => 0, 0);

    /// <summary>
    /// Fills RGBA bytes row by row from the two colour functions, with blue fixed at 128. The
    /// optional arguments override alpha at one texel or in a square middle.
    /// </summary>
    static Texture Pattern(string name, int w, int h, Func<int, int, byte> r, Func<int, int, byte> g, byte alpha,
        (int x, int y)? holeAt = null, int solidFrom = -1, int solidTo = -1)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = r(x, y); px[i + 1] = g(x, y); px[i + 2] = 128;
                // The square runs from solidFrom up to but not including solidTo on both axes, so
                // 6 and 10 give texels 6 to 9. With the defaults of -1 and -1 no x can satisfy
                // both bounds, and no texel is solid.
                bool solid = x >= solidFrom && x < solidTo && y >= solidFrom && y < solidTo;
                // The hole wins over the solid square, which wins over the general alpha. A null
                // holeAt equals no coordinate pair, so leaving it out makes no hole.
                px[i + 3] = holeAt == (x, y) ? (byte)0 : solid ? (byte)255 : alpha;
            }
        return new Texture(w, h, px, name);
    }

    /// <summary>
    /// Corners run clockwise from the top left and the texture coordinates follow them, so the
    /// whole texture is stretched over the rectangle.
    /// </summary>
    static DrawQuad Rect(Texture? t, float x0, float y0, float x1, float y1, float alpha = 1, RectF? clip = null) => new()
    {
        Texture = t,
        P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1),
        T0 = new(0, 0), T1 = new(1, 0), T2 = new(1, 1), T3 = new(0, 1),
        Color = new Color(1, 1, 1, alpha),
        Clip = clip,
    };

    /// <summary>
    /// A diamond whose corners lie r from its centre, with the texture turned along with it. Its
    /// area is 2r², which the coverage case for r = 20 relies on.
    /// </summary>
    static DrawQuad Tilted(Texture? t, float cx, float cy, float r) => Rect(t, 0, 0, 0, 0) with
    {
        P0 = new(cx, cy - r), P1 = new(cx + r, cy), P2 = new(cx, cy + r), P3 = new(cx - r, cy),
    };

    static DrawList Frame(params DrawQuad[] quads)
    {
        var list = new DrawList { Width = W, Height = H, ClearColor = new Color(0.2f, 0.3f, 0.4f) };
        list.Quads.AddRange(quads);
        return list;
    }

    /// <summary>
    /// The counts follow from the geometry. In the shadow case the photo stays 1 quad, the frame
    /// leaves 4 strips around it, the shadow shows as 2 strips right of and below the frame, and
    /// the background leaves 4 strips around the frame: 11. The turned cover hides the small square
    /// completely, yet both are expected to be drawn, as a tilted quad is not used as a cover.
    /// Quads meeting at x = 10.5 share a pixel column, so their order must hold.
    /// </summary>
    public static TheoryData<string, DrawQuad[], int, int> Cases => new()
    {
        // name, quads, quads drawn, batches
        { "under a full-screen photo", new[] { Rect(Other, 5, 5, 30, 30), Rect(null, 0, 0, 10, 10), Rect(Photo, -4, -4, W + 4, H + 4) }, 1, 1 },
        { "under a translucent cover", new[] { Rect(Other, 5, 5, 30, 30), Rect(Photo, 0, 0, W, H, alpha: 0.5f) }, 2, 2 },
        { "under a cover with a hole", new[] { Rect(Other, 0, 0, 4, 4), Rect(Holed, 0, 0, W, H) }, 2, 2 },
        { "under a cover that is clipped short", new[] { Rect(Other, 40, 5, 60, 30), Rect(Photo, 0, 0, W, H, clip: new RectF(0, 0, 32, H)) }, 2, 2 },
        { "partly out from under a cover", new[] { Rect(Other, 0, 0, 20, 20), Rect(Photo, 10, 0, W, H) }, 2, 2 },
        { "under a turned cover", new[] { Rect(Other, 28, 20, 36, 28), Tilted(Photo, 32, 24, 20) }, 2, 2 },
        { "photo over a frame over a shadow", new[] { Rect(null, 0, 0, W, H), Rect(null, 7, 7, 57, 43, alpha: 0.4f), Rect(null, 5, 5, 55, 41), Rect(Photo, 8, 8, 52, 38) }, 11, 4 },
        { "the same between whole pixels", new[] { Rect(null, 0, 0, W, H), Rect(null, 7.4f, 7.3f, 57.6f, 43.2f, alpha: 0.4f), Rect(null, 5.3f, 5.2f, 55.7f, 41.6f), Rect(Photo, 8.4f, 8.5f, 52.6f, 38.3f) }, 11, 4 },
        { "a glow stretched over the screen", new[] { Rect(Photo, 0, 0, W, H), Rect(Glow, 0, 0, W, H, alpha: 0.7f) }, 2, 2 },
        { "a fully transparent picture", new[] { Rect(Photo, 0, 0, W, H), Rect(Clear, 0, 0, W, H) }, 1, 1 },
        { "apart: same textures join", new[] { Rect(Photo, 0, 0, 10, 10), Rect(Other, 12, 0, 20, 10), Rect(Photo, 24, 0, 34, 10), Rect(Other, 36, 0, 44, 10) }, 4, 2 },
        { "overlapping: the order holds", new[] { Rect(Photo, 0, 0, 20, 20), Rect(Other, 10, 10, 30, 30), Rect(Photo, 25, 25, 40, 40) }, 3, 3 },
        { "touching edges: the order holds", new[] { Rect(Photo, 0.5f, 0, 10.5f, 10), Rect(Other, 10.5f, 0, 20.5f, 10), Rect(Photo, 20.5f, 0, 30.5f, 10) }, 3, 3 },
        { "a different clip is its own batch", new[] { Rect(Photo, 0, 0, 10, 10), Rect(Photo, 12, 0, 22, 10, clip: new RectF(0, 0, 16, H)) }, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_plan_draws_the_same_picture_with_what_it_needs(string name, DrawQuad[] quads, int drawn, int batches)
    {
        var list = Frame(quads);
        var plan = DrawPlanner.Plan(list);
        Assert.True(drawn == plan.Quads.Count, $"{name}: {plan.Quads.Count} quads drawn, expected {drawn}");
        Assert.True(batches == plan.Batches.Count, $"{name}: {plan.Batches.Count} batches, expected {batches}");
        // The batches must account for the planned quads exactly, with none left over or counted
        // twice.
        Assert.Equal(plan.Quads.Count, plan.Batches.Sum(b => b.Count));
        PlannedFramesTests.AssertSamePicture(name.Replace(' ', '-'), list);
    }

    [Fact]
    public void A_plan_made_again_into_the_same_plan_keeps_nothing_of_the_one_before()
    {
        // A window plans every frame into one plan and its working lists: planned after any other frame, a
        // frame must come out as it does planned afresh (no cover, piece or batch of the frame before left over).
        var frames = Cases.Select(c => ((string)c[0], Frame((DrawQuad[])c[1]))).ToList();
        var reused = new DrawPlan();
        foreach (var (name, list) in frames.Concat(Enumerable.Reverse(frames)))
        {
            DrawPlanner.Plan(list, reused);
            var fresh = DrawPlanner.Plan(list);
            Assert.True(fresh.Batches.SequenceEqual(reused.Batches), $"{name}: batches differ");
            Assert.True(fresh.Quads.SequenceEqual(reused.Quads), $"{name}: quads differ");
            Assert.Equal(fresh.Culled, reused.Culled);
        }
    }

    [Fact]
    public void A_plan_made_again_keeps_no_picture_of_the_frame_before_alive()
    {
        // The planner's spare batches outlive a frame; a picture the game let go must not live on in them.
        var plan = new DrawPlan();
        var gone = PlanWithAPictureOfItsOwn(plan);
        DrawPlanner.Plan(Frame(), plan);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a picture of the frame before is still held");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PlanWithAPictureOfItsOwn(DrawPlan plan)
    {
        var picture = new Texture(2, 2, Enumerable.Repeat((byte)255, 16).ToArray(), "let go");
        DrawPlanner.Plan(Frame(Rect(picture, 0, 0, 10, 10), Rect(picture, 20, 0, 30, 10)), plan);
        return new WeakReference(picture);
    }

    [Fact]
    public void A_plain_colour_the_backend_draws_from_its_sheet_joins_the_sheets_batch()
    {
        // An icon, a ribbon of plain colour over it and a badge: with all three drawn from one sheet, one batch.
        var sheet = new Texture(1, 1, new byte[4], "sheet");
        var list = Frame(Rect(Photo, 0, 0, 20, 20), Rect(null, 10, 10, 40, 14, alpha: 0.5f), Rect(Other, 30, 0, 40, 20));
        var shared = new DrawPlan();
        DrawPlanner.Plan(list, shared, _ => sheet);
        Assert.Equal(1, shared.TextureSwitches);
        Assert.All(shared.Batches, b => Assert.Same(sheet, b.Texture));
        // A backend without a plain-colour slot on its sheet (null for the plain quad) switches to it and back.
        var apart = new DrawPlan();
        DrawPlanner.Plan(list, apart, q => q.Texture == null ? null : sheet);
        Assert.Equal(3, apart.TextureSwitches);
    }

    [Fact]
    public void A_stretched_glow_fills_only_where_its_pixels_are()
    {
        var list = Frame(Rect(Photo, 0, 0, W, H), Rect(Glow, 0, 0, W, H, alpha: 0.7f));
        var plan = DrawPlanner.Plan(list);
        // The listed frame counts both full-screen quads whole, which gives 2 screens; the planned
        // one should lose the transparent border of the glow.
        float listed = DrawPlanner.ScreensCovered(list.Quads, W, H), planned = DrawPlanner.ScreensCovered(plan.Quads, W, H);
        Assert.Equal(2f, listed, 3);
        // 4 of 16 texels across, plus one each side for the filter: 6/16 of each side.
        Assert.Equal(1f + 6f / 16 * 6f / 16, planned, 3);
    }

    [Fact]
    public void Opaque_quads_are_marked_and_translucent_or_holed_ones_are_not()
    {
        // The three quads lie apart, so nothing is cut or hidden and the batches come out in list
        // order. The last one has no texture, and its alpha of 0.99 alone keeps it from being
        // opaque.
        var plan = DrawPlanner.Plan(Frame(Rect(Photo, 0, 0, 30, 30), Rect(Holed, 34, 0, 60, 30), Rect(null, 0, 34, 30, 48, alpha: 0.99f)));
        Assert.Equal(new[] { true, false, false }, plan.Batches.Select(b => b.Opaque));
    }

    [Fact]
    public void The_opaque_middle_of_a_nine_slice_covers_what_is_under_it()
    {
        // The middle of the holed picture (its hole is in a corner) stretched over the screen.
        var middle = Rect(Holed, 0, 0, W, H) with { T0 = new(0.25f, 0.25f), T1 = new(0.75f, 0.25f), T2 = new(0.75f, 0.75f), T3 = new(0.25f, 0.75f) };
        // The middle spans texels 2 to 6 of 8, so texel 1 still separates it from the hole at
        // texel 0, even when filtering reaches one texel outwards.
        var plan = DrawPlanner.Plan(Frame(Rect(Other, 10, 10, 20, 20), middle));
        Assert.Single(plan.Quads);
    }

    [Fact]
    public void A_background_under_a_grid_of_cards_is_drawn_only_around_them()
    {
        // Each card hides far less than a quarter of the background, but all of them together a good part.
        var list = new DrawList { Width = 256, Height = 192, ClearColor = new Color(0.2f, 0.3f, 0.4f) };
        list.Quads.Add(Rect(Photo, -3.5f, -2.25f, 259.5f, 194.75f));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
                list.Quads.Add(Rect(Other, 20.3f + col * 120, 10.6f + row * 60, 100.3f + col * 120, 50.6f + row * 60));
        var plan = DrawPlanner.Plan(list);
        float cards = 6 * 80 * 40 / (256f * 192);
        Assert.Equal(1 + cards, DrawPlanner.ScreensCovered(list.Quads, 256, 192), 3);
        // Only a pixel's rim of each card is drawn twice.
        Assert.InRange(DrawPlanner.ScreensCovered(plan.Quads, 256, 192), 1, 1 + 0.15f * cards);
        PlannedFramesTests.AssertSamePicture("grid-of-cards", list);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_opaque_body_of_a_rounded_panel_hides_what_is_under_it(bool pixelsLetGo)
    {
        // Opaque but for its rounded corners, so not opaque as a whole.
        var px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int i = (y * 16 + x) * 4;
                (px[i], px[i + 1], px[i + 2]) = ((byte)250, (byte)(180 - 8 * y), (byte)(10 * x));
                px[i + 3] = Math.Min(x, 15 - x) + Math.Min(y, 15 - y) < 3 ? (byte)0 : (byte)255;
            }
        var panel = pixelsLetGo ? Encoded(px, 16, 16) : new Texture(16, 16, px, "panel");
        var list = new DrawList { Width = 256, Height = 192, ClearColor = new Color(0.2f, 0.3f, 0.4f) };
        list.Quads.Add(Rect(Photo, 0, 0, 256, 192));
        list.Quads.Add(Rect(Other, 90, 70, 160, 120));
        list.Quads.Add(Rect(panel, 60.5f, 40.5f, 190.5f, 150.5f));
        Assert.False(DrawPlanner.IsOpaque(list.Quads[2]));
        var plan = DrawPlanner.Plan(list);
        if (pixelsLetGo)
        {
            // A picture's pixels go once it is on the GPU; its body still hides what is under it.
            panel.DropPixels();
            Assert.False(panel.HasPixels);
            plan = DrawPlanner.Plan(list);
            Assert.False(panel.HasPixels);
        }
        Assert.DoesNotContain(plan.Quads, q => q.Texture == Other);
        // Nor is the background drawn under most of its body (about 95 x 66 of its 130 x 110 pixels).
        float hiddenQuad = 70 * 50 / (256f * 192), body = 90 * 60 / (256f * 192);
        Assert.True(DrawPlanner.ScreensCovered(plan.Quads, 256, 192) < DrawPlanner.ScreensCovered(list.Quads, 256, 192) - hiddenQuad - body);
        PlannedFramesTests.AssertSamePicture("rounded-panel", list);
    }

    /// <summary>A picture read from its file on a worker, whose pixels can be let go and read again.</summary>
    static Texture Encoded(byte[] rgba, int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        var t = Texture.DecodeLater(data.ToArray(), "panel")!;
        Assert.True(SpinWait.SpinUntil(t.PixelsReady, TimeSpan.FromSeconds(60)), "the worker never decoded the panel");
        Assert.Equal(rgba, t.Pixels);
        return t;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_fade_to_black_is_drawn_as_everything_under_it_darkened(bool blackClear, bool opaqueBackdrop)
    {
        var fade = Rect(null, -2, -2, W + 2, H + 2) with { Color = new Color(0, 0, 0, 0.45f) };
        // A backdrop over the whole screen hides the clear colour, whatever it is.
        var under = opaqueBackdrop ? Rect(Photo, -4, -4, W + 4, H + 4) : Rect(Photo, 0, 0, W, H / 2);
        var list = Frame(under, Rect(Glow, 0, 0, W, H, alpha: 0.7f), Rect(Other, 10, 30, 40, 44, alpha: 0.6f), fade, Rect(Other, 44, 4, 60, 20));
        if (blackClear) list.ClearColor = Color.Black;
        var plan = DrawPlanner.Plan(list);
        bool folded = blackClear || opaqueBackdrop;
        // Over a clear colour that shows, the fade stays as it is.
        Assert.Equal(!folded, plan.Quads.Any(q => q.Texture == null));
        // What is over the fade is not darkened.
        Assert.Equal(Color.White, plan.Quads.Last(q => q.Texture == Other).Color);
        Assert.True(DrawPlanner.ScreensCovered(plan.Quads, W, H) < (folded ? 2.1f : 2.2f));
        if (folded) Assert.True(DrawPlanner.ScreensCovered(plan.Quads, W, H) < DrawPlanner.ScreensCovered(list.Quads, W, H) - 0.9f);
        PlannedFramesTests.AssertSamePicture($"fade-{(blackClear ? "black" : "colour")}{(opaqueBackdrop ? "-backdrop" : "")}", list);
    }

    /// <summary>
    /// Expected values are shares of the 64 by 48 screen. The diamond covers 800 of 3072 pixels,
    /// about 0.26, which a bounding box would overstate as 1600.
    /// </summary>
    public static TheoryData<string, DrawQuad, float> Coverage => new()
    {
        { "the whole screen", Rect(null, 0, 0, W, H), 1f },
        { "half of it off the screen", Rect(null, 32, 0, 96, H), 0.5f },
        { "clipped to a quarter", Rect(null, 0, 0, W, H, clip: new RectF(0, 0, 32, 24)), 0.25f },
        { "clipped away", Rect(null, 0, 0, W, H, clip: new RectF(0, 0, 0, 0)), 0f },
        { "a diamond", Tilted(null, 32, 24, 20), 2 * 20 * 20 / (float)(W * H) },
    };

    /// <summary>
    /// The tolerance of 0.001 screens is about 3 pixels of this frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Coverage))]
    public void Screens_covered_counts_a_quad_inside_the_screen_and_its_clip(string name, DrawQuad quad, float screens)
        => Assert.True(Math.Abs(screens - DrawPlanner.ScreensCovered(new[] { quad }, W, H)) < 1e-3f, name);
}
