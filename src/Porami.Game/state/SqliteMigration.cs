using System.Globalization;
using Porami.Engine.Platform;

namespace Porami.Game.State;

/// <summary>
/// Brings the working database to the newest version at every opening, with the numbered scripts
/// "2.sql", "3.sql", ... of the read-only data folder. The file is backed up first; each script runs in
/// one transaction, so a failed or interrupted script leaves the database at the version before it, and
/// any failure puts the backup back before the game is told to stop.
/// </summary>
public class SqliteMigration
{
    public const string BACKUP_FILE_NAME = "backup.db";

    /// <summary>A database whose groupTable has fewer rows than this is the first release (no versionTable).</summary>
    public const int VERSION_1_ROW_LIMIT = 20;

    public SQLManager dbInstance;
    public string dbPath;

    readonly string readOnlyDataPath;
    readonly string temporaryCachePath;
    readonly Action clearCache;
    readonly Action<string> onFatal;

    public SqliteMigration(SQLManager dbInstance, string dbPath, string readOnlyDataPath, string temporaryCachePath,
        Action clearCache, Action<string> onFatal)
    {
        this.dbInstance = dbInstance ?? throw new ArgumentNullException(nameof(dbInstance));
        this.dbPath = dbPath ?? throw new ArgumentNullException(nameof(dbPath));
        this.readOnlyDataPath = readOnlyDataPath ?? throw new ArgumentNullException(nameof(readOnlyDataPath));
        this.temporaryCachePath = temporaryCachePath ?? throw new ArgumentNullException(nameof(temporaryCachePath));
        this.clearCache = clearCache ?? throw new ArgumentNullException(nameof(clearCache));
        this.onFatal = onFatal ?? throw new ArgumentNullException(nameof(onFatal));
    }

    /// <summary>
    /// The whole step. Errors while reading the version or making the backup reach the caller.
    /// </summary>
    /// <returns>True when the database is at the newest version (also when nothing had to be done); false
    /// when a script failed, the backup was restored and the fatal handler was told.</returns>
    public bool Migrate()
    {
        int version = GetCurrentVersion();
        Log.Info("current db version:" + version.ToString(CultureInfo.InvariantCulture));

        var scripts = SearchMigrateSql(version);
        if (scripts.Count == 0)
        {
            Log.Info("unnecessary migrate");
            return true;
        }
        Log.Info("do migrate files:" + scripts.Count.ToString(CultureInfo.InvariantCulture));

        var versions = scripts.Keys.OrderBy(v => v).ToList();
        string backupPath = Backup();
        Log.Info("backup path:" + backupPath);

        try
        {
            foreach (int v in versions)
                dbInstance.ExecuteInTransaction(SplitStatements(scripts[v]));
            clearCache();
            Log.Info("clean cache completed");
            Log.Info("version check and migrate completed");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("migrate errors...", ex);
            Restore(backupPath);
            onFatal("migrate errors...: " + ex.Message);
            return false;
        }
    }

    /// <summary>Version 1 when groupTable has fewer than 20 rows, else versionNo of versionTable.</summary>
    public int GetCurrentVersion()
    {
        var count = dbInstance.Select("SELECT COUNT (*) AS count FROM groupTable");
        if (count.Count == 0)
            throw new SqliteException("no row counting groupTable");
        if (count[0].GetInt("count") < VERSION_1_ROW_LIMIT)
            return 1;

        var row = dbInstance.Select("select versionNo from versionTable");
        if (row.Count == 0)
            throw new SqliteException("versionTable has no row");
        object? value = row[0]["versionNo"];
        if (!TryParseVersion(value, out int version))
            throw new SqliteException("versionNo is not a decimal number: \"" + value + "\"");
        return version;
    }

    /// <summary>A versionNo read through its text form as a decimal number.</summary>
    public static bool TryParseVersion(object? value, out int version)
    {
        string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        return int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out version);
    }

    /// <summary>The scripts of the versions after <paramref name="currentVersion"/>, up to the first gap.</summary>
    public Dictionary<int, string> SearchMigrateSql(int currentVersion)
    {
        var found = new Dictionary<int, string>();
        for (int n = currentVersion + 1; ReadFile(n, out string text); n++)
            found[n] = text;
        return found;
    }

    /// <summary>Copies the working file to "backup.db" in the temporary cache folder.</summary>
    public string Backup()
    {
        string backupPath = SQLManager.JoinDataPath(temporaryCachePath, BACKUP_FILE_NAME);
        if (dbPath.Contains("://", StringComparison.Ordinal) || backupPath.Contains("://", StringComparison.Ordinal))
        {
            var request = UrlLoader.GetAndWait(dbPath);
            if (request.Error != null)
                throw new SqliteMigrationException("backup failed: " + request.Error);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(backupPath))!);
            File.WriteAllBytes(backupPath, request.Bytes!);
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(backupPath))!);
            SQLManager.WriteWhole(backupPath, stream => CopyFrom(dbPath, stream));
        }
        return backupPath;
    }

    /// <summary>Puts the backup back over the working file.</summary>
    public void Restore(string backupPath)
    {
        if (!dbPath.Contains("://", StringComparison.Ordinal) && !backupPath.Contains("://", StringComparison.Ordinal))
        {
            // Put in place whole or not at all: a restore cut short by a full disk leaves the file the failed
            // script left (a sound file at an earlier version), never half of the backup.
            SQLManager.WriteWhole(dbPath, stream => CopyFrom(backupPath, stream));
        }
        else
        {
            var request = UrlLoader.GetAndWait(backupPath);
            if (request.Error != null)
                throw new SqliteMigrationException("restore failed: " + request.Error);
            File.WriteAllBytes(dbPath, request.Bytes!);
        }
        // A journal left beside the file belongs to the content just replaced; applied to the backup it
        // would corrupt it.
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(dbPath + suffix)) File.Delete(dbPath + suffix);
        }
    }

    static void CopyFrom(string path, Stream target)
    {
        using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        source.CopyTo(target);
    }

    /// <summary>Reads the script of version <paramref name="version"/>; true when it exists and is not empty.</summary>
    public bool ReadFile(int version, out string text)
    {
        string path = SQLManager.JoinDataPath(readOnlyDataPath, version.ToString(CultureInfo.InvariantCulture) + ".sql");
        Log.Info(path);
        text = path.Contains("://", StringComparison.Ordinal) ? ReadTextFromUrl(path) : ReadTextFromFile(path);
        return text.Length > 0;
    }

    /// <summary>The text at an address, or "" (with the error logged) when it cannot be read.</summary>
    public static string ReadTextFromUrl(string url)
    {
        var request = UrlLoader.GetAndWait(url);
        if (request.Error != null)
        {
            Log.Info(request.Error);
            return "";
        }
        return request.Text;
    }

    /// <summary>The text of a file, or "" when there is none.</summary>
    public static string ReadTextFromFile(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    /// <summary>The statements of a script: split at every ";", trimmed, empty pieces left out.</summary>
    public static List<string> SplitStatements(string script) =>
        script.Split(';').Select(s => s.Trim()).Where(s => s.Length > 0).ToList();

    /// <summary>The last element, or the default for a missing or empty array.</summary>
    public static T? Last<T>(T[]? array) => array == null || array.Length == 0 ? default : array[^1];
}
