using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>
/// Where the game keeps its files. The player's files (database, preferences, cache, logs) follow the OS's
/// conventions unless one data folder is given for all of them (tests, portable installs).
/// </summary>
public sealed class AppPaths
{
    public const string AppFolder = "porami";

    public AppPaths(string persistentDataPath, string temporaryCachePath, string configPath, string installPath)
    {
        PersistentDataPath = persistentDataPath;
        TemporaryCachePath = temporaryCachePath;
        ConfigPath = configPath;
        InstallPath = installPath;
        foreach (var d in new[] { persistentDataPath, temporaryCachePath, configPath })
        {
            // A folder that cannot be made (a read-only disk, no permission) is told by whoever needs it: the save's
            // opening shows the player why, the log and the preferences carry on without their file.
            try { Directory.CreateDirectory(d); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"cannot create the folder {d}: {ex.Message}"); }
        }
    }

    /// <summary>Kept across launches and updates (photo.db, the bundle cache, the log).</summary>
    public string PersistentDataPath { get; }
    /// <summary>May be emptied by the system between runs (the migration backup).</summary>
    public string TemporaryCachePath { get; }
    /// <summary>Preferences and the device id.</summary>
    public string ConfigPath { get; }
    /// <summary>The installed program's files: read-only data and built-in resources.</summary>
    public string InstallPath { get; }

    /// <summary>The read-only installed data folder (seed database, migration scripts).</summary>
    public string ReadOnlyDataPath => Path.Combine(InstallPath, "data");
    /// <summary>Built-in resources loaded by path.</summary>
    public string ResourcesPath => Path.Combine(InstallPath, "resources");

    /// <summary>All of the player's files under one folder.</summary>
    public static AppPaths UnderDataDir(string dataDir, string installPath)
    {
        dataDir = Path.GetFullPath(dataDir);
        return new AppPaths(Path.Combine(dataDir, "data"), Path.Combine(dataDir, "cache"), Path.Combine(dataDir, "config"), installPath);
    }

    /// <summary>The OS's usual folders: XDG on Linux, Application Support on macOS, AppData on Windows.</summary>
    public static AppPaths ForCurrentOs(string installPath)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new AppPaths(Path.Combine(roaming, "Porami"), Path.Combine(local, "Porami", "Cache"), Path.Combine(roaming, "Porami", "Config"), installPath);
        }
        if (OperatingSystem.IsMacOS())
        {
            string support = Path.Combine(home, "Library", "Application Support", "Porami");
            return new AppPaths(support, Path.Combine(home, "Library", "Caches", "Porami"), Path.Combine(home, "Library", "Preferences", "Porami"), installPath);
        }
        string Xdg(string variable, string fallback)
        {
            var v = Environment.GetEnvironmentVariable(variable);
            return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? Path.Combine(home, fallback) : v;
        }
        return new AppPaths(Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), AppFolder),
                            Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppFolder),
                            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), AppFolder), installPath);
    }
}
