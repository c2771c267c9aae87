using Quarn.Api.Model.Data;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Hello;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Services;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>The first screen: hello, the notices that stop it, the data sync and the run that starts again after a failure.</summary>
public sealed class DataSyncMenuTests : IDisposable
{
    private static readonly DateTime s_now = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
    private readonly EntryFixture _f = new();

    public DataSyncMenuTests() => _f.T.Context.Clock = new FixedClock(s_now);

    public void Dispose() => _f.Dispose();

    private sealed class FixedClock(DateTime now) : IClientClock
    {
        public DateTime UtcNow => now;

        public long Milliseconds => 0;

        public Task Delay(int milliseconds) => Task.CompletedTask;
    }

    private DataSyncMenu Menu => _f.Screens.DataSync;

    private void Hello(HelloResponse answer) => _f.Answer("POST", "/v1/hello", 200, answer);

    private void Start() => _f.T.AsInFrame(() => Ui.Frame.Menu.Start(Menu));

    private static long Epoch(DateTime time) => new DateTimeOffset(time).ToUnixTimeSeconds();

    [Fact]
    public void A_matching_data_hash_makes_no_sync_call_loads_the_libraries_and_opens_the_title_screen()
    {
        long hash = Data.Manifest.Hash;
        Hello(new HelloResponse { Hash = hash, AllowGuests = true });
        Start();
        _f.Until(() => _f.Screens.Landing.IsOpen, "the title screen");

        Assert.Equal(0, _f.Calls("/v1/data/sync"));
        Assert.Contains(_f.T.Log.Entries, e => e.Message.Contains("Game data is up to date.", StringComparison.Ordinal));
        Assert.Equal([hash], _f.LibraryLoads);
        Assert.True(_f.T.Context.Session.Hello!.AllowGuests);
        Assert.Null(_f.Alert);
    }

    [Fact]
    public void Another_hash_syncs_the_data_first()
    {
        Hello(new HelloResponse { Hash = Data.Manifest.Hash + 1 });
        _f.Answer("POST", "/v1/data/sync", 200, new SyncDataResponse { Removed = [], Updated = [] });
        Start();
        _f.Until(() => _f.Screens.Landing.IsOpen, "the title screen");
        Assert.Equal(1, _f.Calls("/v1/data/sync"));
        Assert.Single(_f.LibraryLoads);
    }

    public static TheoryData<int, int, string> Maintenances => new()
    {
        { 10, 30, "20" },
        { 0, 45, "45" },
        // Started in the future: nothing has passed yet.
        { -5, 30, "30" },
        { 30, 30, "longer" },
        { 90, 30, "longer" },
    };

