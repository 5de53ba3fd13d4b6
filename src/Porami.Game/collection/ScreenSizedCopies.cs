namespace Porami.Game.Collection;

/// <summary>
/// The viewer's copies of its pictures at the size they cover on screen (as the GPU's filter shows them there), one a picture (pages that
/// share a background share its copy); a size more than a pixel off (the window was resized) replaces the copy. They are let
/// go with the scene.
/// </summary>
public sealed class ScreenSizedCopies : Component
{
    sealed class Entry
    {
        public required Texture Copy;
        public bool Ready;
    }

    readonly Dictionary<Texture, Entry> copies = new();

    /// <summary>The copy of <paramref name="picture"/> at this size once it is decoded; null (draw the picture
    /// itself) until then, or when the picture cannot be decoded afresh. A new copy samples the picture where
    /// the GPU's filter would for pixel (i, j): at texel coordinates (originX + (i + 0.5) · stepX, originY + (j + 0.5) · stepY).
    /// A copy is kept while the size asked for stays within a pixel of its own: a page on other fractions of a
    /// pixel (one being paged) may cover a pixel more or less, and draws the same copy.</summary>
    public Texture? At(Texture picture, int width, int height, float originX, float originY, float stepX, float stepY)
    {
        if (!copies.TryGetValue(picture, out var e) || Math.Abs(e.Copy.Width - width) > 1 || Math.Abs(e.Copy.Height - height) > 1)
        {
            e?.Copy.Release();
            copies.Remove(picture);
            if (picture.ResampledAt(width, height, originX, originY, stepX, stepY) is not { } copy) return null;
            copy.Smooth = false;
            copies[picture] = e = new Entry { Copy = copy };
        }
        // Once decoded it is drawn from then on (its pixels go after the upload; the GPU keeps it).
        if (!e.Ready && e.Copy.HasPixels) e.Ready = true;
        return e.Ready ? e.Copy : null;
    }

    /// <summary>The copy of a picture drawn now, if it is ready (for checks).</summary>
    public Texture? ReadyCopyOf(Texture picture) => copies.TryGetValue(picture, out var e) && e.Ready ? e.Copy : null;

    protected override void OnDestroy()
    {
        foreach (var e in copies.Values) e.Copy.Release();
        copies.Clear();
    }
}
