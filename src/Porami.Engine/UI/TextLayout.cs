/*
 * Turns marked-up text into glyphs positioned in a rect, with y running down from its top. Layout
 * parses the markup into runs once and hands them to LayoutAt, which does a complete pass at one
 * font size: it flattens the runs to one item per code point, breaks the items into lines, then
 * aligns and places the lines. Best fit repeats that pass in measuring mode, where glyphs carry
 * only an advance, and ends with one placing pass. The font's line and ascent ratios are static,
 * so they are shared by all layouts.
 */
using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Rendering;

namespace Porami.Engine.UI;

/// <summary>Lays out marked-up text in a rect: wrapping (anywhere in Japanese, at spaces in Latin words),
/// explicit line breaks (CR LF counts as one), alignment, and best fit. A best fit tries sizes by their glyphs'
/// advances alone and rasterises only the size it keeps.</summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(GlyphAtlas atlas, string text, int fontSize, Vector2 rect, float pixelScale,
        TextAnchor anchor, bool wrap, float lineSpacing, bool bestFit, int minSize, int maxSize, bool rich)
    {
        var runs = RichText.Parse(text, rich);
        if (!bestFit) return LayoutAt(atlas, runs, fontSize, rect, pixelScale, anchor, wrap, lineSpacing, true);
        int lo = Math.Max(1, minSize), hi = Math.Max(lo, maxSize);
        // Binary search for the largest size that fits, relying on smaller sizes fitting whenever
        // a larger one does. From 10 to 40 the first try is 25; the next is 33 if that fits, else
        // 17.
        int? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var r = LayoutAt(atlas, runs, mid, rect, pixelScale, anchor, wrap, lineSpacing, false);
            if (r.Height <= rect.Y + 0.5f && r.Width <= rect.X + 0.5f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        // When no size fits, the smallest one is used and the text overflows the rect.
        return LayoutAt(atlas, runs, best ?? Math.Max(1, minSize), rect, pixelScale, anchor, wrap, lineSpacing, true);
    }

    readonly record struct Item(int Cp, float Size, Color? Color, bool Italic, bool Break);

    static TextLayoutResult LayoutAt(GlyphAtlas atlas, List<TextRun> runs, int fontSize, Vector2 rect, float pixelScale,
        TextAnchor anchor, bool wrap, float lineSpacing, bool place)
    {
        var items = new List<Item>();
        foreach (var run in runs)
        {
            float size = run.Size ?? fontSize;
            var s = run.Text;
            for (int i = 0; i < s.Length; i++)
            {
                if (s[i] == '\r') { if (i + 1 < s.Length && s[i + 1] == '\n') i++; items.Add(new Item('\n', size, run.Color, run.Italic, true)); continue; }
                if (s[i] == '\n') { items.Add(new Item('\n', size, run.Color, run.Italic, true)); continue; }
                // The extra i++ steps over the low surrogate, so a pair becomes one item.
                int cp = char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s, i++) : s[i];
                items.Add(new Item(cp, size, run.Color, run.Italic, false));
            }
        }

        // Break into lines.
        var lines = new List<List<(Item item, GlyphAtlas.Glyph g, float adv, float px)>>();
        var line = new List<(Item, GlyphAtlas.Glyph, float, float)>();
        float lineW = 0;
        int lastBreakable = -1;
        foreach (var it in items)
        {
            // The break itself is not stored, so a blank line is an empty list and takes its
            // height from fontSize below.
            if (it.Break) { lines.Add(line); line = new(); lineW = 0; lastBreakable = -1; continue; }
            int px = GlyphAtlas.Bucket(it.Size * pixelScale);
            // A size only measured needs the advance, not the glyph's pixels.
            var g = place ? atlas.Get(it.Cp, px, it.Italic) : new GlyphAtlas.Glyph(null!, default, 0, 0, atlas.Advance(it.Cp, px, it.Italic));
            float k = it.Size / px; // glyph pixels at this size to rect units
            float adv = g.Advance * k;
            // An empty line takes a glyph however wide, so a rect narrower than one glyph still
            // gets one per line. Spaces never wrap; they hang past the edge.
            if (wrap && lineW + adv > rect.X + 0.01f && line.Count > 0 && it.Cp != ' ')
            {
                if (IsWide(it.Cp) || lastBreakable < 0)
                {
                    // Closing punctuation stays on a line that already has two items, overflowing
                    // the rect rather than starting the next line.
                    if (!IsClosingPunctuation(it.Cp) || line.Count < 2) { lines.Add(line); line = new(); lineW = 0; lastBreakable = -1; }
                }
                else
                {
                    // Move the unfinished Latin word to the next line.
                    var rest = line.GetRange(lastBreakable + 1, line.Count - lastBreakable - 1);
                    // Removes the space too, so it lands on neither line. In "ab cde" overflowing
                    // at "e", the space is index 2: "cd" moves down and "ab" remains.
                    line.RemoveRange(lastBreakable, line.Count - lastBreakable);
                    lines.Add(line);
                    line = rest;
                    lineW = rest.Sum(r => r.Item3);
                    lastBreakable = -1;
                }
            }
            if (line.Count == 0 && it.Cp == ' ' && lines.Count > 0) continue;
            line.Add((it, g, adv, k));
            lineW += adv;
            // A wide character forgets earlier spaces, so a later overflow breaks right there
            // instead of carrying text back to them.
            if (it.Cp == ' ' || IsWide(it.Cp)) lastBreakable = it.Cp == ' ' ? line.Count - 1 : -1;
        }
        lines.Add(line);

        // Place lines.
        var placed = new List<PlacedGlyph>();
        var pages = new List<Texture>(1);
        var lineHeights = lines.Select(l => (l.Count == 0 ? fontSize : l.Max(x => x.item.Size)) * LineFactor(atlas) * lineSpacing).ToList();
        float totalH = lineHeights.Sum();
        float maxW = 0;
        // Text taller than the rect gives a negative start: 120 in 100 centred starts at -10,
        // overflowing equally at both ends.
        float y = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (rect.Y - totalH) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y - totalH,
            _ => 0,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float w = l.Sum(x => x.adv);
            // One trailing space is left out of the width, so it does not shift centred or
            // right-aligned lines.
            if (l.Count > 0 && l[^1].item.Cp == ' ') w -= l[^1].adv;
            maxW = MathF.Max(maxW, w);
            float x = anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (rect.X - w) / 2,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.X - w,
                _ => 0,
            };
            float lh = lineHeights[li];
            float maxSize = l.Count == 0 ? fontSize : l.Max(v => v.item.Size);
            // Extra line spacing is split evenly above and below the text; at a spacing of 1 the
            // first term is zero.
            float baseline = y + (lh - maxSize * LineFactor(atlas)) / 2 + maxSize * AscentFactor(atlas);
            foreach (var (item, g, adv, k) in l)
            {
                // Glyphs without pixels only advance x. Measuring passes must stop here as well,
                // since their glyphs have no page.
                if (place && g.Rect.Width > 0)
                {
                    placed.Add(new PlacedGlyph(g, x + g.OffsetX * k, baseline + g.OffsetY * k, g.Rect.Width * k, g.Rect.Height * k, item.Color, item.Italic));
                    if (!pages.Contains(g.Page)) pages.Add(g.Page);
                }
                x += adv;
            }
            y += lh;
        }
        return new TextLayoutResult(placed, fontSize, maxW, totalH, lines.Count, pages, pixelScale);
    }

    /// <summary>
    /// Taken at size 100 from the first atlas used, then kept for the life of the process.
    /// </summary>
    static float? lineFactor, ascentFactor;
    static float LineFactor(GlyphAtlas atlas) => lineFactor ??= atlas.LineHeight(100) / 100f;
    static float AscentFactor(GlyphAtlas atlas) => ascentFactor ??= atlas.Ascent(100) / 100f;

    static bool IsWide(int cp) => cp >= 0x2E80;
    static bool IsClosingPunctuation(int cp) => cp is '、' or '。' or '」' or '』' or '）' or '！' or '？' or '!' or '?' or '.' or ',' or 'ー' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ッ';
}
