using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.Game.Collection;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>The Japanese profile picture's facts table stays readable in the smallest window the game is played in.</summary>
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
    public void EveryBuiltInTableIsLetteredAtElevenScreenPixelsOrMoreAndKeepsClearOfTheMessage()
    {
        string dir = Path.Combine(Repo.Root, "build", "test-artifacts", "profiles");
        Directory.CreateDirectory(dir);
        foreach (var profile in ModelProfiles.Load(ArtTestKit.DataDb))
        {
            var card = ContentBuild.ToCard(profile);
            using var bmp = new SKBitmap(PhotoComposer.Width, PhotoComposer.Height);
            using (var c = new SKCanvas(bmp))
            {
                float smallest = ProfileFacts.Draw(c, new SKRect(40, 752, 680, 1080), card, SKColors.HotPink);
                Assert.True(smallest * ScreenPerPicturePixel() >= 11, $"{profile.GroupId}: a fact at {smallest} px is {smallest * ScreenPerPicturePixel():0.0} px on screen");
            }
            // The message bubble starts at 1100: a table that needs more room would push it off the picture's foot.
            Assert.True(752 + ProfileFacts.Height(card, 640) + 14 <= 1080, $"{profile.GroupId}'s table is {ProfileFacts.Height(card, 640):0} px high");
            using var full = ProfilePainter.Render(card);
            using var png = full.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, profile.GroupId + ".png"), png.ToArray());
        }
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
