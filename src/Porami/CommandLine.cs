/*
 * Turns the program's argument array into one object of plain public fields. Parse creates the
 * object with its defaults in place, then hands it to a shared parser built from a static table
 * that pairs each option with a small setter on those fields. Options whose value needs more than
 * plain text have their own parsing method, which returns the value or records an error on the
 * argument's result. Check compares the filled fields with each other and words the complaint when
 * two options do not go together.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Porami.Engine.Platform;

namespace Porami;

/// <summary>The game's command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Replaced only as a pair by --window, whose setter also raises WindowGiven, so these defaults
    /// alone do not show whether a size was asked for.
    /// </summary>
    public int Width = Device.DefaultWindowWidth, Height = Device.DefaultWindowHeight;
    public bool Fullscreen;
    /// <summary>The window's size came from the command line, so the remembered window is not used. Full screen alone
    /// keeps the remembered window, the one F11 goes back to.</summary>
    public bool WindowGiven;
    /// <summary>
    /// Two options clear this: --no-vsync and --measure. Measuring therefore runs without vsync
    /// even when --no-vsync is absent.
    /// </summary>
    public bool Vsync = true;
    /// <summary>
    /// Null means no seed was given, which keeps --seed 0 distinct from leaving the option out.
    /// </summary>
    public int? Seed;
    public string? Script;
    public string? DataDir;
    public PlatformKind Platform = Device.CurrentOs;
    public string? FontFile;
    public string? ContentUrl;
    public string? AnalyticsUrl;
    public string? ContentRoot;
    public string? InstallDir;
    public bool Developer;
    public bool Headless;
    /// <summary>
    /// Filled by Parse from the parser's return value, not by an entry in the table below.
    /// </summary>
    public bool Help;
    public bool Version;
    public float? MeasureSeconds;
    public bool Stats;
    public string? StudioPreview;
    public string? FrameLog;
    public bool CheckDrawing;
    public bool DrawWhole;
    public bool FastForward;
    /// <summary>The language chosen on the command line; null keeps the one the player chose last.</summary>
    public Porami.Game.Texts.GameLanguage.Kind? Language;

    // One entry per option: how it reads and which field it sets. A field keeps its default unless the
    // option is given.
    static readonly OptionBinding<CommandLine>[] Bindings =
    [
        OptionBinding<CommandLine>.Value(new Option<(int Width, int Height)>("--window")
            { Description = "window size in pixels (default: as the last run left it, else 540x960)", HelpName = "WxH", CustomParser = ParseWindow },
            (c, v) => { (c.Width, c.Height) = v; c.WindowGiven = true; }),
        OptionBinding<CommandLine>.Flag("--fullscreen", "start full screen (keys: F11 or Alt+Enter full screen, F12 screenshot)", c => c.Fullscreen = true),
        OptionBinding<CommandLine>.Flag("--no-vsync", "draw as fast as possible: no vsync and no frame cap (benchmarks)", c => c.Vsync = false),
        OptionBinding<CommandLine>.Value(new Option<int>("--seed")
            { Description = "seed every random draw, so a run can be repeated", HelpName = "N", CustomParser = r => ParseInvariant(r, int.Parse) },
            (c, v) => c.Seed = v),
        OptionBinding<CommandLine>.Text("--script", "FILE", "drive the game from a script (see README)", (c, v) => c.Script = v),
        OptionBinding<CommandLine>.Flag("--fast-forward", "with --script in the window: each frame is one frame of game time and the next follows at once (tests)", c => c.FastForward = true),
        OptionBinding<CommandLine>.Flag("--headless", "with --script: run without a window (screenshots drawn in software)", c => c.Headless = true),
        OptionBinding<CommandLine>.Text("--data-dir", "DIR", "keep all of the player's files (database, preferences, cache) under DIR", (c, v) => c.DataDir = v),
        OptionBinding<CommandLine>.Value(new Option<PlatformKind>("--platform")
            { Description = "report a phone: android or iphone (default: this computer)", HelpName = "NAME", CustomParser = ParsePlatform },
            (c, v) => c.Platform = v),
        OptionBinding<CommandLine>.Value(new Option<Porami.Game.Texts.GameLanguage.Kind>("--language")
            { Description = "speak en (English) or ja (Japanese, the default); remembered for the next start", HelpName = "en|ja", CustomParser = ParseLanguage },
            (c, v) => c.Language = v),
        OptionBinding<CommandLine>.Text("--font", "FILE", "draw text with this font file instead of the system's Japanese font", (c, v) => c.FontFile = v),
        OptionBinding<CommandLine>.Value(new Option<string>("--content-url")
            { Description = "use this content server instead of the embedded one", HelpName = "URL", CustomParser = ParseAddress },
            (c, v) => c.ContentUrl = v),
        OptionBinding<CommandLine>.Text("--analytics-url", "URL", "send screen views here (default: the content server's /collect)", (c, v) => c.AnalyticsUrl = v),
        OptionBinding<CommandLine>.Text("--content-root", "DIR", "folder the embedded content server serves (default: build/content)", (c, v) => c.ContentRoot = v),
        OptionBinding<CommandLine>.Text("--install", "DIR", "installed data and resources (default: build/install)", (c, v) => c.InstallDir = v),
        OptionBinding<CommandLine>.Flag("--dev", "show the developer tools", c => c.Developer = true),
        OptionBinding<CommandLine>.Flag("--version", "print the game's version and quit", c => c.Version = true),
        OptionBinding<CommandLine>.Value(new Option<float>("--measure")
            { Description = "print the title's frame rate (no frame cap, no vsync) and quit", HelpName = "SECONDS", CustomParser = r => ParseInvariant(r, float.Parse) },
            (c, v) => { c.MeasureSeconds = v; c.Vsync = false; }),
        OptionBinding<CommandLine>.Text("--frame-log", "FILE", "write every frame's figures to a CSV file (window only; see README)", (c, v) => c.FrameLog = v),
        OptionBinding<CommandLine>.Flag("--draw-whole", "draw every frame whole and swap it, keeping nothing of the last (measurements)", c => c.DrawWhole = true),
        OptionBinding<CommandLine>.Flag("--check-drawing", "each screenshot also drawn quad by quad as listed (NAME-listed.png), pixels compared", c => c.CheckDrawing = true),
        OptionBinding<CommandLine>.Text("--studio-preview", "DIR", "play each studio model's screens without a window and write her contact sheet to DIR/preview (DIR: build/studio)", (c, v) => c.StudioPreview = v),
        OptionBinding<CommandLine>.Flag("--stats", "start the embedded content server only and open its statistics page", c => c.Stats = true),
    ];

    /// <summary>
    /// Must stay below Bindings: static field initialisers run in the order they are written, so
    /// placed above it this would receive null instead of the table.
    /// </summary>
    static readonly OptionParser<CommandLine> Parser = new("porami", "Porami, a portrait photo game.", Bindings, Check);

    /// <summary>The options and what they mean, as --help prints them.</summary>
    public static string Usage => Parser.Usage;

    /// <summary>Reads the options; an unknown, incomplete or malformed one throws <see cref="ArgumentException"/> naming it.</summary>
    public static CommandLine Parse(string[] args)
    {
        // A fresh object for each call keeps the defaults of options that are not given. The
        // caller has to look at Help itself, since it comes back as an ordinary field.
        var c = new CommandLine();
        c.Help = Parser.Parse(args, c);
        return c;
    }

    /// <summary>
    /// Yields the first complaint that applies, or null when the combination is allowed. The order
    /// decides the wording: --headless with --fast-forward and no script reports the missing
    /// script, and only once a script is given does the clash between the two come up. It reads
    /// fields, so the order of the arguments does not matter.
    /// </summary>
    static string? Check(CommandLine c) =>
        c.Headless && c.Script == null ? "--headless needs --script"
        : c.FastForward && c.Script == null ? "--fast-forward needs --script"
        : c.FastForward && c.Headless ? "--fast-forward is for the window; a headless run never waits"
        : c.Headless && c.FrameLog != null ? "--frame-log records the window's frames; it does not go with --headless"
        : null;

    /// <summary>
    /// Accepts two whole numbers around an x of either case, each at least 64: "1280X720" gives
    /// (1280, 720), while "63x960", "540" and "1x2x3" are refused.
    /// </summary>
    static (int, int) ParseWindow(ArgumentResult r)
    {
        // Single throws unless there is exactly one token, so this parser and the ones below rely
        // on their option carrying one value.
        string v = r.Tokens.Single().Value;
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) && w >= 64 && h >= 64)
            return (w, h);
        r.AddError($"--window wants WIDTHxHEIGHT, got '{v}'");
        // The (0, 0) is only a filler to satisfy the return type; the recorded error is what marks
        // the failure.
        return default;
    }

    static PlatformKind ParsePlatform(ArgumentResult r)
    {
        string v = r.Tokens.Single().Value;
        switch (v.ToLowerInvariant())
        {
            case "android": return PlatformKind.Android;
            case "iphone" or "ios": return PlatformKind.IPhone;
            case "linux": return PlatformKind.Linux;
            case "windows": return PlatformKind.Windows;
            case "macos": return PlatformKind.MacOS;
            default: r.AddError($"unknown platform '{v}' (android, iphone)"); return default;
        }
    }

    static Porami.Game.Texts.GameLanguage.Kind ParseLanguage(ArgumentResult r)
    {
        string v = r.Tokens.Single().Value;
        // The known names are decided by GameLanguage.Parse; a null from it becomes the error
        // below.
        if (Porami.Game.Texts.GameLanguage.Parse(v) is { } kind) return kind;
        r.AddError($"unknown language '{v}' (en, ja)");
        return default;
    }

    /// <summary>
    /// Checks only that the text has the form of an absolute address, without contacting it, and
    /// returns it exactly as typed. A bare "content/files" is refused.
    /// </summary>
    static string? ParseAddress(ArgumentResult r)
    {
        string v = r.Tokens.Single().Value;
        if (Uri.TryCreate(v, UriKind.Absolute, out _)) return v;
        r.AddError($"--content-url '{v}' is not an address");
        return null;
    }

    // Numbers read the same whatever the machine's language.
    static T ParseInvariant<T>(ArgumentResult r, Func<string, IFormatProvider, T> parse)
    {
        // Shared by --seed and --measure, with the caller passing int.Parse or float.Parse. The
        // invariant culture makes "2.5" mean two and a half even where the system writes a decimal
        // comma.
        string v = r.Tokens.Single().Value;
        try { return parse(v, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // The name is taken from the result's parent so that one message serves several
            // options; the plain word "option" stands in when the parent is not an option.
            var option = (r.Parent as OptionResult)?.Option.Name ?? "option";
            r.AddError($"{option} wants a number, got '{v}'");
            return default!;
        }
    }
}
