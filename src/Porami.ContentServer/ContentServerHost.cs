using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Porami.ContentServer.Stats;

namespace Porami.ContentServer;

/// <summary>
/// The content server: serves a folder of bundles as plain static files (with length, ETag and ranges, like any
/// web server or CDN would) and records analytics hits sent to "/collect". The game runs one in-process on a
/// free loopback port; the same code runs standalone to serve other machines.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    WebApplication? app;
    AnalyticsLog? analytics;
    StatsWriter? stats;

    /// <summary>Signalled when the server begins to stop, also when the process is asked to end (SIGTERM, Ctrl+C).</summary>
    public CancellationToken Stopping => app?.Lifetime.ApplicationStopping ?? new CancellationToken(canceled: true);

    /// <summary>The base address the server answers on, ending in "/", once started.</summary>
    public string? BaseAddress { get; private set; }

    /// <summary>Starts on 127.0.0.1 (port 0 picks a free one) and returns the base address, e.g. "http://127.0.0.1:41234/".</summary>
    public Task<string> StartAsync(string root, string analyticsLog, int port = 0) =>
        StartAsync(new ContentServerOptions { Root = root, AnalyticsLog = analyticsLog, Urls = [$"http://127.0.0.1:{port}"] });

    /// <summary>Starts on the given addresses (Kestrel URL syntax, e.g. "http://0.0.0.0:8080").</summary>
    public Task<string> StartAsync(string root, string analyticsLog, IReadOnlyList<string> urls, bool quiet) =>
        StartAsync(new ContentServerOptions { Root = root, AnalyticsLog = analyticsLog, Urls = urls, Quiet = quiet });

    /// <summary>The statistics writer, while the server runs with the statistics store on.</summary>
    public StatsWriter? Stats => stats;

    public async Task<string> StartAsync(ContentServerOptions options)
    {
        if (app != null) throw new InvalidOperationException("the content server is already running");
        options.LogLimits.Validate();
        options.Stats.Validate();
        string fullRoot = Path.GetFullPath(options.Root);
        string fullLog = Path.GetFullPath(options.AnalyticsLog);
        string fullDb = options.Stats.DatabaseFor(fullLog);
        Directory.CreateDirectory(fullRoot);
        var files = new ServedFiles(fullRoot);
        // Everything under the root is served to anyone who asks; the hits must not be among it, however the
        // names are linked.
        if (RootPaths.IsInside(RootPaths.Real(fullLog) ?? fullLog, files.RealRoot))
            throw new ArgumentException($"the analytics log {fullLog} must not lie inside the served folder {fullRoot}", nameof(options));
        if (options.Stats.Enabled && RootPaths.IsInside(RootPaths.Real(fullDb) ?? fullDb, files.RealRoot))
            throw new ArgumentException($"the stats database {fullDb} must not lie inside the served folder {fullRoot}", nameof(options));
        bool quiet = options.Quiet;

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = fullRoot,
            WebRootPath = fullRoot,
            Args = [],
        });
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(quiet ? LogLevel.Error : LogLevel.Information);
        // One line per request is noise next to the analytics log (and would carry the stats key of a query);
        // start-up and failures are what matter.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is thrown to the caller, which says it in one line; the host's own report of it is a
        // stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        if (options.ListenSocket is { } reserved)
        {
            if (options.Urls.Count != 1) throw new ArgumentException("a reserved socket serves exactly one address", nameof(options));
            builder.WebHost.UseSockets(s => s.CreateBoundListenSocket = _ => reserved);
        }

        var web = builder.Build();
        var serverLog = web.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Porami.ContentServer");
        var log = new AnalyticsLog(fullLog, options.LogLimits);
        var writer = options.Stats.Enabled ? new StatsWriter(fullLog, options.Stats with { DatabasePath = fullDb }, serverLog) : null;

        // Whatever goes wrong with one request is that request's 500 and one bounded log line, never a stack trace.
        var failures = new RequestFailureLog(serverLog, TimeProvider.System);
        web.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Exception ex) when (!context.RequestAborted.IsCancellationRequested)
            {
                failures.Report(context.Request.Method, context.Request.Path.Value ?? "", context.Connection.RemoteIpAddress?.ToString() ?? "?", ex);
                if (!context.Response.HasStarted)
                {
                    context.Response.Clear();
                    context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                }
                else context.Abort();
            }
            catch (Exception) { } // the client went away; nothing is left to answer
        });

        // A name starting with a dot (".git", ".env", ".htpasswd") is never published, whatever folder it is in.
        web.Use((context, next) =>
        {
            if (HasDotSegment(context.Request.Path.Value))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }
            return next(context);
        });

        // Answered once the line is with the operating system, so a killed server loses no hit it acknowledged;
        // lines of requests arriving together share one write. A plain request delegate: a handler returning a
        // result would be wrapped in a delegate compiled from an expression tree when the server starts, which
        // loads and compiles more code than the whole handler.
        web.MapMethods("/collect", ["GET", "POST"], async context =>
        {
            string line = HitLine.Format(DateTimeOffset.UtcNow, context.Request.QueryString.Value ?? "", context.Request.Headers.UserAgent.ToString());
            await log.WriteAsync(line).ConfigureAwait(false);
            writer?.Notify();
            context.Response.Headers.CacheControl = "no-store";
            context.Response.StatusCode = StatusCodes.Status204NoContent;
        });

        if (writer != null)
        {
            var endpoint = new StatsEndpoint(writer, new StatsAccess(options.Stats.Key), serverLog);
            web.MapGet("/stats", endpoint.Handle);
            web.MapGet("/stats.csv", endpoint.HandleCsv);
            web.MapGet("/stats.json", endpoint.HandleJson);
        }

        SharedPlatformTree.Use(web, fullRoot);
        var types = new FileExtensionContentTypeProvider();
        web.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = "",
            ContentTypeProvider = types,
            // Bundles carry no extension; serve them (and anything else in the folder) as bytes.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });

        try
        {
            await web.StartAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            if (writer != null) await writer.DisposeAsync().ConfigureAwait(false);
            log.Dispose();
            await web.DisposeAsync().ConfigureAwait(false);
            if (ListenFailure(ex, options.Urls) is string why) throw new IOException(why, ex);
            throw;
        }

        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        string first = addresses.First();
        BaseAddress = first.EndsWith('/') ? first : first + "/";
        app = web;
        analytics = log;
        stats = writer;
        return BaseAddress;
    }

    /// <summary>What keeps the server from listening, in one line naming the address, or null for another failure.</summary>
    static string? ListenFailure(Exception ex, IReadOnlyList<string> urls)
    {
        for (var e = ex; e != null; e = e.InnerException)
        {
            if (e is not (AddressInUseException or System.Net.Sockets.SocketException)) continue;
            // Kestrel's own message names the address it could not take ("Failed to bind to address http://…: …").
            var named = System.Text.RegularExpressions.Regex.Match(ex.Message, @"address (\S+?):? ");
            string address = named.Success ? named.Groups[1].Value : string.Join(";", urls);
            string port = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
            return e is AddressInUseException || e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
                ? $"cannot listen on {address}: port {port} is already in use"
                : $"cannot listen on {address}: {e.Message}";
        }
        return null;
    }

    /// <summary>Whether a request path has a segment beginning with a dot (after the server has unescaped it).</summary>
    public static bool HasDotSegment(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var segment in path.Split('/', '\\'))
            if (segment.StartsWith('.')) return true;
        return false;
    }

    public async Task StopAsync()
    {
        var web = app;
        app = null;
        if (web != null)
        {
            try { await web.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); }
            finally { await web.DisposeAsync().ConfigureAwait(false); }
        }
        if (stats != null) await stats.DisposeAsync().ConfigureAwait(false);
        stats = null;
        analytics?.Dispose();
        analytics = null;
        BaseAddress = null;
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}

static class WebHostExtensions
{
    public static Task StopAsync(this WebApplication app, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        return app.StopAsync(cts.Token);
    }
}
