using Porami.Game.Boot;

namespace Porami.Tests.Startup;

/// <summary>
/// The font the program draws with has Japanese glyphs, or the program does not start: a given font without them
/// falls back to an installed one with a single log line; with none installed, the terminal and the log say so
/// and the exit status is 4, rather than a window of boxes.
/// </summary>
public sealed class FontFallbackTests : IDisposable
{
    const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-font-" + Guid.NewGuid().ToString("N"));

    public FontFallbackTests()
    {
        Directory.CreateDirectory(dir);
        GameFixture.EnsureContent();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A font list of the Latin fonts only, for fontconfig (and so the game) to see.</summary>
    string LatinOnlyFonts()
    {
        string conf = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(conf, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>{Path.GetDirectoryName(Latin)}</dir><cachedir>{Path.Combine(dir, "fc-cache")}</cachedir></fontconfig>
            """);
        return conf;
    }

    /// <summary>The --font given (null: none), whether only Latin fonts are installed, and what is expected: the
    /// exit status and the text of the one line about the font in the log.</summary>
    public static TheoryData<string?, bool, int, string> Fonts => new()
    {
        { Latin, false, 0, $"font file '{Latin}' (DejaVu Sans) has no Japanese glyphs; using the installed Noto Sans CJK JP instead" },
        { "/etc/hostname", false, 0, "font file '/etc/hostname' is not a font this game can read; using the installed Noto Sans CJK JP instead" },
        { "/nonexistent/font.ttf", false, 0, "font file '/nonexistent/font.ttf' does not exist; using the installed Noto Sans CJK JP instead" },
        { null, false, 0, "font: Noto Sans CJK JP" },
        { null, true, NoJapaneseFontException.EXIT_CODE, "no installed font has Japanese glyphs (install fonts-noto-cjk or pass --font FILE)" },
        { Latin, true, NoJapaneseFontException.EXIT_CODE, $"font file '{Latin}' (DejaVu Sans) has no Japanese glyphs, and no installed font has Japanese glyphs" },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void The_program_draws_with_Japanese_glyphs_or_says_it_has_none_and_stops(string? font, bool latinOnly, int exitCode, string line)
    {
        Assert.True(File.Exists(Latin), "the Latin font of the test set-up is missing: run scripts/setup.sh");
        string script = Path.Combine(dir, "title.txt");
        File.WriteAllText(script, "wait-scene Title\nquit\n");
        string data = Path.Combine(dir, "game");
        var args = new List<string> { "--headless", "--script", script, "--data-dir", data, "--install", GameFixture.InstallDir,
            "--content-root", GameFixture.ContentDir, "--seed", "3" };
        if (font != null) args.AddRange(["--font", font]);
        var env = new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = latinOnly ? LatinOnlyFonts() : null };

        var r = ChildProcess.Run(BuiltProject.Game, args, env, TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == exitCode, r.Output);
        string log = File.ReadAllText(Path.Combine(data, "data", "porami.log"));
        Assert.Single(log.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        // One line about the font, whatever happened.
        Assert.Single(log.Split('\n'), l => l.Contains("font file", StringComparison.Ordinal) || l.Contains("] font: ", StringComparison.Ordinal)
            || l.Contains("Japanese glyphs", StringComparison.Ordinal));
        if (exitCode == 0)
        {
            Assert.Contains("scene: Title", r.StdOut, StringComparison.Ordinal);
            Assert.DoesNotContain("Japanese glyphs", r.StdErr, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains("porami: no font with Japanese glyphs", r.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("scene: ", r.StdOut, StringComparison.Ordinal);
        }
    }
}
