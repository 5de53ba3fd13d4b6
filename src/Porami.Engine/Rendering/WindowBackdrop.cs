using System.Numerics;
using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>
/// What a window shows beside the game's area when its shape is not the layout's: the scene's own backdrop
/// continued, the way a portrait video is shown on a wide screen. The backdrop is the bottom-most picture of
/// the frame that covers the whole area (the scene's background photo); it is drawn again over the whole
/// window, scaled to cover it, blurred and dimmed, so the game's area still reads as the stage and the sides
/// carry its colours. What the frame lays over the whole area later (a fade, a dialog's dimming) is laid over
/// the sides too. A frame without such a picture shows its clear colour there, dimmed.
/// </summary>
public sealed class WindowBackdrop
{
    /// <summary>How much of the backdrop's light the sides keep.</summary>
    public const float Dim = 0.5f;

    /// <summary>How far the sides' picture is blurred, as a share of the window's height.</summary>
    public const float BlurShare = 0.03f;

    /// <summary>The backdrop's picture, or null when the frame has none.</summary>
    public Texture? Picture { get; private set; }
    /// <summary>The picture's part the backdrop shows: its top-left and bottom-right corners' UVs.</summary>
    public Vector2 Uv0 { get; private set; }
    public Vector2 Uv1 { get; private set; }
    /// <summary>The backdrop's size in the frame's pixels (it may reach past the area).</summary>
    public Vector2 Size { get; private set; }
    /// <summary>The colour the sides are drawn in: the backdrop's own tint (or the clear colour), dimmed.</summary>
    public Color Tint { get; private set; }
    /// <summary>Quads laid over the whole area above the backdrop, bottom first.</summary>
    public List<DrawQuad> Overlays { get; } = new();

    int pictureVersion;
    Color clear;

    /// <summary>Takes the backdrop of this frame; true when it differs from the last frame's (the sides
    /// must be drawn again).</summary>
    public bool Update(DrawList list)
    {
        var oldPicture = Picture;
        var (oldUv0, oldUv1, oldSize, oldTint, oldVersion) = (Uv0, Uv1, Size, Tint, pictureVersion);
        int oldOverlays = Overlays.Count;
        ulong oldOverlayHash = OverlayHash();

        var oldClear = clear;
        clear = list.ClearColor;
        Picture = null;
        Overlays.Clear();
        var screen = new RectF(0, 0, Math.Max(1, list.Width), Math.Max(1, list.Height));
        var quads = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Quads);
        int i = 0;
        for (; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Texture is not { } t || t.Format != TextureFormat.Rgba32 || q.Color.A < 0.999f || !Covers(q, screen)) continue;
            Picture = t;
            pictureVersion = t.Version;
            Uv0 = q.T0;
            Uv1 = q.T2;
            var b = DrawPlanner.Bounds(q);
            Size = new Vector2(b.Width, b.Height);
            Tint = new Color(q.Color.R * Dim, q.Color.G * Dim, q.Color.B * Dim);
            break;
        }
        // A frame with no one picture over the whole area (a viewer paged between two photos) keeps the sides
        // it had, unless the scene changed its colours: they would flicker to plain and back at every page.
        if (Picture == null && oldPicture is { IsReleased: false } && oldClear == clear)
        {
            (Picture, Uv0, Uv1, Size, Tint, pictureVersion) = (oldPicture, oldUv0, oldUv1, oldSize, oldTint, oldVersion);
            i = -1;
        }
        else if (Picture == null)
        {
            var c = list.ClearColor;
            Tint = new Color(c.R * Dim, c.G * Dim, c.B * Dim);
            Uv0 = Uv1 = Vector2.Zero;
            Size = Vector2.Zero;
            pictureVersion = 0;
            i = -1;
        }
        for (int j = i + 1; j < quads.Length; j++)
        {
            ref readonly var q = ref quads[j];
            if (q.Color.A > 0.001f && q.Color.A < 0.999f && Covers(q, screen)) Overlays.Add(q);
        }
        return Picture != oldPicture || pictureVersion != oldVersion || Uv0 != oldUv0 || Uv1 != oldUv1 || Size != oldSize
               || Tint != oldTint || Overlays.Count != oldOverlays || OverlayHash() != oldOverlayHash;
    }

    /// <summary>Forgets the last frame's backdrop: the next <see cref="Update"/> reports a change.</summary>
    public void Forget()
    {
        Picture = null;
        clear = new Color(-1, -1, -1, -1);
        Tint = new Color(-1, -1, -1, -1);
        Overlays.Clear();
    }

    ulong OverlayHash()
    {
        ulong h = 1469598103934665603UL;
        foreach (var q in Overlays)
        {
            h = (h ^ (ulong)(q.Texture?.Id ?? 0)) * 1099511628211UL;
            h = (h ^ (ulong)(q.Texture?.Version ?? 0)) * 1099511628211UL;
            h = (h ^ (ulong)q.Color.GetHashCode()) * 1099511628211UL;
        }
        return h;
    }

    /// <summary>An upright quad that covers the whole screen (and is not clipped to less).</summary>
    static bool Covers(in DrawQuad q, RectF screen)
    {
        // A picture of the layout's shape drawn on whole pixels may stop a pixel short of the area's edge.
        const float slack = 1.5f;
        if (MathF.Abs(q.P0.Y - q.P1.Y) > slack || MathF.Abs(q.P0.X - q.P3.X) > slack || MathF.Abs(q.P1.X - q.P2.X) > slack) return false;
        var b = DrawPlanner.Bounds(q);
        if (q.Clip is RectF c && (c.X > slack || c.Y > slack || c.XMax < screen.Width - slack || c.YMax < screen.Height - slack)) return false;
        return b.X <= slack && b.Y <= slack && b.XMax >= screen.Width - slack && b.YMax >= screen.Height - slack;
    }

    /// <summary>Where the backdrop is drawn to cover a window of this size: centred, its shape kept, as small as
    /// covers the window. In window pixels, top left and size.</summary>
    public RectF CoverRect(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, Size.X), h = Math.Max(1, Size.Y);
        float s = MathF.Max(windowWidth / w, windowHeight / h);
        return new RectF((windowWidth - w * s) / 2f, (windowHeight - h * s) / 2f, w * s, h * s);
    }

    /// <summary>The parts of the window outside the game's area (two bars, or none), window pixels from the top left.</summary>
    public static int Bars(int windowWidth, int windowHeight, Platform.GameArea area, Span<RectF> into)
    {
        int n = 0;
        if (area.X > 0) into[n++] = new RectF(0, 0, area.X, windowHeight);
        if (area.XMax < windowWidth) into[n++] = new RectF(area.XMax, 0, windowWidth - area.XMax, windowHeight);
        if (area.Y > 0) into[n++] = new RectF(area.X, 0, area.Width, area.Y);
        if (area.YMax < windowHeight) into[n++] = new RectF(area.X, area.YMax, area.Width, windowHeight - area.YMax);
        return n;
    }
}
