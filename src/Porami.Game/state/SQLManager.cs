using System.Globalization;
using Porami.Engine.Content;
using Porami.Engine.Platform;
using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// The only place that runs statements against photo.db. Every query method builds its statement text
/// (kept in <see cref="sql"/> for inspection) and runs it on a connection of its own, so no handle stays
/// open between statements and the versioning step can copy the file freely.
/// </summary>
public partial class SQLManager : Component
{
    public const string DB_FILE_NAME = "photo.db";

    /// <summary>The single live instance; other scenes reach the database through it.</summary>
    public static SQLManager? instance;

    /// <summary>Path of the working database once it is open; null before and when it could not be opened.</summary>
    public string? sqlDB;

    /// <summary>Text of the last statement built.</summary>
    public string sql = "";

    /// <summary>Last query result kept.</summary>
    public QueryResult? dataTable;

    /// <summary>Last first row taken.</summary>
    public QueryRow? dataRow;

    string? workingPath;
    bool unusable;

    // While an outcome is being written, its statements share this connection and transaction.
    Native.SqliteConnection? heldConnection;
    Native.SqliteTransaction? heldTransaction;

    /// <summary>
    /// Told the text of every statement just before it runs, and "COMMIT" before an outcome is committed.
    /// A fault injected here (an exception, or a process killed while it waits) lands between two statements.
    /// </summary>
    public Action<string>? BeforeStatement;

    public string PersistentDataPath { get; private set; } = "";
    public string ReadOnlyDataPath { get; private set; } = "";
    public string TemporaryCachePath { get; private set; } = "";

    /// <summary>The working database file: persistent data folder + "photo.db".</summary>
    public string WorkingPath => workingPath ?? Path.Combine(PersistentDataPath, DB_FILE_NAME);

    /// <summary>False once the opening found neither a working file nor a usable seed: statements are then skipped.</summary>
    public bool IsUsable => !unusable;

    /// <summary>True when the working file is in place and versioned, so statements run.</summary>
    public bool IsOpen => sqlDB != null;

    // ---------------------------------------------------------------------------------------------
    // Component life

    /// <summary>Opens photo.db once the scene's objects exist, before the first frame.</summary>
    protected override void Start()
    {
        var paths = Engine.Paths;
        var engine = Engine;
        var hooks = engine.Services.Get<DatabaseHooks>();
        Action clear = hooks?.ClearDownloadCache ?? (() =>
        {
            var cache = engine.Services.Get<DownloadCache>();
            if (cache == null) Log.Warn("no download cache registered; nothing to clear");
            else cache.Clear();
        });
        Action<string> fatal = hooks?.MigrationFailed ?? (message =>
        {
            Log.Error(message);
            engine.Quit(1);
        });
        if (hooks?.FolderInUse is string holder)
        {
            // Two games on one folder would each overwrite what the other saved and empty its downloads.
            unusable = true;
            workingPath = Path.Combine(paths.PersistentDataPath, DB_FILE_NAME);
            CannotSave = new SaveProblem(SaveTrouble.InUse, holder);
            CannotSaveReason = "the data folder is in use: " + holder;
            Log.Error("the save cannot be kept: " + CannotSaveReason);
        }
        else
        {
            Open(paths.PersistentDataPath, paths.ReadOnlyDataPath, paths.TemporaryCachePath, clear, fatal);
        }
        if (DamagedCopyPath != null) TellOfRepair();
        if (CannotSave is { } problem)
        {
            Action<SaveProblem> cannotSave = hooks?.CannotSave ?? (p =>
            {
                Log.Error(p.Detail);
                engine.Quit(1);
            });
            cannotSave(problem);
        }
    }

    /// <summary>The message of the one dialog that tells the player the save was replaced, and what was kept.</summary>
    public string RepairMessage() => (IsAttached ? Engine.Texts() : JapaneseTexts.Table).RepairMessage(Salvaged.Any, DamagedCopyPath ?? "");

    void TellOfRepair()
    {
        if (!Engine.Dialogs.ShowMessage(Engine.Texts().RepairTitle, RepairMessage(), () => { }))
            Log.Warn("dialogs are not available; the player was not told of the repaired save");
    }

    // ---------------------------------------------------------------------------------------------
    // Opening

