namespace Porami.Engine.Content;

public sealed partial class Bundle
{
    readonly List<Texture> loadedTextures = [];

    /// <summary>
    /// The named image as a sprite, or null (with a log line) when the bundle does not hold it or it does not
    /// decode or is too large. The sprite outlives the bundle unless it is unloaded without keeping its images.
    /// </summary>
    public Sprite? LoadSprite(string name)
    {
        byte[]? bytes = LoadImageBytes(name);
        if (bytes == null) return null;
        var texture = Texture.Decode(bytes, name);
        if (texture == null) return null;
        lock (loadedTextures) loadedTextures.Add(texture);
        return Sprite.Create(texture, name);
    }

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
