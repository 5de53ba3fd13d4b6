using System.Diagnostics;
using Npgsql;
using Porami.ContentServer;
using Porami.ContentServer.Stats;
using Porami.Tests;

namespace Porami.Bench;

/// <summary>
/// The statistics page over a shared PostgreSQL store holding 100 million synthetic hits (90 days, 600,000
/// devices), generated inside PostgreSQL with generate_series rather than sent over HTTP; the counts beside
/// them are made from those hits the way the writer keeps them, a day at a time. Needs about 21 GB of disk for the run.
/// </summary>
sealed class SharedStorePageBenchmark : IBenchmark
{
    public string Name => "stats-page-pg";
    public string Description => "/stats over 100 M hits in a PostgreSQL store (goal: <= 1 s)";

    const int Days = 90, Devices = 600_000, HitsPerPlay = 30;

    public async Task RunAsync(string[] args)
    {
        if (PostgresServer.BinDir == null) { Console.WriteLine("  PostgreSQL is not installed (apt-get install postgresql)"); return; }
        long target = args.Select(a => long.TryParse(a, out long n) ? n : 0).FirstOrDefault(n => n > 0, 100_000_000);
        long needed = DiskNeeded(target), free = new DriveInfo(Path.GetTempPath()).AvailableFreeSpace;
        if (free < needed)
        {
            Console.WriteLine($"  not run: {target:N0} hits need about {needed >> 30} GB free in {Path.GetTempPath()}, there are {free >> 30} GB");
            return;
        }
        using var postgres = new PostgresServer();
        string database = postgres.NewDatabase();
        var store = new PostgresStatsStore(postgres.ConnectionString(database), postgres.Password);
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        long lastDay = StatsQuery.DayNumber(today), firstDay = lastDay - Days + 1;
        using (var db = (NpgsqlConnection)store.OpenForWriting())
        {
            store.PrepareDays(db, Enumerable.Range(0, Days).Select(i => firstDay + i));
            // One day at a time: each statement reads one day's partition (about a ninetieth of the hits), so
            // its sorts and hashes stay in memory instead of spilling through temporary files as large as the
            // whole table, which a single pass over every hit did.
            Exec(db, "SET work_mem = '256MB'");
            var fill = Stopwatch.StartNew();
            long tempBefore = TempBytes(db, database);
            long plays = (target + HitsPerPlay - 1) / HitsPerPlay;
            for (int i = 0; i < Days; i++) FillDay(db, firstDay + i, i, target, plays);
            Exec(db, "VACUUM ANALYZE");
            Console.WriteLine($"  generated {target:N0} hits with their counts, device days and plays in {fill.Elapsed.TotalSeconds:0} s; " +
                              $"database {Scalar(db, $"SELECT pg_size_pretty(pg_database_size('{database}'))")}, temporary files {Mb(TempBytes(db, database) - tempBefore)}");
        }

        string scratch = Path.Combine(BenchContent.Scratch, "stats-page-pg");
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        Directory.CreateDirectory(Path.Combine(scratch, "content"));
        await using var host = new ContentServerHost();
        string address = await host.StartAsync(new ContentServerOptions
        {
            Root = Path.Combine(scratch, "content"),
            AnalyticsLog = Path.Combine(scratch, "analytics.log"),
            Stats = new StatsOptions { Connection = postgres.ConnectionString(database), Password = postgres.Password, ServerName = "bench" },
        });
        await host.Stats!.DrainAsync(TimeSpan.FromSeconds(60));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(120) };
        // The whole game, then filtered as a studio filters it: by a platform, and by a model with a language.
        foreach (var (days, filter) in new[] { (30, ""), (90, ""), (90, "&platform=iOS"), (90, "&model=Osmira&lang=English") })
        {
            string url = $"{address}stats?from={today.AddDays(1 - days):yyyy-MM-dd}&to={today:yyyy-MM-dd}{filter}";
            var times = new List<double>();
            string page = "";
            using var watch = postgres.Open(database);
            long tempBefore = TempBytes(watch, database);
            for (int i = 0; i < 7; i++)
            {
                var clock = Stopwatch.StartNew();
                page = await http.GetStringAsync(url);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            string views = System.Text.RegularExpressions.Regex.Match(page, "data-stat=\"views\">([0-9,]+)<").Groups[1].Value;
            Console.WriteLine($"  GET /stats over {days} days{filter.Replace('&', ' ')} ({views} views of {target:N0} stored): of 7, fastest {times[0]:0} ms, median {times[3]:0} ms, slowest {times[^1]:0} ms; " +
                              $"temporary files {Mb(TempBytes(watch, database) - tempBefore)}");
            if (filter.Length > 0) continue;
            // The one query that grows with the devices rather than with the days: unique devices over the range.
            using var db = postgres.Open(database);
            var devices = Stopwatch.StartNew();
            string unique = Scalar(db, $"SELECT count(*) FROM (SELECT device FROM deviceDays WHERE day BETWEEN {lastDay - days + 1} AND {lastDay} GROUP BY device) d");
            long ms = devices.ElapsedMilliseconds;
            Console.WriteLine($"    of which the unique devices ({long.Parse(unique):N0} over {Scalar(db, $"SELECT count(*) FROM deviceDays WHERE day BETWEEN {lastDay - days + 1} AND {lastDay}")} device days): {ms} ms");
        }
    }

