namespace Porami.Game.State;

/// <summary>
/// A failure of the photo database: the file cannot be opened, a statement cannot be prepared or does not
/// complete, a single-row query finds no row, or a column read as a number holds something else.
/// </summary>
public class SqliteException : Exception
{
    public SqliteException(string message) : base(message) { }
    public SqliteException(string message, Exception inner) : base(message, inner) { }
}