    /// <summary>
    /// Puts the working database in place and brings it to the newest version. Called once when the
    /// component starts, with the engine's folders; callable directly where no engine runs.
    /// </summary>
    /// <param name="clearCache">Empties the download cache after a migration (the photos may have changed).</param>
    /// <param name="onFatal">Told when a migration failed and the file was restored; the game shows the
    /// message and exits with a failure status.</param>
    /// <returns>True when the database is open and at the newest version.</returns>
    public bool Open(string persistentDir, string readOnlyDir, string tempCacheDir, Action clearCache, Action<string> onFatal)
    {
        ArgumentNullException.ThrowIfNull(clearCache);
        ArgumentNullException.ThrowIfNull(onFatal);
        PersistentDataPath = persistentDir;
        ReadOnlyDataPath = readOnlyDir;
        TemporaryCachePath = tempCacheDir;
        sqlDB = null;
        unusable = false;
        CannotSaveReason = null;
        CannotSave = null;

        string working = Path.Combine(persistentDir, DB_FILE_NAME);
        string seed = JoinDataPath(readOnlyDir, DB_FILE_NAME);
        workingPath = working;
        DamagedCopyPath = null;
        Salvaged = default;

        try
        {
            if (SaveProblem.AtPath(working) is { } standing)
                return CannotKeep(standing, null);
            return OpenWorkingFile(working, seed, readOnlyDir, tempCacheDir, clearCache, onFatal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or Native.SqliteException)
        {
            // The disk, the folder or another program refused the file (the seed's copy, the backup before a
            // migration, the opening itself): the game cannot keep progress, and a run without it would lose
            // every clear. What the file holds is judged before any of this and never ends here.
            return CannotKeep(SaveProblem.Of(ex, working), ex);
        }
    }

    bool CannotKeep(SaveProblem problem, Exception? error)
    {
        sqlDB = null;
        unusable = true;
        CannotSave = problem;
        CannotSaveReason = $"the save {WorkingPath} could not be made ready ({problem.Kind}): {problem.Detail}" + FreeSpaceNote(WorkingPath);
        if (error != null) Log.Error("the save cannot be kept: " + CannotSaveReason, error);
        else Log.Error("the save cannot be kept: " + CannotSaveReason);
        return false;
    }

    bool OpenWorkingFile(string working, string seed, string readOnlyDir, string tempCacheDir, Action clearCache, Action<string> onFatal)
    {
        // A save on a disk or in a folder that can never be written would read fine and then lose every clear.
        string folder = Path.GetDirectoryName(Path.GetFullPath(working))!;
        if (Directory.Exists(folder) && SaveProblem.ProbeWrite(folder) is SaveTrouble refused and (SaveTrouble.ReadOnlyDisk or SaveTrouble.NoPermission))
            return CannotKeep(new SaveProblem(refused, $"{folder} refuses a new file"), null);

        string? damage = null;
        if (File.Exists(working))
        {
            // A file that is not sound cannot even be versioned; its schema is judged only once the scripts
            // have brought it to this version, so a script that adds a column never looks like damage.
            if (!DatabaseCheck.IsSoundFile(working, out string reason) || !DatabaseCheck.HasTable(working, "groupTable", out reason)
                || !DatabaseCheck.HasReadableVersion(working, out reason))
                damage = reason;
            else if (!Migrate(working, readOnlyDir, tempCacheDir, clearCache, onFatal))
                return false;
            else if (!DatabaseCheck.HasUsableSchema(working, RequiredColumns, out reason)
                || (IsLocalFile(seed) && !DatabaseCheck.HasEveryRowOf(working, seed, out reason)))
                damage = reason;
            else if (IsLocalFile(seed))
                RefreshTexts(working, seed);
            sqlDB = null;
        }

        string? aside = damage != null ? MoveAside(working, damage) : null;

        if (!File.Exists(working))
        {
            if (!CopySeed(seed, working))
            {
                unusable = true;
                return false;
            }
            if (!Migrate(working, readOnlyDir, tempCacheDir, clearCache, onFatal))
                return false;
        }

        if (aside != null)
        {
            DamagedCopyPath = aside;
            try
            {
                Salvaged = ProgressSalvage.Run(aside, working);
            }
            catch (Exception ex) when (ex is Native.SqliteException or IOException)
            {
                // The fresh copy stands as it is; the damaged file stays where it was kept.
                Log.Error("progress could not be salvaged from " + aside, ex);
            }
        }
        sqlDB = working;
        return true;
    }

    /// <summary>Why this opening could not put a working file in place that the game can write (a full disk,
    /// a folder it may not write in); null when it could. Statements are skipped for the rest of the run.</summary>
    public string? CannotSaveReason { get; private set; }

    /// <summary>What kept this opening from a working file, told as what it is; null when it has one.</summary>
    public SaveProblem? CannotSave { get; private set; }

    static string FreeSpaceNote(string path)
    {
        try
        {
            long free = new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path))!).AvailableFreeSpace;
            return $" ({free} bytes free there)";
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>The tables and columns this version of the game reads (a newer build lists more).</summary>
    public IReadOnlyDictionary<string, string[]> RequiredColumns { get; init; } = DatabaseCheck.RequiredColumns;

