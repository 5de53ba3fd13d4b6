using Porami.Game.Selection;

namespace Porami.Tests.Selection;

public class FloatLikeBalloonTests
{
    [Fact]
    public void One_float_of_225_moves_for_59_frames_slow_at_both_ends_and_the_node_comes_back_down()
    {
        using var f = new EngineFixture();
        var node = f.Engine.CreateNode("Balloon");
        var balloon = node.AddComponent<FloatLikeBalloon>();
        var steps = new List<float>();
        float last = 0;
        int frames = 0;
        // The first frame starts the float and takes its first step.
        do
        {
            f.Host.RunFrame();
            float y = node.Transform.LocalPosition.Y;
            steps.Add(y - last);
            last = y;
            frames++;
        } while (node.Transform.LocalPosition.Y < 2.25f - 1e-5f && frames < 200);
        // 59 moving frames, then the frame that puts it exactly on its goal.
        Assert.Equal(60, frames);
        Assert.Equal(2.25f, node.Transform.LocalPosition.Y, 5);
        Assert.Equal(0.2f * FloatLikeBalloon.MOVE_SPEED, steps[0], 5);
        Assert.True(steps.Take(steps.Count - 1).Max() > 5 * steps[0]);
        f.Host.RunFrames(70);
        Assert.True(node.Transform.LocalPosition.Y < 0.5f);
    }

    [Fact]
    public void Switched_off_it_stops_floating_and_rises_by_a_third()
    {
        using var f = new EngineFixture();
        var node = f.Engine.CreateNode("Balloon");
        var balloon = node.AddComponent<FloatLikeBalloon>();
        f.Host.RunFrames(10);
        balloon.floatAvailable = false;
        f.Host.RunFrames(3);
        // The float in progress jumps to its goal, the way down is taken at once, and the next float up
        // is replaced by the lift of a third.
        Assert.Equal(0.75f, node.Transform.LocalPosition.Y, 4);
        f.Host.RunFrames(30);
        Assert.Equal(0.75f, node.Transform.LocalPosition.Y, 4);
    }
}
