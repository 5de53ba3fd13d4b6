using Porami.Game.Selection;

namespace Porami.Tests.Selection;

/// <summary>The carousel over bundles of 4096 x 4096 pictures: each candidate is decoded no taller than the front
/// photo is drawn at its largest, and the backdrop no larger than the screen it covers.</summary>
[Collection("Serial")]
public class CandidatePictureTests
{
    [Fact]
    public void Each_4096_px_candidate_is_decoded_at_most_as_tall_as_the_enlarged_front_photo_is_drawn()
    {
        using var g = new GameFixture(contentBaseUrl: LargePictureContent.ServerBase());
        SelectionKit.ToReadyCarousel(g);
        var draw = SelectionKit.Draw(g)!;
        var cam = Camera.Main(g.Engine)!;
        float tallest = SphereTurn.LARGEST_SCALE * SelectionSettings.PHOTO_SIZE * g.Engine.ScreenHeight / (2 * cam.OrthographicSize);
        for (int k = 0; k < 5; k++)
        {
            var t = draw.GetBackPhoto(k)!.Texture;
            Assert.True(t.Height <= MathF.Ceiling(tallest) && t.Height >= tallest - 2, $"candidate {k} decoded at {t.Width}x{t.Height}; drawn at most {tallest:F0} px tall");
        }
        Assert.True(g.Engine.ScenePictures.Granted <= g.Engine.ScenePictures.Pixels);
        Screenshot.Take(g.Engine, "select-large-pictures");
    }
}
