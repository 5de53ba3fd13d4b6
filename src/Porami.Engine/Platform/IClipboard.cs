namespace Porami.Engine.Platform;

/// <summary>The system clipboard as the game uses it: text in and out, and a picture in.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when the system refused it.</summary>
    bool SetText(string text);
    string? GetText();

    /// <summary>Puts a PNG picture on the clipboard, off the calling thread: the task ends once the desktop
    /// holds it or it is known that it cannot.</summary>
    Task<ClipboardImageResult> SetImageAsync(string pngPath);
}
