/*
 * Assembles the database in a temporary file, fills it inside one transaction, compacts it and
 * only then moves it over the installed one, so a failed load leaves the previous database in
 * place. Rows from the tab-separated files, the profiles and the translations all pass through
 * Insert, which pairs column names with values by position. The migration scripts are not run
 * here: their highest number becomes the stored version, and the scripts are copied beside the
 * database. BuildFromSql is a separate path that creates a database purely by executing one
 * script, statement by statement.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Native = Microsoft.Data.Sqlite;

namespace Porami.ContentBuilder.Seed;

/// <summary>
/// Builds the installed photo.db from the text sources in data/db (schema.sql, groups.tsv, photos.tsv,
/// profiles.txt, profiles.en.txt) and installs the numbered migration scripts beside it. The seed is at the newest version:
/// versionNo is the highest script number.
/// </summary>
public static partial class SeedDatabaseBuilder
{
    /// <summary>The database's file name, which the game looks for in its installed data.</summary>
    public const string DbFileName = "photo.db";

    /// <summary>The game takes a database with fewer group rows than this for a first-release one (version 1).</summary>
    public const int Version1RowLimit = 20;
    public const string SchemaFile = "schema.sql";
    public const string GroupsFile = "groups.tsv";
    public const string PhotosFile = "photos.tsv";
    public const string MigrationsDir = "migrations";
    public const string HistoryDir = "history";

    /// <summary>
    /// Accepts names made of ASCII digits alone: "10.sql" counts as a script, while "v10.sql" and
    /// "10-fix.sql" are ignored by both the listing and the cleanup.
    /// </summary>
    [GeneratedRegex(@"^[0-9]+\.sql$")]
    private static partial Regex ScriptName();

    /// <summary>Writes outDataDir/photo.db and copies migrations/N.sql to outDataDir.</summary>
    /// <returns>The path of the database written.</returns>
    public static string Build(string dataDbDir, string outDataDir)
    {
        Directory.CreateDirectory(outDataDir);
        var scripts = MigrationScripts(dataDbDir);
        // With no scripts the version is 1. Otherwise the largest number wins, so 2, 3 and 10 give
        // 10; the numbers need not be consecutive.
        int newest = scripts.Count == 0 ? 1 : scripts.Keys.Max();

        string target = Path.Combine(outDataDir, DbFileName);
        string part = target + ".building";
        // A run that failed can leave this file behind, and the schema has to start from an empty
        // database.
        if (File.Exists(part)) File.Delete(part);

        // This block must end before the move below, because disposing the connection is what
        // releases the file.
        using (var connection = Create(part))
        {
            using (var transaction = connection.BeginTransaction())
            {
                // The schema goes to SQLite as one text, not through SplitStatements, so a ";"
                // inside a literal or trigger body does no harm here. It must come first, since
                // the inserts need its tables and InsertTsv reads its column types.
                Run(connection, transaction, File.ReadAllText(Path.Combine(dataDbDir, SchemaFile)));
                InsertTsv(connection, transaction, "groupTable", Path.Combine(dataDbDir, GroupsFile));
                InsertTsv(connection, transaction, "photoTable", Path.Combine(dataDbDir, PhotosFile));
                InsertQuiz(connection, transaction, ModelProfiles.Load(dataDbDir));
                InsertTranslations(connection, transaction, TranslatedTexts.Load(dataDbDir));
                Insert(connection, transaction, "versionTable", new[] { "versionNo" },
                    new object?[] { newest.ToString(CultureInfo.InvariantCulture) });

                // Counted inside the transaction, so the uncommitted rows are included. With 19
                // groups the build throws before the commit, the disposal rolls the inserts back
                // and the installed database is not touched; 20 is enough.
                long groups = Count(connection, transaction, "groupTable");
                if (groups < Version1RowLimit)
                    throw new InvalidDataException(
                        $"groupTable has {groups} rows; a database with a versionTable needs at least {Version1RowLimit} or it counts as version 1");
                transaction.Commit();
            }
            // SQLite refuses VACUUM inside a transaction, so it runs after the commit with none
            // attached.
            Run(connection, null, "VACUUM");
        }
        File.Move(part, target, overwrite: true);

        // Scripts removed from the sources must not linger in the installed folder: the versioning step
        // would run them.
        foreach (var old in Directory.GetFiles(outDataDir, "*.sql"))
        {
            // Only numbered scripts are candidates for deletion; other .sql files in the output
            // folder stay.
            if (ScriptName().IsMatch(Path.GetFileName(old)) && !scripts.ContainsValue(Path.GetFileName(old)))
                File.Delete(old);
        }
        foreach (var name in scripts.Values)
            File.Copy(Path.Combine(dataDbDir, MigrationsDir, name), Path.Combine(outDataDir, name), overwrite: true);
        return target;
    }

    /// <summary>The migration scripts of the sources: version to file name.</summary>
    public static SortedDictionary<int, string> MigrationScripts(string dataDbDir)
    {
        var found = new SortedDictionary<int, string>();
        string dir = Path.Combine(dataDbDir, MigrationsDir);
        // A missing folder means no migrations, which Build turns into version 1.
        if (!Directory.Exists(dir)) return found;
        foreach (var file in Directory.GetFiles(dir, "*.sql"))
        {
            string name = Path.GetFileName(file);
            // The key is the parsed number, so "2.sql" and "02.sql" share key 2 and the one listed
            // later replaces the other. A number too large for an int throws an OverflowException.
            if (ScriptName().IsMatch(name))
                found[int.Parse(Path.GetFileNameWithoutExtension(name), CultureInfo.InvariantCulture)] = name;
        }
        return found;
    }

    /// <summary>
    /// Writes a database from one SQL file (such as history/1.sql, the first release's database), running
    /// its statements the way the migration runs a script.
    /// </summary>
    public static void BuildFromSql(string sqlFile, string dbPath)
    {
        if (File.Exists(dbPath)) File.Delete(dbPath);
        using var connection = Create(dbPath);
        using var transaction = connection.BeginTransaction();
        // Because the split ignores SQL syntax, a script must not have a ";" within a string
        // literal, comment or trigger body.
        foreach (var statement in SplitStatements(File.ReadAllText(sqlFile)))
            Run(connection, transaction, statement);
        transaction.Commit();
    }

    /// <summary>The statements of a script, split as the game's versioning step splits a migration script:
    /// at every ";", trimmed, empty pieces left out.</summary>
    public static List<string> SplitStatements(string script) =>
        script.Split(';').Select(s => s.Trim()).Where(s => s.Length > 0).ToList();

    static Native.SqliteConnection Create(string path)
    {
        // GetFullPath gives a bare file name such as "photo.db" a parent folder; without it the
        // directory name would be empty and CreateDirectory would throw.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var connection = new Native.SqliteConnection(new Native.SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = Native.SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// While a transaction is open on the connection, it must be passed here, or the provider
    /// rejects the command.
    /// </summary>
    static void Run(Native.SqliteConnection connection, Native.SqliteTransaction? transaction, string text)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        command.ExecuteNonQuery();
    }

    static long Count(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string table)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT COUNT(*) FROM {table}";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Loads a table whose first remaining line names the columns. Blank lines and lines starting
    /// with "#" are dropped first, so the row number in an error counts data rows from 1, not lines
    /// of the file.
    /// </summary>
    static void InsertTsv(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string table, string path)
    {
        var integerColumns = IntegerColumns(connection, transaction, table);
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        if (lines.Count == 0) throw new InvalidDataException($"{path} is empty");
        var header = lines[0].Split('\t');
        for (int n = 1; n < lines.Count; n++)
        {
            var cells = lines[n].Split('\t');
            if (cells.Length != header.Length)
                throw new InvalidDataException($"{Path.GetFileName(path)} row {n}: {cells.Length} cells, header has {header.Length}");
            var values = new object?[cells.Length];
            for (int c = 0; c < cells.Length; c++)
            {
                // Text cells are stored exactly as written, and an empty one becomes an empty
                // string, not NULL. In an integer column an empty cell, or one with spaces around
                // the number, stops the build.
                if (!integerColumns.Contains(header[c])) values[c] = cells[c];
                else if (long.TryParse(cells[c], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) values[c] = v;
                else throw new InvalidDataException($"{Path.GetFileName(path)} row {n}: {header[c]} is not an integer: {cells[c]}");
            }
            Insert(connection, transaction, table, header, values);
        }
    }

    static void InsertQuiz(Native.SqliteConnection connection, Native.SqliteTransaction transaction, IReadOnlyList<ModelProfile> profiles)
    {
        string[] columns = { "groupId", "quizNumber", "quiz", "answer", "wrong1", "wrong2" };
        foreach (var profile in profiles)
            foreach (var q in profile.Quiz)
                Insert(connection, transaction, "quizTable", columns,
                    new object?[] { profile.GroupId, (long)q.Number, q.KeyPhrase, q.Answer, q.Wrong1, q.Wrong2 });
    }

    /// <summary>The texts of other languages, beside the Japanese ones the game's own queries read.</summary>
    static void InsertTranslations(Native.SqliteConnection connection, Native.SqliteTransaction transaction, IReadOnlyList<TranslatedTexts.Group> groups)
    {
        string[] quizColumns = { "groupId", "quizNumber", "language", "quiz", "answer", "wrong1", "wrong2" };
        foreach (var g in groups)
        {
            // The first profile field is stored under the column name fullName and the others
            // under their own names. Skipping it here while the values below include it keeps both
            // arrays the same length and in step.
            string[] groupColumns = ["groupId", "language", "nickname", "fullName", .. TranslatedTexts.ProfileFields.Skip(1)];
            // A field the translation lacks yields null, which Insert stores as NULL.
            Insert(connection, transaction, "groupText", groupColumns,
                [g.GroupId, TranslatedTexts.Language, g.Nickname, .. TranslatedTexts.ProfileFields.Select(f => (object?)g.Profile.GetValueOrDefault(f))]);
            foreach (var q in g.Quiz)
                Insert(connection, transaction, "quizText", quizColumns,
                    new object?[] { g.GroupId, (long)q.Number, TranslatedTexts.Language, q.KeyPhrase, q.Answer, q.Wrong1, q.Wrong2 });
        }
    }

    /// <summary>
    /// Finds the columns whose declared type contains "INT", such as INTEGER or BIGINT. Names are
    /// compared case-sensitively, so a header must spell an integer column as the schema does for
    /// its cells to be parsed as numbers.
    /// </summary>
    static HashSet<string> IntegerColumns(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string table)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name, type FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", table);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            if (reader.GetString(1).Contains("INT", StringComparison.OrdinalIgnoreCase)) set.Add(reader.GetString(0));
        return set;
    }

    static void Insert(Native.SqliteConnection connection, Native.SqliteTransaction transaction, string table, string[] columns, object?[] values)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Columns groupId and quiz give "(groupId, quiz) VALUES ($p0, $p1)". Table and column
        // names cannot be bound, so they are written into the text, while the values travel as
        // parameters and need no quoting.
        command.CommandText = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
        for (int i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue("$p" + i, values[i] ?? DBNull.Value);
        command.ExecuteNonQuery();
    }
}
