namespace Porami.ContentServer.Stats;

/// <summary>
/// A place in one server's raw hit log: the file's number (see <see cref="AnalyticsLogFiles.Numbered"/>), a key
/// of that file's first line (so a log deleted and begun again is not mistaken for the old one), and the byte
/// offset of the next line. The store keeps, per server, the position up to which it holds every hit.
/// </summary>
public sealed record LogPosition(long FileNumber, string FileKey, long Offset)
{
    /// <summary>Before the first line of the oldest file there is.</summary>
    public static readonly LogPosition Start = new(-1, "", 0);

    /// <summary>Offsets stay below 2^40 (a log file is at most 1 TiB), so a file number and an offset pack into one id.</summary>
    public const int OffsetBits = 40;

    /// <summary>The id of the hit whose line begins at <paramref name="offset"/> of file <paramref name="fileNumber"/>: unique in its log, and rising.</summary>
    public static long HitId(long fileNumber, long offset) => (fileNumber << OffsetBits) | offset;
}
