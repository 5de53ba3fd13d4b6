using Porami.Engine.Audio;
using Porami.Engine.Platform;

using Porami.Game.Common;

namespace Porami.Game.Boot;

/// <summary>How one run of the game is set up (from the command line, or by a test).</summary>
public sealed class GameOptions
{
    public string? DataDir { get; set; }
    public string InstallDir { get; set; } = "";
    public PlatformKind Platform { get; set; } = Device.CurrentOs;
    public string? FontFile { get; set; }
    /// <summary>Refuse to start (<see cref="NoJapaneseFontException"/>) when no font has Japanese glyphs, rather than
    /// draw boxes: the program sets it; tests and tools draw what they can.</summary>
    public bool RequireJapaneseFont { get; set; }
    public int? Seed { get; set; }
    public bool Developer { get; set; }
    /// <summary>The language to speak from now on (remembered); null keeps the player's last choice.</summary>
    public GameLanguage.Kind? Language { get; set; }
    public IAudioOutput? Audio { get; set; }
    public string ContentBaseUrl { get; set; } = "";
    public string AnalyticsEndpoint { get; set; } = "";
    /// <summary>The release's own addresses (read from the installed folder when not given).</summary>
    public ReleaseSettings? Release { get; set; }
    /// <summary>
    /// Completes once the content server answers at <see cref="ContentBaseUrl"/>; until then the download cache
    /// stays not ready (fetches wait frame by frame) and analytics hits wait in their queue. Null: already up.
    /// </summary>
    public Task? ContentServerReady { get; set; }
    public TimeSpan? StallTimeout { get; set; }
    /// <summary>
    /// A content folder the game carries with it (laid out as the content server serves it): its bundles are read
    /// where they lie instead of being copied into the data folder. Null: every bundle is downloaded.
    /// </summary>
    public string? ShippedContent { get; set; }
    /// <summary>True when <see cref="ContentBaseUrl"/> is the game's own server for <see cref="ShippedContent"/>.</summary>
    public bool ShippedContentServed { get; set; }
    public bool LaunchBrowser { get; set; } = true;
    /// <summary>Told, in a sentence for the terminal, when the database could not be migrated or progress cannot be
    /// saved at all; the desktop game shows it and exits non-zero.</summary>
    public Action<string>? OnFatal { get; set; }
}
