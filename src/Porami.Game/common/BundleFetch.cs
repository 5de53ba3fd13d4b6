using Porami.Engine.Content;

namespace Porami.Game.Common;

/// <summary>The one way every scene takes images from a bundle.</summary>
public static class BundleFetch
{
    /// <summary>
    /// A timed routine: waits for the cache, fetches <paramref name="address"/>, hands the bundle to
    /// <paramref name="onBundle"/> (which loads the images it needs), then unloads the bundle keeping those
    /// images and releases the download. A download error ends the routine with a <see cref="BundleFetchException"/>
    /// carrying the error text, after <paramref name="onError"/> has had its say (the pre-download clears the cache
    /// and opens its error window there). A download without a bundle calls <paramref name="onNoBundle"/> and ends.
    /// <paramref name="onStarted"/> receives the download as soon as it begins, for a progress bar. With
    /// <paramref name="goOnAtOnce"/> a bundle that is open by the time the fetch begins is handled in the same frame.
    /// </summary>
    public static IEnumerator<Wait> Run(DownloadCache cache, string address, int version, Action<Bundle> onBundle,
        Action onNoBundle, Action<string>? onError = null, Action<BundleDownload>? onStarted = null, bool goOnAtOnce = false)
    {
        while (!cache.Ready) yield return Wait.NextFrame;

        // The using releases the download however the routine ends: normally, by the error below, or stopped.
        using var download = cache.Fetch(address, version);
        onStarted?.Invoke(download);
        // A cached bundle is usually open by the time Fetch returns; a caller that takes no images may go on in
        // this frame. The scenes wait the frame, since their motion is calibrated in the frame the photos arrive.
        if (!goOnAtOnce || !download.IsDone) yield return Wait.For(download);

        if (download.Error is string error)
        {
            onError?.Invoke(error);
            throw new BundleFetchException(error);
        }

        var bundle = download.Bundle;
        if (bundle == null)
        {
            onNoBundle();
            yield break;
        }
        try
        {
            onBundle(bundle);
        }
        finally
        {
            bundle.Unload(keepLoaded: true);
        }
    }
}
