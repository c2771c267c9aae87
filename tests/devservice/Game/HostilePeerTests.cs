using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// Peers that try to stall the server with cheap frames: runs of empty records, a flood of small frames, silence.
/// Each is dropped with the disconnect record at its first excess, and a player beside it keeps its updates.
/// </summary>
public sealed class HostilePeerTests
{
    private const int RunMark = 255;

    // The header, the one section, then runs of 65535 records of a type without bytes: four bytes a run.
    private static byte[] RecordRunFrame(int frameLimit, out int runs)
    {
        const int Header = 10 + 6;
        runs = (frameLimit - Header) / 4;
        byte[] frame = new byte[4 + Header + (runs * 4)];
        BlitWriter writer = new(frame);
        writer.Write(frame.Length - 4);
        writer.Write(new ClientBatchMessage(0, 0));
        writer.Write(new EntityMessage(0, (ushort)runs));
        for (int i = 0; i < runs; i++)
        {
            writer.Write((byte)RunMark);
            writer.Write(ushort.MaxValue);
            writer.Write(Data<DisconnectCancelData>.Type);
        }

        Assert.False(writer.IsFaulted);
        return frame;
    }

    // Tiny frames, each a single run just under the frame's limit: only the budget of the step stops them.
    private static byte[] SmallRunFrames(int count, int perFrame)
    {
        const int Length = 10 + 6 + 4;
        byte[] frames = new byte[count * (4 + Length)];
        for (int f = 0; f < count; f++)
        {
            BlitWriter writer = new(frames.AsSpan(f * (4 + Length), 4 + Length));
            writer.Write(Length);
            writer.Write(new ClientBatchMessage(0, 0));
            writer.Write(new EntityMessage(0, 1));
            writer.Write((byte)RunMark);
            writer.Write((ushort)perFrame);
            writer.Write(Data<DisconnectCancelData>.Type);
        }

        return frames;
    }

