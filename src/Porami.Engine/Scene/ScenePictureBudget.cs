using Porami.Engine.Core;

namespace Porami.Engine.Scene;

/// <summary>
/// The pixels the pictures one scene takes from the bundles may be decoded at, all together. Each picture
/// is decoded at the size it is drawn at; while the scene's pictures fit, that is all. Past the budget (a
/// viewer of sixteen 4096 px photos on a very large window), a picture asked for later is decoded smaller, so
/// the scene holds the budget whatever the bundles hold; the places ask for what is on screen first.
/// </summary>
public sealed class ScenePictureBudget
{
    /// <summary>Pixels by default: 32 Mi, 128 MiB as RGBA. A viewer of the drawn photos zoomed to twice their
    /// size at 540 x 960 takes about 17 Mi from the built content, 26 Mi from 4096 px photos.</summary>
    public const long DefaultPixels = 32L << 20;

    /// <summary>Even a picture asked for after the budget is spent gets this many pixels, so it still shows.</summary>
    public const long FloorPixels = 256 * 256;

    readonly object gate = new();
    bool told;

    public ScenePictureBudget(string scene, long pixels = DefaultPixels)
    {
        Scene = scene;
        Pixels = pixels;
    }

    public string Scene { get; }
    public long Pixels { get; }

    /// <summary>Pixels granted so far.</summary>
    public long Granted { get; private set; }

    /// <summary>The size to decode a picture wanted at width x height at: that, or smaller (same shape) to
    /// keep the scene within its budget.</summary>
    public (int width, int height) Grant(string name, int width, int height)
    {
        lock (gate)
        {
            long want = (long)width * height, left = Math.Max(FloorPixels, Pixels - Granted);
            if (want <= left) { Granted += want; return (width, height); }
            double scale = Math.Sqrt((double)left / want);
            int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
            Granted += (long)w * h;
            if (!told) Log.Info($"pictures of {Scene}: over its budget of {Pixels >> 20} Mi pixels; {name} and those after it are decoded smaller ({width}x{height} -> {w}x{h})");
            told = true;
            return (w, h);
        }
    }
}
