using System.Globalization;
using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// Tells a working file the game can use from one it can never use again. Two checks: whether the file is a
/// sound SQLite file at all (before the versioning step, which could not run on it), and whether it has every
/// table and column this version of the game reads with the progress values of the type the game reads them
/// as (after the versioning step, so a script that adds a column is never taken for damage).
/// </summary>
public static class DatabaseCheck
{
    /// <summary>The tables and columns the game reads; versionTable is absent in version 1 and not listed.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> RequiredColumns = new Dictionary<string, string[]>
    {
        ["groupTable"] = new[] { "groupId", "groupType", "gender", "usable", "enjoyment", "clearCount", "name", "nickname" },
        ["photoTable"] = new[] { "photoName", "groupId", "groupType", "type", "collection", "smallPhoto" },
        ["quizTable"] = new[] { "groupId", "quizNumber", "quiz", "answer", "wrong1", "wrong2" },
    };

    /// <summary>The columns the game reads as integers, by table; anything else in them stops every play.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> IntegerColumns = new Dictionary<string, string[]>
    {
        ["groupTable"] = new[] { "gender", "usable", "enjoyment", "clearCount" },
        ["photoTable"] = new[] { "collection" },
        ["quizTable"] = new[] { "quizNumber" },
    };

    /// <summary>The columns the game reads as text, by table; a NULL, a number or bytes in them stops a scene.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> TextColumns = new Dictionary<string, string[]>
    {
        ["groupTable"] = new[] { "groupId", "groupType", "name", "nickname" },
        ["photoTable"] = new[] { "photoName", "groupId", "groupType", "type", "smallPhoto" },
        ["quizTable"] = new[] { "groupId", "quiz", "answer", "wrong1", "wrong2" },
    };

    // Result codes that say the file itself is bad. Anything else (busy, locked, no permission, disk full)
    // is a passing condition of the machine and must never cost the player the file.
    const int SQLITE_CORRUPT = 11;
    const int SQLITE_NOTADB = 26;

    /// <summary>Both checks at once, for a file of the newest version.</summary>
    public static bool IsReadable(string path, out string reason) =>
        IsSoundFile(path, out reason) && HasUsableSchema(path, RequiredColumns, out reason);

