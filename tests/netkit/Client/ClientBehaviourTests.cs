/*
 * Exercises IxenClient over a real loopback socket, with a test server playing the other side.
 * ClientHarness owns the client, its recording logger and its recording handler; a test connects,
 * sends hand-built frames, drives Update until a condition holds, and then compares the recorded
 * calls, log entries and connection state. Frames arrive on their own schedule but are handled
 * inside Update, so a test has to wait for arrival or keep updating before it asserts anything.
 */
using System.Net;
using System.Runtime.InteropServices;
using Ixen.Game.Client;
using Ixen.Game.Shared;
using Ixen.Game.Tests.Loopback;
using Ixen.Game.Tests.Records;
using Ixen.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Client;

public sealed class ClientBehaviourTests
{
    /// <summary>
    /// Upper limit for waits on the socket; it is reached only when the expected event does not
    /// happen.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(5);

    [Fact]
    public void Create_names_the_first_missing_argument()
    {
        RecordingLog logger = new();
        TestPlugin plugin = new();

        Assert.Equal("address", Assert.Throws<ArgumentNullException>(() => IxenClient.Create(null!, 1, "k", null, logger, plugin)).ParamName);
        // Both key and plugin are null here, and key is the one reported, so arguments are checked
        // in parameter order. The null fourth argument is accepted throughout.
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => IxenClient.Create(IPAddress.Loopback, 1, null!, null, logger, null!)).ParamName);
        Assert.Equal("loggingProvider", Assert.Throws<ArgumentNullException>(() => IxenClient.Create(IPAddress.Loopback, 1, "k", null, null!, plugin)).ParamName);
        Assert.Equal("plugin", Assert.Throws<ArgumentNullException>(() => IxenClient.Create(IPAddress.Loopback, 1, "k", null, logger, null!)).ParamName);
    }

    [Theory]
    [InlineData("Connected", "An error occurred during Connected")]
    [InlineData("Update", "An error occurred during: Update")]
    public void Hooks_that_throw_are_logged_and_the_client_goes_on(string hook, string logged)
    {
        using ClientHarness harness = new(throwIn: hook);
        LoopbackConnection connection = harness.Connect();
        // The hook throws while the connection is being set up or updated, and the client must
        // still be connected afterwards with the exception kept in the log entry.
        harness.Handshake(connection);

        Assert.True(harness.Client.Connected);
        Assert.Contains(harness.Logger.Entries, entry => entry.Level == LogLevel.Error && entry.Message == logged && entry.Exception is InvalidOperationException);
    }

    [Fact]
    public void Two_clients_side_by_side_each_write_to_their_own_logger_at_their_own_level()
    {
        using ClientHarness failing = new(throwIn: "Update");
        using ClientHarness quiet = new(configure: options => options.LogLevel = LogLevel.Critical, throwIn: "Update");
        failing.Handshake(failing.Connect());
        quiet.Handshake(quiet.Connect());

        Assert.Contains(failing.Logger.Entries, entry => entry.Level == LogLevel.Error && entry.Message == "An error occurred during: Update");
        Assert.DoesNotContain(quiet.Logger.Entries, entry => entry.Level < LogLevel.Critical);
    }

    [Fact]
    public void Disconnected_hook_that_throws_still_closes_the_socket()
    {
        using ClientHarness harness = new(throwIn: "Disconnected");
        LoopbackConnection connection = harness.Connect();

        harness.Client.Disconnect();

        Assert.True(connection.WaitPeerClosed(s_wait));
        Assert.True(harness.Logger.Contains("An error occurred during Disconnected"));
    }

    [Fact]
    public void Skipped_batch_still_updates_key_and_latency_and_is_acknowledged()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        // Refusing the batch in PreHandle skips its content: the removal of 1 and the ActivateData
        // record appear nowhere in the recorded calls. World 9, batch 4 must still be acknowledged
        // and latency 33 stored, so that bookkeeping cannot depend on the handler's answer.
        harness.Handler.AcceptBatches = false;

        connection.SendFrame(ServerWire.Batch(9, 4, 33, 0, [1], new EntitySection(2, ServerWire.Single(Data<ActivateData>.Type, ServerWire.UInt32(5)))));
        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive")));
        ClientBatch ack = ServerWire.ReadClientBatch(connection.TakeFrame(s_wait)!, ClientHarness.RecordSizes);

        Assert.Equal(["PreReceive", "PreHandle 100 0", "PostReceive"], harness.Handler.Calls);
        Assert.Equal(33, harness.Client.Latency);
        Assert.Equal((9u, (ushort)4), (ack.WorldId, ack.BatchId));
        Assert.Empty(ack.Values);
    }

    [Fact]
    public void Batch_with_removals_only_reaches_world_removals_and_post_handle()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();

        connection.SendFrame(ServerWire.Batch(2, 1, 0, 0, [11, 12]));

        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive")));
        // PostHandle closes a single batch and PostReceive closes the update's whole receive pass,
        // so PostReceive comes last. It is also what the wait looks for, since by then the other
        // calls have been recorded.
        Assert.Equal(["PreReceive", "PreHandle 100 0", "World 2", "Remove 11", "Remove 12", "PostHandle", "PostReceive"], harness.Handler.Calls);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Ping_and_pong_bytes_are_read_as_batches(byte type)
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        byte[] payload = ServerWire.Batch(5, 1, 0, 0, []);
        // Only the leading type byte is replaced; the rest remains a valid batch for world 5,
        // which the client must still deliver.
        payload[0] = type;

        connection.SendFrame(payload);

        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("World 5")));
    }

    [Fact]
    public void Frames_after_a_transfer_in_one_update_are_discarded_unread()
    {
        using ClientHarness harness = new();
        using LoopbackGameServer second = new();
        LoopbackConnection connection = harness.Connect();

        // One write, and no update meanwhile, so that all three frames are taken in the same update.
        connection.SendRaw([
            .. ServerWire.Frame(ServerWire.Batch(1, 1, 0, 0, [])),
            .. ServerWire.Frame(ServerWire.Transfer(second.Address, second.Port, "NEWKEY-9876543210xyz")),
            .. ServerWire.Frame(ServerWire.Batch(3, 1, 0, 0, []))]);
        Assert.True(SpinWait.SpinUntil(() => harness.Client.QueuedFrameCount == 3, s_wait), "the three frames did not all arrive");
        // A single update takes the three frames. The batch for world 1 is handled, the transfer
        // ends the connection, and the batch for world 3 leaves no trace; PostReceive is missing
        // too, because the pass stops at the transfer.
        harness.Client.Update(harness.Time);

        Assert.Equal(["PreReceive", "PreHandle 100 0", "World 1", "PostHandle"], harness.Handler.Calls);
        Assert.True(connection.WaitPeerClosed(s_wait));
    }

    [Fact]
    public void Transfer_delay_that_passes_the_end_of_the_clock_wraps()
    {
        using ClientHarness harness = new();
        using LoopbackGameServer second = new();
        LoopbackConnection connection = harness.Connect();
        // This close to uint.MaxValue, adding the transfer delay to the current time wraps to a
        // small number. The next update already counts that moment as reached and connects to the
        // second server, where an overflow error or an endless wait would fail the test.
        harness.Time = uint.MaxValue - 100;

        connection.SendFrame(ServerWire.Transfer(second.Address, second.Port, "NEWKEY-9876543210xyz"));
        // RemoteEndPoint turns null once the client has let go of the first server, which shows
        // that the transfer frame was handled.
        Assert.True(harness.UpdateUntil(() => harness.Client.RemoteEndPoint is null));
        harness.Client.Update(harness.Time + 1);

        Assert.NotNull(second.Accept(s_wait));
    }

    [Fact]
    public void Pushing_an_unregistered_type_fails_before_anything_is_queued()
    {
        using ClientHarness harness = new();

        // The exception reaches the caller of Push directly, and no connection is needed for it.
        // Its message names the nested type with dots, not with the plus sign that Type.FullName
        // would give.
        IxenException e = Assert.Throws<IxenException>(() => harness.Client.Push(new NeverRegisteredData()));

        Assert.Equal("Data Ixen.Game.Tests.Client.ClientBehaviourTests.NeverRegisteredData has not been defined in the DataBuilder", e.Message);
    }

    [Fact]
    public void Update_without_frames_or_records_calls_and_sends_nothing()
    {
        using ClientHarness harness = new();
        LoopbackConnection connection = harness.Connect();
        harness.Handshake(connection);

        harness.Client.Update(harness.Time);
        harness.Client.Update(harness.Time);

        Assert.Empty(harness.Handler.Calls);
        // Proving that nothing was sent means waiting for a frame that should not come, so this
        // wait is kept short.
        Assert.Null(connection.TakeFrame(TimeSpan.FromMilliseconds(200)));
    }

    /// <summary>
    /// Records one frame may deliver: (limit, single records, then runs of these counts, records delivered, still
    /// connected). A run of 65535 records without bytes takes four bytes on the wire, so three runs would
    /// cost a full update.
    /// </summary>
    public static TheoryData<int?, int, int[], int, bool> RecordLimits => new()
    {
        { null, 0, [65535, 65535, 65535], 65535, false },
        { 10, 10, [], 10, true },
        { 10, 11, [], 10, false },
        { 10, 6, [5], 6, false },
        { 10, 5, [5], 10, true },
    };

    [Theory]
    [MemberData(nameof(RecordLimits))]
    public void Records_past_the_frame_limit_disconnect_after_delivering_only_those_within_it(int? limit, int singles, int[] runs, int delivered, bool connected)
    {
        using ClientHarness harness = new(options =>
        {
            // A null limit leaves the default in place. The first row shows that the default
            // admits one run of 65535 records but not a second.
            if (limit is int max)
            {
                options.NetworkingOptions.MaxRecordsPerFrame = max;
            }
        });
        byte homeStart = Data<HomeStartData>.Type;
        // A run is four bytes: the mark, the count with its low byte first, and the type id. A run
        // is taken or refused as a whole: with limit 10, six singles and a run of five would make
        // 11, so 6 records are delivered and not 10, while five and five fit exactly.
        byte[][] values =
        [
            .. Enumerable.Repeat(ServerWire.Single(homeStart), singles),
            .. runs.Select(count => new byte[] { ServerWire.RunMark, (byte)count, (byte)(count >> 8), homeStart }),
        ];
        LoopbackConnection connection = harness.Connect();

        connection.SendFrame(ServerWire.Batch(1, 1, 0, 0, [], new EntitySection(3, values)));

        // Either outcome ends the wait, as a frame over the limit disconnects the client and may
        // not reach PostReceive.
        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive") || !harness.Client.Connected));
        Assert.Equal(delivered, harness.Handler.HomeStarts);
        Assert.Equal(connected, harness.Client.Connected);
        Assert.Equal(!connected, harness.Logger.Contains("Forcibly disconnected from server: Received data exceeded the max records per frame"));
    }

    [Fact]
    public void Frame_left_incomplete_past_the_receive_time_out_disconnects()
    {
        ManualClock clock = new();
        using ClientHarness harness = new(options =>
        {
            options.NetworkingOptions.Clock = clock;
            options.NetworkingOptions.ReceiveTimeoutMs = 1000;
        });
        LoopbackConnection connection = harness.Connect();
        byte[] frame = ServerWire.Frame(ServerWire.Batch(1, 1, 0, 0, [5]));

        // A frame completed after a long stall is read; the time between frames does not count.
        connection.SendRaw(frame[..6]);
        // The client must have seen the partial frame before the clock moves, or the stall would
        // not be measured from its start.
        Assert.True(harness.UpdateUntil(() => harness.Client.HasPartialFrame));
        // Exactly the limit of 1000 ms is still allowed; the connection ends only beyond it, as
        // the 1001 ms below shows.
        clock.Now += TimeSpan.FromMilliseconds(1000);
        harness.Client.Update(harness.Time);
        Assert.True(harness.Client.Connected);
        connection.SendRaw(frame[6..]);
        Assert.True(harness.UpdateUntil(() => harness.Handler.Calls.Contains("PostReceive")));
        // No frame is pending now, so even an idle hour must not count against the receive
        // time-out.
        clock.Now += TimeSpan.FromHours(1);
        harness.Client.Update(harness.Time);
        Assert.True(harness.Client.Connected);

        // A frame still incomplete one millisecond past the time-out ends the connection.
        connection.SendRaw(frame[..3]);
        Assert.True(harness.UpdateUntil(() => harness.Client.HasPartialFrame));
        clock.Now += TimeSpan.FromMilliseconds(1001);
        harness.Client.Update(harness.Time);

        Assert.False(harness.Client.Connected);
        Assert.True(harness.Logger.Contains("Forcibly disconnected from server: Received frame stayed incomplete past the receive time-out"));
        Assert.True(connection.WaitPeerClosed(s_wait));
    }

    /// <summary>
    /// The layout is a valid explicit one, so Push can refuse this type only because it was never
    /// defined.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 1)]
    private struct NeverRegisteredData
    {
        [FieldOffset(0)]
        public byte Value;
    }
}
