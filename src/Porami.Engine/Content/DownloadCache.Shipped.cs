using System.Net;
using System.Net.Http.Headers;
using Porami.Engine.Core;

namespace Porami.Engine.Content;

// Bundles the game ships are read where they lie. In place of a copy the cache keeps a note, "<identity>.shipped",
// naming the length and content hash of the shipped file that stands for the bundle. The note holds only while
// the shipped file still is that bundle, so a package updated under the cache, or a data folder taken to another
// install, never reads a stale copy: the bundle is then taken again as on a first play. Nothing here ever writes,
// moves or deletes a shipped file; a damaged one only loses its note, and the bundle is downloaded into the cache.
public sealed partial class DownloadCache
{
    const string NoteSuffix = ".shipped";

    string NotePath(string identity) => Path.Combine(Folder, identity + NoteSuffix);

    /// <summary>The shipped file the cache's note names for this identity, while it still is that bundle; else null.</summary>
    string? ShippedStandingFor(string identity)
    {
        if (options.Shipped?.FileFor(NameOf(identity)) is not string file) return null;
        string note = NotePath(identity);
        if (!File.Exists(note)) return null;
        ShippedBundles.Fingerprint? noted;
        try { noted = ShippedBundles.Fingerprint.FromNote(File.ReadAllText(note)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        return noted != null && ShippedBundles.FingerprintOf(file) == noted ? file : null;
    }

    /// <summary>
    /// Opens the shipped file the note names, reading only its index as for a stored bundle. Null once handed to
    /// the download; otherwise why it could not be used (its note is then gone, and the bundle is taken again).
    /// </summary>
    string? OpenShipped(BundleDownload download, string file, string identity)
    {
        try
        {
            var bundle = Bundle.Open(file, verifyContent: false);
            if (NotTheOneAskedFor(bundle, identity, platformFolder: null) is string wrong)
            {
                bundle.Unload(keepLoaded: false);
                ForgetShipped(identity, $"the shipped {file} {wrong}");
                return wrong;
            }
            HandOverShipped(download, bundle, file, identity, fromCache: true);
            return null;
        }
        catch (BundleFormatException ex)
        {
            ForgetShipped(identity, $"the shipped {file} is damaged ({ex.Message})");
            return ex.Message;
        }
    }

    /// <summary>A noted shipped bundle opens at once, as a stored one does; anything else is left to the background.</summary>
    bool TryOpenShippedNow(BundleDownload download, string identity)
    {
        if (options.Shipped == null || !File.Exists(NotePath(identity))) return false;
        var identityLock = identityLocks.GetOrAdd(identity, _ => new SemaphoreSlim(1, 1));
        if (!identityLock.Wait(0)) return false;
        try
        {
            return ShippedStandingFor(identity) is string file && OpenShipped(download, file, identity) == null;
        }
        finally
        {
            identityLock.Release();
        }
    }

    void HandOverShipped(BundleDownload download, Bundle bundle, string file, string identity, bool fromCache)
    {
        bundle.Damaged += image => ForgetShipped(identity, $"the shipped {file} has a damaged image {image}");
        download.FromCache = fromCache;
        download.InPlace = true;
        download.SetTotal(new FileInfo(file).Length);
        download.Succeed(bundle);
    }

    /// <summary>Drops the note (never the shipped file), so the next fetch takes the bundle again.</summary>
    void ForgetShipped(string identity, string why)
    {
        lock (gate)
        {
            try
            {
                if (!File.Exists(NotePath(identity))) return;
                File.Delete(NotePath(identity));
                Log.Warn($"download cache: {why}; {identity} will be taken again (downloaded into the cache unless the shipped file is sound)");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"download cache: cannot remove {NotePath(identity)}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// For a bundle that is not in the cache: when the game ships the very bundle the server has, notes it and
    /// hands it over read in place. Returns whether it did; when not, the bundle is downloaded as usual (the
    /// server has another one, the shipped file is damaged, or the note cannot be written).
    /// </summary>
    async Task<bool> TakeShippedAsync(BundleDownload download, string identity)
    {
        if (options.Shipped?.FileFor(NameOf(identity)) is not string file)
        {
            if (options.Shipped != null && File.Exists(NotePath(identity)))
                ForgetShipped(identity, $"this install ships no {NameOf(identity)} (the data folder was moved)");
            return false;
        }
        if (ShippedStandingFor(identity) is string standing)
        {
            if (OpenShipped(download, standing, identity) == null) return true;
        }
        else if (File.Exists(NotePath(identity)))
            ForgetShipped(identity, $"the shipped {file} is no longer the bundle noted (the game was updated or moved)");

        if (ShippedBundles.FingerprintOf(file) is not { } shipped)
        {
            Log.Warn($"download cache: the shipped {file} ends in no bundle trailer; downloading {identity} into the cache");
            return false;
        }
        if (!await ServerHasAsync(download, shipped, file).ConfigureAwait(false)) return false;

        int startGeneration;
        lock (gate) startGeneration = generation;
        Bundle bundle;
        try
        {
            // Checked whole, as a download is while it arrives: the note is trusted from now on.
            bundle = Bundle.Open(file, verifyContent: true);
        }
        catch (BundleFormatException ex)
        {
            Log.Warn($"download cache: the shipped {file} is damaged ({ex.Message}); downloading {identity} into the cache");
            return false;
        }
        if (NotTheOneAskedFor(bundle, identity, PlatformFolderOf(download.Address)) is string wrong)
        {
            bundle.Unload(keepLoaded: false);
            Log.Warn($"download cache: the shipped {file} {wrong}; downloading {identity} into the cache");
            return false;
        }
        if (!WriteNote(identity, shipped, startGeneration))
        {
            bundle.Unload(keepLoaded: false);
            return false;
        }
        Log.Info($"download cache: {identity} is read where the game ships it, {file} (no copy kept)");
        HandOverShipped(download, bundle, file, identity, fromCache: false);
        return true;
    }

    /// <summary>Writes the note whole or not at all (a hidden part file renamed into place).</summary>
    bool WriteNote(string identity, ShippedBundles.Fingerprint shipped, int startGeneration)
    {
        string temp = Path.Combine(Folder, $".{identity}.{Guid.NewGuid():N}{PartSuffix}");
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(temp, shipped.ToNote());
            lock (gate)
            {
                if (generation != startGeneration) return false; // cleared meanwhile
                File.Move(temp, NotePath(identity), overwrite: true);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The download that follows meets the same folder and says what is wrong with it.
            Log.Warn($"download cache: cannot note the shipped {identity} in {Folder}: {ex.Message}");
            return false;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Asks the server for the last bytes of the bundle only (its trailer, which names the content hash) and
    /// whether its length and hash are those of the shipped file. A server that ignores the range, fails or does not
    /// answer gets the whole download, which reports its errors as usual.
    /// </summary>
    async Task<bool> ServerHasAsync(BundleDownload download, ShippedBundles.Fingerprint shipped, string file)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(download.Cancelled, shutdown.Token);
        limit.CancelAfter(options.StallTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(download.Address));
            request.Headers.Range = new RangeHeaderValue(null, BundleFormat.TrailerLength);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var range = response.Content.Headers.ContentRange;
            if (response.StatusCode != HttpStatusCode.PartialContent || response.Content.Headers.ContentEncoding.Count > 0
                || range?.Length is not long total || range.From != total - BundleFormat.TrailerLength
                || response.Content.Headers.ContentLength != BundleFormat.TrailerLength)
                return false;
            byte[] tail = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            if (ShippedBundles.Fingerprint.FromTrailer(tail, total) == shipped) return true;
            Log.Info($"download cache: {download.Address} is another bundle than the shipped {file}; downloading it into the cache");
            return false;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// At start: a stored copy of a bundle the game ships as it is gives way to a note (an earlier game kept such
    /// copies), and with the game's own server serving the shipped files, a stored copy that differs from them is
    /// a left-over of an earlier install and goes, so that the bundle is taken again.
    /// </summary>
    void SweepCopiesOfShipped()
    {
        if (options.Shipped is not { } shipped) return;
        foreach (string stored in Directory.GetFiles(Folder, "*.bundle"))
        {
            string identity = Path.GetFileNameWithoutExtension(stored);
            if (!identity.Contains("~v", StringComparison.Ordinal) || shipped.FileFor(NameOf(identity)) is not string file) continue;
            var fingerprint = ShippedBundles.FingerprintOf(file);
            if (fingerprint != null && fingerprint == ShippedBundles.FingerprintOf(stored))
            {
                if (BundleFormat.VerifyFile(file) != null) continue; // the copy is sound, the shipped file is not
                int startGeneration;
                lock (gate) startGeneration = generation;
                if (!WriteNote(identity, fingerprint.Value, startGeneration)) continue;
                RemoveStored(stored);
                Log.Info($"download cache: {stored} is the same as the shipped {file}; that is read in place now ({fingerprint.Value.Length} bytes freed)");
            }
            else if (shipped.ServedAsIs)
            {
                RemoveStored(stored);
                Log.Info($"download cache: removed {stored}, left from an earlier install (the game ships another {NameOf(identity)}, {file})");
            }
        }
    }
}
