using Porami.Engine.Core;
using Porami.Engine.Rendering;
using SkiaSharp;

namespace Porami.Engine.UI;

/// <summary>
/// Glyphs rasterised with SkiaSharp from one system font into atlas pages of one alpha byte a pixel (white),
/// so the backend only draws textured quads. A page starts short and doubles in height as glyphs arrive, so a
/// screen of text costs kilobytes, not a full page; a glyph too large for the page being filled starts a page
/// tall enough for it. Sizes are bucketed to keep the atlas small, and all pages together stay within
/// <see cref="BudgetBytes"/>: past it, the page drawn longest ago goes (its glyphs are rasterised again when
/// wanted; layouts that used it are laid out anew). A page drawn in the current frame is never taken away.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Width of every page and the height a page grows to before the next one starts.</summary>
    public const int PageWidth = 1024, MaxPageHeight = 1024;
    const int FirstPageHeight = 128;
    const int Pad = 2;

    /// <summary>What all glyph pages may hold together by default: four full pages (4 MiB). A screen of text at
    /// the largest window takes about one; the budget leaves room for the page being filled and the next.</summary>
    public const long DefaultBudgetBytes = 4L * PageWidth * MaxPageHeight;

    public readonly record struct Glyph(Texture Page, RectF Rect, float OffsetX, float OffsetY, float Advance);

    /// <summary>A page and where its next glyph goes.</summary>
    sealed class Page
    {
        public required Texture Texture;
        public required byte[] Pixels;
        public int PenX = Pad, PenY = Pad, RowHeight;
        /// <summary>The last frame a text drawn from it (or a glyph put on it) was in.</summary>
        public long LastUsed;
    }

    readonly SKTypeface typeface;
    readonly Dictionary<(int cp, int size, bool italic), Glyph> glyphs = new();
    readonly Dictionary<(int cp, int size, bool italic), float> advances = new();
    readonly List<Page> pages = new();
    readonly object gate = new();
    Page open = null!;
    long frame;
    bool overBudgetLogged;

    public GlyphAtlas(SKTypeface typeface, long budgetBytes = DefaultBudgetBytes)
    {
        this.typeface = typeface;
        FamilyName = typeface.FamilyName;
        BudgetBytes = budgetBytes;
        open = NewPage(FirstPageHeight);
    }

    public string FamilyName { get; }

    /// <summary>The most bytes the pages may hold together (exceeded only while one frame's text needs more).</summary>
    public long BudgetBytes { get; }

    /// <summary>An atlas of the Japanese-capable font (<see cref="JapaneseFont"/>); with none installed, of the
    /// system's default face (the program refuses to start then; tests and tools draw what they can).</summary>
    public static GlyphAtlas CreateDefault(string? fontFile = null) => new(JapaneseFont.Find(fontFile) ?? SKTypeface.Default);

    /// <summary>The pages now held (pages taken away are released and no longer listed).</summary>
    public IReadOnlyList<Texture> Pages
    {
        get { lock (gate) return pages.Select(p => p.Texture).ToList(); }
    }

    /// <summary>Bytes all pages hold now.</summary>
    public long Bytes
    {
        get { lock (gate) return PageBytes(); }
    }

    /// <summary>The most bytes the pages have held at once.</summary>
    public long PeakBytes { get; private set; }

    /// <summary>Glyphs rasterised so far (each one a glyph was not in the atlas).</summary>
    public long Rasterised { get; private set; }

    /// <summary>Pages taken away to stay within the budget.</summary>
    public int Evicted { get; private set; }

    /// <summary>Size buckets: exact up to 24 px, then steps of 2, then 4 above 64.</summary>
    public static int Bucket(float px)
    {
        int s = (int)MathF.Round(px);
        if (s < 4) s = 4;
        if (s > 24) s = s <= 64 ? (s + 1) / 2 * 2 : (s + 3) / 4 * 4;
        return Math.Min(s, 256);
    }

    public float LineHeight(int size)
    {
        using var font = new SKFont(typeface, size);
        return font.Spacing;
    }

    public float Ascent(int size)
    {
        using var font = new SKFont(typeface, size);
        return -font.Metrics.Ascent;
    }

    public bool HasGlyph(int codepoint) => typeface.ContainsGlyph(codepoint);

    public Glyph Get(int codepoint, int size, bool italic = false)
    {
        lock (gate)
        {
            if (glyphs.TryGetValue((codepoint, size, italic), out var g)) return g;
            g = Rasterise(codepoint, size, italic);
            glyphs[(codepoint, size, italic)] = g;
            return g;
        }
    }

    /// <summary>The glyph's advance at this size, as <see cref="Get"/> gives it, without rasterising it (a best
    /// fit tries several sizes and keeps one).</summary>
    public float Advance(int codepoint, int size, bool italic = false)
    {
        lock (gate)
        {
            if (glyphs.TryGetValue((codepoint, size, italic), out var g)) return g.Advance;
            if (advances.TryGetValue((codepoint, size, italic), out float a)) return a;
            // Only numbers, but a sweep through every size would keep adding them.
            if (advances.Count >= 65536) advances.Clear();
            using var font = FontAt(size, italic);
            return advances[(codepoint, size, italic)] = font.MeasureText(char.ConvertFromUtf32(codepoint));
        }
    }

    /// <summary>The text drawn in <paramref name="now"/> (a frame number, which only grows) uses these pages:
    /// they go last when the pages are over budget, and not at all during that frame.</summary>
    public void Touch(IReadOnlyList<Texture> used, long now)
    {
        lock (gate)
        {
            if (now > frame) frame = now;
            foreach (var t in used)
                foreach (var p in pages)
                    if (ReferenceEquals(p.Texture, t)) { p.LastUsed = frame; break; }
        }
    }

    SKFont FontAt(int size, bool italic)
    {
        var font = new SKFont(typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
        if (italic) font.SkewX = -0.2f;
        return font;
    }

    Glyph Rasterise(int codepoint, int size, bool italic)
    {
        using var font = FontAt(size, italic);
        var text = char.ConvertFromUtf32(codepoint);
        float advance = font.MeasureText(text, out var bounds);
        int w = (int)MathF.Ceiling(bounds.Width) + 2, h = (int)MathF.Ceiling(bounds.Height) + 2;
        if (bounds.Width <= 0 || bounds.Height <= 0 || char.IsWhiteSpace(text, 0))
            return new Glyph(open.Texture, new RectF(0, 0, 0, 0), 0, 0, advance);
        if (w + 2 * Pad > Texture.MaxSide || h + 2 * Pad > Texture.MaxSide)
        {
            Log.Warn($"glyph U+{codepoint:X4} of {FamilyName} at {size} px is {w}x{h} px: not drawn");
            return new Glyph(open.Texture, new RectF(0, 0, 0, 0), 0, 0, advance);
        }
        var page = PlaceFor(w, h);
        int ox = page.PenX, oy = page.PenY;
        var info = new SKImageInfo(w, h, SKColorType.Alpha8);
        using (var bmp = new SKBitmap(info))
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, -bounds.Left + 1, -bounds.Top + 1, font, paint);
            var alpha = bmp.Bytes;
            int stride = page.Texture.Width;
            for (int y = 0; y < h; y++)
                Array.Copy(alpha, y * bmp.RowBytes, page.Pixels, (oy + y) * stride + ox, w);
        }
        page.PenX += w + Pad;
        page.RowHeight = Math.Max(page.RowHeight, h);
        page.LastUsed = frame;
        page.Texture.MarkChanged(oy, oy + h);
        Rasterised++;
        return new Glyph(page.Texture, new RectF(ox, oy, w, h), bounds.Left - 1, bounds.Top - 1, advance);
    }

    /// <summary>The page a w x h glyph goes on, with its pen where the glyph goes: the open page (moved to its
    /// next row, or grown), else a new one as tall as the glyph needs, or as wide for a glyph wider than a page.</summary>
    Page PlaceFor(int w, int h)
    {
        if (w + 2 * Pad > PageWidth || h + 2 * Pad > MaxPageHeight)
        {
            // A page of its own, which is not the one filled next.
            MakeRoom((long)(w + 2 * Pad) * (h + 2 * Pad));
            var own = NewPage(h + 2 * Pad, w + 2 * Pad);
            return own;
        }
        var page = open;
        if (page.PenX + w + Pad > page.Texture.Width) { page.PenX = Pad; page.PenY += page.RowHeight + Pad; page.RowHeight = 0; }
        int rows = page.PenY + h + Pad;
        if (rows <= page.Texture.Height) return page;
        if (rows <= MaxPageHeight)
        {
            int height = page.Texture.Height;
            while (height < rows) height *= 2;
            MakeRoom((long)PageWidth * (height - page.Texture.Height));
            Grow(page, height);
            return page;
        }
        int first = FirstPageHeight;
        while (first < h + 2 * Pad) first *= 2;
        MakeRoom((long)PageWidth * first);
        return open = NewPage(first);
    }

    Page NewPage(int height, int width = PageWidth)
    {
        var pixels = new byte[width * height];
        var page = new Page
        {
            Texture = new Texture(width, height, pixels, TextureFormat.Alpha8, "glyphs" + pageNumber++),
            Pixels = pixels,
            LastUsed = frame,
        };
        pages.Add(page);
        PeakBytes = Math.Max(PeakBytes, PageBytes());
        return page;
    }

    int pageNumber;

    /// <summary>Doubles the page's height until it has the rows, keeping its glyphs.</summary>
    void Grow(Page page, int height)
    {
        var grown = new byte[page.Texture.Width * height];
        Array.Copy(page.Pixels, grown, page.Pixels.Length);
        page.Pixels = grown;
        page.Texture.Grow(height, grown);
        PeakBytes = Math.Max(PeakBytes, PageBytes());
    }

    long PageBytes()
    {
        long sum = 0;
        foreach (var p in pages) sum += p.Pixels.Length;
        return sum;
    }

    /// <summary>Takes away the pages drawn longest ago (never the open page, nor one drawn this frame) until
    /// <paramref name="more"/> bytes fit within the budget, or nothing more may go.</summary>
    void MakeRoom(long more)
    {
        while (PageBytes() + more > BudgetBytes)
        {
            Page? oldest = null;
            foreach (var p in pages)
                if (!ReferenceEquals(p, open) && p.LastUsed < frame && (oldest == null || p.LastUsed < oldest.LastUsed)) oldest = p;
            if (oldest == null)
            {
                if (!overBudgetLogged) Log.Warn($"glyph pages: this frame's text needs more than the budget of {BudgetBytes >> 20} MiB; going over it until older pages can go");
                overBudgetLogged = true;
                return;
            }
            Evict(oldest);
        }
    }

    void Evict(Page page)
    {
        pages.Remove(page);
        foreach (var key in glyphs.Where(g => ReferenceEquals(g.Value.Page, page.Texture)).Select(g => g.Key).ToList()) glyphs.Remove(key);
        page.Texture.Release();
        Evicted++;
    }
}
