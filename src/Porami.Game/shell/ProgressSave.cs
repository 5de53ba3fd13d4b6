using Porami.Engine;
using Porami.Game.State;

namespace Porami.Game.Shell;

/// <summary>
/// Runs a write of progress and, when the database refuses it (most often a full disk), tells the player in
/// the error window and leads back to the title instead of leaving the scene stuck. The outcome types write
/// in one transaction, so the file is left as it was before the failed write.
/// </summary>
public static class ProgressSave
{
    public const string FAILED_TITLE = "データを保存できませんでした。";
    public const string FAILED_MESSAGE = "ディスクの空き容量が不足している\n可能性があります。\nタイトル画面に戻ります。";

    /// <returns>True when the write went through; false when it failed and the error window is open.</returns>
    public static bool Try(Porami.Engine.Engine engine, string what, Action write)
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
            ErrorWindow.Open(engine, FAILED_TITLE, FAILED_MESSAGE, evenWhileLeaving: true);
            return false;
        }
    }
}
