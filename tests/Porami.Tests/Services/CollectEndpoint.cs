using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Porami.Tests.Services;

/// <summary>
/// A stand-in measurement endpoint on a free loopback port: it answers every request at once with
/// "204 No Content", as the real one does, and records each request's path and query as it arrived.
/// </summary>
public sealed class CollectEndpoint : IAsyncDisposable
{
    readonly WebApplication web;
    readonly List<string> requests = [];

    CollectEndpoint(WebApplication web) => this.web = web;

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>Path and query of every request so far, oldest first ("/collect?v=1&amp;cd=Title").</summary>
    public IReadOnlyList<string> Requests { get { lock (requests) return [.. requests]; } }

    /// <summary>Starts listening on a port the system picks.</summary>
    public static async Task<CollectEndpoint> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.AddServerHeader = false);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var endpoint = new CollectEndpoint(builder.Build());
        endpoint.web.Run(context =>
        {
            lock (endpoint.requests) endpoint.requests.Add(context.Request.Path.Value + context.Request.QueryString.Value);
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        });
        await endpoint.web.StartAsync();
        string bound = endpoint.web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        endpoint.BaseAddress = bound.TrimEnd('/') + "/";
        return endpoint;
    }

    public async ValueTask DisposeAsync()
    {
        await web.StopAsync();
        await web.DisposeAsync();
    }
}
