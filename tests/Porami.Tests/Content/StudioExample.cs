using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>
/// The worked example studio folder of docs/studio.md (Fixtures/studio-example): its manifest is kept in the
/// tree, its pictures are painted here into a copy, each a figure standing at the picture's focus point on a
/// ground of its own colour, so a screenshot shows whether the fitting kept her in the frame.
/// </summary>
public static class StudioExample
{
    public static string Fixture => Path.Combine(Repo.Root, "tests", "Porami.Tests", "Content", "Fixtures", "studio-example");

    /// <summary>file, width, height, ground colour, focus x, focus y</summary>
    public static readonly (string File, int W, int H, SKColor Ground, float Fx, float Fy)[] Pictures =
    {
        ("hikari/back-landscape.jpg", 1600, 900, new SKColor(60, 120, 200), 0.7f, 0.5f),
        ("hikari/return-portrait.jpg", 900, 1600, new SKColor(230, 140, 60), 0.5f, 0.5f),
        ("hikari/front-square.jpg", 1000, 1000, new SKColor(80, 170, 110), 0.5f, 0.5f),
        ("hikari/small.jpg", 300, 500, new SKColor(170, 90, 190), 0.5f, 0.5f),
        ("hikari/small-thumb.jpg", 200, 150, new SKColor(170, 90, 190), 0.5f, 0.5f),
        ("hikari/circle.jpg", 800, 800, new SKColor(220, 80, 120), 0.5f, 0.5f),
        ("hikari/background.jpg", 2160, 3840, new SKColor(40, 50, 90), 0.5f, 0.5f),
        ("hikari/profile.jpg", 1200, 900, new SKColor(250, 200, 80), 0.5f, 0.4f),
        ("stage.jpg", 1920, 1080, new SKColor(30, 120, 120), 0.5f, 0.5f),
    };

    /// <summary>A copy of the example folder with its pictures painted, in a new folder under <paramref name="parent"/>.</summary>
    public static string Make(string parent)
    {
        string dir = Path.Combine(parent, "studio-example");
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(Fixture, "manifest.json"), Path.Combine(dir, "manifest.json"), true);
        foreach (var p in Pictures) Paint(Path.Combine(dir, p.File), p.W, p.H, p.Ground, p.Fx, p.Fy);
        return dir;
    }

    public static void Paint(string path, int w, int h, SKColor ground, float fx, float fy)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var c = new SKCanvas(bmp))
        {
            using (var g = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { ground, new SKColor((byte)(ground.Red / 3), (byte)(ground.Green / 3), (byte)(ground.Blue / 3)) }, SKShaderTileMode.Clamp) })
                c.DrawRect(0, 0, w, h, g);
            using var grid = new SKPaint { Color = new SKColor(255, 255, 255, 60), StrokeWidth = Math.Max(2, w / 300f), IsStroke = true };
            for (int i = 1; i < 10; i++)
            {
                c.DrawLine(w * i / 10f, 0, w * i / 10f, h, grid);
                c.DrawLine(0, h * i / 10f, w, h * i / 10f, grid);
            }
            // a figure at the focus point: head, body, and a red heart on her chest
            float s = Math.Min(w, h) / 6f, x = fx * w, y = fy * h;
            using var skin = new SKPaint { Color = new SKColor(250, 225, 205), IsAntialias = true };
            using var dress = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var mark = new SKPaint { Color = new SKColor(230, 20, 40), IsAntialias = true };
            c.DrawOval(new SKRect(x - s * 0.9f, y - s * 0.2f, x + s * 0.9f, y + s * 2.2f), dress);
            c.DrawCircle(x, y - s * 0.7f, s * 0.55f, skin);
            c.DrawCircle(x, y + s * 0.5f, s * 0.25f, mark);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bmp.Encode(path.EndsWith(".png") ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}

/// <summary>The example made a studio of all twelve models, so whoever the carousel offers is hers.</summary>
public static class StudioEveryModel
{
    public static string Make(string parent)
    {
        string dir = StudioExample.Make(parent);
        string path = Path.Combine(dir, "manifest.json");
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var models = doc["models"]!.AsObject();
        var a = models["A"]!;
        foreach (var g in new[] { "B", "C", "D", "E", "F", "G", "H", "I", "J", "K", "L" })
        {
            var m = a.DeepClone();
            m["name"] = "星野 ひかり" + g;
            m["nickname"] = "ひかりん" + g;
            models[g] = m;
        }
        File.WriteAllText(path, doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return dir;
    }
}
