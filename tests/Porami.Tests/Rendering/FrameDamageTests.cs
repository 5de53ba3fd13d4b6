/*
 * Tests the partial redrawing of frames: FrameDamage remembers one frame, compares the next with
 * it and lists the areas that differ, or returns false to ask for a whole frame. Most tests build
 * two quad lists, obtain the areas, redraw just those onto the first frame's picture and compare
 * the bytes with the second frame drawn whole. Remember must come before the Compare that is to
 * find areas. Other tests cover the planner's part in this: backdrop pieces cut differently, and a
 * plan restricted to areas. One checks how copies to the window are joined.
 */
using Porami.Engine.Hosting;
using SkiaSharp;

namespace Porami.Tests.Rendering;

/// <summary>A frame drawn only where it differs from the one before (onto that one's picture) must be the
/// same, to the byte, as the frame drawn whole; drawn in software on small hand-made frames.</summary>
public class FrameDamageTests
{
    const int W = 64, H = 48;

    /// <summary>
    /// The casts wrap at 256, so red runs 0, 37, 74 up to 222 and then 3. Neighbouring texels
    /// differ clearly, and a picture sampled slightly off its place shows up in the byte
    /// comparison.
    /// </summary>
    static Texture Pattern(string name, int w, int h, byte alpha)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { px[i * 4] = (byte)(i * 37); px[i * 4 + 1] = (byte)(i * 11); px[i * 4 + 2] = 128; px[i * 4 + 3] = alpha; }
        return new Texture(w, h, px, name);
    }

    static readonly Texture Photo = Pattern("photo", 16, 16, 255);
    /// <summary>
    /// Translucent throughout, so a mistake in what lies under it stays visible.
    /// </summary>
    static readonly Texture Veil = Pattern("veil", 8, 8, 120);

    static DrawQuad Rect(Texture? t, float x0, float y0, float x1, float y1, float alpha = 1, RectF? clip = null, float red = 1) => new()
    {
        Texture = t,
        P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1, y1), P3 = new(x0, y1),
        T0 = new(0, 0), T1 = new(1, 0), T2 = new(1, 1), T3 = new(0, 1),
        Color = new Color(red, 1, 1, alpha),
        Clip = clip,
    };

    /// <summary>
    /// Size and clear colour are fixed here, so two frames made this way differ only in their
    /// quads. Tests that need another size or clear colour build or alter the list themselves.
    /// </summary>
    static DrawList Frame(params DrawQuad[] quads)
    {
        var list = new DrawList { Width = W, Height = H, ClearColor = new Color(0.2f, 0.3f, 0.4f) };
        list.Quads.AddRange(quads);
        return list;
    }

    /// <summary>The areas a frame of <paramref name="after"/> is drawn in after one of <paramref name="before"/>
    /// (which must not ask for a whole frame).</summary>
    static (DrawList first, DrawList next, List<RectF> areas) DrawnInParts(DrawQuad[] before, DrawQuad[] after)
    {
        var damage = new FrameDamage();
        var first = Frame(before);
        damage.Remember(first);
        var areas = new List<RectF>();
        var next = Frame(after);
        Assert.True(damage.Compare(next, areas), "a small change is drawn in parts");
        return (first, next, areas);
    }

    /// <summary>
    /// At 0.9 alpha the clear colour shows through, so an area painted again without being cleared
    /// first would come out different. The quad reaches 2 pixels past the screen on each side,
    /// which keeps its edges out of the picture.
    /// </summary>
    static readonly DrawQuad Back = Rect(Photo, -2, -2, W + 2, H + 2, alpha: 0.9f);
    /// <summary>
    /// A and B share the pixels from 10 to 14 across and 8 to 12 down, which is what makes their
    /// order matter in the swap case. C touches neither.
    /// </summary>
    static readonly DrawQuad A = Rect(null, 4, 4, 14, 12, alpha: 0.5f);
    static readonly DrawQuad B = Rect(Veil, 10, 8, 22, 20);
    static readonly DrawQuad C = Rect(Photo, 40, 30, 52, 42);

    /// <summary>
    /// Each row is a name, the quads before and the quads after. Back comes first and unchanged in
    /// all of them, so the damage has to come from the small quads. Where the last quad goes off
    /// screen, its old place must still be damaged, although nothing new is drawn there.
    /// </summary>
    public static TheoryData<string, DrawQuad[], DrawQuad[]> Changes => new()
    {
        { "one quad moved", new[] { Back, A, B, C }, new[] { Back, A, B with { P0 = B.P0 + new System.Numerics.Vector2(3, 1), P1 = B.P1 + new System.Numerics.Vector2(3, 1), P2 = B.P2 + new System.Numerics.Vector2(3, 1), P3 = B.P3 + new System.Numerics.Vector2(3, 1) }, C } },
        { "a colour changed", new[] { Back, A, B, C }, new[] { Back, A with { Color = new Color(1, 0, 0, 0.7f) }, B, C } },
        { "a quad came in the middle", new[] { Back, A, C }, new[] { Back, A, B, C } },
        { "a quad went", new[] { Back, A, B, C }, new[] { Back, B, C } },
        { "two overlapping quads swapped", new[] { Back, A, B, C }, new[] { Back, B, A, C } },
        { "a clip changed", new[] { Back, A, B with { Clip = new RectF(10, 8, 6, 6) }, C }, new[] { Back, A, B with { Clip = new RectF(10, 8, 12, 4) }, C } },
        { "the last quad went off screen", new[] { Back, A, B, C }, new[] { Back, A, B, Rect(Photo, W + 10, 0, W + 20, 10) } },
        { "far apart changes", new[] { Back, A, B, C }, new[] { Back, A with { Color = new Color(0, 1, 0, 0.5f) }, B, C with { Color = new Color(1, 0.5f, 0.5f, 1) } } },
        { "overlapping quads moved", new[] { Back, A, B, C }, new[] { Back, Moved(A, -1, 0), Moved(B, 2, 1), C } },
    };

    /// <summary>
    /// Only the corners shift; texture coordinates, colour and clip stay, so a clipped quad would
    /// slide beneath a clip that stands still.
    /// </summary>
    static DrawQuad Moved(DrawQuad q, float dx, float dy)
    {
        var d = new System.Numerics.Vector2(dx, dy);
        return q with { P0 = q.P0 + d, P1 = q.P1 + d, P2 = q.P2 + d, P3 = q.P3 + d };
    }

    /// <summary>An opaque cover sliding sideways over a backdrop damages, by the lists, only where it was and is;
    /// but the planner cuts the backdrop into other pieces along those rows, which the GPU samples along other
    /// triangles, so those rows are drawn anew too, and the rows above and below, cut as before, are not.</summary>
    [Fact]
    public void A_backdrop_cut_along_other_lines_is_damaged_where_its_pieces_changed()
    {
        // Larger than the shared W and H, so the local Screen takes the place of Frame.
        const int w = 256, h = 192;
        DrawList Screen(params DrawQuad[] quads)
        {
            var list = new DrawList { Width = w, Height = h, ClearColor = new Color(0.2f, 0.3f, 0.4f) };
            list.Quads.AddRange(quads);
            return list;
        }
        var backdrop = Rect(Photo, 0, 0, w, h);
        var before = Screen(backdrop, Rect(null, 40, 40, 80, 80));
        var after = Screen(backdrop, Rect(null, 56, 40, 96, 80));
        var damage = new FrameDamage();
        damage.Remember(before);
        // Two things are remembered: the listed quads, for Compare, and the pieces the planner
        // made of them, for AddReshapedChanges.
        damage.RememberReshaped(DrawPlanner.Plan(before));
        var areas = new List<RectF>();
        Assert.True(damage.Compare(after, areas));
        bool Damaged(float x, float y) => areas.Any(a => x >= a.X && x < a.XMax && y >= a.Y && y < a.YMax);
        // The cover moves from 40..80 to 56..96 across, in rows 40 to 80. The point (4, 60) lies
        // in those rows but left of both places, so the lists alone give no reason to redraw it.
        Assert.False(Damaged(4, 60), "the lists alone damage the cover's places only");
        var plan = DrawPlanner.Plan(after);
        Assert.NotEmpty(plan.Reshaped);
        // Works on the list Compare has just filled, and the same probe at (4, 60) now has to hit.
        Assert.True(damage.AddReshapedChanges(plan, w, h, areas));
        Assert.True(Damaged(4, 60) && Damaged(250, 70), "the backdrop's pieces beside the cover changed");
        Assert.False(Damaged(60, 10) || Damaged(60, 150), "the bands above and below the cover are cut as before");
    }

    [Fact]
    public void Areas_of_overlapping_movers_never_overlap_each_other()
    {
        // A photo with smaller ones over two of its corners, all moving, as a turning ring of photos does;
        // far from them a fourth one moves on its own.
        var before = new[] { Back, Rect(Photo, 10, 8, 22, 20), Rect(Veil, 6, 5, 12, 11), Rect(Veil, 20, 17, 27, 24), Rect(Veil, 52, 36, 58, 42) };
        // The backdrop at index 0 stays. Odd quads go a pixel left and even ones a pixel right,
        // all of them a pixel down, so the overlapping ones move against each other.
        var after = before.Select((q, i) => i == 0 ? q : Moved(q, i % 2 == 0 ? 1 : -1, 1)).ToArray();
        var (first, next, areas) = DrawnInParts(before, after);
        // At least two areas, because the lone quad at 52..58 must not be merged with the group
        // that ends near 28.
        Assert.InRange(areas.Count, 2, FrameDamage.MaxAreas);
        // Each pair is tested once. The comparisons are strict, so areas that merely share an edge
        // pass.
        for (int i = 0; i < areas.Count; i++)
            for (int j = i + 1; j < areas.Count; j++)
                Assert.False(areas[i].X < areas[j].XMax && areas[j].X < areas[i].XMax && areas[i].Y < areas[j].YMax && areas[j].Y < areas[i].YMax, $"{areas[i]} overlaps {areas[j]}");
        AssertSame("overlapping movers", DrawInParts(first, next, areas), Draw(next));
    }

    /// <summary>
    /// Each row gives the rectangles and how many should remain. Joining the two bands copies 100 x
    /// 102 pixels for 10,000 wanted, 200 for nothing; joining the far corners would copy 500 x 920
    /// for 800 wanted.
    /// </summary>
    public static TheoryData<string, RectF[], int> Copies => new()
    {
        { "side by side", new[] { new RectF(0, 0, 100, 50), new RectF(0, 52, 100, 50) }, 1 },
        { "overlapping", new[] { new RectF(0, 0, 60, 60), new RectF(40, 40, 60, 60), new RectF(300, 300, 10, 10) }, 2 },
        { "far apart corners", new[] { new RectF(0, 0, 20, 20), new RectF(480, 900, 20, 20) }, 2 },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Copies_to_the_window_are_joined_where_few_pixels_are_copied_for_nothing(string name, RectF[] rects, int count)
    {
        // JoinCopies changes the list in place, so it gets a copy and the given rectangles stay
        // for the check below.
        var list = rects.ToList();
        FrameDamage.JoinCopies(list, 540 * 960 / 8f);
        Assert.True(list.Count == count, $"{name}: {string.Join(", ", list)}");
        // Every rectangle must lie whole within one of the joined ones, or part of the window
        // would keep old pixels.
        foreach (var r in rects)
            Assert.Contains(list, j => j.X <= r.X && j.Y <= r.Y && j.XMax >= r.XMax && j.YMax >= r.YMax);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_drawn_where_it_changed_equals_it_drawn_whole(string name, DrawQuad[] before, DrawQuad[] after)
    {
        var damage = new FrameDamage();
        var first = Frame(before);
        // With nothing remembered there is no picture to draw onto, so Compare has to refuse.
        Assert.False(damage.Compare(first, new List<RectF>()), "nothing was drawn before: the whole frame");
        damage.Remember(first);
        var next = Frame(after);
        var areas = new List<RectF>();
        Assert.True(damage.Compare(next, areas), $"{name}: a small change is drawn in parts");
        Assert.NotEmpty(areas);
        AssertSame(name, DrawInParts(first, next, areas), Draw(next));
    }

    [Fact]
    public void A_texture_whose_pixels_changed_damages_its_quads_and_nothing_is_damaged_when_nothing_changed()
    {
        // A texture of the test's own, because its pixels are changed below and Photo and Veil are
        // shared with the other tests.
        var page = Pattern("page", 8, 8, 200);
        var first = Frame(Back, Rect(page, 30, 4, 40, 14), C);
        var damage = new FrameDamage();
        damage.Remember(first);
        var areas = new List<RectF>();
        // True means that the frame can be drawn in parts, not that something changed: an
        // unchanged frame gives true and no areas.
        Assert.True(damage.Compare(first, areas));
        Assert.Empty(areas);

        // Has to be drawn before the pixels change. The list refers to the texture itself, so
        // drawing it later would show the new pixels and hide a missed area.
        using var before = Draw(first);
        // Red of the first texel is 0 already; the change that shows is its alpha going from 200
        // to 255.
        page.Pixels[0] = 0; page.Pixels[3] = 255;
        // The same list is compared again, so its quads are equal and only this mark tells that
        // the picture differs.
        page.MarkChanged();
        Assert.True(damage.Compare(first, areas));
        Assert.Single(areas);
        Assert.True(areas[0].X <= 30 && areas[0].XMax >= 40 && areas[0].Y <= 4 && areas[0].YMax >= 14, $"{areas[0]}");
        AssertSame("a changed texture", DrawInParts(before, first, areas), Draw(first));
    }

    [Fact]
    public void Most_of_the_screen_changed_or_another_size_or_clear_colour_asks_for_the_whole_frame()
    {
        // Three frames are held against the same remembered one: a recoloured quad that covers the
        // whole screen, a width one pixel larger, and another clear colour.
        var damage = new FrameDamage();
        var first = Frame(Back, A);
        damage.Remember(first);
        var areas = new List<RectF>();
        Assert.False(damage.Compare(Frame(Back with { Color = new Color(1, 0, 0, 1) }, A), areas));
        Assert.False(damage.Compare(new DrawList { Width = W + 1, Height = H, ClearColor = first.ClearColor, Quads = { Back, A } }, areas));
        Assert.False(damage.Compare(new DrawList { Width = W, Height = H, ClearColor = Color.White, Quads = { Back, A } }, areas));
    }

    [Fact]
    public void Many_scattered_changes_are_merged_into_a_few_areas()
    {
        // Twelve squares of 3 x 3 pixels, in six columns 10 apart and two rows 24 apart: i = 7 is
        // column 1, row 1, at (11, 25). Back is put in front, so the squares have indexes 1 to 12
        // and the recolouring below skips 0.
        var before = Enumerable.Range(0, 12).Select(i => Rect(null, (i % 6) * 10 + 1, (i / 6) * 24 + 1, (i % 6) * 10 + 4, (i / 6) * 24 + 4, alpha: 0.5f)).Prepend(Back).ToArray();
        var after = before.Select((q, i) => i == 0 ? q : q with { Color = new Color(0, 0, 1, 0.5f) }).ToArray();
        var (first, next, areas) = DrawnInParts(before, after);
        Assert.InRange(areas.Count, 1, FrameDamage.MaxAreas);
        AssertSame("scattered", DrawInParts(first, next, areas), Draw(next));
    }

    [Fact]
    public void A_plan_restricted_to_an_area_draws_there_exactly_what_the_whole_plan_does()
    {
        // Covered, cut and regrouped quads: the planner's work must survive the restriction unchanged.
        var list = Frame(Rect(Photo, 0, 0, W, H), A, Rect(Photo, 8, 6, 40, 40), B, C, Rect(Veil, 30, 20, 60, 44, clip: new RectF(32, 22, 20, 20)));
        var plan = DrawPlanner.Plan(list);
        // The planned quads drawn as an ordinary frame are the reference for the restricted plan.
        var whole = Frame(plan.Quads.ToArray());
        var areas = new[] { new RectF(12, 10, 30, 14), new RectF(44, 26, 16, 16) };
        var part = new DrawPlan();
        DrawPlanner.Restrict(plan, areas, part);
        Assert.True(part.Quads.Count < plan.Quads.Count, "quads outside the areas are left out");
        // A clip lies within a single area, so a quad that shows in both areas needs an entry for
        // each.
        Assert.All(part.Quads, q => Assert.Contains(areas, a => q.Clip is RectF c && c.X >= a.X && c.XMax <= a.XMax && c.Y >= a.Y && c.YMax <= a.YMax));
        Assert.True(part.TextureSwitches <= plan.TextureSwitches, "the areas share their batches' textures");
        using var full = Draw(whole);
        using var drawn = Draw(Frame(part.Quads.ToArray()));
        // The restricted drawing is complete only inside the areas, so these are copied one after
        // the other onto the full picture, which must come out unchanged.
        using var first = CopyArea(full, drawn, areas[0]);
        AssertSame("restricted", CopyArea(first, drawn, areas[1]), Draw(whole));
    }

    static SKBitmap Draw(DrawList list) => SoftwareRasterizer.Render(list);

    /// <summary>The earlier frame's picture with each area cleared and drawn again with the quads that reach
    /// into it, clipped to it: what the window does with its kept picture.</summary>
    static SKBitmap DrawInParts(DrawList before, DrawList after, List<RectF> areas)
    {
        using var kept = Draw(before);
        return DrawInParts(kept, after, areas);
    }

    /// <summary>
    /// Takes a finished picture instead of a list, for when the earlier frame can no longer be
    /// drawn. The caller keeps ownership of kept, as the work is done on a copy.
    /// </summary>
    static SKBitmap DrawInParts(SKBitmap kept, DrawList after, List<RectF> areas)
    {
        var result = kept.Copy();
        foreach (var a in areas)
        {
            // A quad with a clip of its own keeps only what that clip shares with the area; one
            // without takes the area as its clip. Quads elsewhere stay in the list but draw
            // nothing.
            var part = Frame(after.Quads.Select(q => q with { Clip = q.Clip is RectF c ? DrawPlanner.Intersect(c, a) : a }).ToArray());
            part.ClearColor = after.ClearColor;
            using var drawn = Draw(part);
            // Merged is disposed at the end of each round, so the result carried to the next area
            // has to be a copy of it.
            using var merged = CopyArea(result, drawn, a);
            result.Dispose();
            result = merged.Copy();
        }
        return result;
    }

    /// <summary>A copy of <paramref name="onto"/> with the pixels of <paramref name="area"/> taken from <paramref name="from"/>.</summary>
    static SKBitmap CopyArea(SKBitmap onto, SKBitmap from, RectF area)
    {
        var result = onto.Copy();
        // Areas may reach past the screen, so the loops stop at its edges. Fractions are cut off:
        // an area from 4.5 to 9.5 would copy pixels 4 to 8.
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(H, (int)area.YMax); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(W, (int)area.XMax); x++)
                result.SetPixel(x, y, from.GetPixel(x, y));
        return result;
    }

    /// <summary>
    /// Disposes both bitmaps, so callers can pass freshly drawn ones but must not use them
    /// afterwards.
    /// </summary>
    static void AssertSame(string what, SKBitmap a, SKBitmap b)
    {
        using (a) using (b)
        {
            var pa = a.GetPixelSpan(); var pb = b.GetPixelSpan();
            // Bytes are counted, not pixels: one wrong pixel can add up to four.
            int differing = 0;
            for (int i = 0; i < pa.Length; i++) if (pa[i] != pb[i]) differing++;
            Assert.True(differing == 0, $"{what}: {differing} bytes differ from the frame drawn whole");
        }
    }
}