    [Fact]
    public void The_shipped_maintenance_text_has_a_place_for_the_minutes_and_the_longer_one_none()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir.FullName, "client", "Assets", "Strings", "en", "Game.txt"));
        string Text(string key) => Assert.Single(lines, l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
        Assert.Contains("#", Text("error.maintenance"), StringComparison.Ordinal);
        Assert.DoesNotContain("#", Text("error.maintenancelonger"), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Maintenances))]
    public void Maintenance_shows_the_minutes_left_then_tries_again_three_seconds_after_the_notice(int minutesAgo, int duration, string shown)
    {
        Hello(new HelloResponse { FailReason = HelloFailReason.Maintenance, Maintenance = new MaintenanceResponse { StartEpoch = Epoch(s_now.AddMinutes(-minutesAgo)), DurationMin = duration } });
        Start();
        _f.WaitAlert();

        Assert.Equal("Maintenance", _f.Alert!.TitleLabel!.Text);
        string expected = shown == "longer"
            ? EntryFixture.L("error.maintenancelonger")
            : "Back in <color=#ffffff>" + shown + "</color> minutes.";
        Assert.Equal(expected, _f.Alert.MessageLabel!.Text);
        // A successful hello is kept even with a fail reason.
        Assert.Equal(HelloFailReason.Maintenance, _f.T.Context.Session.Hello!.FailReason);
        Assert.False(_f.Screens.Landing.IsOpen);

        _f.AnswerAlert();
        _f.T.Frames(10, 0.25);
        Assert.Equal(1, Menu.Runs);
        _f.Until(() => Menu.Runs == 2, "the next attempt", 0.25);
        _f.Until(() => _f.Calls("/v1/hello") == 2, "a second hello");
    }

    [Fact]
    public void An_old_version_is_told_the_version_needed_and_sent_to_the_store()
    {
        Hello(new HelloResponse { FailReason = HelloFailReason.VersionNotSupported, MinClientVersion = "2.4.1" });
        Start();
        _f.WaitAlert();
        Assert.Equal("Update", _f.Alert!.TitleLabel!.Text);
        Assert.Equal("Version <color=#ffffff>2.4.1</color> or newer is needed.", _f.Alert.MessageLabel!.Text);
        Assert.Empty(_f.Opened.Urls);

        _f.AnswerAlert();
        _f.Until(() => !_f.Opened.Urls.IsEmpty, "the store page");
        Assert.Equal([Menu.StoreLink], _f.Opened.Urls);
        _f.Until(() => Menu.Runs == 2, "the next attempt", 0.25);
    }

    [Fact]
    public void No_answer_at_all_shows_the_communication_error_and_starts_again_once_answered()
    {
        // Nothing listens on the discard port.
        _f.T.Context.WebService.Url = "http://127.0.0.1:9/";
        Start();
        _f.WaitAlert();
        Assert.Equal(("Error", "The game service cannot be reached."), (_f.Alert!.TitleLabel!.Text, _f.Alert.MessageLabel!.Text));
        Assert.Equal(1, Menu.Runs);
        _f.AnswerAlert();
        _f.Until(() => Menu.Runs == 2, "the next attempt");
    }

    [Fact]
    public void An_unknown_fail_reason_counts_as_none()
    {
        _f.Answer("POST", "/v1/hello", 200, new { hash = Data.Manifest.Hash, failReason = 7 });
        Start();
        _f.Until(() => _f.Screens.Landing.IsOpen, "the title screen");
        Assert.Null(_f.Alert);
    }

    [Fact]
    public void A_service_that_always_redirects_is_followed_twice_then_refused_with_an_error_and_nothing_is_stored()
    {
        string stored = Prefs.ApiUrl;
        Hello(new HelloResponse { FailReason = HelloFailReason.TestingVersion, RedirectUrl = _f.Service.BaseUrl });
        Start();
        _f.WaitAlert();

        Assert.Equal(3, _f.Calls("/v1/hello"));
        Assert.Equal(EntryFixture.L("menu.error"), _f.Alert!.TitleLabel!.Text);
        Assert.Contains("kept sending", _f.Alert.MessageLabel!.Text, StringComparison.Ordinal);
        Assert.Equal(stored, Prefs.ApiUrl);
        Assert.False(_f.Screens.Landing.IsOpen);
    }

    [Fact]
    public void A_redirect_to_a_plain_http_host_elsewhere_is_refused()
    {
        string before = Core.WebService.Api.Url;
        Hello(new HelloResponse { FailReason = HelloFailReason.TestingVersion, RedirectUrl = "http://testing.example.org/" });
        Start();
        _f.WaitAlert();
        Assert.Equal(1, _f.Calls("/v1/hello"));
        Assert.Equal(before, Core.WebService.Api.Url);
        Assert.Contains("does not trust", _f.Alert!.MessageLabel!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://testing.example.org/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://testing.example.org/", false)]
    [InlineData("https://user:secret@testing.example.org/", false)]
    [InlineData("ftp://testing.example.org/", false)]
    [InlineData("/relative", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_or_http_to_this_machine_is_followed(string? url, bool followed) =>
        Assert.Equal(followed, Core.WebService.Api.IsAcceptableRedirect(url));

    [Fact]
    public void A_followed_redirect_lasts_for_the_session_and_scopes_the_token_to_the_new_host()
    {
        Prefs.SetToken(new Api.Model.Token.CreateTokenResponse { Value = "first-host", Expiration = s_now.AddDays(1) });
        string stored = Prefs.ApiUrl;
        Assert.True(Core.WebService.Api.Redirect("https://testing.example.org/"));
        Assert.Equal("https://testing.example.org/", Core.WebService.Api.Url);
        Assert.Equal(stored, Prefs.ApiUrl);
        // The first host's token is not handed to the second.
        Assert.False(Prefs.HasToken());
    }
}
