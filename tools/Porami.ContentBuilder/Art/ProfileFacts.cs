using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// The facts table of a profile picture. The picture is shown at about a third of its size in an 800 x 600
/// window, so the table is lettered at <see cref="TextSize"/> and never smaller: the short facts two to a row,
/// hobby and favourites on rows of their own that wrap onto the full width of the card instead of shrinking.
/// </summary>
public static class ProfileFacts
{
    /// <summary>The table's letter size in picture pixels; the profile page shows it at 11 px or more on screen.</summary>
    public const float TextSize = 37;

    const float RowPitch = 56, LinePitch = 45, TagHeight = 46, Pad = 16, Gap = 12;

    /// <summary>Draws the table into <paramref name="card"/> and returns the smallest letter size it used.</summary>
    public static float Draw(SKCanvas c, SKRect card, ProfileCard p, SKColor accent)
    {
        using var labelFont = Fonts.Font(TextSize);
        using var valueFont = Fonts.Font(TextSize, bold: false);
        using var labelPaint = Fill(SKColors.White);
        using var valuePaint = Fill(Hex("#4A3A44"));
        using var tagPaint = Fill(accent);
        using var line = Stroke(Alpha(accent, 0.25f), 2);
        float smallest = TextSize;
        float left = card.Left + Pad, right = card.Right - Pad;
        float split = left + (right - left) * 0.42f;
        float y = card.Top + 16;

        (string label, string value, float from, float to)[][] pairs =
        [
            [("年齢", p.Age, left, split), ("誕生日", p.Birthday, split + Gap, right)],
            [("身長", p.Height, left, split), ("血液型", p.BloodType, split + Gap, right)],
        ];
        foreach (var pair in pairs)
        {
            foreach (var (label, value, from, to) in pair)
            {
                float x = Tag(c, label, from, y, labelFont, labelPaint, tagPaint);
                smallest = Math.Min(smallest, Value(c, value, x, to, y, valuePaint));
            }
            y += RowPitch;
            c.DrawLine(left, y - (RowPitch - TagHeight) / 2, right, y - (RowPitch - TagHeight) / 2, line);
        }

        foreach (var (label, value) in new[] { ("趣味", p.Hobby), ("好きなもの", p.Favorites) })
        {
            float x = Tag(c, label, left, y, labelFont, labelPaint, tagPaint);
            var lines = Wrap(value, valueFont, right - x, right - left);
            for (int i = 0; i < lines.Count; i++)
                c.DrawText(lines[i], i == 0 ? x : left, Baseline(y) + i * LinePitch, SKTextAlign.Left, valueFont, valuePaint);
            y += RowPitch + (lines.Count - 1) * LinePitch;
            if (label == "趣味") c.DrawLine(left, y - (RowPitch - TagHeight) / 2, right, y - (RowPitch - TagHeight) / 2, line);
        }
        return smallest;
    }

    /// <summary>Where the table's rows end for this profile (the card is drawn to hold them).</summary>
    public static float Height(ProfileCard p, float width)
    {
        using var valueFont = Fonts.Font(TextSize, bold: false);
        using var labelFont = Fonts.Font(TextSize);
        float left = Pad, right = width - Pad;
        float h = 16 + 2 * RowPitch;
        foreach (var (label, value) in new[] { ("趣味", p.Hobby), ("好きなもの", p.Favorites) })
        {
            float x = left + TagWidth(label, labelFont) + Gap;
            h += RowPitch + (Wrap(value, valueFont, right - x, right - left).Count - 1) * LinePitch;
        }
        return h;
    }

    static float Baseline(float rowTop) => rowTop + TagHeight / 2 + TextSize * 0.36f;

    static float TagWidth(string label, SKFont font) => font.MeasureText(label) + 24;

    static float Tag(SKCanvas c, string label, float x, float rowTop, SKFont font, SKPaint text, SKPaint fill)
    {
        var tag = new SKRect(x, rowTop, x + TagWidth(label, font), rowTop + TagHeight);
        c.DrawRoundRect(tag, TagHeight / 2, TagHeight / 2, fill);
        c.DrawText(label, tag.MidX, Baseline(rowTop), SKTextAlign.Center, font, text);
        return tag.Right + Gap;
    }

    /// <summary>A short fact on one line: shrunk only if a studio's text is longer than any built-in one.</summary>
    static float Value(SKCanvas c, string value, float x, float right, float rowTop, SKPaint paint)
    {
        float size = Fonts.Fit(value, right - x, TextSize, bold: false);
        using var font = Fonts.Font(size, bold: false);
        c.DrawText(value, x, Baseline(rowTop), SKTextAlign.Left, font, paint);
        return size;
    }

    /// <summary>Breaks a text into lines, the first <paramref name="first"/> wide and the rest <paramref name="rest"/>
    /// wide, preferring a break after "、" and never starting a line with a comma or a full stop.</summary>
    public static List<string> Wrap(string text, SKFont font, float first, float rest)
    {
        var lines = new List<string>();
        int start = 0;
        while (start < text.Length)
        {
            float width = lines.Count == 0 ? first : rest;
            int end = start;
            while (end < text.Length && font.MeasureText(text[start..(end + 1)]) <= width) end++;
            if (end == text.Length) { lines.Add(text[start..]); break; }
            if (end == start) end = start + 1;
            int comma = text.LastIndexOf('、', end - 1, Math.Max(0, end - start));
            if (comma >= start && comma > start + (end - start) / 3) end = comma + 1;
            while (end < text.Length && "、。，".Contains(text[end])) end++;
            lines.Add(text[start..end]);
            start = end;
        }
        return lines;
    }
}
