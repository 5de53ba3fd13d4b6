using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// Carries the progress that can still be read from a damaged photo.db into the fresh copy of the seed that
/// replaced it: the affinity, clear count and usable flag of each model row, and the unlock flag of each photo
/// row. A row is matched by its key in the fresh copy; a value is taken only when it is one the game can
/// produce, so nothing from the damaged file can poison the new one. Male rows never hold progress. What was
/// carried is then mended to the game's progress rules (<see cref="ProgressRules.Mend"/>): a damaged file may
/// have lost one half of a pair of values, and the player keeps the larger state the other half vouches for.
/// </summary>
public static class ProgressSalvage
{
    /// <summary>What was carried over.</summary>
    public readonly record struct Result(int Groups, int Photos)
    {
        public bool Any => Groups > 0 || Photos > 0;
    }

    public static Result Run(string damagedPath, string freshPath)
    {
        string? shortened = ReadableCopyOfCutFile(damagedPath);
        try
        {
            return Carry(shortened ?? damagedPath, freshPath, damagedPath);
        }
        finally
        {
            if (shortened != null)
            {
                try { File.Delete(shortened); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"{shortened} could not be removed: {ex.Message}"); }
            }
        }
    }

    /// <summary>
    /// A file cut short (a copy or a disk that stopped part-way) still says in its header how many pages it had,
    /// and SQLite then refuses every statement on it. A copy whose header gives the pages that are there reads
    /// every intact page; null when the file is not cut short, or no copy could be made.
    /// </summary>
    static string? ReadableCopyOfCutFile(string path)
    {
        try
        {
            byte[] header = new byte[100];
            long length;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                length = file.Length;
                if (file.Read(header, 0, header.Length) < header.Length) return null;
            }
            int pageSize = header[16] << 8 | header[17];
            if (pageSize == 1) pageSize = 65536;
            if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return null;
            long pages = (long)header[28] << 24 | (long)header[29] << 16 | (long)header[30] << 8 | header[31];
            long present = length / pageSize;
            if (present == 0 || pages <= present) return null;
            string copy = path + ".reading";
            File.Copy(path, copy, overwrite: true);
            using (var file = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                file.SetLength(present * pageSize);
                file.Position = 28;
                file.Write([(byte)(present >> 24), (byte)(present >> 16), (byte)(present >> 8), (byte)present]);
            }
            Log.Info($"{path} is cut short ({present} of {pages} pages); reading what is there");
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"a readable copy of {path} could not be made: {ex.Message}");
            return null;
        }
    }

    static Result Carry(string damagedPath, string freshPath, string damagedName)
    {
        using var connection = new Native.SqliteConnection(SQLManager.ConnectionString(freshPath));
        connection.Open();
        var groups = ReadRows(damagedPath, "SELECT groupId, groupType, enjoyment, clearCount, usable FROM groupTable", 2, RowCount(connection, "groupTable"));
        var photos = ReadRows(damagedPath, "SELECT photoName, groupId, groupType, type, collection FROM photoTable", 4, RowCount(connection, "photoTable"));

        using var transaction = connection.BeginTransaction();
        int g = 0, p = 0;
        foreach (var row in groups)
        {
            object enjoyment = Valid(row[2], ProgressRules.IsAffinity);
            object clearCount = Valid(row[3], ProgressRules.IsClearCount);
            object usable = Valid(row[4], v => v is 0 or 1);
            if (enjoyment == DBNull.Value && clearCount == DBNull.Value && usable == DBNull.Value) continue;
            g += Update(connection, transaction, """
                UPDATE groupTable SET enjoyment = COALESCE($e, enjoyment), clearCount = COALESCE($c, clearCount),
                    usable = COALESCE($u, usable)
                WHERE groupId = $g AND groupType = $t AND gender = 0
                """, ("$e", enjoyment), ("$c", clearCount), ("$u", usable), ("$g", row[0]!), ("$t", row[1]!));
        }
        foreach (var row in photos)
        {
            object collection = Valid(row[4], v => v is 0 or 1);
            if (collection == DBNull.Value) continue;
            p += Update(connection, transaction, """
                UPDATE photoTable SET collection = $c
                WHERE photoName = $n AND groupId = $g AND groupType = $t AND type = $ty
                    AND groupId IN (SELECT groupId FROM groupTable WHERE gender = 0)
                """, ("$c", collection), ("$n", row[0]!), ("$g", row[1]!), ("$t", row[2]!), ("$ty", row[3]!));
        }
        int mended = ProgressRules.Mend(connection, transaction);
        transaction.Commit();
        Log.Info($"progress salvaged from {damagedName}: {g} model rows, {p} photo rows; {mended} rows mended to the progress rules");
        return new Result(g, p);
    }

    static object Valid(object? value, Func<long, bool> allowed) => value is long v && allowed(v) ? v : DBNull.Value;

    static int Update(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string statement,
        params (string name, object value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = statement;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery() > 0 ? 1 : 0;
    }

    static long RowCount(Native.SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM \"{table}\""; // names of the game's own tables
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The rows that still read back, keyed by their first <paramref name="keyColumns"/> columns (which must be
    /// text). A damaged page ends a scan, so the table is read once forwards and once backwards; when either
    /// stopped, every row id up to well past the fresh copy's <paramref name="expectedRows"/> is looked up on its
    /// own, which reaches the rows of every page that is intact (between two damaged ones, or before a file's cut).
    /// </summary>
    static List<object?[]> ReadRows(string path, string select, int keyColumns, long expectedRows)
    {
        var found = new Dictionary<long, object?[]>();
        bool stopped = false;
        using var connection = new Native.SqliteConnection(SQLManager.ConnectionString(path, readOnly: true));
        try
        {
            connection.Open();
        }
        catch (Native.SqliteException ex)
        {
            Log.Warn($"reading {path} failed: {ex.Message}");
            return [];
        }
        string withRowid = select.Replace("SELECT ", "SELECT rowid, ", StringComparison.Ordinal);
        foreach (var order in new[] { " ORDER BY rowid", " ORDER BY rowid DESC" })
        {
            var error = Scan(connection, withRowid + order, found, path);
            // A table or column that is not there at all has no pages to look through.
            if (error?.SqliteErrorCode == SQLITE_ERROR) return [];
            stopped |= error != null;
        }
        if (stopped)
        {
            long last = Math.Max(found.Count == 0 ? 0 : found.Keys.Max(), expectedRows) * 2 + 16;
            for (long id = 1; id <= last; id++)
            {
                if (found.ContainsKey(id)) continue;
                Scan(connection, withRowid + " WHERE rowid = " + id.ToString(System.Globalization.CultureInfo.InvariantCulture), found, null);
            }
        }
        // One row per key, the first by row id (a key twice is a file the game never wrote).
        var rows = new Dictionary<string, object?[]>(StringComparer.Ordinal);
        foreach (var (_, row) in found.OrderBy(kv => kv.Key))
        {
            if (row.Take(keyColumns).Any(v => v is not string)) continue;
            rows.TryAdd(string.Join("\u001f", row.Take(keyColumns)), row);
        }
        return rows.Values.ToList();
    }

    const int SQLITE_ERROR = 1;

    /// <summary>Adds the rows of one select (its first column the row id) until the end or a damaged page; the
    /// error it stopped on, or null.</summary>
    static Native.SqliteException? Scan(Native.SqliteConnection connection, string statement, Dictionary<long, object?[]> found, string? pathToLog)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = statement;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount - 1];
                for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i + 1) ? null : reader.GetValue(i + 1);
                found.TryAdd(reader.GetInt64(0), row);
            }
            return null;
        }
        catch (Native.SqliteException ex)
        {
            if (pathToLog != null) Log.Warn($"reading {pathToLog} stopped: {ex.Message}");
            return ex;
        }
    }
}
