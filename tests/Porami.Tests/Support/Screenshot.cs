using Porami.Engine.Hosting;
using SkiaSharp;

namespace Porami.Tests;

/// <summary>
/// Headless screenshots for a look by eye, written under build/test-artifacts/headless/. Each one must show
/// a drawn frame of the scene the test expects: a blank or single-colour picture fails the test.
/// </summary>
public static class Screenshot
{
    public static string Folder { get; } = Path.Combine(Repo.BuildDir, "test-artifacts", "headless");

    /// <summary>Captures the last frame as NAME.png and checks it; returns the file's path.</summary>
    /// <param name="scene">The scene that must be active (default: whichever is).</param>
    /// <param name="minColours">Distinct colours (in 4-bit steps) a sample grid of the picture must hold.</param>
    public static string Take(EngineRuntime engine, string name, string? scene = null, int minColours = 8)
    {
        if (scene != null) Assert.Equal(scene, engine.ActiveSceneName);
        string path = Path.Combine(Folder, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(engine.Services.CaptureScreen!(path), $"no frame to capture for {name}");
        int colours = ColoursIn(path);
        Assert.True(colours >= minColours, $"{path} looks blank: {colours} colours in {engine.ActiveSceneName}");
        return path;
    }

    /// <summary>Draws a frame that was kept (not the last one) as NAME.png and checks it is not blank.</summary>
    public static string Save(DrawList frame, string name, int minColours = 8)
    {
        string path = Path.Combine(Folder, name + ".png");
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(path, SoftwareRasterizer.RenderPng(frame));
        int colours = ColoursIn(path);
        Assert.True(colours >= minColours, $"{path} looks blank: {colours} colours");
        return path;
    }

    /// <summary>Distinct colours, each channel in 16 steps, on a grid of every 7th pixel.</summary>
    public static int ColoursIn(string pngPath)
    {
        using var bmp = SKBitmap.Decode(pngPath) ?? throw new InvalidDataException(pngPath + " is not a picture");
        var colours = new HashSet<int>();
        for (int y = 0; y < bmp.Height; y += 7)
            for (int x = 0; x < bmp.Width; x += 7)
            {
                var c = bmp.GetPixel(x, y);
                colours.Add(c.Red >> 4 << 8 | c.Green >> 4 << 4 | c.Blue >> 4);
            }
        return colours.Count;
    }

    /// <summary>Distinct colours, each channel in 32 steps, on a grid of every 5th pixel of a region: a flat
    /// region (bars, an empty column) has a handful, a photo hundreds.</summary>
    public static int ColoursIn(SKBitmap b, int x0, int y0, int w, int h)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y0 + h; y += 5)
            for (int x = x0; x < x0 + w; x += 5)
            {
                var c = b.GetPixel(x, y);
                set.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | c.Blue >> 3);
            }
        return set.Count;
    }
}
