/*
 * Plays the turn styles on a stage built without the rest of the game and checks the angles,
 * scales, sprites and opacities they leave behind. Stage registers and loads a scene whose builder
 * fills Parts, which the tests then read directly. A turn needs UsePhotos first, for the three
 * pictures and the style, then StartTurn, then frames until flgReturnEnd is set. PlayToEnd does
 * all of this, while tests that look at the middle of a turn run the same steps by hand.
 */
using System.Numerics;
using Porami.Game.Turnaround;

namespace Porami.Tests.Turnaround;

/// <summary>The seven turn styles on the bare stage (no database, no bundle), as the style test scene plays them.</summary>
public class ReturnTurnStyleTests
{
    sealed class Stage : IDisposable
    {
        public readonly EngineFixture F = new();
        /// <summary>
        /// Null until LoadSceneNow has run the builder in the constructor, so nothing may use it
        /// before that.
        /// </summary>
        public ReturnStage.Parts Parts = null!;
        public readonly Sprite Back = Picture("back"), Turned = Picture("turned"), Background = Picture("bg");

        public Stage(float frameTime)
        {
            F.Engine.Scenes.Register("StyleStage", e => Parts = ReturnStage.Build(e, standalone: true));
            F.Engine.LoadSceneNow("StyleStage");
            F.Host.FrameTime = frameTime;
            F.Host.RunFrame();
        }

        /// <summary>
        /// 18 × 32 pixels at 2.5 pixels per unit give 7.2 × 12.8 units. Each call makes its own
        /// sprite, so the tests can tell the pictures apart by reference.
        /// </summary>
        static Sprite Picture(string name) => new(Texture.Solid(18, 32, Color.White, name), pixelsPerUnit: 2.5f, name: name);

        /// <summary>
        /// Returns the frames from StartTurn to the end, which gives the length when divided by the
        /// frame rate. The limit turns a turn that never ends into a failed test instead of a hang.
        /// </summary>
        public int PlayToEnd(int style, int maxFrames = 2000)
        {
            Parts.PhotoReturn.UsePhotos(Back, Turned, Background, style);
            Parts.PhotoReturn.StartTurn();
            int frames = 0;
            while (!Parts.PhotoReturn.flgReturnEnd)
            {
                F.Host.RunFrame();
                Assert.True(++frames < maxFrames, "the turn did not end");
            }
            return frames;
        }

        public void Dispose() => F.Dispose();
    }

    public static TheoryData<int, float, bool, bool> EndStates => new()
    {
        // style, end angle about y, mirrored, turned photo on the second layer (cross-fade)
        { 1, 0, false, false },
        { 2, 0, false, false },
        { 3, 0, false, false },
        { 4, 180, true, false },
        { 5, 180, true, false },
        { 6, 0, false, true },
        { 7, 180, true, false },
        { 9, 180, true, false }, // anything outside 1 to 6 plays the last style
    };

    [Theory]
    [MemberData(nameof(EndStates))]
    public void Each_style_ends_turned_around_and_reading_the_right_way(int style, float endY, bool mirrored, bool onSecondLayer)
    {
        using var s = new Stage(1f / 30f);
        s.PlayToEnd(style);
        var p = s.Parts;
        Assert.False(p.PhotoReturn.flgReturn);
        var angles = p.Axis.Transform.LocalEulerAngles;
        Assert.Equal(0, angles.X, 3);
        Assert.Equal(endY, angles.Y, 3);
        Assert.Equal(0, angles.Z, 3);
        float expectedX = mirrored ? -1 : 1;
        Assert.Equal(new Vector3(expectedX, 1, 1), p.Photo.Transform.LocalScale);
        Assert.Equal(new Vector3(expectedX, 1, 1), p.Background.Transform.LocalScale);
        // In the cross-fade the first layer keeps the back photo and only fades out. The opacities
        // run past their ends, above 1 and below 0, so neither layer is left half visible.
        if (onSecondLayer)
        {
            Assert.Same(s.Turned, p.ReturnLayer.Sprite);
            Assert.True(p.ReturnLayer.Color.A > 1);
            Assert.True(p.Photo.Color.A < 0);
            Assert.Same(s.Back, p.Photo.Sprite);
        }
        else Assert.Same(s.Turned, p.Photo.Sprite);
        // Mirrored or not, the two mirrors and the half turn cancel: the photo reads as drawn.
        var world = p.Photo.Transform.WorldMatrix;
        // A half turn alone makes M11 negative, as cos 180° = -1; the x scale of -1 brings it back
        // above zero.
        Assert.True(world.M11 > 0, "the photo reads mirrored");
        // The flash of styles 5 and 7 has faded before the end.
        if (style is 5 or 7 or 9) Assert.True(p.White.Color.A < 0.35f);
    }

