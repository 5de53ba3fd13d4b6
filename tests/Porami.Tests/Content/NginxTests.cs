/*
 * Runs the download cache, and the server block given in the operator's documentation, against a
 * real nginx process. Each test builds a content folder inside a TempFolder;
 * NginxServer.StartAsync then points a server block at that folder and a loopback port, launches
 * nginx and returns once the port accepts a connection, after which the tests reach it through
 * BaseAddress. The server is declared after the temporary folder, so it is disposed first and
 * nginx has stopped before the folder with its configuration and log goes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Porami.Engine.Content;

namespace Porami.Tests.Content;

/// <summary>The cache must work against a plain static web server, not only our own.</summary>
public sealed class NginxTests
{
    internal const string Nginx = "/usr/sbin/nginx";

    [NginxFact]
    public async Task AllSixBundlesComeThroughTheCacheFromNginx()
    {
        using var temp = new TempFolder();
        string root = temp.Sub("content");
        var images = ContentTestKit.MakeContentRoot(root);
        await using var nginx = await NginxServer.StartAsync(temp, root);
        using var cache = new DownloadCache(temp.Sub("cache"));
        foreach (string bundle in ContentTestKit.BundleNames)
        {
            using var download = await ContentTestKit.FetchAsync(cache, $"{nginx.BaseAddress}AssetBundle_v1.1/Android/{bundle}");
            Assert.True(download.Error == null, download.Error);
            Assert.False(download.FromCache);
            foreach (var (name, bytes) in images[bundle]) Assert.Equal(bytes, download.Bundle!.LoadImageBytes(name));
            // The fetch used the Android address, yet the iOS address of the same bundle must
            // count as cached: an entry does not depend on the platform tree.
            Assert.True(cache.IsCached($"{nginx.BaseAddress}AssetBundle_v1.1/iOS/{bundle}", 0));
        }
    }

    /// <summary>The configuration the operator's documentation gives keeps the content server's rules for paths.</summary>
    [NginxFact]
    public async Task TheDocumentedConfigurationFollowsNoLinkAndServesNoHiddenName()
    {
        using var temp = new TempFolder();
        string root = temp.Sub("content");
        ContentTestKit.MakeContentRoot(root);
        string secret = temp.Sub("outside");
        Directory.CreateDirectory(secret);
        File.WriteAllText(Path.Combine(secret, "secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(root, "passwd"), "/etc/passwd");
        Directory.CreateSymbolicLink(Path.Combine(root, "elsewhere"), secret);
        // These two links lead to content that is served under its real name, so they show that
        // the rule refuses links as such, not only those that leave the root.
        File.CreateSymbolicLink(Path.Combine(root, "circle-link"), Path.Combine(root, "AssetBundle_v1.1", "Android", "circle"));
        Directory.CreateSymbolicLink(Path.Combine(root, "Android-link"), "AssetBundle_v1.1/Android");
        Directory.CreateDirectory(Path.Combine(root, ".git"));
        File.WriteAllText(Path.Combine(root, ".git", "config"), "secret");
        await using var nginx = await NginxServer.StartAsync(temp, root, NginxServer.DocumentedServerBlock());

        using var http = new HttpClient();
        async Task<HttpStatusCode> Status(string path)
        {
            using var r = await http.GetAsync(nginx.BaseAddress + path);
            return r.StatusCode;
        }
        // A real file must come through first, or the refusals below would also pass on a server
        // that serves nothing.
        Assert.Equal(HttpStatusCode.OK, await Status("AssetBundle_v1.1/Android/circle"));
        foreach (string link in new[] { "passwd", "elsewhere/secret.txt", "circle-link", "Android-link/circle" })
            Assert.True(await Status(link) is HttpStatusCode.Forbidden or HttpStatusCode.NotFound, link);
        Assert.Equal(HttpStatusCode.NotFound, await Status("AssetBundle_v1.1/Android/circle/"));
        Assert.Equal(HttpStatusCode.NotFound, await Status(".git/config"));
        Assert.Equal(HttpStatusCode.NotFound, await Status("AssetBundle_v1.1/.hidden"));
    }
}

/// <summary>A real nginx on a loopback port serving a folder, with the test's own temporary paths.</summary>
sealed class NginxServer : IAsyncDisposable
{
    readonly Process process;

    NginxServer(Process process, int port)
    {
        this.process = process;
        BaseAddress = $"http://127.0.0.1:{port}/";
    }

    public string BaseAddress { get; }

    /// <summary>The server block of docs/content-server.md, as an operator would copy it.</summary>
    public static string DocumentedServerBlock()
    {
        string repo = Environment.GetEnvironmentVariable("PORAMI_REPO") ?? FindRepo();
        string doc = File.ReadAllText(Path.Combine(repo, "docs", "content-server.md"));
        // Singleline lets the lazy match cross lines. It ends at the first closing brace that
        // stands at the start of a line with the code fence right after it, so indented braces of
        // nested blocks do not cut it short. Group 1 leaves the fences out.
        var block = Regex.Match(doc, "```nginx\n(server \\{.*?\n\\})\n```", RegexOptions.Singleline);
        Assert.True(block.Success, "docs/content-server.md has no nginx server block");
        return block.Groups[1].Value;
    }

    static string FindRepo()
    {
        // Climbs from the test binaries' folder to the nearest one holding the solution file; the
        // Parent of a drive's root is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Porami.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }

    /// <summary>Starts nginx with <paramref name="serverBlock"/> (the plainest one when null), its listen and root put to this test's.</summary>
    public static async Task<NginxServer> StartAsync(TempFolder temp, string root, string? serverBlock = null)
    {
        int port = LoopbackPort.Free();
        string server = serverBlock ?? "server {\n    listen 8080;\n    root /srv;\n}";
        server = Regex.Replace(server, @"^(\s*)listen\s+[^;]+;", $"$1listen 127.0.0.1:{port};", RegexOptions.Multiline);
        server = Regex.Replace(server, @"^(\s*)root\s+[^;]+;", $"$1root {root};", RegexOptions.Multiline);
        string conf = temp.Sub("nginx.conf");
        string t = temp.Path;
        File.WriteAllText(conf, Config(t, 64, "default_type application/octet-stream;\n" + server));
        // The worker may drop to an unprivileged user, which must be able to read the test files.
        if (!OperatingSystem.IsWindows())
            foreach (string dir in new[] { temp.Path, Path.GetDirectoryName(temp.Path)! })
                File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        // The -e option matters besides the error_log line in the configuration: nginx opens a log
        // before it has read that file, and this keeps it in the test's folder too.
        var process = Process.Start(new ProcessStartInfo(NginxTests.Nginx, ["-p", t, "-c", conf, "-e", t + "/error.log"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        // Wrapped before the wait, so that a failed wait can stop the process through
        // DisposeAsync; the caller gets no object to dispose in that case.
        var nginx = new NginxServer(process, port);
        try { await WaitForPort(port, process, t); }
        catch
        {
            await nginx.DisposeAsync();
            throw;
        }
        return nginx;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // With daemon and master_process off, the process started here is the server itself,
            // so killing it leaves no worker behind. Waiting for the exit ensures that its files
            // are closed before the folder is deleted.
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
    }

    /// <summary>An nginx configuration that runs in the foreground out of FOLDER (its pid, log and temporary files
    /// there, nothing of the system's), with HTTP as the http block's body.</summary>
    internal static string Config(string folder, int connections, string http) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{folder}}/nginx.pid;
        error_log {{folder}}/error.log warn;
        events { worker_connections {{connections}}; }
        http {
            access_log off;
            client_body_temp_path {{folder}}/body;
            proxy_temp_path {{folder}}/proxy;
            fastcgi_temp_path {{folder}}/fastcgi;
            uwsgi_temp_path {{folder}}/uwsgi;
            scgi_temp_path {{folder}}/scgi;
        {{http}}
        }
        """;

    internal static async Task WaitForPort(int port, Process nginx, string folder)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Looked at before each probe, so a rejected configuration fails at once with nginx's
            // own words instead of after 60 seconds. The log may not exist yet if nginx stopped
            // very early.
            if (nginx.HasExited)
            {
                string log = File.Exists(folder + "/error.log") ? File.ReadAllText(folder + "/error.log") : "";
                throw new InvalidOperationException($"nginx stopped at once: {await nginx.StandardError.ReadToEndAsync()} {log}");
            }
            try
            {
                using var probe = new TcpClient();
                // An accepted connection is proof enough and no request is sent. A refused one
                // throws SocketException and is tried again 25 ms later; other exceptions end the
                // wait.
                await probe.ConnectAsync("127.0.0.1", port);
                return;
            }
            catch (SocketException) { await Task.Delay(25); }
        }
        throw new TimeoutException($"nginx did not start listening on port {port} within 60 s");
    }
}
