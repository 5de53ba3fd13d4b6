using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>
/// Finds where a frame differs from the one drawn before it, so a backend that keeps the last frame can draw
/// only those areas again. The two lists are lined up by their common beginning and end; in between, quads
/// at the same place in both are compared one by one, and every quad that differs (its corners, texture
/// coordinates, colour, clip, or its texture's pixels) damages where it was and where it is now. Every pixel
/// outside the damage is covered by exactly the same quads in the same order in both frames, so it shows the
/// same; drawing the damaged areas anew (each cleared and drawn with every quad that touches it) gives the
/// picture a full redraw would.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Past this share of the screen, the whole frame is drawn: a few passes cost more than one.</summary>
    public const float WholeFrameShare = 0.6f;
    /// <summary>At most this many separate areas; more are merged.</summary>
    public const int MaxAreas = 4;
    /// <summary>Damage reaches this far past a quad's bounds, for anti-aliased edges and rounding to pixels.</summary>
    const float Margin = 2;

    struct Seen
    {
        public DrawQuad Quad;
        public int Version;
        public bool Smooth;
    }

    Seen[] seen = Array.Empty<Seen>();
    readonly List<RectF> changed = new();
    int count = -1, width, height;
    Color clear;

    /// <summary>
    /// The areas (in the list's pixels, on whole pixels, none overlapping another) where <paramref name="list"/> differs from the frame
    /// remembered last, into <paramref name="areas"/> (empty: the same picture). False when the whole frame
    /// must be drawn: nothing remembered, another size or clear colour, or most of the screen damaged.
    /// </summary>
    public bool Compare(DrawList list, List<RectF> areas)
    {
        areas.Clear();
        if (count < 0 || width != list.Width || height != list.Height || !clear.Equals(list.ClearColor)) return false;
        var screen = new RectF(0, 0, Math.Max(1, list.Width), Math.Max(1, list.Height));
        var now = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Quads);
        int n = now.Length, shorter = Math.Min(n, count);
        int head = 0;
        while (head < shorter && Same(now[head], seen[head])) head++;
        int tail = 0;
        while (tail < shorter - head && Same(now[n - 1 - tail], seen[count - 1 - tail])) tail++;
        int newEnd = n - tail, oldEnd = count - tail;
        for (int i = head; i < Math.Max(newEnd, oldEnd); i++)
        {
            bool inNew = i < newEnd, inOld = i < oldEnd;
            if (inNew && inOld && Same(now[i], seen[i])) continue;
            if (inOld) changed.Add(Area(seen[i].Quad, screen));
            if (inNew) changed.Add(Area(now[i], screen));
        }
        // The largest first: the smaller ones then add only what sticks out of them.
        changed.Sort((a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        float price = AreaPrice(list.Width, list.Height);
        foreach (var r in changed) AddArea(areas, r, price);
        changed.Clear();
        float total = 0;
        foreach (var a in areas) total += a.Width * a.Height;
        if (total > WholeFrameShare * screen.Width * screen.Height) { areas.Clear(); return false; }
        return true;
    }

    readonly HashSet<DrawQuad> shapedBefore = new(SamePiece.Instance), shapedNow = new(SamePiece.Instance);

    /// <summary>
    /// Adds to <paramref name="areas"/> where the quads the plan draws in another shape than listed
    /// (<see cref="DrawPlan.Reshaped"/>) differ from those of the plan remembered last. The list may be the same
    /// in a place while the planner shapes a quad there otherwise: cut along other lines (a cover over it moved
    /// elsewhere), or cut down to its picture's content once the picture is in. Its texture coordinates are
    /// then interpolated over other triangles, and a bilinear sample on a rounding edge comes out a level
    /// apart. A quad shaped the same in both frames samples the same; every other one, old or new, is drawn
    /// anew whole. False, with the areas emptied, when that makes most of the screen: the frame is drawn whole.
    /// </summary>
    public bool AddReshapedChanges(DrawPlan plan, int listWidth, int listHeight, List<RectF> areas)
    {
        var screen = new RectF(0, 0, Math.Max(1, listWidth), Math.Max(1, listHeight));
        shapedNow.Clear();
        foreach (var p in plan.Reshaped) shapedNow.Add(p);
        foreach (var p in shapedNow) if (!shapedBefore.Contains(p)) changed.Add(Area(p, screen));
        foreach (var p in shapedBefore) if (!shapedNow.Contains(p)) changed.Add(Area(p, screen));
        if (changed.Count == 0) return true;
        changed.Sort((a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        float price = AreaPrice(listWidth, listHeight);
        foreach (var r in changed) AddArea(areas, r, price);
        changed.Clear();
        float total = 0;
        foreach (var a in areas) total += a.Width * a.Height;
        if (total > WholeFrameShare * screen.Width * screen.Height) { areas.Clear(); return false; }
        return true;
    }

    /// <summary>Remembers the plan's reshaped quads as those now drawn.</summary>
    public void RememberReshaped(DrawPlan plan)
    {
        shapedBefore.Clear();
        foreach (var p in plan.Reshaped) shapedBefore.Add(p);
    }

    /// <summary>Pieces alike in every field the rasterizer reads.</summary>
    sealed class SamePiece : IEqualityComparer<DrawQuad>
    {
        public static readonly SamePiece Instance = new();

        public bool Equals(DrawQuad a, DrawQuad b) => a.Texture == b.Texture && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2
            && a.P3 == b.P3 && a.T0 == b.T0 && a.T1 == b.T1 && a.T2 == b.T2 && a.T3 == b.T3 && a.Color.Equals(b.Color) && a.Clip == b.Clip;

        public int GetHashCode(DrawQuad q) => HashCode.Combine(q.Texture, q.P0, q.P2, q.T0, q.T2);
    }

    /// <summary>Remembers the list as the frame now drawn.</summary>
    public void Remember(DrawList list)
    {
        count = list.Quads.Count;
        if (seen.Length < count) seen = new Seen[Math.Max(count, seen.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            var q = list.Quads[i];
            seen[i] = new Seen { Quad = q, Version = q.Texture?.Version ?? 0, Smooth = q.Texture?.Smooth ?? false };
        }
        width = list.Width;
        height = list.Height;
        clear = list.ClearColor;
    }

    /// <summary>Forgets the frame, so the next comparison asks for a whole one.</summary>
    public void Forget() => count = -1;

    static bool Same(in DrawQuad a, in Seen s)
    {
        ref readonly var b = ref s.Quad;
        if (a.Texture != b.Texture || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3
            || a.T0 != b.T0 || a.T1 != b.T1 || a.T2 != b.T2 || a.T3 != b.T3 || !a.Color.Equals(b.Color) || a.Clip != b.Clip) return false;
        return a.Texture == null || (a.Texture.Version == s.Version && a.Texture.Smooth == s.Smooth && !a.Texture.IsReleased);
    }

    /// <summary>Where a quad can touch pixels, widened to whole pixels with a margin; empty when it draws nowhere.</summary>
    static RectF Area(in DrawQuad q, RectF screen)
    {
        var b = DrawPlanner.Bounds(q);
        if (q.Clip is RectF c) b = DrawPlanner.Intersect(b, c);
        b = DrawPlanner.Intersect(b, screen);
        if (b.Width <= 0 || b.Height <= 0) return default;
        float x0 = MathF.Max(screen.X, MathF.Floor(b.X - Margin)), y0 = MathF.Max(screen.Y, MathF.Floor(b.Y - Margin));
        float x1 = MathF.Min(screen.XMax, MathF.Ceiling(b.XMax + Margin)), y1 = MathF.Min(screen.YMax, MathF.Ceiling(b.YMax + Margin));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Adds an area: the parts of it no area holds yet become areas of their own (so areas never overlap),
    /// then areas are joined into the box around them wherever drawing the more pixels of that box costs
    /// less than drawing an area more (<paramref name="price"/>, see <see cref="AreaPrice"/>), and always
    /// while there are more than <see cref="MaxAreas"/>. Changes far apart keep areas of their own; an area
    /// over another is not made a box around both unless that pays.
    /// </summary>
    public static void AddArea(List<RectF> areas, RectF r, float price)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var pieces = scratchPieces ??= new List<RectF>();
        pieces.Clear();
        pieces.Add(r);
        foreach (var a in areas)
        {
            if (pieces.Count == 0) return;
            for (int i = pieces.Count - 1; i >= 0; i--)
            {
                var p = pieces[i];
                if (!Overlap(p, a)) continue;
                pieces.RemoveAt(i);
                Subtract(p, a, pieces);
            }
        }
        areas.AddRange(pieces);
        pieces.Clear();
        Compact(areas, price);
    }

    /// <summary>
    /// The price of one more area, in pixels drawn: each area draws every batch that reaches into it once
    /// more, and a software rasterizer pays dearly for each draw and for every tile an area's edge cuts. On
    /// the carousel (its ring of photos turning, its caption floating) one box around it all, a seventh of the
    /// screen more than areas following each photo, drew faster than those six areas.
    /// </summary>
    public static float AreaPrice(int width, int height) => AreaPriceShare * Math.Max(1, width) * Math.Max(1, height);

    const float AreaPriceShare = 0.2f;

    // Working lists of AddArea, kept from call to call: it runs for every changed quad of every frame.
    [ThreadStatic] static List<RectF>? scratchPieces;
    [ThreadStatic] static List<int>? scratchAbsorbed, scratchBestAbsorbed;

    static void Compact(List<RectF> areas, float price)
    {
        var absorbed = scratchAbsorbed ??= new List<int>();
        var bestAbsorbed = scratchBestAbsorbed ??= new List<int>();
        absorbed.Clear();
        bestAbsorbed.Clear();
        while (areas.Count > 1)
        {
            float bestGain = float.MinValue;
            RectF bestBox = default;
            for (int i = 0; i < areas.Count; i++)
                for (int j = i + 1; j < areas.Count; j++)
                {
                    var box = Absorb(areas, Union(areas[i], areas[j]), absorbed);
                    float parts = 0;
                    foreach (int k in absorbed) parts += areas[k].Width * areas[k].Height;
                    float gain = parts + price * (absorbed.Count - 1) - box.Width * box.Height;
                    if (gain > bestGain)
                    {
                        bestGain = gain;
                        bestBox = box;
                        bestAbsorbed.Clear();
                        bestAbsorbed.AddRange(absorbed);
                    }
                }
            if (bestGain < 0 && areas.Count <= MaxAreas) return;
            bestAbsorbed.Sort();
            for (int k = bestAbsorbed.Count - 1; k >= 0; k--) areas.RemoveAt(bestAbsorbed[k]);
            areas.Add(bestBox);
        }
    }

    /// <summary>Grows a box over every area it overlaps until it overlaps no other; which areas it took, into
    /// <paramref name="taken"/>.</summary>
    static RectF Absorb(List<RectF> areas, RectF box, List<int> taken)
    {
        taken.Clear();
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int k = 0; k < areas.Count; k++)
            {
                if (taken.Contains(k) || !Overlap(areas[k], box)) continue;
                taken.Add(k);
                box = Union(box, areas[k]);
                grew = true;
            }
        }
        return box;
    }

    /// <summary>The parts of <paramref name="r"/> outside <paramref name="hole"/>: the bands above and below it
    /// across the whole width, and the parts left and right of it in between.</summary>
    static void Subtract(RectF r, RectF hole, List<RectF> into)
    {
        float y0 = MathF.Max(r.Y, hole.Y), y1 = MathF.Min(r.YMax, hole.YMax);
        if (hole.Y > r.Y) into.Add(new RectF(r.X, r.Y, r.Width, hole.Y - r.Y));
        if (hole.YMax < r.YMax) into.Add(new RectF(r.X, hole.YMax, r.Width, r.YMax - hole.YMax));
        if (hole.X > r.X) into.Add(new RectF(r.X, y0, hole.X - r.X, y1 - y0));
        if (hole.XMax < r.XMax) into.Add(new RectF(hole.XMax, y0, r.XMax - hole.XMax, y1 - y0));
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Joins rectangles to be copied to the window into fewer, larger ones while a join adds at most
    /// <paramref name="slack"/> pixels that need no copy: each copy is a round trip to the window system,
    /// and copying a few more unchanged pixels (the same picture again) costs less than one.
    /// </summary>
    public static void JoinCopies(List<RectF> rects, float slack)
    {
        rects.RemoveAll(r => r.Width <= 0 || r.Height <= 0);
        while (rects.Count > 1)
        {
            int bi = -1, bj = -1;
            float best = float.MaxValue;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var u = Union(rects[i], rects[j]);
                    float extra = u.Width * u.Height - rects[i].Width * rects[i].Height - rects[j].Width * rects[j].Height;
                    if (extra < best) { best = extra; bi = i; bj = j; }
                }
            if (best > slack) return;
            var joined = Union(rects[bi], rects[bj]);
            rects.RemoveAt(bj);
            rects[bi] = joined;
        }
    }

    static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }
}