    private static byte[] LengthPrefix(int length)
    {
        byte[] prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, length);
        return prefix;
    }

    public static TheoryData<string, string> Floods => new()
    {
        { "record runs in one frame", "sent more records in a frame than its limit" },
        { "small frames past the step's budget", "sent more records in a step than its budget" },
        // The kit's socket stops reading at such a prefix; the server still says why before it closes.
        { "a frame over the size limit", "sent a frame over the size limit" },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_record_flood_is_refused_at_its_first_excess_with_the_disconnect_record(string flood, string logged)
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient bystander = fixture.Join(1, "Bystander");
        using Socket peer = LoopbackTcp.Connect(fixture.Server.Port, receiveTimeoutMs: 5000);
        peer.Send(Encoding.ASCII.GetBytes(fixture.Grant(2, "Flooder")));
        int perFrame = fixture.Options.MaxRecordsPerFrame - 1;
        byte[] frames = flood switch
        {
            "record runs in one frame" => RecordRunFrame(fixture.Options.MaxClientFrame, out _),
            "small frames past the step's budget" => SmallRunFrames(10 * (fixture.Options.MaxRecordsPerStep / perFrame), perFrame),
            _ => LengthPrefix(fixture.Options.MaxClientFrame + 1),
        };
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 2));
        long handledBefore = fixture.Server.RecordsHandled;
        int batches = bystander.Batches;
        peer.Send(frames);

        List<byte[]> received = [];
        Assert.True(fixture.Pump(() => ReadFrames(peer, received)), "the flooder was never closed");
        long handled = fixture.Server.RecordsHandled - handledBefore;
        // The frames arrive together, in one step or two: far fewer records are handled than were sent.
        Assert.InRange(handled, 0, 2L * fixture.Options.MaxRecordsPerStep);
        Assert.Equal(DisconnectReason.None, LastDisconnect(received));
        Assert.Contains(fixture.Logger.Lines, line => line.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Logger.Lines, line => line.Contains("closed by the client", StringComparison.Ordinal));

        Assert.True(bystander.Batches >= batches + 15, $"{bystander.Batches - batches} batches");
        Assert.True(bystander.Client.Connected);
        Assert.Equal(1, fixture.Server.ConnectionCount);
    }

    [Fact]
    public void A_bystander_keeps_twenty_updates_a_second_through_record_run_frames()
    {
        GameContent content = TestContent.Content();
        GameServerOptions options = new(content) { Logger = new ListLogger() };
        using GameServer server = GameServer.Start(options);
        TestClient bystander = TestClient.Connect(content, server, server.Grant(new CharacterProfile(1, 10, "Bystander", TestContent.Knight, 1, 0), server.DataHash));
        try
        {
            Assert.True(UpdateUntil(bystander, () => bystander.Map is not null), "the world never arrived");
            bystander.Push(new StartData());
            Assert.True(UpdateUntil(bystander, () => bystander.ControlledId != 0), "the character never came under control");

            // Ten flooders over two seconds, one frame each, on the server's own 50 ms step.
            byte[] frame = RecordRunFrame(options.MaxClientFrame, out _);
            List<Socket> peers = [];
            int batches = bystander.Batches;
            long handledBefore = server.RecordsHandled;
            DateTime start = DateTime.UtcNow;
            try
            {
                for (int tick = 0; tick < 40; tick++)
                {
                    if (tick % 4 == 0)
                    {
                        Socket peer = LoopbackTcp.Connect(server.Port, receiveTimeoutMs: 5000);
                        peers.Add(peer);
                        peer.Send([.. Encoding.ASCII.GetBytes(server.Grant(new CharacterProfile(100 + tick, 1000 + tick, "Flooder" + tick, TestContent.Knight, 1, 0), server.DataHash)), .. frame]);
                    }

                    Thread.Sleep(50);
                    bystander.Update();
                }

                double seconds = (DateTime.UtcNow - start).TotalSeconds;
                int got = bystander.Batches - batches;
                // 20 a second would be 40 in two seconds; a frame read whole would hold the step up for most of a second.
                Assert.True(got >= 0.8 * 20 * seconds, $"{got} batches in {seconds:F1} s");
                Assert.InRange(server.RecordsHandled - handledBefore, 0, (long)peers.Count * options.MaxRecordsPerFrame);
                Assert.True(bystander.Client.Connected);
            }
            finally
            {
                foreach (Socket peer in peers)
                {
                    peer.Dispose();
                }
            }
        }
        finally
        {
            bystander.Dispose();
        }
    }

    [Fact]
    public void A_silent_client_is_told_it_timed_out_before_the_server_closes()
    {
        // Long enough that a loaded machine's stall of the test's own thread does not time the bystander out first.
        using GameServerFixture fixture = new(TestContent.Content(), options => options.ReceiveTimeoutMs = 2000);
        TestClient bystander = fixture.Join(1, "Bystander");
        TestClient silent = fixture.Join(2, "Silent");
        // The silent client reads nothing and sends nothing until the server has given up on it.
        var until = DateTime.UtcNow + GameServerFixture.WaitBound;
        while (DateTime.UtcNow < until && fixture.Server.ConnectionCount == 2 && silent.Disconnect is null)
        {
            fixture.Server.Step();
            Thread.Sleep(4);
            bystander.Update();
            if (fixture.Logger.Lines.Any(line => line.Contains("timed out", StringComparison.Ordinal)))
            {
                // The notice is in this step's batch: handed over, the server steps no more until the client has
                // read its way to it. Stepped on, the server would close after its grace (a second of world time,
                // a few milliseconds of these fast steps) while the client still reads the seconds it left unread.
                fixture.Server.Flush();
                break;
            }
        }
        // What the server sent still waits in the socket to be read.
        var read = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < read && silent.Disconnect is null)
        {
            silent.Update();
            Thread.Sleep(5);
        }

        Assert.True(silent.Disconnect is not null, $"{fixture.Server.ConnectionCount} connections\n{string.Join("\n", fixture.Logger.Lines)}");
        Assert.Equal(DisconnectReason.None, silent.Disconnect!.Value.Reason);
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 1));
        Assert.True(fixture.Logger.Lines.Any(line => line.Contains("ended: sent away: timed out", StringComparison.Ordinal)), string.Join("\n", fixture.Logger.Lines));
        Assert.True(bystander.Client.Connected);
    }

    private static bool UpdateUntil(TestClient client, Func<bool> done)
    {
        for (int i = 0; i < GameServerFixture.MaxSteps; i++)
        {
            Thread.Sleep(20);
            client.Update();
            if (done())
            {
                return true;
            }
        }

        return false;
    }

    // Reads whatever frames have arrived into the list; true once the server has closed its side.
    private static bool ReadFrames(Socket peer, List<byte[]> frames)
    {
        try
        {
            while (peer.Poll(0, SelectMode.SelectRead))
            {
                byte[] prefix = new byte[4];
                if (!ReadExactly(peer, prefix))
                {
                    return true;
                }

                byte[] frame = new byte[BinaryPrimitives.ReadInt32LittleEndian(prefix)];
                if (!ReadExactly(peer, frame))
                {
                    return true;
                }

                frames.Add(frame);
            }
        }
        catch (SocketException)
        {
            return true;
        }

        return false;
    }

    private static bool ReadExactly(Socket peer, byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = peer.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0)
            {
                return false;
            }

            read += n;
        }

        return true;
    }

    // The last frame of a sent-away client holds its own section with the disconnect record alone.
    private static DisconnectReason? LastDisconnect(List<byte[]> frames)
    {
        Assert.NotEmpty(frames);
        byte[] last = frames[^1];
        BlitReader reader = new(last);
        byte kind = 0;
        ServerBatchMessage header = default;
        EntityMessage section = default;
        byte type = 0;
        byte reason = 0;
        Assert.True(reader.Read(ref kind) && reader.Read(ref header));
        for (int i = 0; i < header.RemovedCount; i++)
        {
            uint removed = 0;
            Assert.True(reader.Read(ref removed));
        }

        Assert.True(reader.Read(ref section) && reader.Read(ref type));
        if (section.DataCount != 1 || type != Data<DisconnectData>.Type || !reader.Read(ref reason))
        {
            return null;
        }

        return (DisconnectReason)reason;
    }
}
