namespace Porami.Game.State;

/// <summary>
/// What the database does beyond itself after a migration, set by whoever wires the game and held by one
/// engine's service registry. Without it, the registered download cache is cleared, and a failed migration is
/// logged and quits the engine with status 1.
/// </summary>
public sealed class DatabaseHooks
{
    /// <summary>Empties the download cache after a migration.</summary>
    public Action? ClearDownloadCache { get; init; }

    /// <summary>Told when a migration failed and the old file was put back.</summary>
    public Action<string>? MigrationFailed { get; init; }

    /// <summary>Told when the opening could not open or write the working file (a full or read-only disk at the
    /// first start, a backup that did not fit, photo.db a folder, the folder in use): the game cannot keep
    /// progress. Without it, the reason is logged and the engine quits with status 1.</summary>
    public Action<SaveProblem>? CannotSave { get; init; }

    /// <summary>Set when another running game holds the data folder: what holds it, for the log. The database is
    /// then left alone altogether.</summary>
    public string? FolderInUse { get; init; }
}
