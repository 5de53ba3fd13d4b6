namespace Porami.Game.Common;

/// <summary>A download failed; the message is the download's own error text.</summary>
public sealed class BundleFetchException(string downloadError) : Exception(downloadError)
{
    public string DownloadError { get; } = downloadError;
}
