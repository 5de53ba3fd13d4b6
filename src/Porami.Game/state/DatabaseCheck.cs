using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// Tells a working file the game can use from one it can never use again: not an SQLite file at all,
/// truncated or otherwise malformed, or missing a table or column the queries read. Opening it read-write
/// also rolls back what a crash left half written.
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

    // Result codes that say the file itself is bad. Anything else (busy, locked, no permission, disk full)
    // is a passing condition of the machine and must never cost the player the file.
    const int SQLITE_CORRUPT = 11;
    const int SQLITE_NOTADB = 26;

    /// <returns>False with a reason when the file is damaged; errors that are not about the file propagate.</returns>
    public static bool IsReadable(string path, out string reason)
    {
        try
        {
            using var connection = new Native.SqliteConnection(SQLManager.ConnectionString(path));
            connection.Open();

            string check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                reason = "integrity check: " + check;
                return false;
            }

            foreach (var (table, columns) in RequiredColumns)
            {
                var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                using (var command = connection.CreateCommand())
                {
                    command.CommandText = "SELECT name FROM pragma_table_info($table)";
                    command.Parameters.AddWithValue("$table", table);
                    using var reader = command.ExecuteReader();
                    while (reader.Read()) present.Add(reader.GetString(0));
                }
                if (present.Count == 0)
                {
                    reason = "no table " + table;
                    return false;
                }
                var missing = columns.Where(c => !present.Contains(c)).ToList();
                if (missing.Count > 0)
                {
                    reason = $"table {table} lacks {string.Join(", ", missing)}";
                    return false;
                }
            }
            reason = "";
            return true;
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
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
