/*
 * Runs the photo carousel inside a whole game and checks how it turns, settles, sounds and picks a
 * photo. Most tests bring up a GameFixture, call ToReadyCarousel so that input is taken, set an
 * angle or feed touches, keys or a script, and step the host frame by frame before reading the
 * SphereTurn state. Angles are in degrees and wrap at 360, so they are compared through Delta
 * wherever the wrap could matter. Only the sector table is checked without a running game.
 */
using Porami.Engine.Audio;
using Porami.Game.Common;
using Porami.Game.Selection;
using Porami.Game.State;
using static Porami.Tests.Selection.SelectionKit;

namespace Porami.Tests.Selection;

[Collection("Serial")]
public class CarouselTests
{
    /// <summary>
    /// The first boundary lies at 36 and belongs to the next photo. Photo numbers don't follow the
    /// angle: 150 gives 4, 200 gives 3 and 300 gives 2. From 340 the goal is 360 and not 0, so the
    /// carousel goes on 20 degrees instead of turning back 340.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(35.9f, 0, 0f)]
    [InlineData(36f, 1, 71.5f)]
    [InlineData(150f, 4, 140f)]
    [InlineData(200f, 3, 219.3f)]
    [InlineData(300f, 2, 288.6f)]
    [InlineData(340f, 0, 360f)]
    public void Each_sector_has_its_photo_and_settling_goal(float y, int photo, float goal)
    {
        var (p, gl) = SphereTurn.Sector(y);
        Assert.Equal(photo, p);
        Assert.Equal(goal, gl, 3);
    }

    /// <summary>
    /// Here 340 rests at 0 where the sector goal is 360; Delta treats the two as the same angle.
    /// </summary>
    [Theory]
    [InlineData(150f, 4, 140f)]
    [InlineData(200f, 3, 219.3f)]
    [InlineData(340f, 0, 0f)]
    [InlineData(60f, 1, 71.5f)]
    [InlineData(270f, 2, 288.6f)]
    public void Left_alone_the_carousel_settles_on_the_sectors_photo_and_shows_it_enlarged(float start, int photo, float rest)
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        SetAngle(g, start);
        g.Host.RunFrames(150);
        var turn = Turn(g)!;
        Assert.InRange(MathF.Abs(Delta(turn.Y, rest)), 0f, 0.05f);
        var images = turn.Images();
        // Only the photo of the settled sector is enlarged, to 2.5; the other four must be back at
        // 1.
        for (int k = 0; k < 5; k++)
            Assert.Equal(k == photo ? 2.5f : 1f, images[k]!.Transform.LocalScale.X, 2);

