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

    /// <summary>Told when the opening could not write the working file (a full disk at the first start, a
    /// backup that did not fit): the game cannot keep progress. Without it, the reason is logged and the
    /// engine quits with status 1.</summary>
    public Action<string>? CannotSave { get; init; }
}
