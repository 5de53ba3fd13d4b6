using System.Globalization;

namespace Porami.Engine.Platform;

/// <summary>Where the game saves the pictures a player keeps: the system's pictures folder, in a "Porami" subfolder.</summary>
public static class PicturesFolder
{
    public const string Subfolder = "Porami";

    /// <summary>
    /// Linux: XDG_PICTURES_DIR from the environment or from the user's user-dirs.dirs ($HOME expanded), else
    /// ~/Pictures; macOS: ~/Pictures; Windows: the My Pictures folder. Always with the "Porami" subfolder.
    /// </summary>
    public static string Resolve()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrEmpty(root)) root = Path.Combine(home, "Pictures");
        }
        else if (OperatingSystem.IsMacOS()) root = Path.Combine(home, "Pictures");
        else root = XdgPictures(home) ?? Path.Combine(home, "Pictures");
        return Path.Combine(root, Subfolder);
    }

    static string? XdgPictures(string home)
    {
        var env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return ExpandHome(env.Trim(), home);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.Length == 0) return null;
                return ExpandHome(value, home);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{file} could not be read ({ex.Message}); using ~/Pictures");
        }
        return null;
    }

    static string ExpandHome(string value, string home)
    {
        if (value == "$HOME" || value == "~") return home;
        if (value.StartsWith("$HOME/", StringComparison.Ordinal)) return Path.Combine(home, value[6..]);
        if (value.StartsWith("${HOME}/", StringComparison.Ordinal)) return Path.Combine(home, value[8..]);
        if (value.StartsWith("~/", StringComparison.Ordinal)) return Path.Combine(home, value[2..]);
        // A relative entry means nothing sure; the file format wants absolute paths or $HOME.
        return Path.IsPathRooted(value) ? value : Path.Combine(home, value);
    }

    /// <summary>A dated name in the folder that does not exist yet: porami-20261224-103000.png, then -2, -3 …</summary>
    public static string NextFreePath(string folder, DateTime now, string extension)
    {
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        var stem = "porami-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ext);
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}{ext}");
        return path;
    }
}
