using System.Numerics;
using Porami.Engine.Content;
using Porami.Engine.Platform;
using Porami.Game.Collection;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Tests.Collection;

/// <summary>
/// The game opened straight on the model list, with the affinities of chosen models written into the
/// real database first (the list reads them when it starts).
/// </summary>
public sealed class CollectionListKit : IDisposable
{
    public CollectionListKit(PlatformKind platform = PlatformKind.Linux, int width = 540, int height = 960)
    {
        Game = new GameFixture(platform, loadAppStart: false);
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        Open();
    }

    public GameFixture Game { get; }
    public EngineRuntime Engine => Game.Engine;
    public Porami.Engine.Hosting.HeadlessHost Host => Game.Host;
    public ScrollController List => Engine.FindObjectOfType<ScrollController>() ?? throw new InvalidOperationException("the list is not open");
    public CollectionData Data => SingleInstance.Live(CollectionData.instance) ?? throw new InvalidOperationException("no collection state");

    /// <summary>Stores affinities (group id, value) of the normal variants and opens the list again.</summary>
    public CollectionListKit Affinities(params (string group, int value)[] values)
    {
        var sql = SQLManager.instance!;
        foreach (var (group, value) in values)
            sql.Execute($"update groupTable set enjoyment = {value} where groupId = '{group}' and groupType = 'normal'");
        Open();
        return this;
    }

    public void Sql(string statement) => SQLManager.instance!.Execute(statement);

    /// <summary>Loads the list at once and runs its first frames (the fade of an earlier press is over by then).</summary>
    public void Open()
    {
        Engine.LoadSceneNow(COLLECTION_LIST);
        Host.RunFrames(2);
    }

    /// <summary>The fade routines running now (one per scene change begun).</summary>
    public int Fades => Engine.RunningRoutines.Count(r => r.Name == "TransScene");

    public Sprite? HeartSprite(int index) => Engine.FindNode("Heart" + index)?.GetComponent<Image>()?.Sprite;

    public Sprite? Builtin(string path) => Engine.Resources.LoadSprite(path);

    public static RectF ScreenRect(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>()!;
        var r = node.Rect!;
        var m = node.Transform.WorldMatrix;
        float x0 = -r.Pivot.X * r.Size.X, y0 = -r.Pivot.Y * r.Size.Y;
        var pts = new[] { new Vector2(x0, y0), new Vector2(x0 + r.Size.X, y0 + r.Size.Y) }
            .Select(p => canvas.CanvasToDraw(Vector3.Transform(new Vector3(p, 0), m))).ToArray();
        float left = MathF.Min(pts[0].X, pts[1].X), top = MathF.Min(pts[0].Y, pts[1].Y);
        return new RectF(left, top, MathF.Abs(pts[1].X - pts[0].X), MathF.Abs(pts[1].Y - pts[0].Y));
    }

    /// <summary>A checked screenshot of the model list (see <see cref="Screenshot"/>).</summary>
    public string Shot(string name) => Screenshot.Take(Engine, "collist-" + name, ConstValue.COLLECTION_LIST);

    public void Dispose() => Game.Dispose();
}
