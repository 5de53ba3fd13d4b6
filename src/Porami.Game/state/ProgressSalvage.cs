using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// Carries the progress that can still be read from a damaged photo.db into the fresh copy of the seed that
/// replaced it: the affinity, clear count and usable flag of each model row, and the unlock flag of each photo
/// row. A row is matched by its key in the fresh copy; a value is taken only when it is one the game can
/// produce, so nothing from the damaged file can poison the new one. Male rows never hold progress.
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
        var groups = ReadRows(damagedPath, "SELECT groupId, groupType, enjoyment, clearCount, usable FROM groupTable", 2);
        var photos = ReadRows(damagedPath, "SELECT photoName, groupId, groupType, type, collection FROM photoTable", 4);

        using var connection = new Native.SqliteConnection(SQLManager.ConnectionString(freshPath));
        connection.Open();
        using var transaction = connection.BeginTransaction();
        int g = 0, p = 0;
        foreach (var row in groups)
        {
            object enjoyment = Valid(row[2], v => v is >= 0 and <= 100 && v % 5 == 0);
            object clearCount = Valid(row[3], v => v is >= 0 and <= 5);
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
        transaction.Commit();
        Log.Info($"progress salvaged from {damagedPath}: {g} model rows, {p} photo rows");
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

    /// <summary>
    /// The rows that still read back, keyed by their first <paramref name="keyColumns"/> columns (which must be
    /// text). A damaged page ends a scan, so the table is read once forwards and once backwards, which recovers
    /// the rows on both sides of it.
    /// </summary>
    static List<object?[]> ReadRows(string path, string select, int keyColumns)
    {
        var found = new Dictionary<string, object?[]>(StringComparer.Ordinal);
        foreach (var order in new[] { " ORDER BY rowid", " ORDER BY rowid DESC" })
        {
            try
            {
                using var connection = new Native.SqliteConnection(SQLManager.ConnectionString(path, readOnly: true));
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = select + order;
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var row = new object?[reader.FieldCount];
                    for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                    if (row.Take(keyColumns).Any(v => v is not string)) continue;
                    found.TryAdd(string.Join("\u001f", row.Take(keyColumns)), row);
                }
            }
            catch (Native.SqliteException ex)
            {
                Log.Warn($"reading {path} stopped: {ex.Message}");
            }
        }
        return found.Values.ToList();
    }
}
