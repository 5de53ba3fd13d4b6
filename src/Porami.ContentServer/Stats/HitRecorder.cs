using System.Data.Common;
using System.Globalization;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Writes hits into the statistics database, a batch per transaction. Beside each hit it keeps the daily
/// counts and each device's current play: a play runs from one title view to the next, and a clear or miss is
/// put down to the model that play picked last. Each batch moves the store's position in the raw log in the
/// same transaction, so a hit is in the store exactly when its line lies before that position. The live writer
/// and the rebuild both go through here, so a rebuilt database equals the one written live.
/// </summary>
public sealed class HitRecorder : IDisposable
{
    const int MaxTrackedDevices = 200_000;
    readonly DbConnection db;
    readonly StatsStore store;
    readonly DbCommand insertHit, countDaily, addDeviceDay, addModelDeviceDay, newPlay, updatePlay, lastPlay, playAt, playAfter, movePosition;
    readonly long source;
    readonly Dictionary<string, Play> plays = new(StringComparer.Ordinal);
    // Where several servers write: the plays this batch began (or a late title took up), which the device's
    // next hits in the same batch, coming later in this log, belong to without asking the store again.
    readonly Dictionary<string, Play> begunInBatch = new(StringComparer.Ordinal);
    // A play's row is written once a batch however many of its steps the batch holds; until then the batch
    // reads it from here, never the older row in the store.
    readonly Dictionary<long, Play> loaded = new();
    readonly HashSet<Play> changed = new();
    // A batch's counts are summed here first and written once per key, so a batch of a thousand hits costs a
    // thousand row inserts and a few dozen count updates rather than five thousand of them.
    readonly Dictionary<(long Day, StatsDatabase.Facet Facet, string Key, Segment Of), long> counts = new();
    readonly HashSet<(long Day, string Device, Segment Of)> deviceDays = new();

    /// <summary>What the page's filters select by: a hit's platform, app version and language, and the model it is about.</summary>
    readonly record struct Segment(string Platform, string AppVersion, string Language, string Model) : IComparable<Segment>
    {
        public int CompareTo(Segment other)
        {
            int c = string.CompareOrdinal(Platform, other.Platform);
            if (c == 0) c = string.CompareOrdinal(AppVersion, other.AppVersion);
            if (c == 0) c = string.CompareOrdinal(Language, other.Language);
            return c != 0 ? c : string.CompareOrdinal(Model, other.Model);
        }
    }

    sealed class Play
    {
        public long Id;
        public long Day;
        public long Started;
        public int Reached;
        public string? Model;
        public string Platform = "", AppVersion = "", Language = "";
        public Segment Segment => new(Platform, AppVersion, Language, Model ?? "");
    }

    /// <param name="server">The log's server; a store beside one server's log has the one server "local".</param>
    public HitRecorder(DbConnection db, StatsStore store, string server = LocalServer)
    {
        this.db = db;
        this.store = store;
        (source, Position) = LoadPosition(db, server);
        insertHit = Prepare("INSERT INTO hits(source, position, time, day, device, screen, language, screenSize, platform, appVersion) VALUES (@src, @pos, @t, @d, @dev, @s, @l, @sz, @p, @v)",
            "@src", "@pos", "@t", "@d", "@dev", "@s", "@l", "@sz", "@p", "@v");
        movePosition = Prepare("UPDATE logPositions SET fileNumber = @n, fileKey = @k, byteOffset = @o, reportedAt = @at, behindBytes = @b WHERE source = @src",
            "@n", "@k", "@o", "@at", "@b", "@src");
        countDaily = Prepare("""
            INSERT INTO daily(day, facet, key, platform, appVersion, language, model, n) VALUES (@d, @f, @k, @p, @v, @l, @m, @n)
            ON CONFLICT(day, facet, key, platform, appVersion, language, model) DO UPDATE SET n = daily.n + excluded.n
            """, "@d", "@f", "@k", "@p", "@v", "@l", "@m", "@n");
        addDeviceDay = Prepare("INSERT INTO deviceDays(day, device, platform, appVersion, language) VALUES (@d, @dev, @p, @v, @l) ON CONFLICT DO NOTHING",
            "@d", "@dev", "@p", "@v", "@l");
        addModelDeviceDay = Prepare("INSERT INTO modelDeviceDays(day, model, device, platform, appVersion, language) VALUES (@d, @m, @dev, @p, @v, @l) ON CONFLICT DO NOTHING",
            "@d", "@m", "@dev", "@p", "@v", "@l");
        newPlay = Prepare("INSERT INTO plays(day, device, reached, model, started, platform, appVersion, language) VALUES (@d, @dev, @r, @m, @st, @p, @v, @l) RETURNING id",
            "@d", "@dev", "@r", "@m", "@st", "@p", "@v", "@l");
        updatePlay = Prepare("UPDATE plays SET reached = @r, model = @m, started = @st WHERE id = @id", "@r", "@m", "@st", "@id");
        lastPlay = Prepare("SELECT id, reached, model, started, day, platform, appVersion, language FROM plays WHERE device = @dev ORDER BY id DESC LIMIT 1", "@dev");
        playAt = Prepare("SELECT id, reached, model, started, day, platform, appVersion, language FROM plays WHERE device = @dev AND started <= @t ORDER BY started DESC, id DESC LIMIT 1", "@dev", "@t");
        playAfter = Prepare("SELECT id, reached, model, started, day, platform, appVersion, language FROM plays WHERE device = @dev AND started >= @t ORDER BY started, id LIMIT 1", "@dev", "@t");
    }

