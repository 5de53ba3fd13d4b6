/*
 * Opens, creates, checks and disposes of the SQLite file that holds the statistics. Writers come
 * in through OpenForWriting, which builds on Open and adds the journal mode, the tables and the
 * version check; readers use Open alone and so rely on a writer having made the tables. Problem
 * inspects an existing file in widening steps, from page structure to schema version to the
 * agreement of counts in StatsConsistency. Delete and MoveAside treat the database and its WAL
 * side files as one unit. There is no shared state: each call works from a path or a connection.
 */
using Microsoft.Data.Sqlite;

namespace Porami.ContentServer.Stats;

/// <summary>
/// The statistics database: every hit, with daily counts beside it so the page reads a few thousand rows
/// whatever the number of hits, and how far into each server's raw log it has read. It is derived data: the
/// raw log can always make it again.
/// </summary>
public static class StatsDatabase
{
    /// <summary>
    /// Kept as text in meta under 'schema'. CREATE TABLE IF NOT EXISTS leaves an existing table as
    /// it is, so a change to the columns needs a new number here for old files to be refused.
    /// </summary>
    public const int SchemaVersion = 3;

    /// <summary>Facets of the daily counts.</summary>
    public enum Facet { Screen = 1, Language = 2, Platform = 3, ScreenSize = 4, Outcome = 5, AppVersion = 6, PlaysReached = 7 }

    /// <summary>
    /// Runs on each open for writing, so every statement must be harmless when its object is
    /// already there. StatsConsistency lists these columns with their types and has to change along
    /// with them; plays.model is the one column there that may be NULL, and it is checked
    /// separately.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS logPositions(
            source INTEGER PRIMARY KEY, server TEXT NOT NULL UNIQUE,
            fileNumber INTEGER NOT NULL, fileKey TEXT NOT NULL, byteOffset INTEGER NOT NULL,
            reportedAt INTEGER NOT NULL, behindBytes INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS hits(
            source INTEGER NOT NULL, position INTEGER NOT NULL, time INTEGER NOT NULL, day INTEGER NOT NULL, device TEXT NOT NULL, screen TEXT NOT NULL,
            language TEXT NOT NULL, screenSize TEXT NOT NULL, platform TEXT NOT NULL, appVersion TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS hits_day ON hits(day);
        CREATE TABLE IF NOT EXISTS daily(
            day INTEGER NOT NULL, facet INTEGER NOT NULL, key TEXT NOT NULL,
            platform TEXT NOT NULL, appVersion TEXT NOT NULL, language TEXT NOT NULL, model TEXT NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY(day, facet, key, platform, appVersion, language, model)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS deviceDays(
            day INTEGER NOT NULL, device TEXT NOT NULL, platform TEXT NOT NULL, appVersion TEXT NOT NULL, language TEXT NOT NULL,
            PRIMARY KEY(day, device, platform, appVersion, language)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS modelDeviceDays(
            day INTEGER NOT NULL, model TEXT NOT NULL, device TEXT NOT NULL, platform TEXT NOT NULL, appVersion TEXT NOT NULL, language TEXT NOT NULL,
            PRIMARY KEY(day, model, device, platform, appVersion, language)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS plays(
            id INTEGER PRIMARY KEY, day INTEGER NOT NULL, device TEXT NOT NULL, reached INTEGER NOT NULL, model TEXT,
            started INTEGER NOT NULL, platform TEXT NOT NULL, appVersion TEXT NOT NULL, language TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS plays_day ON plays(day, reached);
        CREATE INDEX IF NOT EXISTS plays_device ON plays(device, id);
        """;

    /// <summary>
    /// In read-only mode a missing file is an error; otherwise it is created empty, without tables.
    /// </summary>
    public static SqliteConnection Open(string path, bool readOnly = false)
    {
        // Without pooling, disposing the connection really closes the file, so it can then be
        // deleted or moved.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        // A statement that meets another connection's lock waits up to five seconds before it
        // fails as busy.
        Exec(connection, "PRAGMA busy_timeout = 5000;");
        return connection;
    }

    /// <summary>Opens (creating when missing) for writing: WAL, the schema, and the version check.</summary>
    public static SqliteConnection OpenForWriting(string path)
    {
        // The full path is taken first so that a bare file name still yields a directory.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var connection = Open(path);
        try
        {
            // WAL lets readers go on while a writer commits. With NORMAL a power cut can lose the
            // latest commits but does not corrupt the file.
            Exec(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            Exec(connection, Schema);
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT value FROM meta WHERE key = 'schema'";
            // No row means the tables were just made, so the file is stamped with the current
            // version; a row with another version ends in an exception.
            if (read.ExecuteScalar() is not string version)
                Exec(connection, $"INSERT INTO meta(key, value) VALUES ('schema', '{SchemaVersion}')");
            else if (version != SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture))
                throw new InvalidDataException($"stats database {path} has schema {version}, expected {SchemaVersion}");
            return connection;
        }
        catch
        {
            // The caller never receives the connection on this path, so it has to be closed here.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Null when the file reads as a sound statistics database, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        // A missing file is not damage. Returning here also keeps Open, which is in creating mode,
        // from leaving an empty database behind.
        if (!File.Exists(path)) return null;
        try
        {
            using var connection = Open(path);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            // The first row is "ok" or the first fault found, which is enough to decide.
            string result = check.ExecuteScalar() as string ?? "no answer";
            if (result != "ok") return "integrity check: " + result;
            check.CommandText = "SELECT value FROM meta WHERE key = 'schema'";
            // A missing row gives null, which also differs from the version text.
            if (check.ExecuteScalar() as string != SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return "not a statistics database of this version";
            // Runs last because its queries assume a readable file with this version's tables.
            return StatsConsistency.Problem(connection);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // Failing to open or query is itself the finding; a file without a meta table, for
            // instance, is reported through SQLite's own message.
            return ex.Message;
        }
    }

    /// <summary>Removes the database and its WAL side files.</summary>
    public static void Delete(string path)
    {
        // A leftover -wal would lie beside the next database created at this path, so the three go
        // together.
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>Moves a damaged database (and its side files) aside under a dated name; returns that name.</summary>
    public static string MoveAside(string path)
    {
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // The suffix stays at the end of the new name because SQLite finds side files by database
        // name plus suffix; the moved database keeps its own WAL. The stamp counts whole seconds,
        // so a second move within the same second overwrites the first.
        foreach (string suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        return aside;
    }

    /// <summary>
    /// Runs every statement in the text, which is how the whole Schema goes through in one call. It
    /// binds no parameters, so values must already be part of the SQL.
    /// </summary>
    public static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