    /// <summary>Whether the table exists (the versioning step needs groupTable to tell the version).</summary>
    public static bool HasTable(string path, string table, out string reason) => Guarded(path, out reason, connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $table";
        command.Parameters.AddWithValue("$table", table);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0 ? null : "no table " + table;
    });

    /// <summary>
    /// Whether the file is an SQLite file without damage. Opening it read-write also rolls back what a crash
    /// left half written.
    /// </summary>
    /// <returns>False with a reason when the file is damaged; errors that are not about the file propagate.</returns>
    public static bool IsSoundFile(string path, out string reason) => Guarded(path, out reason, connection =>
    {
        string check = Scalar(connection, "PRAGMA quick_check");
        return string.Equals(check, "ok", StringComparison.Ordinal) ? null : "integrity check: " + check;
    });

    /// <summary>Whether every table and column the game reads is there, and the integer columns hold integers.</summary>
    public static bool HasUsableSchema(string path, IReadOnlyDictionary<string, string[]> requiredColumns, out string reason) =>
        Guarded(path, out reason, connection =>
    {
        foreach (var (table, columns) in requiredColumns)
        {
            var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT name FROM pragma_table_info($table)";
                command.Parameters.AddWithValue("$table", table);
                using var reader = command.ExecuteReader();
                while (reader.Read()) present.Add(reader.GetString(0));
            }
            if (present.Count == 0) return "no table " + table;
            var missing = columns.Where(c => !present.Contains(c)).ToList();
            if (missing.Count > 0) return $"table {table} lacks {string.Join(", ", missing)}";
        }
        foreach (var (table, columns) in IntegerColumns)
        {
            foreach (var column in columns)
            {
                // Names from the fixed lists above, never from the file.
                // The game reads them as 32-bit numbers: a wider integer passes the type but not the read.
                long wrong = Count(connection, $"SELECT COUNT(*) FROM \"{table}\" WHERE typeof(\"{column}\") != 'integer' "
                    + $"OR \"{column}\" NOT BETWEEN {int.MinValue} AND {int.MaxValue}");
                if (wrong > 0) return $"{table}.{column} holds {wrong} value(s) that are not 32-bit integers";
            }
        }
        foreach (var (table, columns) in TextColumns)
        {
            foreach (var column in columns.Where(c => requiredColumns.TryGetValue(table, out var listed) && listed.Contains(c)))
            {
                long wrong = Count(connection, $"SELECT COUNT(*) FROM \"{table}\" WHERE typeof(\"{column}\") != 'text'");
                if (wrong > 0) return $"{table}.{column} holds {wrong} value(s) that are not text";
            }
        }
        return null;
    });

    /// <summary>
    /// Whether the versioning step can tell the file's version: a groupTable of the first release (fewer than
    /// 20 rows), or a versionTable whose first versionNo is a decimal number. A version it cannot tell would
    /// leave the file unopened for good.
    /// </summary>
    public static bool HasReadableVersion(string path, out string reason) => Guarded(path, out reason, connection =>
    {
        if (Count(connection, "SELECT COUNT(*) FROM groupTable") < SqliteMigration.VERSION_1_ROW_LIMIT) return null;
        if (Count(connection, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'versionTable'") == 0)
            return "no table versionTable";
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT versionNo FROM versionTable";
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return "versionTable has no row";
        object? value = reader.IsDBNull(0) ? null : reader.GetValue(0);
        return SqliteMigration.TryParseVersion(value, out _) ? null : $"versionNo is not a decimal number: \"{value}\"";
    });

    /// <summary>The key of each row the game looks up by name, by table: a row the seed has and the save lacks
    /// makes a scene's query find nothing.</summary>
    static readonly (string Table, string Key)[] RowKeys =
    [
        ("groupTable", "groupId || '/' || groupType"),
        ("photoTable", "photoName || '/' || groupId || '/' || groupType || '/' || type"),
        ("quizTable", "groupId || '/' || quizNumber"),
    ];

    /// <summary>
    /// Whether the save has every model, photo and question row of <paramref name="seedPath"/>, the installed seed
    /// of this version: the versioning step brings an older save to exactly those rows, so one missing is damage.
    /// </summary>
    public static bool HasEveryRowOf(string path, string seedPath, out string reason)
    {
        var seedKeys = new List<HashSet<string>>();
        using (var seed = new Native.SqliteConnection(SQLManager.ConnectionString(seedPath, readOnly: true)))
        {
            seed.Open();
            foreach (var (table, key) in RowKeys) seedKeys.Add(Keys(seed, table, key));
        }
        return Guarded(path, out reason, connection =>
        {
            for (int i = 0; i < RowKeys.Length; i++)
            {
                var missing = seedKeys[i].Except(Keys(connection, RowKeys[i].Table, RowKeys[i].Key)).Order(StringComparer.Ordinal).ToList();
                if (missing.Count > 0)
                    return $"{RowKeys[i].Table} lacks {missing.Count} row(s) of this version: {string.Join(", ", missing.Take(5))}{(missing.Count > 5 ? ", ..." : "")}";
            }
            return null;
        });
    }

    static HashSet<string> Keys(Native.SqliteConnection connection, string table, string key)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {key} FROM \"{table}\""; // the fixed keys above, never from a file
        using var reader = command.ExecuteReader();
        while (reader.Read()) if (!reader.IsDBNull(0)) keys.Add(Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture)!);
        return keys;
    }

    static long Count(Native.SqliteConnection connection, string statement) =>
        Convert.ToInt64(Scalar(connection, statement), CultureInfo.InvariantCulture);

    static bool Guarded(string path, out string reason, Func<Native.SqliteConnection, string?> check)
    {
        try
        {
            using var connection = new Native.SqliteConnection(SQLManager.ConnectionString(path));
            connection.Open();
            string? problem = check(connection);
            reason = problem ?? "";
            return problem == null;
        }
        catch (Native.SqliteException ex) when (ex.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            reason = ex.Message;
            return false;
        }
    }

    static string Scalar(Native.SqliteConnection connection, string statement)
    {
        using var command = connection.CreateCommand();
        command.CommandText = statement;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