    /// <summary>
    /// The hits of one day (the plays <c>p</c> with <c>p % Days == index</c>, hit <c>g</c> of play <c>p</c> being
    /// <c>p * HitsPerPlay + step</c>), then that day's counts made from them the way the writer keeps them.
    /// </summary>
    static void FillDay(NpgsqlConnection db, long day, int index, long target, long plays)
    {
        if (index >= plays) return;
        long lastK = (plays - 1 - index) / Days;
        // A play is thirty hits of one device on one day: title, game start, picks, outcomes and answers of
        // twelve models, the collection now and then.
        Exec(db, $"""
            INSERT INTO hits(source, position, time, day, device, screen, language, screenSize, platform, appVersion)
            SELECT 1, g, ({day}::bigint * 86400000 + (p.play % 80000) * 1000 + (g % {HitsPerPlay}) * 10000), {day},
                   'dev-' || (p.play % {Devices}),
                   CASE g % {HitsPerPlay} WHEN 0 THEN 'Title' WHEN 1 THEN 'GameStart' WHEN 29 THEN 'GameComplete'
                        ELSE (ARRAY['Game_', 'Return_Clear', 'Return_Mistake', 'Name:', 'Collection_'])[1 + (g % 5)] END
                        || CASE WHEN g % {HitsPerPlay} IN (0, 1, 29) THEN '' ELSE
                           CASE g % 5 WHEN 0 THEN m.model WHEN 3 THEN m.model || '_Quiz:' || (1 + g % 9) || CASE WHEN g % 3 = 0 THEN '_Wrong' ELSE '_Correct' END
                                      WHEN 4 THEN m.model ELSE '' END END,
                   (ARRAY['Japanese', 'English', 'ChineseSimplified'])[1 + (p.play % 3)],
                   (ARRAY['1080x1920', '750x1334', '1170x2532', '540x960'])[1 + (p.play % 4)],
                   (ARRAY['Android', 'iOS', 'Linux'])[1 + (p.play % 3)],
                   (ARRAY['1.0.0', '1.0.1', '1.1.0'])[1 + (p.play % 3)]
            FROM generate_series(0::bigint, {lastK}) k, generate_series(0::bigint, {HitsPerPlay - 1}) step,
                 LATERAL (SELECT {index} + {Days} * k AS play) p,
                 LATERAL (SELECT p.play * {HitsPerPlay} + step AS g) h,
                 LATERAL (SELECT (ARRAY['Osmira','Vesuki','Pamiro','Dakune','Fenori','Gorumi','Hirebo','Jusane','Rizome','Lumeta','Mazuro','Nebita'])[1 + (g / 7) % 12] AS model) m
            WHERE g < {target}
            """);
        // Each count is kept per platform, app version, language and model, as the writer keeps them for the
        // page's filters; a hit's model is the one its screen names. (OFFSET 0 keeps the copies of the columns
        // apart from the columns themselves, which GROUPING would otherwise take for the same.)
        const string Model = @"CASE WHEN screen LIKE 'Game\_%' THEN substr(screen, 6) WHEN screen LIKE 'Collection\_%' THEN substr(screen, 12)
            WHEN screen LIKE 'Name:%' THEN split_part(substr(screen, 6), '_', 1) ELSE '' END";
        Exec(db, $"""
            INSERT INTO daily(day, facet, key, platform, appVersion, language, model, n)
            SELECT day, CASE WHEN GROUPING(screen) = 0 THEN 1 WHEN GROUPING(language) = 0 THEN 2 WHEN GROUPING(platform) = 0 THEN 3 WHEN GROUPING(appVersion) = 0 THEN 6 ELSE 4 END,
                   coalesce(screen, language, platform, appVersion, screenSize), p, v, l, m, count(*)
            FROM (SELECT *, platform AS p, appVersion AS v, language AS l, {Model} AS m FROM hits WHERE day = {day} OFFSET 0) h
            GROUP BY GROUPING SETS ((day, p, v, l, m, screen), (day, p, v, l, m, language), (day, p, v, l, m, platform), (day, p, v, l, m, appVersion), (day, p, v, l, m, screenSize))
            """);
        Exec(db, $"INSERT INTO daily(day, facet, key, platform, appVersion, language, model, n) SELECT day, 5, substr(screen, 6) || E'\\t' || CASE WHEN position % 2 = 0 THEN 'clear' ELSE 'miss' END, platform, appVersion, language, substr(screen, 6), count(*) FROM hits WHERE day = {day} AND screen LIKE 'Game\\_%' GROUP BY 1, 3, 4, 5, 6, 7");
        Exec(db, $"INSERT INTO deviceDays(day, device, platform, appVersion, language) SELECT DISTINCT day, device, platform, appVersion, language FROM hits WHERE day = {day}");
        Exec(db, $"INSERT INTO modelDeviceDays(day, model, device, platform, appVersion, language) SELECT DISTINCT day, m, device, platform, appVersion, language FROM (SELECT *, {Model} AS m FROM hits WHERE day = {day}) h WHERE m <> ''");
        Exec(db, $"""
            INSERT INTO plays(day, device, reached, model, started, platform, appVersion, language)
            SELECT {day}, 'dev-' || (play % {Devices}), (ARRAY[1, 3, 7, 15, 31, 63, 127])[1 + play % 7], 'Osmira', {day}::bigint * 86400000,
                   (ARRAY['Android', 'iOS', 'Linux'])[1 + (play % 3)], (ARRAY['1.0.0', '1.0.1', '1.1.0'])[1 + (play % 3)], 'Japanese'
            FROM (SELECT {index} + {Days} * k AS play FROM generate_series(0::bigint, {lastK}) k) p
            """);
        Exec(db, $"INSERT INTO daily(day, facet, key, platform, appVersion, language, model, n) SELECT day, 7, reached::text, platform, appVersion, language, model, count(*) FROM plays WHERE day = {day} GROUP BY day, reached, platform, appVersion, language, model");
    }

