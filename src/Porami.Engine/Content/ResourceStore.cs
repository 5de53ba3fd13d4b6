using Porami.Engine.Audio;
using Porami.Engine.Core;
using Porami.Engine.Rendering;

namespace Porami.Engine.Content;

/// <summary>Built-in resources installed with the program, loaded by path without extension
/// ("Images/6.f/f_heart_000" is resources/Images/6.f/f_heart_000.png). In the window a picture is read from its
/// header here and decoded on a worker thread, as bundle pictures are, so building a scene never waits for a
/// decode and its pixels can go once they are on the GPU.</summary>
public sealed class ResourceStore
{
    readonly string root;
    readonly Dictionary<string, Sprite?> sprites = new();
    readonly Dictionary<string, AudioClip?> clips = new();

    public ResourceStore(string root) => this.root = root;

    public string Root => root;

    public Sprite? LoadSprite(string path, bool quiet = false)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        s = null;
        var file = Find(path, ".png", ".jpg");
        if (file != null)
        {
            var tex = Content.Bundle.DecodeOffMainThread ? Texture.DecodeLater(File.ReadAllBytes(file), path) : Texture.Decode(File.ReadAllBytes(file), path);
            if (tex != null)
            {
                s = new Sprite(tex, name: Path.GetFileName(path)) { Border = ReadBorder(file) };
            }
        }
        else if (!quiet) Log.Warn($"built-in image '{path}' not found under {root}");
        sprites[path] = s;
        return s;
    }

    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var c)) return c;
        var file = Find(path, ".wav");
        c = file == null ? null : AudioClip.FromWav(File.ReadAllBytes(file), Path.GetFileName(path));
        if (file == null) Log.Warn($"built-in sound '{path}' not found under {root}");
        clips[path] = c;
        return c;
    }

    string? Find(string path, params string[] exts)
    {
        if (path.Contains("..")) return null;
        foreach (var e in exts)
        {
            var f = Path.Combine(root, path + e);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Nine-slice borders come from a side file "name.png.border" holding "left bottom right top".</summary>
    static System.Numerics.Vector4 ReadBorder(string file)
    {
        var side = file + ".border";
        if (!File.Exists(side)) return default;
        var parts = File.ReadAllText(side).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return default;
        float P(int i) => float.Parse(parts[i], System.Globalization.CultureInfo.InvariantCulture);
        return new System.Numerics.Vector4(P(0), P(1), P(2), P(3));
    }
}
