using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Quarn.DevService.Game;

/// <summary>
/// The game server's socket on 127.0.0.1: accepts connections on worker threads and reads each one's one-time key,
/// which comes before any frame, without a length. A connection that has sent its key waits here until the step
/// thread takes it; one that does not send it in time is closed.
/// </summary>
internal sealed class KeyedListener : IDisposable
{
    private readonly TcpListener _listener;
    private readonly TimeSpan _keyReadTimeout;
    private readonly ILogger _logger;
    private readonly ConcurrentQueue<(Socket Socket, byte[] Key)> _accepted = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;

    public KeyedListener(int port, TimeSpan keyReadTimeout, ILogger logger)
    {
        _keyReadTimeout = keyReadTimeout;
        _logger = logger;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoop(_stop.Token);
    }

    /// <summary>The port listened on; the one asked for, or the system's choice for 0.</summary>
    public int Port { get; }

    /// <summary>A connection whose key has arrived, oldest first.</summary>
    public bool TryTake(out (Socket Socket, byte[] Key) accepted) => _accepted.TryDequeue(out accepted);

    /// <summary>Stops accepting; connections still waiting to be taken are closed.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }

        _stop.Cancel();
        _listener.Stop();
        try
        {
            _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        while (_accepted.TryDequeue(out (Socket Socket, byte[] Key) pending))
        {
            pending.Socket.Dispose();
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = ReadKey(socket, token);
        }
    }

    private async Task ReadKey(Socket socket, CancellationToken token)
    {
        byte[] key = new byte[ConnectionKeys.KeyLength];
        try
        {
            using CancellationTokenSource timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
            timeout.CancelAfter(_keyReadTimeout);
            int read = 0;
            while (read < key.Length)
            {
                int n = await socket.ReceiveAsync(key.AsMemory(read), SocketFlags.None, timeout.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    socket.Dispose();
                    return;
                }

                read += n;
            }

            if (token.IsCancellationRequested)
            {
                socket.Dispose();
                return;
            }

            _accepted.Enqueue((socket, key));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            _logger.LogInformation("A connection closed without sending its key in time");
            socket.Dispose();
        }
    }
}
