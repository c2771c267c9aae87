/*
 * Drives the play, login and session menus through one EntryFixture, which supplies the screens,
 * the UI runtime and scripted service answers. Tests queue an answer or store a token first, then
 * open the play menu through OpenPlay, act on a screen and run frames until the outcome shows.
 * They then check which menus are open, what token Prefs holds and which requests reached the
 * service. The setup order matters, because a stored token already takes effect in the frame that
 * OpenPlay runs.
 */
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Input;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>The play, login and session menus: guest play, e-mail sign-in and the way a stored token leads on.</summary>
public sealed class SignInMenuTests : IDisposable
{
    private readonly EntryFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Expires a day ahead, so a token that a test stores is not past its date when a menu looks at
    /// it.
    /// </summary>
    private static CreateTokenResponse Token(string value) => new() { Value = value, Expiration = DateTime.UtcNow.AddDays(1) };

    /// <summary>The play menu opened from the main panel, with the hello answer the data-sync menu keeps.</summary>
    private void OpenPlay(bool allowGuests)
    {
        // The hello answer goes in before the play menu is pushed, since AllowGuests decides
        // whether its guest button shows.
        _f.T.Context.Session.Hello = new HelloResponse { AllowGuests = allowGuests };
        _f.T.AsInFrame(() => Menu.Start(_f.Screens.Main));
        _f.T.AsInFrame(() => _f.Screens.Main.Push(_f.Screens.Play));
        // This frame is part of opening: with a token already in Prefs, the session menu has
        // replaced the play menu by the time OpenPlay returns.
        _f.T.Frame();
    }

    [Fact]
    public void Guest_play_makes_an_account_stores_its_token_and_leads_to_the_session_menu()
    {
        _f.Answer("POST", "/v1/account", 200, new CreateAccountResponse { Id = 7, Token = Token("guest-token") });
        int signedIn = 0;
        // Counting calls, rather than setting a flag, lets the test catch a sign-in that is
        // reported twice.
        _f.Screens.Session.SignedIn = () => signedIn++;
        OpenPlay(allowGuests: true);
        Assert.True(_f.Screens.Play.PlayAsGuest!.ActiveSelf);

        _f.T.AsInFrame(_f.Screens.Play.PlayNow);
        // The account request is answered over later frames, so the test waits for the session
        // menu instead of checking straight after PlayNow.
        _f.Until(() => _f.Screens.Session.IsOpen, "the session menu");

        Assert.Equal("guest-token", Prefs.Token);
        Assert.False(_f.Screens.Play.IsOpen);
        Assert.Equal(1, signedIn);
        Assert.Equal(1, _f.Calls("/v1/account"));
    }

    [Fact]
    public void With_guests_refused_the_guest_button_hides_and_play_now_sends_nothing()
    {
        OpenPlay(allowGuests: false);
        Assert.False(_f.Screens.Play.PlayAsGuest!.ActiveSelf);
        // Tab and the d-pad skip the hidden control: the first field is the login button.
        Assert.DoesNotContain(_f.Screens.Play.Fields, f => f.Object == _f.Screens.Play.PlayAsGuest);
        Assert.Same(_f.Screens.Play.Fields[0].Object, _f.T.Runtime.Ui.Selected);

        // Called directly, past the hidden button: the refusal must also hold in PlayNow itself.
        // The frames after it leave time for a late request to be recorded.
        _f.T.AsInFrame(() => _f.Screens.Play.PlayNow());
        _f.T.Frames(10, 0.05);
        Assert.Empty(_f.Service.Requests);
        Assert.True(_f.Screens.Play.IsOpen);
        // The platform sign-ins this machine lacks stay hidden.
        Assert.False(_f.Screens.Play.GoogleSignIn!.ActiveSelf);
        Assert.False(_f.Screens.Play.AppleSignIn!.ActiveSelf);
        Assert.False(_f.Screens.Play.SteamSignIn!.ActiveSelf);
    }

    [Fact]
    public void A_token_stored_before_the_play_menu_opens_swaps_it_for_the_session_menu_after_the_first_frame()
    {
        // Must come before OpenPlay; the case under test is a token that exists when the menu
        // opens.
        Prefs.SetToken(Token("kept"));
        _f.Screens.Session.SignedIn = static () => { };
        OpenPlay(allowGuests: true);
        Assert.True(_f.Screens.Session.IsOpen);
        Assert.False(_f.Screens.Play.IsOpen);
        // Back to the title from the session menu: the landing menu then waits for the player.
        _f.T.AsInFrame(() => _f.Screens.Session.MainMenu());
        Assert.True(_f.T.Context.Session.FirstMenu);
        Assert.True(_f.Screens.Main.IsOpen);
    }

