using System.Buffers;
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Net;
using System.Text.RegularExpressions;
using Porami.Engine.Core;

namespace Porami.Engine.Content;

/// <summary>
/// The versioned store of downloaded bundles. A bundle is known by the last part of its address and a version,
/// so the same bundle served from different folders (Android and iOS) is stored once. Downloads run on
/// background tasks and land in a temporary file beside the cache; only a complete file whose length and
/// content hash check out is moved in, so a crash or a bad transfer never leaves a cached bundle that is not whole.
/// </summary>
public sealed partial class DownloadCache : IDisposable
{
    const string PartSuffix = ".part";
    const string TrashMarker = ".trash-";

    readonly DownloadCacheOptions options;
    readonly HttpClient http;
    readonly object gate = new();
    readonly ConcurrentDictionary<string, SemaphoreSlim> identityLocks = new(StringComparer.Ordinal);
    readonly CancellationTokenSource shutdown = new();
    int generation;
    int startState;
    Task startTask = Task.CompletedTask;
    volatile bool ready;

    public DownloadCache(string folder, DownloadCacheOptions? options = null)
    {
        Folder = Path.GetFullPath(folder);
        this.options = options ?? new DownloadCacheOptions();
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = this.options.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Porami/1.0");
        if (this.options.StartImmediately) Start();
    }

    public string Folder { get; }

    /// <summary>Whether the cache can be used yet (its start-up sweep has finished).</summary>
    public bool Ready => ready;

    public TimeSpan StallTimeout => options.StallTimeout;

    /// <summary>Begins the start-up sweep of leftovers from an earlier run; the cache is ready once it is done.</summary>
    public Task Start()
    {
        if (Interlocked.Exchange(ref startState, 1) == 0)
            startTask = Task.Run(() =>
            {
                try { Sweep(); }
                catch (Exception ex) { Log.Warn($"download cache: cannot prepare {Folder}: {ex.Message}"); }
                finally { ready = true; }
            });
        return startTask;
    }

    void Sweep()
    {
        string? parent = Path.GetDirectoryName(Folder);
        string prefix = Path.GetFileName(Folder) + TrashMarker;
        if (parent != null && Directory.Exists(parent))
        {
            foreach (string dir in Directory.GetDirectories(parent, prefix + "*"))
                if (IsTrashName(Path.GetFileName(dir), prefix)) DeleteTree(dir);
        }
        Directory.CreateDirectory(Folder);
        foreach (string part in Directory.GetFiles(Folder, "*" + PartSuffix))
        {
            try { File.Delete(part); Log.Info($"download cache: removed unfinished download {Path.GetFileName(part)}"); }
            catch (IOException ex) { Log.Warn($"download cache: cannot remove {part}: {ex.Message}"); }
        }
        SweepCopiesOfShipped();
    }

    static bool IsTrashName(string name, string prefix) =>
        name.Length == prefix.Length + 32 && name.StartsWith(prefix, StringComparison.Ordinal)
        && name.AsSpan(prefix.Length).ContainsAnyExcept("0123456789abcdef") == false;

