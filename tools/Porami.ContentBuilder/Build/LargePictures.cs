using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.ContentBuilder.Build;

/// <summary>
/// A copy of built content whose every picture is as large as its place in the game accepts: each thumbnail
/// (a name ending in "_s") a 1024 x 1024 PNG, every other picture a 4096 x 4096 PNG, well formed and declared
/// truthfully in its bundle's manifest, as a studio's own photographs may be. The pictures are drawn from a
/// seed (a few patterns, so the build takes seconds), the same seed giving the same bundles byte for byte.
/// For measuring memory and for random-input runs with the largest pictures the game must take.
/// </summary>
public static class LargePictures
{
    public const int PhotoSide = Texture.MaxSide, ThumbnailSide = ImageSlot.ThumbnailMaxSide;
    const int Patterns = 4;

    /// <summary>Writes <paramref name="toContent"/> (a folder served like build/content) from the bundles of
    /// <paramref name="fromContent"/>; gives the number of pictures written.</summary>
    public static int Write(string fromContent, string toContent, int seed)
    {
        string fromBundles = Path.Combine(fromContent, "AssetBundle_v1.1");
        if (!Directory.Exists(fromBundles)) throw new ArgumentException($"no bundles in {fromContent} (build the content first)");
        if (Directory.Exists(toContent)) Directory.Delete(toContent, recursive: true);
        var photos = Enumerable.Range(0, Patterns).AsParallel().AsOrdered().Select(k => Png(PhotoSide, seed * 31 + k)).ToArray();
        var thumbnails = Enumerable.Range(0, Patterns).AsParallel().AsOrdered().Select(k => Png(ThumbnailSide, seed * 31 + 100 + k)).ToArray();
        int written = 0;
        // The platform folders hold the same bundles: the first one found is read, all are written.
        string source = Directory.GetDirectories(fromBundles).Order(StringComparer.Ordinal).First();
        foreach (string bundleFile in Directory.GetFiles(source).Order(StringComparer.Ordinal))
        {
            string bundleName = Path.GetFileName(bundleFile);
            string images = Path.Combine(toContent, "images", bundleName);
            Directory.CreateDirectory(images);
            var bundle = Bundle.Open(bundleFile, verifyContent: false);
            try
            {
                foreach (string name in bundle.Names.Order(StringComparer.Ordinal))
                {
                    var set = name.EndsWith("_s", StringComparison.Ordinal) ? thumbnails : photos;
                    File.WriteAllBytes(Path.Combine(images, name + ".png"), set[(int)((uint)StableHash(name) % Patterns)]);
                    written++;
                }
            }
            finally { bundle.Unload(keepLoaded: false); }
            foreach (string platform in BundleFormat.AllPlatforms)
                BundleWriter.Write(images, Path.Combine(toContent, "AssetBundle_v1.1", platform, bundleName));
        }
        return written;
    }

    /// <summary>An opaque side x side PNG: a gradient under squares of seeded colours, so it compresses as a
    /// photograph would not, but decodes like any other.</summary>
    static byte[] Png(int side, int seed)
    {
        var random = new Random(seed);
        using var bitmap = new SKBitmap(side, side, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var gradient = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(side, side),
                    [new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)), new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))],
                    SKShaderTileMode.Clamp),
            };
            canvas.DrawRect(0, 0, side, side, gradient);
            int cell = side / 32;
            using var paint = new SKPaint();
            for (int y = 0; y < side; y += cell)
                for (int x = 0; x < side; x += cell)
                {
                    if (random.Next(3) != 0) continue;
                    paint.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 160);
                    canvas.DrawRect(x + cell / 8, y + cell / 8, cell * 3 / 4, cell * 3 / 4, paint);
                }
        }
        using var encoded = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }

    static int StableHash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }
}
