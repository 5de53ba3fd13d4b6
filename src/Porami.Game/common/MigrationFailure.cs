namespace Porami.Game.Common;

/// <summary>The window shown when the save could not be brought up to this version of the game.</summary>
public static class MigrationFailure
{
    public const string TITLE = "保存データを更新できませんでした。";

    /// <param name="logFile">Null when the log could not be written: the window then points at none.</param>
    public static string Message(string error, string? logFile) =>
        "新しい版への更新中にエラーが発生しました：\n" + error
        + "\n保存データは更新前のまま残してあります。" + (logFile != null ? "\n詳しい記録：" + logFile : "")
        + "\nOKを押すとゲームを終了します。";
}
