/*
 * Looks in the engine's resources on every call and, only when that yields null, draws a 128 x 128
 * picture with Skia. A drawn sprite stays in a static field, so later calls reuse it whichever
 * engine asks. On and off fall back separately, so an installed picture can be paired with a drawn
 * one.
 */
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Game.Common;

/// <summary>The volume button's two pictures: the installed ones when present, else drawn here.</summary>
public static class SpeakerIcons
{
    // Only the drawn stand-ins are shared: the installed pictures come from each engine's own resources.
    static Sprite? drawnOn, drawnOff;

    public static Sprite On(EngineRuntime e) => e.Resources.LoadSprite("Images/ui/speaker_on", quiet: true) ?? (drawnOn ??= Draw(true));
    public static Sprite Off(EngineRuntime e) => e.Resources.LoadSprite("Images/ui/speaker_off", quiet: true) ?? (drawnOff ??= Draw(false));

    static Sprite Draw(bool sound) => Sprite.Create(SkiaTextures.Render(128, 128, c =>
    {
        using var bg = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        c.DrawCircle(64, 64, 58, bg);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0xF0, 0x55, 0x8E) };
        c.DrawCircle(64, 64, 58, rim);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xF0, 0x55, 0x8E) };
        using var body = new SKPath();
        // Mirrored about y = 64, the disc's centre: the back spans 52 to 76, the cone's mouth 34
        // to 94.
        body.MoveTo(30, 52); body.LineTo(46, 52); body.LineTo(66, 34); body.LineTo(66, 94); body.LineTo(46, 76); body.LineTo(30, 76); body.Close();
        c.DrawPath(body, ink);
        using var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Color = new SKColor(0xF0, 0x55, 0x8E) };
        if (sound)
        {
            // Skia measures angles from three o'clock, so -50 swept by 100 ends at +50 and the
            // wave bulges right, away from the cone.
            c.DrawArc(new SKRect(58, 44, 88, 84), -50, 100, false, wave);
            c.DrawArc(new SKRect(56, 32, 104, 96), -50, 100, false, wave);
        }
        else
        {
            // The strokes cross at (89, 64), level with the speaker's middle.
            c.DrawLine(78, 50, 100, 78, wave);
            c.DrawLine(100, 50, 78, 78, wave);
        }
    }, sound ? "sound_on" : "sound_off"));
}
