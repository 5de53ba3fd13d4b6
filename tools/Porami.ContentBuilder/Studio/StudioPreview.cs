/*
 * Draws one review sheet per model and variant by reading back the picture files already written
 * under the output folder, so it has to run after the images and plates are saved. Write picks the
 * variants, Panels loads the files of one variant and composes a small mock screen from each, and
 * Sheet lays these side by side under a title with the matching warnings below. A picture that is
 * not found becomes a labelled placeholder, or is left out, and the sheet is still made. Nothing
 * is kept between sheets but the shared sizes.
 */
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.Game.Common;
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Studio;

/// <summary>
/// One contact sheet per studio model (build/studio/preview/GROUP_VARIANT.png): the built pictures as her
/// screens show them, at a quarter of the portrait frame, each with the warnings about its pictures beside
/// it. It is made from the very files the bundles hold, so what it shows is what the game loads.
/// </summary>
public static class StudioPreview
{
    /// <summary>
    /// The panel keeps the 9:16 portrait shape; NotesH is the strip under each label where its
    /// warnings are written.
    /// </summary>
    const int PanelW = 270, PanelH = 480, Gap = 20, LabelH = 40, NotesH = 260;

    public static string Dir(string outDir) => Path.Combine(outDir, "studio", "preview");

    public static void Write(string outDir, StudioManifest studio, IReadOnlyList<StudioProblem> warnings, IReadOnlyList<ProfileCard> cards)
    {
        string dir = Dir(outDir);
        // The whole folder is emptied first, so no sheet stays behind for a model or variant that
        // the manifest no longer has.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        string images = ContentBuild.ImagesDir(outDir);
        string plates = Path.Combine(ContentBuild.InstallResources(outDir), "Images", "6.f");
        foreach (var model in studio.Models)
            foreach (var variant in model.Male ? new[] { "special" } : new[] { "normal", "special" })
            {
                // A woman's special sheet is made only when the studio gives at least one special
                // photo; a male group has only the special variant and always gets it.
                if (variant == "special" && !model.Male && !model.Photos.Any(p => p.Row.GroupType == "special")) continue;
                // Panels is lazy, and ToList runs it once to its end: this releases the source
                // pictures it loads and lets the panels be counted, drawn and disposed below
                // without being composed again.
                var panels = Panels(model, variant, images, plates).ToList();
                using var sheet = Sheet(model, variant, panels, warnings, cards.FirstOrDefault(c => c.GroupId == model.GroupId));
                ContentBuild.Save(sheet, Path.Combine(dir, $"{model.GroupId}_{(variant == "special" ? "s" : "n")}.png"));
                // The panel bitmaps belong to this loop and can go only now, after Sheet has
                // copied their pixels and the result is saved.
                foreach (var p in panels) p.Picture.Dispose();
            }
    }

    /// <summary>
    /// About holds the names that a warning's own About is compared with, so it decides which
    /// warnings appear under this panel.
    /// </summary>
    sealed record Panel(string Label, SKBitmap Picture, string[] About);

    static IEnumerable<Panel> Panels(StudioModel m, string variant, string images, string plates)
    {
        string v = variant == "special" ? "s" : "n";
        // Builds the picture name from group, variant letter and type: "A", "normal" and "back"
        // give "A_n_back".
        string Name(string type) => $"{m.GroupId}_{v}_{type}";
        // Looks for the .jpg before the .png and gives null when neither exists, which the drawing
        // methods accept.
        SKBitmap? Load(string bundle, string name) =>
            new[] { ".jpg", ".png" }.Select(e => Path.Combine(images, bundle, name + e)).Where(File.Exists).Select(SKBitmap.Decode).FirstOrDefault();
        using var bg = Load("mainphoto", Name("backGround"));
        using var back = Load("mainphoto", Name("back"));
        using var turned = Load("mainphoto", Name("return"));
        using var front = Load("mainphoto", Name("front"));
        yield return new Panel("振り向き前", Print(bg, back), new[] { Name("backGround"), Name("back") });
        yield return new Panel("振り向き後", Print(bg, turned), new[] { Name("backGround"), Name("return") });
        if (!m.Male)
        {
            // Print returns a finished bitmap, so the nickname window is painted over it through a
            // second canvas, closed before the panel is handed out.
            var clear = Print(bg, front);
            using (var c = new SKCanvas(clear)) NicknameWindow(c, m);
            yield return new Panel("クリア", clear, new[] { Name("front"), m.GroupId });
            yield return new Panel("ビューア", Viewer(front), new[] { Name("front") });
            string profile = StudioImageCheck.ProfileImageName(m.GroupId);
            using var card = Load("profile", profile);
            // Plates are read from the install resources, not from a bundle folder, and are named
            // by image number instead of group id.
            using var plate = File.Exists(Path.Combine(plates, $"f_{StudioImageCheck.ImageNumber(m.GroupId)}.png"))
                ? SKBitmap.Decode(Path.Combine(plates, $"f_{StudioImageCheck.ImageNumber(m.GroupId)}.png")) : null;
            yield return new Panel("プロフィール", Profile(card, plate), new[] { profile, m.GroupId });
        }
        using var stage = Load("maingame", "c_0001");
        using var circle = Load("circle", Name("circle"));
        yield return new Panel("候補", Candidate(stage, circle), new[] { "c_0001", Name("circle") });
        // The thumbnail is the back photo's name with "_s"; listing both names also brings
        // warnings about the full photo here.
        using var thumb = Load("collection", Name("back") + "_s");
        yield return new Panel("一覧のサムネイル", Tile(thumb), new[] { Name("back") + "_s", Name("back") });
    }

