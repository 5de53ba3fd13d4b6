using Porami.Engine;
using Porami.Engine.Platform;
using Porami.Game.Content;
using Porami.Game.Shell;
using Porami.Game.State;
using Porami.Tests.Game;
using static Porami.Game.Shell.ConstValue;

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
        g.Host.RunFrames(12);
        if (contentBaseUrl == null) BundlePhotos(g);
        return g;
    }

    /// <summary>Runs frames until the condition holds, allowing for work the frames do not drive (downloads,
    /// reading the cache); false after the given real time.</summary>
    public static bool RunUntilReal(GameFixture g, Func<bool> condition, double seconds = 60) => g.RunUntilReal(condition, seconds);

    /// <summary>A plain photo-sized picture (7.2 x 12.8 world units) in one colour.</summary>
    public static Sprite Picture(Color color, string name) =>
        new(Texture.Solid(18, 32, color, name), pixelsPerUnit: 2.5f, name: name);

    public static DataBox Model(GameFixture g, string groupId, string groupType, int gender = 0, int playCount = 1,
        Sprite? turned = null, Sprite? background = null)
    {
        var box = SingleInstance.Live(DataBox.instance) ?? throw new InvalidOperationException("no play state");
        box.groupID = groupId;
        box.groupType = groupType;
        box.gender = gender;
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

    public static SQLManager Sql => SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("no database");

    public static int ClearCount(string groupId, string groupType) =>
        Sql.Select($"SELECT clearCount FROM groupTable WHERE groupId = '{groupId}' AND groupType = '{groupType}'")[0].GetInt("clearCount");

    public static int Collected(string groupId, string groupType, string type) =>
        Sql.Select($"SELECT collection FROM photoTable WHERE groupId = '{groupId}' AND groupType = '{groupType}' AND type = '{type}'")[0].GetInt("collection");

    /// <summary>Every stored value of the progress tables, to show that a scene wrote nothing.</summary>
    public static string Snapshot() =>
        string.Join("\n", Sql.Select("SELECT * FROM groupTable").Select(r => r.ToString()))
        + "\n" + string.Join("\n", Sql.Select("SELECT * FROM photoTable").Select(r => r.ToString()));

    /// <summary>Real photos from the content bundle, for screenshots that should look like the game.</summary>
    public static Dictionary<string, Sprite> BundlePhotos(GameFixture g, params string[] names)
    {
        var cache = GameContent.Cache(g.Engine);
        Assert.True(RunUntilReal(g, () => cache.Ready));
        using var download = cache.Fetch(GameContent.SceneBundle(g.Engine, BundleAddress.MainPhoto), 0);
        Assert.True(RunUntilReal(g, () => download.IsDone), "the photo bundle did not arrive");
        var bundle = download.Bundle ?? throw new InvalidOperationException(download.Error ?? "no bundle");
        var result = names.ToDictionary(n => n, n => bundle.LoadSprite(n) ?? throw new InvalidOperationException("no photo " + n));
        bundle.Unload(keepLoaded: true);
        return result;
    }

    public static void Shot(GameFixture g, string path)
    {
        Assert.True(g.Engine.Services.CaptureScreen!(path), "no frame to capture");
    }
}
