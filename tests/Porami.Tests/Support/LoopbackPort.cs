using System.Net;
using System.Net.Sockets;

namespace Porami.Tests;

public static class LoopbackPort
{
    /// <summary>A loopback port nobody listens on right now: an address that refuses connections.</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