    /// <summary>Where the damaged working file was kept when this opening replaced it; null otherwise.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>What this opening carried over from the damaged file into the fresh copy.</summary>
    public ProgressSalvage.Result Salvaged { get; private set; }

    /// <summary>Runs the versioning step on the working file; false when a script failed and the file was restored.</summary>
    bool Migrate(string working, string readOnlyDir, string tempCacheDir, Action clearCache, Action<string> onFatal)
    {
        // The versioning step runs statements through this instance; a failure of its own (reading the
        // version, making the backup) leaves the database closed and reaches the caller.
        sqlDB = working;
        bool migrated;
        try
        {
            migrated = new SqliteMigration(this, working, readOnlyDir, tempCacheDir, clearCache, onFatal).Migrate();
        }
        catch
        {
            sqlDB = null;
            throw;
        }
        if (!migrated)
        {
            // The file is back at its old version; writing to it with this build of the game could only
            // do harm, so nothing runs for the rest of this run even if the game does not exit.
            sqlDB = null;
            unusable = true;
        }
        return migrated;
    }

    /// <summary>Names, profiles and questions are the installed content's: a save takes the seed's texts at every
    /// start, its progress untouched. A save that cannot take them keeps its own and plays on.</summary>
    static void RefreshTexts(string working, string seed)
    {
        try
        {
            string changed = SeedTexts.Refresh(working, seed);
            if (changed.Length > 0) Log.Info($"texts of {working} taken from the installed {seed}: {changed}");
        }
        catch (Native.SqliteException ex)
        {
            Log.Error($"the texts of {seed} could not be put into {working}; the save keeps its own", ex);
        }
    }

    static bool IsLocalFile(string path) => !path.Contains("://", StringComparison.Ordinal) && File.Exists(path);

    /// <summary>Joins a folder (a path or an address) and a file name.</summary>
    public static string JoinDataPath(string dir, string fileName) =>
        dir.Contains("://", StringComparison.Ordinal) ? dir.TrimEnd('/') + "/" + fileName : Path.Combine(dir, fileName);