        // Once what is left is far below a pixel, it stands still instead of easing on frame after frame
        // (from half a degree off, before the easing has run into the float's resolution).
        SetAngle(g, rest + 0.5f);
        for (int frames = 0; MathF.Abs(Delta(turn.Y, rest)) >= SphereTurn.SettledDegrees; frames++)
        {
            Assert.True(frames < 600, $"still {Delta(turn.Y, rest)} degrees from its rest after 600 more frames");
            g.Host.RunFrame();
        }
        g.Host.RunFrame(); // the enlargement follows the angle a frame late
        float standing = turn.Y, scale = images[photo]!.Transform.LocalScale.X;
        // The comparisons that follow are exact: three more frames may not move the angle or the
        // scale by even the last bit.
        g.Host.RunFrames(3);
        Assert.Equal(standing, turn.Y);
        Assert.Equal(scale, images[photo]!.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 240)]
    public void It_eases_into_its_rest_as_fast_at_any_frame_rate(float frameTime)
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        float rest = SphereTurn.ANGLE_1;
        g.Host.FrameTime = frameTime;
        SetAngle(g, rest + 20f);
        // Half a second is 15, 30 or 120 frames at the three rates. Each must leave about 20 x
        // 0.206 = 4.1 degrees, within 5 percent, so easing by a fixed share per frame would fail.
        g.Host.RunFrames((int)MathF.Round(0.5f / frameTime));
        // A tenth of what is left each thirtieth of a second: 20 x 0.9^15 degrees after half a second.
        Assert.InRange(Delta(turn.Y, rest), 20f * MathF.Pow(0.9f, 15) * 0.95f, 20f * MathF.Pow(0.9f, 15) * 1.05f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_drag_of_the_same_layout_length_turns_the_carousel_alike_on_every_window_size(int width, int height)
    {
        using var g = new GameFixture();
        g.Engine.Device.SetWindowSize(width, height);
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        SetAngle(g, 0);
        // Finger positions are pixels, so layout units are scaled by px; a 540-pixel width gives
        // 0.84375 pixels a unit.
        g.Host.RunFrame();
        // 150 units of the 640-unit layout, leftwards, in five frames, then held still a frame and released.
        float px = g.Engine.ScreenWidth / 640f, x = g.Engine.ScreenWidth * 0.8f, y = g.Engine.ScreenHeight * 0.6f;
        // The first touch only sets the starting point. The five moves of 30 units after it make
        // up the 150, which at a thirtieth of a second per frame turn the carousel by 150 / 30 x 6
        // = 30 degrees.
        g.Host.RunFrame(new InputFrame().With(0, x, y));
        for (int i = 1; i <= 5; i++) g.Host.RunFrame(new InputFrame().With(0, x - 30 * i * px, y));
        Assert.Equal(150f * (1f / 30f) * 6f, turn.Y, 1); // 6 degrees per layout unit and second of frame time
    }

    [Fact]
    public void The_arrow_keys_turn_the_carousel_to_the_neighbouring_photo()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        SetAngle(g, 0);
        g.Host.RunFrames(2);
        // Holds the key for a single frame, then runs 60 without it so that the turn can finish
        // before the angle is read.
        void Key(GameKey k) { var f = new InputFrame(); f.Keys.Add(k); g.Host.RunFrame(f); g.Host.RunFrames(60); }

        Key(GameKey.Right);
        Assert.Equal(1, SphereTurn.Sector(turn.Y).photo);
        Assert.InRange(MathF.Abs(Delta(turn.Y, SphereTurn.ANGLE_1)), 0f, 0.5f);
        // Two steps left from photo 1 pass photo 0 and go through the wrap to photo 2, the last
        // one before 360.
        Key(GameKey.Left);
        Key(GameKey.Left);
        Assert.Equal(2, SphereTurn.Sector(turn.Y).photo);
        Assert.InRange(MathF.Abs(Delta(turn.Y, SphereTurn.ANGLE_2)), 0f, 0.5f);
    }

    /// <summary>
    /// Signed shortest way from b to a, between -180 and 180. The remainder keeps the sign of the
    /// difference, hence both corrections: for 1 and 359 it is -358, which becomes 2.
    /// </summary>
    static float Delta(float a, float b) { float d = (a - b) % 360; if (d > 180) d -= 360; if (d < -180) d += 360; return d; }

    [Fact]
    public void A_ten_pixel_release_glides_a_few_frames_with_factor_one_tenth_and_no_sound()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        // The play log holds earlier sounds too, so only the entries after this count are
        // searched.
        int playsBefore = g.Engine.Audio.PlayLog.Count;
        // Ten units of the 640-unit layout: 8.4375 pixels of the 540-pixel window.
        Drag(g, 300, 300 - 10 * g.Engine.ScreenWidth / 640f);
        // The release frame set 0.1 and already decayed it once.
        Assert.Equal(0.1f * 0.95f, turn.inertia, 4);
        // The delta is in layout units, not pixels, and is positive for a finger moving left.
        Assert.Equal(10f, turn.delta.X, 3);
        int glide = 0;
        while (turn.inertia > 0) { g.Host.RunFrame(); glide++; Assert.True(glide < 10); }
        Assert.InRange(glide, 2, 6);
        Assert.False(Speaker(g).isPlaying);
        Assert.DoesNotContain(g.Engine.Audio.PlayLog.Skip(playsBefore), p => p.clip == "sphereLoop" || p.clip == "soundSphere");
    }

    [Fact]
    public void A_fast_fling_glides_at_the_speed_limit_with_the_whirr_at_07_which_stops_12_s_after_the_glide_ends()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        var speaker = Speaker(g);
        Drag(g, 420, 120);
        Assert.Equal(8f, turn.delta.X, 4); // min(300² / 120, 8), positive: the finger moved left
        Assert.Equal(0.95f, turn.inertia, 4);
        Assert.True(speaker.isPlaying);
        Assert.Equal(0.7f, speaker.SEVolume, 4);
        Assert.Equal(0.7f, speaker.onSphereSpeaker!.Volume, 4);
        Assert.Contains(g.Engine.Audio.PlayLog, p => p.clip == "sphereLoop");

        int frames = 0;
        // The frame counter runs on into the next loop, so the glide must end within 200 frames
        // and the sound within 400 of the release.
        while (turn.inertia > 0) { g.Host.RunFrame(); Assert.True(++frames < 200); }
        double glideEnded = g.Engine.Time.TimeSinceStart;
        while (speaker.isPlaying) { g.Host.RunFrame(); Assert.True(++frames < 400); }
        // Measured on the game's clock, so the machine's speed doesn't count. The range around 1.2
        // leaves room for whole frames.
        double fade = g.Engine.Time.TimeSinceStart - glideEnded;
        Assert.InRange(fade, 1.15, 1.3);
        Assert.False(speaker.onSphereSpeaker.IsPlaying);
    }

    [Fact]
    public void A_press_on_the_select_buttons_area_does_not_turn_the_carousel()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        float before = turn.Y;
        var button = g.Engine.Renderer.ScreenCenterOf(g.Engine.FindNode("SelectButton")!)!.Value;
        g.Host.RunFrame(new InputFrame().With(0, button.X + 60, button.Y));
        g.Host.RunFrame(new InputFrame().With(0, button.X - 100, button.Y));
        g.Host.RunFrame(new InputFrame().With(0, button.X - 200, button.Y));
        // The press began on the button's area and the finger has since moved 260 pixels to the
        // left, off its centre. The flag must still hold, or the drag would have turned the
        // carousel.
        Assert.True(turn.isOnButton);
        Assert.InRange(MathF.Abs(Delta(turn.Y, before)), 0f, 0.01f);
        // A frame without a touch lifts the finger.
        g.Host.RunFrame();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_centre_ray_hits_the_photo_facing_the_front_at_its_angle(int k)
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        SetAngle(g, SphereTurn.ANGLE[k]);
        g.Host.RunFrame();
        Assert.Equal(k, Select(g).PhotoInFront());
    }

    /// <summary>
    /// The spin is checked with a finger held down in every frame, and the angle may never fall. It
    /// ends on the first frame past 182 degrees; a thirtieth of a second at 350 degrees a second is
    /// about 11.7, hence the 12 allowed on top.
    /// </summary>
    [Fact]
    public void The_first_selection_spins_about_182_degrees_before_it_takes_input_and_later_ones_start_at_the_last_choice()
    {
        using var g = new GameFixture();
        if (!g.Engine.Scenes.Contains(ConstValue.RETURN)) g.Engine.Scenes.Register(ConstValue.RETURN, _ => { });
        g.PlayToSelection();
        var turn = Turn(g)!;
        Assert.False(turn.demoFinished);
        int frames = 0;
        float last = turn.Y;
        while (!turn.demoFinished)
        {
            // No input is taken while it spins.
            g.Host.RunFrame(new InputFrame().With(0, 400, 700));
            Assert.True(turn.Y >= last);
            last = turn.Y;
            Assert.True(++frames < 100);
        }
        // From the first photo (at 0) by 350 degrees a second, a little over 182 degrees.
        Assert.InRange(turn.Y, 182f, 182f + 12f);
        g.Host.RunFrame();
        WaitReady(g);

        // A later selection of the play: no spin, photo 1 (confirmed last) in front at once.
        var box = SingleInstance.Live(DataBox.instance)!;
        // Set before the scene is loaded again, as the new carousel must come up with these
        // values: no spin, and photo 1 at 71.5 degrees two frames later.
        box.playCount = 1;
        box.canvasNumber = 1;
        box.randomOff();
        g.Engine.LoadScene(ConstValue.PHOTO_SELECT_CIRCLE);
        g.Host.RunFrames(2);
        Assert.True(Turn(g)!.demoFinished);
        Assert.Equal(71.5f, Turn(g)!.Y, 1);
    }

    [Fact]
    public void A_scripted_drag_across_the_screen_turns_to_another_photo()
    {
        using var g = new GameFixture();
        ToReadyCarousel(g);
        var turn = Turn(g)!;
        int before = SphereTurn.Sector(turn.Y).photo;
        g.Host.Script = new Porami.Engine.Hosting.ScriptRunner(new[] { "drag 500 500 200 500 0.1", "wait 3", "quit" });
        // The photo must have changed within these four frames, and the second check makes sure
        // that settling for 100 more doesn't bring the old one back.
        g.Host.RunFrames(4);
        Assert.NotEqual(before, SphereTurn.Sector(turn.Y).photo);
        g.Host.RunFrames(100);
        Assert.NotEqual(before, SphereTurn.Sector(turn.Y).photo);
    }
}
