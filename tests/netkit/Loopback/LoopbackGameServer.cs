using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Quarn.Testing;

namespace Ixen.Game.Tests.Loopback;

/// <summary>
/// A small game-server peer on 127.0.0.1 for tests and local development. It speaks the game connection's
/// wire format with its own encoder (<see cref="ServerWire"/>), never with the kit's code, so it cannot
/// mirror the kit's mistakes. Every wait is bounded by a time-out.
/// </summary>
public sealed class LoopbackGameServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly List<LoopbackConnection> _connections = [];
    private Task<Socket>? _pendingAccept;

    public LoopbackGameServer()
    {
        _listener = LoopbackTcp.Listen();
    }

    public IPAddress Address => IPAddress.Loopback;

    public int Port => LoopbackTcp.PortOf(_listener);

    /// <summary>Accepts the next connection and reads its key; none when nobody connects in time.</summary>
    public LoopbackConnection? Accept(TimeSpan timeout)
    {
        // An accept that timed out stays pending and is waited for again, so that no connection is lost to it.
        Task<Socket> accept = _pendingAccept ??= _listener.AcceptSocketAsync();
        if (!accept.Wait(timeout))
        {
            return null;
        }

        _pendingAccept = null;
        LoopbackConnection connection = new(accept.Result, timeout);
        lock (_connections)
        {
            _connections.Add(connection);
        }

        return connection;
    }

    public void Dispose()
    {
        _listener.Stop();
        _pendingAccept?.ContinueWith(static task => _ = task.Exception, TaskScheduler.Default);
        lock (_connections)
        {
            foreach (LoopbackConnection connection in _connections)
            {
                connection.Dispose();
            }
        }
    }
}

/// <summary>One accepted client: its key, the client frames it sent, and ways to answer.</summary>
public sealed class LoopbackConnection : IDisposable
{
    public const int KeyLength = 20;

    private readonly Socket _socket;
    private readonly BlockingCollection<byte[]> _frames = [];
    private readonly Thread _reader;
    private volatile bool _peerClosed;

    internal LoopbackConnection(Socket socket, TimeSpan timeout)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _socket.ReceiveTimeout = (int)timeout.TotalMilliseconds;
        byte[] key = new byte[KeyLength];
        KeyBytes = ReadExactly(key) ? key : [];
        _socket.ReceiveTimeout = 0;
        _reader = new Thread(ReadFrames) { IsBackground = true, Name = "Loopback reader" };
        _reader.Start();
    }

    /// <summary>The first 20 bytes the client sent, before any frame.</summary>
    public byte[] KeyBytes { get; }

    public string Key => System.Text.Encoding.ASCII.GetString(KeyBytes);

    /// <summary>True once the client has closed its side or the connection broke.</summary>
    public bool PeerClosed => _peerClosed;

    /// <summary>Sends one frame: the length prefix, then the payload.</summary>
    public void SendFrame(byte[] payload) => SendRaw(ServerWire.Frame(payload));

    public void SendRaw(byte[] bytes)
    {
        int sent = 0;
        while (sent < bytes.Length)
        {
            sent += _socket.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
        }
    }

    /// <summary>The payload of the next client frame (without its length prefix), or none in time.</summary>
    public byte[]? TakeFrame(TimeSpan timeout) => _frames.TryTake(out byte[]? frame, timeout) ? frame : null;

    public int PendingFrames => _frames.Count;

    public bool WaitPeerClosed(TimeSpan timeout) => _reader.Join(timeout) && _peerClosed;

    public void Close()
    {
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        _socket.Close();
    }

    public void Dispose() => Close();

    private void ReadFrames()
    {
        byte[] prefix = new byte[4];
        try
        {
            while (ReadExactly(prefix))
            {
                int length = prefix[0] | (prefix[1] << 8) | (prefix[2] << 16) | (prefix[3] << 24);
                if (length < 0 || length > 16 * 1024 * 1024)
                {
                    break;
                }

                byte[] payload = new byte[length];
                if (!ReadExactly(payload))
                {
                    break;
                }

                _frames.Add(payload);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        _peerClosed = true;
    }

    private bool ReadExactly(byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = _socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }
}
