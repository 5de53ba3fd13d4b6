namespace Porami.Engine.Platform;

/// <summary>What a share sheet was asked to share; the desktop game shows it in a panel of its own.</summary>
public sealed record ShareRequest(string Text, string LinkText, string? ImagePath);
