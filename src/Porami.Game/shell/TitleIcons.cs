using Porami.Engine.Content;
using Porami.Game.Common;
using SkiaSharp;

namespace Porami.Game.Shell;

/// <summary>The title's round icon buttons beside the volume button: settings (a gear) and, on a computer, quit.</summary>
public static class TitleIcons
{
    static Sprite? gear, power;

    public static Sprite Gear(EngineRuntime e) => e.Resources.LoadSprite("Images/ui/settings", quiet: true) ?? (gear ??= Draw(DrawGear, "settings"));
    public static Sprite Power(EngineRuntime e) => e.Resources.LoadSprite("Images/ui/quit", quiet: true) ?? (power ??= Draw(DrawPower, "quit"));

    static readonly SKColor Pink = new(0xF0, 0x55, 0x8E);

    // The same round white plate with a pink rim as the volume button's.
    static Sprite Draw(Action<SKCanvas, SKPaint> symbol, string name) => Sprite.Create(SkiaTextures.Render(128, 128, c =>
    {
        using var bg = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        c.DrawCircle(64, 64, 58, bg);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Pink };
        c.DrawCircle(64, 64, 58, rim);
        using var ink = new SKPaint { IsAntialias = true, Color = Pink };
        symbol(c, ink);
    }, name));

    static void DrawGear(SKCanvas c, SKPaint ink)
    {
        using var path = new SKPath();
        const int teeth = 8;
        for (int k = 0; k < teeth * 2; k++)
        {
            // Alternating outer and inner radii, each held for a stretch of angle: square teeth.
            float r = k % 2 == 0 ? 38 : 29;
            float a0 = (k - 0.5f) * MathF.PI / teeth, a1 = (k + 0.5f) * MathF.PI / teeth;
            var p0 = new SKPoint(64 + r * MathF.Cos(a0), 64 + r * MathF.Sin(a0));
            if (k == 0) path.MoveTo(p0); else path.LineTo(p0);
            path.LineTo(64 + r * MathF.Cos(a1), 64 + r * MathF.Sin(a1));
        }
        path.Close();
        path.AddCircle(64, 64, 12, SKPathDirection.CounterClockwise);
        path.FillType = SKPathFillType.EvenOdd;
        c.DrawPath(path, ink);
    }

    static void DrawPower(SKCanvas c, SKPaint ink)
    {
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round, Color = ink.Color };
        c.DrawArc(new SKRect(34, 36, 94, 96), -60, 300, false, stroke);
        c.DrawLine(64, 28, 64, 62, stroke);
    }
}
