namespace Porami.Game.Common;

/// <summary>
/// Keeps a text in the language the game speaks: when the player switches it (on the settings screen), the
/// text on the same node is set again from the new table, so the screen changes without being built anew.
/// </summary>
public sealed class LocalizedText : Component
{
    public Func<GameTexts, string>? Pick { get; set; }
    GameLanguage.Kind shown;

    protected override void Awake() => shown = Engine.Texts().Language;

    protected override void Update()
    {
        var texts = Engine.Texts();
        if (texts.Language == shown || Pick == null) return;
        shown = texts.Language;
        if (Node.GetComponent<Text>() is { } t) t.Value = Pick(texts);
    }

    /// <summary>The label follows the language.</summary>
    public static Text Follow(Text label, Func<GameTexts, string> pick)
    {
        label.Node.AddComponent<LocalizedText>().Pick = pick;
        return label;
    }

    /// <summary>The button's label follows the language.</summary>
    public static UIButton Follow(UIButton button, Func<GameTexts, string> pick)
    {
        if (button.Node.Find("Label")?.GetComponent<Text>() is { } label) Follow(label, pick);
        return button;
    }
}
