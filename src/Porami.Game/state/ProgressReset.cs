using System.Globalization;
using Porami.Engine.Platform;

namespace Porami.Game.State;

/// <summary>
/// Back to a fresh install's progress: no affinity, no clears, every photo locked, the special variants of the
/// female models closed again, the tutorial and the secret reveals unseen. The male rows keep the values they
/// ship with; the player's settings (sound, language, window) stay.
/// </summary>
public static class ProgressReset
{
    public static readonly IReadOnlyList<string> Statements =
    [
        "UPDATE groupTable SET enjoyment = 0, clearCount = 0",
        "UPDATE groupTable SET usable = 0 WHERE groupType = 'special' AND gender = 0",
        "UPDATE photoTable SET collection = 0",
    ];

    public const string BACKUP_FOLDER = "backups";

    /// <summary>Wipes all progress in one transaction (all or nothing), then forgets the tutorial and the
    /// secret reveals that have been seen.</summary>
    public static void Run(SQLManager sql, PreferenceStore prefs)
    {
        var groupIds = sql.Select("SELECT DISTINCT groupId FROM groupTable").Select(r => r.GetString("groupId")).ToList();
        sql.ExecuteInTransaction(Statements);
        prefs.DeleteKey("tutorial");
        foreach (var id in groupIds) prefs.DeleteKey("secretOf" + id);
    }

    /// <summary>
    /// Copies the save as it is now to a dated file in the data folder's "backups" folder, never over an earlier
    /// one, and gives its path; the copy is made before anything is wiped, so a failed copy wipes nothing.
    /// </summary>
    public static string Backup(SQLManager sql, DateTime now)
    {
        string folder = Path.Combine(Path.GetDirectoryName(sql.WorkingPath)!, BACKUP_FOLDER);
        Directory.CreateDirectory(folder);
        string stem = "photo-" + now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".db");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.db");
        File.Copy(sql.WorkingPath, path);
        return path;
    }

    /// <summary>The backup, then the wipe. Gives the backup's path.</summary>
    public static string BackUpAndRun(SQLManager sql, PreferenceStore prefs, DateTime now)
    {
        string backup = Backup(sql, now);
        Log.Info($"save data backed up to {backup}");
        Run(sql, prefs);
        Log.Info("save data reset");
        return backup;
    }
}
