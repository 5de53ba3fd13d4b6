/*
 * Runs several writers against one PostgreSQL database and checks that hits are neither lost nor
 * counted twice when servers share the work, start together, migrate an older store or are killed.
 * Some tests talk over HTTP to running servers, some drive the store and the recorder directly,
 * and some start server processes so that one can be killed or its exit code read. Tests that
 * write hits make a database of their own, which lets them compare exact counts. The class shares
 * one PostgreSQL server, which one test stops and starts again; that works because xUnit runs the
 * tests of a class one after another.
 */
using System.Net;
using Npgsql;
using Porami.ContentServer;
using Porami.ContentServer.Stats;

namespace Porami.Tests.Stats;

/// <summary>Several content servers writing one PostgreSQL store, against a real PostgreSQL server.</summary>
public sealed class SharedStoreTests(PostgresServer postgres) : IClassFixture<PostgresServer>
{
    /// <summary>
    /// A request that exceeds this timeout ends in a TaskCanceledException, which the burst test
    /// expects from the server it kills.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Servers given the same database share a store; the server name keeps their hits apart and is
    /// the name the page shows for a silent one.
    /// </summary>
    StatsOptions Shared(string database, string server) => new()
    {
        Connection = postgres.ConnectionString(database),
        Password = postgres.Password,
        ServerName = server,
        // Often enough for the test to see a stopped server go silent soon, seldom enough that a running one on a
        // loaded machine does not miss three reports in a row.
        ReportEvery = TimeSpan.FromMilliseconds(600),
    };

    /// <summary>
    /// The body is read whatever the status, so that a caller can examine an error page and a
    /// failed check can quote its first 400 characters. The address must end in a slash, since
    /// "stats" is simply appended.
    /// </summary>
    static async Task<string> PageAsync(string baseAddress, HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var response = await Http.GetAsync(baseAddress + "stats");
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(expected == response.StatusCode, $"{response.StatusCode}: {body[..Math.Min(400, body.Length)]}");
        return body;
    }

    /// <summary>
    /// The screen is escaped because names such as "Name:Osmira_Quiz:1_Correct" contain colons; the
    /// device goes in as it is and so must be plain URL characters.
    /// </summary>
    static string Collect(string device, string screen) => $"collect?v=1&t=appview&ul=Japanese&sr=1080x1920&av=1.0.0&cid={device}&cd={Uri.EscapeDataString(screen)}";

    [PostgresFact]
    public async Task TwoServersShareOneStoreAndEitherPageShowsEveryHitOnceAndWhichServerIsSilent()
    {
        string database = postgres.NewDatabase();
        await using var a = await StatsServer.StartAsync(Shared(database, "a"));
        await using var b = await StatsServer.StartAsync(Shared(database, "b"));
        string[] screens = ["Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Correct", "GameComplete"];
        // Round robin, as a load balancer does: one device's hits land on both servers.
        for (int i = 0; i < 60; i++)
        {
            // Six hits in a row belong to one device, one for each screen, so 60 hits make 10
            // devices. For i = 13 that is device d2 with "GameStart", sent to b.
            var server = i % 2 == 0 ? a : b;
            using var r = await Http.GetAsync(server.BaseAddress + Collect("d" + (i / 6), screens[i % 6]));
            Assert.Equal(HttpStatusCode.NoContent, r.StatusCode);
        }
        // A 204 answer does not mean that the hit is in the database yet, so both servers must
        // catch up before either page is read.
        Assert.True(await a.WaitReadyAsync(), a.Writer.State);
        Assert.True(await b.WaitReadyAsync(), b.Writer.State);
        foreach (var server in new[] { a, b })
        {
            string page = await PageAsync(server.BaseAddress);
            Assert.Contains("data-stat=\"views\">60<", page);
            Assert.Contains("data-stat=\"devices\">10<", page);
            Assert.Contains("data-key=\"Osmira\"", page);
        }
        // 60 distinct pairs show that no hit is missing, and 60 rows in all show that none was
        // stored twice.
        Assert.Equal(60, postgres.Scalar(database, "SELECT count(DISTINCT (source, position)) FROM hits"));
        Assert.Equal(60, postgres.Scalar(database, "SELECT count(*) FROM hits"));

        await b.StopAsync();
        // b is silent once it has missed a few reports; a, still running, keeps reporting. Read until b shows,
        // so a loaded machine only makes the wait longer.
        string after = await PageAsync(a.BaseAddress);
        // The loop gives up quietly after 20 seconds; the assertions below then fail on the last
        // page read.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !after.Contains("b: silent since") && waited.Elapsed < TimeSpan.FromSeconds(20);)
        {
            await Task.Delay(250);
            after = await PageAsync(a.BaseAddress);
        }
        Assert.Contains("Servers whose hits may not all be here yet", after);
        Assert.Contains("b: silent since", after);
        Assert.DoesNotContain("a: silent", after);
    }

