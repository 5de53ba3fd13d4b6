namespace Porami.ContentServer;

/// <summary>How large the raw hit log may grow: it rolls to a new file at a size and keeps a number of files.</summary>
public sealed record AnalyticsLogLimits
{
    /// <summary>A file is closed and a new one begun once it reaches this size (64 MiB, about 150,000 hits).</summary>
    public long FileSizeBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Files kept, the current one included; the oldest is deleted when one more begins.</summary>
    public int RetainedFiles { get; init; } = 20;

    public void Validate()
    {
        if (FileSizeBytes < 4096) throw new ArgumentOutOfRangeException(nameof(FileSizeBytes), "the analytics log size limit must be at least 4096 bytes");
        if (RetainedFiles < 1) throw new ArgumentOutOfRangeException(nameof(RetainedFiles), "at least one analytics log file must be kept");
    }
}
