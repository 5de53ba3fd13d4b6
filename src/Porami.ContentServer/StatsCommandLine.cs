/*
 * Collects the command-line settings for the analytics log's limits and the statistics store, and
 * carries out the start-up work that depends on them. TryTake is offered one argument at a time
 * and replaces LogLimits or Options with a changed copy, so a later option overrides an earlier
 * one or a value from the environment. Once the arguments are read, QuestionsBeside can fill in a
 * quiz database that was not named, and CheckStore or Rebuild act on the finished Options. Those
 * two report on the console and hand back exit codes instead of ending the process themselves.
 */
using System.Globalization;
using Porami.ContentServer.Stats;

namespace Porami.ContentServer;

/// <summary>The content server's options for the hit log's limits and the statistics store and page.</summary>
sealed class StatsCommandLine
{
    public const string Usage =
        "  --log-file-mb N        roll the analytics log to a new file at N MiB (default 64)\n" +
        "  --log-files N          analytics log files kept, the current one included (default 20)\n" +
        "  --stats-db FILE        statistics database (default: the analytics log's name with .db)\n" +
        "  --stats-retention-days N  days of hits the statistics database keeps (default 400)\n" +
        "  --stats-key KEY        serve /stats to requests carrying KEY from anywhere (default: this machine only;\n" +
        "                         the environment variable " + StatsOptions.KeyVariable + " does the same without showing in ps)\n" +
        "  --no-stats             keep only the raw log: no statistics database, no /stats\n" +
        "  --rebuild-stats        make the statistics database again from the analytics log, then exit (server stopped)";

    public AnalyticsLogLimits LogLimits { get; private set; } = new();
    /// <summary>
    /// Key and password start from the environment, read when this object is built. An option given
    /// on the command line replaces them afterwards.
    /// </summary>
    public StatsOptions Options { get; private set; } = new()
    {
        Key = Environment.GetEnvironmentVariable(StatsOptions.KeyVariable),
        Password = Environment.GetEnvironmentVariable(StatsOptions.PasswordVariable),
    };
    public bool RebuildOnly { get; private set; }

