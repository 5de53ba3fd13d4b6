using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>The platform facilities the engine hands to the game.</summary>
public sealed class EngineServices
{
    public EngineServices(AppPaths paths, PlatformKind platform, string? fontFile = null)
    {
        Paths = paths;
        Prefs = new PreferenceStore(paths.ConfigPath);
        Device = new Device(platform, paths.ConfigPath);
        FontFile = fontFile;
    }

    public AppPaths Paths { get; }
    public PreferenceStore Prefs { get; }
    public Device Device { get; }
    /// <summary>The font asked for with `--font`, or null for the system's Japanese font.</summary>
    public string? FontFile { get; }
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

    /// <summary>Other services the game registers (download cache, ads, ...), found by type.</summary>
    readonly Dictionary<Type, object> extra = new();
    public void Register<T>(T service) where T : class => extra[typeof(T)] = service;
    public T? Get<T>() where T : class => extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
