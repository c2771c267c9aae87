/*
 * Follows the way from the play button to a game connection: choosing a region, refusing accounts,
 * replacing a dead character, asking the web service for a connection and reacting to its answer.
 * Session does the work; the tests steer it through a local web service with preset answers, a
 * pinger with a table of times, a clock and a recording front end. They then check the requested
 * paths, the alerts, the pending scene and the state left in Session. The constructor resets what
 * Session keeps, and InitializeAsync must start the web service before anything is fetched.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Infraction;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Settings;
using Quarn.Model.Enums;
using Quarn.Testing;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Core.State;

public sealed class PlayTests : CoreTestBase, IAsyncLifetime
{
    /// <summary>
    /// A fixed present, so that suspension times and the age of fetched data come out the same on
    /// each run.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly TablePinger _pinger = new();
    private readonly RecordingFrontEnd _frontEnd = new();
    private readonly HeadlessRuntime _engine = new();
    private PlayWebService _web = null!;
    private readonly TestClock _clock = new();

    public PlayTests()
    {
        // Session keeps region data between calls, and a list left from before would spare the
        // fetches that the tests count.
        Session.ResetRegions();
        _clock.UtcNow = s_now;
        // The freshness tests step the clock by hand, so waiting inside the client must not move
        // it as well.
        _clock.WaitsMoveTime = false;
        Context.Clock = _clock;
        ClientContext.Current.Session.ConnectionResponse = null;
        ClientContext.Current.Session.SelectedCharacterSlot = null;
        ClientContext.Current.Session.Hello = null;
        ClientContext.Current.Session.Account = new GetAccountResponse { Rank = RankType.Player };
        ClientContext.Current.Pinger = _pinger;
        ClientContext.Current.FrontEnd = _frontEnd;
        ClientContext.Current.Runtime = _engine.Runtime;
        // Play ends by asking for a scene, which the runtime can only find once it is registered.
        GameScenes.Register(_engine.Runtime);
    }

    public async Task InitializeAsync()
    {
        // The address is known only after the service has started, so it is handed to the client
        // here and not in the constructor.
        _web = await PlayWebService.StartAsync();
        Context.WebService.Url = _web.BaseUrl;
    }

    public async Task DisposeAsync()
    {
        await _web.DisposeAsync();
        _engine.Dispose();
    }

    [Fact]
    public async Task One_region_is_taken_without_a_ping()
    {
        _web.Regions = new() { Regions = [Region(1, "eu", "10.0.0.1")] };
        var region = await Session.GetCurrentRegionAsync();
        Assert.Equal(1, region?.Id);
        Assert.Same(region, Session.CurrentRegion);
        Assert.Empty(_pinger.Pinged);
        // An automatic pick is not written down as the player's choice: -1 stays in the
        // preference.
        Assert.Equal(-1, Prefs.SelectedRegion);
    }

    [Theory]
    [InlineData(80, 30, 2)]
    [InlineData(30, 80, 1)]
    [InlineData(50, 50, 1)]
    public async Task Between_groups_the_nearer_representative_wins_and_a_tie_goes_to_the_group_listed_first(int first, int second, long expected)
    {
        // Each group has a single region, which therefore represents it. With 50 against 50 the
        // first one listed is kept.
        _pinger.Times["a"] = first;
        _pinger.Times["b"] = second;
        _web.Regions = new() { Regions = [Region(1, "eu", "a"), Region(2, "us", "b")] };
        Assert.Equal(expected, (await Session.GetCurrentRegionAsync())?.Id);
    }

    /// <summary>
    /// Each entry reads id:ping:lobby/limit. An x as ping stands for a region without an address, a
    /// minus for one without load figures. In the first row region 2 is at 150 ms and half full, so
    /// it wins over region 1 at 50 ms but nine tenths full.
    /// </summary>
    public static TheoryData<string, long> Tiers => new()
    {
        // Near and comfortable beats nearer and crowded.
        { "1:50:90/100 2:150:50/100 3:40:100/100", 2 },
        // Nothing under 200 ms: the nearest one not full wins over a nearer full one.
        { "1:250:100/100 2:400:99/100 3:300:120/100", 2 },
        // Every region full: the nearest of all.
        { "1:250:100/100 2:220:100/100", 2 },
        // Without load figures a region counts as 0.7 full: not the first tier, but the second.
        { "1:50:- 2:150:60/100", 2 },
        { "1:50:- 2:60:100/100", 1 },
        // A lobby size of 0 counts as empty.
        { "1:150:500/0 2:100:70/100", 1 },
        // A region that cannot be pinged sorts last.
        { "1:x:0/100 2:190:10/100", 2 },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public async Task Inside_a_group_the_tiers_choose(string regions, long expected)
    {
        var list = new List<GetRegionResponse>();
        var statuses = new List<GetStatusRegionResponse>();
        foreach (string entry in regions.Split(' '))
        {
            string[] parts = entry.Split(':');
            long id = long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            // A null address leaves nothing to ping, and no time is entered for it.
            string? address = parts[1] == "x" ? null : "host" + id;
            if (address != null)
            {
                _pinger.Times[address] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            int lobbyMax = 100;
            // With a minus the region is still listed, with a limit of 100, but gets no status
            // entry, so its load is unknown and not zero.
            if (parts[2] != "-")
            {
                string[] fill = parts[2].Split('/');
                lobbyMax = int.Parse(fill[1], System.Globalization.CultureInfo.InvariantCulture);
                statuses.Add(new GetStatusRegionResponse { Id = id, Lobby = int.Parse(fill[0], System.Globalization.CultureInfo.InvariantCulture) });
            }
            // All regions share one group, so the choice between groups cannot affect the result.
            list.Add(new GetRegionResponse { Id = id, Group = "eu", PingIp = address, LobbyMax = lobbyMax });
        }
        _web.Regions = new() { Regions = list };
        _web.Statuses = new() { Statuses = statuses };
        Assert.Equal(expected, (await Session.GetCurrentRegionAsync())?.Id);
    }

    [Fact]
    public async Task A_stored_region_is_kept_and_one_that_is_gone_is_reset_to_minus_one()
    {
        _pinger.Times["a"] = 90;
        _pinger.Times["b"] = 20;
        _web.Regions = new() { Regions = [Region(1, "eu", "a"), Region(2, "us", "b")] };
        ClientContext.Current.Prefs.SelectedRegion = 1;
        Assert.Equal(1, (await Session.GetCurrentRegionAsync())?.Id);
        // The stored choice holds although region 2 is much nearer, and it is settled without a
        // ping.
        Assert.Empty(_pinger.Pinged);

        // Region 7 is not in the list, so the preference is reset and the pings decide: 20 ms for
        // region 2 against 90.
        ClientContext.Current.Prefs.SelectedRegion = 7;
        Assert.Equal(2, (await Session.GetCurrentRegionAsync())?.Id);
        Assert.Equal(-1, Prefs.SelectedRegion);
    }

    [Fact]
    public async Task The_region_list_is_fresh_for_a_minute_and_the_load_figures_for_thirty_seconds()
    {
        _web.Regions = new() { Regions = [Region(1, "eu", "a")] };
        await Session.GetCurrentRegionAsync();
        // At 29 seconds both answers are still fresh, so nothing is asked again.
        _clock.UtcNow += TimeSpan.FromSeconds(29);
        await Session.GetCurrentRegionAsync();
        Assert.Equal(["GET /v1/region", "GET /v1/region/status"], _web.Paths);

        // Now 31 seconds: the load figures are too old, the list is not.
        _clock.UtcNow += TimeSpan.FromSeconds(2);
        await Session.GetCurrentRegionAsync();
        Assert.Equal(["GET /v1/region", "GET /v1/region/status", "GET /v1/region/status"], _web.Paths);

        // Now 62 seconds after the list was fetched and 31 after the load figures, so both are
        // fetched again.
        _clock.UtcNow += TimeSpan.FromSeconds(31);
        await Session.GetCurrentRegionAsync();
        Assert.Equal(["GET /v1/region", "GET /v1/region/status", "GET /v1/region/status", "GET /v1/region", "GET /v1/region/status"], _web.Paths);
    }

    [Fact]
    public async Task A_failed_status_fetch_keeps_the_old_figures_and_the_next_call_fetches_again()
    {
        _web.Statuses = new() { Statuses = [new GetStatusRegionResponse { Id = 1, Lobby = 4 }] };
        await Session.GetRegionStatusesAsync();
        // Past the thirty seconds, so that the next call really asks the service and meets the
        // 500.
        _clock.UtcNow += TimeSpan.FromSeconds(31);
        _web.StatusStatus = 500;
        var failed = await Session.GetRegionStatusesAsync();
        Assert.False(failed.Successful);
        Assert.Equal(4, Session.RegionStatuses[1].Lobby);
        // The failure does not count as a fetch: the old lobby figure of 4 stays readable, but it
        // is still marked expired, so the next call tries again.
        Assert.True(Session.RegionStatusesExpired);
    }

    [Fact]
    public async Task A_failed_region_fetch_leaves_no_regions_for_a_minute_and_play_shows_no_servers()
    {
        _web.RegionStatus = 500;
        var response = await Session.PlayAsync(Slot());
        // The 400 is made by the client; the service itself answered 500.
        Assert.Equal(400, response.StatusCode);
        Assert.Null(Session.Regions);
        Assert.Equal(["menu.error: menu.noservers"], _frontEnd.Alerts);
        Assert.Contains("Failed to setup regions", Errors);
        await Session.PlayAsync(Slot());
        // The clock has not moved, so the failed fetch still holds and the second attempt sends no
        // new request for the list.
        Assert.Single(_web.Paths, static p => p == "GET /v1/region");
    }

    /// <summary>
    /// The expected alerts read "title: message". Where no string is loaded the key itself appears,
    /// as in menu.suspension. The ban has 1.2 days left, which is rounded up to 2.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "guest", "Guest: error.guestsdisabled" },
        { "ban", "menu.suspension: This account is banned for <color=white>2</color> more days.\n\n<color=white>Reason</color>\nspam" },
        { "negative", $"menu.suspension: error.negativemedallions\n\n<color=white>{Session.SupportEmail}\nor\n{Session.CommunityInvite}</color>" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Play_refuses_guests_when_not_allowed_suspended_accounts_and_negative_balances(string kind, string alert)
    {
        // Supplies only the ban text, whose # is replaced by the number of days.
        UseStrings("error.banned=This account is banned for # more days.");
        OneRegion();
        var account = Session.Account!;
        switch (kind)
        {
            case "guest":
                account.Rank = RankType.Guest;
                ClientContext.Current.Session.Hello = new HelloResponse { AllowGuests = false };
                break;
            case "ban":
                account.Infraction = new GetInfractionResponse { Type = InfractionType.Ban, Until = s_now + TimeSpan.FromDays(1.2), Reason = "spam" };
                break;
            // The remaining kind, "negative": one below zero is enough to be refused.
            default:
                account.Medallions = -1;
                break;
        }
        var response = await Session.PlayAsync(Slot());
        Assert.Equal(400, response.StatusCode);
        // The refusal comes from the client before any connection request, so there is a status
        // but no error from the service.
        Assert.Null(response.Error);
        Assert.Equal([alert], _frontEnd.Alerts);
        Assert.DoesNotContain("POST /v1/connection", _web.Paths);
    }

    [Fact]
    public async Task Guests_play_when_allowed_and_a_ban_that_has_passed_no_longer_blocks()
    {
        OneRegion();
        Session.Account!.Rank = RankType.Guest;
        ClientContext.Current.Session.Hello = new HelloResponse { AllowGuests = true };
        // Over by one minute, so the infraction is still on the account but has no effect. The
        // guest passes because Hello allows guests.
        Session.Account.Infraction = new GetInfractionResponse { Type = InfractionType.Ban, Until = s_now - TimeSpan.FromMinutes(1) };
        Assert.True((await Session.PlayAsync(Slot())).Successful);
        Assert.Empty(_frontEnd.Alerts);
    }

    [Fact]
    public async Task Play_asks_for_a_connection_stores_it_and_goes_to_the_game()
    {
        OneRegion();
        _web.Connection = new() { Ip = "127.0.0.1", Port = 4100, Key = "abc" };
        var slot = Slot();
        var response = await Session.PlayAsync(slot);
        Assert.True(response.Successful);
        Assert.Equal(4100, Session.ConnectionResponse?.Port);
        Assert.Same(slot, Session.SelectedCharacterSlot);
        // The scene is only pending, as no frame has run to load it.
        Assert.Equal(SceneNav.GameScene, _engine.Runtime.Scenes.Pending);
        var request = _web.LastConnection!;
        // Slot 12 comes from Slot and region 1 from OneRegion. The data hash must be that of the
        // loaded manifest.
        Assert.Equal((12L, 1L, "1.2.3", Data.Manifest.Hash), (request.CharacterSlotId, request.RegionId, request.ClientVersion, request.DataHash));
    }

    [Theory]
    [InlineData(DeathType.Continuable)]
    [InlineData(DeathType.ThreadEnd)]
    [InlineData(DeathType.LoseItems)]
    public async Task A_dead_character_is_replaced_with_its_class_and_first_blessing_before_the_connection(DeathType death)
    {
        OneRegion();
        _web.Created = new GetCharacterResponse { Id = 99, Type = 3 };
        var slot = Slot(new GetCharacterResponse { Id = 5, Type = 3, DeathType = death, BlessingTypes = [41, 42] });
        Assert.True((await Session.PlayAsync(slot)).Successful);
        // The order matters: the connection is asked for a slot that already holds a living
        // character. The region requests are filtered out.
        Assert.Equal(["POST /v1/character", "POST /v1/connection"], _web.Paths.Where(static p => p.StartsWith("POST", StringComparison.Ordinal)));
        // Of the blessings 41 and 42 the first is sent, with the dead character's own type.
        Assert.Equal((12L, (ushort)41, (ushort)3), (_web.LastCreate!.CharacterSlotId, _web.LastCreate.BirthBlessing, _web.LastCreate.CharacterType));
        Assert.Equal(99, slot.Character?.Id);
    }

    [Fact]
    public async Task A_dead_character_without_blessings_is_refused_with_a_message_and_nothing_is_sent()
    {
        OneRegion();
        // With an empty list there is no blessing to pass on to a new character, so play stops
        // before any POST.
        var response = await Session.PlayAsync(Slot(new GetCharacterResponse { Id = 5, DeathType = DeathType.LoseItems, BlessingTypes = [] }));
        Assert.Equal(400, response.StatusCode);
        Assert.Single(_frontEnd.Alerts);
        Assert.DoesNotContain(_web.Paths, static p => p.StartsWith("POST", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_replacement_shows_the_error_and_returns_its_response()
    {
        OneRegion();
        _web.CreateStatus = 429;
        var response = await Session.PlayAsync(Slot(new GetCharacterResponse { Id = 5, DeathType = DeathType.Continuable, BlessingTypes = [1] }));
        Assert.Equal(429, response.StatusCode);
        Assert.Equal(["menu.error: error.ratelimit"], _frontEnd.Alerts);
        // A failed replacement ends the attempt; otherwise the connection would be asked for a
        // dead character.
        Assert.DoesNotContain("POST /v1/connection", _web.Paths);
    }

    [Theory]
    [InlineData(401)]
    [InlineData(435)]
    public async Task A_refused_sign_in_goes_back_to_the_menu(int status)
    {
        OneRegion();
        _web.ConnectionStatus = status;
        var response = await Session.PlayAsync(Slot());
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(SceneNav.MenuScene, _engine.Runtime.Scenes.Pending);
        // Both statuses lead to the menu scene, and no connection may be left behind for the game
        // to use.
        Assert.Null(Session.ConnectionResponse);
    }

    [Fact]
    public async Task A_full_server_starts_its_alert_without_waiting_and_the_servers_button_opens_the_servers_menu()
    {
        OneRegion();
        _web.ConnectionStatus = 436;
        // Holds the alert open. If PlayAsync waited for the answer, the test would hang at the
        // call below.
        var answer = new TaskCompletionSource<int>();
        _frontEnd.Answer = answer.Task;
        var response = await Session.PlayAsync(Slot());
        Assert.Equal(436, response.StatusCode);
        Assert.Equal(["menu.error: error.serverfull [Normal menu.back, Green menu.servers]"], _frontEnd.Alerts);
        Assert.False(Session.ServerFullTask!.IsCompleted);

        // The answer is the index of the button: 0 is back, 1 is servers.
        answer.SetResult(1);
        await Session.ServerFullTask;
        // The account load is told to skip its next load before the servers menu is pushed, and
        // the recorded order checks that.
        Assert.Equal(["account-load: no next load", "session: push servers"], _frontEnd.MenuCalls);
    }

    [Fact]
    public async Task Any_other_refusal_shows_the_connection_error()
    {
        OneRegion();
        _web.ConnectionStatus = 409;
        Assert.Equal(409, (await Session.PlayAsync(Slot())).StatusCode);
        Assert.Equal(["menu.error: You are already logged in."], _frontEnd.Alerts);
    }

    [Fact]
    public void Consent_is_stored_and_collection_switched_only_on_a_change()
    {
        var analytics = new RecordingAnalytics();
        ClientContext.Current.Analytics = analytics;
        Session.UpdateConsent(true);
        Session.UpdateConsent(true);
        Assert.True(Session.Account!.AnalyticsConsent);
        Session.UpdateConsent(false);
        // Three calls but two switches, as the second true changes nothing. Both the preference
        // and the account follow the last value.
        Assert.Equal(["start", "stop"], analytics.Switches);
        Assert.False(Prefs.AnalyticsConsent);
        Assert.False(Session.Account.AnalyticsConsent);
    }

    [Fact]
    public void A_purchase_is_recorded_with_its_currency_name_cost_and_kind()
    {
        var analytics = new RecordingAnalytics();
        ClientContext.Current.Analytics = analytics;
        Session.RecordPurchase(CurrencyType.Medallions, 300, "bundle", "starter");
        // The currency is recorded by its name, not its number.
        Assert.Equal(["gamePurchase Medallions 300 bundle starter"], analytics.Events);
    }

    private static GetRegionResponse Region(long id, string group, string? ping, int lobbyMax = 100) =>
        new() { Id = id, Name = "r" + id, Group = group, PingIp = ping, LobbyMax = lobbyMax };

    /// <summary>
    /// The id 12 is what the tests expect in the requests. Without a character the slot is empty
    /// and nothing has to be replaced.
    /// </summary>
    private static GetCharacterSlotResponse Slot(GetCharacterResponse? character = null) => new() { Id = 12, Character = character };

    /// <summary>
    /// With a single region no pings are needed, so tests of play do not depend on the region
    /// choice.
    /// </summary>
    private void OneRegion() => _web.Regions = new() { Regions = [Region(1, "eu", "a")] };

    /// <summary>
    /// Writes a Game.txt for "en" under the test's own root. The file has to exist before the
    /// service is made over the folder, so that its lines can be found.
    /// </summary>
    private void UseStrings(params string[] lines)
    {
        string folder = Path.Combine(Root, "strings", "en");
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, "Game.txt"), lines);
        ClientContext.Current.Localization = new LocalizationService(Path.Combine(Root, "strings"), "en", "en");
    }

    private sealed class TablePinger : IPinger
    {
        public Dictionary<string, int> Times { get; } = [];

        public List<string> Pinged { get; } = [];

        public Task<long?> PingAsync(string address, int timeoutMilliseconds, CancellationToken cancellation)
        {
            // Regions may be pinged at the same time, and a List does not stand concurrent adds.
            lock (Pinged)
            {
                Pinged.Add(address);
            }
            // An address without an entry answers null, the same as a region that cannot be
            // reached.
            return Task.FromResult<long?>(Times.TryGetValue(address, out int ms) ? ms : null);
        }
    }
}

/// <summary>A front end that writes down its alerts and menu calls; alerts answer with <see cref="Answer"/>.</summary>
internal sealed class RecordingFrontEnd : IFrontEnd, IAccountLoadMenu
{
    private readonly Menu _session;
    private readonly Menu _servers;

    public RecordingFrontEnd()
    {
        // Both menus write into this object's MenuCalls, so one list shows the order of calls
        // across menus.
        _session = new Menu("session", this);
        _servers = new Menu("servers", this);
    }

    public List<string> Alerts { get; } = [];

    public List<string> MenuCalls { get; } = [];

    /// <summary>
    /// Already finished with 0, the first button, so alerts close at once unless a test puts in a
    /// task of its own.
    /// </summary>
    public Task<int> Answer { get; set; } = Task.FromResult(0);

    public IFrontEndMenu? SessionMenu => _session;

    public IFrontEndMenu? ServersMenu => _servers;

    public IAccountLoadMenu? AccountLoadMenu => this;

    /// <summary>
    /// Records "title: message", followed by the buttons as "[Style Text, ...]" when a list is
    /// given, and hands back Answer without waiting for it.
    /// </summary>
    public Task<int> ShowAlert(string title, string message, IReadOnlyList<AlertChoice>? buttons = null)
    {
        string text = title + ": " + message;
        if (buttons != null)
        {
            text += " [" + string.Join(", ", buttons.Select(static b => b.Style + " " + b.Text)) + "]";
        }
        Alerts.Add(text);
        return Answer;
    }

    /// <summary>
    /// Goes into the same list as the pushes, so that a test can check which came first.
    /// </summary>
    public void DisableNextLoad() => MenuCalls.Add("account-load: no next load");

    public void Push(IFrontEndMenu menu) => MenuCalls.Add("account-load: push");

    private sealed class Menu(string name, RecordingFrontEnd owner) : IFrontEndMenu
    {
        /// <summary>
        /// The cast allows only menus of this class to be pushed; another IFrontEndMenu would
        /// throw.
        /// </summary>
        public void Push(IFrontEndMenu menu) => owner.MenuCalls.Add(name + ": push " + ((Menu)menu).Name);

        public string Name => name;
    }
}
