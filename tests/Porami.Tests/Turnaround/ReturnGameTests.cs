/*
 * Runs the turn-around scene through the ReturnGame harness and checks what a hit stores, which
 * reveal scene follows, how loading failures end and how the tap area moves. Most outcome tests
 * call HitAndTurn, which stops at the end of the turn, and then wait for the delayed scene change.
 * The failure and movement tests use the firstFrames callback to change the cache, the play state
 * or the frame times before the scene has settled. Database checks compare single values, or a
 * whole snapshot where nothing may be written.
 */
using System.Numerics;
using Porami.Engine.Platform;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Turnaround;

/// <summary>The turn-around in the running game: the hit, the outcome stored, the hand-over.</summary>
[Collection("Serial")]
public class ReturnGameTests
{
    /// <summary>Hits the target (held still so the tap lands) and plays the turn to its end.</summary>
    static void HitAndTurn(ReturnGame r, int style)
    {
        // The style is forced before the tap, since it decides both the turn and the scene that
        // follows.
        r.Photo.returnType = style;
        r.FreezeTarget();
        r.TapScreen(r.TargetPoint());
        Assert.True(r.Tap.tapSuccess, "the tap missed the target");
        Assert.True(r.Host.RunUntil(() => r.Photo.flgReturnEnd, 1200), "the turn did not end");
        // One more frame lets the scene react to the end of the turn, so callers can check the
        // stored outcome at once.
        r.Host.RunFrame();
    }

    /// <summary>
    /// Starting from 0 the first clear gives 10, later ones give 5, and the value stops at 100. So
    /// 10 becomes 15, 95 becomes 100 and unlocks the secret photos, and 100 stays at 100 and
    /// unlocks them too.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false)]
    [InlineData(10, 15, false)]
    [InlineData(95, 100, true)]
    [InlineData(100, 100, true)]
    public void A_clear_raises_the_stored_affinity_and_unlocks_the_secret_photos_at_exactly_100(int before, int after, bool secret)
    {
        using var r = ReturnGame.Start("C", "normal", enjoyment: before, tutorialSeen: true);
        Assert.Equal(0, ReturnGame.Collected("C", "normal", "back"));
        HitAndTurn(r, 6);
        Assert.Equal(after, ReturnGame.StoredEnjoyment("C"));
        Assert.Equal(after, r.Box.enjoyment);
        Assert.Equal(1, ReturnGame.Collected("C", "normal", "back"));
        Assert.Equal(1, ReturnGame.Collected("C", "normal", "return"));
        Assert.Equal(0, ReturnGame.Collected("C", "special", "return"));
        // The secret photo opens for both variants of the model, unlike the return photo, which
        // opens only for the variant played.
        Assert.Equal(secret ? 1 : 0, ReturnGame.Collected("C", "normal", "secret"));
        Assert.Equal(secret ? 1 : 0, ReturnGame.Collected("C", "special", "secret"));
    }

    [Fact]
    public void The_hand_over_starts_once_marks_the_slot_played_and_loads_the_clear_scene_after_1_8_seconds()
    {
        using var r = ReturnGame.Start("B", "normal", enjoyment: 20, selectedNumber: 2, tutorialSeen: true, frameTime: 1f / 60f);
        // The base step was fixed from the 1/60 s frame on which the photos were placed.
        Assert.Equal(-11.2f, r.Photo.returnSpeed, 3);
        // The play state holds the very sprite the turn ends on, so the next scene can go on with
        // the same picture.
        Assert.Same(r.Box.modelSprite, r.Photo.after);
        Assert.Equal("B_n_return", r.Photo.after!.Name);
        Assert.Equal("B_n_back", r.Photo.before!.Name);
        Assert.NotNull(Porami.Game.State.DataBox.bgSprite);
        HitAndTurn(r, 3);
        double ended = r.Engine.Time.TimeSinceStart;
        // The slot follows selectedNumber, here 2, and the other four flags must stay down.
        Assert.True(r.Box.photo2Played);
        Assert.False(r.Box.photoPlayed || r.Box.photo1Played || r.Box.photo3Played || r.Box.photo4Played);
        int frames = 0;
        while (r.Engine.ActiveSceneName == RETURN)
        {
            // The end flag stays up over many frames, so this catches a hand-over routine that is
            // started again on each of them.
            Assert.True(r.Engine.RunningRoutines.Count(x => x.Name == nameof(PhotoReturn.SceneMove)) <= 1);
            r.Host.RunFrame();
            Assert.True(++frames < 400, "no hand-over");
        }
        Assert.Equal(CLEAR, r.Engine.ActiveSceneName);
        Assert.InRange(r.Engine.Time.TimeSinceStart - ended, 1.8, 1.9);
        // Affinity rose by 5 once, not once per frame after the end.
        Assert.Equal(25, ReturnGame.StoredEnjoyment("B"));
    }

