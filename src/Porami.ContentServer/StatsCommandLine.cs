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
    public StatsOptions Options { get; private set; } = new() { Key = Environment.GetEnvironmentVariable(StatsOptions.KeyVariable) };
    public bool RebuildOnly { get; private set; }

    /// <summary>Takes one option of its own; problem is set when its value is missing or wrong.</summary>
    public bool TryTake(string arg, Func<string?> next, out string? problem)
    {
        problem = null;
        switch (arg)
        {
            case "--log-file-mb":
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

    static int? Number(string? text, int min, int max)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n : null;

    public int Rebuild(string analyticsLog)
    {
        string database = Options.DatabaseFor(analyticsLog);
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
