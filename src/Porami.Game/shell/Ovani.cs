using Porami.Game.Common;
using Porami.Game.Services;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

/// <summary>The maker's page: links to the maker's sites and the way back to the title.</summary>
public sealed class Ovani : Component
{
    protected override void Start() => GoogleAnalytics.Report(ScreenNames.Maker);

    protected override void Update()
    {
        if (!Engine.Device.IsAndroid || !Input.BackKeyDown) return;
        AudioManager.Play(SE_TITLE.BUTTON);
        var fade = FadeManager.Instance(Engine);
        fade?.StartRoutine("TransScene", fade.TransScene(TITLE, 0.3f));
        StateLife.DiscardCollectionState(Engine);
    }
}
