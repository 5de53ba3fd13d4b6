namespace Porami.Game.Turnaround;

/// <summary>
/// The frame order of the turn-around's own components, after everything else of the scene: the clock
/// and misses, then the press on the miss surface, then the tap area, then the tutorial.
/// </summary>
public static class ReturnUpdateOrder
{
    public const int MISTAKE = 1;
    public const int PRESS_SURFACE = 2;
    public const int TAP_AREA = 3;
    public const int TUTORIAL = 4;
}
