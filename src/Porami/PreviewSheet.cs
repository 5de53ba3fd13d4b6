/*
 * Joins frame pictures already saved as PNG files, plus a list of warnings, into one PNG.
 * ReadWarnings turns a text file into the list that Write accepts. Write takes the columns from
 * Screens, whose Shows tests decide both which notes go under a column and which warnings are left
 * over for the header. The header is wrapped before the bitmap is made, because its line count
 * pushes the columns down and sets the height. No state is kept here between calls.
 */
using Porami.Engine.Platform;
using Porami.Game.Collection;
using SkiaSharp;

namespace Porami;

/// <summary>
/// One model's contact sheet: the game's own frames of her screens side by side at the layout's size, each
/// named, with the builder's warnings about the pictures it shows written under it; warnings about nothing on
/// the sheet, and what kept a screen from being drawn, head the sheet.
/// </summary>
public static class PreviewSheet
{
    /// <summary>
    /// Write looks for exactly these names in the frames folder, so a frame saved under any other
    /// name appears as not drawn.
    /// </summary>
    public const string Back = "1-back.png", Turned = "2-turned.png", Clear = "3-clear.png", Quiz = "4-quiz.png",
        Page = "5-page.png", Viewer = "6-viewer.png", Profile = "7-profile.png";

    const int Gap = 24, LabelH = 52, NotesH = 320, LineH = 26;

    /// <summary>A warning of the builder: what it concerns (a picture's name, a group id, or "" for the folder) and the message.</summary>
    public readonly record struct Warning(string About, string Message);

    /// <summary>
    /// A missing file counts as no warnings. Only the first tab splits a line, so a message may
    /// hold tabs itself; a line without a tab is skipped.
    /// </summary>
    public static List<Warning> ReadWarnings(string path) => !File.Exists(path) ? new()
        : File.ReadAllLines(path).Select(l => l.Split('\t', 2)).Where(p => p.Length == 2).Select(p => new Warning(p[0], p[1])).ToList();

    /// <summary>The screens in their order: the frame's file, its caption and the names of what it shows.</summary>
    static (string File, string Label, Func<string, bool> Shows)[] Screens(ScrollController.Model m)
    {
        // Tests compare whole picture names built on this prefix, except the model page's, which
        // takes any name from the prefix to "_s". A name may match two screens: the "front"
        // picture's warning is written under both クリア and ビューア.
        string n = m.GroupId + "_n_";
        string profile = CollectionProfile.ProfileName(m.ImageNumber);
        return
        [
            (Back, "振り向き前", a => a == n + "back" || a == n + "backGround" || a == "d_0001"),
            (Turned, "振り向き後", a => a == n + "return" || a == n + "backGround"),
            (Clear, "クリア", a => a == n + "front"),
            (Quiz, "クイズ", a => a == m.GroupId),
            (Page, "モデルページ", a => a.StartsWith(n, StringComparison.Ordinal) && a.EndsWith("_s", StringComparison.Ordinal)),
            (Viewer, "ビューア", a => a == n + "front"),
            (Profile, "プロフィール", a => a == profile),
        ];
    }

    public static void Write(string sheetPath, string framesDir, ScrollController.Model model, string nickname, IReadOnlyList<Warning> warnings, string? trouble, string? fontFile)
    {
        int w = (int)GameArea.LayoutWidth, h = (int)GameArea.LayoutHeight;
        var screens = Screens(model);
        var face = JapaneseFont.Find(fontFile) ?? SKTypeface.Default; // found once per process and kept
        using var title = new SKFont(face, 34);
        using var label = new SKFont(face, 26);
        using var note = new SKFont(face, 19);
        using var ink = new SKPaint { Color = new SKColor(0x2E, 0x24, 0x33), IsAntialias = true };
        using var warn = new SKPaint { Color = new SKColor(0xB0, 0x2A, 0x37), IsAntialias = true };
        using var missing = new SKPaint { Color = new SKColor(0xDD, 0xD6, 0xE0) };

        // The underscore keeps a group whose id merely begins with this one out of the header.
        string own = model.GroupId + "_";
        // Warnings compare by value, so equal duplicates count as placed together.
        var placed = warnings.Where(x => screens.Any(s => s.Shows(x.About))).ToHashSet();
        var header = new List<string>();
        if (trouble != null) header.Add("描けなかった画面があります: " + trouble);
        // Unplaced warnings about other groups are dropped here.
        header.AddRange(warnings.Where(x => !placed.Contains(x) && (x.About.Length == 0 || x.About.StartsWith(own, StringComparison.Ordinal) || x.About == "c_0001"))
            .Select(x => "⚠ " + x.Message));
        var headerLines = header.SelectMany(l => Wrap(l, note, screens.Length * (w + Gap) - Gap)).ToList();

        // Without header lines the columns start at 70; with two they start at 70 + 52 + 12 = 134.
        int top = 70 + headerLines.Count * LineH + (headerLines.Count > 0 ? 12 : 0);
        int width = Gap + screens.Length * (w + Gap), height = top + h + LabelH + NotesH;
        using var sheet = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(new SKColor(0xF4, 0xF1, 0xF6));
            c.DrawText($"{model.GroupId} {model.KeyName}{(nickname.Length > 0 ? "「" + nickname + "」" : "")} — normal", Gap, 48, SKTextAlign.Left, title, ink);
            float hy = 70 + LineH - 6;
            foreach (var line in headerLines)
            {
                c.DrawText(line, Gap, hy, SKTextAlign.Left, note, warn);
                hy += LineH;
            }
            for (int i = 0; i < screens.Length; i++)
            {
                var (file, caption, shows) = screens[i];
                float x = Gap + i * (w + Gap);
                string framePath = Path.Combine(framesDir, file);
                // Decode gives null for a file it cannot read, so a damaged frame gets the same
                // placeholder as a missing one.
                using (var frame = File.Exists(framePath) ? SKBitmap.Decode(framePath) : null)
                {
                    if (frame != null) c.DrawBitmap(frame, SKRect.Create(x, top, w, h));
                    else
                    {
                        c.DrawRect(SKRect.Create(x, top, w, h), missing);
                        c.DrawText("（この画面は描かれませんでした）", x + w / 2f, top + h / 2f, SKTextAlign.Center, label, ink);
                    }
                }
                c.DrawText(caption, x + w / 2f, top + h + 36, SKTextAlign.Center, label, ink);
                float ny = top + h + LabelH + 22;
                foreach (var line in warnings.Where(x => shows(x.About)).SelectMany(x => Wrap("⚠ " + x.Message, note, w)))
                {
                    // The first baseline lies 74 below the frame and the last allowed 364, so
                    // twelve lines fit and the rest are left out.
                    if (ny > height - 8) break;
                    c.DrawText(line, x, ny, SKTextAlign.Left, note, warn);
                    ny += LineH;
                }
            }
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(sheetPath);
        data.SaveTo(stream);
    }

    static IEnumerable<string> Wrap(string text, SKFont font, float width)
    {
        int start = 0;
        while (start < text.Length)
        {
            // At least one character is taken each round, or a width too narrow for a single glyph
            // would loop forever. Breaks fall between any characters, not at words.
            int n = Math.Max(1, (int)font.BreakText(text.AsSpan(start), width));
            yield return text.Substring(start, Math.Min(n, text.Length - start));
            start += n;
        }
    }
}