    [PostgresFact]
    public void TwoServersStoringOneDevicesPlayAtTheSameTimeKeepItOnePlayWithEveryStep()
    {
        // A balancer splits every play between the servers, and both write their batches at the same moment: a
        // server that read a play while the other was still moving it on must not store it back without the
        // other's steps, nor begin a second play for the device.
        string database = postgres.NewDatabase();
        var store = new PostgresStatsStore(postgres.ConnectionString(database), postgres.Password);
        string[] screens = ["Title", "GameStart", "Game_Osmira", "Return_Clear", "Name:Osmira_Quiz:1_Correct", "GameComplete"];
        // Also the batch size below: each step adds one hit per device to one log, so a chunk of
        // 40 is exactly one step.
        const int devices = 40;
        var logs = new[] { new List<Hit>(), new List<Hit>() };
        for (int step = 0; step < screens.Length; step++)
            for (int d = 0; d < devices; d++)
            {
                // Even steps go to the first log and odd steps to the second, three each. The
                // equal number matters, because the barrier needs both writers to arrive for every
                // batch.
                var log = logs[step % 2];
                // The time offset grows with the step first and the device second, so step 2 of
                // device 5 gets 2 * 40 + 5 = 85 and each device's steps stay in order across the
                // two logs.
                string line = StatsKit.Line(StatsKit.At(StatsKit.Day1, step * devices + d), "d" + d, screens[step]);
                log.Add(Hit.FromLine(line, log.Count + 1)!);
            }
        using var bothReady = new Barrier(2);
        void Write(int server)
        {
            using var db = store.OpenForWriting();
            using var recorder = new HitRecorder(db, store, server == 0 ? "a" : "b");
            // One batch a step: each batch moves the same devices' plays the other server's batch moves.
            foreach (var batch in logs[server].Chunk(devices))
            {
                // Holds each writer until the other has its next batch ready, so that the two
                // batches are recorded at the same time instead of one writer running ahead.
                bothReady.SignalAndWait();
                recorder.Record(batch, new LogPosition(0, "k", batch[^1].Position));
            }
        }
        Parallel.Invoke(() => Write(0), () => Write(1));

        Assert.Equal(devices, postgres.Scalar(database, "SELECT count(*) FROM plays"));
        using var read = store.OpenForReading();
        var report = StatsQuery.Read(read, StatsKit.Day1.AddDays(-1), StatsKit.Day1.AddDays(1));
        // The step names come from the report on both sides, so only the counts can differ; joined
        // into one string, a failure shows all six steps at once.
        Assert.Equal(string.Join(", ", report.Funnel.Select(f => $"{f.Name} {devices}").Take(screens.Length)),
            string.Join(", ", report.Funnel.Select(f => $"{f.Name} {f.Plays}").Take(screens.Length)));
    }

    [PostgresFact]
    public async Task ServersStartingTogetherMigrateTheStoreOnceAndAStoreFromANewerServerIsRefused()
    {
        string database = postgres.NewDatabase();
        var stores = Enumerable.Range(0, 8).Select(_ => new PostgresStatsStore(postgres.ConnectionString(database), postgres.Password)).ToList();
        // OpenForWriting blocks, so without Task.Run the stores would open one after another and
        // never compete for the migration.
        await Task.WhenAll(stores.Select(s => Task.Run(() => s.OpenForWriting().Dispose())));
        Assert.Equal(PostgresStatsStore.Migrations.Length, postgres.Scalar(database, "SELECT count(*) FROM statsMigrations"));
        // Together with the count above this means that the numbers run from 1 to the last
        // migration without a gap or a repeat.
        Assert.Equal(PostgresStatsStore.Migrations.Length, postgres.Scalar(database, "SELECT max(number) FROM statsMigrations"));

        using (var db = postgres.Open(database))
        using (var ahead = new NpgsqlCommand($"INSERT INTO statsMigrations(number) VALUES ({PostgresStatsStore.Migrations.Length + 1})", db))
            ahead.ExecuteNonQuery();
        // This store has already been opened successfully, so the refusal also shows that the
        // migration number is checked again on a later opening.
        var refused = Assert.Throws<InvalidDataException>(() => stores[0].OpenForWriting().Dispose());
        Assert.Contains("newer than this server", refused.Message);
    }

