using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

/// <summary>
/// The desktop title's way out of the game: its quit button and Escape ask first, and YES closes the game
/// (progress is saved as it is made, so nothing is lost).
/// </summary>
public sealed class QuitConfirm : Component
{
    public const string HANDLER = "QuitGame";

    public void Ask()
    {
        if (Engine.Dialogs.IsShowing || Engine.SceneChangeUnderWay) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        var t = Engine.Texts();
        if (!Engine.Dialogs.ShowDialog(t.QuitTitle, t.QuitMessage, t.Yes, t.No, OnAnswer))
        {
            Log.Warn("quit: the question could not be shown; quitting at once");
            Engine.Quit();
        }
    }

    void OnAnswer(int result)
    {
        if (result != Porami.Engine.UI.Dialogs.Yes) return;
        Log.Info("quit from the title");
        Engine.Quit();
    }
}
