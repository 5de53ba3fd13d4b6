using Porami.Engine.Content;

namespace Porami.Game.Content;

/// <summary>
/// Which build of the content the download cache was filled from. A bundle is stored by its name and never
/// asked for again, so content built anew (a studio's changed photos, names or profile cards) would never reach
/// a player who already holds the old bundles. The content builder writes its stamp into the installed data; when
/// it differs from the one the cache was filled under, the cache is emptied once and the bundles are downloaded
/// anew, as after a migration. Progress is not touched.
/// </summary>
public static class ContentStamp
{
    /// <summary>The stamp's file, in the installed data (what the content is) and in the data folder (what the cache holds).</summary>
    public const string FileName = "content.stamp";

    /// <summary>Empties <paramref name="cache"/> when the installed content is not the one it was filled from.</summary>
    /// <returns>True when the cache was emptied.</returns>
    public static bool Check(string readOnlyDataDir, string persistentDir, DownloadCache cache)
    {
        // A package read through an address, or content built before stamps: nothing to compare.
        string installed = Path.Combine(readOnlyDataDir, FileName);
        if (readOnlyDataDir.Contains("://", StringComparison.Ordinal) || !File.Exists(installed)) return false;
        string kept = Path.Combine(persistentDir, FileName);
        string stamp;
        string? before;
        bool filled;
        try
        {
            stamp = File.ReadAllText(installed).Trim();
            before = File.Exists(kept) ? File.ReadAllText(kept).Trim() : null;
            filled = Directory.Exists(cache.Folder) && Directory.EnumerateFileSystemEntries(cache.Folder).Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The cache stays as it is; the bundles it holds are whole, only perhaps of the build before.
            Log.Warn($"the content's stamp could not be compared ({installed}, {kept}): {ex.Message}");
            return false;
        }
        if (before == stamp) return false;

        // A save from before stamps were kept cannot tell which content its cache holds: it is kept as it is.
        bool emptied = before != null && filled;
        if (emptied)
        {
            cache.Clear();
            Log.Info($"download cache emptied: the installed content ({installed}) is not the one it was filled from");
        }
        try
        {
            Directory.CreateDirectory(persistentDir);
            File.WriteAllText(kept, stamp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Asked again at the next start: at worst the bundles are downloaded once more.
            Log.Warn($"{kept} could not be written: {ex.Message}");
        }
        return emptied;
    }
}
