using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// Text drawn in its rect, with inline markup, wrapping, alignment and best fit. Its glyphs are rasterised at
/// the size it is drawn at once that size has stood for <see cref="SettleSeconds"/>; while it changes (a zoom, a
/// pinch, a window being resized, a scale animation) the text is drawn, scaled, from glyphs it already has or
/// from a few sizes a quarter of an octave apart, so a sweep through sizes does not rasterise a set a size.
/// </summary>
public sealed class Text : Graphic
{
    string text = "";
    TextLayoutResult? cached;
    (string, int, Vector2, float, TextAnchor, bool, float, bool, int, int, bool) cacheKey;

    public string Value { get => text; set => text = value ?? ""; }
    public int FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public bool RichTextEnabled { get; set; } = true;
    public bool BestFit { get; set; }
    public int MinSize { get; set; } = 10;
    public int MaxSize { get; set; } = 40;
    /// <summary>A soft drop shadow under the glyphs (clear = none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(2, -2);
    /// <summary>An outline around the glyphs (clear = none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The size best fit chose in the last layout (the font size otherwise).</summary>
    public int AppliedFontSize => cached?.FontSize ?? FontSize;

    /// <summary>The laid-out size of the last drawn text in canvas units.</summary>
    public Vector2 PreferredSize => cached == null ? Vector2.Zero : new Vector2(cached.Width, cached.Height);

    /// <summary>How long a text's size must stand before its glyphs are rasterised at exactly that size.</summary>
    public const float SettleSeconds = 0.25f;

    /// <summary>Sizes a changing text is rasterised at: this many steps to an octave.</summary>
    const float StepsPerOctave = 4;

    float lastWanted = float.NaN;
    double wantedSince;

    /// <summary>The pixel scale to lay out at for a text wanted at <paramref name="wanted"/> now: that one once it
    /// has stood long enough, else the one it was last laid out at while that is near (from a little smaller, up
    /// to a step larger), else the next step of the ladder up (drawn a little smaller than rasterised: sharper
    /// than drawn larger).</summary>
    float ScaleFor(float wanted)
    {
        double now = Engine.Time.TimeSinceStart;
        // The first size drawn counts as standing: a text is sharp from its first frame.
        if (float.IsNaN(lastWanted)) { lastWanted = wanted; wantedSince = double.NegativeInfinity; }
        else if (wanted != lastWanted) { lastWanted = wanted; wantedSince = now; }
        if (cached == null || now - wantedSince >= SettleSeconds) return wanted;
        float had = cached.PixelScale;
        float step = MathF.Pow(2, 1 / StepsPerOctave);
        if (had >= wanted / MathF.Sqrt(step) && had <= wanted * step) return had;
        return MathF.Pow(2, MathF.Ceiling(MathF.Log2(wanted) * StepsPerOctave - 1e-4f) / StepsPerOctave);
    }

    public TextLayoutResult LayoutNow(float pixelScale = 1f)
    {
        var key = (text, FontSize, Rect.Size, pixelScale, Alignment, Wrap, LineSpacing, BestFit, MinSize, MaxSize, RichTextEnabled);
        if (cached == null || key != cacheKey || LostPage(cached))
        {
            cached = TextLayout.Layout(Engine.Glyphs, text, FontSize, Rect.Size, pixelScale, Alignment, Wrap, LineSpacing, BestFit, MinSize, MaxSize, RichTextEnabled);
            cacheKey = key;
        }
        return cached;
    }

    /// <summary>Whether a page the layout's glyphs are on went to keep the glyph pages within their budget.</summary>
    static bool LostPage(TextLayoutResult layout)
    {
        foreach (var page in layout.Pages)
            if (page.IsReleased) return true;
        return false;
    }

