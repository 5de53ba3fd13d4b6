namespace Porami.Game.Common;

/// <summary>A download failed; the message is the download's own error text, which the download cache has logged with its address.</summary>
public sealed class BundleFetchException(string downloadError) : RoutineEndedException(downloadError)
{
    public string DownloadError { get; } = downloadError;
}
