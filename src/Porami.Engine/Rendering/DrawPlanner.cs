using System.Numerics;
using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>
/// Turns a draw list into a <see cref="DrawPlan"/> that puts exactly the same picture on screen with less
/// work: a quad wholly under a later opaque rectangle is not drawn; opaque quads are marked so the backend
/// can draw them without blending; a quad stretching a mostly transparent picture is cut down to the part
/// that has pixels; and a quad joins an earlier batch with its texture when nothing drawn between them
/// overlaps it. Rectangles are compared with a pixel of margin, so even anti-aliased edges stay as they were.
/// </summary>
public static class DrawPlanner
{
    /// <summary>How many opaque rectangles the cull keeps (the largest win).</summary>
    const int MaxOccluders = 64;
    /// <summary>How many pieces a rectangle is cut into at most around the covers over it.</summary>
    const int MaxPieces = 128;
    /// <summary>A cover smaller than this part of the screen cuts a piece only where it hides a quarter of it;
    /// larger ones always: a piece more costs next to nothing, a screen's hundredth of pixels does not.</summary>
    const float CutMinScreens = 0.003f, CutMinPixels = 1024;
    /// <summary>Smaller quads are not searched for an opaque body.</summary>
    const float BodyMinScreens = 0.005f;
    /// <summary>How far back a quad looks for a batch to join.</summary>
    const int MaxLookBack = 48;
    const float OpaqueAlpha = 254.5f / 255f;
    /// <summary>Smaller opaque quads are drawn with blending like their neighbours: the same picture, and
    /// one batch fewer is worth more than the fill saved.</summary>
    const float UnblendedMinScreens = 0.02f;

    public static DrawPlan Plan(DrawList list)
    {
        var plan = new DrawPlan();
        Plan(list, plan);
        return plan;
    }

    internal struct Candidate
    {
        public DrawQuad Quad;
        public RectF Box;
        public bool Opaque;
    }

    internal sealed class Building
    {
        public Texture? Texture;
        public void Reset(Texture? texture, bool opaque, RectF? clip, RectF box)
        {
            Texture = texture; Opaque = opaque; Clip = clip; Box = box;
            Boxes.Clear();
            Quads.Clear();
        }

        public bool Opaque;
        public RectF? Clip;
        public RectF Box;
        /// <summary>Each member's own box: a union of far-apart labels would block everything between them.</summary>
        public readonly List<RectF> Boxes = new();
        public readonly List<DrawQuad> Quads = new();

        public bool Overlaps(RectF box)
        {
            if (!DrawPlanner.Overlaps(Box, box)) return false;
            foreach (var b in Boxes) if (DrawPlanner.Overlaps(b, box)) return true;
            return false;
        }
    }

    /// <summary>
    /// What planning works in, kept with the plan from frame to frame: a window plans every frame, and lists
    /// made afresh each time were most of the garbage a frame left (and so most of the collections).
    /// </summary>
    internal sealed class Workspace
    {
        public readonly List<Candidate> Kept = new();
        public readonly List<RectF> Occluders = new();
        public readonly List<DrawQuad> Pieces = new();
        public readonly Cut Cut = new();
        public readonly List<Building> Batches = new();
        readonly List<Building> spare = new();

        public Building NewBatch(Texture? texture, bool opaque, RectF? clip, RectF box)
        {
            Building b;
            if (spare.Count > 0) { b = spare[^1]; spare.RemoveAt(spare.Count - 1); }
            else b = new Building();
            b.Reset(texture, opaque, clip, box);
            Batches.Add(b);
            return b;
        }

        /// <summary>Empties the lists for the next plan; the batches go back to be used again.</summary>
        public void Clear()
        {
            Kept.Clear();
            Occluders.Clear();
            Pieces.Clear();
            // Emptied as they go back, so no spare batch keeps a texture of an old frame alive.
            foreach (var b in Batches) { b.Quads.Clear(); b.Boxes.Clear(); b.Texture = null; }
            spare.AddRange(Batches);
            Batches.Clear();
        }
    }

