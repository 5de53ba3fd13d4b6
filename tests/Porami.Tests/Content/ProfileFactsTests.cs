using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.Game.Collection;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>The Japanese profile picture's lettering (reading, nickname line, facts table, message) stays readable in the
/// smallest window the game is played in.</summary>
public sealed class ProfileFactsTests
{
    /// <summary>Screen pixels per picture pixel in an 800 x 600 window: the 640 x 1136 layout fitted to 600 px of height,
    /// the 720 x 1280 picture fitted into the profile frame's picture box.</summary>
    static float ScreenPerPicturePixel()
    {
        var box = CollectionPageLook.ProfileFrameSize - new System.Numerics.Vector2(40, 44);
        float picture = MathF.Min(box.X / PhotoComposer.Width, box.Y / PhotoComposer.Height);
        return picture * 600f / 1136f;
    }

    [Fact]
    public void EveryBuiltInCardIsLetteredAtElevenScreenPixelsOrMoreAndKeepsItsPartsApartOnThePicture()
    {
        string dir = Path.Combine(Repo.Root, "build", "test-artifacts", "profiles");
        Directory.CreateDirectory(dir);
        float screen = ScreenPerPicturePixel();
        var problems = new List<string>();
        foreach (var profile in ModelProfiles.Load(ArtTestKit.DataDb))
        {
            var card = ContentBuild.ToCard(profile);
            var layout = ProfileLayout.For(card, PhotoComposer.Height);
            using var bmp = new SKBitmap(PhotoComposer.Width, PhotoComposer.Height);
            float table;
            using (var c = new SKCanvas(bmp)) table = ProfileFacts.Draw(c, layout.Card, card, SKColors.HotPink);
            foreach (var (what, size) in new[] { ("the reading", layout.ReadingSize), ("the name", layout.NameSize), ("the nickname line", layout.NicknameSize),
                         ("a fact", table), ("the message", layout.MessageSize) })
                if (size * screen < 11) problems.Add($"{profile.GroupId}: {what} at {size} px is {size * screen:0.0} px on screen");
            using (var font = Fonts.Font(layout.MessageSize))
                foreach (var line in layout.Message)
                    if (font.MeasureText(line.TrimEnd('、', '。')) > ProfileLayout.MessageWidth + 0.5f) problems.Add($"{profile.GroupId}: message line '{line}' is wider than the bubble");
            Assert.Equal(string.Concat(card.MessageLines), string.Concat(layout.Message));
            // The bubble's tail reaches up to the card, never into its table; the bubble ends on the picture.
            if (layout.Card.Bottom > layout.Bubble.Top - 30) problems.Add($"{profile.GroupId}: the table ({layout.Card.Bottom:0}) runs into the bubble ({layout.Bubble.Top:0})");
            if (layout.Bubble.Bottom > PhotoComposer.Height - 8 || layout.Bubble.Height < 180) problems.Add($"{profile.GroupId}: the bubble {layout.Bubble} is cut at the picture's foot");
            if (layout.Plate.Top > ProfilePainter.PortraitFrame.Bottom || layout.Card.Top < layout.Plate.Bottom + 50) problems.Add($"{profile.GroupId}: the plate, the nickname line and the card overlap");
            using var full = ProfilePainter.Render(card);
            using var png = full.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, profile.GroupId + ".png"), png.ToArray());
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("夕焼け、古いフィルムカメラ、ブラックコーヒー", 360, 600)]
    [InlineData("いちごパフェ、子猫、白いワンピース", 360, 600)]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねの", 200, 200)]
    [InlineData("ショッピング", 360, 600)]
    public void WrappedLinesFitTheirWidthsKeepEveryLetterAndNeverStartWithAComma(string text, float first, float rest)
    {
        using var font = Fonts.Font(ProfileFacts.TextSize, bold: false);
        var lines = ProfileFacts.Wrap(text, font, first, rest);
        Assert.Equal(text, string.Concat(lines));
        for (int i = 0; i < lines.Count; i++)
        {
            Assert.False(lines[i].StartsWith('、'), lines[i]);
            // A comma may hang past the edge rather than open the next line.
            Assert.True(font.MeasureText(lines[i].TrimEnd('、')) <= (i == 0 ? first : rest) + 0.5f, $"line {i} '{lines[i]}' is too wide");
        }
    }
}
