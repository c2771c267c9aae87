/*
 * Runs the account loader against a fake web service and checks which requests it makes, what it
 * leaves in Session and Prefs, and which screen it ends on. A test sets the service's answers,
 * signs in, opens the loader, then steps frames through Until, because the loader's awaits resume
 * in stepped frames. Signing in has to come before opening: with no token the loader closes at
 * once. The steps before the character slots, the failures with their retry, the labels, the
 * stored region and the consent are covered in turn.
 */
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Region;
using Quarn.Client.Core;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Platform;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Account;

public sealed class AccountLoadMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no engine, service or
    /// string folder is carried from one case to the next.
    /// </summary>
    private readonly AccountScreens _s = new();

    public void Dispose() => _s.Dispose();

    private AccountLoadMenu Loader => _s.Menus.AccountLoad;

    /// <summary>
    /// A complete player account halted at the given step. A null consent stands for an account
    /// that holds no answer, which the loader treats differently from false.
    /// </summary>
    private static GetAccountResponse Step(AccountSetupStep step, bool? consent = null) =>
        new() { Id = 1, Username = "Rowan", Email = "rowan@example.org", SetupStep = step, AnalyticsConsent = consent, Rank = RankType.Player };

    [Fact]
    public void A_new_account_walks_its_steps_in_the_services_order_and_its_consent_is_sent_stored_and_applied()
    {
        // The queued answers are served one per account request, ahead of the standing Account.
        // The loader asks again after each finished step, so it sees three steps and then None.
        _s.Web.Accounts.Enqueue(Step(AccountSetupStep.VerifyEmail));
        _s.Web.Accounts.Enqueue(Step(AccountSetupStep.ChooseUsername));
        _s.Web.Accounts.Enqueue(Step(AccountSetupStep.AnalyticsConsent));
        _s.Web.Account = Step(AccountSetupStep.None, consent: true);
        _s.SignIn();
        _s.OpenLoader();

        var opened = new List<string>();
        Menu?[] screens = [_s.Verify, _s.Username, _s.Menus.AnalyticsConsent, _s.Characters];
        string[] names = ["verify", "username", "consent", "characters"];
        for (int i = 0; i < screens.Length; i++)
        {
            Assert.True(_s.Until(() => screens.Any(static m => m!.IsOpen)), "no step opened after " + string.Join(", ", opened));
            // The lowest open index wins, so a screen that failed to close would be recorded twice
            // and break the comparison with names.
            int open = Array.FindIndex(screens, static m => m!.IsOpen);
            opened.Add(names[open]);
            if (open == 2)
            {
                _s.Menus.AnalyticsConsent.Accept();
                // Accepting goes through the service, so the screen closes some frames later.
                // Without this wait the next pass could still find it open and note "consent"
                // again.
                Assert.True(_s.Until(() => !_s.Menus.AnalyticsConsent.IsOpen));
            }
            else if (open < 2)
            {
                // The step's own screen closes when its step is done.
                screens[open]!.Pop();
            }
        }
        Assert.Equal(names, opened);
        Assert.Equal([true], _s.Web.Consents);
        Assert.True(Prefs.AnalyticsConsent);
        Assert.True(_s.Analytics.Collecting);
        // Three queued steps and the final None make four account requests.
        Assert.Equal(4, _s.Web.Paths.Count(static p => p == "GET /v1/account"));
    }

    [Fact]
    public void The_slots_are_stored_by_ordinal_equal_ordinals_keeping_the_services_order()
    {
        // The slots arrive as 12, 10, 11, 13 with ordinals 2, 0, 1, 1. Slots 11 and 13 tie on 1,
        // so 11 stays first because it arrived first; the sort has to be stable.
        _s.Web.Slots = [new() { Id = 12, Ordinal = 2 }, new() { Id = 10, Ordinal = 0 }, new() { Id = 11, Ordinal = 1 }, new() { Id = 13, Ordinal = 1 }];
        _s.SignIn();
        _s.OpenLoader();
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.Equal([10L, 11, 13, 12], Session.CharacterSlots!.Select(static s => s.Id));
        Assert.Equal([0, 1, 1, 2], Session.CharacterSlots!.Select(static s => s.Ordinal));
        Assert.Contains(_s.T.Log.Entries, static e => e.Message == "Received character information");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_token_signs_out_and_leaves_the_signed_in_container(bool onSlots)
    {
        if (onSlots)
        {
            // Here the account request succeeds before the slots are refused, so the null
            // Session.Account below shows that sign-out also drops an account already loaded.
            _s.Web.SlotStatus = 401;
        }
        else
        {
            _s.Web.AccountStatus = 401;
        }
        _s.SignIn();
        _s.OpenLoader();
        Assert.True(_s.Until(() => !Loader.IsOpen));
        // The loader takes the signed-in container down with it, since nothing inside it can be
        // shown without a token.
        Assert.False(_s.SessionMenu.IsOpen);
        Assert.Null(_s.SessionMenu.Child);
        Assert.False(Prefs.HasToken());
        Assert.Null(Session.Account);
        Assert.False(Loader.IsOpen);
        Assert.False(_s.Characters.IsOpen);
        // A refused token is handled silently: no alert is raised, unlike the other failures.
        Assert.Empty(Alert.Opened);
    }

    /// <summary>
    /// Status 0 stands for no answer at all. It takes the same path as a server error, and the log
    /// reports it as response code 0.
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(0, false)]
    [InlineData(503, true)]
    public void Any_other_failure_is_logged_alerted_and_retried_after_a_pause_keeping_the_token(int status, bool onSlots)
    {
        if (onSlots)
        {
            _s.Web.SlotStatus = status;
        }
        else
        {
            _s.Web.AccountStatus = status;
        }
        _s.SignIn();
        _s.OpenLoader();
        var alert = _s.WaitAlert();
        Assert.Equal("Error: " + AccountLoadMenu.RetryMessage, _s.AlertText(alert));
        string what = onSlots ? "character slots" : "account";
        Assert.Contains(_s.T.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == $"Failed to get {what}, received response code {status}");
        Assert.True(Prefs.HasToken());
        // The pause comes after the player's answer and not before the alert. The test's clock
        // notes each wait and completes it at once, so the list shows the order without real time
        // passing.
        Assert.DoesNotContain(AccountLoadMenu.RetryPauseMilliseconds, _s.Clock.Waits);

        // The service is back before the player answers.
        _s.Web.AccountStatus = 200;
        _s.Web.SlotStatus = 200;
        _s.Answer(alert, 0);
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.Contains(AccountLoadMenu.RetryPauseMilliseconds, _s.Clock.Waits);
        // Two requests are right for both kinds of failure: when the slots fail, the retry starts
        // over from the account instead of asking for the slots alone.
        Assert.Equal(2, _s.Web.Paths.Count(static p => p == "GET /v1/account"));
        Assert.True(_s.SessionMenu.Child == Loader || Loader.Child == _s.Characters);
    }

    /// <summary>
    /// Half to even gives 2.5 as 2 and 3.5 as 4, where rounding halves up would give 3 for the
    /// first. Below half a day the text reads 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2 days remaining")]
    [InlineData(3.5, "4 days remaining")]
    [InlineData(0.4, "0 days remaining")]
    public void A_guest_is_warned_of_the_days_left_rounded_half_to_even_and_goes_on_to_the_slots(double days, string text)
    {
        _s.Web.Account = new GetAccountResponse { Id = 3, Username = null, SetupStep = AccountSetupStep.Register, Rank = RankType.Guest };
        // The expiry is counted from the test's clock, whose UtcNow stands still, so exactly the
        // given number of days is left when the text is made.
        _s.SignIn(TimeSpan.FromDays(days));
        _s.OpenLoader();
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.True(Loader.RegisterGroup!.ActiveSelf);
        Assert.True(Loader.RegisterWarning!.Object.ActiveSelf);
        Assert.Equal(text, Loader.RegisterWarning.Text);
    }

    [Fact]
    public void A_registered_account_has_no_guest_warning_and_shows_its_name_prestige_and_server()
    {
        _s.Web.Regions = [new GetRegionResponse { Id = 4, Name = "Harbour <b>", Group = "G", PingIp = "127.0.0.1", LobbyMax = 10 }];
        ClientContext.Current.Prefs.SelectedRegion = 4;
        _s.Web.Account = new GetAccountResponse { Id = 1, Username = "Mod<i>", Email = "m@example.org", SetupStep = AccountSetupStep.None, Rank = RankType.Moderator };
        _s.SignIn();
        _s.OpenLoader();
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.False(Loader.RegisterGroup!.ActiveSelf);
        // The name is escaped before the rank sprite is added, so markup in a name shows as text
        // while the sprite tag still works.
        Assert.Equal(Engine.Text.RichText.Escape("Mod<i>") + " <sprite name=\"moderator\">", Loader.UsernameLabel!.Text);
        Assert.Equal("0 <sprite name=\"prestige-1\">", Loader.PrestigeLabel!.Text);
        Assert.Equal(Engine.Text.RichText.Escape("Harbour <b>"), Loader.SelectedServerLabel!.Text);
        Assert.Equal(Loader.ServerColor, Loader.SelectedServerLabel.Color);
        Assert.Equal(4, Session.CurrentRegion!.Id);
        Assert.Equal(4, Prefs.SelectedRegion);
    }

    [Fact]
    public void A_stored_region_that_is_gone_is_reset_and_the_label_says_automatic()
    {
        _s.Web.Regions = [new GetRegionResponse { Id = 1, Name = "Local", Group = "G", PingIp = "127.0.0.1", LobbyMax = 10 }];
        // No region has id 77, so the stored choice falls back to -1, which the label shows as
        // automatic. The one region on offer still becomes the current one.
        ClientContext.Current.Prefs.SelectedRegion = 77;
        _s.SignIn();
        _s.OpenLoader();
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.Equal(-1, Prefs.SelectedRegion);
        Assert.Equal("Auto", Loader.SelectedServerLabel!.Text);
        Assert.Equal(1, Session.CurrentRegion!.Id);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_accounts_consent_is_applied_only_when_it_has_one(bool? accountConsent, bool stored, bool expected)
    {
        ClientContext.Current.Prefs.AnalyticsConsent = stored;
        _s.Web.Account = Step(AccountSetupStep.None, accountConsent);
        _s.SignIn();
        _s.OpenLoader();
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.Equal(expected, Prefs.AnalyticsConsent);
        // Analytics is switched only when the account's answer differs from the stored one. Both
        // non-null rows differ and expect one switch; the null rows expect none and keep the
        // stored value.
        Assert.Equal(accountConsent is { } c && c != stored ? 1 : 0, _s.Analytics.Switches.Count);
    }

    [Fact]
    public void Without_a_token_the_loader_backs_out_at_once()
    {
        _s.OpenLoader();
        // Checked before any frame is stepped: the loader closes itself and its container during
        // the push. The frames that follow give a late request the chance to show up.
        Assert.False(_s.SessionMenu.IsOpen);
        _s.T.Frames(4);
        Assert.Empty(_s.Web.Paths);
    }

    [Fact]
    public void After_disable_next_load_the_next_entering_reuses_the_loaded_account_once_only()
    {
        _s.SignIn();
        _s.OpenLoader();
        Assert.True(_s.Until(() => _s.Characters.IsOpen));
        Assert.Single(_s.Web.Paths, static p => p == "GET /v1/account");

        // The flag covers one entering. Closing the slots re-enters the loader, which then opens
        // them again from the account it already has.
        Loader.DisableNextLoad();
        _s.Characters.Pop();
        // The slots may reopen inside Pop or some frames later; both are accepted.
        Assert.True(_s.Characters.IsOpen || _s.Until(() => _s.Characters.IsOpen));
        _s.T.Frames(4);
        Assert.Single(_s.Web.Paths, static p => p == "GET /v1/account");

        _s.Characters.Pop();
        // The flag is used up by now, so the same action fetches the account a second time.
        Assert.True(_s.Until(() => _s.Web.Paths.Count(static p => p == "GET /v1/account") == 2 && _s.Characters.IsOpen));
    }

    [Fact]
    public void Consent_that_the_service_refuses_keeps_the_step_open_and_changes_nothing()
    {
        _s.Web.Account = Step(AccountSetupStep.AnalyticsConsent);
        _s.Web.ConsentStatus = 500;
        _s.SignIn();
        _s.OpenLoader();
        var consent = _s.Menus.AnalyticsConsent;
        Assert.True(_s.Until(() => consent.IsOpen));
        consent.Decline();
        var alert = _s.WaitAlert();
        Assert.Equal("Error: Something went wrong.", _s.AlertText(alert));
        // The fake service notes the answer even though it replies 500, which proves the request
        // was sent before the failure was shown.
        Assert.Equal([false], _s.Web.Consents);
        Assert.True(consent.IsOpen);
        Assert.False(Prefs.AnalyticsConsent);
        Assert.Empty(_s.Analytics.Switches);
    }
}
