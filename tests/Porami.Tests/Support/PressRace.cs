using Porami.Game.Common;

namespace Porami.Tests;

/// <summary>
/// Two presses that each start a scene change, the second while the first one's fade is running: the first
/// one wins, whichever they are, and the second changes nothing.
/// </summary>
public static class PressRace
{
    public const string BACK_KEY = "back key";

    static void Act(GameFixture g, string action)
    {
        if (action == BACK_KEY) g.Host.PressBack();
        else g.Host.Press(action);
    }

    /// <summary>The first action, a tenth of a second, the second, then the new scene and a few seconds in it.</summary>
    public static void Race(GameFixture g, string first, string second, string expected)
    {
        int dialogs = g.Engine.Dialogs.History.Count;
        Act(g, first);
        g.Host.RunFrames(3);
        Act(g, second);
        g.RunUntilScene(expected, 120);
        Assert.True(g.RunUntilReal(() => FadeManager.Instance(g.Engine)?.isFading == false, 30), "the fade did not end");
        g.Host.RunFrames((int)Math.Ceiling(2 / g.Host.FrameTime));
        Assert.Equal(expected, g.Engine.ActiveSceneName);
        Assert.Empty(g.Engine.Dialogs.History.Skip(dialogs));
    }
}
