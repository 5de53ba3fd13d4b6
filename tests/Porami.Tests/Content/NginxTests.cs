using System.Diagnostics;
using System.Net.Sockets;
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
        int port = LoopbackPort.Free();
        string conf = temp.Sub("nginx.conf");
        string t = temp.Path;
        File.WriteAllText(conf, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{t}}/nginx.pid;
            error_log {{t}}/error.log warn;
            events { worker_connections 64; }
            http {
                access_log off;
                client_body_temp_path {{t}}/body;
                proxy_temp_path {{t}}/proxy;
                fastcgi_temp_path {{t}}/fastcgi;
                uwsgi_temp_path {{t}}/uwsgi;
                scgi_temp_path {{t}}/scgi;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
        // The worker may drop to an unprivileged user, which must be able to read the test files.
        if (!OperatingSystem.IsWindows())
            foreach (string dir in new[] { temp.Path, Path.GetDirectoryName(temp.Path)! })
                File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        using var nginx = Process.Start(new ProcessStartInfo(Nginx, ["-p", t, "-c", conf, "-e", t + "/error.log"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            await WaitForPort(port, nginx, t);
            using var cache = new DownloadCache(temp.Sub("cache"));
            string baseAddress = $"http://127.0.0.1:{port}/";
            foreach (string bundle in ContentTestKit.BundleNames)
            {
                using var download = await ContentTestKit.FetchAsync(cache, $"{baseAddress}AssetBundle_v1.1/Android/{bundle}");
                Assert.True(download.Error == null, download.Error);
                Assert.False(download.FromCache);
                foreach (var (name, bytes) in images[bundle]) Assert.Equal(bytes, download.Bundle!.LoadImageBytes(name));
                Assert.True(cache.IsCached($"{baseAddress}AssetBundle_v1.1/iOS/{bundle}", 0));
            }
        }
        finally
        {
            if (!nginx.HasExited)
            {
                nginx.Kill();
                await nginx.WaitForExitAsync();
            }
        }
    }

    internal static async Task WaitForPort(int port, Process nginx, string folder)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (nginx.HasExited)
            {
                string log = File.Exists(folder + "/error.log") ? File.ReadAllText(folder + "/error.log") : "";
                throw new InvalidOperationException($"nginx stopped at once: {await nginx.StandardError.ReadToEndAsync()} {log}");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync("127.0.0.1", port);
                return;
            }
            catch (SocketException) { await Task.Delay(25); }
        }
        throw new TimeoutException($"nginx did not start listening on port {port} within 60 s");
    }
}
