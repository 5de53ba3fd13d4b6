using System.Numerics;

namespace Porami.Game.Collection;

/// <summary>
/// Draws a viewer page's photo or background in place of its <see cref="Image"/> (which keeps the picture, its
/// colour and fit but is not drawn itself). At rest the photo is drawn from a copy of exactly the pixels it covers on
/// screen, each sampled from the whole picture as the GPU's filter would sample it there, drawn on whole pixels
/// without filtering, one texel to a pixel: the same picture, which a software rasterizer fills far faster
/// than the whole picture shrunk by the filter. Zoomed, being zoomed, turned, or until the copy is made, the
/// whole picture is drawn as the image would draw it.
/// </summary>
public sealed class ViewerPhoto : Graphic
{
    /// <summary>The page's image: its sprite (none while the page is locked: its plain colour) and colour are what is drawn.</summary>
    public Image? Source;

    /// <summary>Whether the viewer stands at its rest scale (no zoom, none under way).</summary>
    public Func<bool> AtRest = () => true;

    /// <summary>Where the copies come from (the scene's, shared by its pages).</summary>
    public ScreenSizedCopies? Copies;

    public override void Draw(DrawContext ctx)
    {
        if (Source is not { Alive: true } image) return;
        var color = image.Color;
        if (image.Sprite is not { } sprite)
        {
            // No picture yet (a locked page): its plain colour, as the image draws it.
            var (a0, b0, a1, b1) = RectBounds();
            var (ptl, ptr, pbr, pbl) = LocalCorners(a0, b0, a1, b1);
            ctx.AddQuad(null, ctx.Project(ptl), ctx.Project(ptr), ctx.Project(pbr), ctx.Project(pbl), (Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY), color);
            return;
        }
        var (x0, y0, x1, y1) = Fit(sprite);
        var (tl, tr, br, bl) = LocalCorners(x0, y0, x1, y1);
        Vector2 p0 = ctx.Project(tl), p1 = ctx.Project(tr), p2 = ctx.Project(br), p3 = ctx.Project(bl);
        FillPage(ctx, (x0, y0, x1, y1), ref p0, ref p1, ref p2, ref p3);
        if (AtRest() && Copies != null && ScreenSize(p0, p1, p3, sprite) is var (w, h) && Near(ctx, p0, p2))
        {
            // The quad fills the pixels whose centres it holds, from its first one on; the copy takes those, each
            // sampled where the filter would have sampled the whole picture for it.
            var (sx, sy) = (FirstPixel(p0.X), FirstPixel(p0.Y));
            var t = sprite.Texture;
            float stepX = t.Width / (p1.X - p0.X), stepY = t.Height / (p3.Y - p0.Y);
            if (Copies.At(t, w, h, (sx - p0.X) * stepX, (sy - p0.Y) * stepY, stepX, stepY) is { } c)
            {
                // Over exactly the pixels the photo covers here, even when the copy kept is a pixel off that count
                // (made while the page moved or the layout settled): drawn at its own size, it would leave a column of
                // the backdrop showing beside the photo.
                ctx.AddQuad(c, new(sx, sy), new(sx + w, sy), new(sx + w, sy + h), new(sx, sy + h), DrawContext.UvOf(c, new RectF(0, 0, c.Width, c.Height)), color);
                return;
            }
        }
        ctx.AddQuad(sprite.Texture, p0, p1, p2, p3, Uv(sprite), color);
    }

    /// <summary>How far short of its page a fitted photo may fall and still be stretched to fill it (a 9:16 photo on
    /// the 640 x 1136 page falls short by one unit in 640).</summary>
    const float PAGE_SLACK = 0.01f;

