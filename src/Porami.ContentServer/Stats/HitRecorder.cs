using Microsoft.Data.Sqlite;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Writes hits into the statistics database, a batch per transaction. Beside each hit it keeps the daily
/// counts and each device's current play: a play runs from one title view to the next, and a clear or miss is
/// put down to the model that play picked last. The live writer and the rebuild both go through here, so a
/// rebuilt database equals the one written live.
/// </summary>
public sealed class HitRecorder : IDisposable
{
    const int MaxTrackedDevices = 200_000;
    readonly SqliteConnection db;
    readonly SqliteCommand insertHit, countDaily, addDeviceDay, newPlay, updatePlay, lastPlay;
    readonly Dictionary<string, Play> plays = new(StringComparer.Ordinal);
    // A batch's counts are summed here first and written once per key, so a batch of a thousand hits costs a
    // thousand row inserts and a few dozen count updates rather than five thousand of them.
    readonly Dictionary<(long Day, StatsDatabase.Facet Facet, string Key), long> counts = new();
    readonly HashSet<(long Day, string Device)> deviceDays = new();

    sealed class Play
    {
        public long Id;
        public int Reached;
        public string? Model;
    }

    public HitRecorder(SqliteConnection db)
    {
        this.db = db;
        insertHit = Prepare("INSERT INTO hits(time, day, device, screen, language, screenSize, platform, appVersion) VALUES ($t, $d, $dev, $s, $l, $sz, $p, $v)",
            "$t", "$d", "$dev", "$s", "$l", "$sz", "$p", "$v");
        countDaily = Prepare("INSERT INTO daily(day, facet, key, n) VALUES ($d, $f, $k, $n) ON CONFLICT(day, facet, key) DO UPDATE SET n = n + excluded.n",
            "$d", "$f", "$k", "$n");
        addDeviceDay = Prepare("INSERT OR IGNORE INTO deviceDays(day, device) VALUES ($d, $dev)", "$d", "$dev");
        newPlay = Prepare("INSERT INTO plays(day, device, reached, model) VALUES ($d, $dev, $r, $m) RETURNING id", "$d", "$dev", "$r", "$m");
        updatePlay = Prepare("UPDATE plays SET reached = $r, model = $m WHERE id = $id", "$r", "$m", "$id");
        lastPlay = Prepare("SELECT id, reached, model FROM plays WHERE device = $dev ORDER BY id DESC LIMIT 1", "$dev");
    }

    /// <summary>Hits recorded since this recorder was made.</summary>
    public long Recorded { get; private set; }

    SqliteCommand Prepare(string sql, params string[] names)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        foreach (string name in names) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    public void Record(IReadOnlyList<Hit> batch)
    {
        if (batch.Count == 0) return;
        using var transaction = db.BeginTransaction();
        foreach (var c in new[] { insertHit, countDaily, addDeviceDay, newPlay, updatePlay, lastPlay }) c.Transaction = transaction;
        counts.Clear();
        deviceDays.Clear();
        foreach (var hit in batch) RecordOne(hit);
        foreach (var ((day, facet, key), n) in counts)
        {
            Set(countDaily, day, (int)facet, key, n);
            countDaily.ExecuteNonQuery();
        }
        foreach (var (day, device) in deviceDays)
        {
            Set(addDeviceDay, day, device);
            addDeviceDay.ExecuteNonQuery();
        }
        transaction.Commit();
        Recorded += batch.Count;
    }

    void RecordOne(Hit hit)
    {
        long day = hit.UnixDay;
        Set(insertHit, hit.Time.ToUnixTimeMilliseconds(), day, hit.Device, hit.Screen, hit.Language, hit.ScreenSize, hit.Platform, hit.AppVersion);
        insertHit.ExecuteNonQuery();
        Count(day, StatsDatabase.Facet.Screen, hit.Screen);
        Count(day, StatsDatabase.Facet.Language, hit.Language);
        Count(day, StatsDatabase.Facet.Platform, hit.Platform);
        Count(day, StatsDatabase.Facet.ScreenSize, hit.ScreenSize);
        if (hit.Device.Length > 0) deviceDays.Add((day, hit.Device));

        var info = ScreenName.Classify(hit.Screen);
        if (PlaySteps.Of(info.Kind) is not PlayStep step || hit.Device.Length == 0) return;
        var play = step == PlayStep.Title ? null : Current(hit.Device);
        if (play == null)
        {
            play = new Play { Reached = 1 << (int)step, Model = info.Kind == ScreenKind.Pick ? info.Model : null };
            Set(newPlay, day, hit.Device, play.Reached, play.Model);
            play.Id = (long)newPlay.ExecuteScalar()!;
            Track(hit.Device, play);
        }
        else
        {
            int reached = play.Reached | (1 << (int)step);
            string? model = info.Kind == ScreenKind.Pick ? info.Model : play.Model;
            if (reached != play.Reached || model != play.Model)
            {
                play.Reached = reached;
                play.Model = model;
                Set(updatePlay, reached, model, play.Id);
                updatePlay.ExecuteNonQuery();
            }
        }
        string? outcome = info.Kind switch { ScreenKind.Clear => "clear", ScreenKind.Miss => "miss", ScreenKind.MaleReveal => "reveal", _ => null };
        if (outcome != null) Count(day, StatsDatabase.Facet.Outcome, (play.Model ?? "?") + "\t" + outcome);
    }

    Play? Current(string device)
    {
        if (plays.TryGetValue(device, out var play)) return play;
        // A device not seen since the writer started (or forgotten): carry on with its last play, if any.
        Set(lastPlay, device);
        using var reader = lastPlay.ExecuteReader();
        if (!reader.Read()) return null;
        play = new Play { Id = reader.GetInt64(0), Reached = reader.GetInt32(1), Model = reader.IsDBNull(2) ? null : reader.GetString(2) };
        Track(device, play);
        return play;
    }

    void Track(string device, Play play)
    {
        if (plays.Count >= MaxTrackedDevices) plays.Clear();
        plays[device] = play;
    }

    void Count(long day, StatsDatabase.Facet facet, string key)
        => counts[(day, facet, key)] = counts.GetValueOrDefault((day, facet, key)) + 1;

    static void Set(SqliteCommand command, params object?[] values)
    {
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i] ?? DBNull.Value;
    }

    /// <summary>Deletes everything recorded on days before <paramref name="firstKeptDay"/>.</summary>
    public int PruneBefore(long firstKeptDay)
    {
        using var transaction = db.BeginTransaction();
        int removed = 0;
        foreach (string table in new[] { "hits", "daily", "deviceDays", "plays" })
        {
            using var delete = db.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = $"DELETE FROM {table} WHERE day < $d";
            delete.Parameters.AddWithValue("$d", firstKeptDay);
            int n = delete.ExecuteNonQuery();
            if (table == "hits") removed = n;
        }
        transaction.Commit();
        plays.Clear();
        return removed;
    }

    public void Dispose()
    {
        foreach (var c in new[] { insertHit, countDaily, addDeviceDay, newPlay, updatePlay, lastPlay }) c.Dispose();
    }
}