    /// <summary>
    /// What the run takes on disk at its peak: the database (1,624 MB for 10 M hits with their counts, device
    /// days and plays, so some 170 bytes a hit), the write-ahead log between checkpoints (up to max_wal_size, 1 GB,
    /// and more while a checkpoint is behind), and one day's sorts (the fill writes no temporary files in
    /// practice, one day's hits are some 200 MB); the rest is slack for a disk that others share.
    /// </summary>
    static long DiskNeeded(long hits) => hits * 170 + (3L << 30) + (2L << 30);

    /// <summary>What the database's sessions have written to temporary files so far (sorts and hashes that did not fit in memory).</summary>
    static long TempBytes(NpgsqlConnection db, string database)
    {
        // A session reports its figures when it goes idle, at most once a second.
        Thread.Sleep(1500);
        return long.Parse(Scalar(db, $"SELECT temp_bytes FROM pg_stat_database WHERE datname = '{database}'"));
    }

    static string Mb(long bytes) => $"{bytes / 1048576.0:0} MB";

    static void Exec(NpgsqlConnection db, string sql)
    {
        using var command = new NpgsqlCommand(sql, db) { CommandTimeout = 0 };
        command.ExecuteNonQuery();
    }

    static string Scalar(NpgsqlConnection db, string sql)
    {
        using var command = new NpgsqlCommand(sql, db);
        return command.ExecuteScalar()?.ToString() ?? "";
    }
}
