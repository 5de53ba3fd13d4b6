using Porami.Engine.Core;
using Porami.Engine.Rendering;

namespace Porami.Engine.Content;

public sealed partial class Bundle
{
    readonly List<Texture> loadedTextures = [];

    /// <summary>
    /// Whether pictures, the bundles' and the built-in ones, decode on worker threads (the window: the first draw
    /// then finds them ready and no frame waits for a decode) or at once (the headless host, whose frames must come out the same every run).
    /// </summary>
    public static bool DecodeOffMainThread { get; set; }

    /// <summary>
    /// The named image as a sprite for a place that shows photos (up to full screen), or null (with a log line)
    /// when the bundle does not hold it or it does not decode or is too large. The sprite outlives the bundle
    /// unless it is unloaded without keeping its images.
    /// </summary>
    public Sprite? LoadSprite(string name) => LoadSprite(name, ImageSlot.Photo);

    /// <summary>
    /// The named image as a sprite for a place that takes pictures up to the slot's size, decoded at the size the
    /// slot draws it. Its header is read first: a picture larger than the slot, than the manifest declared, or too
    /// short to hold its pixels is refused before any pixels are allocated.
    /// </summary>
    public Sprite? LoadSprite(string name, ImageSlot slot)
    {
        byte[]? bytes = LoadImageBytes(name);
        if (bytes == null) return null;
        var header = ImageDecoder.ReadHeader(bytes, name, out string? problem);
        if (header is not ImageDecoder.Header h)
        {
            Log.Warn($"bundle {Name}: image {name} {problem}");
            return null;
        }
        var declared = index[name];
        if (declared.Width > 0 && declared.Height > 0 && (h.Width > declared.Width || h.Height > declared.Height))
        {
            Log.Warn($"bundle {Name}: image {name} is {h.Width}x{h.Height}, larger than the {declared.Width}x{declared.Height} its manifest declared: not loaded");
            return null;
        }
        if (slot.Refusal(h.Width, h.Height) is string tooLarge)
        {
            Log.Warn($"bundle {Name}: image {name} {tooLarge}: not loaded");
            return null;
        }
        var (w, hgt) = slot.DecodeSize(h.Width, h.Height);
        if (slot.Budget is { } budget) (w, hgt) = budget.Grant(name, w, hgt);
        var texture = Texture.FromEncoded(bytes, w, hgt, name);
        if (DecodeOffMainThread) texture.DecodeAhead();
        else if (ImageDecoder.DecodePixels(bytes, w, hgt, name) is byte[] pixels) texture.SetDecoded(pixels);
        else return null;
        lock (loadedTextures) loadedTextures.Add(texture);
        // A picture decoded smaller keeps the size it takes in the world: it is drawn where and as large as before.
        return w == h.Width && hgt == h.Height ? Sprite.Create(texture, name) : new Sprite(texture, pixelsPerUnit: DefaultPixelsPerUnit * w / h.Width, name: name);
    }

    const float DefaultPixelsPerUnit = 100f;

    // Kept images are no longer the bundle's business; dropping the list keeps a stale bundle from pinning them.
    partial void ForgetLoaded(bool release)
    {
        Texture[] textures;
        lock (loadedTextures)
        {
            textures = [.. loadedTextures];
            loadedTextures.Clear();
        }
        if (release)
            foreach (var texture in textures) texture.Release();
    }
}
