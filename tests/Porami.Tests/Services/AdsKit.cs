using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;

namespace Porami.Tests.Services;

/// <summary>
/// The game with its long-lived services, the banner among them, and just enough of a chosen model in the
/// play state for any scene to build, so a test can load the scenes the banner must leave room in. The
/// model's pictures are plain ones of the photos' size: the ads care where the buttons are, not what they
/// sit on.
/// </summary>
public sealed class AdsKit : IDisposable
{
    public AdsKit(int width = 540, int height = 960)
    {
        Game = new GameFixture(loadAppStart: false);
        PersistentObjects.All(Engine);
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        var box = DataBox.instance!;
        box.Choose(new ChosenCandidate(box.selectedNumber, "A", "normal", 35, 0, "Osmira"));
        box.nickName = "みらりん";
        box.playCount = 1;
        box.modelSprite = Plain("A_n_return");
        DataBox.bgSprite = Plain("A_n_backGround");
    }

    public GameFixture Game { get; }
    public EngineRuntime Engine => Game.Engine;
    public Porami.Engine.Hosting.HeadlessHost Host => Game.Host;
    public DesktopAds Ads => DesktopAds.For(Engine);

    static Sprite Plain(string name) => Sprite.Create(Texture.Solid(720, 1280, new Color(0.8f, 0.7f, 0.85f), name), name);

    /// <summary>Loads a scene at once and runs its first frames, so the banner has been laid out over it.</summary>
    public void Load(string scene)
    {
        Engine.LoadSceneNow(scene);
        Host.RunFrames(4);
    }

    public void Dispose()
    {
        DataBox.bgSprite = null;
        Game.Dispose();
    }
}
