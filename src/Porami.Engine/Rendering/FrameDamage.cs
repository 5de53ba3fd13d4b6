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
            if (inOld) AddArea(areas, Area(seen[i].Quad, screen));
            if (inNew) AddArea(areas, Area(now[i], screen));
        }
        float total = 0;
        foreach (var a in areas) total += a.Width * a.Height;
        if (total > WholeFrameShare * screen.Width * screen.Height) { areas.Clear(); return false; }
        return true;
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

    /// <summary>Adds an area, merging it with those it touches (so areas never overlap); past
    /// <see cref="MaxAreas"/>, with the one whose union grows least.</summary>
    public static void AddArea(List<RectF> areas, RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < areas.Count; i++)
            {
                if (!Touch(areas[i], r)) continue;
                r = Union(areas[i], r);
                areas.RemoveAt(i);
                merged = true;
                break;
            }
        }
        if (areas.Count < MaxAreas) { areas.Add(r); return; }
        int best = 0;
        float bestGrowth = float.MaxValue;
        for (int i = 0; i < areas.Count; i++)
        {
            var u = Union(areas[i], r);
            float growth = u.Width * u.Height - areas[i].Width * areas[i].Height;
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        var grown = Union(areas[best], r);
        areas.RemoveAt(best);
        AddArea(areas, grown);
    }

    static bool Touch(RectF a, RectF b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }
}