    /// <summary>
    /// Email, password and expected error key. Each row leaves just one field empty, so the message
    /// can only stem from that field.
    /// </summary>
    public static TheoryData<string, string, string> Gaps => new()
    {
        { "", "Secret1!", "error.missingemail" },
        { "wren@example.org", "", "error.missingpassword" },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Login_with_a_gap_says_which_and_sends_nothing(string email, string password, string key)
    {
        OpenPlay(allowGuests: true);
        _f.T.AsInFrame(() => _f.Screens.Play.Login());
        var login = _f.Screens.Login;
        login.EmailInput!.Text = email;
        login.PasswordInput!.Text = password;
        login.Login();
        _f.T.Frames(5, 0.05);
        Assert.Equal(EntryFixture.L(key), login.ErrorLabel!.Text);
        Assert.Empty(_f.Service.Requests);
    }

    [Fact]
    public void A_wrong_password_says_the_credentials_are_invalid_and_keeps_the_inputs()
    {
        // A bare 404 from the token call is the service's answer to a wrong password; the menu has
        // to turn it into the credentials message.
        _f.Answer("POST", "/v1/token", 404);
        OpenPlay(allowGuests: true);
        _f.T.AsInFrame(() => _f.Screens.Play.Login());
        var login = _f.Screens.Login;
        login.EmailInput!.Text = "wren@example.org";
        login.PasswordInput!.Text = "not it";
        login.Login();
        // A non-empty error label is the sign that the answer has arrived, so the checks below do
        // not run too early.
        _f.Until(() => login.ErrorLabel!.Text.Length > 0, "the error");

        Assert.Equal(EntryFixture.L("error.credentialsinvalid"), login.ErrorLabel!.Text);
        Assert.True(login.IsOpen);
        Assert.Equal(("wren@example.org", "not it"), (login.EmailInput.Text, login.PasswordInput.Text));
        Assert.False(Prefs.HasToken());
        Assert.Contains("\"email\":\"wren@example.org\"", _f.Service.Last.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_login_stores_the_token_closes_and_the_play_menu_leads_on()
    {
        _f.Answer("POST", "/v1/token", 200, Token("signed-in"));
        _f.Screens.Session.SignedIn = static () => { };
        OpenPlay(allowGuests: true);
        _f.T.AsInFrame(() => _f.Screens.Play.Login());
        _f.Screens.Login.EmailInput!.Text = "wren@example.org";
        _f.Screens.Login.PasswordInput!.Text = "Secret1!";
        // Enter in a field submits.
        _f.T.Tap(KeyCode.Enter);
        _f.Until(() => _f.Screens.Session.IsOpen, "the session menu");
        Assert.Equal("signed-in", Prefs.Token);
        Assert.False(_f.Screens.Login.IsOpen);

        // Entering the login menu again empties it.
        _f.Screens.Session.MainMenu();
        _f.Screens.Main.Push(_f.Screens.Login);
        Assert.Equal(("", ""), (_f.Screens.Login.EmailInput.Text, _f.Screens.Login.PasswordInput.Text));
    }

    [Fact]
    public void Forgot_password_with_blanks_asks_for_the_address_and_sends_nothing()
    {
        OpenPlay(allowGuests: true);
        _f.Screens.Play.Login();
        // Blanks rather than an empty string: text of only spaces has to count as a missing
        // address.
        _f.Screens.Login.EmailInput!.Text = "   ";
        _f.Screens.Login.ForgotPassword();
        _f.T.Frames(5, 0.05);
        Assert.Equal(EntryFixture.L("error.missingemail"), _f.Screens.Login.ErrorLabel!.Text);
        Assert.Empty(_f.Service.Requests);
    }

    /// <summary>
    /// The second value picks the expectation: a text key is looked up, null means the general
    /// SessionMenu.DisconnectedText, and an empty string means no alert at all. So None still
    /// alerts, while a null reason stays silent.
    /// </summary>
    public static TheoryData<Model.Enums.DisconnectReason?, string?> Disconnects => new()
    {
        { Model.Enums.DisconnectReason.WorldFull, "error.serverfull" },
        { Model.Enums.DisconnectReason.None, null },
        { null, "" },
    };

    [Theory]
    [MemberData(nameof(Disconnects))]
    public void The_session_menu_tells_once_why_the_last_game_ended(Model.Enums.DisconnectReason? reason, string? key)
    {
        Prefs.SetToken(Token("kept"));
        _f.Screens.Session.SignedIn = static () => { };
        // Set before OpenPlay, because the stored token opens the session menu there and the
        // reason has to be waiting for it.
        _f.T.Context.Session.DisconnectReason = reason;
        OpenPlay(allowGuests: true);
        _f.T.Frames(3, 0.05);
        // Stays null when no alert is up, so a missing alert fails the text comparison below
        // instead of throwing here.
        string? message = _f.Alert?.MessageLabel?.Text;
        if (key == "")
        {
            Assert.Null(_f.Alert);
        }
        else
        {
            Assert.Equal(key == null ? Ui.Menus.Entry.SessionMenu.DisconnectedText : EntryFixture.L(key), message);
        }
        // Clearing the reason is what makes the message appear once; a later visit to the session
        // menu finds nothing to tell.
        Assert.Null(_f.T.Context.Session.DisconnectReason);
    }
}
