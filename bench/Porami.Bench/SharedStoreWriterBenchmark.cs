using System.Data.Common;
using System.Diagnostics;
using Porami.ContentServer.Stats;
using Porami.Tests;

namespace Porami.Bench;

/// <summary>
/// How many hits a second one server's writer stores into a PostgreSQL store: a day's plays of 20,000 devices in
/// the order they happen (many plays at once, so a play's steps fall into several batches), recorded batch after
/// batch as the writer does, each into a new database. The counts and device days go in one statement each per
/// batch, or row by row as a store without its own way does them, at the writer's batch size and larger ones;
/// the runs alternate so the machine's load falls on each alike.
/// </summary>
sealed class SharedStoreWriterBenchmark : IBenchmark
{
    public string Name => "stats-writer-pg";
    public string Description => "hits a second one writer stores into PostgreSQL (counts in one statement a batch, or row by row)";

    const int Hits = 200_000, Rounds = 3;

    public Task RunAsync(string[] args)
    {
        if (PostgresServer.BinDir == null) { Console.WriteLine("  PostgreSQL is not installed (apt-get install postgresql)"); return Task.CompletedTask; }
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var hits = SyntheticPlays.Hits(today, days: 1, devices: 20_000, seed: 11).Take(Hits)
            .OrderBy(h => h.Time).Select((h, i) => h with { Position = i + 1 }).ToList();
        using var postgres = new PostgresServer();
        var runs = new List<(string Way, int Batch)>();
        foreach (int batch in new[] { new StatsOptions().BatchSize, 10_000 })
            foreach (string way in new[] { "row by row", "one statement" })
                runs.Add((way, batch));
        var rates = runs.ToDictionary(r => r, _ => new List<double>());
        for (int round = 0; round < Rounds; round++)
            foreach (var run in runs)
            {
                StatsStore store = new PostgresStatsStore(postgres.ConnectionString(postgres.NewDatabase()), postgres.Password);
                if (run.Way == "row by row") store = new RowByRow(store);
                rates[run].Add(Record(store, hits, run.Batch));
            }
        foreach (var run in runs)
        {
            var sorted = rates[run].Order().ToList();
            Console.WriteLine($"  batches of {run.Batch:N0}, counts {run.Way}: median {sorted[sorted.Count / 2]:N0} hits/s (runs {string.Join(", ", rates[run].Select(r => $"{r:N0}"))})");
        }
        return Task.CompletedTask;
    }

    static double Record(StatsStore store, List<Hit> hits, int batch)
    {
        using var db = store.OpenForWriting();
        using var recorder = new HitRecorder(db, store, "bench");
        var clock = Stopwatch.StartNew();
        for (int at = 0; at < hits.Count; at += batch)
            recorder.Record(hits.GetRange(at, Math.Min(batch, hits.Count - at)), new LogPosition(0, "bench", at + batch));
        return hits.Count / clock.Elapsed.TotalSeconds;
    }

    /// <summary>The PostgreSQL store with its counts and device days written a statement a row.</summary>
    sealed class RowByRow(StatsStore inner) : StatsStore
    {
        public override string Name => inner.Name;
        public override bool Shared => inner.Shared;
        public override DbConnection OpenForWriting() => inner.OpenForWriting();
        public override DbConnection OpenForReading() => inner.OpenForReading();
        public override long FirstKeptDay(DbConnection db, StatsOptions options) => inner.FirstKeptDay(db, options);
        public override void PrepareDays(DbConnection db, IEnumerable<long> days) => inner.PrepareDays(db, days);
        public override bool InsertHits(DbConnection db, DbTransaction transaction, long source, IReadOnlyList<Hit> hits) => inner.InsertHits(db, transaction, source, hits);
        public override long PruneHits(DbConnection db, DbTransaction transaction, long firstKeptDay) => inner.PruneHits(db, transaction, firstKeptDay);
    }
}
