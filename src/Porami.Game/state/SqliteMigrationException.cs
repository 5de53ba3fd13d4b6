namespace Porami.Game.State;

/// <summary>A failure while bringing the database to the newest version.</summary>
public class SqliteMigrationException : Exception
{
    public SqliteMigrationException(string message) : base(message) { }
    public SqliteMigrationException(string message, Exception inner) : base(message, inner) { }
}
