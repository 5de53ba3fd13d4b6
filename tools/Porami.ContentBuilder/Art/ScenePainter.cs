/*
 * Fills a canvas with one of the backdrops the figures stand in front of. Paint seeds an Rng and
 * hands it to the method for the setting, which paints from back to front with shared helpers such
 * as Sky, Glow and Bokeh, so a later shape hides what lies under it. Draws advance the shared Rng,
 * so adding, removing or reordering them changes the scatter that follows. Sizes are mostly
 * fractions of w and h, mixed with fixed pixel lengths. LightOf and IsNight paint nothing and
 * answer from the setting alone.
 */
using SkiaSharp;
using static Porami.ContentBuilder.Art.Paint;

namespace Porami.ContentBuilder.Art;

/// <summary>
/// Paints the places the models are photographed in. Everything is drawn in canvas pixels for a canvas of
/// <c>w</c> × <c>h</c>; the random scatter (bokeh, petals, windows) comes from the seed name.
/// </summary>
public static class ScenePainter
{
    /// <summary>
    /// A setting without a case here paints nothing and raises no error, so a new one needs a case
    /// as well as a look at LightOf and IsNight, which fall back to a warm white and to false.
    /// </summary>
    public static void Paint(SKCanvas c, Setting setting, int timeOfDay, float w, float h, string seed)
    {
        // The setting's name is part of the seed, so the seed "ab" becomes "abBeach" or "abPark"
        // and scatters differently in each place. Renaming a member of Setting therefore changes
        // its pictures.
        var rng = new Rng(seed + setting);
        switch (setting)
        {
            case Setting.Beach: Beach(c, w, h, rng, timeOfDay); break;
            case Setting.Park: Park(c, w, h, rng, timeOfDay, sakura: false, autumn: false); break;
            case Setting.Sakura: Park(c, w, h, rng, timeOfDay, sakura: true, autumn: false); break;
            case Setting.Autumn: Park(c, w, h, rng, 1, sakura: false, autumn: true); break;
            case Setting.Garden: Garden(c, w, h, rng); break;
            case Setting.Cafe: Cafe(c, w, h, rng); break;
            case Setting.CityNight: City(c, w, h, rng, rain: false); break;
            case Setting.RainStreet: City(c, w, h, rng, rain: true); break;
            case Setting.Classroom: Classroom(c, w, h, rng); break;
            case Setting.Library: Library(c, w, h, rng); break;
            case Setting.Festival: Festival(c, w, h, rng); break;
            case Setting.Snow: Snow(c, w, h, rng); break;
            case Setting.Rooftop: Rooftop(c, w, h, rng); break;
            case Setting.FlowerField: FlowerField(c, w, h, rng); break;
            case Setting.Aquarium: Aquarium(c, w, h, rng); break;
            case Setting.Bedroom: Bedroom(c, w, h, rng); break;
            case Setting.Stage: Stage(c, w, h, rng); break;
        }
    }

    /// <summary>The tint of the light in a setting, used to blend the figure into it.</summary>
    public static SKColor LightOf(Setting s) => s switch
    {
        Setting.Beach => new SKColor(255, 240, 210),
        Setting.Cafe or Setting.Library or Setting.Autumn or Setting.Rooftop or Setting.Garden => new SKColor(255, 200, 140),
        Setting.CityNight or Setting.RainStreet => new SKColor(150, 140, 255),
        Setting.Festival => new SKColor(255, 160, 90),
        Setting.Snow => new SKColor(210, 230, 255),
        Setting.Aquarium => new SKColor(90, 170, 255),
        Setting.Stage => new SKColor(255, 210, 250),
        Setting.Sakura => new SKColor(255, 215, 230),
        _ => new SKColor(255, 245, 225),
    };

    /// <summary>Whether the figure should be darkened a little: night scenes.</summary>
    public static bool IsNight(Setting s) => s is Setting.CityNight or Setting.RainStreet or Setting.Festival or Setting.Aquarium or Setting.Stage;

    // ------------------------------------------------------------------ shared bits

    private static void Sky(SKCanvas c, float w, float h, params SKColor[] cols)
    {
        // Covers the canvas from the top down to the given h only. Outdoor scenes pass a fraction
        // of their height and must start their ground above that line, or a bare strip would show
        // between the two.
        using var p = Vertical(0, h, cols);
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>
    /// The bounds yMin and yMax are pixels here, unlike the fraction that Clouds takes. The colour
    /// array needs at least one entry, because an empty one still gets indexed at 0.
    /// </summary>
    public static void Bokeh(SKCanvas c, float w, float h, Rng rng, int count, SKColor[] cols, float yMin, float yMax, float rMin, float rMax, float alpha = 0.5f)
    {
        for (int i = 0; i < count; i++)
        {
            float r = rng.Range(rMin, rMax);
            // Centres may lie up to one radius outside the left and right edges, so discs are cut
            // by the border instead of stopping short of it.
            float x = rng.Range(-r, w + r), y = rng.Range(yMin, yMax);
            var col = cols[rng.Int(0, cols.Length)];
            using var glow = Soft(Alpha(col, alpha * rng.Range(0.45f, 1f)), r * 0.18f);
            c.DrawCircle(x, y, r, glow);
            // The rim sits slightly inside the disc at 0.94 of its radius and is at least 1.5 px
            // wide, so small discs keep a visible edge.
            using var rim = Stroke(Alpha(Lighter(col, 0.5f), alpha * 0.5f), MathF.Max(1.5f, r * 0.06f));
            rim.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f);
            c.DrawCircle(x, y, r * 0.94f, rim);
        }
    }

