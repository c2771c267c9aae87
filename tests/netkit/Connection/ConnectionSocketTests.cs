using System.Net.Sockets;
using Ixen.Game.Shared;
using Ixen.Game.Tests.Loopback;
using Ixen.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Connection;

public sealed class ConnectionSocketTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(5);
    private readonly RecordingLog _logger = new();
    private readonly LoopbackGameServer _server = new();
    private readonly ArrayCache<byte> _cache = new(10, 100, 2);

    public void Dispose()
    {
        _server.Dispose();
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void Frame_of_exactly_the_maximum_size_is_accepted(int length, bool accepted)
    {
        (ConnectionSocket socket, LoopbackConnection peer) = Open(maxReceiveSize: 100, maxQueue: 1000);

        peer.SendFrame(new byte[length]);
        List<ByteBuffer> received = [];
        bool done = Poll(() =>
        {
            socket.Receive(received);
            return received.Count > 0 || !socket.Connected;
        });

        Assert.True(done);
        Assert.Equal(accepted, received.Count == 1);
        Assert.Equal(accepted, socket.Connected);
        Assert.Equal(!accepted, _logger.Contains("Connection disconnected, received buffer larger than max receive size 101"));
        socket.Disconnect();
    }

    [Fact]
    public void Queue_limit_applies_to_what_the_caller_has_not_taken()
    {
        (ConnectionSocket socket, LoopbackConnection peer) = Open(maxReceiveSize: 1000, maxQueue: 60);
        List<ByteBuffer> received = [];

        peer.SendFrame(new byte[30]);
        peer.SendFrame(new byte[30]);
        Assert.True(Poll(() =>
        {
            socket.Receive(received);
            return received.Count == 2;
        }));
        peer.SendFrame(new byte[60]);
        Assert.True(Poll(() =>
        {
            socket.Receive(received);
            return received.Count == 3;
        }));

        Assert.True(socket.Connected);
        Assert.Equal([30, 30, 60], received.Select(buffer => buffer.Count));
        socket.Disconnect();
    }

    [Fact]
    public void Queue_limit_counts_a_frame_when_its_payload_completes()
    {
        (ConnectionSocket socket, LoopbackConnection peer) = Open(maxReceiveSize: 1000, maxQueue: 100);
        List<ByteBuffer> received = [];

        // 90 bytes wait untaken when the next frame's prefix, for 50 more, arrives.
        peer.SendFrame(new byte[90]);
        Assert.True(Poll(() => socket.QueuedFrameCount == 1));
        byte[] next = ServerWire.Frame(new byte[50]);
        peer.SendRaw(next[..10]);
        Assert.True(Poll(() => socket.SizeReceived || !socket.Connected));
        Assert.True(socket.Connected);

        // Taken before the payload completes, the first frame no longer counts against the second.
        socket.Receive(received);
        peer.SendRaw(next[10..]);
        Assert.True(Poll(() => socket.QueuedFrameCount == 1 || !socket.Connected));
        socket.Receive(received);

        Assert.True(socket.Connected);
        Assert.Equal([90, 50], received.Select(buffer => buffer.Count));
        Assert.False(_logger.Contains("Connection disconnected, receive buffer queue size exceeded"));
        socket.Disconnect();
    }

    [Fact]
    public void A_socket_made_connected_receives_once_started()
    {
        Assert.True(typeof(ConnectionSocket).GetMethod(nameof(ConnectionSocket.StartReceive), Type.EmptyTypes)?.IsPublic);
        Socket raw = LoopbackTcp.Connect(_server.Port);
        ConnectionSocket socket = new(raw, 100, 100, _cache, _cache) { Logger = _logger };
        socket.Send(new ByteBuffer(System.Text.Encoding.ASCII.GetBytes("KEY-0123456789abcdef"), 20));
        LoopbackConnection peer = _server.Accept(s_wait) ?? throw new TimeoutException("No connection");
        List<ByteBuffer> received = [];

        socket.StartReceive();
        peer.SendFrame([4, 5, 6]);

        Assert.True(Poll(() =>
        {
            socket.Receive(received);
            return received.Count == 1;
        }));
        Assert.Equal([4, 5, 6], received[0].Data.AsSpan(0, received[0].Count).ToArray());
        socket.Disconnect();
    }

    [Fact]
    public void Receive_with_nothing_queued_leaves_the_list()
    {
        (ConnectionSocket socket, _) = Open(maxReceiveSize: 100, maxQueue: 100);
        ByteBuffer existing = new([1], 1);
        List<ByteBuffer> list = [existing];

        socket.Receive(list);

        Assert.Equal([existing], list);
        socket.Disconnect();
    }

    [Fact]
    public void Key_is_the_first_bytes_then_frames_in_order()
    {
        (ConnectionSocket socket, LoopbackConnection peer) = Open(maxReceiveSize: 100, maxQueue: 100);

        socket.Send(new ByteBuffer([1, 0, 0, 0, 7], 5));
        socket.Send(new ByteBuffer([2, 0, 0, 0, 8, 9], 6));

        Assert.Equal("KEY-0123456789abcdef", peer.Key);
        Assert.Equal([7], peer.TakeFrame(s_wait));
        Assert.Equal([8, 9], peer.TakeFrame(s_wait));
        socket.Disconnect();
    }

    [Fact]
    public void Disconnect_from_several_threads_and_sends_after_it_are_quiet()
    {
        (ConnectionSocket socket, LoopbackConnection peer) = Open(maxReceiveSize: 100, maxQueue: 100);

        Parallel.For(0, 4, _ => socket.Disconnect());
        socket.Send(new ByteBuffer(new byte[200], 200));

        Assert.True(peer.WaitPeerClosed(s_wait));
        Assert.False(socket.Connected);
        Thread.Sleep(100);
        Assert.DoesNotContain(_logger.Entries, entry => entry.Level >= LogLevel.Error);
    }

    private (ConnectionSocket Socket, LoopbackConnection Peer) Open(int maxReceiveSize, int maxQueue)
    {
        ConnectionSocket socket = new(maxReceiveSize, maxQueue, _cache, _cache) { Logger = _logger };
        socket.Connect(_server.Address, _server.Port, "KEY-0123456789abcdef");
        LoopbackConnection peer = _server.Accept(s_wait) ?? throw new TimeoutException("No connection");
        Assert.True(Poll(() => !socket.Connecting && socket.Connected));
        return (socket, peer);
    }

    private static bool Poll(Func<bool> condition)
    {
        DateTime deadline = DateTime.UtcNow + s_wait;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return condition();
    }
}
