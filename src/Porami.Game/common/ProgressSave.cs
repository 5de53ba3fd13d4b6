using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>
/// Runs a write of progress and, when the database refuses it (most often a full disk), tells the player in
/// the error window and leads back to the title instead of leaving the scene stuck. The outcome types write
/// in one transaction, so the file is left as it was before the failed write.
/// </summary>
public static class ProgressSave
{
    /// <returns>True when the write went through; false when it failed and the error window is open.</returns>
    public static bool Try(EngineRuntime engine, string what, Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        try
        {
            write();
            return true;
        }
        catch (SqliteException ex)
        {
            string file = SingleInstance.Live(SQLManager.instance)?.WorkingPath ?? SQLManager.DB_FILE_NAME;
            Log.Error($"saving {what} failed, nothing of it was stored in {file}", ex);
            // The file or the disk refused the write; anything else (a row the game needs is missing) is the
            // loading error the player knows, still better than a scene that never moves on.
            if (IsRefusedWrite(ex)) ErrorWindow.Open(engine, engine.Texts().SaveFailedTitle, engine.Texts().SaveFailedMessage, evenWhileLeaving: true);
            else ErrorWindow.Open(engine, evenWhileLeaving: true);
            return false;
        }
    }

    // SQLite's result codes for a write the file or the machine refused: no permission, read-only, locked
    // for good, an I/O error, a full disk, a file that cannot be opened.
    static readonly int[] RefusedWrites = [3, 5, 6, 8, 10, 13, 14];

    static bool IsRefusedWrite(Exception ex) =>
        ex.InnerException is Microsoft.Data.Sqlite.SqliteException native && RefusedWrites.Contains(native.SqliteErrorCode);
}
