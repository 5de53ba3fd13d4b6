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
    public const string FAILED_TITLE = "データを保存できませんでした。";
    public const string OPEN_FAILED_TITLE = "保存データを開けませんでした。";
    public const string BACK_TO_TITLE = "タイトル画面に戻ります。";
    public const string FAILED_MESSAGE = "ディスクの空き容量が不足している\n可能性があります。\n" + BACK_TO_TITLE;

    /// <summary>What the player is told the trouble is, in a line or two.</summary>
    public static string Cause(SaveTrouble kind) => kind switch
    {
        SaveTrouble.DiskFull => "ディスクの空き容量が不足している\n可能性があります。",
        SaveTrouble.ReadOnlyDisk => "保存先のディスクが\n読み取り専用になっています。",
        SaveTrouble.NoPermission => "保存先に書き込む権限がありません。",
        SaveTrouble.IsFolder => "photo.db がファイルではなく\nフォルダーになっています。",
        SaveTrouble.BrokenLink => "photo.db はリンクですが、\nリンク先が見つかりません。",
        SaveTrouble.InUse => "同じ保存先を使うゲームが\nもう一つ起動しています。",
        _ => "保存先のディスクを\n読み書きできませんでした。",
    };

    static string Remedy(SaveTrouble kind) => kind switch
    {
        SaveTrouble.DiskFull => "空き容量を増やしてから、\nもう一度起動してください。",
        SaveTrouble.ReadOnlyDisk or SaveTrouble.NoPermission => "書き込める場所を保存先にしてから、\nもう一度起動してください。",
        SaveTrouble.IsFolder => "そのフォルダーを別の場所に移してから、\nもう一度起動してください。",
        SaveTrouble.BrokenLink => "リンク先を戻すかリンクを消してから、\nもう一度起動してください。",
        SaveTrouble.InUse => "そちらを終了してから、\nもう一度起動してください。",
        _ => "ディスクの状態を確かめてから、\nもう一度起動してください。",
    };

    /// <summary>The title of the window that stops the game at its start: a save that cannot be written, or one
    /// that cannot be opened at all.</summary>
    public static string StartFailedTitle(SaveTrouble kind) =>
        kind is SaveTrouble.DiskFull or SaveTrouble.ReadOnlyDisk or SaveTrouble.NoPermission ? FAILED_TITLE : OPEN_FAILED_TITLE;

    /// <summary>The message when the save cannot be kept at all as the game starts: the game closes rather than
    /// let the player play without progress. <paramref name="logFile"/> is null when the log could not be written.</summary>
    public static string StartFailedMessage(SaveProblem problem, string dataFolder, string? logFile)
    {
        ArgumentNullException.ThrowIfNull(problem);
        return Cause(problem.Kind) + "\n" + Remedy(problem.Kind)
            + (problem.Kind == SaveTrouble.BrokenLink && LinkTarget(dataFolder) is string target ? "\nリンク先：" + target : "")
            + "\n保存先：" + dataFolder + (logFile != null ? "\n詳しい記録：" + logFile : "")
            + "\nOKを押すとゲームを終了します。";
    }

    static string? LinkTarget(string dataFolder) => new FileInfo(Path.Combine(dataFolder, SQLManager.DB_FILE_NAME)).LinkTarget;

    /// <summary>The message when a write of play failed for <paramref name="kind"/>. A second game cannot start on
    /// the folder, so what holds the file during play is another program.</summary>
    public static string FailedMessage(SaveTrouble kind) =>
        (kind == SaveTrouble.InUse ? "保存データを別のプログラムが\n使っています。" : Cause(kind)) + "\n" + BACK_TO_TITLE;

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
                ErrorWindow.Open(engine, FAILED_TITLE, FailedMessage(problem.Kind), evenWhileLeaving: true);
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
