using Porami.Engine.Hosting;
using Porami.Game.Common;

namespace Porami.Tests.Startup;

/// <summary>
/// The window builds the first scene on a worker while it opens: the splash's components start there and its
/// first frame is built once and forgotten. The first frame the player sees must be the one a plain start draws.
/// </summary>
[Collection("Serial")]
public class WorkerStartTests
{
    [Fact]
    public void A_first_frame_started_and_rehearsed_ahead_is_the_first_frame_of_a_plain_start()
    {
        using var plain = new GameFixture();
        using var ahead = new GameFixture();
        ahead.Engine.StartNewComponents();
        ahead.Engine.Renderer.Rehearse();
        // What a pointer may hit is still what the last real frame drew: nothing yet.
        Assert.Empty(ahead.Engine.Renderer.HitNodes);

        // The window's first frame, as it takes it: no time gone yet.
        var first = plain.Engine.Step(0f, new InputFrame());
        var firstAhead = ahead.Engine.Step(0f, new InputFrame());
        Assert.Equal(Hits(plain), Hits(ahead));
        Assert.Equal(Quads(first), Quads(firstAhead));

        // The splash goes on to the title on the same frames.
        plain.RunUntilScene(ConstValue.TITLE);
        ahead.RunUntilScene(ConstValue.TITLE);
        Assert.Equal(plain.Engine.Time.FrameCount, ahead.Engine.Time.FrameCount);
        Assert.Equal(Hits(plain), Hits(ahead));
    }

    // Each fixture has textures of its own: a quad is compared by its picture's name.
    static object[] Quads(DrawList list) =>
        list.Quads.Select(q => (object)(q.Texture?.Name, q.P0, q.P1, q.P2, q.P3, q.T0, q.T1, q.T2, q.T3, q.Color, q.Clip)).ToArray();

    static string[] Hits(GameFixture g) => g.Engine.Renderer.HitNodes.Select(n => n.Name).ToArray();
}