    /// <summary>
    /// Both results pass to the caller, who disposes the canvas after drawing and hands the bitmap
    /// on.
    /// </summary>
    static SKBitmap Blank(out SKCanvas c, SKColor colour)
    {
        var bmp = new SKBitmap(new SKImageInfo(PanelW, PanelH, SKColorType.Rgba8888, SKAlphaType.Premul));
        c = new SKCanvas(bmp);
        c.Clear(colour);
        return bmp;
    }

    static readonly SKRect Full = new(0, 0, PanelW, PanelH);

    static void Missing(SKCanvas c, SKRect r, string text)
    {
        using var f = Fill(Alpha(SKColors.White, 0.5f));
        c.DrawRect(r, f);
        using var font = Fonts.Font(18);
        using var ink = Fill(Hex("#8A2040"));
        c.DrawText(text, r.MidX, r.MidY, SKTextAlign.Center, font, ink);
    }

    /// <summary>Her photo as the turn-around, the clear and the quiz show it: a print with a white border over her background.</summary>
    static SKBitmap Print(SKBitmap? bg, SKBitmap? photo)
    {
        var bmp = Blank(out var c, Hex("#3A2A44"));
        using (c)
        {
            if (bg != null) c.DrawBitmap(bg, Full);
            float s = PhotoPrintLayout.PHOTO_SCALE;
            // Centred across, but raised by 4% of the panel height (480 * 0.04 = 19.2 pixels). The
            // shadow, white border and photo are then painted in that order, each over the last.
            var r = SKRect.Create(PanelW * (1 - s) / 2, PanelH * (1 - s) / 2 - PanelH * 0.04f, PanelW * s, PanelH * s);
            using (var sh = Soft(Alpha(SKColors.Black, 0.35f), 6)) c.DrawRect(new SKRect(r.Left + 4, r.Top + 6, r.Right + 4, r.Bottom + 6), sh);
            using (var white = Fill(SKColors.White)) c.DrawRect(new SKRect(r.Left - 6, r.Top - 6, r.Right + 6, r.Bottom + 6), white);
            if (photo != null) c.DrawBitmap(photo, r);
            else Missing(c, r, "写真なし");
        }
        return bmp;
    }

    static void NicknameWindow(SKCanvas c, StudioModel m)
    {
        var box = new SKRect(20, PanelH - 150, PanelW - 20, PanelH - 70);
        using (var f = Fill(Alpha(SKColors.White, 0.92f))) c.DrawRoundRect(box, 14, 14, f);
        using (var b = Stroke(Hex("#FF6FA5"), 3)) c.DrawRoundRect(box, 14, 14, b);
        // Without a studio nickname the window is still drawn, only empty.
        string nick = m.Nickname?.Ja ?? "";
        using var font = Fonts.Font(Fonts.Fit(nick, box.Width - 20, 30));
        using var ink = Fill(Hex("#3D2B42"));
        c.DrawText(nick, box.MidX, box.MidY + 10, SKTextAlign.Center, font, ink);
    }

    /// <summary>The viewer: the whole photo on black, as large as the screen lets it.</summary>
    static SKBitmap Viewer(SKBitmap? photo)
    {
        var bmp = Blank(out var c, SKColors.Black);
        using (c)
        {
            if (photo == null) Missing(c, Full, "写真なし");
            else
            {
                // The smaller ratio keeps the whole photo visible: 1920 x 1080 gives min(0.14,
                // 0.44), so it is drawn about 270 x 152 with black above and below.
                float scale = MathF.Min((float)PanelW / photo.Width, (float)PanelH / photo.Height);
                float w = photo.Width * scale, h = photo.Height * scale;
                c.DrawBitmap(photo, SKRect.Create((PanelW - w) / 2, (PanelH - h) / 2, w, h));
            }
        }
        return bmp;
    }

