namespace Porami.Game.Services;

/// <summary>A banner size; <see cref="SmartBanner"/> spans the screen width with a height chosen for the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize SmartBanner = new(0, 0);
    public bool IsSmart => Width == 0 && Height == 0;
}
