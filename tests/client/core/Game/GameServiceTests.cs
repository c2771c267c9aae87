/*
 * Tests the game service and its client plugin against a recording world. Most tests call the
 * plugin's callbacks or the service's methods directly and then read what the world, the log and
 * the session recorded. Begin makes a client only from the session's connection record, so that
 * record is cleared around each test and set where a test needs it. Chat tests put a sink in place
 * of the network, and one test opens a loopback listener for a real client.
 */
using Ixen.Game.Shared;
using Quarn.Api.Model.Connection;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.State;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Core.Game;

public sealed class GameServiceTests : CoreTestBase
{
    private readonly RecordingWorld _world = new();
    private readonly QuarnGameService _service = new();

    public GameServiceTests()
    {
        ClientContext.Current.Session.ConnectionResponse = null;
        _service.World = _world;
    }

    /// <summary>
    /// The client is closed first and the base runs last, because the base deletes the test's
    /// folder.
    /// </summary>
    public override void Dispose()
    {
        _service.Client?.Disconnect();
        ClientContext.Current.Session.ConnectionResponse = null;
        base.Dispose();
    }

    /// <summary>
    /// The tag in the text keeps the kit's level, while the written level is folded: Debug and
    /// Warning both arrive as Information, and Error stays Error.
    /// </summary>
    [Theory]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Debug, "dbug: Forcibly disconnected", Microsoft.Extensions.Logging.LogLevel.Information)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Warning, "warn: Forcibly disconnected", Microsoft.Extensions.Logging.LogLevel.Information)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Error, "fail: Forcibly disconnected", Microsoft.Extensions.Logging.LogLevel.Error)]
    public void The_kits_lines_reach_the_current_context_s_log_once_a_frame_with_their_tag(
        Microsoft.Extensions.Logging.LogLevel level, string line, Microsoft.Extensions.Logging.LogLevel written)
    {
        Microsoft.Extensions.Logging.LoggerExtensions.Log(_service.Logger, level, "Forcibly disconnected");
        // Logging only queues the line; nothing may reach the context's log until Update runs.
        Assert.Empty(Log.Entries);

        _service.Logger.Update();

        RecordingLog.Entry entry = Assert.Single(Log.Entries);
        Assert.Equal(written, entry.Level);
        Assert.Equal(line, entry.Message);
    }

    [Fact]
    public void The_plugin_sets_the_kits_options_and_registers_every_game_record()
    {
        var plugin = new QuarnClientPlugin(_world, _service);
        var options = plugin.Options;
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Trace, options.LogLevel);
        Assert.Equal(1000, options.NetworkingOptions.ClientBufferSize);
        Assert.Equal(3_000_000, options.NetworkingOptions.MaxReceiveQueueSize);
        Assert.Equal(20_000, options.NetworkingOptions.ReceiveTimeoutMs);
        Assert.Equal(100_000_000, options.NetworkingOptions.ServerBufferSize);
        // Options the plugin leaves alone are compared with a fresh ClientOptions instead of fixed
        // numbers, so a changed default in the kit does not break the test.
        var defaults = new Ixen.Game.Client.ClientOptions();
        Assert.Equal(defaults.TransferDelayMs, options.TransferDelayMs);
        Assert.Equal(defaults.NetworkingOptions.Mode, options.NetworkingOptions.Mode);

        var builder = new DataBuilder();
        plugin.BuildData(builder);
        Assert.Equal(DataExtensions.RecordCount, builder.Build().Length);
    }

    /// <summary>
    /// The world is told of the loss when this side did not close the connection and no dead
    /// character is controlled; a retry also needs that no leave was asked. The third row, a living
    /// character with a leave asked, therefore gives one world disconnect and no reconnecting. The
    /// first row shows that having no character counts like having a living one.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 1, true)]
    [InlineData(false, true, false, false, 1, true)]
    [InlineData(false, true, false, true, 1, false)]
    [InlineData(false, true, true, false, 0, false)]
    [InlineData(true, false, false, false, 0, false)]
    [InlineData(true, true, false, false, 0, false)]
    public void A_closed_connection_leaves_the_world_unless_this_side_closed_it_or_the_character_is_dead_and_only_a_loss_is_retried(
        bool manual, bool controlled, bool dead, bool leaveAsked, int worldDisconnects, bool reconnecting)
    {
        var plugin = new QuarnClientPlugin(_world, _service);
        ClientContext.Current.Session.Reconnecting = false;
        _service.ManuallyDisconnected = manual;
        _world.Controlled = controlled ? new RecordingCharacter(5, 50) { Dead = dead } : null;
        _world.Disconnecting = leaveAsked;
        plugin.Disconnected();
        Assert.Equal(worldDisconnects, _world.Disconnects);
        // A leave the player asked for ends at the menus; a connection lost under a living character is tried again.
        Assert.Equal(reconnecting, ClientContext.Current.Session.Reconnecting);
        Assert.Contains(Log.Entries, static e => e.Message == "Disconnected from remote host");
        ClientContext.Current.Session.Reconnecting = false;
    }

    [Fact]
    public void Connecting_clears_the_world_and_shows_the_connecting_state_and_the_update_runs_the_late_network_update()
    {
        var plugin = new QuarnClientPlugin(_world, _service);
        int late = 0;
        _world.OnLateUpdate = () => late++;
        plugin.Connecting();
        plugin.Connected();
        plugin.Update();
        // The whole list is compared, so an extra call or a clear before the connecting state
        // fails too.
        Assert.Equal(["connecting", "clear"], _world.Calls);
        Assert.Equal(["connecting True"], _world.Ui.Calls);
        Assert.Equal(1, late);
        Assert.Equal(["Connecting..", "Connected to remote host"], Log.Entries.Select(static e => e.Message).Where(static m => m.StartsWith("Connect", StringComparison.Ordinal)));
    }

    [Fact]
    public void Steps_a_stalled_frame_dropped_are_run_afterwards_a_few_a_frame_so_the_clock_keeps_up_with_the_time_that_passed()
    {
        uint start = _world.NetworkTime;
        // The first call only sets the time that later calls measure from, so it has nothing to
        // run.
        Assert.Equal(0, _service.CatchUp(10.0));
        // Frames at a steady 50 ms with the engine's step each: nothing to catch up.
        double now = 10.0;
        for (int i = 0; i < 20; i++)
        {
            now += 0.05;
            _service.Step();
            Assert.Equal(0, _service.CatchUp(now));
        }
        // Twenty steps of 50 ms make 1000.
        Assert.Equal(start + 1000u, _world.NetworkTime);

        // A stall of two seconds the engine counted as a quarter (five steps): the others follow, ten a frame, less
        // the one step of slack the engine's accumulator may hold.
        now += 2.0;
        for (int i = 0; i < 5; i++)
        {
            _service.Step();
        }
        // Two seconds are 40 steps. Five have run, which leaves 35, and one is held back as slack,
        // so 34 follow as 10, 10, 10 and 4.
        int[] ran = [.. Enumerable.Range(0, 5).Select(_ => _service.CatchUp(now))];
        Assert.Equal([10, 10, 10, 4, 0], ran);
        // The 20, 5 and 34 steps come to 59, or 2950 ms, the lower bound; the upper one is the
        // full time that passed, 3000 ms.
        Assert.InRange(_world.NetworkTime - start, 2950u, 3000u);
    }

    /// <summary>
    /// The step taken off is 40: 100 shows 60 and 41 shows 1. Values up to 40 must stop at 0, as an
    /// unsigned 16-bit result would wrap to a huge latency.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(40, 0)]
    [InlineData(41, 1)]
    [InlineData(100, 60)]
    [InlineData(ushort.MaxValue, ushort.MaxValue - 40)]
    public void Latency_takes_off_the_servers_step_and_never_goes_below_zero(int client, int shown) =>
        Assert.Equal(shown, QuarnGameService.ToLatency((ushort)client));

    /// <summary>
    /// Minus one tells a missing client apart from a true latency of zero.
    /// </summary>
    [Fact]
    public void Without_a_client_the_latency_is_minus_one_and_disconnecting_still_marks_it_manual()
    {
        Assert.Equal(-1, _service.Latency);
        Assert.Null(_service.Client);
        _service.Disconnect();
        Assert.True(_service.ManuallyDisconnected);
    }

    /// <summary>
    /// The lengths sit on both sides of the record sizes: 8 still fits Chat8Data, 9 moves up to
    /// Chat16Data. An empty text is still sent, and 200 characters are cut to the 128 of the
    /// largest record.
    /// </summary>
    [Theory]
    [InlineData(0, "Chat8Data", 0)]
    [InlineData(8, "Chat8Data", 8)]
    [InlineData(9, "Chat16Data", 9)]
    [InlineData(16, "Chat16Data", 16)]
    [InlineData(17, "Chat32Data", 17)]
    [InlineData(33, "Chat64Data", 33)]
    [InlineData(64, "Chat64Data", 64)]
    [InlineData(65, "Chat128Data", 65)]
    [InlineData(200, "Chat128Data", 128)]
    public void A_chat_text_goes_as_the_smallest_record_that_holds_it(int length, string record, int sent)
    {
        var sink = new ChatSink();
        // The sink receives the pushed records, so no client or connection is needed.
        _service.PushSink = sink;
        string text = new([.. Enumerable.Range(0, length).Select(static i => (char)('a' + (i % 26)))]);
        _service.PushChat(text);
        Assert.Equal(record, sink.Type);
        Assert.Equal(ChatType.WorldChat, sink.ChatType);
        Assert.Equal(text[..sent], sink.Text);
    }

    [Fact]
    public void A_long_chat_text_is_not_cut_inside_a_surrogate_pair()
    {
        var sink = new ChatSink();
        _service.PushSink = sink;
        // The emoji takes two UTF-16 units, at indexes 127 and 128. A plain cut at 128 would keep
        // only its first half, so the text has to end at 127, one short of what the record holds.
        string text = new string('x', 127) + "\U0001F600" + new string('y', 70);
        _service.PushChat(text);
        Assert.Equal("Chat128Data", sink.Type);
        Assert.Equal(new string('x', 127), sink.Text);
    }

    [Fact]
    public void Without_a_connection_record_the_service_goes_to_the_menu_and_makes_no_client()
    {
        using var engine = new HeadlessRuntime();
        ClientContext.Current.Runtime = engine.Runtime;
        GameScenes.Register(engine.Runtime);
        _service.Begin();
        Assert.Null(_service.Client);
        // The scene change is only asked for here; no frame is run, so it shows as pending.
        Assert.Equal(SceneNav.MenuScene, engine.Runtime.Scenes.Pending);
        Assert.True(QuarnGameService.OnMainThread);
        // Starts as true so that the last assertion fails unless the thread really wrote its
        // answer.
        bool elsewhere = true;
        var thread = new Thread(() => elsewhere = QuarnGameService.OnMainThread);
        thread.Start();
        // The bounded wait keeps a stuck thread from hanging the run, and a finished Join makes
        // the thread's write visible here.
        Assert.True(thread.Join(TimeSpan.FromSeconds(5)));
        Assert.False(elsewhere);
    }

    [Fact]
    public void An_address_that_does_not_parse_makes_no_client()
    {
        ClientContext.Current.Session.ConnectionResponse = new CreateConnectionResponse { Ip = "not an address", Port = 2050, Key = "k" };
        _service.Begin();
        Assert.Null(_service.Client);
        // The bad address is reported as an error in the log, not thrown out of Begin.
        Assert.Contains(Errors, static e => e.Contains("address", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_step_advances_the_clock_steps_the_world_and_updates_the_client_with_the_worlds_time()
    {
        // The listener gives the client a port that takes its TCP connection; no game server
        // answers behind it.
        using var listener = LoopbackTcp.Listen();
        ClientContext.Current.Session.ConnectionResponse = new CreateConnectionResponse
        {
            Ip = "127.0.0.1",
            Port = LoopbackTcp.PortOf(listener),
            Key = new string('k', 20),
        };
        _service.Begin();
        Assert.NotNull(_service.Client);
        Assert.Same(_service, _world.GameService);
        _service.Step();
        _service.Step();
        // Two steps of 50 ms each; the simulation must show the same time as the world's network
        // clock.
        Assert.Equal(100u, _world.NetworkTime);
        Assert.Equal(100u, _world.Simulation.Time);
        // Only leaving None is required, since how far the connection has come after two steps
        // depends on timing.
        Assert.NotEqual(Ixen.Game.Client.IxenClient.ConnectionState.None, _service.Client!.State);

        _service.Disconnect();
        Assert.True(_service.ManuallyDisconnected);
        // A disconnect from this side is not passed on to the world as a loss.
        Assert.Equal(0, _world.Disconnects);
    }

    /// <summary>
    /// Keeps the last pushed record only, unpacked into its type name, chat type and text.
    /// </summary>
    private sealed class ChatSink : IRecordSink
    {
        public string? Type { get; private set; }

        public ChatType ChatType { get; private set; }

        public string? Text { get; private set; }

        public void Push<T>(T data)
            where T : unmanaged
        {
            // A record that is none of the chat types still leaves its name here but a null text,
            // so a wrong record fails the assertions instead of throwing.
            Type = typeof(T).Name;
            (ChatType, Text) = data switch
            {
                Chat8Data c => (c.Type, Read(c.Message)),
                Chat16Data c => (c.Type, Read(c.Message)),
                Chat32Data c => (c.Type, Read(c.Message)),
                Chat64Data c => (c.Type, Read(c.Message)),
                Chat128Data c => (c.Type, Read(c.Message)),
                _ => (default, null),
            };
        }

        /// <summary>
        /// Generic because each chat record has a message type of its own size; ToString gives the
        /// text back for comparison.
        /// </summary>
        private static string Read<TString>(TString message) => message?.ToString() ?? "";
    }
}
