/*
 * Binds a free loopback port (port 0 lets the system pick) and hands each accepted connection to
 * the test's script once the request head is read. The constructor starts the listener before
 * AcceptLoop, so BaseAddress has its real port at once. Each connection runs on its own task and
 * closes when its script ends, which is how a client notices a body shorter than announced.
 * Dispose cancels the token that the loop, the head reads and the scripts share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Porami.Tests;

/// <summary>
/// A deliberately badly behaved HTTP server on a loopback socket: each connection is handed to a script that
/// writes whatever raw bytes the test wants (wrong status, a short body, nothing at all).
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Func<NetworkStream, CancellationToken, Task> script;
    readonly TaskCompletionSource connected = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RawHttpServer(Func<NetworkStream, CancellationToken, Task> script)
    {
        this.script = script;
        listener.Start();
        _ = AcceptLoop();
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    public int Connections;

    /// <summary>Completes when the first connection has been accepted.</summary>
    public Task FirstConnection => connected.Task;

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Counted before FirstConnection completes, so a test that has awaited it reads at
            // least 1.
            Interlocked.Increment(ref Connections);
            connected.TrySetResult();
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadRequestHead(stream, stop.Token);
                        await script(stream, stop.Token);
                    }
                    catch (Exception) { }
                }
            });
        }
    }

    /// <summary>
    /// Reads single bytes up to the blank line, so a request body stays on the stream for the
    /// script; a closed connection ends it too.
    /// </summary>
    static async Task ReadRequestHead(NetworkStream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one, token) == 1)
        {
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') return;
        }
    }

    /// <summary>
    /// The head has bare \n line ends, the last line included: "HTTP/1.1 200 OK\nContent-Length:
    /// 9\n" gets CRLFs and one more, which makes the blank line.
    /// </summary>
    public static async Task Send(NetworkStream stream, string head, byte[]? body, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n"), token);
        if (body != null) await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