    [PostgresFact]
    public void AStoreWithCountsFromAnEarlierMigrationIsBroughtUpAndKeepsCountingEachModelDeviceDayOnce()
    {
        string database = postgres.NewDatabase();
        // All migrations but the last are run and recorded by hand, so with five of them the table
        // would hold 1 to 4 and the next opening would have one left to apply.
        using (var db = postgres.Open(database))
        {
            // The store as the servers before the last migration left it, holding one device day of a model.
            using var early = new NpgsqlCommand(
                "CREATE TABLE statsMigrations(number int PRIMARY KEY, appliedAt timestamptz NOT NULL DEFAULT now());" +
                string.Join("", PostgresStatsStore.Migrations[..^1]) +
                $"INSERT INTO statsMigrations(number) SELECT generate_series(1, {PostgresStatsStore.Migrations.Length - 1});" +
                $"INSERT INTO modelDeviceDays VALUES ({StatsQuery.DayNumber(StatsKit.Day1)}, 'Osmira', 'a', 'Android', '1.0.0', 'Japanese');", db);
            // The inserted row has to agree with the hits recorded below in day, model, device,
            // platform, version and language; otherwise they would add a second row.
            early.ExecuteNonQuery();
        }
        var store = new PostgresStatsStore(postgres.ConnectionString(database), postgres.Password);
        var hits = new[] { "Title", "Game_Osmira", "Collection_Osmira" }
            .Select((screen, i) => Hit.FromLine(StatsKit.Line(StatsKit.At(StatsKit.Day1, i), "a", screen), i + 1)!).ToList();
        using (var db = store.OpenForWriting())
        using (var recorder = new HitRecorder(db, store))
            recorder.Record(hits, new LogPosition(0, "k", 1));
        Assert.Equal(PostgresStatsStore.Migrations.Length, postgres.Scalar(database, "SELECT max(number) FROM statsMigrations"));
        // Two of the three hits name the model, yet the device day was already there before the
        // migration, so it stays one row.
        Assert.Equal(1, postgres.Scalar(database, "SELECT count(*) FROM modelDeviceDays"));
        using var read = store.OpenForReading();
        var report = StatsQuery.Read(read, StatsKit.Day1, StatsKit.Day1, filter: new StatsFilter(Model: "Osmira"));
        // "Title" names no model and falls to the filter, which leaves two views from one device.
        Assert.Equal((2L, 1L), (report.TotalViews, report.UniqueDevices));
    }