    [Fact]
    public void A_first_frame_of_one_sixtieth_gives_eleven_point_two_degrees_and_style_1_lasts_about_five_and_a_half_seconds()
    {
        using var s = new Stage(1f / 60f);
        int frames = s.PlayToEnd(1);
        Assert.Equal(-11.2f, s.Parts.PhotoReturn.returnSpeed, 3);
        // 2520 is seven full turns of 360 degrees, and the sum may overshoot by at most 2.
        Assert.InRange(s.Parts.PhotoReturn.returnSum, 2520f, 2522f);
        Assert.InRange(frames / 60f, 5.3f, 5.7f);
    }

    [Fact]
    public void The_photo_switches_a_quarter_turn_before_the_end_and_style_2_hops_back_to_its_height()
    {
        using var s = new Stage(1f / 30f);
        var pr = s.Parts.PhotoReturn;
        pr.UsePhotos(s.Back, s.Turned, s.Background, 2);
        pr.StartTurn();
        float highest = 0;
        while (!pr.flgReturnEnd)
        {
            s.F.Host.RunFrame();
            highest = MathF.Max(highest, s.Parts.Axis.Transform.LocalPosition.Y);
            // 1710 + 90 = 1800, five full turns, so the swap comes a quarter turn early. It is
            // checked only while the turn is under way.
            if (pr.flgReturn) Assert.Equal(pr.returnSum >= 1710 ? s.Turned : s.Back, s.Parts.Photo.Sprite);
        }
        Assert.True(highest > 3, $"the hop reached only {highest}");
        Assert.Equal(0, s.Parts.Axis.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_white_flash_of_style_7_is_fully_opaque_when_the_mirrored_photo_comes_in()
    {
        using var s = new Stage(1f / 30f);
        var pr = s.Parts.PhotoReturn;
        pr.UsePhotos(s.Back, s.Turned, s.Background, 7);
        pr.StartTurn();
        while (pr.returnSum <= 400) s.F.Host.RunFrame();
        // The loop stops at the first frame beyond 400 degrees; by then the photo must be swapped
        // and the flash must cover it.
        Assert.Same(s.Turned, s.Parts.Photo.Sprite);
        Assert.True(s.Parts.White.Color.A >= 0.95f, $"flash opacity {s.Parts.White.Color.A}");
    }

    [Fact]
    public void A_replay_starts_again_from_the_back_photo()
    {
        using var s = new Stage(1f / 30f);
        s.PlayToEnd(4);
        var pr = s.Parts.PhotoReturn;
        // Style 4 ended with the turned photo and an x scale of -1. UsePhotos alone has to undo
        // both and set the sum to 0, before any new turn starts.
        pr.UsePhotos(s.Back, s.Turned, s.Background, 3);
        Assert.Same(s.Back, s.Parts.Photo.Sprite);
        Assert.Equal(Vector3.One, s.Parts.Photo.Transform.LocalScale);
        Assert.Equal(0, pr.returnSum);
        s.PlayToEnd(3);
        Assert.Equal(Vector3.One, s.Parts.Photo.Transform.LocalScale);
    }
}
