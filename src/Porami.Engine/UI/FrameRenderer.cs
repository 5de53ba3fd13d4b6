using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>A control's screen area from the last drawn frame, for hit testing in draw order.</summary>
internal readonly record struct HitRegion(Node Node, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, bool IsModal, RectF? Clip = null)
{
    public bool Contains(Vector2 p)
    {
        // A control scrolled out of its mask is not drawn there, so it takes no press there either.
        if (Clip is RectF c && !c.Contains(p.X, p.Y)) return false;
        // Works for any convex quad whatever its winding.
        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        // A quad squashed to nothing (scale zero hides a control) contains no point at all.
        float area = MathF.Abs(Cross(P0, P1, P2)) + MathF.Abs(Cross(P0, P2, P3));
        if (area < 1f) return false;
        float c0 = Cross(P0, P1, p), c1 = Cross(P1, P2, p), c2 = Cross(P2, P3, p), c3 = Cross(P3, P0, p);
        return (c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0) || (c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0);
    }
}

/// <summary>Builds each frame's draw list, and keeps the controls it drew for the next frame's presses.</summary>
public sealed class FrameRenderer : IPressSurface
{
    readonly EngineRuntime engine;
    readonly DrawContext ctx = new();
    readonly Gui gui;
    List<HitRegion> hits = new();
    List<HitRegion> building = new();
    readonly PressDispatch presses = new();

    /// <summary>Pixels a finger may move on a scrollable control and still count as a tap.</summary>
    public const float DragThreshold = PressDispatch.DragThreshold;

    internal FrameRenderer(EngineRuntime engine)
    {
        this.engine = engine;
        gui = new Gui(engine);
        ctx.Engine = engine;
    }

    /// <summary>Set while a modal dialog is shown: only controls on modal canvases take presses.</summary>
    internal bool ModalActive { get; set; }

    // Reused from frame to frame: at the frame cap a frame's allocations are much of what the loop costs.
    readonly List<(IWorldDrawable d, float depth, int order)> world = new();
    readonly List<Node> rootsNow = new();
    readonly List<Canvas> canvases = new();
    List<HitRegion> spareHits = new();
    int lastQuadCount;

    public DrawList Build()
    {
        // The list itself is new every frame: whoever drew the last one may still hold it.
        var list = new DrawList(lastQuadCount) { Width = engine.ScreenWidth, Height = engine.ScreenHeight };
        ctx.List = list;
        building = spareHits;
        building.Clear();
        var cam = Camera.Main(engine);
        list.ClearColor = cam?.BackgroundColor ?? Color.Black;

        ctx.Camera = cam; ctx.Canvas = null; ctx.Clip = null;
        world.Clear();
        int seq = 0;
        rootsNow.Clear();
        rootsNow.AddRange(engine.Roots);
        foreach (var root in rootsNow)
        {
            if (root.GetComponent<Canvas>() != null) continue;
            CollectWorld(root, ref seq);
        }
        // Back to front: sorting order first, then farther from the camera first, then creation order.
        world.Sort((a, b) =>
        {
            int o = a.d.SortingOrder.CompareTo(b.d.SortingOrder);
            if (o != 0) return o;
            int z = b.depth.CompareTo(a.depth);
            return z != 0 ? z : a.order.CompareTo(b.order);
        });
        if (cam != null) foreach (var w in world) w.d.Draw(ctx);

        canvases.Clear();
        rootsNow.Clear();
        rootsNow.AddRange(engine.Roots);
        foreach (var r in rootsNow)
            if (r.GetComponent<Canvas>() is { Alive: true } c && c.Node.ActiveInHierarchy)
            {
                // By sorting order, keeping the roots' order among equals.
                int at = canvases.Count;
                while (at > 0 && canvases[at - 1].SortingOrder > c.SortingOrder) at--;
                canvases.Insert(at, c);
            }
        foreach (var canvas in canvases)
        {
            canvas.Layout();
            ctx.Canvas = canvas; ctx.Camera = null; ctx.Clip = null;
            DrawUiTree(canvas.Node, canvas.IsModalLayer);
        }

        ctx.Canvas = null; ctx.Camera = cam; ctx.Clip = null;
        gui.Begin(list);
        CallOnGui();
        engine.Dialogs.DrawOverlay(gui);
        spareHits = hits;
        hits = building;
        lastQuadCount = list.Quads.Count;
        return list;
    }

    void CallOnGui()
    {
        foreach (var c in engine.Snapshot())
            if (c is IOverlayDrawer d && c.Alive && c.Started && c.Enabled && c.Node.ActiveInHierarchy)
            {
                try { d.OnGui(gui); }
                catch (Exception ex) { EngineRuntime.Failed(c, "OnGui", ex); }
            }
    }

    /// <summary>
    /// Builds a frame's list and plans it as a window would, then forgets it: what pointers hit stays as the
    /// last real frame left it. A host that builds the first scene on a worker while its window opens calls it
    /// there, so the first frame finds the texts laid out, their glyphs rasterised and this code compiled.
    /// </summary>
    public void Rehearse()
    {
        var kept = hits;
        var list = Build();
        spareHits = hits;
        hits = kept;
        DrawPlanner.Plan(list, new DrawPlan(), _ => null);
    }

