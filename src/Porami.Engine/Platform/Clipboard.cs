namespace Porami.Engine.Platform;

/// <summary>The system clipboard as the game uses it: text in, text out.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when the system refused it.</summary>
    bool SetText(string text);
    string? GetText();
}

/// <summary>A clipboard of the game's own, for hosts without a system clipboard (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? text;

    public bool SetText(string value)
    {
        text = value;
        return true;
    }

    public string? GetText() => text;
}
