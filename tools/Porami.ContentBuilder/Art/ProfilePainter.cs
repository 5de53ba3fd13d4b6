using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>The profile page of a model: her portrait, her name, her facts and a message from her.</summary>
public static class ProfilePainter
{
    /// <summary>The portrait frame, where a studio's profile photo goes in place of the drawn portrait.</summary>
    public static readonly SKRect PortraitFrame = new(70, 50, 650, 590);

    public static SKBitmap Render(ProfileCard p, SKBitmap? portrait = null)
    {
        var look = Looks.For(p.GroupId, "n");
        int w = PhotoComposer.Width, h = PhotoComposer.Height;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        var accent = look.Accent;
        var soft = Lighter(accent, 0.82f);
        using (var bg = Vertical(0, h, Lighter(accent, 0.9f), soft, Lighter(look.Secondary, 0.75f))) c.DrawRect(0, 0, w, h, bg);
        var rng = new Rng("profile" + p.GroupId);
        using (var dots = Fill(Alpha(SKColors.White, 0.6f)))
            for (float dy = 20; dy < h; dy += 48)
            for (float dx = 20 + ((int)(dy / 48) % 2) * 24; dx < w; dx += 48) c.DrawCircle(dx, dy, 5, dots);

        // portrait in a rounded frame
        var frame = PortraitFrame;
        using (var sh = Soft(Alpha(SKColors.Black, 0.3f), 12)) c.DrawRoundRect(new SKRect(frame.Left, frame.Top + 10, frame.Right, frame.Bottom + 10), 40, 40, sh);
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(frame, 40, 40);
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        if (portrait != null) c.DrawBitmap(portrait, frame);
        else
        {
            c.Save();
            c.Translate(frame.Left, frame.Top);
            c.Scale(frame.Width / w);
            ScenePainter.Paint(c, look.Setting, look.TimeOfDay, w, h, look.GroupId + look.Variant);
            c.Translate(360, 340);
            c.Scale(1.7f);
            new FigurePainter(look, new Pose { Expression = Expression.Smile, Arms = ArmPose.Peace, HeadTilt = 6, OtherHand = true }).Draw(c);
            c.Restore();
        }
        c.Restore();
        using (var border = Stroke(SKColors.White, 12)) c.DrawRoundRect(frame, 40, 40, border);
        using (var border2 = Stroke(accent, 4)) c.DrawRoundRect(new SKRect(frame.Left - 8, frame.Top - 8, frame.Right + 8, frame.Bottom + 8), 46, 46, border2);

        // name
        var namePlate = new SKRect(60, 560, 660, 700);
        using (var sh = Soft(Alpha(SKColors.Black, 0.25f), 8)) c.DrawRoundRect(new SKRect(namePlate.Left, namePlate.Top + 6, namePlate.Right, namePlate.Bottom + 6), 30, 30, sh);
        using (var f = Vertical(namePlate.Top, namePlate.Bottom, Lighter(accent, 0.2f), accent)) c.DrawRoundRect(namePlate, 30, 30, f);
        using (var r = Fonts.Font(26)) Fonts.Outlined(c, p.Reading, w / 2f, 600, r, SKColors.White, Darker(accent, 0.35f), 4);
        using (var n = Fonts.Font(Fonts.Fit(p.FullName, 520, 62))) Fonts.Outlined(c, p.FullName, w / 2f, 664, n, SKColors.White, Darker(accent, 0.45f), 8);
        using (var k = Fonts.Font(24)) Fonts.Outlined(c, "「" + p.Nickname + "」 " + p.KeyName, w / 2f, 736, k, Darker(accent, 0.45f), SKColors.White, 5);

        // facts table, lettered large enough to read in a small window
        var card = new SKRect(40, 752, 680, 752 + Math.Max(328, ProfileFacts.Height(p, 640) + 14));
        using (var f = Fill(Alpha(SKColors.White, 0.92f))) c.DrawRoundRect(card, 24, 24, f);
        using (var b = Stroke(Alpha(accent, 0.6f), 3)) c.DrawRoundRect(card, 24, 24, b);
        ProfileFacts.Draw(c, card, p, accent);

        // message bubble
        float bubbleTop = Math.Max(1100, card.Bottom + 20);
        var bubble = new SKRect(60, bubbleTop, 660, Math.Min(h - 8, bubbleTop + 140));
        using (var f = Fill(SKColors.White)) c.DrawRoundRect(bubble, 36, 36, f);
        using (var tail = new SKPath())
        {
            tail.MoveTo(110, bubble.Top); tail.LineTo(130, bubble.Top - 30); tail.LineTo(160, bubble.Top); tail.Close();
            using var f = Fill(SKColors.White);
            c.DrawPath(tail, f);
        }
        using (var b = Stroke(accent, 4)) c.DrawRoundRect(bubble, 36, 36, b);
        var lines = p.MessageLines.Where(l => l.Length > 0).Take(3).ToList();
        float my = bubble.MidY - (lines.Count - 1) * 22 + 10;
        foreach (var line in lines)
        {
            using var mf = Fonts.Font(Fonts.Fit(line, bubble.Width - 60, 32));
            using var mp = Fill(Darker(accent, 0.4f));
            c.DrawText(line, bubble.MidX, my, SKTextAlign.Center, mf, mp);
            my += 44;
        }
        using var heart = Shapes.HeartPath(new SKPoint(bubble.Right - 36, bubble.Top + 30), 14);
        using var hp = Fill(new SKColor(255, 90, 140));
        c.DrawPath(heart, hp);
        return bmp;
    }
}
