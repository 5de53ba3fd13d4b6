using System.Diagnostics;
using System.Globalization;
using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>Facts about the machine the game runs on, and the few things it can ask of it.</summary>
public sealed class Device
{
    readonly string configDir;
    string? deviceId;

    public Device(PlatformKind platform, string configDir)
    {
        Platform = platform;
        this.configDir = configDir;
    }

    public static PlatformKind CurrentOs =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows : OperatingSystem.IsMacOS() ? PlatformKind.MacOS : PlatformKind.Linux;

    public PlatformKind Platform { get; }
    public bool IsAndroid => Platform == PlatformKind.Android;
    public bool IsIPhone => Platform == PlatformKind.IPhone;
    public bool IsPhone => IsAndroid || IsIPhone;
    public bool IsDesktop => !IsPhone;

    /// <summary>A window host that can go full screen says so here and keeps <see cref="IsFullScreen"/> up to date;
    /// the headless host cannot.</summary>
    public bool CanGoFullScreen { get; set; }
    /// <summary>The window's title as the game wants it (in its language); the window host follows it.</summary>
    public string? WindowTitle { get; set; }
    public bool IsFullScreen { get; set; }
    bool fullScreenWanted;

    /// <summary>The game asks for full screen on or off; the window host takes the wish after the frame.</summary>
    public void RequestFullScreen(bool on)
    {
        if (CanGoFullScreen && on != IsFullScreen) fullScreenWanted = true;
    }

    /// <summary>For the window host: whether the game asked for a change since the last call.</summary>
    public bool TakeFullScreenRequest()
    {
        bool wanted = fullScreenWanted;
        fullScreenWanted = false;
        return wanted;
    }

    /// <summary>The portrait window the game opens in unless told otherwise, in pixels (hosts and the
    /// command line start from it).</summary>
    public const int DefaultWindowWidth = 540, DefaultWindowHeight = 960;

    /// <summary>Size of the game's drawing area in pixels: what the game calls the screen.</summary>
    public int ScreenWidth { get; set; } = DefaultWindowWidth;
    public int ScreenHeight { get; set; } = DefaultWindowHeight;

    /// <summary>The whole window in pixels and where the game's area lies in it (see <see cref="GameArea"/>).</summary>
    public int WindowWidth { get; private set; } = DefaultWindowWidth;
    public int WindowHeight { get; private set; } = DefaultWindowHeight;
    public GameArea Area { get; private set; } = new(0, 0, DefaultWindowWidth, DefaultWindowHeight);

    /// <summary>The whole display the game is shown on, in pixels, whatever the window's size: the monitor
    /// the window opened on, or a headless host's own screen.</summary>
    public int MonitorWidth { get; private set; } = 540;
    public int MonitorHeight { get; private set; } = 960;

    /// <summary>Hosts call this once they know the display; sizes below one pixel are ignored.</summary>
    public void SetMonitorSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        MonitorWidth = width;
        MonitorHeight = height;
    }

    /// <summary>Hosts call this with the window's size: the game's screen becomes the fitted area, or the whole
    /// window while the scene on screen uses a wide one whole (<see cref="WideCanvas"/>).</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Area = WideCanvas ? new GameArea(0, 0, WindowWidth, WindowHeight) : GameArea.Fit(WindowWidth, WindowHeight);
        ScreenWidth = Area.Width;
        ScreenHeight = Area.Height;
    }

    bool wideCanvasWanted;

    /// <summary>Set by a scene that has a use for the whole of a window wider than tall (the photo viewer shows
    /// the photos beside hers there), while it is up. Every other scene keeps to the portrait area.</summary>
    public bool WideCanvasWanted
    {
        get => wideCanvasWanted;
        set
        {
            bool was = WideCanvas;
            wideCanvasWanted = value;
            // Only a change of the area touches the screen's size (in a tall window the wish changes nothing).
            if (WideCanvas != was) SetWindowSize(WindowWidth, WindowHeight);
        }
    }

    /// <summary>The game's area is the whole of a window wider than tall, as the scene on screen asked: its
    /// canvases keep the layout's height and reach across the window. Only on the desktop: a phone keeps such a
    /// scene in portrait.</summary>
    public bool WideCanvas => wideCanvasWanted && IsLandscape && IsDesktop;

    /// <summary>Whether the screen is turned away from portrait. On the desktop the window is the screen, so it
    /// is the window's own shape (the game's area inside it is always portrait, whatever the window).</summary>
    public bool IsLandscape => WindowWidth > WindowHeight;

    /// <summary>The system language as a two-part tag such as "ja-JP".</summary>
    public string Language { get; set; } = CultureInfo.CurrentUICulture.Name is { Length: > 0 } n ? n : "en-US";

    /// <summary>Created once and kept in the configuration folder.</summary>
    public string DeviceId
    {
        get
        {
            if (deviceId != null) return deviceId;
            var file = Path.Combine(configDir, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (Guid.TryParse(text, out _)) return deviceId = text;
                }
                deviceId = Guid.NewGuid().ToString();
                Directory.CreateDirectory(configDir);
                File.WriteAllText(file, deviceId);
            }
            catch (Exception ex)
            {
                Log.Error($"device id file {file} could not be kept: {ex.Message}");
                deviceId ??= Guid.NewGuid().ToString();
            }
            return deviceId;
        }
    }

    /// <summary>Hands an http(s) address to the system browser; other schemes are refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"not opening '{url}': only web addresses are opened");
            return false;
        }
        Log.Info("open url: " + uri.AbsoluteUri);
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser) return true;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                    : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"could not open {uri.AbsoluteUri} in the browser: {ex.Message}");
            return false;
        }
    }

    /// <summary>Shows a folder in the system's file manager (xdg-open, open or explorer, given the path as
    /// one argument; no shell reads it). False when there is no such folder or nothing could be started.</summary>
    public bool OpenFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            Log.Warn($"not opening folder '{folder}': it does not exist");
            return false;
        }
        var full = Path.GetFullPath(folder);
        Log.Info("open folder: " + full);
        OpenedFolders.Add(full);
        if (!LaunchBrowser) return true;
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(full);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"could not open the folder {full}: {ex.Message}");
            return false;
        }
    }

    public List<string> OpenedFolders { get; } = new();

    /// <summary>Off in tests and scripted runs: addresses and folders are recorded, not opened.</summary>
    public bool LaunchBrowser { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
}
