using System.Globalization;
using Porami.Engine.Platform;

namespace Porami;

/// <summary>The game's command line.</summary>
public sealed class CommandLine
{
    public int Width = 540, Height = 960;
    public bool Fullscreen;
    public bool Vsync = true;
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
    public bool Help;
    public float? MeasureSeconds;
    public string? FrameLog;
    public bool CheckDrawing;

    public const string Usage = """
        porami [options]
          --window WxH         window size in pixels (default 540x960, portrait)
          --fullscreen         start full screen
          --no-vsync           draw as fast as possible: no vsync and no frame cap (benchmarks)
          --seed N             seed every random draw, so a run can be repeated
          --script FILE        drive the game from a script (see README)
          --headless           with --script: run without a window (screenshots drawn in software)
          --data-dir DIR       keep all of the player's files (database, preferences, cache) under DIR
          --platform NAME      report a phone: android or iphone (default: this computer)
          --font FILE          draw text with this font file instead of the system's Japanese font
          --content-url URL    use this content server instead of the embedded one
          --analytics-url URL  send screen views here (default: the content server's /collect)
          --content-root DIR   folder the embedded content server serves (default: build/content)
          --install DIR        installed data and resources (default: build/install)
          --dev                show the developer tools
          --measure SECONDS    print the title's frame rate (no frame cap, no vsync) and quit
          --frame-log FILE     write every frame's figures to a CSV file (window only; see README)
          --check-drawing      each screenshot also drawn quad by quad as listed (NAME-listed.png), pixels compared
        """;

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--window":
                {
                    var v = Next();
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out c.Width) || !int.TryParse(parts[1], out c.Height) || c.Width < 64 || c.Height < 64)
                        throw new ArgumentException($"--window wants WIDTHxHEIGHT, got '{v}'");
                    break;
                }
                case "--fullscreen": c.Fullscreen = true; break;
                case "--no-vsync": c.Vsync = false; break;
                case "--seed": c.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--script": c.Script = Next(); break;
                case "--headless": c.Headless = true; break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--platform":
                    c.Platform = Next().ToLowerInvariant() switch
                    {
                        "android" => PlatformKind.Android,
                        "iphone" or "ios" => PlatformKind.IPhone,
                        "linux" => PlatformKind.Linux,
                        "windows" => PlatformKind.Windows,
                        "macos" => PlatformKind.MacOS,
                        var p => throw new ArgumentException($"unknown platform '{p}' (android, iphone)"),
                    };
                    break;
                case "--font": c.FontFile = Next(); break;
                case "--content-url": c.ContentUrl = Next(); break;
                case "--analytics-url": c.AnalyticsUrl = Next(); break;
                case "--content-root": c.ContentRoot = Next(); break;
                case "--install": c.InstallDir = Next(); break;
                case "--dev": c.Developer = true; break;
                case "--measure":
                    c.MeasureSeconds = float.Parse(Next(), CultureInfo.InvariantCulture);
                    c.Vsync = false;
                    break;
                case "--frame-log": c.FrameLog = Next(); break;
                case "--check-drawing": c.CheckDrawing = true; break;
                case "-h" or "--help": c.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (c.Headless && c.Script == null) throw new ArgumentException("--headless needs --script");
        if (c.Headless && c.FrameLog != null) throw new ArgumentException("--frame-log records the window's frames; it does not go with --headless");
        if (c.ContentUrl != null && !Uri.TryCreate(c.ContentUrl, UriKind.Absolute, out _)) throw new ArgumentException($"--content-url '{c.ContentUrl}' is not an address");
        return c;
    }
}
