using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>The share sheet: records the request and raises an event the desktop panel listens to.</summary>
public sealed class ShareSheet
{
    public List<ShareRequest> History { get; } = new();
    public event Action<ShareRequest>? Shared;

    public void Share(string text, string linkText, string? imagePath)
    {
        var r = new ShareRequest(text, linkText, imagePath);
        History.Add(r);
        Log.Info($"share: {text} | {linkText} | {imagePath}");
        Shared?.Invoke(r);
    }
}
