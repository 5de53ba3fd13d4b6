namespace Porami.Game.Texts;

/// <summary>What the player is told a save's trouble is, and what to do about it, one pair per cause.</summary>
public sealed record SaveTroubleText(string Cause, string Remedy);

/// <summary>The causes a save can fail for, as the start window and a refused save name them.</summary>
public sealed class SaveTroubleTexts
{
    public required SaveTroubleText DiskFull { get; init; }
    public required SaveTroubleText ReadOnlyDisk { get; init; }
    public required SaveTroubleText NoPermission { get; init; }
    public required SaveTroubleText IsFolder { get; init; }
    public required SaveTroubleText BrokenLink { get; init; }
    public required SaveTroubleText InUse { get; init; }
    public required SaveTroubleText Other { get; init; }
}
