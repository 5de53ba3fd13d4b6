namespace Porami.Engine.Platform;

/// <summary>What a share sheet was asked to share; the desktop game shows it in a panel of its own.</summary>
public sealed record ShareRequest(string Text, string LinkText, string? ImagePath);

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
