using Porami.Engine.Audio;
using Porami.Engine.Content;
using Porami.Engine.Core;
using Porami.Engine.UI;

namespace Porami.Engine.Platform;

/// <summary>The platform facilities the engine hands to the game.</summary>
public sealed class EngineServices
{
    volatile GlyphAtlas? glyphs;
    readonly string? fontFile;

    public EngineServices(AppPaths paths, PlatformKind platform, IAudioOutput? audio = null, string? fontFile = null)
    {
        Paths = paths;
        Prefs = new PreferenceStore(paths.ConfigPath);
        Device = new Device(platform, paths.ConfigPath);
        Dialogs = new Dialogs();
        Audio = new AudioSystem(audio ?? new SilentAudioOutput());
        Resources = new ResourceStore(paths.ResourcesPath);
        this.fontFile = fontFile;
    }

    public AppPaths Paths { get; }
    public PreferenceStore Prefs { get; }
    public Device Device { get; }
    public Dialogs Dialogs { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }
    public ShareSheet Share { get; } = new();
    /// <summary>Every random draw of this engine; seeded with `--seed N` to repeat a run.</summary>
    public Rand Rand { get; } = new();
    /// <summary>The system clipboard; the window host puts the real one here.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Takes a screenshot of the last drawn frame into a PNG file; set by the host.</summary>
    public Func<string, bool>? CaptureScreen { get; set; }

    /// <summary>Writes the game's own picture at the layout's size (640 x 1136) to a PNG file, whatever the
    /// window's shape: what is shared. Set by the host.</summary>
    public Func<string, bool>? CaptureGame { get; set; }

    /// <summary>Asks the host to give its window this size in pixels (a script's `window` step); set by hosts
    /// that have a window to resize.</summary>
    public Action<int, int>? ResizeWindow { get; set; }

    /// <summary>The glyph atlas, made on first use (finding the font takes a moment).</summary>
    public GlyphAtlas Glyphs
    {
        get
        {
            if (glyphs != null) return glyphs;
            lock (glyphsGate) return glyphs ??= GlyphAtlas.CreateDefault(fontFile);
        }
    }

    readonly object glyphsGate = new();

    /// <summary>Finds the font on a worker thread now, so the first text drawn need not wait for it (the window
    /// does this while it opens).</summary>
    public void FindFontAhead() => Task.Run(() =>
    {
        // One glyph drawn also readies the rasteriser's code, which the first text would otherwise wait for.
        var atlas = Glyphs;
        atlas.LineHeight(24);
        atlas.Get('0', 24);
    });

    /// <summary>Other services the game registers (download cache, ads, ...), found by type.</summary>
    readonly Dictionary<Type, object> extra = new();
    public void Register<T>(T service) where T : class => extra[typeof(T)] = service;
    public T? Get<T>() where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
