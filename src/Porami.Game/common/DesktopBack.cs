namespace Porami.Game.Common;

/// <summary>
/// On a computer, Escape is the scene's own back button: it presses the back button the scene shows, as a click
/// would. A dialog or window on top takes the key first; the phones keep their Back key handlers as they are.
/// </summary>
public sealed class DesktopBack : Component
{
    /// <summary>The scene buttons that lead back a scene.</summary>
    public static readonly IReadOnlyList<string> BackHandlers =
    [
        nameof(Button.BackTitle), nameof(Button.BackTitleFromCollection), nameof(Button.BackCollectionList), nameof(Button.BackCollection),
        nameof(Button.PhotoSelectBackButton), nameof(Button.ReturnBackButton),
    ];

    protected override void Update()
    {
        if (!Engine.Device.IsDesktop || !Input.AnyBackKey || Engine.SceneChangeUnderWay) return;
        var button = ShownBackButton(Engine);
        if (button == null) return;
        Log.Info($"Escape: {button.Node.Name} of {Engine.ActiveSceneName}");
        button.Click();
    }

    /// <summary>The back button the player can press now, if the scene shows one.</summary>
    public static UIButton? ShownBackButton(EngineRuntime e)
    {
        foreach (var node in e.Renderer.HitNodes)
            if (node.GetComponent<UIButton>() is { Interactable: true } b && node.ActiveInHierarchy && e.Renderer.ScreenCenterOf(node) != null
                && BackHandlers.Any(b.IsBoundTo))
                return b;
        return null;
    }
}