    /// <summary>
    /// The limit yMax is a fraction of h and should stay above 0.04, the upper end of the band in
    /// which cloud centres are placed.
    /// </summary>
    private static void Clouds(SKCanvas c, float w, float h, Rng rng, int count, float yMax, SKColor col)
    {
        for (int i = 0; i < count; i++)
        {
            float cx = rng.Range(-0.1f, 1.1f) * w, cy = rng.Range(0.04f, yMax) * h, s = rng.Range(0.6f, 1.3f) * w * 0.12f;
            using var p = Soft(Alpha(col, 0.85f), s * 0.25f);
            // Five overlapping puffs form one cloud: the sine lifts them by 0, 0.71, 1, 0.71 and 0
            // times the full rise, which gives a domed top over a flat row.
            for (int k = 0; k < 5; k++)
                c.DrawCircle(cx + (k - 2) * s * 0.6f, cy - MathF.Sin(k / 4f * MathF.PI) * s * 0.45f, s * rng.Range(0.45f, 0.7f), p);
        }
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor col, float a = 0.8f)
    {
        // Opacity falls to 35 percent of its start at about a third of the radius and to zero at
        // the rim, so the circle drawn below shows no edge. With the default 0.8 the middle stop
        // is 0.28.
        using var p = Radial(Pt(x, y), r, new[] { Alpha(col, a), Alpha(col, a * 0.35f), Alpha(col, 0) }, new[] { 0f, 0.35f, 1f });
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// The foot of the trunk is at baseY and everything scales with size. For a size of 100 the
    /// trunk is 14 wide and 90 tall, and the crown is centred 115 above the foot.
    /// </summary>
    private static void Tree(SKCanvas c, float x, float baseY, float size, SKColor leaf, SKColor trunk, Rng rng)
    {
        using (var t = Fill(trunk)) c.DrawRect(x - size * 0.07f, baseY - size * 0.9f, size * 0.14f, size * 0.9f, t);
        // The crown is painted after the trunk so that its blobs hide the trunk's cut top. The
        // shades go round in threes: lighter, plain, darker.
        for (int i = 0; i < 9; i++)
        {
            float a = rng.Range(0, MathF.Tau);
            float rr = rng.Range(0.1f, 0.45f) * size;
            var col = i % 3 == 0 ? Lighter(leaf, 0.2f) : i % 3 == 1 ? leaf : Darker(leaf, 0.15f);
            using var f = Soft(col, size * 0.02f);
            c.DrawCircle(x + MathF.Cos(a) * rr, baseY - size * 1.15f + MathF.Sin(a) * rr * 0.8f, size * rng.Range(0.28f, 0.42f), f);
        }
    }

    private static void Petals(SKCanvas c, float w, float h, Rng rng, int n, SKColor col)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(0, h), s = rng.Range(6, 14);
            // The rotation turns the whole canvas about this petal's centre, so it has to be
            // undone before the next one, or the turns would add up and carry later petals away.
            c.Save();
            c.RotateDegrees(rng.Range(0, 360), x, y);
            using var f = Fill(Alpha(col, rng.Range(0.6f, 0.95f)));
            c.DrawOval(new SKRect(x - s, y - s * 0.55f, x + s, y + s * 0.55f), f);
            c.Restore();
        }
    }

    private static void Window(SKCanvas c, SKRect r, SKColor skyTop, SKColor skyBottom, SKColor frame)
    {
        using (var s = Vertical(r.Top, r.Bottom, skyTop, skyBottom)) c.DrawRect(r, s);
        // Butt caps let the two glazing bars end flush at the rectangle. The outline is centred on
        // the edge, so the frame reaches 7 px beyond r on each side.
        using var fr = Stroke(frame, 14, SKStrokeCap.Butt);
        c.DrawRect(r, fr);
        c.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, fr);
        c.DrawLine(r.Left, r.MidY, r.Right, r.MidY, fr);
    }

    // ------------------------------------------------------------------ settings

    private static void Beach(SKCanvas c, float w, float h, Rng rng, int tod)
    {
        // Time of day 1 selects the golden palette and a low sun; any other value gives the blue
        // daytime sky.
        bool gold = tod == 1;
        Sky(c, w, h * 0.62f,
            gold ? Hex("#FF9A76") : Hex("#5EB8FF"),
            gold ? Hex("#FFC48C") : Hex("#A6DCFF"),
            gold ? Hex("#FFE3B3") : Hex("#E4F6FF"));
        // The golden sun is centred at 0.5h, just above the sea line at 0.55h. The sea is painted
        // later and covers the glow's lower part, which makes the sun appear to stand at the
        // horizon.
        Glow(c, w * 0.78f, h * (gold ? 0.5f : 0.14f), w * 0.6f, gold ? Hex("#FFE08A") : SKColors.White, 0.9f);
        Clouds(c, w, h, rng, 5, 0.35f, gold ? Hex("#FFD8C0") : SKColors.White);
        float sea = h * 0.55f;
        // The water runs from 0.55h to 0.75h, past the start of the sand at 0.7h, so the sand
        // overlaps it and no sky shows at the seam.
        using (var p = Vertical(sea, h * 0.72f, gold ? Hex("#5A7FB8") : Hex("#1E88C8"), gold ? Hex("#E8A47A") : Hex("#5CD0E6")))
            c.DrawRect(0, sea, w, h * 0.2f, p);
        using (var glint = Stroke(Alpha(SKColors.White, 0.55f), 3))
            for (int i = 0; i < 40; i++)
            {
                float y = rng.Range(sea + 6, h * 0.7f), x = rng.Range(0, w), l = rng.Range(10, 40);
                c.DrawLine(x, y, x + l, y, glint);
            }
        float sand = h * 0.7f;
        using (var p = Vertical(sand, h, Hex("#F6E3B8"), Hex("#E9C98E"))) c.DrawRect(0, sand, w, h - sand, p);
        using var foam = new SKPath();
        foam.MoveTo(0, sand);
        // Each curve spans an eighth of the width and starts where the last one ended. Control
        // points 14 below and 6 above the line bend the foam by half of that, 7 and 3 px. The
        // ninth curve lies beyond the right edge.
        for (int i = 0; i <= 8; i++) foam.QuadTo(w * (i + 0.5f) / 8, sand + (i % 2 == 0 ? 14 : -6), w * (i + 1) / 8, sand);
        using (var s = Stroke(Alpha(SKColors.White, 0.85f), 10)) c.DrawPath(foam, s);
        // a palm frond at the edge
        using var frond = Stroke(Hex("#2E7D4F"), 16);
        using var fp = new SKPath();
        fp.MoveTo(-20, h * 0.08f);
        fp.QuadTo(w * 0.2f, h * 0.02f, w * 0.34f, h * 0.16f);
        c.DrawPath(fp, frond);
        using var leaves = Stroke(Hex("#3FA56A"), 8);
        for (int i = 0; i < 10; i++)
        {
            float t = i / 10f;
            // Places the leaf pairs along the stem by a separate formula: x and y start at the
            // stem's own start and would reach its end, 0.34w and 0.16h, at t = 1. Moving the stem
            // means changing this line too.
            float x = -20 + (w * 0.34f + 20) * t, y = h * (0.08f - 0.05f * MathF.Sin(t * MathF.PI) + 0.08f * t * t);
            c.DrawLine(x, y, x + 20, y + 70, leaves);
            c.DrawLine(x, y, x - 26, y - 50, leaves);
        }
    }

    /// <summary>
    /// Serves the park, cherry blossom and autumn settings. Where a colour depends on both flags,
    /// autumn is tested first and wins.
    /// </summary>
    private static void Park(SKCanvas c, float w, float h, Rng rng, int tod, bool sakura, bool autumn)
    {
        Sky(c, w, h * 0.7f,
            autumn ? Hex("#F7B267") : sakura ? Hex("#9FD3FF") : Hex("#79C2FF"),
            autumn ? Hex("#FBD2A0") : sakura ? Hex("#DDEFFF") : Hex("#CFEFFF"),
            autumn ? Hex("#FFF0D6") : Hex("#F5FBFF"));
        Glow(c, w * 0.2f, h * 0.12f, w * 0.7f, autumn ? Hex("#FFD98A") : SKColors.White, 0.8f);
        Clouds(c, w, h, rng, 4, 0.3f, SKColors.White);
        var leaf = autumn ? Hex("#E2711D") : sakura ? Hex("#FFB7D0") : Hex("#4CAF6A");
        var trunk = autumn || sakura ? Hex("#6B4A3A") : Hex("#5D4636");
        // The curve of the hill peaks at about 0.555h, so the gradient starts at 0.55h to spend
        // its full range on the visible slope.
        using (var hill = Vertical(h * 0.55f, h, Darker(leaf, 0.1f), Darker(leaf, 0.35f)))
        {
            using var path = new SKPath();
            path.MoveTo(0, h * 0.6f);
            path.QuadTo(w * 0.5f, h * 0.5f, w, h * 0.62f);
            path.LineTo(w, h);
            path.LineTo(0, h);
            path.Close();
            c.DrawPath(path, hill);
        }
        for (int i = 0; i < 7; i++)
        {
            // Trees may stand up to a tenth of the width outside the canvas, so the row does not
            // end visibly at the edges.
            float x = rng.Range(-0.1f, 1.1f) * w;
            float size = rng.Range(0.18f, 0.3f) * w;
            var l = autumn ? (i % 2 == 0 ? Hex("#E2711D") : Hex("#F4A259")) : leaf;
            // The argument for the foot is drawn from rng before Tree makes its own draws. The
            // band of 0.58h to 0.64h keeps the feet on the hill side of the grass, which starts at
            // 0.66h.
            Tree(c, x, h * rng.Range(0.58f, 0.64f), size, l, trunk, rng);
        }
        var grass = autumn ? Hex("#B5893C") : Hex("#7CCB6B");
        using (var g = Vertical(h * 0.66f, h, grass, Darker(grass, 0.3f))) c.DrawRect(0, h * 0.66f, w, h * 0.34f, g);
        // The path widens from 0.12w at the far edge of the grass to 0.9w at the bottom of the
        // canvas, which gives the ground its depth.
        using (var path = Vertical(h * 0.66f, h, Hex("#EADBC0"), Hex("#D2B98C")))
        {
            using var p = new SKPath();
            p.MoveTo(w * 0.44f, h * 0.66f);
            p.LineTo(w * 0.56f, h * 0.66f);
            p.LineTo(w * 0.95f, h);
            p.LineTo(w * 0.05f, h);
            p.Close();
            c.DrawPath(p, path);
        }
        if (sakura) Petals(c, w, h, rng, 70, Hex("#FFC4D8"));
        if (autumn) Petals(c, w, h, rng, 50, Hex("#E85D04"));
        Bokeh(c, w, h, rng, 14, new[] { SKColors.White, Lighter(leaf, 0.5f) }, 0, h * 0.5f, 20, 60, 0.35f);
    }

    /// <summary>
    /// The pond goes in first, then the trees behind it with their feet at 0.6h, just above the
    /// water line at 0.62h, and the bridge last so that it crosses in front of both.
    /// </summary>
    private static void Garden(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h * 0.7f, Hex("#F4A261"), Hex("#F8C99B"), Hex("#FCE7CF"));
        Glow(c, w * 0.7f, h * 0.3f, w * 0.7f, Hex("#FFE2A8"), 0.9f);
        // a red bridge and a pond: a Japanese garden at dusk
        using (var pond = Vertical(h * 0.62f, h, Hex("#6C8EAD"), Hex("#2F4858"))) c.DrawRect(0, h * 0.62f, w, h * 0.38f, pond);
        using (var mapleTrunk = Fill(Hex("#4A2C2A")))
            for (int i = 0; i < 3; i++) Tree(c, rng.Range(0, w), h * 0.6f, w * 0.3f, i % 2 == 0 ? Hex("#C1121F") : Hex("#E76F51"), Hex("#4A2C2A"), rng);
        using var bridge = Stroke(Hex("#C1121F"), 18);
        using var b = new SKPath();
        b.MoveTo(-40, h * 0.7f);
        // The ends lie 40 px outside the canvas to hide the stroke's caps. A quadratic curve
        // reaches half way to its control point, so the top of the bridge is at 0.61h, not 0.52h.
        b.QuadTo(w * 0.5f, h * 0.52f, w + 40, h * 0.7f);
        c.DrawPath(b, bridge);
        using var posts = Stroke(Hex("#9D0208"), 10);
        for (int i = 0; i < 7; i++)
        {
            float t = i / 6f, x = -40 + (w + 80) * t;
            // Keeps the feet of the posts on the bridge: the sine rises by 0.09h in the middle,
            // from 0.7h to 0.61h, the same as the curve. The two shapes differ slightly between,
            // and must be changed together.
            float y = h * 0.7f - MathF.Sin(t * MathF.PI) * h * 0.09f;
            c.DrawLine(x, y, x, y - 60, posts);
        }
        Glow(c, w * 0.15f, h * 0.55f, 60, Hex("#FFD166"), 0.9f);
        Glow(c, w * 0.85f, h * 0.55f, 60, Hex("#FFD166"), 0.9f);
        Petals(c, w, h, rng, 40, Hex("#E85D04"));
    }

    private static void Cafe(SKCanvas c, float w, float h, Rng rng)
    {
        // The wall colour fills the whole canvas, and the counter later covers everything below
        // 0.62h, which is also where the planks end.
        Sky(c, w, h, Hex("#8C5E3C"), Hex("#B9825A"), Hex("#6E472E"));
        // wooden wall planks
        using (var plank = Stroke(Alpha(Hex("#5A3A24"), 0.5f), 3))
            for (float x = 0; x < w; x += 56) c.DrawLine(x, 0, x, h * 0.62f, plank);
        Window(c, new SKRect(w * 0.1f, h * 0.1f, w * 0.62f, h * 0.45f), Hex("#FFE8C2"), Hex("#FFC98B"), Hex("#4A2F1D"));
        Glow(c, w * 0.36f, h * 0.27f, w * 0.5f, Hex("#FFE8B0"), 0.5f);
        // shelf with jars and cups
        using (var shelf = Fill(Hex("#4A2F1D"))) c.DrawRect(w * 0.66f, h * 0.3f, w * 0.34f, 14, shelf);
        for (int i = 0; i < 4; i++)
        {
            using var jar = Fill(i % 2 == 0 ? Hex("#F1E3C6") : Hex("#D98E56"));
            // Jars are 36 px wide at a pitch of 50 px and end exactly at the shelf's top edge. The
            // pitch does not scale with w, so a narrower canvas pushes the last ones out of view.
            c.DrawRoundRect(new SKRect(w * 0.68f + i * 50, h * 0.3f - 56, w * 0.68f + i * 50 + 36, h * 0.3f), 6, 6, jar);
        }
        // hanging lamps
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.2f + i * 0.3f);
            using var cord = Stroke(Hex("#2B1B10"), 3);
            c.DrawLine(x, 0, x, h * 0.06f + i * 14, cord);
            // The glow is centred on the lower edge of the shade and painted before it, so the
            // shade stays dark against its own light. Each lamp hangs 14 px lower than the one
            // before.
            Glow(c, x, h * 0.08f + i * 14, 140, Hex("#FFD28A"), 0.85f);
            using var shade = Fill(Hex("#2B1B10"));
            using var sp = new SKPath();
            sp.MoveTo(x - 30, h * 0.08f + i * 14); sp.LineTo(x + 30, h * 0.08f + i * 14); sp.LineTo(x + 14, h * 0.05f + i * 14); sp.LineTo(x - 14, h * 0.05f + i * 14); sp.Close();
            c.DrawPath(sp, shade);
        }
        // counter
        using (var counter = Vertical(h * 0.62f, h, Hex("#5A3A24"), Hex("#2E1D12"))) c.DrawRect(0, h * 0.62f, w, h * 0.38f, counter);
        using (var edge = Fill(Hex("#8A5A38"))) c.DrawRect(0, h * 0.62f, w, 16, edge);
        // a plant in the corner
        using var pot = Fill(Hex("#C8553D"));
        // The pot's bottom matches the counter's top at 0.62h, so it appears to stand on it; move
        // both together.
        c.DrawRoundRect(new SKRect(w * 0.78f, h * 0.52f, w * 0.94f, h * 0.62f), 8, 8, pot);
        for (int i = 0; i < 8; i++)
        {
            using var leaf = Fill(i % 2 == 0 ? Hex("#3E8E41") : Hex("#5DB35F"));
            c.Save();
            // Turns each leaf about the middle of the pot's rim, from -60 to 59 degrees in steps
            // of 17, which fans the eight leaves out evenly. Save and Restore keep the turns from
            // adding up.
            c.RotateDegrees(-60 + i * 17, w * 0.86f, h * 0.52f);
            c.DrawOval(new SKRect(w * 0.86f - 14, h * 0.52f - 110, w * 0.86f + 14, h * 0.52f), leaf);
            c.Restore();
        }
        Bokeh(c, w, h, rng, 18, new[] { Hex("#FFD28A"), Hex("#FFB35C"), SKColors.White }, 0, h * 0.6f, 16, 54, 0.45f);
    }

    private static void City(SKCanvas c, float w, float h, Rng rng, bool rain)
    {
        Sky(c, w, h, rain ? Hex("#1B2540") : Hex("#0E1030"), rain ? Hex("#2C3E66") : Hex("#2B1D5A"), rain ? Hex("#3B4D78") : Hex("#7A3B8F"));
        // Rain sets the star count to zero, and the moon below is left out as well.
        using (var star = Fill(Alpha(SKColors.White, 0.8f)))
            for (int i = 0; i < (rain ? 0 : 60); i++) c.DrawCircle(rng.Range(0, w), rng.Range(0, h * 0.4f), rng.Range(0.8f, 2.2f), star);
        if (!rain) Glow(c, w * 0.8f, h * 0.1f, 60, Hex("#FFF6D8"), 0.95f);
        // The far layer comes first, lighter and up to 0.55h tall; the near one is darker, at most
        // 0.4h tall and has brighter windows, so the skyline gains depth.
        for (int layer = 0; layer < 2; layer++)
        {
            var col = layer == 0 ? Hex("#232048") : Hex("#16142E");
            float x = -20;
            while (x < w)
            {
                float bw = rng.Range(60, 140), bh = rng.Range(0.2f, 0.5f) * h * (layer == 0 ? 1.1f : 0.8f);
                float top = h * 0.7f - bh;
                // The extra 0.3h carries the building down to the bottom of the canvas, and the
                // street painted later hides its foot.
                using (var b = Fill(col)) c.DrawRect(x, top, bw, bh + h * 0.3f, b);
                using var win = Fill(Alpha(Hex("#FFE08A"), layer == 0 ? 0.55f : 0.85f));
                // Each window cell costs one draw whether it is lit or not, with about 42 percent
                // lit. Changing the grid spacing therefore also moves the buildings that follow.
                for (float wy = top + 16; wy < h * 0.72f; wy += 26)
                for (float wx = x + 10; wx < x + bw - 14; wx += 22)
                    if (rng.Chance(0.42f)) c.DrawRect(wx, wy, 10, 14, win);
                // The step is at least 64 px, so the loop ends. The gap of 4 to 20 px lets the sky
                // or the far layer show through between buildings.
                x += bw + rng.Range(4, 20);
            }
        }
        using (var street = Vertical(h * 0.72f, h, Hex("#2A2640"), Hex("#0F0E1C"))) c.DrawRect(0, h * 0.72f, w, h * 0.28f, street);
        Bokeh(c, w, h, rng, 36, new[] { Hex("#FF6FB5"), Hex("#6FD3FF"), Hex("#FFD36F"), Hex("#B48CFF") }, h * 0.35f, h * 0.95f, 14, 60, 0.6f);
        if (rain)
        {
            using var drop = Stroke(Alpha(Hex("#BFD7FF"), 0.35f), 2);
            for (int i = 0; i < 160; i++)
            {
                float x = rng.Range(0, w), y = rng.Range(0, h);
                // Drops slant 8 px to the left over a fall of 34 px, all parallel, so they read as
                // one wind.
                c.DrawLine(x, y, x - 8, y + 34, drop);
            }
            // reflections on the wet street
            using var refl = Stroke(Alpha(Hex("#FFD36F"), 0.25f), 10);
            for (int i = 0; i < 12; i++)
            {
                float x = rng.Range(0, w);
                c.DrawLine(x, h * 0.76f, x, h * rng.Range(0.85f, 1f), refl);
            }
        }
    }

    private static void Classroom(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h, Hex("#F3E6D0"), Hex("#EAD6B8"), Hex("#D9BF98"));
        // The two windows span 0.05w to 0.45w and 0.55w to 0.95w.
        for (int i = 0; i < 2; i++)
            Window(c, new SKRect(w * (0.05f + i * 0.5f), h * 0.08f, w * (0.45f + i * 0.5f), h * 0.48f), Hex("#8FD0FF"), Hex("#FFE7B8"), Hex("#D8D2C4"));
        // afternoon light falls through the windows in long slanted beams
        using (var beam = Linear(Pt(0, 0), Pt(w, h), new[] { Alpha(Hex("#FFE2A0"), 0.45f), Alpha(Hex("#FFE2A0"), 0) }))
        {
            using var p = new SKPath();
            // The beam's upper edge equals the top of the left window, so moving that window means
            // moving the beam.
            p.MoveTo(w * 0.05f, h * 0.08f); p.LineTo(w * 0.45f, h * 0.08f); p.LineTo(w * 1.1f, h * 0.9f); p.LineTo(w * 0.4f, h * 0.95f); p.Close();
            c.DrawPath(p, beam);
        }
        using (var curtain = Vertical(0, h * 0.55f, Hex("#FFF8EC"), Hex("#EDE0C8")))
        {
            // The curtains are painted after the beam and overlap the outer 0.01w of the windows,
            // which hides the frames' outer edges.
            c.DrawRect(0, 0, w * 0.06f, h * 0.55f, curtain);
            c.DrawRect(w * 0.94f, 0, w * 0.06f, h * 0.55f, curtain);
        }
        using (var floor = Vertical(h * 0.66f, h, Hex("#B98B5E"), Hex("#8A623E"))) c.DrawRect(0, h * 0.66f, w, h * 0.34f, floor);
        // Boards lean 0.3w to the right towards the back, so those at the left of the far edge
        // begin outside the canvas; starting at x = 0 would leave a bare wedge there.
        using (var board = Stroke(Alpha(Hex("#6F4C2E"), 0.5f), 3))
            for (float x = -w; x < w * 2; x += 70) c.DrawLine(x, h, x + w * 0.3f, h * 0.66f, board);
        // desks
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.05f + i * 0.34f);
            using var top = Fill(Hex("#C9A06B"));
            c.DrawRect(x, h * 0.64f, w * 0.26f, 18, top);
            using var leg = Fill(Hex("#7C7C84"));
            // Both legs sit 10 px in from the ends of the desk top: the right one starts 18 px
            // before the end and is 8 px wide.
            c.DrawRect(x + 10, h * 0.64f + 18, 8, 80, leg);
            c.DrawRect(x + w * 0.26f - 18, h * 0.64f + 18, 8, 80, leg);
        }
        Bokeh(c, w, h, rng, 14, new[] { SKColors.White, Hex("#FFE7B8") }, 0, h * 0.5f, 16, 50, 0.4f);
    }

    private static void Library(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h, Hex("#4A3326"), Hex("#6B4A35"), Hex("#3A281D"));
        SKColor[] spines = { Hex("#8E3B46"), Hex("#2F5D62"), Hex("#D9A441"), Hex("#5B4B8A"), Hex("#A4663B"), Hex("#3C6E47"), Hex("#E4D6B5") };
        for (int row = 0; row < 6; row++)
        {
            // Rows repeat every 0.12h and the boards lie 0.1h below the row's start. Books are at
            // most 0.095h tall, so they stay within their own row.
            float y = h * 0.04f + row * h * 0.12f;
            using (var shelf = Fill(Hex("#2B1B12"))) c.DrawRect(0, y + h * 0.1f, w, 12, shelf);
            float x = 0;
            while (x < w)
            {
                float bw = rng.Range(16, 34), bh = rng.Range(0.07f, 0.095f) * h;
                // One draw picks the spine from the array, so adding or removing a colour changes
                // which one most books get.
                using var b = Fill(spines[rng.Int(0, spines.Length)]);
                c.DrawRect(x, y + h * 0.1f - bh, bw, bh, b);
                using var band = Fill(Alpha(SKColors.White, 0.25f));
                c.DrawRect(x, y + h * 0.1f - bh * 0.8f, bw, 4, band);
                x += bw + 2;
            }
        }
        Glow(c, w * 0.75f, h * 0.2f, w * 0.6f, Hex("#FFD59A"), 0.55f);
        // Darkens the lower half gradually, from nothing at 0.5h to 60 percent at the bottom, over
        // the shelves but under the light discs.
        using (var fade = Vertical(h * 0.5f, h, Alpha(Hex("#1E140E"), 0), Alpha(Hex("#1E140E"), 0.6f))) c.DrawRect(0, h * 0.5f, w, h * 0.5f, fade);
        Bokeh(c, w, h, rng, 16, new[] { Hex("#FFD59A"), Hex("#FFF0D0") }, 0, h * 0.7f, 14, 44, 0.4f);
    }

    private static void Festival(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h, Hex("#0B1033"), Hex("#2A1950"), Hex("#5A2350"));
        // fireworks
        for (int f = 0; f < 3; f++)
        {
            float cx = rng.Range(0.15f, 0.85f) * w, cy = rng.Range(0.08f, 0.3f) * h, r = rng.Range(90, 150);
            // The burst number picks the colour, so the array needs as many entries as the loop
            // has rounds.
            var col = new[] { Hex("#FF7AA2"), Hex("#FFD166"), Hex("#7AD8FF") }[f];
            using var spark = Stroke(Alpha(col, 0.85f), 3);
            for (int i = 0; i < 28; i++)
            {
                // The 28 sparks are spread evenly, about 12.9 degrees apart, and start at 0.3 of
                // the radius so that the centre stays open for the glow.
                float a = i / 28f * MathF.Tau;
                c.DrawLine(cx + MathF.Cos(a) * r * 0.3f, cy + MathF.Sin(a) * r * 0.3f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, spark);
            }
            Glow(c, cx, cy, r * 1.2f, col, 0.3f);
        }
        // strings of lanterns
        for (int row = 0; row < 2; row++)
        {
            float y0 = h * (0.36f + row * 0.1f);
            using var str = Stroke(Hex("#2B1B10"), 3);
            using var sp = new SKPath();
            sp.MoveTo(-20, y0);
            sp.QuadTo(w / 2, y0 + 60, w + 20, y0);
            c.DrawPath(sp, str);
            for (int i = 0; i < 7; i++)
            {
                float t = (i + 0.5f) / 7f;
                // Follows the string's own curve: its control point 60 px down makes it sag by
                // 120·t·(1 - t), which is 30 px in the middle. The added 10 px hangs the lantern
                // just below. If the string's 60 changes, this one must too.
                float x = -20 + (w + 40) * t, y = y0 + 4 * 60 * t * (1 - t) * 0.5f + 10;
                // The light is laid down before the lantern body, otherwise it would wash out the
                // body and the dark caps.
                Glow(c, x, y + 30, 90, Hex("#FF9F43"), 0.7f);
                using var lan = Radial(Pt(x, y + 28), 40, new[] { Hex("#FFE29A"), Hex("#FF6B35"), Hex("#C81D25") });
                c.DrawOval(new SKRect(x - 24, y, x + 24, y + 58), lan);
                using var cap = Fill(Hex("#2B1B10"));
                c.DrawRect(x - 12, y - 4, 24, 8, cap);
                c.DrawRect(x - 12, y + 54, 24, 8, cap);
            }
        }
        // stalls
        using (var stall = Vertical(h * 0.62f, h, Hex("#3A1F2F"), Hex("#150B14"))) c.DrawRect(0, h * 0.62f, w, h * 0.38f, stall);
        for (int i = 0; i < 4; i++)
        {
            float x = i * w / 3.2f - 20;
            using var awn = Fill(i % 2 == 0 ? Hex("#E63946") : Hex("#F1FAEE"));
            // Awnings are w/3.4 wide at a pitch of w/3.2, which leaves a narrow gap. The glow's
            // offset of w/6.8 is half an awning and centres it. The fourth stall is cut by the
            // right edge.
            c.DrawRect(x, h * 0.6f, w / 3.4f, 34, awn);
            Glow(c, x + w / 6.8f, h * 0.68f, 120, Hex("#FFC46B"), 0.5f);
        }
        Bokeh(c, w, h, rng, 30, new[] { Hex("#FFB347"), Hex("#FF6B6B"), Hex("#FFE29A") }, h * 0.45f, h, 16, 56, 0.55f);
    }

    private static void Snow(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h * 0.7f, Hex("#9DB7D5"), Hex("#C9DAEE"), Hex("#EEF4FB"));
        Glow(c, w * 0.3f, h * 0.2f, w * 0.7f, SKColors.White, 0.7f);
        // The trees come before the ground, so feet that fall below 0.64h are buried in the snow.
        for (int i = 0; i < 6; i++)
        {
            float x = rng.Range(0, w), by = h * rng.Range(0.58f, 0.66f), s = rng.Range(90, 170);
            using var tree = new SKPath();
            tree.MoveTo(x, by - s * 2);
            tree.LineTo(x + s * 0.6f, by);
            tree.LineTo(x - s * 0.6f, by);
            tree.Close();
            using (var f = Fill(Hex("#3D6B5C"))) c.DrawPath(tree, f);
            using var snowCap = new SKPath();
            snowCap.MoveTo(x, by - s * 2);
            // At this height, 0.8s below the tip, the tree is 0.24s wide to each side, so the cap
            // at 0.25s just covers its edges.
            snowCap.LineTo(x + s * 0.25f, by - s * 1.2f);
            snowCap.LineTo(x - s * 0.25f, by - s * 1.2f);
            snowCap.Close();
            using (var f = Fill(SKColors.White)) c.DrawPath(snowCap, f);
        }
        using (var ground = Vertical(h * 0.64f, h, Hex("#F4F8FD"), Hex("#D3E0F0"))) c.DrawRect(0, h * 0.64f, w, h * 0.36f, ground);
        // warm lit house window for contrast
        using (var house = Fill(Hex("#8B5E3C"))) c.DrawRect(w * 0.68f, h * 0.5f, w * 0.28f, h * 0.15f, house);
        using (var roof = Fill(SKColors.White))
        {
            using var r = new SKPath();
            r.MoveTo(w * 0.64f, h * 0.5f); r.LineTo(w * 0.82f, h * 0.42f); r.LineTo(w, h * 0.5f); r.Close();
            c.DrawPath(r, roof);
        }
        Glow(c, w * 0.82f, h * 0.57f, 80, Hex("#FFC46B"), 0.8f);
        // The pane follows its glow so that it keeps a crisp edge.
        using (var win = Fill(Hex("#FFD27A"))) c.DrawRect(w * 0.78f, h * 0.54f, w * 0.08f, h * 0.05f, win);
        using var flake = Soft(Alpha(SKColors.White, 0.9f), 1.5f);
        // The flakes come last and fall in front of everything, including the house.
        for (int i = 0; i < 140; i++) c.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(2, 7), flake);
    }

    private static void Rooftop(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h * 0.75f, Hex("#4B3F8C"), Hex("#C76B98"), Hex("#FFB26B"), Hex("#FFE0A3"));
        Glow(c, w * 0.5f, h * 0.58f, w * 0.8f, Hex("#FFD27A"), 0.9f);
        Clouds(c, w, h, rng, 4, 0.35f, Hex("#FFC1A8"));
        float x = -10;
        // Each building advances x by at least 42 px, so the loop ends once the row passes the
        // right edge.
        while (x < w)
        {
            float bw = rng.Range(40, 100), bh = rng.Range(0.06f, 0.2f) * h;
            using var b = Fill(Hex("#5A3B5C"));
            c.DrawRect(x, h * 0.66f - bh, bw, bh + 10, b);
            x += bw + 2;
        }
        using (var floor = Vertical(h * 0.68f, h, Hex("#8D8DA6"), Hex("#55556B"))) c.DrawRect(0, h * 0.68f, w, h * 0.32f, floor);
        using var rail = Stroke(Hex("#3B3552"), 8);
        c.DrawLine(0, h * 0.6f, w, h * 0.6f, rail);
        c.DrawLine(0, h * 0.64f, w, h * 0.64f, rail);
        using var post = Stroke(Hex("#3B3552"), 6);
        // The posts run from the top rail at 0.6h to 0.69h, slightly past the floor's edge at
        // 0.68h, so they look fixed to the roof.
        for (float px = 20; px < w; px += 60) c.DrawLine(px, h * 0.6f, px, h * 0.69f, post);
        Bokeh(c, w, h, rng, 14, new[] { Hex("#FFD27A"), Hex("#FFFFFF") }, h * 0.3f, h * 0.7f, 16, 48, 0.4f);
    }

    private static void FlowerField(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h * 0.6f, Hex("#5AB2FF"), Hex("#A8DBFF"), Hex("#EAF7FF"));
        Glow(c, w * 0.85f, h * 0.08f, w * 0.6f, SKColors.White, 0.9f);
        Clouds(c, w, h, rng, 5, 0.35f, SKColors.White);
        using (var hills = Vertical(h * 0.5f, h, Hex("#8BCF6A"), Hex("#3F8F3A"))) c.DrawRect(0, h * 0.52f, w, h * 0.48f, hills);
        SKColor[] petals = { Hex("#FFD23F"), Hex("#FF8FB1"), Hex("#FFFFFF"), Hex("#FF9F1C"), Hex("#C77DFF") };
        for (int i = 0; i < 260; i++)
        {
            float y = rng.Range(h * 0.52f, h);
            // Runs from 0 at the horizon, 0.52h, to 1 at the bottom, and makes near flowers
            // larger: the radius is 4 at the horizon, 12 at 0.76h and 20 at the bottom.
            float depth = (y - h * 0.52f) / (h * 0.48f);
            float r = 4 + depth * 16;
            ArtFlower(c, rng.Range(0, w), y, r, petals[rng.Int(0, petals.Length)]);
        }
        Bokeh(c, w, h, rng, 12, new[] { SKColors.White, Hex("#FFF3B0") }, h * 0.3f, h * 0.7f, 14, 44, 0.35f);
    }

    private static void ArtFlower(SKCanvas c, float x, float y, float r, SKColor col)
    {
        Shapes.DrawFlower(c, new SKPoint(x, y), r, col, Hex("#8A5A00"));
    }

    private static void Aquarium(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h, Hex("#0A5FA8"), Hex("#083D77"), Hex("#041C3A"));
        // light shafts from the water surface
        for (int i = 0; i < 6; i++)
        {
            float x = rng.Range(0, w);
            // The light fades to nothing at 0.8h, exactly where the shaft's shape ends, so its
            // lower edge is not visible.
            using var ray = Linear(Pt(x, 0), Pt(x, h * 0.8f), new[] { Alpha(Hex("#BDE8FF"), 0.35f), Alpha(Hex("#BDE8FF"), 0) });
            using var p = new SKPath();
            p.MoveTo(x - 20, 0); p.LineTo(x + 30, 0); p.LineTo(x + 140, h * 0.8f); p.LineTo(x + 20, h * 0.8f); p.Close();
            c.DrawPath(p, ray);
        }
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0, w), y = rng.Range(h * 0.1f, h * 0.6f), s = rng.Range(14, 40);
            bool left = rng.Chance(0.5f);
            using var fish = new SKPath();
            fish.AddOval(new SKRect(x - s, y - s * 0.4f, x + s, y + s * 0.4f));
            // The tail goes on the side opposite to the swimming direction: for a fish heading
            // left it starts at the right end of the body, and d = 1 extends it further right.
            float tx = left ? x + s : x - s, d = left ? 1 : -1;
            fish.MoveTo(tx, y); fish.LineTo(tx + d * s * 0.6f, y - s * 0.4f); fish.LineTo(tx + d * s * 0.6f, y + s * 0.4f); fish.Close();
            // Every third fish is orange and nearly opaque, the others are dark silhouettes. Body
            // and tail are one path, so the transparency is even across both.
            using var f = Fill(Alpha(i % 3 == 0 ? Hex("#FFB347") : Hex("#0B2D55"), i % 3 == 0 ? 0.9f : 0.7f));
            c.DrawPath(fish, f);
        }
        // a jellyfish glow
        Glow(c, w * 0.8f, h * 0.2f, 90, Hex("#FF9BD2"), 0.6f);
        // Covers the lower ends of the light shafts. Fish and bubbles are placed above this line
        // at 0.7h.
        using (var tank = Fill(Alpha(Hex("#021226"), 0.9f))) c.DrawRect(0, h * 0.7f, w, h * 0.3f, tank);
        using (var edge = Stroke(Alpha(Hex("#7FD1FF"), 0.35f), 4)) c.DrawLine(0, h * 0.7f, w, h * 0.7f, edge);
        using var bubble = Stroke(Alpha(SKColors.White, 0.55f), 2);
        for (int i = 0; i < 40; i++) c.DrawCircle(rng.Range(0, w), rng.Range(0, h * 0.7f), rng.Range(3, 10), bubble);
        Bokeh(c, w, h, rng, 16, new[] { Hex("#7FD1FF"), Hex("#B9F3FF") }, 0, h * 0.7f, 12, 40, 0.4f);
    }

    private static void Bedroom(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h, Hex("#FFE9F0"), Hex("#FCD5E0"), Hex("#F1BBCB"));
        Window(c, new SKRect(w * 0.2f, h * 0.1f, w * 0.8f, h * 0.45f), Hex("#BFE6FF"), Hex("#FFF1D6"), SKColors.White);
        // The bed extends 20 px past the sides and the bottom, which keeps the lower corners out
        // of view and leaves only a slight curve at the upper ones.
        using (var bed = Vertical(h * 0.64f, h, SKColors.White, Hex("#E9D6E8"))) c.DrawRoundRect(new SKRect(-20, h * 0.64f, w + 20, h + 20), 40, 40, bed);
        Bokeh(c, w, h, rng, 16, new[] { SKColors.White, Hex("#FFD1DC") }, 0, h * 0.6f, 16, 50, 0.4f);
    }

    private static void Stage(SKCanvas c, float w, float h, Rng rng)
    {
        Sky(c, w, h, Hex("#120A2A"), Hex("#2B0F47"), Hex("#0A0616"));
        // spotlights cross over the stage
        SKColor[] cols = { Hex("#FF7AD9"), Hex("#7AD8FF"), Hex("#FFE17A") };
        // The loop index also selects the colour, so cols must hold at least three entries; Bokeh
        // uses the same array further down.
        for (int i = 0; i < 3; i++)
        {
            float x = w * (0.1f + i * 0.4f);
            using var beam = Linear(Pt(x, 0), Pt(w * 0.5f, h * 0.8f), new[] { Alpha(cols[i], 0.55f), Alpha(cols[i], 0) });
            using var p = new SKPath();
            // The lamps sit at 0.1w, 0.5w and 0.9w, but all beams end on the same strip, 220 px to
            // each side of the centre, so they cross above the figure's place.
            p.MoveTo(x - 10, 0); p.LineTo(x + 10, 0); p.LineTo(w * 0.5f + 220, h * 0.85f); p.LineTo(w * 0.5f - 220, h * 0.85f); p.Close();
            c.DrawPath(p, beam);
        }
        using (var curtain = Vertical(0, h, Hex("#7A0E2E"), Hex("#3D0716")))
        {
            for (int side = 0; side < 2; side++)
            {
                using var cp = new SKPath();
                float x0 = side == 0 ? 0 : w;
                // The sign mirrors one outline for both sides. Each curtain is 0.22w wide at the
                // top, draws in along the curve and ends at 0.16w.
                float d = side == 0 ? 1 : -1;
                cp.MoveTo(x0, 0);
                cp.LineTo(x0 + d * w * 0.22f, 0);
                cp.QuadTo(x0 + d * w * 0.1f, h * 0.4f, x0 + d * w * 0.16f, h);
                cp.LineTo(x0, h);
                cp.Close();
                c.DrawPath(cp, curtain);
            }
        }
        // Painted after the curtains, so it hides their lower ends below 0.78h.
        using (var floor = Vertical(h * 0.78f, h, Hex("#3A2454"), Hex("#120A2A"))) c.DrawRect(0, h * 0.78f, w, h * 0.22f, floor);
        Glow(c, w * 0.5f, h * 0.82f, w * 0.5f, Hex("#FFE8FF"), 0.5f);
        Bokeh(c, w, h, rng, 30, cols, 0, h, 12, 50, 0.5f);
        using var star = Fill(Alpha(SKColors.White, 0.9f));
        for (int i = 0; i < 30; i++)
        {
            // The stars come after the light discs and keep to the upper 0.7h, clear of the floor.
            using var s = Shapes.StarPath(new SKPoint(rng.Range(0, w), rng.Range(0, h * 0.7f)), rng.Range(4, 10), 2, 4);
            c.DrawPath(s, star);
        }
    }
}
