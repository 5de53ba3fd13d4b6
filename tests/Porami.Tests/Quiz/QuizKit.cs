using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.State;

namespace Porami.Tests.Quiz;

/// <summary>
/// The game with its long-lived services and a play state written by hand, as the clear scene leaves it,
/// ready to load "Quiz" or "QuizResult" directly. The photos are the real artwork of the model.
/// </summary>
public sealed class QuizKit : IDisposable
{
    public QuizKit(PlatformKind platform = PlatformKind.Linux, int seed = 1)
    {
        Game = new GameFixture(platform, seed, loadAppStart: false);
        PersistentObjects.All(Engine);
        // Scenes of other areas that the result scene leads to may not be built yet: stand in for them.
        foreach (var name in new[] { ConstValue.PHOTO_SELECT_CIRCLE, ConstValue.TITLE, ConstValue.COLLECTION_LIST })
            if (!Engine.Scenes.Contains(name)) Engine.Scenes.Register(name, e => PersistentObjects.All(e));
    }

    public GameFixture Game { get; }
    public EngineRuntime Engine => Game.Engine;
    public Porami.Engine.Hosting.HeadlessHost Host => Game.Host;
    public DataBox Box => DataBox.instance!;

    /// <summary>Writes the played model into the play state.</summary>
    public QuizKit Model(string groupId = "A", int enjoyment = 35, int playCount = 1, string directoryName = "Osmira", string nickName = "みらりん")
    {
        var box = Box;
        box.Choose(new ChosenCandidate(box.selectedNumber, groupId, "normal", enjoyment, 0, directoryName));
        box.nickName = nickName;
        box.playCount = playCount;
        box.modelSprite = Photo(groupId + "_n_return");
        DataBox.bgSprite = Photo(groupId + "_n_backGround");
        return this;
    }

    /// <summary>The model's photo from the generated artwork; a plain picture of the same size while another
    /// process is rewriting the artwork.</summary>
    public static Sprite Photo(string name)
    {
        var file = Path.Combine(GameFixture.ContentDir, "images", "mainphoto", name + ".jpg");
        Texture? tex = null;
        try { tex = Texture.Decode(File.ReadAllBytes(file), name); }
        catch (IOException) { }
        return Sprite.Create(tex ?? Texture.Solid(720, 1280, new Color(0.8f, 0.7f, 0.85f), name), name);
    }

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public void Load(string scene)
    {
        Engine.LoadSceneNow(scene);
        Host.RunFrame();
    }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is missing");

    /// <summary>A checked screenshot (see <see cref="Screenshot"/>) of the scene, when one is named.</summary>
    public string Shot(string name, string? scene = null) => Screenshot.Take(Engine, "quiz-" + name, scene);

    public void Dispose()
    {
        DataBox.bgSprite = null;
        Game.Dispose();
    }
}
