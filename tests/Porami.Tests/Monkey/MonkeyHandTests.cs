/*
 * Feeds the frames MonkeyHand makes for a double tap, a pinch and a wheel turn to an open photo
 * viewer, and checks that each enlarges the photo. The platform decides whether the hand acts as
 * fingers or as a mouse; the gesture's name picks the frames. The lifted frames that follow give
 * the zoom time to run before the scale is read.
 */
using System.Numerics;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using Porami.Tests.Collection;

namespace Porami.Tests.Monkey;

/// <summary>The random run's gestures reach the viewer as a player's do: each zooms the photo, on the phone
/// with fingers and on the desktop through the window's pointer (else the run would only seem to go deep).</summary>
[Collection("Serial")]
public class MonkeyHandTests
{
    /// <summary>
    /// Android has no wheel row because MonkeyHand.Wheel throws on a phone.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, "double tap")]
    [InlineData(PlatformKind.Android, "pinch")]
    [InlineData(PlatformKind.Linux, "double tap")]
    [InlineData(PlatformKind.Linux, "pinch")]
    [InlineData(PlatformKind.Linux, "wheel")]
    public void Each_gesture_of_the_hand_zooms_the_viewer(PlatformKind platform, string gesture)
    {
        using var kit = new CollectionPageKit(platform);
        kit.Unlock("A", 0, 1, 2, 3).Model("A");
        kit.OpenViewer(2);
        var zoom = kit.Find<CollectionZoom>();
        var hand = new MonkeyHand(desktop: platform != PlatformKind.Android);
        var c = new Vector2(kit.Engine.ScreenWidth / 2f, kit.Engine.ScreenHeight / 2f);
        // A function rather than a stored value, so each input carries the engine's time at its
        // own frame.
        double Now() => kit.Engine.Time.TimeSinceStart;
        void Run(InputFrame f) => kit.Host.RunFrame(f);

        switch (gesture)
        {
            case "double tap":
                Run(hand.Down(Now(), c));
                Run(hand.Lift(Now()));
                Run(hand.Down(Now(), c, again: true));
                break;
            case "pinch":
                if (hand.IsDesktop) Run(hand.Pinch(Now(), c, Vector2.Zero));
                // The half distance grows from 40 to 190 pixels over 11 frames, so the fingers
                // open.
                for (int i = 0; i <= 10; i++) Run(hand.Pinch(Now(), c, new Vector2(40 + 15 * i, 0)));
                break;
            case "wheel":
                Run(hand.Wheel(Now(), c, 3));
                break;
        }
        for (int i = 0; i < 20; i++) Run(hand.Lift(Now()));

        Assert.False(hand.Busy);
        Assert.True(zoom.scrollView!.Transform.LocalScale.X > 1.05f, $"the {gesture} left the photo at scale {zoom.scrollView.Transform.LocalScale.X}");
    }
}
