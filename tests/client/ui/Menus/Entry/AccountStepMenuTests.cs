using Quarn.Api.Model.Account;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>The e-mail verification and username steps, on the manual clock.</summary>
public sealed class AccountStepMenuTests : IDisposable
{
    private readonly EntryFixture _f = new();

    public AccountStepMenuTests()
    {
        Prefs.SetToken(new CreateTokenResponse { Value = "player", Expiration = DateTime.UtcNow.AddDays(1) });
        _f.T.Context.Session.Account = new GetAccountResponse { Email = "wren@example.org", SetupStep = AccountSetupStep.VerifyEmail };
        _f.Screens.Session.SignedIn = static () => { };
    }

    public void Dispose() => _f.Dispose();

    private void AccountAnswers(AccountSetupStep step) =>
        _f.Answer("GET", "/v1/account", 200, new GetAccountResponse { Email = "wren@example.org", SetupStep = step });

    private EmailVerificationMenu OpenVerification(bool allowGuests = true)
    {
        _f.T.Context.Session.Hello = new HelloResponse { AllowGuests = allowGuests };
        // Inside a frame: the poll it starts comes back in the frames, not on a pool thread beside them.
        _f.T.AsInFrame(() =>
        {
            Menu.Start(_f.Screens.Session);
            _f.Screens.Session.Push(_f.Screens.EmailVerification);
        });
        return _f.Screens.EmailVerification;
    }

    /// <summary>Steps <paramref name="seconds"/> of the manual clock in quarter seconds, letting the service answer.</summary>
    private void Pass(double seconds)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            _f.T.Frame(0.25);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Verification_asks_every_five_seconds_and_closes_once_the_step_is_done()
    {
        AccountAnswers(AccountSetupStep.VerifyEmail);
        var menu = OpenVerification();
        Assert.Equal("wren@example.org", menu.EmailLabel!.Text);

        Pass(4.75);
        Assert.Equal(0, _f.Calls("/v1/account"));
        _f.Until(() => _f.Calls("/v1/account") == 1, "the first poll", 0.25);
        Pass(4.5);
        Assert.Equal(1, _f.Calls("/v1/account"));
        _f.Until(() => _f.Calls("/v1/account") == 2, "the second poll", 0.25);
        Pass(0.5);
        Assert.True(menu.IsOpen);

        // Verified elsewhere: the next poll closes the menu.
        AccountAnswers(AccountSetupStep.ChooseUsername);
        _f.Until(() => !menu.IsOpen, "the menu to close", 0.25);
        Assert.True(_f.Screens.Session.IsOpen);
        Assert.Equal(AccountSetupStep.ChooseUsername, _f.T.Context.Session.Account!.SetupStep);
    }

    [Fact]
    public void A_refused_token_is_cleared_and_the_menu_closes()
    {
        _f.Answer("GET", "/v1/account", 401);
        var menu = OpenVerification();
        _f.Until(() => !menu.IsOpen, "the menu to close", 0.25);
        Assert.False(Prefs.HasToken());
        Assert.Null(_f.T.Context.Session.Account);
    }

