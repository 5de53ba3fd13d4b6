using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>
/// The game with its long-lived services and a collection state pointing at one model, ready to open her
/// page, her viewer or her profile directly. Unlocks and affinities go into the real database first; the
/// pictures come from the test content server through the real download cache.
/// </summary>
public sealed class CollectionPageKit : IDisposable
{
    public CollectionPageKit(PlatformKind platform = PlatformKind.Linux, int width = 540, int height = 960, string? contentBaseUrl = null)
    {
        Game = new GameFixture(platform, loadAppStart: false, contentBaseUrl: contentBaseUrl);
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        PersistentObjects.All(Engine);
        Host.RunFrame();
    }

    public GameFixture Game { get; }
    public EngineRuntime Engine => Game.Engine;
    public Porami.Engine.Hosting.HeadlessHost Host => Game.Host;
    public CollectionData Data => SingleInstance.Live(CollectionData.instance) ?? throw new InvalidOperationException("no collection state");
    public SQLManager Sql => SQLManager.instance!;

    /// <summary>Points the collection state at a model of the list (by group id).</summary>
    public CollectionPageKit Model(string group, int? stateAffinity = null)
    {
        var m = ScrollController.Models.First(x => x.GroupId == group);
        Data.groupID = group;
        Data.modelName = m.KeyName;
        Data.enjoyment = stateAffinity ?? Sql.NormalDB().First(r => r.GetString("groupId") == group).GetInt("enjoyment");
        return this;
    }

    public CollectionPageKit Affinity(string group, int value)
    {
        Sql.Execute($"update groupTable set enjoyment = {value} where groupId = '{group}' and groupType = 'normal'");
        return this;
    }

    /// <summary>Unlocks rows of a model's photo list by their index (0 ... 23).</summary>
    public CollectionPageKit Unlock(string group, params int[] rows)
    {
        var names = Sql.GroupIdDB(group).Select(r => r.GetString("photoName")).ToArray();
        foreach (var k in rows) Sql.Execute($"update photoTable set collection = 1 where photoName = '{names[k]}'");
        return this;
    }

    public string PhotoName(string group, int row) => Sql.GroupIdDB(group)[row].GetString("photoName");

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public void Load(string scene)
    {
        Engine.LoadSceneNow(scene);
        Host.RunFrame();
    }

    /// <summary>Opens her page and waits (in real time: the bundles come over the network) until its
    /// thumbnails and the secret slot are in place.</summary>
    public Collection_1 OpenPage()
    {
        Load(COLLECTION_1);
        var page = Find<Collection_1>();
        var secret = Find<Collection_2>();
        Assert.True(Game.RunUntilReal(() => page.Loaded && !Engine.RunningRoutines.Any(r => r.Owner == secret), 30), "her page did not load");
        Host.RunFrames(2);
        return page;
    }

    public CollectionPicture OpenViewer(int page)
    {
        Data.pagePhoto = page;
        Load(COLLECTION_PICTURE);
        var viewer = Find<CollectionPicture>();
        var secret = Find<CollectionPicture_1>();
        Assert.True(Game.RunUntilReal(() => viewer.Loaded && secret.Loaded, 30), "the viewer did not load");
        Host.RunFrames(2);
        return viewer;
    }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is missing");

    public Node Node(string name) => Engine.FindNode(name) ?? throw new InvalidOperationException($"node {name} is missing");

    /// <summary>The fade routines running now (one per scene change begun).</summary>
    public int Fades => Engine.RunningRoutines.Count(r => r.Name == "TransScene");

    /// <summary>Screen pixels (origin bottom left) of a point of the 640 x 1136 layout (origin top left).</summary>
    public Vector2 At(float x, float y) => Engine.FindObjectOfType<Canvas>()!.LayoutToScreen(x, y);

    public void Shot(string name)
    {
        Assert.True(Engine.Services.CaptureScreen!(Path.Combine(ArtifactDir, name + ".png")));
    }

    public static string ArtifactDir => Repo.Artifacts("collection");

    public void Dispose() => Game.Dispose();
}
