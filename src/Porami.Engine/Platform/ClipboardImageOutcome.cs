namespace Porami.Engine.Platform;

/// <summary>How a picture's copy to the clipboard ended.</summary>
public enum ClipboardImageOutcome
{
    Copied,
    /// <summary>This desktop offers no way to do it (no display, or none of the tools the game uses).</summary>
    Unsupported,
    Failed,
}
