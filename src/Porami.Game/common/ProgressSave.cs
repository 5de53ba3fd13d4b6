using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>
/// Runs a write of progress and, when the database refuses it (a full disk, a read-only one, another program
/// holding the file), tells the player why in the error window and leads back to the title instead of leaving
/// the scene stuck. The outcome types write in one transaction, so the file is left as it was before the
/// failed write. Also the texts of the window that stops the game when the save cannot be kept at all.
/// </summary>
public static class ProgressSave
{
    static SaveTroubleText Trouble(SaveTrouble kind, GameTexts t) => kind switch
    {
        SaveTrouble.DiskFull => t.SaveTroubles.DiskFull,
        SaveTrouble.ReadOnlyDisk => t.SaveTroubles.ReadOnlyDisk,
        SaveTrouble.NoPermission => t.SaveTroubles.NoPermission,
        SaveTrouble.IsFolder => t.SaveTroubles.IsFolder,
        SaveTrouble.BrokenLink => t.SaveTroubles.BrokenLink,
        SaveTrouble.InUse => t.SaveTroubles.InUse,
        _ => t.SaveTroubles.Other,
    };

    /// <summary>What the player is told the trouble is, in a line or two.</summary>
    public static string Cause(SaveTrouble kind, GameTexts t) => Trouble(kind, t).Cause;

    /// <summary>The title of the window that stops the game at its start: a save that cannot be written, or one
    /// that cannot be opened at all.</summary>
    public static string StartFailedTitle(SaveTrouble kind, GameTexts t)
    {
        return kind is SaveTrouble.DiskFull or SaveTrouble.ReadOnlyDisk or SaveTrouble.NoPermission ? t.SaveFailedTitle : t.SaveOpenFailedTitle;
    }

    /// <summary>The message when the save cannot be kept at all as the game starts: the game closes rather than
    /// let the player play without progress. <paramref name="logFile"/> is null when the log could not be written.</summary>
    public static string StartFailedMessage(SaveProblem problem, string dataFolder, string? logFile, GameTexts t)
    {
        ArgumentNullException.ThrowIfNull(problem);
        ArgumentNullException.ThrowIfNull(t);
        var trouble = Trouble(problem.Kind, t);
        return trouble.Cause + "\n" + trouble.Remedy
            + (problem.Kind == SaveTrouble.BrokenLink && LinkTarget(dataFolder) is string target ? "\n" + t.LinkTargetLine(target) : "")
            + "\n" + t.SaveFolderLine(dataFolder) + (logFile != null ? "\n" + t.LogFileLine(logFile) : "")
            + "\n" + t.QuitOnOk;
    }

    static string? LinkTarget(string dataFolder) => new FileInfo(Path.Combine(dataFolder, SQLManager.DB_FILE_NAME)).LinkTarget;

    /// <summary>The message when a write of play failed for <paramref name="kind"/>. A second game cannot start on
    /// the folder, so what holds the file during play is another program.</summary>
    public static string FailedMessage(SaveTrouble kind, GameTexts t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return (kind == SaveTrouble.InUse ? t.SaveInUseDuringPlay : Trouble(kind, t).Cause) + "\n" + t.BackToTitleMessage;
    }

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
            // The file or the disk refused the write; anything else (a row the game needs is missing) is the
            // loading error the player knows, still better than a scene that never moves on.
            if (IsRefusedWrite(ex))
            {
                var problem = SaveProblem.Of(ex, file);
                Log.Error($"saving {what} failed ({problem.Kind}: {problem.Detail}), nothing of it was stored in {file}", ex);
                ErrorWindow.Open(engine, engine.Texts().SaveFailedTitle, FailedMessage(problem.Kind, engine.Texts()), evenWhileLeaving: true);
            }
            else
            {
                Log.Error($"saving {what} failed, nothing of it was stored in {file}", ex);
                ErrorWindow.Open(engine, evenWhileLeaving: true);
            }
            return false;
        }
    }

    // SQLite's result codes for a write the file or the machine refused: no permission, read-only, locked
    // for good, an I/O error, a full disk, a file that cannot be opened.
    static readonly int[] RefusedWrites = [3, 5, 6, 8, 10, 13, 14];

    static bool IsRefusedWrite(Exception ex) =>
        ex.InnerException is Microsoft.Data.Sqlite.SqliteException native && RefusedWrites.Contains(native.SqliteErrorCode);
}