    /// <summary>
    /// Her photos are 9:16 and a page is a hair wider, so fitted whole a photo leaves half a unit of the dark
    /// backdrop at each side of its page. Where that strip takes a pixel of its own (a window not quite 9:16, or
    /// a wide window, where the pages stand side by side), the photo fills its page, stretched by less than a
    /// pixel; elsewhere it is drawn as fitted.
    /// </summary>
    void FillPage(DrawContext ctx, (float x0, float y0, float x1, float y1) fitted, ref Vector2 p0, ref Vector2 p1, ref Vector2 p2, ref Vector2 p3)
    {
        var (a0, b0, a1, b1) = RectBounds();
        if (fitted == (a0, b0, a1, b1)) return;
        float w = a1 - a0, h = b1 - b0;
        if (w - (fitted.x1 - fitted.x0) > PAGE_SLACK * w || h - (fitted.y1 - fitted.y0) > PAGE_SLACK * h) return;
        var (tl, tr, br, bl) = LocalCorners(a0, b0, a1, b1);
        Vector2 q0 = ctx.Project(tl), q1 = ctx.Project(tr), q2 = ctx.Project(br), q3 = ctx.Project(bl);
        bool shortOfPixels = AtRest() && (FirstPixel(p0.X), FirstPixel(p0.Y), FirstPixel(p2.X), FirstPixel(p2.Y))
            != (FirstPixel(q0.X), FirstPixel(q0.Y), FirstPixel(q2.X), FirstPixel(q2.Y));
        if (!ctx.Engine.Device.WideCanvas && !shortOfPixels) return;
        (p0, p1, p2, p3) = (q0, q1, q2, q3);
    }

    /// <summary>The node's rect, or with the image's preserved aspect the sprite's proportions inside it, as the image fits it.</summary>
    (float x0, float y0, float x1, float y1) Fit(Sprite sprite)
    {
        var (x0, y0, x1, y1) = RectBounds();
        if (Source is not { PreserveAspect: true }) return (x0, y0, x1, y1);
        float w = x1 - x0, h = y1 - y0, sa = sprite.Rect.Width / sprite.Rect.Height;
        if (w / h > sa) { float nw = h * sa; x0 += (w - nw) / 2; x1 = x0 + nw; }
        else { float nh = w / sa; y0 += (h - nh) / 2; y1 = y0 + nh; }
        return (x0, y0, x1, y1);
    }

    static (Vector2, Vector2, Vector2, Vector2) Uv(Sprite s)
    {
        var t = s.Texture; var r = s.Rect;
        float u0 = r.X / t.Width, u1 = r.XMax / t.Width, v0 = r.Y / t.Height, v1 = r.YMax / t.Height;
        return (new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
    }

    /// <summary>
    /// The whole pixels a copy drawn texel for pixel takes here: only for an upright, unmirrored quad of the
    /// whole picture no larger than the picture itself (a copy larger than its source would add nothing).
    /// </summary>
    public static (int w, int h)? ScreenSize(Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Sprite sprite)
    {
        const float Upright = 0.01f;
        if (MathF.Abs(topLeft.Y - topRight.Y) > Upright || MathF.Abs(topLeft.X - bottomLeft.X) > Upright) return null;
        float w = topRight.X - topLeft.X, h = bottomLeft.Y - topLeft.Y;
        if (w < 1 || h < 1) return null;
        var t = sprite.Texture;
        if (sprite.Rect.X != 0 || sprite.Rect.Y != 0 || sprite.Rect.Width != t.Width || sprite.Rect.Height != t.Height) return null;
        // The pixels filled are those whose centres lie inside (left and top edges in, right and bottom out).
        // On other fractions of a pixel (a page being paged) that count can waver by one: the copies keep theirs.
        int iw = FirstPixel(topRight.X) - FirstPixel(topLeft.X), ih = FirstPixel(bottomLeft.Y) - FirstPixel(topLeft.Y);
        if (iw < 1 || ih < 1 || iw > t.Width || ih > t.Height) return null;
        return (iw, ih);
    }

    /// <summary>The first whole pixel whose centre lies at or past this edge.</summary>
    static int FirstPixel(float edge) => (int)MathF.Ceiling(edge - 0.5f);

    /// <summary>Copies are made only for pages on screen or next to it, not for all seventeen: within a screen's
    /// width of it where a page fills the screen, within a page's width where the screen holds several.</summary>
    static bool Near(DrawContext ctx, Vector2 topLeft, Vector2 bottomRight)
    {
        float width = ctx.Engine.ScreenWidth, page = bottomRight.X - topLeft.X;
        float reach = page < width / 2 ? page : width;
        return bottomRight.X > -reach && topLeft.X < width + reach;
    }
}
