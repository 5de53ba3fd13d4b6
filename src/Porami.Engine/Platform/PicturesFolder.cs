using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>
/// Where the game saves pictures for the player to keep: the user's pictures folder as the desktop names it,
/// in a "Porami" subfolder, with dated file names that never overwrite an earlier picture.
/// </summary>
public static class PicturesFolder
{
    public const string SubFolder = "Porami";

    /// <summary>
    /// Linux: XDG_PICTURES_DIR from the environment, else from user-dirs.dirs in $XDG_CONFIG_HOME (or
    /// ~/.config), with $HOME expanded, else ~/Pictures. macOS: ~/Pictures. Windows: My Pictures.
    /// </summary>
    public static string Resolve()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        string pictures;
        if (OperatingSystem.IsWindows())
        {
            pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(home, "Pictures");
        }
        else if (OperatingSystem.IsMacOS()) pictures = Path.Combine(home, "Pictures");
        else pictures = XdgPictures(home) ?? Path.Combine(home, "Pictures");
        return Path.Combine(pictures, SubFolder);
    }

    static string? XdgPictures(string home)
    {
        var fromEnv = Expand(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), home);
        if (fromEnv != null) return fromEnv;
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome)) configHome = Path.Combine(home, ".config");
        var file = Path.Combine(configHome, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim();
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                return Expand(value, home);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not read {file}: {ex.Message}");
        }
        return null;
    }

    /// <summary>$HOME (or ${HOME}) expanded; only an absolute result counts.</summary>
    static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        value = value.Replace("${HOME}", home, StringComparison.Ordinal).Replace("$HOME", home, StringComparison.Ordinal);
        if (!Path.IsPathRooted(value)) return null;
        return Path.TrimEndingDirectorySeparator(value);
    }

    /// <summary>
    /// A file name in <paramref name="folder"/> dated by <paramref name="now"/> that no file has yet:
    /// Porami_2026-12-24_10-30-00.png, then Porami_2026-12-24_10-30-00-2.png, -3 and so on.
    /// </summary>
    public static string NextFreePath(string folder, DateTime now, string extension)
    {
        var ext = string.IsNullOrEmpty(extension) ? "" : extension.StartsWith('.') ? extension : "." + extension;
        var stem = SubFolder + "_" + now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ext);
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}{ext}");
        return path;
    }
}