    bool CopySeed(string seed, string working)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(working))!);
        if (seed.Contains("://", StringComparison.Ordinal))
        {
            var request = UrlLoader.Get(seed);
            request.WaitUntilDone();
            if (request.Error != null)
            {
                Log.Error("seed database could not be read: " + seed + ": " + request.Error);
                return false;
            }
            WriteWhole(working, stream => stream.Write(request.Bytes!));
        }
        else
        {
            if (!File.Exists(seed))
            {
                Log.Error("seed database not found: " + seed);
                return false;
            }
            WriteWhole(working, stream =>
            {
                using var source = new FileStream(seed, FileMode.Open, FileAccess.Read, FileShare.Read);
                source.CopyTo(stream);
            });
        }
        Log.Info("seed database copied: " + working);
        return true;
    }

    /// <summary>
    /// Writes a file next to its place and moves it there only once every byte is on the disk, so a full
    /// disk, a crash or a power cut part-way never leaves a cut-short copy where the next start would take it
    /// for the save. A copy that failed is removed rather than left taking up the little room there is.
    /// </summary>
    internal static void WriteWhole(string path, Action<FileStream> write)
    {
        string part = path + ".part";
        try
        {
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(part); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"{part} could not be removed: {ex.Message}"); }
            throw;
        }
    }

    /// <summary>
    /// A working file the game cannot read would stop every start from now on. It is kept for inspection
    /// under a dated name, and the seed takes its place.
    /// </summary>
    static string MoveAside(string working, string reason)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(working))!;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(dir, $"photo-damaged-{stamp}.db");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(dir, $"photo-damaged-{stamp}-{n}.db");
        File.Move(working, target);
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(working + suffix))
                File.Move(working + suffix, target + suffix, overwrite: true);
        }
        Log.Error($"damaged database moved aside ({reason}): {working} -> {target}");
        return target;
    }

    // ---------------------------------------------------------------------------------------------
    // Running statements

    internal static string ConnectionString(string path, bool readOnly = false) => new Native.SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = readOnly ? Native.SqliteOpenMode.ReadOnly : Native.SqliteOpenMode.ReadWrite,
        // A pooled handle would keep the file open after the statement, while the versioning step copies it.
        Pooling = false,
    }.ToString();

    /// <summary>
    /// Runs one select on its own connection and returns every row. For the versioning step and the
    /// developer screen; game code calls the named query methods.
    /// </summary>
    public QueryResult Select(string statement)
    {
        sql = statement;
        if (Skipped(statement))
        {
            dataTable = null;
            return QueryResult.Empty;
        }
        try
        {
            BeforeStatement?.Invoke(statement);
            using var connection = heldConnection == null ? OpenConnection() : null;
            using var command = (connection ?? heldConnection)!.CreateCommand();
            command.Transaction = heldTransaction;
            command.CommandText = statement;
            using var reader = command.ExecuteReader();
            dataTable = ReadAll(reader);
            return dataTable;
        }
        catch (Native.SqliteException ex)
        {
            throw new SqliteException($"{ex.Message} [{statement}]", ex);
        }
    }

    /// <summary>
    /// Runs one update on its own connection; it is committed when this returns. Inside
    /// <see cref="WriteOutcome"/> it joins the outcome's transaction instead.
    /// </summary>
    public void Execute(string statement)
    {
        sql = statement;
        if (Skipped(statement)) return;
        try
        {
            BeforeStatement?.Invoke(statement);
            using var connection = heldConnection == null ? OpenConnection() : null;
            using var command = (connection ?? heldConnection)!.CreateCommand();
            command.Transaction = heldTransaction;
            command.CommandText = statement;
            command.ExecuteNonQuery();
        }
        catch (Native.SqliteException ex)
        {
            throw new SqliteException($"{ex.Message} [{statement}]", ex);
        }
    }

    /// <summary>
    /// Runs the statements of one migration script on one connection inside one transaction: either all
    /// of them take effect or, on any error or a crash part-way, none.
    /// </summary>
    public void ExecuteInTransaction(IEnumerable<string> statements)
    {
        if (Skipped("migration script")) return;
        try
        {
            using var connection = OpenConnection();
            using var transaction = connection.BeginTransaction();
            foreach (var statement in statements)
            {
                sql = statement;
                BeforeStatement?.Invoke(statement);
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = statement;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (Native.SqliteException ex)
        {
            throw new SqliteException($"{ex.Message} [{sql}]", ex);
        }
    }

    /// <summary>
    /// Runs the statements that one outcome of play writes (a clear's count and reward, a turn-around's
    /// photos and affinity) on one connection inside one transaction. A crash or a failed statement
    /// part-way leaves the file as it was before the outcome; the error reaches the caller.
    /// </summary>
    public T WriteOutcome<T>(Func<T> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (heldConnection != null || unusable) return write();
        try
        {
            heldConnection = OpenConnection();
            heldTransaction = heldConnection.BeginTransaction();
            T result = write();
            sql = "COMMIT";
            BeforeStatement?.Invoke(sql);
            heldTransaction.Commit();
            return result;
        }
        catch (Native.SqliteException ex)
        {
            throw new SqliteException($"{ex.Message} [{sql}]", ex);
        }
        finally
        {
            heldTransaction?.Dispose();
            heldConnection?.Dispose();
            heldTransaction = null;
            heldConnection = null;
        }
    }

    public void WriteOutcome(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        WriteOutcome(() => { write(); return 0; });
    }

    bool Skipped(string statement)
    {
        if (!unusable) return false;
        Log.Warn("database unusable, statement skipped: " + statement);
        return true;
    }

    Native.SqliteConnection OpenConnection()
    {
        if (sqlDB == null)
            throw new SqliteException("database is not open");
        if (!File.Exists(sqlDB))
            throw new SqliteException("database file not found: " + sqlDB);
        var connection = new Native.SqliteConnection(ConnectionString(sqlDB));
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    internal static QueryResult ReadAll(Native.SqliteDataReader reader)
    {
        var columns = new string[reader.FieldCount];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < columns.Length; i++)
        {
            columns[i] = reader.GetName(i);
            index.TryAdd(columns[i], i);
        }
        var rows = new List<QueryRow>();
        while (reader.Read())
        {
            var values = new object?[columns.Length];
            for (int i = 0; i < columns.Length; i++)
                values[i] = ReadValue(reader, i);
            rows.Add(new QueryRow(columns, index, values));
        }
        return new QueryResult(columns, rows);
    }

    static object? ReadValue(Native.SqliteDataReader reader, int i)
    {
        if (reader.IsDBNull(i)) return null;
        object value = reader.GetValue(i);
        return value switch
        {
            // A wider integer stays as it is: only a column read as a number can be wrong for it.
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            _ => value,
        };
    }

    QueryRow FirstRow(QueryResult result)
    {
        if (result.Count == 0)
            throw new SqliteException("no row found [" + sql + "]");
        dataRow = result[0];
        return dataRow;
    }

    /// <summary>
    /// Arguments are group ids, group types and photo types from the database and the game's own tables.
    /// A quote would end the literal and change the statement, so such a value is refused outright.
    /// </summary>
    static string Arg(string? value, string name)
    {
        if (value == null)
            throw new SqliteException($"{name} is missing");
        if (value.Contains('\'') || value.Contains('\0'))
            throw new SqliteException($"{name} contains a character that cannot appear in a statement: {value}");
        return value;
    }

    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
