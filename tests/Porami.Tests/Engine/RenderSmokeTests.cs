/*
 * Draws one frame of a small scene through the headless host and checks the result in two ways.
 * The frame is saved as a PNG and its pixels are counted by colour to show that the text came out,
 * and the frame's quad list gives the exact width of the turned photo. A copy of the picture stays
 * in the screenshot folder for looking at.
 */
using System.Numerics;

namespace Porami.Tests.Engine;

public class RenderSmokeTests
{
    [Fact]
    public void A_canvas_with_an_image_a_japanese_text_and_a_turned_sprite_draws_something_of_each()
    {
        using var f = new EngineFixture();
        f.Engine.Scenes.Register("S", e =>
        {
            var cam = e.CreateNode("Camera").AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.2f, 0.3f, 0.5f);
            var photo = e.CreateNode("Photo").AddComponent<SpriteRenderer>();
            photo.Sprite = Sprite.Create(Texture.Solid(200, 300, new Color(1, 0.8f, 0.2f)));
            photo.Transform.Rotate(0, 60, 0);
            var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
            var img = e.CreateNode("Panel", canvas.Node).AddComponent<Image>();
            img.Color = new Color(1, 1, 1, 0.9f);
            img.Rect.Size = new Vector2(500, 200);
            img.Transform.LocalPosition = new Vector3(0, -300, 0);
            var text = e.CreateNode("Label", img.Node).AddComponent<Text>();
            text.Value = "こんにちは <color=#ff3070>ポラミ</color> <size=52px>大</size>";
            text.Color = Color.Black;
            text.Rect.Size = new Vector2(480, 180);
        });
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        var path = Path.Combine(f.Dir, "shot.png");
        Directory.CreateDirectory(Screenshot.Folder);
        Assert.True(f.Engine.Services.CaptureScreen!(path));
        File.Copy(path, Path.Combine(Screenshot.Folder, "render-smoke.png"), true);
        using var bmp = SkiaSharp.SKBitmap.Decode(path);
        var pink = 0; var dark = 0;
        for (int y = 0; y < bmp.Height; y += 2)
            for (int x = 0; x < bmp.Width; x += 2)
            {
                var c = bmp.GetPixel(x, y);
                // The marked-up run is #ff3070, or 255, 48, 112, and passes. The photo's green of
                // about 204 keeps it out, and the background's green of about 77 keeps it out of
                // the dark count below.
                if (c.Red > 200 && c.Green < 120 && c.Blue > 60) pink++;
                if (c.Red < 60 && c.Green < 60 && c.Blue < 60) dark++;
            }
        Assert.True(pink > 20, "the coloured run of the text is drawn");
        Assert.True(dark > 50, "the black text is drawn");
        // The photo turned by 60 degrees is narrower than its height ratio: half its width.
        var quad = f.Host.LastFrame!.Quads.First(q => q.Texture?.Name == "solid");
        // The cosine of 60 degrees is 0.5 and 960 / 12.8 is 75, so the formula gives 75; unturned,
        // the photo would be 150 wide.
        Assert.Equal(100f * 0.5f * (960f / 12.8f) / 100f * 2f, quad.P1.X - quad.P0.X, 1);
    }
}