    [PostgresFact]
    public async Task AKilledServerAndAStoppedDatabaseInTheMiddleOfABurstLoseNothingOnceBothAreBack()
    {
        string database = postgres.NewDatabase();
        using var temp = new TempFolder();
        // The password travels in the environment, because a connection string that contains one
        // is refused at the start.
        string[] Args(string name) => ["--stats-connection", postgres.ConnectionString(database), "--stats-server", name];
        var env = new Dictionary<string, string> { [StatsOptions.PasswordVariable] = postgres.Password };
        string logA = temp.Sub("a/analytics.log"), logB = temp.Sub("b/analytics.log");
        var a = new ServerProcess(temp.Sub("content"), logA, Args("a"), env);
        using var b = new ServerProcess(temp.Sub("content"), logB, Args("b"), env);
        // Eight tasks raise these counters at once, hence the Interlocked calls.
        int answered = 0, refusedByB = 0;
        using var burst = new CancellationTokenSource();
        var senders = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            for (int n = 0; !burst.IsCancellationRequested; n++)
            {
                // Each sender alternates between the servers, and odd senders begin with b, so
                // both are under load throughout.
                var server = (w + n) % 2 == 0 ? a : b;
                try
                {
                    using var r = await Http.GetAsync(server.Address + Collect($"k{w}", n % 3 == 0 ? "Title" : "GameStart"));
                    if (r.StatusCode == HttpStatusCode.NoContent) Interlocked.Increment(ref answered);
                    else if (server == b) Interlocked.Increment(ref refusedByB);
                }
                catch (HttpRequestException) when (server == a) { } // killed
                catch (TaskCanceledException) when (server == a) { }
            }
        })).ToList();
        await Task.Delay(700);
        // The burst goes on through all of this: first everything runs, then the database is gone,
        // then a is gone too and b takes hits alone. An immediate stop skips PostgreSQL's clean
        // shutdown, so the later start has to recover.
        postgres.Stop("immediate");
        await Task.Delay(500);
        a.Kill();
        await Task.Delay(700);
        // With the store away, the other server still takes every hit and its page says the store is not there.
        string page = await PageAsync(b.Address, HttpStatusCode.ServiceUnavailable);
        Assert.Contains("not available", page);
        burst.Cancel();
        // The token only ends the loops, and requests under way still finish; waiting for them
        // keeps the logs from growing while they are counted.
        await Task.WhenAll(senders);
        Assert.Equal(0, refusedByB);

        postgres.Start();
        // Takes over the killed server's log and name, so hits that were logged but not yet stored
        // can still be read from there under the same source.
        using var again = new ServerProcess(temp.Sub("content"), logA, Args("a"), env);
        long logged = AnalyticsLogFiles.ReadLines(logA).LongCount() + AnalyticsLogFiles.ReadLines(logB).LongCount();
        // More hits may be logged than answered, since a can be killed between writing a hit and
        // replying. The lower bound of 100 keeps an almost empty burst from passing.
        Assert.True(logged > 100 && logged >= answered, $"{logged} hits logged, {answered} answered");
        Assert.Equal(logged, await b.ViewsOnceAsync(logged));
        Assert.Equal(logged, await again.ViewsOnceAsync(logged));
        Assert.Equal(logged, postgres.Scalar(database, "SELECT count(DISTINCT (source, position)) FROM hits"));
        // The counts beside the hits, written by both servers into the same rows, add up to them exactly.
        Assert.Equal(logged, postgres.Scalar(database, "SELECT sum(n) FROM daily WHERE facet = 1"));
        // The table must hold one row for each distinct combination of these five columns, even
        // when both servers saw the same device on the same day.
        Assert.Equal(postgres.Scalar(database, "SELECT count(*) FROM (SELECT DISTINCT day, device, platform, appVersion, language FROM hits) d"),
            postgres.Scalar(database, "SELECT count(*) FROM deviceDays"));
        a.Dispose();
    }

    [PostgresTheory]
    [InlineData("wrong password")]
    [InlineData("no such database")]
    [InlineData("password in the string")]
    [InlineData("not a connection string")]
    public void AWrongConnectionOrARefusedLoginIsOneLineAndExitTwoAndNoPasswordIsShown(string fault)
    {
        using var temp = new TempFolder();
        // Starts from a connection and password that work, so each case below spoils exactly one
        // thing.
        string connection = postgres.ConnectionString("postgres"), password = postgres.Password;
        switch (fault)
        {
            case "wrong password": password = "not-" + password; break;
            case "no such database": connection = postgres.ConnectionString("nosuchdatabase"); break;
            case "password in the string": connection += ";Password=" + password; break;
            // "Colour" is no keyword of a connection string, so this fails while the string is
            // parsed, before any login.
            case "not a connection string": connection = "Host=127.0.0.1;Colour=blue"; break;
        }
        // A separate process is needed to see the exit code and everything the server prints.
        var result = ChildProcess.Run(Path.Combine(AppContext.BaseDirectory, "Porami.ContentServer.dll"),
            ["--root", temp.Sub("content"), "--analytics-log", temp.Sub("analytics.log"), "--urls", "http://127.0.0.1:0", "--stats-connection", connection],
            new Dictionary<string, string?> { [StatsOptions.PasswordVariable] = password, [StatsOptions.KeyVariable] = null }, TimeSpan.FromSeconds(60));
        Assert.Equal(2, result.ExitCode);
        string output = result.StdOut + result.StdErr;
        // The two faults in the string itself are reported against the option; the other two only
        // show when the database turns the login down.
        Assert.Contains(fault is "password in the string" or "not a connection string" ? "--stats-connection:" : "refused this server", output);
        // The wrong password is the real one with "not-" in front, so this search finds either of
        // them.
        Assert.DoesNotContain(postgres.Password, output);
        // Lines of a .NET stack trace begin this way, so an unhandled exception would show here.
        Assert.DoesNotContain("   at ", output);
    }
}
