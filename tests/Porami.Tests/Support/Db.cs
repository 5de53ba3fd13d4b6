using Native = Microsoft.Data.Sqlite;

namespace Porami.Tests;

/// <summary>Database files read and written outside the code under test, and the seed built from data/db.</summary>
public static class Db
{
    public static string DataDbDir => Repo.DataDb;

    static readonly Lazy<string> builtSeed = new(() =>
    {
        string dir = Path.Combine(Path.GetTempPath(), "porami-seed-" + Guid.NewGuid().ToString("N")[..12]);
        SeedDatabaseBuilder.Build(DataDbDir, dir);
        return dir;
    });

    /// <summary>A folder with the seed built from data/db and the numbered scripts, built once per run.</summary>
    public static string BuiltSeedDir => builtSeed.Value;

    /// <summary>Copies the built seed and its scripts into a read-only folder.</summary>
    public static void InstallSeed(string readOnlyDir)
    {
        foreach (var file in Directory.GetFiles(BuiltSeedDir))
            File.Copy(file, Path.Combine(readOnlyDir, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>A version-1 database as the first release shipped it.</summary>
    public static void WriteVersion1(string path) =>
        SeedDatabaseBuilder.BuildFromSql(Path.Combine(DataDbDir, "history", "1.sql"), path);

    /// <summary>Runs statements on a file directly, outside the code under test.</summary>
    public static void Exec(string path, string statements)
    {
        using var connection = new Native.SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = statements;
        command.ExecuteNonQuery();
    }

    public static List<object?[]> Rows(string path, string select)
    {
        using var connection = new Native.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = select;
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

    public static object? Scalar(string path, string select) => Rows(path, select)[0][0];

    /// <summary>A small database of the newest shape: the schema of data/db and the rows given.</summary>
    public static void WriteSchemaOnly(string path, string rows = "")
    {
        if (File.Exists(path)) File.Delete(path);
        using (var connection = new Native.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = File.ReadAllText(Path.Combine(DataDbDir, "schema.sql")) + ";" + rows;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>INSERT statements for n filler rows of groupTable (groups G00, G01, ...).</summary>
    public static string FillerGroups(int n) => string.Concat(Enumerable.Range(0, n).Select(i =>
        $"INSERT INTO groupTable VALUES ('G{i:00}', 'normal', 0, 1, 0, 0, 'Key{i}', 'nick{i}');"));
}