    public override void Draw(DrawContext ctx)
    {
        if (text.Length == 0 || Color.A <= 0) return;
        float scale = ctx.Canvas?.ScaleFactor ?? 1f;
        var s = Transform.LossyScale;
        float pixelScale = ScaleFor(scale * MathF.Max(0.05f, MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))));
        var layout = LayoutNow(pixelScale);
        Engine.Glyphs.Touch(layout.Pages, Engine.Time.FrameCount);
        var (x0, _, _, y1) = RectBounds();
        if (OutsideClip(ctx, layout, x0, y1)) return;
        if (OutlineColor.A > 0 && PictureOf(layout, pixelScale) is { } pic)
        {
            DrawPicture(ctx, pic, x0, y1);
            return;
        }
        if (OutlineColor.A > 0)
        {
            float w = OutlineWidth;
            foreach (var o in new[] { new Vector2(-w, 0), new Vector2(w, 0), new Vector2(0, -w), new Vector2(0, w), new Vector2(-w * .7f, -w * .7f), new Vector2(w * .7f, w * .7f), new Vector2(-w * .7f, w * .7f), new Vector2(w * .7f, -w * .7f) })
                DrawGlyphs(ctx, layout, x0 + o.X, y1 + o.Y, OutlineColor.WithAlpha(OutlineColor.A * Color.A), true);
        }
        if (ShadowColor.A > 0) DrawGlyphs(ctx, layout, x0 + ShadowOffset.X, y1 + ShadowOffset.Y, ShadowColor.WithAlpha(ShadowColor.A * Color.A), true);
        DrawGlyphs(ctx, layout, x0, y1, DrawColor, false);
    }

    TextLayoutResult? inkOf;
    (float x0, float y0, float x1, float y1) ink;

    /// <summary>
    /// Whether none of the glyphs, their outline or shadow would show inside the clip (a page of a scroll view
    /// far off its view, say). Such text lists no quads at all: the planner would only cut them all away
    /// again, glyph by glyph, every frame.
    /// </summary>
    bool OutsideClip(DrawContext ctx, TextLayoutResult layout, float left, float top)
    {
        if (ctx.Clip == null || layout.Glyphs.Count == 0) return false;
        if (!ReferenceEquals(inkOf, layout))
        {
            float gx0 = float.MaxValue, gy0 = float.MaxValue, gx1 = float.MinValue, gy1 = float.MinValue;
            foreach (var g in layout.Glyphs)
            {
                gx0 = MathF.Min(gx0, g.X); gx1 = MathF.Max(gx1, g.X + g.W);
                gy0 = MathF.Min(gy0, g.Y); gy1 = MathF.Max(gy1, g.Y + g.H);
            }
            ink = (gx0, gy0, gx1, gy1);
            inkOf = layout;
        }
        // Wide enough for the outline and the shadow, whichever way they are drawn.
        float pad = 1 + (OutlineColor.A > 0 ? MathF.Abs(OutlineWidth) : 0)
                      + (ShadowColor.A > 0 ? MathF.Abs(ShadowOffset.X) + MathF.Abs(ShadowOffset.Y) : 0);
        var m = Transform.WorldMatrix;
        float x0 = left + ink.x0 - pad, x1 = left + ink.x1 + pad, y0 = top - ink.y0 + pad, y1 = top - ink.y1 - pad;
        return ctx.ClippedAway(ToDraw(ctx, m, x0, y0), ToDraw(ctx, m, x1, y0), ToDraw(ctx, m, x1, y1), ToDraw(ctx, m, x0, y1));
    }

    OutlinedTextPicture? picture;
    (TextLayoutResult, Color, float, Color, Vector2, Color) pictureKey;

    /// <summary>The outlined string as one picture, made again only when the layout or a colour changes. Its
    /// own opacity is left out (the quad carries it), so a fade does not remake it every frame.</summary>
    OutlinedTextPicture? PictureOf(TextLayoutResult layout, float pixelScale)
    {
        var fill = DrawColor.WithAlpha(Tint.A);
        var key = (layout, OutlineColor, OutlineWidth, ShadowColor, ShadowOffset, fill);
        if (picture != null && key == pictureKey) return picture;
        picture?.Texture.Release();
        float w = OutlineWidth * pixelScale, d = w * .7f;
        var passes = new List<OutlinedTextPicture.Pass>(10);
        // Same copies, in the same order, as the glyph-by-glyph drawing below; y runs down in the picture.
        foreach (var (ox, oy) in new[] { (-w, 0f), (w, 0f), (0f, w), (0f, -w), (-d, d), (d, -d), (-d, -d), (d, d) })
            passes.Add(new(ox, oy, OutlineColor, true));
        if (ShadowColor.A > 0) passes.Add(new(ShadowOffset.X * pixelScale, -ShadowOffset.Y * pixelScale, ShadowColor, true));
        passes.Add(new(0, 0, fill, false));
        picture = OutlinedTextPicture.Make(layout, pixelScale, passes);
        pictureKey = key;
        return picture;
    }

    void DrawPicture(DrawContext ctx, OutlinedTextPicture pic, float left, float top)
    {
        var m = Transform.WorldMatrix;
        float gx0 = left + pic.Left, gx1 = gx0 + pic.Width, gy0 = top - pic.Top, gy1 = gy0 - pic.Height;
        ctx.AddQuad(pic.Texture, ToDraw(ctx, m, gx0, gy0), ToDraw(ctx, m, gx1, gy0), ToDraw(ctx, m, gx1, gy1), ToDraw(ctx, m, gx0, gy1),
            DrawContext.UvOf(pic.Texture, new RectF(0, 0, pic.Texture.Width, pic.Texture.Height)), Color.White.WithAlpha(Color.A));
    }

    /// <summary>A point of the text's rect space (y up) on the screen.</summary>
    static Vector2 ToDraw(DrawContext ctx, in Matrix4x4 m, float x, float y) => ctx.Project(Vector3.Transform(new Vector3(x, y, 0), m));

    protected internal override void OnDestroy()
    {
        picture?.Texture.Release();
        picture = null;
    }

    void DrawGlyphs(DrawContext ctx, TextLayoutResult layout, float left, float top, Color baseColor, bool flat)
    {
        var m = Transform.WorldMatrix;
        foreach (var g in layout.Glyphs)
        {
            float gx0 = left + g.X, gx1 = gx0 + g.W;
            float gy0 = top - g.Y, gy1 = gy0 - g.H; // rect space has y up; layout has y down
            var c = flat ? baseColor : (g.Color is Color rc ? rc.WithAlpha(rc.A * baseColor.A) : baseColor);
            ctx.AddQuad(g.Glyph.Page, ToDraw(ctx, m, gx0, gy0), ToDraw(ctx, m, gx1, gy0), ToDraw(ctx, m, gx1, gy1), ToDraw(ctx, m, gx0, gy1), DrawContext.UvOf(g.Glyph.Page, g.Glyph.Rect), c);
        }
    }
}
