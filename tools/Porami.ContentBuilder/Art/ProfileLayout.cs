using SkiaSharp;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Where a profile picture puts its parts and how large it letters each text. The picture is shown at about
/// 0.3 of its size in an 800 x 600 window, so every line under the name is lettered at
/// <see cref="ProfileFacts.TextSize"/> (11 px or more on screen there): the reading on the name plate, the
/// nickname line under it, the facts table and the message, which wraps in its bubble rather than shrinking.
/// Only a studio's text longer than any built-in one is lettered smaller, to stay on the picture.
/// </summary>
public sealed record ProfileLayout(
    SKRect Plate, float ReadingSize, float NameSize, float NicknameSize, SKRect Card, SKRect Bubble,
    IReadOnlyList<string> Message, float MessageSize)
{
    public const float Lettering = ProfileFacts.TextSize;
    /// <summary>The name, much larger than the rest, fitted to the plate.</summary>
    public const float NameMax = 62, NameWidth = 520;
    public const int MessageMaxLines = 3;
    public const float MessagePitch = 46, ReadingBaseline = 50, NameBaseline = 124, NicknameBaseline = 44;

    public static readonly SKRect PlateRect = new(60, 540, 660, 688);
    const float CardTop = 748, MinCardHeight = 300, CardLeft = 40, CardRight = 680;
    /// <summary>The bubble at the foot holds three lines; the tail reaches up to the card.</summary>
    const float BubbleHeight = 184, BubbleGap = 34, FootMargin = 14, MessagePad = 32;

    /// <summary>The bubble's text width: its own less a margin each side (the heart sits on its border).</summary>
    public static float MessageWidth => CardRight - CardLeft - 2 * MessagePad;

    public static ProfileLayout For(ProfileCard p, int pictureHeight)
    {
        float reading = Fit(p.Reading, PlateRect.Width - 40, Lettering);
        float name = Fonts.Fit(p.FullName, NameWidth, NameMax);
        float nickname = Fit(NicknameLine(p), PlateRect.Width + 20, Lettering);
        var card = new SKRect(CardLeft, CardTop, CardRight, CardTop + Math.Max(MinCardHeight, ProfileFacts.Height(p, CardRight - CardLeft) + 14));
        float bubbleTop = Math.Max(pictureHeight - FootMargin - BubbleHeight, card.Bottom + BubbleGap);
        var bubble = new SKRect(CardLeft, bubbleTop, CardRight, Math.Min(pictureHeight - 8, bubbleTop + BubbleHeight));
        var (lines, size) = WrapMessage(p.MessageLines);
        return new ProfileLayout(PlateRect, reading, name, nickname, card, bubble, lines, size);
    }

    public static string NicknameLine(ProfileCard p) => "「" + p.Nickname + "」 " + p.KeyName;

    /// <summary>
    /// The message's lines, each wrapped to the bubble's width at the lettering size; a message that then takes
    /// more than <see cref="MessageMaxLines"/> lines is lettered smaller until it fits in them.
    /// </summary>
    public static (IReadOnlyList<string> Lines, float Size) WrapMessage(IReadOnlyList<string> message)
    {
        var given = message.Where(l => l.Length > 0).Take(MessageMaxLines).ToList();
        for (float size = Lettering; ; size -= 1)
        {
            using var font = Fonts.Font(size);
            var lines = given.SelectMany(l => ProfileFacts.Wrap(l, font, MessageWidth, MessageWidth)).ToList();
            if (lines.Count <= MessageMaxLines || size <= 8) return (lines, size);
        }
    }

    static float Fit(string text, float width, float max) => text.Length == 0 ? max : Fonts.Fit(text, width, max);

    /// <summary>The smallest letter size of the texts under the name (the table's own is its Draw's answer).</summary>
    public float SmallestLettering => new[] { ReadingSize, NicknameSize, MessageSize }.Min();
}
