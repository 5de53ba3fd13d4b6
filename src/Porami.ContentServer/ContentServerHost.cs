using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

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

    /// <summary>Signalled when the server begins to stop, also when the process is asked to end (SIGTERM, Ctrl+C).</summary>
    public CancellationToken Stopping => app?.Lifetime.ApplicationStopping ?? new CancellationToken(canceled: true);

    /// <summary>The base address the server answers on, ending in "/", once started.</summary>
    public string? BaseAddress { get; private set; }

    /// <summary>Starts on 127.0.0.1 (port 0 picks a free one) and returns the base address, e.g. "http://127.0.0.1:41234/".</summary>
    public Task<string> StartAsync(string root, string analyticsLog, int port = 0) =>
        StartAsync(root, analyticsLog, [$"http://127.0.0.1:{port}"], quiet: true);

    /// <summary>Starts on the given addresses (Kestrel URL syntax, e.g. "http://0.0.0.0:8080").</summary>
    public async Task<string> StartAsync(string root, string analyticsLog, IReadOnlyList<string> urls, bool quiet)
    {
        if (app != null) throw new InvalidOperationException("the content server is already running");
        string fullRoot = Path.GetFullPath(root);
        string fullLog = Path.GetFullPath(analyticsLog);
        // Everything under the root is served to anyone who asks; the hits must not be among it.
        if (fullLog.StartsWith(Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"the analytics log {fullLog} must not lie inside the served folder {fullRoot}", nameof(analyticsLog));
        Directory.CreateDirectory(fullRoot);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = fullRoot,
            WebRootPath = fullRoot,
            Args = [],
        });
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(quiet ? LogLevel.Error : LogLevel.Information);
        // One line per request is noise next to the analytics log; start-up and failures are what matter.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
        });
        builder.WebHost.UseUrls([.. urls]);

        var web = builder.Build();
        var log = new AnalyticsLog(fullLog);

        web.MapMethods("/collect", ["GET", "POST"], (HttpContext context) =>
        {
            log.Append(DateTimeOffset.UtcNow, context.Request.QueryString.Value ?? "");
            context.Response.Headers.CacheControl = "no-store";
            return Results.NoContent();
        });

        var types = new FileExtensionContentTypeProvider();
        web.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(fullRoot),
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
        catch
        {
            log.Dispose();
            await web.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        string first = addresses.First();
        BaseAddress = first.EndsWith('/') ? first : first + "/";
        app = web;
        analytics = log;
        return BaseAddress;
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
