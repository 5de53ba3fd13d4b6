using System.Numerics;
using System.Runtime.CompilerServices;
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.State;
using Porami.Game.Turnaround;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Turnaround;

/// <summary>
/// Puts the game into the turn-around the way the selection leaves it: a candidate written into the play
/// state, its stored affinity set, the bundles in the download cache, and "Return" loaded by name.
/// </summary>
sealed class ReturnGame : IDisposable
{
    public GameFixture G { get; }
    public EngineRuntime Engine => G.Engine;
    public Porami.Engine.Hosting.HeadlessHost Host => G.Host;

    ReturnGame(GameFixture g) => G = g;

    public PhotoReturn Photo => Engine.FindObjectOfType<PhotoReturn>()!;
    public ReturnTapArea Tap => Engine.FindObjectOfType<ReturnTapArea>()!;
    public ReturnMistake Mistake => Engine.FindObjectOfType<ReturnMistake>()!;
    public ReturnTutorial Tutorial => Engine.FindObjectOfType<ReturnTutorial>()!;
    public DataBox Box => SingleInstance.Live(DataBox.instance)!;
    public Node Axis => Engine.FindNode("Axis")!;
    public static SQLManager Sql => GameSql.Sql;

    /// <summary>The game at the title with "mainphoto" and "maingame" cached and the candidate in the play
    /// state; "Return" is loaded and run until its photos are in place. The tutorial is open unless
    /// <paramref name="tutorialSeen"/>, which keeps the clock still while the test sets things up.</summary>
    public static ReturnGame Start(string groupId = "A", string groupType = "normal", int enjoyment = 0, int gender = 0,
        int playCount = 0, int selectedNumber = 0, bool tutorialSeen = false, PlatformKind platform = PlatformKind.Linux,
        float frameTime = 1f / 30f, bool waitForPhotos = true, Action<ReturnGame>? firstFrames = null)
    {
        var g = new GameFixture(platform);
        var r = new ReturnGame(g);
        try
        {
            g.RunUntilScene(TITLE);
            g.LetFadeFinish();
            r.Prefetch(BundleAddress.MainPhoto, BundleAddress.MainGame);
            g.Engine.Prefs.SetInt(ReturnTutorial.PREF_KEY, tutorialSeen ? 1 : 0);
            var box = SingleInstance.Live(DataBox.instance) ?? throw new InvalidOperationException("no play state");
            box.Choose(new ChosenCandidate(selectedNumber, groupId, groupType, enjoyment, gender, box.directoryName));
            box.playCount = playCount;
            if (gender == 0) SetStoredEnjoyment(groupId, enjoyment);
            g.Host.FrameTime = frameTime;
            g.Engine.LoadScene(RETURN);
            if (firstFrames != null) firstFrames(r);
            else g.Host.RunFrame();
            if (waitForPhotos)
            {
                r.RunUntilReal(() => r.Photo.PhotosPlaced && r.TapPictureLoaded, waitingFor: "the photos to be placed");
                // The loading cover fades out in a few frames.
                r.RunUntilReal(() => g.Engine.FindNode("LoadingCanvas") == null);
            }
            return r;
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    public bool TapPictureLoaded => Engine.FindNode("TapArea")?.GetComponent<Porami.Engine.UI.Image>()?.Sprite?.Name == "d_0001";

    public void Prefetch(params string[] bundles) => CachedBundles.Prefetch(G, bundles);

    /// <summary>Frames until the condition holds, letting the downloads the scene waits for finish (see <see cref="GameFixture.RunUntilReal"/>).</summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 60, [CallerArgumentExpression(nameof(condition))] string waitingFor = "")
        => G.RunUntilReal(condition, seconds, waitingFor);

    public static void SetStoredEnjoyment(string groupId, int value) => GameSql.SetStoredEnjoyment(groupId, value);
    public static int StoredEnjoyment(string groupId) => GameSql.StoredEnjoyment(groupId);
    public static int Collected(string groupId, string groupType, string type) => GameSql.Collected(groupId, groupType, type);
    public static string Snapshot() => GameSql.Snapshot();

    /// <summary>Closes the tutorial with a tap (after its 0.5 s), so the clock runs from the next frame.</summary>
    public void CloseTutorial()
    {
        Host.RunFrames((int)MathF.Ceiling(0.55f / Host.FrameTime));
        TapScreen(new Vector2(Engine.ScreenWidth / 2f, Engine.ScreenHeight / 2f));
        Assert.True(Mistake.isTutorialClosed);
    }

    /// <summary>A finger down in the next frame and up in the one after, at a screen point (origin bottom left).</summary>
    public void TapScreen(Vector2 p) => Host.Tap(p);

    /// <summary>The screen point of the target's centre (origin bottom left).</summary>
    public Vector2 TargetPoint() => Engine.Renderer.ScreenCenterOf(Engine.FindNode("TapArea")!)
                                     ?? throw new InvalidOperationException("the target is hidden");

    /// <summary>A point on the miss surface well away from the target and the buttons.</summary>
    public Vector2 MissPoint()
    {
        var t = TargetPoint();
        float x = t.X < Engine.ScreenWidth / 2f ? Engine.ScreenWidth * 0.85f : Engine.ScreenWidth * 0.15f;
        float y = t.Y < Engine.ScreenHeight / 2f ? Engine.ScreenHeight * 0.7f : Engine.ScreenHeight * 0.25f;
        return new Vector2(x, y);
    }

    /// <summary>Holds the target still, so a tap lands where the test aims.</summary>
    public void FreezeTarget()
    {
        Tap.StopRoutine(nameof(ReturnTapArea.Teleportation));
        Tap.movePattern = 1;
    }

    /// <summary>Registers a stand-in for a scene another part of the game provides, if it is not there yet.</summary>
    public void EnsureScene(string name)
    {
        if (!Engine.Scenes.Contains(name)) Engine.Scenes.Register(name, e => Ui.Camera(e));
    }

    /// <summary>A checked screenshot of the turn-around (see <see cref="Screenshot"/>).</summary>
    public string Shot(string name) => Screenshot.Take(Engine, "turn-return-" + name, RETURN);

    public void Dispose() => G.Dispose();
}
