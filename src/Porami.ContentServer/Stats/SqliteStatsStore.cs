/*
 * Binds the store's operations to one file through StatsDatabase: opening for writing creates and
 * checks the schema, opening for reading does neither.
 */
using System.Data.Common;

namespace Porami.ContentServer.Stats;

/// <summary>The SQLite file beside one server's raw log.</summary>
public sealed class SqliteStatsStore(string path) : StatsStore
{
    public string Path { get; } = path;
    public override string Name => Path;
    public override DbConnection OpenForWriting() => StatsDatabase.OpenForWriting(Path);
    public override DbConnection OpenForReading() => StatsDatabase.Open(Path, readOnly: true);
}