    /// <summary>The profile scene: her card in the window, her name plate above it.</summary>
    static SKBitmap Profile(SKBitmap? card, SKBitmap? plate)
    {
        var bmp = Blank(out var c, Hex("#FBE3EE"));
        using (c)
        {
            // 220 wide and 220 * 16 / 9 = 391 high, so the card ends near 461 and its 8 pixel
            // frame still fits in the 480 of the panel.
            var cardRect = SKRect.Create(25, 70, PanelW - 50, (PanelW - 50) * 16f / 9);
            using (var win = Fill(SKColors.White)) c.DrawRoundRect(new SKRect(cardRect.Left - 8, cardRect.Top - 8, cardRect.Right + 8, cardRect.Bottom + 8), 12, 12, win);
            if (card != null) c.DrawBitmap(card, cardRect);
            else Missing(c, cardRect, "プロフィールなし");
            // The height follows the plate's own proportions at a width of 200; a missing plate
            // just leaves the space empty.
            if (plate != null) c.DrawBitmap(plate, SKRect.Create(35, 8, PanelW - 70, (PanelW - 70) * plate.Height / (float)plate.Width));
        }
        return bmp;
    }

    /// <summary>The selection stage with her candidate in front, enlarged as the carousel enlarges it.</summary>
    static SKBitmap Candidate(SKBitmap? stage, SKBitmap? circle)
    {
        var bmp = Blank(out var c, Hex("#2B1A4A"));
        using (c)
        {
            if (stage != null) c.DrawBitmap(stage, Full);
            // A 190 pixel square whose bottom edge stands at 62% of the panel height, about 298.
            var r = SKRect.Create(PanelW / 2f - 95, PanelH * 0.62f - 190, 190, 190);
            if (circle != null) c.DrawBitmap(circle, r);
            else Missing(c, r, "候補なし");
        }
        return bmp;
    }

    /// <summary>Her tile on the model page: the thumbnail in its slot.</summary>
    static SKBitmap Tile(SKBitmap? thumb)
    {
        var bmp = Blank(out var c, Hex("#FFF0F6"));
        using (c)
        {
            var r = SKRect.Create(PanelW / 2f - 80, PanelH / 2f - 80, 160, 160);
            using (var frame = Fill(SKColors.White)) c.DrawRoundRect(new SKRect(r.Left - 8, r.Top - 8, r.Right + 8, r.Bottom + 8), 10, 10, frame);
            if (thumb != null) c.DrawBitmap(thumb, r);
            else Missing(c, r, "サムネイルなし");
        }
        return bmp;
    }

    static SKBitmap Sheet(StudioModel m, string variant, List<Panel> panels, IReadOnlyList<StudioProblem> warnings, ProfileCard? card)
    {
        // Seven panels for a woman give 20 + 7 * 290 = 2050 pixels of width, four for a male group
        // give 1180; the height is always 850.
        int w = Gap + panels.Count * (PanelW + Gap), h = 70 + PanelH + LabelH + NotesH;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(Hex("#F4F1F6"));
        using var title = Fonts.Font(30);
        using var ink = Fill(Hex("#2E2433"));
        string who = card == null ? m.GroupId : $"{m.GroupId} {card.FullName}（{card.KeyName}）「{card.Nickname}」";
        c.DrawText($"{who} — {(variant == "special" ? "special" : "normal")}", Gap, 46, SKTextAlign.Left, title, ink);
        using var label = Fonts.Font(20);
        using var note = Fonts.Font(14, bold: false);
        using var warnInk = Fill(Hex("#B02A37"));
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            float x = Gap + i * (PanelW + Gap), y = 70;
            c.DrawBitmap(p.Picture, x, y);
            c.DrawText(p.Label, x + PanelW / 2f, y + PanelH + 28, SKTextAlign.Center, label, ink);
            float ny = y + PanelH + LabelH + 16;
            // Warnings about the whole folder have a null About and are not drawn; one about a
            // picture used in several panels is repeated under each.
            foreach (var wmsg in warnings.Where(x => x.About != null && p.About.Contains(x.About)))
                foreach (var line in Wrap("⚠ " + wmsg.Message, note, PanelW))
                {
                    // Notes start at 606 and step by 18, so 14 lines fit before 842. The break
                    // leaves only the inner loop, but ny stays past the limit, so later warnings
                    // stop at their first line too.
                    if (ny > h - 8) break;
                    c.DrawText(line, x, ny, SKTextAlign.Left, note, warnInk);
                    ny += 18;
                }
        }
        return bmp;
    }

    /// <summary>
    /// Cuts by measured width alone, not at spaces, which suits Japanese text but can split a Latin
    /// word.
    /// </summary>
    static IEnumerable<string> Wrap(string text, SKFont font, float width)
    {
        int start = 0;
        while (start < text.Length)
        {
            int n = font.BreakText(text.AsSpan(start), width);
            // Taking at least one character keeps the loop advancing even when not one fits the
            // width.
            if (n <= 0) n = 1;
            yield return text.Substring(start, Math.Min(n, text.Length - start));
            start += n;
        }
    }
}
