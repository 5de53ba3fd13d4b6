using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

/// <summary>
/// The maker page's way to clear the download cache: a press asks first, since the photos then have to be
/// downloaded again; YES clears through the scene buttons' <see cref="Button.CasheClear"/> and says it did.
/// </summary>
public sealed class CacheClearConfirm : Component
{

    public Button? buttons;

    public void Ask()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (Engine.Dialogs.IsShowing) return;
        if (!Engine.Dialogs.ShowDialog(Engine.Texts().ClearCacheTitle, Engine.Texts().ClearCacheMessage, Engine.Texts().Yes, Engine.Texts().No, OnAnswer))
            Log.Warn("cache clear: the confirmation dialog could not be shown; nothing cleared");
    }

    void OnAnswer(int result)
    {
        if (result != Porami.Engine.UI.Dialogs.Yes || buttons == null || !buttons.Alive) return;
        buttons.CasheClear();
        Engine.Dialogs.ShowMessage(Engine.Texts().ClearCacheDoneTitle, Engine.Texts().ClearCacheDoneMessage, () => { });
    }
}
