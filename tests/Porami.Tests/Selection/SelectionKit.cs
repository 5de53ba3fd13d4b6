using System.Numerics;
using Porami.Game.Common;
using Porami.Game.Selection;

namespace Porami.Tests.Selection;

/// <summary>Steps shared by the selection tests: reach the carousel, find its parts, drag it.</summary>
static class SelectionKit
{
    /// <summary>Plays into the selection and waits until the photos are shown and the carousel takes input.</summary>
    public static void ToReadyCarousel(GameFixture g)
    {
        // Until the turn-around lands, the confirmation leads into an empty scene of that name.
        if (!g.Engine.Scenes.Contains(ConstValue.RETURN)) g.Engine.Scenes.Register(ConstValue.RETURN, _ => { });
        g.PlayToSelection();
        WaitReady(g);
    }

    public static void WaitReady(GameFixture g)
    {
        if (!g.RunUntilReal(() => Draw(g)?.PhotosReady == true && Turn(g)?.demoFinished == true && !(FadeManager.Instance(g.Engine)?.isFading ?? false), 60))
            throw new Xunit.Sdk.XunitException("the carousel did not become ready");
        // The introductory spin ends between two photos: let the carousel come to rest.
        if (!g.Host.RunUntil(() => MathF.Abs(Turn(g)!.Y - SphereTurn.Sector(Turn(g)!.Y).goal % 360) < 0.01f, 600))
            throw new Xunit.Sdk.XunitException("the carousel did not settle");
    }

    public static RandomImageCircle? Draw(GameFixture g) => g.Engine.FindObjectOfType<RandomImageCircle>();
    public static SphereTurn? Turn(GameFixture g) => g.Engine.FindObjectOfType<SphereTurn>();
    public static SphereSpeaker Speaker(GameFixture g) => g.Engine.FindObjectOfType<SphereSpeaker>()!;
    public static SelectButtonCircle Select(GameFixture g) => g.Engine.FindObjectOfType<SelectButtonCircle>()!;

    /// <summary>Sets the carousel to an angle at once.</summary>
    public static void SetAngle(GameFixture g, float y) => Turn(g)!.target!.LocalRotation = EulerMath.FromEuler(new Vector3(0, y, 0));

    /// <summary>A finger down at x0, one frame later at x1, released in the frame after (above the select button).</summary>
    public static void Drag(GameFixture g, float x0, float x1, float y = 700)
    {
        g.Host.RunFrame(new InputFrame().With(0, x0, y));
        g.Host.RunFrame(new InputFrame().With(0, x1, y));
        g.Host.RunFrame(new InputFrame());
    }
}