    /// <summary>Takes one option of its own; problem is set when its value is missing or wrong.</summary>
    public bool TryTake(string arg, Func<string?> next, out string? problem)
    {
        // The return value says only whether the option is known here; a bad value still returns
        // true, with problem set and the earlier setting kept. So a caller must look at problem as
        // well. next() is called only by options that take a value, which keeps --no-stats and
        // --rebuild-stats from swallowing the argument after them.
        problem = null;
        switch (arg)
        {
            case "--log-file-mb":
                // The long factor matters: the largest accepted value, 1,048,576 MiB, is 2^40
                // bytes, far beyond an int.
                if (Number(next(), 1, 1 << 20) is int mb) LogLimits = LogLimits with { FileSizeBytes = mb * 1024L * 1024 };
                else problem = "--log-file-mb needs a number of MiB";
                return true;
            case "--log-files":
                if (Number(next(), 1, 100_000) is int files) LogLimits = LogLimits with { RetainedFiles = files };
                else problem = "--log-files needs a number of files";
                return true;
            case "--stats-db":
                if (next() is { Length: > 0 } db) Options = Options with { DatabasePath = db };
                else problem = "--stats-db needs a file";
                return true;
            case "--stats-retention-days":
                if (Number(next(), 1, 100_000) is int days) Options = Options with { RetentionDays = days };
                else problem = "--stats-retention-days needs a number of days";
                return true;
            case "--stats-key":
                if (next() is { Length: >= 8 } key) Options = Options with { Key = key };
                else problem = "--stats-key needs a key of at least 8 characters";
                return true;
            case "--stats-connection":
                // next() moves on through the arguments, so it is called once and cs is reused by
                // the branches below. The string is stored only after ConnectionProblem finds
                // nothing wrong with it.
                if (next() is not { Length: > 0 } cs) problem = "--stats-connection needs an Npgsql connection string";
                else if (ConnectionProblem(cs) is string wrong) problem = "--stats-connection: " + wrong;
                else Options = Options with { Connection = cs };
                return true;
            case "--stats-password-file":
                if (next() is not { Length: > 0 } file) problem = "--stats-password-file needs a file";
                else
                {
                    // Only the first line is read, without its line ending, so a newline at the
                    // end of the file does not become part of the password.
                    try { Options = Options with { Password = File.ReadLines(file).FirstOrDefault() ?? "" }; }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = $"--stats-password-file: cannot read {file}: {ex.Message}"; }
                }
                return true;
            case "--stats-questions":
                if (next() is { Length: > 0 } questions && File.Exists(questions)) Options = Options with { QuestionsDatabase = questions };
                else problem = "--stats-questions needs the game's photo.db (no such file)";
                return true;
            case "--stats-server":
                if (next() is { Length: > 0 and <= 200 } server) Options = Options with { ServerName = server };
                else problem = "--stats-server needs a name of at most 200 characters";
                return true;
            case "--no-stats":
                Options = Options with { Enabled = false };
                return true;
            case "--rebuild-stats":
                RebuildOnly = true;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Unless given, the quiz questions come from the game data a content build puts beside the served folder (build/install/data/photo.db).</summary>
    public void QuestionsBeside(string root)
    {
        // A path from --stats-questions wins, so this has to run after the arguments are taken.
        if (Options.QuestionsDatabase != null) return;
        // For a root of build/www this gives build/install/data/photo.db. When no such file
        // exists, QuestionsDatabase stays null.
        string beside = Path.GetFullPath(Path.Combine(root, "..", "install", "data", "photo.db"));
        if (File.Exists(beside)) Options = Options with { QuestionsDatabase = beside };
    }

    /// <summary>What is wrong with a connection string (unknown keys, a password in it), or null.</summary>
    static string? ConnectionProblem(string connection)
    {
        try
        {
            // The builder does the parsing: an unknown key or a malformed value throws, and the
            // catch below turns that into the returned text.
            var builder = new Npgsql.NpgsqlConnectionStringBuilder(connection);
            if (!string.IsNullOrEmpty(builder.Password))
                return $"the connection string must not hold the password (it would show in ps and in shell history): use {StatsOptions.PasswordVariable} or --stats-password-file";
            if (string.IsNullOrEmpty(builder.Host)) return "the connection string names no Host";
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            return "not a connection string (" + ex.Message + ")";
        }
    }

    /// <summary>
    /// With a PostgreSQL store, tries it once before serving: a refused login or a missing database is a setting
    /// to fix (one line, exit 2); a server that does not answer yet is only said, and the writer keeps trying.
    /// </summary>
    public int? CheckStore()
    {
        // Null tells the caller to go on serving; a number is the exit code to stop with. Without
        // a PostgreSQL connection, or after --no-stats, there is nothing to try.
        if (Options.Connection == null || !Options.Enabled) return null;
        var store = new PostgresStatsStore(Options.Connection, Options.Password);
        try
        {
            // Opening is the whole test; the connection is disposed again on return.
            using var db = store.OpenForWriting();
            return null;
        }
        catch (Exception ex) when (PostgresStatsStore.IsRefusal(ex) || ex is InvalidDataException)
        {
            // This catch must stay ahead of the broader one below: an exception that fits both
            // filters has to stop the start, not be passed over as a server that is not answering
            // yet.
            Console.Error.WriteLine($"Porami.ContentServer: the statistics store {store.Name} refused this server: {ex.Message}");
            return 2;
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or TimeoutException or IOException)
        {
            Console.Error.WriteLine($"Porami.ContentServer: the statistics store {store.Name} does not answer ({ex.Message}); serving anyway, the hits stay in the raw log until it does");
            return null;
        }
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "-5", "+5", " 5" and "1,000" all give null, as do
    /// a missing value, an int overflow and a number outside min to max. Both bounds are included.
    /// </summary>
    static int? Number(string? text, int min, int max)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n : null;

    /// <summary>
    /// Returns the process exit code: 0 when rebuilt, 1 when the log is missing or the work failed,
    /// 2 when the options ask for a PostgreSQL store.
    /// </summary>
    public int Rebuild(string analyticsLog)
    {
        if (Options.Connection != null)
        {
            Console.Error.WriteLine("--rebuild-stats makes the SQLite file beside one log; a shared PostgreSQL store is read from each server's log by its writer");
            return 2;
        }
        string database = Options.DatabaseFor(analyticsLog);
        // Checked before the rebuild starts, so a mistyped log path ends here and StatsRebuild
        // never gets to the database.
        if (AnalyticsLogFiles.InOrder(analyticsLog).Count == 0)
        {
            Console.Error.WriteLine($"no analytics log at {Path.GetFullPath(analyticsLog)}");
            return 1;
        }
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var result = StatsRebuild.Run(analyticsLog, database, Options);
            Console.WriteLine($"rebuilt {database}: {result.Hits} hits from {result.Lines} lines ({result.Skipped} unreadable) in {clock.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"could not rebuild {database}: {ex.Message}");
            return 1;
        }
    }
}
