/*
 * Holds the rows of one select in memory, filled by SQLManager.ReadAll while the reader is open,
 * so callers can count, index and enumerate them after the connection is closed.
 */
using System.Collections;

namespace Porami.Game.State;

/// <summary>The rows of one select, in the order the database returned them.</summary>
public sealed class QueryResult : IReadOnlyList<QueryRow>
{
    /// <summary>
    /// Select returns this for a skipped statement, and FirstRow then throws.
    /// </summary>
    public static readonly QueryResult Empty = new(Array.Empty<string>(), new List<QueryRow>());

    readonly List<QueryRow> rows;

    internal QueryResult(IReadOnlyList<string> columns, List<QueryRow> rows)
    {
        Columns = columns;
        this.rows = rows;
    }

    public IReadOnlyList<string> Columns { get; }
    public int Count => rows.Count;
    public QueryRow this[int index] => rows[index];
    public IEnumerator<QueryRow> GetEnumerator() => rows.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => rows.GetEnumerator();
}
