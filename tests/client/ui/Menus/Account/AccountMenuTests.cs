/*
 * Runs the account hub against the fake service: what it loads on entering, what it shows, when it
 * skips a load, and how it is left by failure, logout or going back. The hub opens the character
 * slots in a panel of its own, so an open slots screen is the sign that loading has finished. Many
 * tests load the regions first, which leaves the hub with the account and the slots to fetch.
 * Request counts are taken after that set-up, because the service's path list also holds the
 * set-up's requests.
 */
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Account;

public sealed class AccountMenuTests : IDisposable
{
    private readonly AccountScreens _s = new();

    public void Dispose() => _s.Dispose();

    private AccountMenu Hub => _s.Menus.Account;

    private static readonly GetRegionResponse s_local = new() { Id = 1, Name = "Local", Group = "G", PingIp = "127.0.0.1", LobbyMax = 10 };

    /// <summary>Opens the hub from the signed-in container and waits for the character slots inside it.</summary>
    private void OpenHub()
    {
        // The container has to be started before anything is pushed into it, and a token must be
        // set by then; without one the hub closes at once and the wait below fails.
        Menu.Start(_s.SessionMenu);
        _s.SessionMenu.Push(Hub);
        Assert.True(_s.Until(() => _s.Characters.IsOpen), "the character slots did not open");
    }

    [Fact]
    public void Entering_loads_regions_statuses_account_and_slots_then_opens_the_slots_in_its_panel_in_the_services_order()
    {
        // The regions are set on the service but not loaded into the session, so the hub has to
        // fetch the list and the statuses itself before the account.
        _s.Web.Regions = [s_local];
        _s.Web.Slots = [new() { Id = 5, Ordinal = 3 }, new() { Id = 4, Ordinal = 1 }];
        _s.SignIn();
        OpenHub();
        Assert.Equal(["GET /v1/region", "GET /v1/region/status", "GET /v1/account", "GET /v1/character-slot"], _s.Web.Paths);
        // The slots hang under the hub's first sub-menu and not under the hub itself, which is why
        // both can be open together.
        Assert.Same(_s.Characters, Hub.SubMenus[0]!.Child);
        // The hub stays open under the slots; none of its buttons keeps the keyboard's selection.
        Assert.Null(_s.T.Runtime.Ui.Selected);
        // The ordinals 3 and 1 would swap these two if sorted. The hub keeps the service's order,
        // while the loader sorts by ordinal.
        Assert.Equal([5L, 4], Session.CharacterSlots!.Select(static s => s.Id));
        Assert.Equal("Rowan", Hub.UsernameLabel!.Text);
        Assert.Equal("<sprite name=\"prestige-1\">0", Hub.PrestigeLabel!.Text);
        Assert.Contains(_s.T.Log.Entries, static e => e.Message == "Successfully received account information");
    }

    [Fact]
    public void The_hub_shows_the_accounts_balances_and_follows_them_when_they_change()
    {
        _s.Web.Account = new GetAccountResponse { Id = 1, Username = "Rowan", SetupStep = AccountSetupStep.None, Honor = 12345, Medallions = 70 };
        _s.SignIn();
        OpenHub();
        var shown = new List<Ui.Widgets.Displays.BalanceDisplay>();
        // The widgets are found by type anywhere under the hub, inactive ones included, so the
        // test does not depend on where they are placed.
        Hub.Object.GetAllInChildren(shown, includeInactive: true);
        var honor = Assert.Single(shown.OfType<Ui.Widgets.Displays.HonorBalance>());
        var medallions = Assert.Single(shown.OfType<Ui.Widgets.Displays.Medallions>());
        Assert.True(_s.Until(() => honor.Label!.Text == "12,345"), "no honor balance: " + honor.Label!.Text);
        Assert.Equal("70", medallions.Label!.Text);

        // The balance is changed on the session's account with no request made, so the display
        // must follow the session and not the response it was first filled from.
        Session.Account!.Medallions = 20;
        Assert.True(_s.Until(() => medallions.Label.Text == "20"), "the medallions did not follow");
    }