    /// <summary>
    /// These two styles are the boundary: 4 is the last that leads to CLEAR and 5 the first that
    /// leads to CLEAR_FADE.
    /// </summary>
    [Theory]
    [InlineData(4, CLEAR)]
    [InlineData(5, CLEAR_FADE)]
    public void Styles_up_to_4_lead_to_Clear_and_the_others_to_ClearFade(int style, string next)
    {
        using var r = ReturnGame.Start("D", "normal", enjoyment: 40, tutorialSeen: true);
        HitAndTurn(r, style);
        Assert.True(r.Host.RunUntil(() => r.Engine.ActiveSceneName != RETURN, 200));
        Assert.Equal(next, r.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_male_candidate_writes_nothing_and_leads_to_Mistake()
    {
        using var r = ReturnGame.Start("MA", "special", gender: 1, tutorialSeen: true);
        r.EnsureScene(MISTAKE);
        var before = ReturnGame.Snapshot();
        HitAndTurn(r, 2);
        // The turn is over but the scene has not changed, because the hand-over waits before it
        // loads the next one.
        Assert.Equal(RETURN, r.Engine.ActiveSceneName);
        Assert.True(r.Host.RunUntil(() => r.Engine.ActiveSceneName != RETURN, 200));
        Assert.Equal(MISTAKE, r.Engine.ActiveSceneName);
        Assert.Equal(before, ReturnGame.Snapshot());
    }

    [Fact]
    public void A_hit_hides_the_buttons_counts_the_play_and_starts_the_turn_after_the_delay()
    {
        using var r = ReturnGame.Start("E", "normal", enjoyment: 5, playCount: 1, tutorialSeen: true);
        r.FreezeTarget();
        r.TapScreen(r.TargetPoint());
        Assert.True(r.Tap.tapSuccess);
        double hitAt = r.Engine.Time.TimeSinceStart - r.Host.FrameTime; // the press was the first of the two frames
        Assert.Equal(2, r.Box.playCount);
        foreach (var name in new[] { "BackButton", "QueButton", "TapArea", "RemainingArea" })
            Assert.Equal(Vector3.Zero, r.Engine.FindNode(name)!.Transform.LocalScale);
        Assert.True(r.Host.RunUntil(() => r.Photo.flgReturn, 100));
        // A delay can only end on a frame, so it may run over by up to one frame time; the 0.001
        // allows for rounding.
        Assert.InRange(r.Engine.Time.TimeSinceStart - hitAt, TurnaroundSettings.TIME_LAG - 0.001, TurnaroundSettings.TIME_LAG + r.Host.FrameTime + 0.001);
        // The clock stopped at the hit, and no loss can follow.
        float left = r.Mistake.remainingTime;
        r.Host.RunFrames(10);
        Assert.Equal(left, r.Mistake.remainingTime);
        Assert.False(r.Mistake.missEfectStart);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_photo_bundle_without_her_photos_opens_the_loading_error_and_a_hit_unlocks_nothing(int gender)
    {
        string before = "";
        using var r = ReturnGame.Start("B", "normal", enjoyment: 20, gender: gender, tutorialSeen: true, waitForPhotos: false, firstFrames: g =>
        {
            // The bundle is swapped before the first frame of the callback, so the scene finds a
            // bundle that loads but lacks the photos.
            ContentTestKit.StoreBundleWithoutPhotos(Porami.Game.Common.GameContent.Cache(g.Engine), Porami.Game.Common.BundleAddress.MainPhoto);
            before = ReturnGame.Snapshot();
            g.Host.RunFrame();
        });
        // Waiting for either outcome makes an unexpected success fail on the next line instead of
        // running into the time limit.
        Assert.True(r.RunUntilReal(() => r.Photo.flgError || r.Photo.PhotosPlaced));
        Assert.False(r.Photo.PhotosPlaced);
        Assert.Contains(r.Engine.Dialogs.History, h => h.StartsWith(JapaneseTexts.Table.LoadErrorTitle));
        // Even a turn that runs to its end records nothing from a scene whose photos never showed.
        r.Photo.flgReturn = true;
        r.Host.RunUntil(() => r.Photo.flgReturnEnd, 1200);
        // Longer than the 1.8 s hand-over delay, so a scene change that was wrongly started would
        // have shown itself.
        r.Host.RunSeconds(2.5f);
        Assert.False(r.Photo.sceneMoveStart);
        Assert.Equal(before, ReturnGame.Snapshot());
    }

    [Fact]
    public void A_play_state_node_that_is_missing_blocks_the_hand_over_but_removes_the_cover()
    {
        using var r = ReturnGame.Start(tutorialSeen: true, waitForPhotos: false, firstFrames: g =>
        {
            g.Engine.DestroyImmediate(g.Engine.FindNode(GAME_INFO_NODE));
            g.Host.RunFrame();
        });
        Assert.True(r.RunUntilReal(() => r.Photo.flgError));
        Assert.False(r.Photo.PhotosPlaced);
        // A style is still chosen without a play state, so the turn forced below has one to run
        // with.
        Assert.InRange(r.Photo.returnType, 1, 7);
        r.Photo.flgReturn = true;
        r.Host.RunUntil(() => r.Photo.flgReturnEnd, 1200);
        r.Host.RunFrames(5);
        Assert.False(r.Photo.sceneMoveStart);
    }

    [Theory]
    [InlineData(PlatformKind.Linux, 3f)]
    [InlineData(PlatformKind.Android, 1f)]
    public void The_drift_speed_comes_from_the_median_of_five_frame_times_a_third_of_it_on_desktops(PlatformKind platform, float divisor)
    {
        // Sorted, these are 0.016, 0.016, 0.017, 0.033 and 0.100, so the median is 0.017. The
        // single slow frame would pull the mean up to 0.0364 and make the area more than twice as
        // fast.
        float[] times = { 0.016f, 0.017f, 0.100f, 0.016f, 0.033f };
        using var r = ReturnGame.Start(platform: platform, waitForPhotos: false, firstFrames: g =>
        {
            foreach (var t in times) { g.Host.FrameTime = t; g.Host.RunFrame(); }
            g.Host.FrameTime = 1f / 30f;
        });
        var tap = r.Tap;
        Assert.True(tap.Calibrated);
        Assert.Equal(times, tap.CalibrationSamples);
        // Only the drift is divided by three on desktops; the pulse speed on the next line is the
        // same on both platforms.
        Assert.Equal(TurnaroundSettings.MOVE_SPEED * 0.017f / divisor, tap.moveSpeed, 4);
        Assert.Equal(TurnaroundSettings.TRANSFORM_SPEED * 0.017f, tap.transformSpeed, 5);
        // The speed is shared out between the two axes, so their parts always add up to the whole.
        Assert.Equal(tap.moveSpeed, tap.moveX + tap.moveY, 4);
    }

    [Fact]
    public void The_drift_turns_at_each_limit_with_a_new_split_for_every_frame_beyond_it()
    {
        using var r = ReturnGame.Start(waitForPhotos: false, firstFrames: g => g.Host.RunFrames(6));
        var tap = r.Tap;
        // Replaces the random movement by a known drift: the jumps are stopped, pattern 0 is
        // selected and the speed is a round 30. SetSpeed has to come after the new speed, because
        // it splits that value between the axes.
        tap.StopRoutine(nameof(ReturnTapArea.Teleportation));
        tap.movePattern = 0;
        tap.flgMoveX = true;
        tap.moveSpeed = 30;
        tap.SetSpeed();
        tap.Transform.LocalPosition = new Vector3(200, 0, 0);
        var splits = new HashSet<float>();
        for (int i = 0; i < 4; i++)
        {
            r.Host.RunFrame();
            Assert.False(tap.flgMoveX);
            Assert.Equal(30, tap.moveX + tap.moveY, 3);
            // Neither axis may come to a standstill: of the 30, x gets between 0.75 and 29.25 and
            // y gets the rest.
            Assert.InRange(tap.moveX, 0.025f * 30, 0.975f * 30);
            splits.Add(tap.moveX);
        }
        // Three different values out of four frames leave room for one chance repeat.
        Assert.True(splits.Count >= 3, "the split was not drawn anew beyond the limit");
        // Both coordinates are beyond their lower limits, so both directions must turn upwards in
        // the same frame.
        tap.Transform.LocalPosition = new Vector3(-300, -500, 0);
        r.Host.RunFrame();
        Assert.True(tap.flgMoveX);
        Assert.True(tap.flgMoveY);
        // The pulse turns at its limits.
        tap.Transform.LocalScale = new Vector3(0.95f, 0.95f, 1);
        r.Host.RunFrame();
        Assert.False(tap.flgTransform);
        Assert.True(tap.Transform.LocalScale.X < 0.95f);
    }

    [Fact]
    public void The_jumps_land_on_whole_positions_inside_the_field_with_a_third_to_full_size_and_stop_after_a_hit()
    {
        // The tutorial stays open: the area moves all the same, but the clock waits.
        using var r = ReturnGame.Start();
        var tap = r.Tap;
        // Pattern 0 drifts and has no jumps, so if the scene chose it, the jump routine is started
        // by hand. With any other pattern it is not started a second time.
        if (tap.movePattern == 0)
        {
            tap.movePattern = 1;
            tap.StartRoutine(nameof(ReturnTapArea.Teleportation), tap.Teleportation());
        }
        var origin = tap.origineSize;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            r.Host.RunFrame();
            var p = tap.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.InRange(p.X, -260, 59);
            Assert.InRange(p.Y, -468, 249);
            // The size is measured against the original one. The same factor must hold for x and
            // y, or the area would be distorted.
            float f = tap.Transform.LocalScale.X / origin.X;
            Assert.InRange(f, 0.33f - 1e-4f, 1f + 1e-4f);
            Assert.Equal(f * origin.Y, tap.Transform.LocalScale.Y, 4);
            // A set ignores frames in which the area stands still, whereas a drift would add a new
            // position on nearly every one of the 120 frames.
            seen.Add(p);
        }
        // 4 s at 0.42 s a jump: about ten places, and never a drift step in between.
        Assert.InRange(seen.Count, 8, 11);
        tap.AreaTap();
        r.Host.RunFrame();
        // The owner is compared too, so that only the jumps of this tap area count.
        Assert.DoesNotContain(r.Engine.RunningRoutines, x => x.Owner == tap && x.Name == nameof(ReturnTapArea.Teleportation));
    }
}
