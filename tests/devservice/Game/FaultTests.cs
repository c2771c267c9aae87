/*
 * Sets one faulty connection beside a healthy player on a server the test steps itself, and checks
 * that only the faulty one ends. Refused keys and a full server go through TestClient, which can
 * read the disconnect record; broken peers use a raw socket, so that they can send malformed
 * bytes. The bystander joins first in each test, and AssertStillPlaying closes it by asking for
 * further batches.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Quarn.DevService.Game;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// Connections that go wrong, each beside a player who keeps playing: every fault ends that connection only,
/// and a refused client is told so with the disconnect record it shows.
/// </summary>
public sealed class FaultTests
{
    public static TheoryData<string> RefusedKeys => ["wrong key", "reused key", "expired key", "wrong data hash"];

    public static TheoryData<string> BrokenPeers => ["oversized frame", "sends nothing", "closes mid-frame", "garbage", "no key"];

    [Theory]
    [MemberData(nameof(RefusedKeys))]
    public void A_refused_key_is_told_with_the_disconnect_record_and_the_world_goes_on(string fault)
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient bystander = fixture.Join(1, "Bystander");
        // The last case is a valid grant whose data hash has one bit flipped, so it is sure to
        // differ from the server's.
        string key = fault switch
        {
            "wrong key" => "ABCDEFGHIJKLMNOPQRST",
            "reused key" => ReusedKey(fixture),
            "expired key" => ExpiredKey(fixture),
            _ => fixture.Grant(3, "Mallory", fixture.Server.DataHash ^ 2),
        };

        // The first user of a reused key stays.
        int staying = fault == "reused key" ? 2 : 1;
        TestClient refused = fixture.Connect(key);
        // Waiting for the count as well as the record shows that the refused connection is gone
        // from the server, not merely told.
        Assert.True(fixture.Pump(() => refused.Disconnect is not null && fixture.Server.ConnectionCount == staying), fault);
        Assert.Equal(DisconnectReason.None, refused.Disconnect!.Value.Reason);
        Assert.Equal(0u, refused.ControlledId);
        Assert.False(refused.Client.Connected);
        AssertStillPlaying(fixture, bystander);
    }

    [Fact]
    public void A_full_server_refuses_with_the_world_full_reason()
    {
        using GameServerFixture fixture = new(TestContent.Content(), options => options.MaxPlayers = 1);
        // Join waits until the first player is in the world, so the only place is taken before the
        // second key is used.
        TestClient first = fixture.Join(1, "First");
        TestClient second = fixture.Connect(fixture.Grant(2, "Second"));

        Assert.True(fixture.Pump(() => second.Disconnect is not null));
        Assert.Equal(DisconnectReason.WorldFull, second.Disconnect!.Value.Reason);
        AssertStillPlaying(fixture, first);
    }

    [Theory]
    [MemberData(nameof(BrokenPeers))]
    public void A_broken_peer_is_dropped_and_the_world_goes_on(string fault)
    {
        using GameServerFixture fixture = new(TestContent.Content(), options =>
        {
            // Long enough that a loaded machine's stall of the test's own thread does not time the bystander out too.
            options.ReceiveTimeoutMs = 2000;
            // Kept short for the "no key" case, where the peer stops after 5 characters of its
            // key.
            options.KeyReadTimeout = TimeSpan.FromMilliseconds(300);
        });
        TestClient bystander = fixture.Join(1, "Bystander");
        using Socket peer = LoopbackTcp.Connect(fixture.Server.Port, receiveTimeoutMs: 5000);
        byte[] key = Encoding.ASCII.GetBytes(fixture.Grant(2, "Peer"));
        switch (fault)
        {
            case "oversized frame":
                // Only the length is sent, one above the limit, so the server has to refuse on the
                // prefix without waiting for a body.
                peer.Send([.. key, .. Prefix(fixture.Options.MaxClientFrame + 1)]);
                break;
            case "sends nothing":
                peer.Send(key);
                break;
            case "closes mid-frame":
                // The prefix promises 100 bytes and 10 follow; shutting down the sending side ends
                // the stream inside the frame, while the peer can still read the server's close.
                peer.Send([.. key, .. Prefix(100), .. new byte[10]]);
                peer.Shutdown(SocketShutdown.Send);
                break;
            case "garbage":
                // Length and body agree at 30 bytes, so the frame itself is whole and the fault
                // lies in its records.
                peer.Send([.. key, .. Prefix(30), .. Enumerable.Repeat((byte)0xFF, 30)]);
                break;
            default:
                peer.Send(key.AsSpan(0, 5));
                break;
        }

        // A count of 1 alone could also be seen before the peer was accepted, so the peer's own
        // socket must report the close too.
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 1 && PeerClosed(peer)),
            $"{fault}: {fixture.Server.ConnectionCount} connections\n{string.Join("\n", fixture.Logger.Lines)}");
        AssertStillPlaying(fixture, bystander);
        if (fault == "garbage")
        {
            // Either line will do, since both show that the drop came from reading the records and
            // not from a timeout.
            Assert.Contains(fixture.Logger.Lines, line => line.Contains("sent bytes after its last record", StringComparison.Ordinal)
                || line.Contains("sent an unknown record type", StringComparison.Ordinal));
        }
    }

    private static string ReusedKey(GameServerFixture fixture)
    {
        string key = fixture.Grant(2, "Twice");
        TestClient first = fixture.Connect(key);
        // The map's arrival proves that the first use of the key was accepted, so the next
        // connection really is a second use.
        Assert.True(fixture.Pump(() => first.Map is not null));
        return key;
    }

    private static string ExpiredKey(GameServerFixture fixture)
    {
        string key = fixture.Grant(2, "Late");
        // The fixture's clock is moved by hand, one second past the lifetime, so the key expires
        // without any real waiting.
        fixture.Clock.Advance(fixture.Options.KeyLifetime + TimeSpan.FromSeconds(1));
        return key;
    }

    /// <summary>
    /// Builds the four-byte little-endian length that precedes a frame: 100 becomes 64 00 00 00 in
    /// hex.
    /// </summary>
    private static byte[] Prefix(int length)
    {
        byte[] prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, length);
        return prefix;
    }

    // True once the server has closed its side: a read returns 0 after whatever the server sent first.
    private static bool PeerClosed(Socket peer)
    {
        byte[] buffer = new byte[4096];
        try
        {
            // Poll with 0 does not wait, so an open but quiet connection gives false at once and
            // Pump can go on stepping the server.
            while (peer.Poll(0, SelectMode.SelectRead))
            {
                if (peer.Receive(buffer) == 0)
                {
                    return true;
                }
            }
        }
        catch (SocketException)
        {
            // A reset connection throws instead of returning 0, and counts as closed just the
            // same.
            return true;
        }

        return false;
    }

    private static void AssertStillPlaying(GameServerFixture fixture, TestClient player)
    {
        // The count is taken before the move is pushed; at least 6 more batches must then arrive,
        // so one already on its way is not enough.
        int batches = player.Batches;
        player.Push(new Model.Data.MoveData(0, 7));
        Assert.True(fixture.Pump(() => player.Batches > batches + 5), "the player had no more batches");
        Assert.True(player.Client.Connected);
    }
}
