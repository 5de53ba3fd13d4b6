/*
 * Draws one model's profile picture into a new bitmap, back to front. Render takes positions and
 * letter sizes from ProfileLayout.For and colours from the group's look, then paints the
 * background, the portrait frame, the name plate, the facts card and the message bubble. Later
 * shapes cover earlier ones, so the order of the steps is part of the design. The method keeps no
 * state between calls.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>The profile page of a model: her portrait, her name, her facts and a message from her, laid out
/// by <see cref="ProfileLayout"/>.</summary>
public static class ProfilePainter
{
    /// <summary>The portrait frame, where a studio's profile photo goes in place of the drawn portrait.</summary>
    public static readonly SKRect PortraitFrame = new(70, 30, 650, 570);

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. A null portrait gives the drawn
    /// scene and figure; a given one is only read here and stays the caller's.
    /// </summary>
    public static SKBitmap Render(ProfileCard p, SKBitmap? portrait = null)
    {
        var layout = ProfileLayout.For(p, PhotoComposer.Height);
        var look = Looks.For(p.GroupId, "n");
        // Texts are centred on w / 2 while the plate is fixed at 60 to 660, centre 360, so the two
        // line up at a width of 720.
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
        // The clip holds until the matching Restore, and keeps the portrait inside the rounded
        // corners.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(frame, 40, 40);
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        // The bitmap is stretched to the 580 x 540 frame, so a portrait of other proportions would
        // be distorted.
        if (portrait != null) c.DrawBitmap(portrait, frame);
        else
        {
            c.Save();
            c.Translate(frame.Left, frame.Top);
            // The scene is painted at full picture size and shrunk to the frame's width; whatever
            // hangs below the frame is cut by the clip. The figure's offset and scale are in these
            // scene units too.
            c.Scale(frame.Width / w);
            ScenePainter.Paint(c, look.Setting, look.TimeOfDay, w, h, look.GroupId + look.Variant);
            c.Translate(360, 340);
            c.Scale(1.7f);
            new FigurePainter(look, new Pose { Expression = Expression.Smile, Arms = ArmPose.Peace, HeadTilt = 6, OtherHand = true }).Draw(c);
            c.Restore();
        }
        c.Restore();
        // Stroked after the clip is lifted, or the outer half of the line would be cut off.
        using (var border = Stroke(SKColors.White, 12)) c.DrawRoundRect(frame, 40, 40, border);
        // The white line reaches 6 outside the frame. This one, 4 wide and centred 8 outside,
        // covers 6 to 10, so the two touch without a gap.
        using (var border2 = Stroke(accent, 4)) c.DrawRoundRect(new SKRect(frame.Left - 8, frame.Top - 8, frame.Right + 8, frame.Bottom + 8), 46, 46, border2);

        // name
        var namePlate = layout.Plate;
        // The plate starts at 540, above the frame's foot at 570, so it must be drawn after the
        // portrait to overlap it.
        using (var sh = Soft(Alpha(SKColors.Black, 0.25f), 8)) c.DrawRoundRect(new SKRect(namePlate.Left, namePlate.Top + 6, namePlate.Right, namePlate.Bottom + 6), 30, 30, sh);
        using (var f = Vertical(namePlate.Top, namePlate.Bottom, Lighter(accent, 0.2f), accent)) c.DrawRoundRect(namePlate, 30, 30, f);
        using (var r = Fonts.Font(layout.ReadingSize)) Fonts.Outlined(c, p.Reading, w / 2f, namePlate.Top + ProfileLayout.ReadingBaseline, r, SKColors.White, Darker(accent, 0.35f), 5);
        using (var n = Fonts.Font(layout.NameSize)) Fonts.Outlined(c, p.FullName, w / 2f, namePlate.Top + ProfileLayout.NameBaseline, n, SKColors.White, Darker(accent, 0.45f), 8);
        using (var k = Fonts.Font(layout.NicknameSize))
            Fonts.Outlined(c, ProfileLayout.NicknameLine(p), w / 2f, namePlate.Bottom + ProfileLayout.NicknameBaseline, k, Darker(accent, 0.45f), SKColors.White, 6);

        // facts table, lettered large enough to read in a small window
        var card = layout.Card;
        using (var f = Fill(Alpha(SKColors.White, 0.92f))) c.DrawRoundRect(card, 24, 24, f);
        using (var b = Stroke(Alpha(accent, 0.6f), 3)) c.DrawRoundRect(card, 24, 24, b);
        ProfileFacts.Draw(c, card, p, accent);

        // message bubble, its tail reaching up to the card
        var bubble = layout.Bubble;
        using (var f = Fill(SKColors.White)) c.DrawRoundRect(bubble, 36, 36, f);
        using (var tail = new SKPath())
        {
            // The tip rises 30 above the bubble, within the gap of at least 34 that the layout
            // leaves under the card.
            tail.MoveTo(110, bubble.Top); tail.LineTo(130, bubble.Top - 30); tail.LineTo(160, bubble.Top); tail.Close();
            using var f = Fill(SKColors.White);
            c.DrawPath(tail, f);
        }
        using (var b = Stroke(accent, 4)) c.DrawRoundRect(bubble, 36, 36, b);
        using (var mf = Fonts.Font(layout.MessageSize))
        using (var mp = Fill(Darker(accent, 0.4f)))
        {
            // Line spacing shrinks with the letters: 46 at full lettering size, 23 at half of it.
            float pitch = ProfileLayout.MessagePitch * layout.MessageSize / ProfileLayout.Lettering;
            // This is the first baseline, with the block centred on the bubble. Three lines at a
            // pitch of 46 start 46 above the middle, one line starts at it, and 0.36 of the letter
            // size lowers the baseline so the glyphs look centred.
            float my = bubble.MidY - (layout.Message.Count - 1) * pitch / 2 + layout.MessageSize * 0.36f;
            foreach (var line in layout.Message)
            {
                c.DrawText(line, bubble.MidX, my, SKTextAlign.Center, mf, mp);
                my += pitch;
            }
        }
        // The heart sits on the bubble's border, clear of its lines.
        using var heartRing = Shapes.HeartPath(new SKPoint(bubble.Right - 56, bubble.Top + 2), 20);
        using var ring = Fill(SKColors.White);
        // The larger white heart goes first, so a rim of it shows around the pink one.
        c.DrawPath(heartRing, ring);
        using var heart = Shapes.HeartPath(new SKPoint(bubble.Right - 56, bubble.Top + 2), 15);
        using var hp = Fill(new SKColor(255, 90, 140));
        c.DrawPath(heart, hp);
        return bmp;
    }
}
