namespace Porami.Game.State;

/// <summary>
/// One row of a select. A column's value is typed by what the row stores: <see cref="int"/> for integers,
/// <see cref="double"/>, <see cref="string"/>, <see cref="byte"/>[] or null for NULL. A name the row does
/// not have also gives null.
/// </summary>
public sealed class QueryRow
{
    readonly IReadOnlyList<string> columns;
    readonly Dictionary<string, int> index;
    readonly object?[] values;

    internal QueryRow(IReadOnlyList<string> columns, Dictionary<string, int> index, object?[] values)
    {
        this.columns = columns;
        this.index = index;
        this.values = values;
    }

    /// <summary>Column names exactly as the statement returned them, in result order.</summary>
    public IReadOnlyList<string> Columns => columns;

    public object? this[string column] => index.TryGetValue(column, out int i) ? values[i] : null;

    public bool Has(string column) => index.ContainsKey(column);

    /// <summary>The column as an integer; NULL, text, a real or a missing column is an error.</summary>
    public int GetInt(string column) => this[column] switch
    {
        int v => v,
        null when !Has(column) => throw new SqliteException($"no column {column}"),
        null => throw new SqliteException($"column {column} is NULL where an integer was expected"),
        var other => throw new SqliteException($"column {column} holds {Describe(other)} where an integer was expected"),
    };

    /// <summary>The column as text; NULL, a number or a missing column is an error.</summary>
    public string GetString(string column) => this[column] switch
    {
        string s => s,
        null when !Has(column) => throw new SqliteException($"no column {column}"),
        null => throw new SqliteException($"column {column} is NULL where a text was expected"),
        var other => throw new SqliteException($"column {column} holds {Describe(other)} where a text was expected"),
    };

    static string Describe(object value) => value switch
    {
        string s => $"the text \"{s}\"",
        double d => $"the real {d}",
        long l => $"the integer {l}, outside the 32-bit range",
        int i => $"the integer {i}",
        byte[] b => $"{b.Length} bytes",
        _ => value.GetType().Name,
    };

    public override string ToString() =>
        string.Join(", ", columns.Select((c, i) => $"{c}={values[i] switch { null => "NULL", byte[] b => $"<{b.Length} bytes>", var v => v }}"));
}
