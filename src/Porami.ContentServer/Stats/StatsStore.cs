using System.Data.Common;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Where the statistics are kept: a SQLite file beside one server's log, or a PostgreSQL database that many
/// servers share. The recorder and the page speak plain SQL to either; this says what differs.
/// </summary>
public abstract class StatsStore
{
    /// <summary>What the store is, for messages: a file's path, or host, port and database (never a password).</summary>
    public abstract string Name { get; }

    /// <summary>Whether several servers write it at once.</summary>
    public virtual bool Shared => false;

    /// <summary>Opens a connection for the writer, the schema made or brought up to date.</summary>
    public abstract DbConnection OpenForWriting();

    public abstract DbConnection OpenForReading();

    /// <summary>The first day the retention keeps. A shared store goes by its own clock, so one server whose clock is wrong cannot remove everyone's hits.</summary>
    public virtual long FirstKeptDay(DbConnection db, StatsOptions options) => options.FirstKeptDay();

    /// <summary>Makes ready to take hits of these days (a partition each, where the store has them).</summary>
    public virtual void PrepareDays(DbConnection db, IEnumerable<long> days) { }

    /// <summary>
    /// Where several servers write: holds each device's plays for this transaction, so that two servers' batches
    /// moving one device's play on wait for each other rather than each storing its own view of the play (or
    /// beginning a second one). Taken before anything of the batch is read.
    /// </summary>
    public virtual void LockDevices(DbConnection db, DbTransaction transaction, IEnumerable<string> devices) { }

    /// <summary>Inserts the hits its own faster way and returns true, or returns false for one INSERT a hit.</summary>
    public virtual bool InsertHits(DbConnection db, DbTransaction transaction, long source, IReadOnlyList<Hit> hits) => false;

    /// <summary>A batch's count of one figure and key on one day, under one platform, app version, language and model.</summary>
    public readonly record struct DailyCount(long Day, long Facet, string Key, string Platform, string AppVersion, string Language, string Model, long N);

    /// <summary>A device seen on a day under one platform, app version and language; with a model, among that model's devices.</summary>
    public readonly record struct DeviceDay(long Day, string Device, string Platform, string AppVersion, string Language, string Model);

    /// <summary>Adds the batch's counts (in the order given) in its own faster way and returns true, or returns false for one statement a count.</summary>
    public virtual bool AddCounts(DbConnection db, DbTransaction transaction, IReadOnlyList<DailyCount> counts) => false;

    /// <summary>Notes the batch's device days (in the order given) in its own faster way and returns true, or returns false for one statement a row.</summary>
    public virtual bool AddDeviceDays(DbConnection db, DbTransaction transaction, IReadOnlyList<DeviceDay> days) => false;

    /// <summary>Removes the hits of days before <paramref name="firstKeptDay"/>; returns how many.</summary>
    public virtual long PruneHits(DbConnection db, DbTransaction transaction, long firstKeptDay)
    {
        using var delete = db.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM hits WHERE day < @d";
        Add(delete, "@d", firstKeptDay);
        return delete.ExecuteNonQuery();
    }

    public static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    public static void Exec(DbConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
