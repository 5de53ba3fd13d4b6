using Porami.Engine.Core;

namespace Porami.Engine.Platform;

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