    /// <summary>The world drawables of a node and its active children, in the order a walk down the tree meets them.</summary>
    void CollectWorld(Node n, ref int seq)
    {
        if (n.IsDestroyed || !n.ActiveSelf) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IWorldDrawable d && comps[i].Alive && comps[i].Enabled && n.GetComponentInParent<Canvas>() == null)
                world.Add((d, n.Transform.Position.Z, seq++));
        if (n.Transform.Children.Count == 0) return;
        var copy = RentChildren(n, out int count);
        try { for (int i = 0; i < count; i++) CollectWorld(copy[i].Node, ref seq); }
        finally { ReturnChildren(copy, count); }
    }

    /// <summary>A snapshot of a node's children, in case drawing one changes them; from a pool, as the walks
    /// take one for every node, every frame. Give it back with <see cref="ReturnChildren"/>.</summary>
    static Transform[] RentChildren(Node node, out int count)
    {
        var children = node.Transform.Children;
        count = children.Count;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = children[i];
        return copy;
    }

    static void ReturnChildren(Transform[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
    }

    void DrawUiTree(Node node, bool modal)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var savedClip = ctx.Clip;
        var mask = node.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && node.Rect != null)
        {
            var r = ScreenRectOf(node);
            ctx.Clip = savedClip is RectF c ? Intersect(c, r) : r;
        }
        // By index: a foreach over the read-only list would box its enumerator for every node, every frame.
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiDrawable d && comps[i].Alive && comps[i].Enabled) d.Draw(ctx);
        if (node.Rect != null && (node.GetComponent<UIButton>() is { } b && b.Enabled || node.GetComponent<Graphic>() is { RaycastTarget: true }))
        {
            var (p0, p1, p2, p3) = CornersOf(node);
            building.Add(new HitRegion(node, p0, p1, p2, p3, modal, ctx.Clip));
        }
        if (node.Transform.Children.Count > 0)
        {
            var copy = RentChildren(node, out int n);
            try { for (int i = 0; i < n; i++) DrawUiTree(copy[i].Node, modal); }
            finally { ReturnChildren(copy, n); }
        }
        ctx.Clip = savedClip;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The four drawn corners of a rect node (origin top left), top-left first.</summary>
    internal (Vector2, Vector2, Vector2, Vector2) CornersOf(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>();
        var r = node.Rect!;
        var m = node.Transform.WorldMatrix;
        float x0 = -r.Pivot.X * r.Size.X, x1 = x0 + r.Size.X, y0 = -r.Pivot.Y * r.Size.Y, y1 = y0 + r.Size.Y;
        Vector2 P(float x, float y)
        {
            var w = Vector3.Transform(new Vector3(x, y, 0), m);
            return canvas != null ? canvas.CanvasToDraw(w) : new Vector2(w.X, w.Y);
        }
        return (P(x0, y1), P(x1, y1), P(x1, y0), P(x0, y0));
    }

    internal RectF ScreenRectOf(Node node)
    {
        var (a, b, c, d) = CornersOf(node);
        return RectF.Around(a, b, c, d);
    }

    /// <summary>Screen centre of a node in input space (pixels, origin bottom left), or null if it is not drawn.</summary>
    public Vector2? ScreenCenterOf(Node node)
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return null;
        Vector2 draw;
        if (node.Rect != null && node.GetComponentInParent<Canvas>() != null)
        {
            var (a, b, c, d) = CornersOf(node);
            if (Area(a, b, c, d) < 1f) return null;
            draw = (a + b + c + d) / 4;
        }
        else
        {
            var cam = Camera.Main(engine);
            if (cam == null) return null;
            var sr = node.GetComponent<SpriteRenderer>();
            if (sr != null && (sr.Sprite == null || sr.Bounds.X * sr.Bounds.Y <= 0)) return null;
            var s = node.Transform.LossyScale;
            if (s.X == 0 || s.Y == 0) return null;
            draw = cam.WorldToDraw(node.Transform.Position);
        }
        return new Vector2(draw.X, engine.ScreenHeight - draw.Y);
    }

    static float Area(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        => MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X));

    /// <summary>The topmost control under a point (input space) as the last drawn frame showed it: what a
    /// press there lands on (components that react when the finger goes down use this).</summary>
    public Node? ControlAt(Vector2 screen) => HitTest(screen);

    internal Node? HitTest(Vector2 screen)
    {
        var p = new Vector2(screen.X, engine.ScreenHeight - screen.Y);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (ModalActive && !h.IsModal) continue;
            if (h.Node.IsDestroyed || !h.Node.ActiveInHierarchy) continue;
            if (h.Contains(p)) return h.Node;
        }
        return null;
    }

    /// <summary>Whether a control was clipped away (by a mask) at that point (input space) in the last frame.</summary>
    internal bool ClippedAt(Node node, Vector2 screen)
    {
        var p = new Vector2(screen.X, engine.ScreenHeight - screen.Y);
        foreach (var h in hits)
            if (h.Node == node && h.Clip is RectF c && !c.Contains(p.X, p.Y)) return true;
        return false;
    }

    /// <summary>The nodes that took presses in the last drawn frame, in draw order.</summary>
    public IEnumerable<Node> HitNodes => hits.Select(h => h.Node);

    // While a scene change is under way the scene's controls take no press; a dialog on top still does.
    bool Frozen => engine.SceneChangeUnderWay && !ModalActive;

    IPressTarget? IPressSurface.HitTest(Vector2 screen) => HitTest(screen);
    bool IPressSurface.ModalActive => ModalActive;
    bool IPressSurface.Frozen => Frozen;
    IEnumerable<IDragTarget> IPressSurface.DragTargets => engine.FindObjectsOfType<IDragTarget>();

    /// <summary>The frame's touches to the controls this renderer drew last.</summary>
    internal void DispatchPointer(InputState input) => presses.Dispatch(input, this);
}