    static void DeleteTree(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"download cache: cannot remove {dir}: {ex.Message}");
        }
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,127}$")]
    private static partial Regex BundleNamePattern();

    /// <summary>
    /// The stored name for an address and version, or null when the address cannot name a bundle.
    /// Only the last part of the address counts: the server and folders do not.
    /// </summary>
    public static string? IdentityOf(string address, int version)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        string path = uri.AbsolutePath;
        int slash = path.LastIndexOf('/');
        string last = Uri.UnescapeDataString(path[(slash + 1)..]);
        if (!BundleNamePattern().IsMatch(last) || last.Contains("..")) return null;
        return $"{last}~v{version}";
    }

    string StoredPath(string identity) => Path.Combine(Folder, identity + ".bundle");

    public bool IsCached(string address, int version)
    {
        string? identity = IdentityOf(address, version);
        // A bundle handed over and still being written back counts: the game holds it whole and checked, and the
        // title must not take it for missing in the moment between (a failed write-back is logged, and the
        // bundle is fetched again on the next start).
        return identity != null && (File.Exists(StoredPath(identity)) || beingStored.ContainsKey(identity) || ShippedStandingFor(identity) != null);
    }

    /// <summary>
    /// Begins a fetch: from the cache when the bundle is stored, otherwise downloaded and stored.
    /// A stored bundle that nothing else is fetching is opened at once (only its index is read, a few
    /// kilobytes), so a start with everything cached does not wait a frame per bundle; anything else runs
    /// in the background. Poll the result or wait for it in a routine.
    /// </summary>
    public BundleDownload Fetch(string address, int version)
    {
        string? identity = IdentityOf(address, version);
        var download = new BundleDownload(address, identity ?? "");
        if (identity == null)
        {
            download.Fail("not a bundle address: " + address);
            return download;
        }
        if (ready && TryOpenStoredNow(download, identity)) return download;
        Task.Run(() => RunAsync(download, identity));
        return download;
    }

    bool TryOpenStoredNow(BundleDownload download, string identity)
    {
        string stored = StoredPath(identity);
        if (!File.Exists(stored)) return TryOpenShippedNow(download, identity);
        var identityLock = identityLocks.GetOrAdd(identity, _ => new SemaphoreSlim(1, 1));
        if (!identityLock.Wait(0)) return false;
        try
        {
            if (!File.Exists(stored)) return false;
            download.FromCache = true;
            string? error = OpenStored(download, stored, identity);
            if (error != null)
            {
                Log.Warn($"download cache: {download.Address}: {error}");
                download.Fail(error);
            }
            return true;
        }
        finally
        {
            identityLock.Release();
        }
    }

    /// <summary>
    /// Removes every stored bundle. The folder is first renamed away in one step, so a crash part-way through
    /// the deletion leaves an empty cache (the rest is swept at the next start), never half a cache.
    /// </summary>
    public void Clear()
    {
        string? trash = null;
        lock (gate)
        {
            generation++;
            if (Directory.Exists(Folder))
            {
                string candidate = Folder + TrashMarker + Guid.NewGuid().ToString("N");
                try
                {
                    Directory.Move(Folder, candidate);
                    trash = candidate;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Some systems refuse to rename a folder with open files; delete what can be deleted instead.
                    Log.Warn($"download cache: cannot rename {Folder} away ({ex.Message}); deleting its files");
                    foreach (string file in Directory.GetFiles(Folder))
                    {
                        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    }
                }
            }
            try { Directory.CreateDirectory(Folder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"download cache: cannot recreate {Folder}: {ex.Message}");
            }
        }
        if (trash != null) DeleteTree(trash);
        Log.Info("download cache: cleared");
    }

    async Task RunAsync(BundleDownload download, string identity)
    {
        try
        {
            await Start().ConfigureAwait(false);
            var identityLock = identityLocks.GetOrAdd(identity, _ => new SemaphoreSlim(1, 1));
            await identityLock.WaitAsync(download.Cancelled).ConfigureAwait(false);
            try
            {
                string? error = await FetchLockedAsync(download, identity).ConfigureAwait(false);
                if (error != null)
                {
                    Log.Warn($"download cache: {download.Address}: {error}");
                    download.Fail(error);
                }
            }
            finally
            {
                identityLock.Release();
            }
        }
        catch (OperationCanceledException)
        {
            download.Fail("download cancelled");
        }
        catch (Exception ex)
        {
            Log.Error($"download cache: {download.Address} failed unexpectedly", ex);
            download.Fail("download failed: " + ex.Message);
        }
    }

    /// <summary>Returns null after handing the bundle to the download, else the error text.</summary>
    async Task<string?> FetchLockedAsync(BundleDownload download, string identity)
    {
        string stored = StoredPath(identity);
        if (File.Exists(stored))
        {
            download.FromCache = true;
            return OpenStored(download, stored, identity);
        }
        if (await TakeShippedAsync(download, identity).ConfigureAwait(false)) return null;

        try { Directory.CreateDirectory(Folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            download.StoreTrouble = BundleStoreTrouble.NotWritable;
            return $"cache folder not writable: {Folder}: {ex.Message}";
        }

        int startGeneration;
        lock (gate) startGeneration = generation;
        string temp = Path.Combine(Folder, $".{identity}.{Guid.NewGuid():N}{PartSuffix}");
        var arrival = new Arrival();
        bool handedOver = false;
        try
        {
            string? error = await DownloadToAsync(download, temp, arrival).ConfigureAwait(false);
            if (error != null) return error;

            Bundle bundle;
            lock (gate)
            {
                // A clear while this was arriving moved the temporary file away with the old folder.
                if (generation != startGeneration) return $"cache cleared during download of {identity}";
                // The hash matched; the structure must hold too before the file may be called a bundle, and it
                // must be the bundle asked for: a whole bundle under another name is as wrong as a damaged one.
                try
                {
                    bundle = Bundle.Open(temp, verifyContent: false);
                    string? wrong = NotTheOneAskedFor(bundle, identity, PlatformFolderOf(download.Address));
                    if (wrong != null)
                    {
                        bundle.Unload(keepLoaded: false);
                        return $"wrong bundle from {download.Address}: {wrong}";
                    }
                }
                catch (BundleFormatException ex) { return $"not a bundle: {download.Address} ({ex.Message})"; }
            }
            // Every byte was hashed as it arrived, so the game may use the bundle now. Writing it back to disk and
            // moving it into the cache go on behind, with the bundle still locked, so no other fetch of it starts
            // meanwhile; only a file that reached the disk whole is ever called cached.
            bundle.Damaged += image => RemoveDamaged(stored, identity, image);
            download.SetTotal(new FileInfo(temp).Length);
            // Known as being stored before anyone can see the download done.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            storing[done.Task] = 0;
            beingStored.AddOrUpdate(identity, 1, (_, n) => n + 1);
            try
            {
                download.Succeed(bundle);
                handedOver = true;
                await StoreAsync(arrival, temp, stored, identity, startGeneration).ConfigureAwait(false);
            }
            finally
            {
                storing.TryRemove(done.Task, out _);
                if (beingStored.AddOrUpdate(identity, 0, (_, n) => n - 1) <= 0) beingStored.TryRemove(KeyValuePair.Create(identity, 0));
                done.SetResult();
            }
            return null;
        }
        catch (Exception ex) when (!handedOver && ex is IOException or UnauthorizedAccessException)
        {
            // Asking for the whole length up front fails without an error number, so the free space decides.
            long free = FreeBytes(Folder);
            long needed = download.BytesTotal;
            if (IsDiskFull(ex) || (!IsRefusedFolder(ex) && free >= 0 && needed > 0 && free < needed))
            {
                download.StoreTrouble = BundleStoreTrouble.DiskFull;
                return $"disk full (ENOSPC) while storing {identity} in {Folder}: "
                    + (needed > 0 ? $"{needed} bytes needed, " : "") + (free >= 0 ? $"{free} bytes free" : ex.Message);
            }
            download.StoreTrouble = BundleStoreTrouble.NotWritable;
            return $"cache folder not writable: {Folder}: {ex.Message}";
        }
        finally
        {
            await arrival.CloseAsync().ConfigureAwait(false);
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    readonly ConcurrentDictionary<Task, byte> storing = new();
    // Identities handed over and not yet written back, with how many such stores run.
    readonly ConcurrentDictionary<string, int> beingStored = new();

    /// <summary>
    /// Completes once every bundle handed over so far has been written to disk and moved into the cache (or
    /// failed to be, with a log line). A fetch of a bundle still being stored waits for it by itself; this is
    /// for whoever looks at the cache's files.
    /// </summary>
    public Task WhenStored() => Task.WhenAll(storing.Keys.ToArray());

    /// <summary>
    /// After the bundle was handed over: its file goes to disk and then into the cache under its stored name. A
    /// failure here costs the player nothing now (the open bundle reads on); the next start downloads it again.
    /// </summary>
    async Task StoreAsync(Arrival arrival, string temp, string stored, string identity, int startGeneration)
    {
        try
        {
            await arrival.MakeDurableAsync().ConfigureAwait(false);
            lock (gate)
            {
                if (generation != startGeneration) return; // cleared meanwhile: the file went with the old folder
                File.Move(temp, stored, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"download cache: {identity} was downloaded but could not be stored in {Folder} ({ex.Message}); it will be downloaded again next time");
        }
    }

    /// <summary>
    /// A download's temporary file, left open once it arrived whole so that writing it back to disk can go on after
    /// the bundle has been handed over.
    /// </summary>
    sealed class Arrival
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle? file;
        Task flushing = Task.CompletedTask;

        public void Keep(Microsoft.Win32.SafeHandles.SafeFileHandle handle, Task runningFlush)
        {
            file = handle;
            flushing = runningFlush;
        }

        public async Task MakeDurableAsync()
        {
            if (file == null) throw new IOException("the download's file is already closed");
            await flushing.ConfigureAwait(false);
            var handle = file;
            await Task.Run(() => RandomAccess.FlushToDisk(handle)).ConfigureAwait(false);
        }

        /// <summary>Closes the file once no write-back is running on it.</summary>
        public async Task CloseAsync()
        {
            try { await flushing.ConfigureAwait(false); }
            catch (Exception) { } // reported where it mattered, or moot once the download failed
            file?.Dispose();
            file = null;
        }
    }

    // The whole file was hashed when it was stored, so opening it again reads only its index; every image is
    // checked against its own hash as it loads, and one that fails takes the bundle out of the cache so the
    // next fetch downloads it again.
    string? OpenStored(BundleDownload download, string stored, string identity)
    {
        try
        {
            var bundle = Bundle.Open(stored, verifyContent: false);
            // Any folder may ask for a stored bundle (the identity leaves it out); the name must still be right.
            if (NotTheOneAskedFor(bundle, identity, platformFolder: null) is string wrong)
            {
                bundle.Unload(keepLoaded: false);
                RemoveStored(stored);
                return $"the cached copy on this computer, {stored}, {wrong}; it has been removed and will be downloaded again";
            }
            bundle.Damaged += image => RemoveDamaged(stored, identity, image);
            long length = new FileInfo(stored).Length;
            download.SetTotal(length);
            download.Succeed(bundle);
            return null;
        }
        catch (BundleFormatException ex)
        {
            RemoveDamaged(stored, identity, null);
            return $"the cached copy on this computer, {stored}, is damaged ({ex.Message}); it has been removed and will be downloaded again";
        }
    }

    void RemoveDamaged(string stored, string identity, string? image)
    {
        lock (gate)
        {
            try
            {
                if (!File.Exists(stored)) return;
                File.Delete(stored);
                Log.Warn(image == null
                    ? $"download cache: removed damaged {stored}"
                    : $"download cache: removed {stored}: its image {image} is damaged; {identity} will be downloaded again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"download cache: cannot remove damaged {stored}: {e.Message}");
            }
        }
    }

    static void RemoveStored(string stored)
    {
        try { File.Delete(stored); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"download cache: cannot remove {stored}: {e.Message}");
        }
    }

    /// <summary>The identity's bundle name: what comes before "~v" and the version.</summary>
    static string NameOf(string identity) => identity[..identity.LastIndexOf("~v", StringComparison.Ordinal)];

    /// <summary>The folder in front of the bundle name in an address ("Android" in ".../Android/mainphoto").</summary>
    static string PlatformFolderOf(string address)
    {
        string[] parts = new Uri(address).AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 ? Uri.UnescapeDataString(parts[^2]) : "";
    }

    /// <summary>
    /// Null when the bundle is the one the identity names and was packed for the platform folder (when one is
    /// given); otherwise what is wrong with it.
    /// </summary>
    static string? NotTheOneAskedFor(Bundle bundle, string identity, string? platformFolder)
    {
        string wanted = NameOf(identity);
        if (!string.Equals(bundle.Name, wanted, StringComparison.Ordinal))
            return $"is the bundle {(bundle.Name.Length > 0 ? bundle.Name : "(unnamed)")}, not {wanted}";
        if (platformFolder != null && !bundle.Platforms.Contains(platformFolder, StringComparer.Ordinal))
            return $"{wanted} is not for the platform folder {platformFolder} (it is for {(bundle.Platforms.Count > 0 ? string.Join(", ", bundle.Platforms) : "no platform")})";
        return null;
    }

    const int ChunkSize = 1 << 20;
    // Writing back to disk starts while the download is still arriving, so the final flush has little left to do.
    const long FlushEvery = 16L << 20;

    async Task<string?> DownloadToAsync(BundleDownload download, string temp, Arrival arrival)
    {
        var uri = new Uri(download.Address);
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(download.Cancelled, shutdown.Token);
        using var watchdog = new DownloadWatchdog(options, download, stall);
        // Two chunks: one arrives from the network while the other is written and hashed.
        byte[] receiving = ArrayPool<byte>.Shared.Rent(ChunkSize);
        byte[] storing = ArrayPool<byte>.Shared.Rent(ChunkSize);
        Task pending = Task.CompletedTask;
        Task flushing = Task.CompletedTask;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return $"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {download.Address}";
            if (response.Content.Headers.ContentEncoding.Count > 0)
                return $"not a bundle: {download.Address} (sent with content encoding {string.Join(",", response.Content.Headers.ContentEncoding)})";
            long? announced = response.Content.Headers.ContentLength;
            long largest = Math.Min(options.LargestBundleBytes, BundleFormat.MaxBundleBytes);
            if (announced > largest)
                return $"not a bundle: {download.Address} (announced {announced} bytes, more than the largest bundle taken, {largest})";
            download.SetTotal(announced ?? -1);
            if (announced is long length) watchdog.Announced(length);
            long limit = announced ?? largest;

            using var verifier = new BundleFormat.StreamingVerifier();
            await using var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            // Others may read it (the bundle opens from it before the last write-back) and move it into the cache.
            var file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete, FileOptions.None,
                preallocationSize: announced ?? 0);
            // From here the arrival owns the file: it closes it once no write-back runs on it any more.
            arrival.Keep(file, Task.CompletedTask);
            long received = 0, lastFlush = 0;
            try
            {
                while (true)
                {
                    int filled = 0;
                    bool ended = false;
                    while (filled < ChunkSize)
                    {
                        int n;
                        try
                        {
                            n = await body.ReadAsync(receiving.AsMemory(filled, ChunkSize - filled), stall.Token).ConfigureAwait(false);
                        }
                        catch (IOException) when (watchdog.Reason == null && announced is long expected && received + filled < expected)
                        {
                            return $"download incomplete: {received + filled} of {expected} bytes from {download.Address}";
                        }
                        if (n == 0) { ended = true; break; }
                        if (received == 0 && filled < 4 && filled + n >= 4 && !receiving.AsSpan(0, 4).SequenceEqual(BundleFormat.Magic))
                            return $"not a bundle: {download.Address} (the server sent something else)";
                        filled += n;
                        if (received + filled > limit)
                            return announced != null
                                ? $"not a bundle: {download.Address} (more data than announced)"
                                : $"not a bundle: {download.Address} (sent without a length and more than the largest bundle taken, {largest} bytes)";
                        // Progress is what has arrived; the bar should not lag a chunk behind on slow links.
                        download.SetDone(received + filled);
                    }

                    await pending.ConfigureAwait(false);
                    if (filled > 0)
                    {
                        (receiving, storing) = (storing, receiving);
                        pending = Store(file, storing, filled, received, verifier);
                        received += filled;
                        if (received - lastFlush >= FlushEvery && flushing.IsCompleted)
                        {
                            await flushing.ConfigureAwait(false);
                            lastFlush = received;
                            flushing = Task.Run(() => RandomAccess.FlushToDisk(file));
                            arrival.Keep(file, flushing);
                        }
                    }
                    if (ended) break;
                }
                await pending.ConfigureAwait(false);
            }
            finally
            {
                // Never leave a write running on a handle that is about to close (a running write-back is the
                // arrival's to wait for).
                try { await pending.ConfigureAwait(false); }
                catch (Exception) { } // already reported by the awaits above, or moot after an early return
            }

            if (announced is long total && received != total)
                return $"download incomplete: {received} of {total} bytes from {download.Address}";
            string? problem = verifier.Finish();
            if (problem != null) return $"not a bundle: {download.Address} ({problem})";
            // The last write-back runs after the bundle is handed over (the arrival's MakeDurableAsync).
            return null;
        }
        catch (OperationCanceledException) when (download.Cancelled.IsCancellationRequested || shutdown.IsCancellationRequested)
        {
            return "download cancelled";
        }
        catch (Exception ex) when (watchdog.Reason is string slow && ex is OperationCanceledException or IOException or HttpRequestException)
        {
            // Giving up may break off a read as well as cancel it.
            return slow;
        }
        catch (OperationCanceledException)
        {
            return $"connection timed out: {uri.Host}:{uri.Port}";
        }
        catch (HttpRequestException ex)
        {
            return DescribeNetworkError(ex, uri);
        }
        catch (IOException ex) when (ex.InnerException is SocketException or HttpRequestException || ex is HttpIOException)
        {
            return $"connection lost while downloading {download.Address}: {ex.Message}";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(receiving);
            ArrayPool<byte>.Shared.Return(storing);
        }
    }

    /// <summary>Writes one chunk at its place in the file while hashing it on another thread.</summary>
    static Task Store(Microsoft.Win32.SafeHandles.SafeFileHandle file, byte[] chunk, int length, long offset,
        BundleFormat.StreamingVerifier verifier) =>
        Task.Run(() =>
        {
            var write = Task.Run(() => RandomAccess.Write(file, new ReadOnlySpan<byte>(chunk, 0, length), offset));
            verifier.Append(chunk.AsSpan(0, length));
            write.GetAwaiter().GetResult();
        });

    static string DescribeNetworkError(HttpRequestException ex, Uri uri)
    {
        var socket = FindInner<SocketException>(ex);
        if (ex.HttpRequestError == HttpRequestError.NameResolutionError
            || socket?.SocketErrorCode is SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain)
            return $"host not found: {uri.Host}";
        if (socket?.SocketErrorCode == SocketError.ConnectionRefused)
            return $"connection refused: {uri.Host}:{uri.Port}";
        if (socket != null) return $"network error ({socket.SocketErrorCode}) talking to {uri.Host}:{uri.Port}";
        return $"network error talking to {uri.Host}:{uri.Port}: {ex.Message}";
    }

    static T? FindInner<T>(Exception? ex) where T : Exception
    {
        for (; ex != null; ex = ex.InnerException) if (ex is T t) return t;
        return null;
    }

    /// <summary>Free bytes on the disk that holds the folder, or -1 when that cannot be told.</summary>
    static long FreeBytes(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return -1; }
    }

    /// <summary>A folder that refuses any file (a read-only disk, no permission), however much room it has.</summary>
    static bool IsRefusedFolder(Exception ex)
    {
        const int EPERM = 1, EACCES = 13, EROFS = 30, WIN_WRITE_PROTECT = unchecked((int)0x80070013);
        return ex is UnauthorizedAccessException || ex.HResult is EPERM or EACCES or EROFS or WIN_WRITE_PROTECT;
    }

    static bool IsDiskFull(Exception ex)
    {
        const int ENOSPC = 28, EDQUOT = 122;
        int code = ex.HResult;
        int low = code & 0xFFFF;
        return code == ENOSPC || code == EDQUOT || ((uint)code & 0xFFFF0000) == 0x80070000 && (low == 112 || low == 39);
    }

    public void Dispose()
    {
        // A bundle handed over just before the game quits still reaches the cache, unless the disk hangs.
        if (!WhenStored().Wait(TimeSpan.FromSeconds(10))) Log.Warn($"download cache: a downloaded bundle was still being stored in {Folder} at exit; it will be downloaded again");
        shutdown.Cancel();
        http.Dispose();
    }
}
