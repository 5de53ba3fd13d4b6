namespace Porami.Game.Services;

/// <summary>An ad request; the desktop ads carry no targeting, so every request is the default one.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
