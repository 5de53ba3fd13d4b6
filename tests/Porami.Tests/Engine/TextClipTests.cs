/*
 * Draws the same label twice in each case, once under a masked viewport and once straight under
 * the canvas, and compares the quads that reach into the mask. The unmasked label shows what ought
 * to be visible, so the test needs no fixed quad counts. Label sets up the text and Overlaps
 * decides whether a quad reaches the clip rectangle.
 */
using System.Numerics;

namespace Porami.Tests.Engine;

/// <summary>
/// Text wholly outside its mask lists nothing, and text any of whose ink (glyphs, shadow, outline) shows inside
/// the mask still lists every quad that reaches in: the same text outside any mask, at the same place, is the
/// reference for what should show.
/// </summary>
public class TextClipTests
{
    [Fact]
    public void Text_outside_its_mask_lists_no_quads_but_any_ink_that_reaches_in_is_kept()
    {
        // The mask spans -150 to 150 and the label's box is 120 wide, so at -215 the box ends at
        // -155, just outside. A shadow moved by 60 reaches -95, inside. At -211 the box ends at
        // -151, and an outline of 6 reaches -145.
        var cases = new (string name, Vector2 at, Vector2 shadow, float outline, bool shows)[]
        {
            ("inside", new(0, 0), default, 0, true),
            ("across the right edge", new(150, 0), default, 0, true),
            ("far to the right", new(1000, 0), default, 0, false),
            ("far above", new(0, 1000), default, 0, false),
            ("just off the left edge", new(-215, 0), default, 0, false),
            ("off the left edge, its shadow reaching in", new(-215, 0), new(60, 0), 0, true),
            ("off the left edge, its outline reaching in", new(-211, 0), default, 6, true),
            ("well below, its shadow falling further away", new(0, -300), new(0, -60), 0, false),
        };
        foreach (var c in cases)
        {
            using var f = new EngineFixture();
            f.Engine.Scenes.Register("S", e =>
            {
                var canvas = e.CreateNode("Canvas").AddComponent<Canvas>();
                // The viewport's own plain quad marks where the mask cuts.
                var viewport = e.CreateNode("Viewport", canvas.Node).AddComponent<Image>();
                viewport.Rect.Size = new Vector2(300, 300);
                // Pure blue without a texture is how the viewport's quad is found below; both
                // labels have no blue.
                viewport.Color = new Color(0, 0, 1, 1);
                viewport.Node.AddComponent<RectMask>();
                Label(e, viewport.Node, c.at, c.shadow, c.outline, new Color(1, 0, 0, 1));
                // The viewport sits at the canvas's centre, so the same offset puts both labels in
                // the same place.
                Label(e, canvas.Node, c.at, c.shadow, c.outline, new Color(0, 1, 0, 1));
            });
            f.Engine.LoadSceneNow("S");
            f.Host.RunFrame();
            var quads = f.Host.LastFrame!.Quads;
            var view = quads.Single(q => q.Texture == null && q.Color.B == 1);
            var clip = view.Clip!.Value;
            var masked = quads.Where(q => q.Texture != null && q.Clip != null).ToList();
            // Only text quads have a texture here, and the clip tells the two labels apart. Shadow
            // and outline quads are counted too.
            var reference = quads.Where(q => q.Texture != null && q.Clip == null).ToList();
            Assert.NotEmpty(reference);
            int reachIn = reference.Count(q => Overlaps(q, clip));
            // The comparison with 0 binds tighter than ==. This tests the table itself first, so a
            // wrong position isn't taken for a clipping error.
            Assert.True(c.shows == reachIn > 0, $"{c.name}: the case is set up wrong ({reachIn} reference quads reach in)");
            Assert.True(masked.Count(q => Overlaps(q, clip)) == reachIn, $"{c.name}: {masked.Count(q => Overlaps(q, clip))} masked quads reach in, expected {reachIn}");
            // When ink does show, extra quads outside the mask are allowed; when none shows, the
            // list must be empty.
            if (!c.shows) Assert.True(masked.Count == 0, $"{c.name}: {masked.Count} quads listed for text wholly outside its mask");
        }
    }

    static void Label(EngineRuntime e, Node parent, Vector2 at, Vector2 shadow, float outline, Color color)
    {
        var t = e.CreateNode("Label", parent).AddComponent<Text>();
        t.Value = "あいう";
        t.FontSize = 40;
        t.Color = color;
        t.Rect.Size = new Vector2(120, 50);
        t.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        if (shadow != default) { t.ShadowColor = Color.Black; t.ShadowOffset = shadow; }
        if (outline > 0) { t.OutlineColor = Color.Black; t.OutlineWidth = outline; }
    }

    static bool Overlaps(DrawQuad q, RectF clip)
    {
        // Takes the upright box around the four corners, so the corner order doesn't matter.
        float minX = new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }.Min(), maxX = new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }.Max();
        float minY = new[] { q.P0.Y, q.P1.Y, q.P2.Y, q.P3.Y }.Min(), maxY = new[] { q.P0.Y, q.P1.Y, q.P2.Y, q.P3.Y }.Max();
        // The comparisons are strict: a quad that only touches the clip's edge doesn't reach in.
        return maxX > clip.X && minX < clip.XMax && maxY > clip.Y && minY < clip.YMax;
    }
}
