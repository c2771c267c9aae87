using System.Net;
using System.Net.Sockets;

namespace Quarn.Testing;

/// <summary>Sockets on 127.0.0.1: a listener on a port of its own, a port with nothing on it, a client connected to a port.</summary>
public static class LoopbackTcp
{
    /// <summary>A started listener on 127.0.0.1 and an ephemeral port.</summary>
    public static TcpListener Listen()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    /// <summary>The port a listener is bound to.</summary>
    public static int PortOf(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>A port with nothing listening on it.</summary>
    public static int FreePort()
    {
        using var probe = Listen();
        int port = PortOf(probe);
        probe.Stop();
        return port;
    }

    /// <summary>A TCP socket connected to the port on 127.0.0.1; receives wait at most <paramref name="receiveTimeoutMs"/> (0 for ever).</summary>
    public static Socket Connect(int port, int receiveTimeoutMs = 0)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = receiveTimeoutMs };
        try
        {
            socket.Connect(IPAddress.Loopback, port);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A TCP client connected to the port on 127.0.0.1.</summary>
    public static async Task<TcpClient> ConnectAsync(int port)
    {
        var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port);
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }
}
