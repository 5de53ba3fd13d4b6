namespace Porami.Game.Services;

/// <summary>Reports the title screen when its scene starts.</summary>
public sealed class Analytics : Component
{
    protected override void Start() => GoogleAnalytics.Report(ScreenNames.Title);
}
