using System.Net;
using Ixen.Game.Shared;
using Ixen.Game.Tests.Loopback;
using Ixen.Game.Tests.Records;
using Ixen.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Client;

public sealed class ClientLoopbackTests
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(5);

    [Fact]
    public void Key_comes_first_then_a_batch_is_dispatched_and_acknowledged_byte_for_byte()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        Assert.Equal(ClientHarness.Key, connection.Key);
        Assert.Equal(ushort.MaxValue, harness.Client.Latency);

        byte activate = Data<ActivateData>.Type;
        byte move = Data<MoveData>.Type;
        connection.SendFrame(ServerWire.Batch(7, 3, 40, 1000, [9], new EntitySection(
            5,
            ServerWire.Single(activate, ServerWire.UInt32(42)),
            ServerWire.Run(move, ServerWire.UInt16(1), ServerWire.UInt16(2), ServerWire.UInt16(3)))));

        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive")));
        byte[] ack = connection.TakeFrame(s_wait)!;

        Assert.Equal(
            ["PreReceive", "PreHandle 100 1000", "World 7", "Remove 9", "Entity 5", "Activate 42", "Move 1", "Move 2", "Move 3", "PostHandle", "PostReceive"],
            harness.Handler.Calls);
        Assert.Equal(40, harness.Client.Latency);
        Assert.Equal(
            Convert.FromHexString("10000000070000000300640000000000000000000000"[..40]),
            ServerWire.Frame(ack));
        Assert.DoesNotContain(harness.Logger.Entries, entry => entry.Message?.Contains(ClientHarness.Key, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void Server_payload_example_reaches_world_remove_and_entity()
    {
        byte[] payload = ServerWire.Batch(7, 3, 40, 1000, [9], new EntitySection(5, [], []));
        Assert.Equal(Convert.FromHexString("0007000000030001002800E8030000000000000900000005000000" + "0200"), payload);

        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        // The example announces two values without their bytes; the client is sent the same batch with none.
        connection.SendFrame(ServerWire.Batch(7, 3, 40, 1000, [9], new EntitySection(5)));

        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive")));
        Assert.Equal(["World 7", "Remove 9", "Entity 5"], harness.Handler.Calls.Where(c => c.StartsWith("World", StringComparison.Ordinal) || c.StartsWith("Remove", StringComparison.Ordinal) || c.StartsWith("Entity", StringComparison.Ordinal)));
    }

    [Fact]
    public void Frames_split_byte_by_byte_or_packed_in_one_write_read_alike()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        byte[] one = ServerWire.Frame(ServerWire.Batch(1, 1, 0, 10, []));
        byte[] two = ServerWire.Frame(ServerWire.Batch(1, 2, 0, 20, []));
        byte[] three = ServerWire.Frame(ServerWire.Batch(1, 3, 0, 30, [], new EntitySection(4, ServerWire.Single(Data<ActivateData>.Type, ServerWire.UInt32(9)))));

        connection.SendRaw([.. one, .. two]);
        foreach (byte b in three)
        {
            connection.SendRaw([b]);
            Thread.Sleep(1);
        }

        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("Activate 9")));
        Assert.Equal(["PreHandle 100 10", "PreHandle 100 20", "PreHandle 100 30"], harness.Handler.Calls.Where(c => c.StartsWith("PreHandle", StringComparison.Ordinal)));
    }

    [Fact]
    public void Errors_in_the_games_handler_are_logged_and_the_batch_is_still_read()
    {
        using ClientHarness harness = new();
        harness.Handler.ThrowIn = "Entity";
        LoopbackConnection connection = harness.Connect();

        connection.SendFrame(ServerWire.Batch(1, 1, 0, 0, [], new EntitySection(4, ServerWire.Single(Data<ActivateData>.Type, ServerWire.UInt32(9)))));

        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive")));
        Assert.Contains("Activate 9", harness.Handler.Calls);
        RecordingLog.Entry entry = Assert.Single(harness.Logger.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("An error occurred during HandleEntity", entry.Message);
    }

    [Fact]
    public void Pushed_records_of_one_type_travel_as_one_run()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        harness.Handshake(connection);

        for (ushort i = 1; i <= 3; i++)
        {
            harness.Client.Push(new MoveData { Direction = i });
        }

        harness.Client.Push(new ActivateData { EntityId = 0x01020304 });
        harness.Client.Update(harness.Time);
        byte[] frame = connection.TakeFrame(s_wait)!;

        byte move = Data<MoveData>.Type;
        byte activate = Data<ActivateData>.Type;
        byte[] values = [0xFF, 0x03, 0x00, move, 1, 0, 2, 0, 3, 0, activate, 4, 3, 2, 1];
        Assert.Equal(values, frame[16..]);
        ClientBatch batch = ServerWire.ReadClientBatch(frame, ClientHarness.RecordSizes);
        Assert.Equal((7u, (ushort)3, 0u), (batch.WorldId, batch.BatchId, batch.EntityId));
        Assert.Equal(2, batch.Values.Count);
        Assert.True(batch.Values[0].IsRun);
        Assert.Equal(3, batch.Values[0].Records.Count);
    }

    [Fact]
    public void Records_pushed_before_any_batch_are_dropped_and_nothing_is_sent()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();

        harness.Client.Push(new ActivateData { EntityId = 1 });
        harness.Client.Update(harness.Time);
        harness.Handshake(connection);
        harness.Client.Update(harness.Time);

        Assert.Null(connection.TakeFrame(TimeSpan.FromMilliseconds(200)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Send_buffer_takes_exactly_its_size(bool oneByteMore, bool sent)
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        harness.Handshake(connection);

        if (oneByteMore)
        {
            harness.Client.Push(default(Block980Data));
        }
        else
        {
            harness.Client.Push(default(Block979Data));
        }

        harness.Client.Update(harness.Time);

        if (sent)
        {
            Assert.Equal(996, connection.TakeFrame(s_wait)!.Length);
            Assert.True(harness.Client.Connected);
        }
        else
        {
            Assert.True(harness.Logger.Contains("Forcibly disconnected from server: Sent data exceeded the max send buffer"));
            Assert.False(harness.Client.Connected);
            Assert.Equal(1, harness.Plugin.DisconnectedCalls);
        }
    }

    [Fact]
    public void Transfer_moves_to_a_second_server_with_the_new_key_first()
    {
        using ClientHarness harness = new();
        using LoopbackGameServer second = new();
        LoopbackConnection first = harness.Connect();
        harness.Handshake(first);
        const string NewKey = "NEWKEY-9876543210xyz";

        harness.Time = 5000;
        int connecting = harness.Plugin.ConnectingCalls;
        first.SendFrame(ServerWire.Transfer(second.Address, second.Port, NewKey));
        Assert.True(harness.UpdateUntil(() => first.PeerClosed));
        uint transferredAt = harness.Time;

        harness.Client.Update(harness.Time + 50);
        Assert.False(harness.Client.Connected);
        Assert.Equal(connecting + 1, harness.Plugin.ConnectingCalls);
        harness.Client.Update(transferredAt + 999);
        Assert.Null(second.Accept(TimeSpan.FromMilliseconds(200)));

        harness.Time = transferredAt + 1000;
        harness.Client.Update(harness.Time);
        LoopbackConnection next = second.Accept(s_wait)!;
        Assert.Equal(NewKey, next.Key);
        Assert.True(harness.UpdateUntil(() => harness.Client.Connected));
        Assert.Equal(2, harness.Plugin.ConnectedCalls);
        Assert.Equal(0, harness.Plugin.DisconnectedCalls);

        // The last batch key survives the transfer, so the new server is acknowledged at once.
        next.SendFrame(ServerWire.Batch(8, 1, 10, 5, []));
        Assert.True(harness.UpdateUntil(() => next.PendingFrames > 0));
        Assert.Equal(8u, ServerWire.ReadClientBatch(next.TakeFrame(s_wait)!, ClientHarness.RecordSizes).WorldId);
    }

    [Fact]
    public void Peer_that_closes_runs_the_disconnected_hook_once()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();

        connection.Close();
        Assert.True(harness.UpdateUntil(() => !harness.Client.Connected));
        int updates = harness.Plugin.UpdateCalls;
        harness.Client.Update(harness.Time);
        harness.Client.Disconnect();
        harness.Client.Disconnect();

        Assert.Equal(1, harness.Plugin.DisconnectedCalls);
        Assert.Equal(updates, harness.Plugin.UpdateCalls);
    }

    public static TheoryData<string, byte[], string> Garbage => new()
    {
        { "short header", ServerWire.Frame([0, 1, 2, 3, 4]), "Forcibly disconnected from server: Received data faulted during read" },
        { "cut removed ids", ServerWire.Frame([.. ServerWire.Batch(1, 1, 0, 0, [1, 2]).AsSpan(0, 23)]), "Forcibly disconnected from server: A fault occurred while reading client received data" },
        { "unknown type id", ServerWire.Frame(ServerWire.Batch(1, 1, 0, 0, [], new EntitySection(1, [200, 0, 0]))), "Forcibly disconnected from server: Received data faulted during read" },
        { "cut record", ServerWire.Frame(ServerWire.Batch(1, 1, 0, 0, [], new EntitySection(1, [0, 1, 2]))), "Forcibly disconnected from server: Received data faulted during read" },
        { "zero length", [0, 0, 0, 0], "Connection disconnected, received 0 size batch" },
        { "negative length", [0xFB, 0xFF, 0xFF, 0xFF, 1, 2], "Connection disconnected, received negative size batch -5" },
        { "huge length", [0xFF, 0xFF, 0xFF, 0x7F], "Connection disconnected, received buffer larger than max receive size 2147483647" },
        { "short transfer", ServerWire.Frame([1, 0, 0]), "Forcibly disconnected from server: Received data faulted during read" },
        { "bad address size", ServerWire.Frame(ServerWire.Transfer(IPAddress.Loopback, 1, "k", ipSizeOverride: 7)), "Transfer received with an invalid address size 7" },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_from_the_peer_disconnects_cleanly(string name, byte[] bytes, string logged)
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();

        connection.SendRaw(bytes);
        bool disconnected = harness.UpdateUntil(() => !harness.Client.Connected && harness.Plugin.DisconnectedCalls > 0);

        Assert.True(disconnected, name);
        Assert.Equal(1, harness.Plugin.DisconnectedCalls);
        Assert.True(harness.Logger.Contains(logged), name + ": " + string.Join(" | ", harness.Logger.Entries.Select(e => e.Message)));
        Assert.DoesNotContain(harness.Logger.Entries, entry => entry.Message == "An unexpected receive error occurred");
    }

    [Fact]
    public void Frames_beyond_the_queue_limit_are_refused_before_they_are_read()
    {
        using ClientHarness harness = new(options => options.NetworkingOptions.MaxReceiveQueueSize = 50);
        LoopbackConnection connection = harness.Connect();

        // No update runs meanwhile, so both payloads wait in the socket's queue.
        connection.SendFrame(new byte[30]);
        connection.SendFrame(new byte[30]);

        Assert.True(connection.WaitPeerClosed(s_wait));
        Assert.True(harness.Logger.Contains("Connection disconnected, receive buffer queue size exceeded"));
    }

    [Fact]
    public void Failed_connect_logs_once_and_the_close_logs_nothing()
    {
        int port;
        using (LoopbackGameServer closed = new())
        {
            port = closed.Port;
        }

        using ClientHarness harness = new(address: IPAddress.Loopback, port: port);
        Assert.True(harness.UpdateUntil(() => harness.Plugin.DisconnectedCalls > 0));

        RecordingLog.Entry failure = Assert.Single(harness.Logger.Entries, entry => entry.Level == LogLevel.Error);
        Assert.StartsWith("Failed to connect to remote host: ", failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, harness.Plugin.ConnectedCalls);
    }
}