    [Fact]
    public void The_hub_shows_the_players_online_over_every_region_once_the_statuses_are_in()
    {
        var far = new GetRegionResponse { Id = 2, Name = "Far", Group = "G", PingIp = "", LobbyMax = 10 };
        _s.Web.Regions = [s_local, far];
        _s.Web.Statuses = [new() { Id = 1, Count = 3 }, new() { Id = 2, Count = 4 }];
        _s.SignIn();
        OpenHub();
        var count = new List<Ui.Widgets.Displays.PlayerCount>();
        Hub.Object.GetAllInChildren(count, includeInactive: true);
        var shown = Assert.Single(count);
        // The sum runs over both regions, 3 + 4 = 7, including the one with no ping address.
        Assert.True(_s.Until(() => shown.Shown == 7), "no players online: " + shown.Label!.Text);
        Assert.NotEqual("", shown.Label!.Text);
        Assert.True(shown.Label.Object.ActiveInHierarchy);
    }

    [Fact]
    public void With_regions_loaded_and_fresh_statuses_only_the_account_and_slots_are_fetched()
    {
        _s.SignIn();
        _s.LoadRegions(s_local);
        // Loading the regions made requests of its own; counting from here leaves the hub's two.
        int before = _s.Web.Paths.Count;
        OpenHub();
        Assert.Equal(["GET /v1/account", "GET /v1/character-slot"], _s.Web.Paths.Skip(before));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coming_back_from_the_servers_or_information_opens_the_slots_again_without_a_load(bool servers)
    {
        _s.SignIn();
        _s.LoadRegions(s_local);
        OpenHub();
        int before = _s.Web.Paths.Count;
        Menu next = servers ? _s.Menus.Servers : _s.Menus.AccountInfo;
        if (servers)
        {
            Hub.Servers();
        }
        else
        {
            Hub.AccountInfo();
        }
        Assert.True(next.IsOpen);
        // Opening another screen from the hub closes the slots, so coming back has to open them
        // again.
        Assert.False(_s.Characters.IsOpen);
        next.Pop();
        Assert.True(Hub.IsOpen);
        Assert.True(_s.Characters.IsOpen);
        _s.T.Frames(4);
        // The four frames give a stray request time to appear before the count is compared.
        Assert.Equal(before, _s.Web.Paths.Count);
        // Skipping the load holds for one return; the hub is set to load again by the time it is
        // back.
        Assert.True(Hub.ReloadOnEnter);

        // Any other entering loads again.
        _s.Characters.Pop();
        Hub.Pop();
        _s.SessionMenu.Push(Hub);
        // Two more requests are the account and the slots; the regions are still loaded and are
        // not asked for.
        Assert.True(_s.Until(() => _s.Web.Paths.Count == before + 2 && _s.Characters.IsOpen));
    }

    [Fact]
    public void Coming_back_from_the_bundles_shows_the_hub_as_it_was_left_with_its_bundles_button_selected_and_no_load()
    {
        _s.SignIn();
        _s.LoadRegions(s_local);
        OpenHub();
        // The bundles are opened from the bare hub, the slots shut over it.
        _s.Characters.Pop();
        Assert.True(Hub.IsOpen);
        int before = _s.Web.Paths.Count;
        Hub.Bundles();
        Assert.True(_s.Menus.Bundles.IsOpen);
        _s.Menus.Bundles.Pop();
        Assert.True(Hub.IsOpen);
        Assert.False(_s.Characters.IsOpen);
        // The selection goes back to the button that was used, so keyboard and gamepad players
        // carry on from where they left.
        Assert.Same(Hub.BundlesButton!.Object, _s.T.Runtime.Ui.Selected);
        _s.T.Frames(4);
        Assert.Equal(before, _s.Web.Paths.Count);

        // The servers screen still comes back to the slots.
        Hub.Servers();
        // The return from the bundles must not change how later returns behave: the servers screen
        // still brings the slots back.
        _s.Menus.Servers.Pop();
        Assert.True(_s.Characters.IsOpen);
    }

    [Theory]
    [InlineData(401, 200, false, null, false)]
    [InlineData(200, 401, false, null, false)]
    [InlineData(200, 500, true, AccountMenu.FailedMessage, true)]
    [InlineData(500, 200, true, AccountMenu.FailedMessage, true)]
    // No answer at all keeps the token: a guest's token is its only credential.
    [InlineData(0, 200, true, "Unable to reach the servers.", true)]
    [InlineData(200, 0, true, "Unable to reach the servers.", true)]
    public void AFailure_ClosesTheHub_AlertingUnlessTheTokenWasRefused(int accountStatus, int slotStatus, bool alerted, string? message, bool keepsToken)
    {
        _s.Web.AccountStatus = accountStatus;
        _s.Web.SlotStatus = slotStatus;
        _s.SignIn();
        _s.LoadRegions(s_local);
        // OpenHub cannot be used here, as it waits for slots that do not open when a request
        // fails.
        Menu.Start(_s.SessionMenu);
        _s.SessionMenu.Push(Hub);
        if (alerted)
        {
            var alert = _s.WaitAlert();
            Assert.Equal("Error: " + message, _s.AlertText(alert));
            // The hub stays under the alert and closes after it is answered.
            Assert.True(Hub.IsOpen);
            _s.Answer(alert, 0);
        }
        Assert.True(_s.Until(() => !Hub.IsOpen));
        // The signed-in container stays open even when the token is refused, whereas the loader
        // closes it too.
        Assert.True(_s.SessionMenu.IsOpen);
        Assert.False(_s.Characters.IsOpen);
        Assert.Equal(keepsToken, Prefs.HasToken());
        Assert.Equal(alerted ? 1 : 0, Alert.Opened.Count);
    }

    [Fact]
    public void Without_a_token_the_hub_closes_at_once_and_logout_signs_out()
    {
        Menu.Start(_s.SessionMenu);
        _s.SessionMenu.Push(Hub);
        // The hub closes during the push, before a frame is stepped, and leaves its container open
        // so that it can be pushed again below.
        Assert.False(Hub.IsOpen);
        Assert.True(_s.SessionMenu.IsOpen);

        _s.SignIn();
        _s.LoadRegions(s_local);
        _s.SessionMenu.Push(Hub);
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Hub.Logout();
        // The fake's account is a guest: asked twice.
        _s.Answer(_s.WaitAlert(), 1);
        _s.Answer(_s.WaitAlert(), 1);
        Assert.True(_s.Until(() => !Prefs.HasToken()), "the hub's log-out did not sign out");
        Assert.Null(Session.Account);
        Assert.False(Hub.IsOpen);
        Assert.True(_s.SessionMenu.IsOpen);
    }

    [Theory]
    // Answers to the questions in turn (0 back, 1 log out): a guest is asked twice, as its account goes with it.
    [InlineData(RankType.Guest, new[] { 1, 1 }, true)]
    [InlineData(RankType.Guest, new[] { 1, 0 }, false)]
    [InlineData(RankType.Guest, new[] { 0 }, false)]
    [InlineData(RankType.Player, new[] { 1 }, true)]
    [InlineData(RankType.Player, new[] { 0 }, false)]
    public void TheHubsLogout_AsksAsTheAccountInformationDoes(RankType rank, int[] answers, bool signedOut)
    {
        _s.Web.Account = new GetAccountResponse { Id = 1, Username = rank == RankType.Guest ? "" : "Rowan", Rank = rank, SetupStep = AccountSetupStep.None };
        _s.SignIn();
        _s.LoadRegions(s_local);
        OpenHub();
        Hub.Logout();
        var asked = new List<string>();
        // Each answer needs an alert of its own: WaitAlert fails if the hub asks fewer questions
        // than the row has answers.
        foreach (int answer in answers)
        {
            var alert = _s.WaitAlert();
            asked.Add(_s.AlertText(alert));
            _s.Answer(alert, answer);
        }
        // Waiting for the task covers the declined cases too. There the token stays, so a wait on
        // the token could not tell a finished refusal from one still under way.
        Assert.True(_s.Until(() => Hub.LogoutTask!.IsCompleted));
        Assert.Equal(answers.Length, asked.Count);
        Assert.StartsWith("Log out: ", asked[0], StringComparison.Ordinal);
        Assert.Equal(signedOut, !Prefs.HasToken());
        Assert.Equal(!signedOut, Hub.IsOpen);
    }

    [Fact]
    public void The_open_hub_asks_again_now_and_then_says_so_when_the_service_fails_and_takes_fresh_balances_when_it_answers()
    {
        _s.Web.Account = new GetAccountResponse { Id = 1, Username = "Rowan", SetupStep = AccountSetupStep.None, Medallions = 70 };
        _s.SignIn();
        _s.LoadRegions(s_local);
        // Frames run with the engine's context, as in the client, so the checks' answers land in the frames.
        _s.T.AsInFrame(OpenHub);
        Assert.False(Hub.ServiceLabel!.Object.ActiveSelf);

        _s.Web.AccountStatus = 503;
        // Counted after the service starts to fail, so a higher number later proves that the open
        // hub asked by itself.
        int asked = _s.Web.Paths.Count(static p => p == "GET /v1/account");
        // Until allows 2000 frames of 0.125 seconds, 250 seconds of frame time, within which a
        // check has to come round.
        Assert.True(_s.Until(() => Hub.ServiceGone), "the hub did not notice the service failing");
        Assert.True(_s.Web.Paths.Count(static p => p == "GET /v1/account") > asked);
        Assert.True(Hub.ServiceLabel.Object.ActiveSelf);
        Assert.StartsWith(AccountMenu.ServiceGoneMessage, Hub.ServiceLabel.Text, StringComparison.Ordinal);
        // A failed check keeps the last known account, so the balance stays at 70 and is not
        // cleared.
        Assert.Equal(70, Session.Account!.Medallions);

        _s.Web.AccountStatus = 200;
        _s.Web.Account = new GetAccountResponse { Id = 1, Username = "Rowan", SetupStep = AccountSetupStep.None, Medallions = 90 };
        Assert.True(_s.Until(() => !Hub.ServiceGone), "the hub did not notice the service answering again");
        Assert.False(Hub.ServiceLabel.Object.ActiveSelf);
        // The recovering check does more than hide the message: its answer replaces the session's
        // figures, 70 becoming 90.
        Assert.Equal(90, Session.Account!.Medallions);
    }

    /// <summary>
    /// Both rows leave the rank alone, so the empty name is what brings up the coloured Guest. In a
    /// real name "&lt;" becomes "&amp;lt;", which is enough to stop "&lt;b&gt;" from being read as
    /// a tag.
    /// </summary>
    [Theory]
    [InlineData("", "<color=#969EB6>Guest</color>")]
    [InlineData("Row<b>an", "Row&lt;b>an")]
    public void A_guests_hub_says_guest_and_a_name_is_shown_as_text(string name, string shown)
    {
        _s.Web.Account = new GetAccountResponse { Id = 1, Username = name, SetupStep = AccountSetupStep.None };
        _s.SignIn();
        _s.LoadRegions(s_local);
        OpenHub();
        Assert.Equal(shown, Hub.UsernameLabel!.Text);
    }

    [Fact]
    public void Back_and_escape_lead_to_the_main_panel_still_signed_in_and_not_while_the_slots_show()
    {
        var main = _s.SessionMenu;
        _s.SignIn();
        _s.LoadRegions(s_local);
        Menu.Start(main);
        // The loader stands between the main panel and the hub, as in the front end.
        var between = AddMenu("between");
        main.Push(between);
        // BackMenu names a menu two levels up, so going back has to close the hub and the menu
        // between them, not just the hub.
        Hub.BackMenu = main;
        between.Push(Hub);
        Assert.True(_s.Until(() => _s.Characters.IsOpen), "the character slots did not open");

        // Escape while the slots show is theirs: the hub stays.
        _s.T.Tap(Engine.Input.KeyCode.Escape);
        Assert.True(Hub.IsOpen);

        Hub.MoveToPreviousMenu();
        Assert.True(main.IsOpen);
        Assert.False(between.IsOpen);
        Assert.False(Hub.IsOpen);
        Assert.True(Prefs.HasToken());
        // The main panel must be left without a child, so that the same menus can be pushed again
        // below.
        Assert.Null(main.Child);

        main.Push(between);
        between.Push(Hub);
        Assert.True(_s.Until(() => _s.Characters.IsOpen), "the character slots did not open again");
        // With the slots closed, the next Escape belongs to the hub.
        _s.Characters.Pop();
        _s.T.Frame();
        _s.T.Tap(Engine.Input.KeyCode.Escape);
        Assert.True(main.IsOpen, "Escape on the hub did not lead to the main panel");
        Assert.False(between.IsOpen);
    }

    private Menu AddMenu(string name)
    {
        // Filled by the building callback, which has to run before Child returns for the result to
        // be non-null. The object starts inactive, so the menu is closed until it is pushed.
        Menu? menu = null;
        _s.T.Canvas.Child(name, m => m.Center(100, 50).Do(o => { menu = o.Add<Menu>(); o.SetActive(false); }));
        return menu!;
    }
}