    /// <summary>How far behind its log the writer is, noted with each batch so the page on any server can say so.</summary>
    public long BehindBytes { get; set; }

    public const string LocalServer = "local";

    /// <summary>Hits recorded since this recorder was made.</summary>
    public long Recorded { get; private set; }

    /// <summary>How far into the server's raw log the store holds every hit.</summary>
    public LogPosition Position { get; private set; }

    static (long Source, LogPosition Position) LoadPosition(DbConnection db, string server)
    {
        using (var add = db.CreateCommand())
        {
            add.CommandText = "INSERT INTO logPositions(server, fileNumber, fileKey, byteOffset, reportedAt, behindBytes) VALUES (@s, -1, '', 0, 0, 0) ON CONFLICT(server) DO NOTHING";
            StatsStore.Add(add, "@s", server);
            add.ExecuteNonQuery();
        }
        using var command = db.CreateCommand();
        command.CommandText = "SELECT source, fileNumber, fileKey, byteOffset FROM logPositions WHERE server = @s";
        StatsStore.Add(command, "@s", server);
        using var reader = command.ExecuteReader();
        reader.Read();
        return (Long(reader, 0), new LogPosition(Long(reader, 1), reader.GetString(2), Long(reader, 3)));
    }

    static long Long(DbDataReader reader, int i) => Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture);

    DbCommand Prepare(string sql, params string[] names)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (string name in names)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Stores the hits of the log's lines up to <paramref name="readUpTo"/> (the lines that are no hit, or past the
    /// retention, left out); with <paramref name="report"/> the position and lag are noted even when nothing moved.
    /// </summary>
    public void Record(IReadOnlyList<Hit> batch, LogPosition readUpTo, bool report = false)
    {
        if (batch.Count == 0 && readUpTo == Position && !report) return;
        store.PrepareDays(db, batch.Select(h => h.UnixDay).Distinct());
        using var transaction = db.BeginTransaction();
        if (store.Shared) store.LockDevices(db, transaction, batch.Select(h => h.Device));
        foreach (var c in Commands) c.Transaction = transaction;
        counts.Clear();
        deviceDays.Clear();
        begunInBatch.Clear();
        loaded.Clear();
        changed.Clear();
        if (!store.InsertHits(db, transaction, source, batch))
            foreach (var hit in batch)
            {
                Set(insertHit, source, hit.Position, hit.Time.ToUnixTimeMilliseconds(), hit.UnixDay, hit.Device, hit.Screen, hit.Language, hit.ScreenSize, hit.Platform, hit.AppVersion);
                insertHit.ExecuteNonQuery();
            }
        foreach (var hit in batch) RecordOne(hit);
        foreach (var play in changed.OrderBy(p => p.Id))
        {
            Set(updatePlay, play.Reached, play.Model, play.Started, play.Id);
            updatePlay.ExecuteNonQuery();
        }
        // Counts and device days are written in one order on every server, so two servers' batches that touch
        // the same rows wait for each other instead of deadlocking.
        var countRows = counts.Where(c => c.Value != 0)
            .OrderBy(c => c.Key.Day).ThenBy(c => c.Key.Facet).ThenBy(c => c.Key.Key, StringComparer.Ordinal).ThenBy(c => c.Key.Of)
            .Select(c => new StatsStore.DailyCount(c.Key.Day, (long)c.Key.Facet, c.Key.Key, c.Key.Of.Platform, c.Key.Of.AppVersion, c.Key.Of.Language, c.Key.Of.Model, c.Value))
            .ToList();
        if (!store.AddCounts(db, transaction, countRows))
            foreach (var c in countRows)
            {
                Set(countDaily, c.Day, c.Facet, c.Key, c.Platform, c.AppVersion, c.Language, c.Model, c.N);
                countDaily.ExecuteNonQuery();
            }
        var dayRows = deviceDays.OrderBy(d => d.Day).ThenBy(d => d.Device, StringComparer.Ordinal).ThenBy(d => d.Of)
            .Select(d => new StatsStore.DeviceDay(d.Day, d.Device, d.Of.Platform, d.Of.AppVersion, d.Of.Language, d.Of.Model))
            .ToList();
        if (!store.AddDeviceDays(db, transaction, dayRows))
            foreach (var d in dayRows)
            {
                var add = d.Model.Length == 0 ? addDeviceDay : addModelDeviceDay;
                if (d.Model.Length == 0) Set(add, d.Day, d.Device, d.Platform, d.AppVersion, d.Language);
                else Set(add, d.Day, d.Model, d.Device, d.Platform, d.AppVersion, d.Language);
                add.ExecuteNonQuery();
            }
        Set(movePosition, readUpTo.FileNumber, readUpTo.FileKey, readUpTo.Offset, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), BehindBytes, source);
        movePosition.ExecuteNonQuery();
        transaction.Commit();
        Position = readUpTo;
        Recorded += batch.Count;
    }

    DbCommand[] Commands => [insertHit, countDaily, addDeviceDay, addModelDeviceDay, newPlay, updatePlay, lastPlay, playAt, playAfter, movePosition];

    void RecordOne(Hit hit)
    {
        long day = hit.UnixDay;
        var info = ScreenName.Classify(hit.Screen);
        var play = Advance(hit, info);
        string? outcome = info.Kind switch { ScreenKind.Clear => "clear", ScreenKind.Miss => "miss", ScreenKind.MaleReveal => "reveal", _ => null };
        var of = new Segment(hit.Platform, hit.AppVersion, hit.Language, info.Model ?? (outcome != null ? play?.Model ?? "" : ""));
        Count(day, StatsDatabase.Facet.Screen, hit.Screen, of);
        Count(day, StatsDatabase.Facet.Language, hit.Language, of);
        Count(day, StatsDatabase.Facet.Platform, hit.Platform, of);
        Count(day, StatsDatabase.Facet.ScreenSize, hit.ScreenSize, of);
        Count(day, StatsDatabase.Facet.AppVersion, hit.AppVersion, of);
        // Under no model as well, so the unique devices of the whole game read one row a device and day; the
        // devices of each model are kept apart, read only when the page is filtered by model.
        if (hit.Device.Length > 0) deviceDays.Add((day, hit.Device, of with { Model = "" }));
        if (hit.Device.Length > 0 && of.Model.Length > 0) deviceDays.Add((day, hit.Device, of));
        if (outcome != null && play != null) Count(day, StatsDatabase.Facet.Outcome, (play.Model ?? "?") + "\t" + outcome, of);
    }

    /// <summary>Moves the device's play on by the hit's step; the play, or null for a hit that is no step of one.</summary>
    Play? Advance(Hit hit, ScreenName.Info info)
    {
        long day = hit.UnixDay;
        if (PlaySteps.Of(info.Kind) is not PlayStep step || hit.Device.Length == 0) return null;
        long time = hit.Time.ToUnixTimeMilliseconds();
        var play = !store.Shared ? (step == PlayStep.Title ? null : Current(hit.Device))
            : step != PlayStep.Title && begunInBatch.TryGetValue(hit.Device, out var begun) && time >= begun.Started ? begun
            : PlayAt(hit.Device, step, time);
        if (play == null)
        {
            play = new Play
            {
                Day = day, Reached = 1 << (int)step, Model = info.Kind == ScreenKind.Pick ? info.Model : null, Started = time,
                Platform = hit.Platform, AppVersion = hit.AppVersion, Language = hit.Language,
            };
            Set(newPlay, day, hit.Device, play.Reached, play.Model, play.Started, play.Platform, play.AppVersion, play.Language);
            CountPlay(play, +1);
            play.Id = Convert.ToInt64(newPlay.ExecuteScalar(), CultureInfo.InvariantCulture);
            loaded[play.Id] = play;
            if (!store.Shared) Track(hit.Device, play);
            else begunInBatch[hit.Device] = play;
        }
        else
        {
            int reached = play.Reached | (1 << (int)step);
            string? model = info.Kind == ScreenKind.Pick ? info.Model : play.Model;
            long started = step == PlayStep.Title ? Math.Min(play.Started, time) : play.Started;
            if (reached != play.Reached || model != play.Model || started != play.Started)
            {
                // The play's count moves to the steps it reached now, and to the model it picked now.
                bool recount = reached != play.Reached || model != play.Model;
                if (recount) CountPlay(play, -1);
                play.Reached = reached;
                play.Model = model;
                play.Started = started;
                if (recount) CountPlay(play, +1);
                changed.Add(play);
            }
            if (store.Shared && step == PlayStep.Title) begunInBatch[hit.Device] = play;
        }
        return play;
    }

    /// <summary>
    /// Where several servers write, one device's hits reach the store out of order (one server's batch before
    /// another's). A step goes to the play that had begun by its time; a title goes to a play whose first steps
    /// arrived before it (one without a title yet, begun after it), or begins a new one.
    /// </summary>
    Play? PlayAt(string device, PlayStep step, long time)
    {
        if (step == PlayStep.Title)
        {
            var next = ReadPlay(playAfter, device, time);
            return next != null && (next.Reached & 1) == 0 ? next : null;
        }
        return ReadPlay(playAt, device, time);
    }

    Play? ReadPlay(DbCommand query, params object[] values)
    {
        Set(query, values);
        Play? play;
        using (var reader = query.ExecuteReader()) play = reader.Read() ? PlayOf(reader) : null;
        if (play == null) return null;
        if (loaded.TryGetValue(play.Id, out var known)) return known;
        loaded[play.Id] = play;
        return play;
    }

    static Play PlayOf(DbDataReader reader)
        => new()
        {
            Id = Long(reader, 0), Reached = (int)Long(reader, 1), Model = reader.IsDBNull(2) ? null : reader.GetString(2), Started = Long(reader, 3), Day = Long(reader, 4),
            Platform = reader.GetString(5), AppVersion = reader.GetString(6), Language = reader.GetString(7),
        };

    Play? Current(string device)
    {
        if (plays.TryGetValue(device, out var play)) return play;
        // A device not seen since the writer started (or forgotten): carry on with its last play, if any.
        play = ReadPlay(lastPlay, device);
        if (play != null) Track(device, play);
        return play;
    }

    void Track(string device, Play play)
    {
        if (plays.Count >= MaxTrackedDevices) plays.Clear();
        plays[device] = play;
    }

    void Count(long day, StatsDatabase.Facet facet, string key, Segment of, long n = 1)
        => counts[(day, facet, key, of)] = counts.GetValueOrDefault((day, facet, key, of)) + n;

    /// <summary>The plays of each day by the steps they reached, kept beside the plays so the funnel reads a few rows.</summary>
    void CountPlay(Play play, long n) => Count(play.Day, StatsDatabase.Facet.PlaysReached, play.Reached.ToString(CultureInfo.InvariantCulture), play.Segment, n);

    static void Set(DbCommand command, params object?[] values)
    {
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i] ?? DBNull.Value;
    }

    /// <summary>
    /// The first day the store may hold: everything before it was removed or never stored. A later start whose
    /// retention reaches further back (the clock was put right, or the retention raised) must make the store again.
    /// </summary>
    public long? FirstKeptDay
    {
        get
        {
            using var read = db.CreateCommand();
            read.CommandText = "SELECT value FROM meta WHERE key = 'firstKeptDay'";
            return read.ExecuteScalar() is string v && long.TryParse(v, CultureInfo.InvariantCulture, out long day) ? day : null;
        }
    }

    /// <summary>Deletes everything recorded on days before <paramref name="firstKeptDay"/>.</summary>
    public long PruneBefore(long firstKeptDay)
    {
        using var transaction = db.BeginTransaction();
        using (var mark = db.CreateCommand())
        {
            mark.Transaction = transaction;
            mark.CommandText = "INSERT INTO meta(key, value) VALUES ('firstKeptDay', @d) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            StatsStore.Add(mark, "@d", firstKeptDay.ToString(CultureInfo.InvariantCulture));
            mark.ExecuteNonQuery();
        }
        long removed = store.PruneHits(db, transaction, firstKeptDay);
        foreach (string table in new[] { "daily", "deviceDays", "modelDeviceDays", "plays" })
        {
            using var delete = db.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = $"DELETE FROM {table} WHERE day < @d";
            StatsStore.Add(delete, "@d", firstKeptDay);
            delete.ExecuteNonQuery();
        }
        transaction.Commit();
        plays.Clear();
        return removed;
    }

    public void Dispose()
    {
        foreach (var c in Commands) c.Dispose();
    }
}