    /// <summary>Plans the list; <paramref name="sharedTexture"/> may name, for a quad, the texture the
    /// backend really binds for it (a sheet it packed the quad's picture into, or one it draws plain colours
    /// from): quads batch by that.</summary>
    public static void Plan(DrawList list, DrawPlan plan, Func<DrawQuad, Texture?>? sharedTexture = null)
    {
        plan.Quads.Clear();
        plan.Batches.Clear();
        plan.Reshaped.Clear();
        var screen = new RectF(0, 0, Math.Max(1, list.Width), Math.Max(1, list.Height));
        float unblendedMin = UnblendedMinScreens * screen.Width * screen.Height;
        var src = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Quads);

        // Back to front is the order of drawing; the cull walks front to back.
        var work = plan.Work;
        work.Clear();
        var kept = work.Kept;
        var occluders = work.Occluders;
        var pieces = work.Pieces;
        var cut = work.Cut;
        cut.MinCover = MathF.Max(CutMinPixels, CutMinScreens * screen.Width * screen.Height);
        int culled = 0;
        // A fade to black over the whole screen is the same as everything under it drawn that much darker.
        int fade = FadeToBlack(list, screen);
        float keep = fade >= 0 ? 1 - src[fade].Color.A : 1;
        if (fade >= 0) culled++;
        for (int i = src.Length - 1; i >= 0; i--)
        {
            if (i == fade) continue;
            var q = src[i];
            if (i < fade) q.Color = new Color(q.Color.R * keep, q.Color.G * keep, q.Color.B * keep, q.Color.A);
            var listed = q;
            if (!TrimToContent(ref q)) { culled++; continue; }
            bool trimmed = q.P0 != listed.P0 || q.P2 != listed.P2 || q.T0 != listed.T0 || q.T2 != listed.T2;
            var area = ScreenArea(q, screen);
            if (area.Width <= 0 || area.Height <= 0 || Hidden(area, occluders)) { culled++; continue; }
            bool opaque = IsOpaque(q);
            var rect = AxisAlignedRect(q);
            // A rectangle partly under later opaque ones is drawn as the pieces that still show.
            int n = rect is RectF whole ? CutAroundCovers(q, whole, area, screen, occluders, cut, pieces) : 0;
            if (n < 0) culled++;
            else if (n == 0)
            {
                kept.Add(new Candidate { Quad = q, Box = Inflate(area), Opaque = opaque && area.Width * area.Height >= unblendedMin });
                if (trimmed) plan.Reshaped.Add(q);
            }
            for (int k = 0; k < n; k++)
            {
                var pa = ScreenArea(pieces[k], screen);
                // Pieces of one quad are drawn alike, so they stay in one batch.
                kept.Add(new Candidate { Quad = pieces[k], Box = Inflate(pa), Opaque = opaque && area.Width * area.Height >= unblendedMin });
                plan.Reshaped.Add(pieces[k]);
            }
            // Only what comes earlier is under this quad: all of it if opaque, else its opaque body if it has one.
            var cover = rect is RectF r ? opaque ? r : OpaqueBody(q, r, BodyMinScreens * screen.Width * screen.Height) : null;
            if (cover is RectF c) AddOccluder(occluders, Deflate(q.Clip is RectF cc ? Intersect(Intersect(c, cc), screen) : Intersect(c, screen), screen));
        }
        plan.Culled = culled;
        int keptCount = kept.Count;

        var batches = work.Batches;
        for (int k = keptCount - 1; k >= 0; k--)
        {
            var c = kept[k];
            var key = sharedTexture?.Invoke(c.Quad) ?? c.Quad.Texture;
            Building? target = null;
            for (int b = batches.Count - 1; b >= 0 && b >= batches.Count - MaxLookBack; b--)
            {
                var batch = batches[b];
                // The earliest batch it can join: every batch between must be clear of it.
                if (batch.Texture == key && batch.Opaque == c.Opaque && batch.Clip == c.Quad.Clip) target = batch;
                if (batch.Overlaps(c.Box)) break;
            }
            if (target == null) target = work.NewBatch(key, c.Opaque, c.Quad.Clip, c.Box);
            else target.Box = Union(target.Box, c.Box);
            target.Quads.Add(c.Quad);
            target.Boxes.Add(c.Box);
        }

