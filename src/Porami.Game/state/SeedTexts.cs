using System.Globalization;
using Native = Microsoft.Data.Sqlite;

namespace Porami.Game.State;

/// <summary>
/// Brings the texts of a player's save to those of the installed seed: her nickname in each model row, and the
/// question and translation tables whole. The texts are the content's, not the player's: a studio that rebuilds
/// its content with new names, profiles or questions reaches every existing save on its next start. Progress
/// (usable, enjoyment, clearCount, collection) and every photo row are left exactly as they are, and nothing is
/// written when the save already has the seed's texts.
/// </summary>
public static class SeedTexts
{
    /// <summary>Tables that hold nothing but texts of the content, replaced whole when they differ.</summary>
    static readonly string[] TextTables = ["quizTable", "groupText", "quizText"];

    /// <summary>The text column of a model row; the rest of the row is progress or the model's identity.</summary>
    const string GroupKey = "groupId || '/' || groupType";

    /// <summary>Refreshes <paramref name="savePath"/> from <paramref name="seedPath"/>.</summary>
    /// <returns>What changed, for the log ("" when nothing did).</returns>
    public static string Refresh(string savePath, string seedPath)
    {
        var seedNicknames = new Dictionary<string, object?>(StringComparer.Ordinal);
        var seedTables = new Dictionary<string, (string[] Columns, List<object?[]> Rows)>(StringComparer.Ordinal);
        using (var seed = new Native.SqliteConnection(SQLManager.ConnectionString(seedPath, readOnly: true)))
        {
            seed.Open();
            foreach (var row in Rows(seed, $"SELECT {GroupKey}, nickname FROM groupTable"))
                seedNicknames.TryAdd(Convert.ToString(row[0], CultureInfo.InvariantCulture)!, row[1]);
            foreach (var table in TextTables)
            {
                var columns = Columns(seed, table);
                if (columns.Length > 0) seedTables[table] = (columns, Rows(seed, Select(table, columns)));
            }
        }

        using var save = new Native.SqliteConnection(SQLManager.ConnectionString(savePath));
        save.Open();
        var renamed = new List<(string Key, object? Nickname)>();
        foreach (var row in Rows(save, $"SELECT {GroupKey}, nickname FROM groupTable"))
        {
            string key = Convert.ToString(row[0], CultureInfo.InvariantCulture)!;
            if (seedNicknames.TryGetValue(key, out var nickname) && !Equals(nickname, row[1])) renamed.Add((key, nickname));
        }
        // A save whose table lacks a column of the seed's (or has one more) takes the columns both have.
        var replaced = new List<(string Table, string[] Columns, List<object?[]> Rows)>();
        foreach (var (table, (seedColumns, seedRows)) in seedTables)
        {
            var saveColumns = Columns(save, table);
            if (saveColumns.Length == 0) continue;
            var columns = seedColumns.Where(c => saveColumns.Contains(c, StringComparer.OrdinalIgnoreCase)).ToArray();
            var rows = Project(seedColumns, seedRows, columns);
            if (!SameRows(rows, Rows(save, Select(table, columns)))) replaced.Add((table, columns, rows));
        }
        if (renamed.Count == 0 && replaced.Count == 0) return "";

        using var transaction = save.BeginTransaction();
        foreach (var (key, nickname) in renamed)
            Run(save, transaction, $"UPDATE groupTable SET nickname = $nickname WHERE {GroupKey} = $key", ("$nickname", nickname), ("$key", key));
        foreach (var (table, columns, rows) in replaced)
        {
            Run(save, transaction, $"DELETE FROM \"{table}\"");
            string insert = $"INSERT INTO \"{table}\" ({string.Join(", ", columns.Select(c => "\"" + c + "\""))}) VALUES ({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
            foreach (var row in rows)
                Run(save, transaction, insert, row.Select((v, i) => ("$p" + i, v)).ToArray());
        }
        transaction.Commit();
        var changes = new List<string>();
        if (renamed.Count > 0) changes.Add($"{renamed.Count} nickname(s) in groupTable ({string.Join(", ", renamed.Select(r => r.Key))})");
        changes.AddRange(replaced.Select(r => r.Table));
        return string.Join("; ", changes);
    }

    // Table and column names come from the fixed list above and the files' own schema, never from their rows.
    static string Select(string table, string[] columns) =>
        $"SELECT {string.Join(", ", columns.Select(c => "\"" + c + "\""))} FROM \"{table}\" ORDER BY rowid";

    static string[] Columns(Native.SqliteConnection connection, string table)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", table);
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read()) columns.Add(reader.GetString(0));
        return columns.ToArray();
    }

    static List<object?[]> Rows(Native.SqliteConnection connection, string statement)
    {
        using var command = connection.CreateCommand();
        command.CommandText = statement;
        using var reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    static List<object?[]> Project(string[] from, List<object?[]> rows, string[] to)
    {
        if (from.SequenceEqual(to)) return rows;
        var index = to.Select(c => Array.FindIndex(from, f => string.Equals(f, c, StringComparison.OrdinalIgnoreCase))).ToArray();
        return rows.Select(r => index.Select(i => r[i]).ToArray()).ToList();
    }

    static bool SameRows(List<object?[]> a, List<object?[]> b) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.SequenceEqual(p.Second));

    static void Run(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string text, params (string Name, object? Value)[] args)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }
}
