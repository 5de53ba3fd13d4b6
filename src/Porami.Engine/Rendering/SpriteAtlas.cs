using Porami.Engine.Core;

namespace Porami.Engine.Rendering;

/// <summary>
/// Packs small pictures into shared RGBA pages, so the controls of a screen draw from one texture and the
/// backend batches them together. Each picture's edge pixels are repeated into a two-pixel ring around it,
/// so smooth sampling at its edges sees what it would see on a texture of its own. A page starts short
/// and doubles in height as pictures arrive.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageWidth = 1024, MaxPageHeight = 1024;
    const int FirstPageHeight = 256;
    /// <summary>Repeated edge pixels around each picture.</summary>
    const int Ring = 2;

    readonly List<Texture> pages = new();
    readonly object gate = new();
    readonly string name;
    byte[] page = null!;
    int penX, penY, rowHeight;

    public SpriteAtlas(string name) => this.name = name;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Copies the picture into a page and gives the sprite showing it there; a picture too large
    /// for a page gets a sprite of its own.</summary>
    public Sprite Add(Texture picture, Func<Texture, RectF, Sprite> makeSprite)
    {
        int w = picture.Width, h = picture.Height;
        if (picture.Format != TextureFormat.Rgba32 || w + 2 * Ring > PageWidth || h + 2 * Ring > MaxPageHeight)
            return makeSprite(picture, new RectF(0, 0, w, h));
        lock (gate)
        {
            if (pages.Count == 0) NewPage();
            int cw = w + 2 * Ring, ch = h + 2 * Ring;
            if (penX + cw > PageWidth) { penX = 0; penY += rowHeight; rowHeight = 0; }
            if (penY + ch > pages[^1].Height && !GrowTo(penY + ch)) NewPage();
            int ox = penX + Ring, oy = penY + Ring;
            var src = picture.Pixels;
            for (int y = -Ring; y < h + Ring; y++)
            {
                int sy = Math.Clamp(y, 0, h - 1);
                int row = ((oy + y) * PageWidth + ox) * 4;
                Array.Copy(src, sy * w * 4, page, row, w * 4);
                for (int r = 1; r <= Ring; r++)
                {
                    Array.Copy(src, sy * w * 4, page, row - r * 4, 4);
                    Array.Copy(src, (sy * w + w - 1) * 4, page, row + (w - 1 + r) * 4, 4);
                }
            }
            penX += cw;
            rowHeight = Math.Max(rowHeight, ch);
            var current = pages[^1];
            current.MarkChanged(oy - Ring, oy + h + Ring);
            return makeSprite(current, new RectF(ox, oy, w, h));
        }
    }

    void NewPage()
    {
        page = new byte[PageWidth * FirstPageHeight * 4];
        pages.Add(new Texture(PageWidth, FirstPageHeight, page, name + pages.Count));
        penX = 0; penY = 0; rowHeight = 0;
    }

    bool GrowTo(int rows)
    {
        if (rows > MaxPageHeight) return false;
        var current = pages[^1];
        int height = current.Height;
        while (height < rows) height *= 2;
        var grown = new byte[PageWidth * height * 4];
        Array.Copy(page, grown, page.Length);
        page = grown;
        current.Grow(height, grown);
        return true;
    }
}
