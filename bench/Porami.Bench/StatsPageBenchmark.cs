/*
 * Fills a SQLite store with synthetic hits, then measures how long a real content server takes to
 * answer GET /stats over it. RunAsync first records the hits through HitRecorder and closes the
 * store, then starts the host on the log beside it and requests the page repeatedly under three
 * filters. The view count read from the unfiltered page ties the two halves together: it must
 * equal the number of hits recorded, or the run throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Porami.ContentServer;
using Porami.ContentServer.Stats;

namespace Porami.Bench;

/// <summary>The statistics page over a store of one million hits (30 days of plays by 20,000 devices).</summary>
sealed class StatsPageBenchmark : IBenchmark
{
    public string Name => "stats-page";
    public string Description => "render time of /stats over 1 M stored hits (goal: <= 1 s)";

    public async Task RunAsync(string[] args)
    {
        const int target = 1_000_000;
        string scratch = Path.Combine(BenchContent.Scratch, "stats-page");
        Directory.CreateDirectory(Path.Combine(scratch, "content"));
        string log = Path.Combine(scratch, "analytics.log");
        string dbPath = Path.Combine(scratch, "analytics.db");
        var today = DateOnly.FromDateTime(DateTime.UtcNow);

        var fill = Stopwatch.StartNew();
        long hits = 0;
        // Leaving this block closes the recorder and then the database, before the file's size is
        // read and the host starts.
        using (var db = StatsDatabase.OpenForWriting(dbPath))
        using (var recorder = new HitRecorder(db, new SqliteStatsStore(dbPath)))
        {
            var batch = new List<Hit>(5000);
            foreach (var hit in SyntheticPlays.Hits(today, days: 30, devices: 20_000, seed: 7).Take(target))
            {
                batch.Add(hit);
                // The list's capacity is the batch size, so it is recorded when full and never
                // grows. Passing the recorder's own position back stores hits without moving
                // forward in the log.
                if (batch.Count == batch.Capacity) { recorder.Record(batch, recorder.Position); hits += batch.Count; batch.Clear(); }
            }
            // Takes the remainder; with 1,000,000 hits in batches of 5,000 it is empty.
            recorder.Record(batch, recorder.Position);
            hits += batch.Count;
        }
        // An empty log: the store holds no position in it, and there is nothing to read.
        File.WriteAllText(log, "");
        Console.WriteLine($"  filled {hits:N0} hits in {fill.Elapsed.TotalSeconds:0.0} s ({hits / fill.Elapsed.TotalSeconds:N0} hits/s in batches of 5,000); " +
                          $"database {new FileInfo(dbPath).Length / 1048576.0:0} MB");

        await using var host = new ContentServerHost();
        string address = await host.StartAsync(new ContentServerOptions { Root = Path.Combine(scratch, "content"), AnalyticsLog = log });
        await host.Stats!.DrainAsync(TimeSpan.FromSeconds(30));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // The whole game, then filtered as a studio filters it: by a platform, and by a model with a language.
        foreach (string filter in new[] { "", "&platform=iOS", "&model=Osmira&lang=Japanese" })
        {
            // Today minus 29 is the first day that Hits fills for 30 days, so the unfiltered range
            // covers every hit.
            string url = $"{address}stats?from={today.AddDays(-29):yyyy-MM-dd}&to={today:yyyy-MM-dd}{filter}";
            var times = new List<double>();
            long bytes = 0;
            string views = "";
            for (int i = 0; i < 7; i++)
            {
                var clock = Stopwatch.StartNew();
                string page = await http.GetStringAsync(url);
                times.Add(clock.Elapsed.TotalMilliseconds);
                bytes = page.Length;
                views = Regex.Match(page, "data-stat=\"views\">([0-9,]+)<").Groups[1].Value;
                // Checked on the first unfiltered request only, as filtered pages rightly show
                // fewer. A page without the figure leaves views empty and throws too.
                if (i == 0 && filter.Length == 0 && views != hits.ToString("N0", CultureInfo.InvariantCulture))
                    throw new InvalidOperationException("the page does not show every stored hit");
            }
            // Read before the sort, which loses the request order. The first request still counts
            // among the seven sorted times, whose median is times[3].
            double first = times[0];
            times.Sort();
            Console.WriteLine($"  GET /stats, 30 days{filter.Replace('&', ' ')}, {views} of {hits:N0} hits: first request {first:0} ms; of {times.Count}: fastest {times[0]:0} ms, median {times[times.Count / 2]:0} ms, slowest {times[^1]:0} ms ({bytes / 1024} KB of HTML)");
        }
    }
}
