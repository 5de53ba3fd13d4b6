using SkiaSharp;

namespace Porami.Tests.Window;

/// <summary>
/// The real window backend, run as a child process on a private Xvfb display: what it draws (read back
/// from a screenshot) and how a script drives it.
/// </summary>
public sealed class WindowCheckTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-window-" + Guid.NewGuid().ToString("N"));

    public WindowCheckTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Tool => BuiltProject.Dll("tools/Porami.WindowCheck/Porami.WindowCheck.csproj");

    ChildResult RunTool(XvfbSession x, params string[] args)
        => ChildProcess.Run(Tool, args.Concat(new[] { "--data-dir", Path.Combine(dir, "data") }), x.Environment, TimeSpan.FromSeconds(90));

    /// <summary>Where the check scene puts things, in screenshot pixels (origin top left). The scene is drawn
    /// into the game's area of the window, letterboxed to the layout's shape.</summary>
    sealed record Layout(int Width, int Height)
    {
        Porami.Engine.Platform.GameArea Area => Porami.Engine.Platform.GameArea.Fit(Width, Height);
        // The canvas matches a 640 x 1136 layout half by width, half by height (in log space).
        public float CanvasScale => MathF.Pow(2, (MathF.Log2(Area.Width / 640f) + MathF.Log2(Area.Height / 1136f)) / 2);
        public (int x, int y) Canvas(float cx, float cy) => ((int)(Area.X + Area.Width / 2f + cx * CanvasScale), (int)(Area.Y + Area.Height / 2f - cy * CanvasScale));
        // The camera shows 12.8 world units of height.
        public float PixelsPerUnit => Area.Height / 12.8f;
        public (int x, int y) World(float wx, float wy) => ((int)(Area.X + Area.Width / 2f + wx * PixelsPerUnit), (int)(Area.Y + Area.Height / 2f - wy * PixelsPerUnit));
    }

    [XvfbTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(900, 700)]
    public void The_window_draws_the_check_scene_at_the_size_it_is_given(int width, int height)
    {
        using var x = new XvfbSession();
        var shot = Path.Combine(dir, "shot.png");
        var r = RunTool(x, "--window", $"{width}x{height}", "--shot", shot);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(File.Exists(shot), "no screenshot\n" + r.Output);

        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(width, bmp.Width);
        Assert.Equal(height, bmp.Height);
        var layout = new Layout(width, height);

        // Many distinct colours: photos, gradients, panels, text edges, particles.
        var colours = new HashSet<int>();
        for (int y = 0; y < bmp.Height; y += 3)
            for (int xx = 0; xx < bmp.Width; xx += 3)
            {
                var c = bmp.GetPixel(xx, y);
                colours.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | c.Blue >> 3);
            }
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: a blank or flat frame");

        // The Japanese text panel (600 x 150 layout units at 0, -270): near-black glyphs and the pink run.
        var (left, top) = layout.Canvas(-300, -195);
        var (right, bottom) = layout.Canvas(300, -345);
        int dark = 0, pink = 0, white = 0;
        for (int y = Math.Max(0, top); y < Math.Min(bmp.Height, bottom); y++)
            for (int xx = Math.Max(0, left); xx < Math.Min(bmp.Width, right); xx++)
            {
                var c = bmp.GetPixel(xx, y);
                if (c.Red < 70 && c.Green < 70 && c.Blue < 70) dark++;
                else if (c.Red > 200 && c.Green < 130 && c.Blue > 80 && c.Blue < 190) pink++;
                else if (c.Red > 225 && c.Green > 225 && c.Blue > 225) white++;
            }
        Assert.True(dark > 300, $"the text panel shows {dark} dark pixels: the Japanese text is missing");
        Assert.True(pink > 40, $"the text panel shows {pink} pink pixels: the <color> run is missing");
        Assert.True(white > dark, "the panel behind the text is drawn");

        // The strip inside a 500-unit mask is 900 units wide: it shows up to the mask's edge and no further.
        static bool IsMagenta(SKColor c) => c.Red > 200 && c.Green < 60 && c.Blue > 200;
        var (inX, inY) = layout.Canvas(240, -510);
        var (outX, _) = layout.Canvas(275, -510);
        var (outLeftX, _) = layout.Canvas(-275, -510);
        if (inY < bmp.Height)
        {
            Assert.True(IsMagenta(bmp.GetPixel(inX, inY)), $"the masked strip is missing inside the mask: {bmp.GetPixel(inX, inY)}");
            Assert.False(IsMagenta(bmp.GetPixel(outX, inY)) || IsMagenta(bmp.GetPixel(outLeftX, inY)), "the masked strip shows outside its mask");
        }

        // The swatch texture was repainted after its first upload: the new colour must be on screen.
        var (sx, sy) = layout.Canvas(250, 130);
        var swatch = bmp.GetPixel(sx, sy);
        Assert.True(swatch.Red < 40 && swatch.Green > 200 && swatch.Blue > 200, $"the repainted texture shows {swatch} (red means the old upload)");

        // Photos: the unturned one has its red corner at the top left, the half-turned one (180 degrees
        // about y) and the one with a negative x scale show it at the top right.
        static bool IsRed(SKColor c) => c.Red > 180 && c.Green < 80 && c.Blue < 90;
        float cornerDx = 0.6f * (100 - 32) / 100f, cornerDy = 0.6f * (130 - 32) / 100f; // red square centre, world units from the photo centre
        foreach (var (px, mirrored) in new[] { (-2.8f, false), (1.4f, true), (2.8f, true) })
        {
            var (lx, ly) = layout.World(px - cornerDx, 3.9f + cornerDy);
            var (rx, ry) = layout.World(px + cornerDx, 3.9f + cornerDy);
            Assert.True(IsRed(bmp.GetPixel(mirrored ? rx : lx, ly)) && !IsRed(bmp.GetPixel(mirrored ? lx : rx, ry)),
                $"photo at x={px}: red corner expected at the top {(mirrored ? "right" : "left")} ({bmp.GetPixel(lx, ly)} left, {bmp.GetPixel(rx, ry)} right)");
        }
    }

    public static TheoryData<string, int, string> Scripts => new()
    {
        // A press through the script reaches the button's handler; the shot is taken after drawing.
        { "wait 0.2\npress CheckPressed\nwait 0.1\nshot shots/after-press.png\nquit\n", 0, "check: pressed 1" },
        // Taps in layout units land on the same button (centre 470, 968 of the 640 x 1136 layout).
        { "wait 0.2\ntap 470 968\nwait 0.1\nshot shots/after-tap.png\nquit\n", 0, "check: pressed 1" },
        // A step that fails ends the run with a non-zero code and the reason.
        { "wait 0.1\npress NoSuchHandler\nquit\n", 1, "no visible control bound to NoSuchHandler" },
        // A script that never quits is a failure too.
        { "wait 0.1\n", 1, "script ended without quit" },
    };

    [XvfbTheory]
    [MemberData(nameof(Scripts))]
    public void A_script_drives_the_real_window(string script, int exitCode, string expected)
    {
        using var x = new XvfbSession();
        var file = Path.Combine(dir, "check.script");
        File.WriteAllText(file, script);
        var r = RunTool(x, "--script", file);
        Assert.True(r.ExitCode == exitCode, r.Output);
        Assert.Contains(expected, r.StdOut + r.StdErr);
        // A machine without sound says so once and carries on.
        Assert.True(r.StdOut.Split('\n').Count(l => l.Contains("no audio device; running silent")) <= 1, r.Output);
        foreach (var line in script.Split('\n').Where(l => l.StartsWith("shot ")))
        {
            var shot = Path.Combine(dir, line[5..].Trim());
            Assert.True(File.Exists(shot), $"{shot} missing\n{r.Output}");
            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal((540, 960), (bmp.Width, bmp.Height));
        }
    }

    [Theory]
    [InlineData(":1999", "cannot be reached")]
    [InlineData(null, "DISPLAY is not set")]
    public void Without_a_display_the_window_reports_it_and_exits_non_zero(string? display, string reason)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var shot = Path.Combine(dir, "never.png");
        var r = ChildProcess.Run(Tool, new[] { "--shot", shot, "--data-dir", Path.Combine(dir, "data") }, env, TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 2, r.Output);
        Assert.Contains("could not open a window", r.StdOut);
        Assert.Contains(reason, r.StdOut);
        Assert.False(File.Exists(shot));
    }
}