        Texture? last = null;
        bool any = false;
        int switches = 0;
        foreach (var b in batches)
        {
            plan.Batches.Add(new DrawBatch(plan.Quads.Count, b.Quads.Count, b.Texture, b.Opaque, b.Clip));
            plan.Quads.AddRange(b.Quads);
            if (!any || b.Texture != last) switches++;
            any = true;
            last = b.Texture;
        }
        plan.TextureSwitches = switches;
        // The quads are in the plan now; the workspace need not hold on to their textures.
        work.Clear();
    }

    /// <summary>
    /// The part of a plan inside some areas, which must not overlap: the quads that reach into each, clipped
    /// to it, batch by batch in the plan's order (a batch's quads for each area in turn). With the areas
    /// cleared and this drawn, each shows exactly what the whole plan puts there; no quad is cut or moved,
    /// only scissored.
    /// </summary>
    public static void Restrict(DrawPlan full, IReadOnlyList<RectF> areas, DrawPlan into)
    {
        into.Quads.Clear();
        into.Batches.Clear();
        into.Culled = full.Culled;
        var quads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(full.Quads);
        Texture? last = null;
        bool any = false;
        int switches = 0;
        foreach (var b in full.Batches)
            foreach (var area in areas)
            {
                var clip = b.Clip is RectF c ? Intersect(c, area) : area;
                if (clip.Width <= 0 || clip.Height <= 0) continue;
                int start = into.Quads.Count;
                for (int i = b.Start; i < b.Start + b.Count; i++)
                {
                    if (!Overlaps(Bounds(quads[i]), clip)) continue;
                    var q = quads[i];
                    q.Clip = clip;
                    into.Quads.Add(q);
                }
                if (into.Quads.Count == start) continue;
                into.Batches.Add(new DrawBatch(start, into.Quads.Count - start, b.Texture, b.Opaque, clip));
                if (!any || b.Texture != last) switches++;
                any = true;
                last = b.Texture;
            }
        into.TextureSwitches = switches;
    }

    /// <summary>
    /// The last translucent black quad over the whole screen (a scene change's fade), or -1: with a black
    /// clear colour, or one that never shows because an opaque quad under the fade covers the screen,
    /// blending is linear in the colours drawn, so darkening every quad under it by its opacity gives the
    /// same picture (to a level of rounding) without filling the screen once more.
    /// </summary>
    static int FadeToBlack(DrawList list, RectF screen)
    {
        var c = list.ClearColor;
        bool blackClear = c.R == 0 && c.G == 0 && c.B == 0;
        for (int i = list.Quads.Count - 1; i >= 0; i--)
        {
            var q = list.Quads[i];
            if (q.Color.R != 0 || q.Color.G != 0 || q.Color.B != 0 || q.Color.A <= 0 || q.Color.A >= OpaqueAlpha) continue;
            if (q.Texture is Texture t && (t.Format != TextureFormat.Rgba32 || !t.Coverage().Opaque)) continue;
            if (!CoversScreen(q, screen)) continue;
            return blackClear || ClearHiddenBefore(list, i, screen) ? i : -1;
        }
        return -1;
    }

    static bool CoversScreen(in DrawQuad q, RectF screen)
        => AxisAlignedRect(q) is RectF r && Contains(r, screen) && (q.Clip is not RectF clip || Contains(clip, screen));

    /// <summary>Whether an opaque quad before <paramref name="end"/> paints every pixel of the screen.</summary>
    static bool ClearHiddenBefore(DrawList list, int end, RectF screen)
    {
        for (int i = 0; i < end; i++)
        {
            var q = list.Quads[i];
            if (CoversScreen(q, screen) && IsOpaque(q)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="outer"/> holds all of <paramref name="inner"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool Contains(RectF outer, RectF inner)
        => outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static RectF ScreenArea(in DrawQuad q, RectF screen)
        => q.Clip is RectF c ? Intersect(Intersect(Bounds(q), c), screen) : Intersect(Bounds(q), screen);

    /// <summary>The rectangles a cut works on, kept from quad to quad.</summary>
    internal sealed class Cut
    {
        public float MinCover;
        public readonly List<RectF> Pieces = new(), Open = new(), Spans = new();
        public readonly List<(RectF cover, float overlap)> Covers = new();
        public readonly List<float> Edges = new();
    }

    /// <summary>
    /// Cuts a screen-aligned rectangle that later opaque rectangles partly cover into the pieces that still
    /// show: the rectangle is sliced into bands at the covers' top and bottom edges, each band loses the spans
    /// its covers take, and pieces of neighbouring bands with the same sides are joined again. Each piece keeps
    /// the texture coordinates it had there. Only covers that hide enough of it count; when that gives too
    /// many pieces, the smallest covers are left out. Gives how many pieces (0: left whole, -1: all hidden).
    /// The cuts lie on whole pixels inside the covers, so no seam shows.
    /// </summary>
    static int CutAroundCovers(in DrawQuad q, RectF rect, RectF area, RectF screen, List<RectF> occluders, Cut cut, List<DrawQuad> into)
    {
        into.Clear();
        if (occluders.Count == 0 || area.Width * area.Height < 64) return 0;
        // The texture must map onto the quad as a parallelogram too, so any part can be given its coordinates.
        if (Vector2.DistanceSquared(q.T0 + q.T2, q.T1 + q.T3) > 1e-8f) return 0;
        Vector2 du = q.P1 - q.P0, dv = q.P3 - q.P0;
        float det = du.X * dv.Y - du.Y * dv.X;
        if (MathF.Abs(det) < 1e-6f) return 0;

        var covers = cut.Covers;
        covers.Clear();
        float shownArea = area.Width * area.Height;
        foreach (var o in occluders)
        {
            var snapped = Intersect(Snap(o), rect);
            var hidden = Intersect(snapped, area);
            float a = hidden.Width * hidden.Height;
            if (a > 0 && (a >= cut.MinCover || a >= 0.25f * shownArea)) covers.Add((snapped, a));
        }
        if (covers.Count == 0) return 0;
        covers.Sort((a, b) => b.overlap.CompareTo(a.overlap));
        var pieces = cut.Pieces;
        while (true)
        {
            Slice(rect, q.Clip, screen, occluders, cut);
            if (pieces.Count <= MaxPieces) break;
            covers.RemoveAt(covers.Count - 1);
            if (covers.Count == 0) return 0;
        }

        // Texture coordinates at a screen point: solve p = P0 + s (P1 - P0) + t (P3 - P0).
        var q0 = q;
        Vector2 Uv(Vector2 p)
        {
            var d = p - q0.P0;
            float s = (d.X * dv.Y - d.Y * dv.X) / det, t = (du.X * d.Y - du.Y * d.X) / det;
            return q0.T0 + s * (q0.T1 - q0.T0) + t * (q0.T3 - q0.T0);
        }
        foreach (var r in pieces)
        {
            var piece = q0;
            piece.P0 = new Vector2(r.X, r.Y); piece.P1 = new Vector2(r.XMax, r.Y); piece.P2 = new Vector2(r.XMax, r.YMax); piece.P3 = new Vector2(r.X, r.YMax);
            piece.T0 = Uv(piece.P0); piece.T1 = Uv(piece.P1); piece.T2 = Uv(piece.P2); piece.T3 = Uv(piece.P3);
            into.Add(piece);
        }
        // Everything of it may be hidden after all, under covers side by side.
        return into.Count == 0 ? -1 : into.Count;
    }

    /// <summary>The rectangle less the cut's covers, as bands of spans, into the cut's pieces.</summary>
    static void Slice(RectF rect, RectF? clip, RectF screen, List<RectF> occluders, Cut cut)
    {
        var edges = cut.Edges;
        edges.Clear();
        edges.Add(rect.Y); edges.Add(rect.YMax);
        foreach (var (c, _) in cut.Covers) { edges.Add(c.Y); edges.Add(c.YMax); }
        edges.Sort();
        var pieces = cut.Pieces;
        var open = cut.Open;
        var spans = cut.Spans;
        pieces.Clear();
        open.Clear();
        for (int e = 0; e + 1 < edges.Count; e++)
        {
            float y0 = edges[e], y1 = edges[e + 1];
            if (y1 <= y0) continue;
            // The covers across this whole band, left to right.
            spans.Clear();
            foreach (var (c, _) in cut.Covers)
                if (c.Y <= y0 && c.YMax >= y1) spans.Add(c);
            spans.Sort((a, b) => a.X.CompareTo(b.X));
            int before = open.Count;
            float x = rect.X;
            foreach (var c in spans)
            {
                if (c.X > x) Span(open, before, x, c.X, y0, y1);
                x = MathF.Max(x, c.XMax);
            }
            if (x < rect.XMax) Span(open, before, x, rect.XMax, y0, y1);
            // Pieces of the band before that did not go on are done.
            for (int k = before - 1; k >= 0; k--)
                if (open[k].YMax < y1) { pieces.Add(open[k]); open.RemoveAt(k); }
        }
        pieces.AddRange(open);
        open.Clear();
        for (int k = pieces.Count - 1; k >= 0; k--)
        {
            var shown = ClipToScreen(pieces[k], clip, screen);
            if (shown.Width <= 0 || shown.Height <= 0 || Hidden(shown, occluders)) pieces.RemoveAt(k);
        }
    }

    /// <summary>A span of a band: it lengthens the piece above with the same sides, or starts one.</summary>
    static void Span(List<RectF> open, int before, float x0, float x1, float y0, float y1)
    {
        for (int k = 0; k < before; k++)
            if (open[k].X == x0 && open[k].XMax == x1 && open[k].YMax == y0)
            {
                open[k] = new RectF(x0, open[k].Y, x1 - x0, y1 - open[k].Y);
                return;
            }
        open.Add(new RectF(x0, y0, x1 - x0, y1 - y0));
    }

    static RectF ClipToScreen(RectF r, RectF? clip, RectF screen) => clip is RectF c ? Intersect(Intersect(r, c), screen) : Intersect(r, screen);

    /// <summary>
    /// The screen rectangle where a quad that is not opaque as a whole shows only opaque pixels of its
    /// picture (a panel's body inside its rounded corners), one texel in from them for the filter's reach;
    /// null when it has none worth counting. Only for a quad showing its picture upright or mirrored.
    /// </summary>
    static RectF? OpaqueBody(in DrawQuad q, RectF rect, float minArea)
    {
        var t = q.Texture;
        if (t == null || q.Color.A < OpaqueAlpha || t.Format != TextureFormat.Rgba32) return null;
        if (rect.Width * rect.Height < minArea) return null;
        const float e = 0.01f;
        // u along P0 -> P1 (across the screen), v along P0 -> P3.
        if (MathF.Abs(q.P0.Y - q.P1.Y) >= e || MathF.Abs(q.P0.X - q.P3.X) >= e) return null;
        if (q.T0.Y != q.T1.Y || q.T1.X != q.T2.X || q.T2.Y != q.T3.Y || q.T3.X != q.T0.X) return null;
        float u0 = q.T0.X, u1 = q.T1.X, v0 = q.T0.Y, v1 = q.T3.Y;
        if (u0 == u1 || v0 == v1) return null;
        float umin = MathF.Min(u0, u1), umax = MathF.Max(u0, u1), vmin = MathF.Min(v0, v1), vmax = MathF.Max(v0, v1);
        if (umin < 0 || vmin < 0 || umax > 1 || vmax > 1) return null;
        var found = OpaqueInterior.Find(t, (int)MathF.Floor(umin * t.Width), (int)MathF.Floor(vmin * t.Height),
            (int)MathF.Ceiling(umax * t.Width), (int)MathF.Ceiling(vmax * t.Height));
        if (found is not var (x0, y0, x1, y1)) return null;
        float a0 = (x0 + 1f) / t.Width, a1 = (x1 - 1f) / t.Width, b0 = (y0 + 1f) / t.Height, b1 = (y1 - 1f) / t.Height;
        if (a1 <= a0 || b1 <= b0) return null;
        float px = q.P0.X, py = q.P0.Y, width = q.P1.X - q.P0.X, height = q.P3.Y - q.P0.Y;
        float sx0 = px + (a0 - u0) / (u1 - u0) * width, sx1 = px + (a1 - u0) / (u1 - u0) * width;
        float sy0 = py + (b0 - v0) / (v1 - v0) * height, sy1 = py + (b1 - v0) / (v1 - v0) * height;
        float left = MathF.Max(MathF.Min(sx0, sx1), rect.X), right = MathF.Min(MathF.Max(sx0, sx1), rect.XMax);
        float top = MathF.Max(MathF.Min(sy0, sy1), rect.Y), bottom = MathF.Min(MathF.Max(sy0, sy1), rect.YMax);
        if (right <= left || bottom <= top || (right - left) * (bottom - top) < minArea) return null;
        return new RectF(left, top, right - left, bottom - top);
    }

    /// <summary>The whole pixels inside a rectangle.</summary>
    static RectF Snap(RectF r)
    {
        float x0 = MathF.Ceiling(r.X), y0 = MathF.Ceiling(r.Y), x1 = MathF.Floor(r.XMax), y1 = MathF.Floor(r.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether the quad replaces what is under it wherever it draws.</summary>
    public static bool IsOpaque(in DrawQuad q)
    {
        if (q.Color.A < OpaqueAlpha) return false;
        var t = q.Texture;
        if (t == null) return true;
        if (t.Format != TextureFormat.Rgba32) return false;
        if (t.Coverage().Opaque) return true;
        // Else the texels it samples must be: its coordinates' span, plus one texel of filter reach.
        float u0 = MathF.Min(MathF.Min(q.T0.X, q.T1.X), MathF.Min(q.T2.X, q.T3.X)), u1 = MathF.Max(MathF.Max(q.T0.X, q.T1.X), MathF.Max(q.T2.X, q.T3.X));
        float v0 = MathF.Min(MathF.Min(q.T0.Y, q.T1.Y), MathF.Min(q.T2.Y, q.T3.Y)), v1 = MathF.Max(MathF.Max(q.T0.Y, q.T1.Y), MathF.Max(q.T2.Y, q.T3.Y));
        if (u0 < 0 || v0 < 0 || u1 > 1 || v1 > 1) return false;
        int x0 = (int)MathF.Floor(u0 * t.Width) - 1, x1 = (int)MathF.Ceiling(u1 * t.Width) + 1;
        int y0 = (int)MathF.Floor(v0 * t.Height) - 1, y1 = (int)MathF.Ceiling(v1 * t.Height) + 1;
        return t.IsOpaqueIn(x0, y0, x1, y1);
    }

    /// <summary>
    /// A quad that shows a whole texture as a parallelogram is cut down to the texels that are not fully
    /// transparent (plus one for the filter's reach), so a small glow stretched over the screen fills only
    /// where it shows. False when nothing of it would show.
    /// </summary>
    static bool TrimToContent(ref DrawQuad q)
    {
        var t = q.Texture;
        if (t == null || t.Format != TextureFormat.Rgba32) return true;
        // Only full-picture quads: a sprite from a shared sheet is already cut to its part.
        float u0 = q.T0.X, u1 = q.T1.X, v0 = q.T0.Y, v1 = q.T3.Y;
        if (q.T1.Y != v0 || q.T2.X != u1 || q.T2.Y != v1 || q.T3.X != u0) return true;
        if (MathF.Min(u0, u1) > 0.001f || MathF.Max(u0, u1) < 0.999f || MathF.Min(v0, v1) > 0.001f || MathF.Max(v0, v1) < 0.999f) return true;
        if (Vector2.DistanceSquared(q.P0 + q.P2, q.P1 + q.P3) > 0.01f) return true;
        var (opaque, content) = t.Coverage();
        if (opaque) return true;
        if (content.Width <= 0) return false;
        float cu0 = MathF.Max(0, content.X - 1) / t.Width, cu1 = MathF.Min(t.Width, content.XMax + 1) / t.Width;
        float cv0 = MathF.Max(0, content.Y - 1) / t.Height, cv1 = MathF.Min(t.Height, content.YMax + 1) / t.Height;
        if ((cu1 - cu0) * (cv1 - cv0) > 0.8f) return true;
        // Fractions along the quad's edges P0→P1 (u) and P0→P3 (v) that the content spans.
        static (float, float) Span(float a, float b, float c0, float c1)
        {
            float s0 = (c0 - a) / (b - a), s1 = (c1 - a) / (b - a);
            return (Math.Clamp(MathF.Min(s0, s1), 0, 1), Math.Clamp(MathF.Max(s0, s1), 0, 1));
        }
        var (s0, s1) = Span(u0, u1, cu0, cu1);
        var (r0, r1) = Span(v0, v1, cv0, cv1);
        Vector2 du = q.P1 - q.P0, dv = q.P3 - q.P0, o = q.P0;
        Vector2 P(float s, float r) => o + s * du + r * dv;
        Vector2 T(float s, float r) => new(u0 + s * (u1 - u0), v0 + r * (v1 - v0));
        q.P0 = P(s0, r0); q.P1 = P(s1, r0); q.P2 = P(s1, r1); q.P3 = P(s0, r1);
        q.T0 = T(s0, r0); q.T1 = T(s1, r0); q.T2 = T(s1, r1); q.T3 = T(s0, r1);
        return true;
    }

    /// <summary>The rectangle of a quad whose corners form one with sides along the screen axes (to a hundredth
    /// of a pixel), else null.</summary>
    public static RectF? AxisAlignedRect(in DrawQuad q)
    {
        const float e = 0.01f;
        bool a = MathF.Abs(q.P0.Y - q.P1.Y) < e && MathF.Abs(q.P1.X - q.P2.X) < e && MathF.Abs(q.P2.Y - q.P3.Y) < e && MathF.Abs(q.P3.X - q.P0.X) < e;
        bool b = MathF.Abs(q.P0.X - q.P1.X) < e && MathF.Abs(q.P1.Y - q.P2.Y) < e && MathF.Abs(q.P2.X - q.P3.X) < e && MathF.Abs(q.P3.Y - q.P0.Y) < e;
        return a || b ? Bounds(q) : null;
    }

    static bool Hidden(RectF area, List<RectF> occluders)
    {
        foreach (var o in occluders)
            if (area.X >= o.X && area.Y >= o.Y && area.XMax <= o.XMax && area.YMax <= o.YMax) return true;
        return false;
    }

    static void AddOccluder(List<RectF> occluders, RectF r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (Hidden(r, occluders)) return;
        if (occluders.Count < MaxOccluders) { occluders.Add(r); return; }
        int smallest = 0;
        for (int i = 1; i < occluders.Count; i++)
            if (occluders[i].Width * occluders[i].Height < occluders[smallest].Width * occluders[smallest].Height) smallest = i;
        if (occluders[smallest].Width * occluders[smallest].Height < r.Width * r.Height) occluders[smallest] = r;
    }

    /// <summary>A cover counts a pixel in from its edges, except where the edge is the screen's own.</summary>
    static RectF Deflate(RectF r, RectF screen)
    {
        float x0 = r.X <= screen.X ? r.X : r.X + 1, y0 = r.Y <= screen.Y ? r.Y : r.Y + 1;
        float x1 = r.XMax >= screen.XMax ? r.XMax : r.XMax - 1, y1 = r.YMax >= screen.YMax ? r.YMax : r.YMax - 1;
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    static RectF Inflate(RectF r) => new(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y), x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The screen-axis box around a quad's corners.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static RectF Bounds(in DrawQuad q) => RectF.Around(q.P0, q.P1, q.P2, q.P3);

    /// <summary>Screens' worth of pixels the quads fill: each quad's area inside its clip and the screen,
    /// over the screen's area (1.0 = every pixel once).</summary>
    public static float ScreensCovered(IReadOnlyList<DrawQuad> quads, int width, int height)
    {
        if (width <= 0 || height <= 0) return 0;
        var screen = new RectF(0, 0, width, height);
        double sum = 0;
        Span<Vector2> a = stackalloc Vector2[12], b = stackalloc Vector2[12];
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var clip = q.Clip is RectF c ? Intersect(c, screen) : screen;
            a[0] = q.P0; a[1] = q.P1; a[2] = q.P2; a[3] = q.P3;
            int n = 4;
            n = ClipEdge(a, n, b, true, 1, -clip.X); n = ClipEdge(b, n, a, true, -1, clip.XMax);
            n = ClipEdge(a, n, b, false, 1, -clip.Y); n = ClipEdge(b, n, a, false, -1, clip.YMax);
            double area = 0;
            for (int k = 0; k < n; k++) { var p = a[k]; var r = a[(k + 1) % n]; area += p.X * r.Y - r.X * p.Y; }
            sum += Math.Abs(area) / 2;
        }
        return (float)(sum / ((double)width * height));
    }

    /// <summary>One step of polygon clipping: keeps the part where sign * coordinate + offset is not negative.</summary>
    static int ClipEdge(Span<Vector2> from, int n, Span<Vector2> to, bool x, float sign, float offset)
    {
        float inside(Vector2 p) => sign * (x ? p.X : p.Y) + offset;
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i]; var r = from[(i + 1) % n];
            float dp = inside(p), dr = inside(r);
            if (dp >= 0) to[m++] = p;
            if ((dp >= 0) != (dr >= 0)) to[m++] = p + (r - p) * (dp / (dp - dr));
        }
        return m;
    }
}