    [Fact]
    public void Leaving_and_coming_back_never_leaves_two_polls_running()
    {
        AccountAnswers(AccountSetupStep.VerifyEmail);
        var menu = OpenVerification();
        Pass(2);
        // Off to change the address and back, twice, within the first five seconds.
        _f.T.AsInFrame(() =>
        {
            menu.ChangeEmail();
            _f.Screens.Register.Pop();
            menu.ChangeEmail();
            _f.Screens.Register.Pop();
        });
        Assert.Equal(3, menu.PollsStarted);
        Pass(4.75);
        Assert.Equal(0, _f.Calls("/v1/account"));
        _f.Until(() => _f.Calls("/v1/account") == 1, "one poll", 0.25);
        Pass(2);
        Assert.Equal(1, _f.Calls("/v1/account"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dismissing_works_only_where_guests_may_play(bool allowGuests)
    {
        AccountAnswers(AccountSetupStep.VerifyEmail);
        var menu = OpenVerification(allowGuests);
        Assert.Equal(allowGuests, menu.Later!.ActiveSelf);
        menu.Dismiss();
        Assert.Equal(!allowGuests, menu.IsOpen);
    }

    [Theory]
    [InlineData(200, "Success")]
    [InlineData(500, "Error")]
    public void Resending_tells_how_it_went(int status, string title)
    {
        AccountAnswers(AccountSetupStep.VerifyEmail);
        _f.Answer("POST", "/v1/account/resend-verification", status);
        var menu = OpenVerification();
        _f.T.AsInFrame(menu.Resend);
        var alert = _f.WaitAlert();
        Assert.Equal(title, alert.TitleLabel!.Text);
        Assert.Equal(status == 200 ? EntryFixture.L("menu.verifyresent") : EmailVerificationMenu.ResendFailedText, alert.MessageLabel!.Text);
    }

    private UsernameMenu OpenUsername()
    {
        _f.T.AsInFrame(() =>
        {
            Menu.Start(_f.Screens.Session);
            _f.Screens.Session.Push(_f.Screens.Username);
        });
        return _f.Screens.Username;
    }

    private void Type(UsernameMenu menu, string text)
    {
        menu.UsernameInput!.Text = text;
        _f.T.Frame(0.1);
    }

    private string[] Checked() => [.. _f.Service.Requests.Where(r => r.Path == "/v1/username/check").Select(r => r.Body)];

    [Fact]
    public void A_name_is_checked_once_after_two_seconds_of_quiet_and_typing_on_restarts_the_wait()
    {
        _f.Answer("POST", "/v1/username/check", 200);
        var menu = OpenUsername();
        Type(menu, "Wre");
        Assert.Equal("menu.usernamechecking", menu.AvailabilityKey);
        Pass(1.5);
        Type(menu, "Wren");
        Pass(1.5);
        Type(menu, "Wren7");
        Pass(1.75);
        Assert.Empty(Checked());
        _f.Until(() => menu.AvailabilityKey == "menu.usernameavailable", "the verdict", 0.25);
        Assert.Equal(["{\"username\":\"Wren7\"}"], Checked());
        Assert.Equal(menu.AvailableColor, menu.AvailabilityLabel!.Color);

        // The same name in another case shows the held answer again without a call.
        Type(menu, "Wre");
        Type(menu, "WREN7");
        Assert.Equal("menu.usernameavailable", menu.AvailabilityKey);
        Pass(3);
        Assert.Single(Checked());
    }

    [Theory]
    [InlineData("ThirteenChars")]
    [InlineData("Wren Ash")]
    [InlineData("Wrén")]
    public void A_name_the_device_refuses_shows_invalid_at_once_and_is_never_sent(string name)
    {
        var menu = OpenUsername();
        Type(menu, name);
        Assert.Equal("menu.usernameinvalid", menu.AvailabilityKey);
        Assert.Equal(menu.UnavailableColor, menu.AvailabilityLabel!.Color);
        Pass(5);
        Assert.Empty(Checked());
    }

    [Fact]
    public void An_answer_that_arrives_after_the_text_changed_changes_nothing()
    {
        var hold = new TaskCompletionSource();
        _f.Service.Route("POST", "/v1/username/check", async (c, _) =>
        {
            await hold.Task;
            c.Response.StatusCode = 409;
            await Microsoft.AspNetCore.Http.HttpResponseWritingExtensions.WriteAsync(c.Response, "{\"error\":\"\"}");
        });
        var menu = OpenUsername();
        Type(menu, "Taken1");
        _f.Until(() => Checked().Length == 1, "the check", 0.25);
        Type(menu, "Other2");
        Assert.Equal("menu.usernamechecking", menu.AvailabilityKey);
        hold.SetResult();
        // Frames that take no time: the answer comes in, and the next name is not due for checking meanwhile.
        _f.Until(() => menu.ChecksAnswered == 1, "the held answer", 0);
        _f.T.Frame(0);
        Assert.Equal("menu.usernamechecking", menu.AvailabilityKey);

        // Back to the name that was checked, before the next one is sent: its held answer shows.
        Type(menu, "taken1");
        Assert.Equal("menu.usernametaken", menu.AvailabilityKey);
    }

    public static TheoryData<string, string> SubmitFailures => new()
    {
        { "", "error.missingusername" },
        { "Wr", "error.usernameshort" },
        { "ThirteenChars", "error.usernamelong" },
        { "Wren_7", "error.usernameinvalid" },
    };

    [Theory]
    [MemberData(nameof(SubmitFailures))]
    public void Submitting_a_refused_name_says_why_and_sends_nothing(string name, string key)
    {
        var menu = OpenUsername();
        menu.UsernameInput!.Text = name;
        menu.Submit();
        Assert.Equal(EntryFixture.L(key), menu.ErrorLabel!.Text);
        Assert.DoesNotContain(_f.Service.Requests, r => r.Path == "/v1/username");
    }

    [Theory]
    [InlineData(200, null)]
    [InlineData(409, "error.usernametaken")]
    [InlineData(400, "error.usernameinvalid")]
    public void Submitting_assigns_the_name_and_closes_or_says_why_not(int status, string? key)
    {
        _f.Answer("POST", "/v1/username", status);
        _f.Answer("POST", "/v1/username/check", 200);
        var menu = OpenUsername();
        menu.UsernameInput!.Text = "Wren7";
        _f.T.AsInFrame(menu.Submit);
        // Frames that take no time: the answer to the submit comes in before the name is due for a check.
        if (key == null)
        {
            _f.Until(() => !menu.IsOpen, "the menu to close", 0);
            Assert.True(_f.Screens.Session.IsOpen);
        }
        else
        {
            _f.Until(() => menu.ErrorLabel!.Text.Length > 0, "the error", 0);
            Assert.Equal(EntryFixture.L(key), menu.ErrorLabel!.Text);
            Assert.True(menu.IsOpen);
            // Told once: the line under the name gives way to the error.
            Assert.Equal("", menu.AvailabilityLabel!.Text);

            // Another name typed: the old error goes while the new name waits for its check.
            Type(menu, "Wren8");
            Assert.Equal("", menu.ErrorLabel!.Text);
            Assert.Equal(EntryFixture.L("menu.usernamechecking"), menu.AvailabilityLabel!.Text);
        }
    }
}
