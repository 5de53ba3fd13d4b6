using BenchmarkDotNet.Attributes;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Bench.Micro;

/// <summary>One full photo from a cached bundle into a texture, and the two steps it is made of.</summary>
public class PhotoIntoTexture
{
    Bundle bundle = null!;
    string[] names = null!;
    byte[] jpeg = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        var (root, built) = BenchContent.Find();
        bundle = Bundle.Open(Path.Combine(root, "AssetBundle_v1.1", "iOS", "mainphoto"));
        names = built
            ? bundle.Names.Where(n => n.EndsWith("_front") || n.EndsWith("_back") || n.EndsWith("_return")).Take(12).ToArray()
            : bundle.Names.Where(n => n.StartsWith("photo_")).ToArray();
        if (names.Length == 0) names = bundle.Names.Take(10).ToArray();
        jpeg = bundle.LoadImageBytes(names[0])!;
        var first = bundle.LoadSprite(names[0])!;
        Console.WriteLine($"// {(built ? "built" : "stand-in")} mainphoto: {names.Length} photos of {first.Texture.Width}x{first.Texture.Height}, {jpeg.Length / 1024} KB each");
        first.Texture.Release();
    }

    [GlobalCleanup]
    public void Cleanup() => bundle.Unload(keepLoaded: false);

    string Next() => names[next++ % names.Length];

    /// <summary>What a scene pays for one photo (goal: under 15 ms).</summary>
    [Benchmark(Baseline = true, Description = "photo into a texture")]
    public int LoadSprite()
    {
        var sprite = bundle.LoadSprite(Next())!;
        int width = sprite.Texture.Width;
        sprite.Texture.Release();
        return width;
    }

    [Benchmark(Description = "read and check its bytes")]
    public int ReadBytes() => bundle.LoadImageBytes(Next())!.Length;

    /// <summary>The decoder alone on the same bytes, to tell the format's cost from ours.</summary>
    [Benchmark(Description = "decode the JPEG alone")]
    public int DecodeOnly()
    {
        using var bitmap = SKBitmap.Decode(jpeg);
        return bitmap.Width;
    }
}
