using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Damage an integrity check cannot see, because the file is sound and only what it says is wrong: a table gone,
/// a value of the wrong type, counts that no longer add up to the hits they were made from.
/// </summary>
public static class StatsConsistency
{
    /// <summary>Each table with the type every column must hold.</summary>
    static readonly (string Table, (string Column, string Type)[] Columns)[] Tables =
    [
        ("logPositions", [("source", "integer"), ("server", "text"), ("fileNumber", "integer"), ("fileKey", "text"), ("byteOffset", "integer"),
            ("reportedAt", "integer"), ("behindBytes", "integer")]),
        ("hits", [("source", "integer"), ("position", "integer"), ("time", "integer"), ("day", "integer"), ("device", "text"), ("screen", "text"),
            ("language", "text"), ("screenSize", "text"), ("platform", "text"), ("appVersion", "text")]),
        ("daily", [("day", "integer"), ("facet", "integer"), ("key", "text"), ("platform", "text"), ("appVersion", "text"), ("language", "text"), ("model", "text"), ("n", "integer")]),
        ("deviceDays", [("day", "integer"), ("device", "text"), ("platform", "text"), ("appVersion", "text"), ("language", "text")]),
        ("modelDeviceDays", [("day", "integer"), ("model", "text"), ("device", "text"), ("platform", "text"), ("appVersion", "text"), ("language", "text")]),
        ("plays", [("id", "integer"), ("day", "integer"), ("device", "text"), ("reached", "integer"), ("started", "integer"), ("platform", "text"), ("appVersion", "text"), ("language", "text")]),
    ];

    /// <summary>Null when every table is there with values of its types and the counts match the hits; else what is wrong.</summary>
    public static string? Problem(SqliteConnection db)
    {
        var present = Strings(db, "SELECT name FROM sqlite_schema WHERE type = 'table'").ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var (table, columns) in Tables)
        {
            if (!present.Contains(table)) return $"table {table} is missing";
            string wrong = string.Join(" OR ", columns.Select(c => $"typeof({c.Column}) <> '{c.Type}'"));
            if (Number(db, $"SELECT count(*) FROM (SELECT 1 FROM {table} WHERE {wrong} LIMIT 1)") > 0)
                return $"table {table} holds values of the wrong type";
        }
        if (Number(db, "SELECT count(*) FROM (SELECT 1 FROM plays WHERE model IS NOT NULL AND typeof(model) <> 'text' LIMIT 1)") > 0)
            return "table plays holds values of the wrong type";
        if (Number(db, "SELECT count(*) FROM hits WHERE source NOT IN (SELECT source FROM logPositions)") > 0)
            return "hits from a log the store has no position for";

        // Every hit is counted once under each of these facets, on its day.
        var perDay = Pairs(db, "SELECT day, count(*) FROM hits GROUP BY day");
        foreach (var facet in new[] { StatsDatabase.Facet.Screen, StatsDatabase.Facet.Language, StatsDatabase.Facet.Platform, StatsDatabase.Facet.ScreenSize, StatsDatabase.Facet.AppVersion })
        {
            var counted = Pairs(db, $"SELECT day, sum(n) FROM daily WHERE facet = {(int)facet} GROUP BY day");
            if (!SameCounts(perDay, counted)) return $"the daily {facet.ToString().ToLowerInvariant()} counts do not match the hits";
        }
        var playsPerDay = Pairs(db, "SELECT day, count(*) FROM plays GROUP BY day");
        var playsCounted = Pairs(db, $"SELECT day, sum(n) FROM daily WHERE facet = {(int)StatsDatabase.Facet.PlaysReached} GROUP BY day HAVING sum(n) <> 0");
        if (!SameCounts(playsPerDay, playsCounted)) return "the daily play counts do not match the plays";
        // A device day is kept once for each platform, version and language the device's hits had that day.
        long deviceDays = Number(db, "SELECT count(*) FROM deviceDays");
        if (deviceDays != Number(db, "SELECT count(*) FROM (SELECT DISTINCT day, device, platform, appVersion, language FROM hits WHERE device <> '')"))
            return "the devices seen each day do not match the hits";
        return null;
    }

    static bool SameCounts(Dictionary<long, long> a, Dictionary<long, long> b)
        => a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out long n) && n == p.Value);

    static List<string> Strings(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }

    static Dictionary<long, long> Pairs(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<long, long>();
        while (reader.Read()) rows[reader.GetInt64(0)] = reader.GetInt64(1);
        return rows;
    }

    static long Number(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }
}
