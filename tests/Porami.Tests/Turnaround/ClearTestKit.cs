using System.Runtime.CompilerServices;
using Porami.Engine.Platform;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Turnaround;

/// <summary>
/// Puts the game into a reveal scene the way the turn-around leaves it: the play state names the model,
/// carries the turned photo and the background, and the scene is loaded by name.
/// </summary>
static class ClearTestKit
{
    /// <summary>The game at the title with the photo bundle already in the download cache, as the
    /// turn-around leaves it (unless the content server is a dead address).</summary>
    public static GameFixture AtTitle(PlatformKind platform = PlatformKind.Linux, string? contentBaseUrl = null)
    {
        var g = new GameFixture(platform, contentBaseUrl: contentBaseUrl);
        g.RunUntilScene(TITLE);
        g.LetFadeFinish();
        if (contentBaseUrl == null) BundlePhotos(g);
        return g;
    }

    /// <summary>Runs frames until the condition holds, letting the downloads the scene waits for finish (see <see cref="GameFixture.RunUntilReal"/>).</summary>
    public static bool RunUntilReal(GameFixture g, Func<bool> condition, double seconds = 60, [CallerArgumentExpression(nameof(condition))] string waitingFor = "")
        => g.RunUntilReal(condition, seconds, waitingFor);

    /// <summary>A plain photo-sized picture (7.2 x 12.8 world units) in one colour.</summary>
    public static Sprite Picture(Color color, string name) =>
        new(Texture.Solid(18, 32, color, name), pixelsPerUnit: 2.5f, name: name);

    public static DataBox Model(GameFixture g, string groupId, string groupType, int gender = 0, int playCount = 1,
        Sprite? turned = null, Sprite? background = null)
    {
        var box = SingleInstance.Live(DataBox.instance) ?? throw new InvalidOperationException("no play state");
        box.Choose(new ChosenCandidate(box.selectedNumber, groupId, groupType, box.enjoyment, gender, box.directoryName));
        box.playCount = playCount;
        box.modelSprite = turned ?? Picture(new Color(0.9f, 0.6f, 0.7f), "turned");
        DataBox.bgSprite = background ?? Picture(new Color(0.5f, 0.7f, 0.9f), "background");
        return box;
    }

    /// <summary>Loads the scene at once (as the turn-around does, without a fade) and runs its first frame.</summary>
    public static void Load(GameFixture g, string scene)
    {
        g.Engine.LoadScene(scene);
        g.Host.RunFrame();
        Assert.Equal(scene, g.Engine.ActiveSceneName);
    }

    public static SQLManager Sql => GameSql.Sql;
    public static int ClearCount(string groupId, string groupType) => GameSql.ClearCount(groupId, groupType);
    public static int Collected(string groupId, string groupType, string type) => GameSql.Collected(groupId, groupType, type);
    public static string Snapshot() => GameSql.Snapshot();

    /// <summary>Real photos from the content bundle, for screenshots that should look like the game.</summary>
    public static Dictionary<string, Sprite> BundlePhotos(GameFixture g, params string[] names) => CachedBundles.Photos(g, names);

    /// <summary>A checked screenshot (see <see cref="Screenshot"/>).</summary>
    public static string Shot(GameFixture g, string name) => Screenshot.Take(g.Engine, name);
}
