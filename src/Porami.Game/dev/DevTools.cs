using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Dev;

/// <summary>Developer tools are reachable only when the game runs with --dev.</summary>
public static class DevTools
{
    /// <summary>A small button in the corner that opens the database screen.</summary>
    public static void AddOpenButton(EngineRuntime e, Node canvas)
    {
        if (!GameSettings.Of(e).DeveloperMode || !e.Scenes.Contains(ConstValue.DB_MANAGER)) return;
        Ui.Button(canvas, "DevButton", "DB", "OpenDBManager", () => e.LoadScene(ConstValue.DB_MANAGER),
            new Vector2(-250, 490), new Vector2(110, 70), UiSkin.Tone.Gray, 26);
    }
}
