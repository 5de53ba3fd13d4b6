using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>
/// The loading error window: ends the play at once and leads back to the title through a native message.
/// </summary>
public sealed class ErrorWindow : Component
{
    public static ErrorWindow? instance;

    public void WindowOpen() => WindowOpen(Engine.Texts().LoadErrorTitle, Engine.Texts().BackToTitleMessage);

    public void WindowOpen(string title, string message) => WindowOpen(title, message, evenWhileLeaving: false);

    /// <param name="evenWhileLeaving">Shown also while the scene is being left: for news the player must have
    /// (a save that failed), not for a load the departure itself cut short.</param>
    public void WindowOpen(string title, string message, bool evenWhileLeaving)
    {
        // The player has already left this scene (the Back key discards the play state at once): what its
        // loading routines still find missing is the departure, not an error, and the next scene comes anyway.
        if (Engine.SceneChangeUnderWay && !evenWhileLeaving)
        {
            Log.Info($"error window not shown, the scene is being left: {title}");
            return;
        }
        StateLife.DiscardPlayState(Engine);
        if (!Engine.Dialogs.ShowMessage(title, message, OnMessageClose))
        {
            Log.Warn("dialogs are not available; back to the title at once");
            Engine.LoadScene(ConstValue.TITLE);
        }
    }

    public void OnMessageClose() => Engine.LoadScene(ConstValue.TITLE);

    /// <summary>Opens the window through the live instance; with none at all, goes to the title directly.</summary>
    public static void Open(EngineRuntime engine, string? title = null, string? message = null, bool evenWhileLeaving = false)
    {
        var w = SingleInstance.Live(instance);
        if (w != null) { w.WindowOpen(title ?? engine.Texts().LoadErrorTitle, message ?? engine.Texts().BackToTitleMessage, evenWhileLeaving); return; }
        Log.Error("no error window alive; back to the title at once");
        StateLife.DiscardPlayState(engine);
        engine.LoadScene(ConstValue.TITLE);
    }
}
