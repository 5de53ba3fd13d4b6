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

/// <summary>How a picture's copy to the clipboard ended.</summary>
public enum ClipboardImageOutcome
{
    Copied,
    /// <summary>This desktop offers no way to do it (no display, or none of the tools the game uses).</summary>
    Unsupported,
    Failed,
}

/// <param name="Tools">The tool used, or, when unsupported, the tools that would have served.</param>
public readonly record struct ClipboardImageResult(ClipboardImageOutcome Outcome, string Tools = "");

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

    /// <summary>The bytes of the picture last put on it.</summary>
    public byte[]? Image { get; private set; }

    public Task<ClipboardImageResult> SetImageAsync(string pngPath)
    {
        try
        {
            Image = File.ReadAllBytes(pngPath);
            return Task.FromResult(new ClipboardImageResult(ClipboardImageOutcome.Copied));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"clipboard: {pngPath} could not be read: {ex.Message}");
            return Task.FromResult(new ClipboardImageResult(ClipboardImageOutcome.Failed));
        }
    }
}
