/*
 * Runs the Google and Apple sign-ins from the play menu against a fake platform and a fixture that
 * answers the service calls. The platform hands over a code or credential, the menu posts it, and
 * the returned token is stored and leads to the session menu. The fake's properties choose the
 * outcome, so a test sets them before it starts the sign-in. The remaining tests cover the ways it
 * can stop early: no user, a platform error and a cancelled wait, where no sign-in request may be
 * sent and no token kept.
 */
using System.Text;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Nonce;
using Quarn.Api.Model.SignIn.Apple;
using Quarn.Api.Model.SignIn.Google;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>The platform sign-ins, driven by a platform of the test's that hands out codes.</summary>
public sealed class PlatformSignInTests : IDisposable
{
    private readonly EntryFixture _f = new();
    private readonly FakePlatform _platform = new();

    public PlatformSignInTests()
    {
        _f.T.Context.Session.Hello = new HelloResponse { AllowGuests = true };
        _f.Screens.Session.SignedIn = static () => { };
        // The fake is installed before a test opens the menu, whose sign-in buttons depend on what
        // the platform offers.
        _f.Screens.Play.Platform = _platform;
    }

    public void Dispose() => _f.Dispose();

    private sealed class FakePlatform : IPlatformSignIn
    {
        /// <summary>
        /// A null code stands for a platform that returned no user.
        /// </summary>
        public string? GoogleCode { get; set; } = "google-code-1";

        /// <summary>
        /// The third argument is the error text; null means the credential is good and both byte
        /// arrays are to be used.
        /// </summary>
        public AppleCredential Apple { get; set; } = new(Encoding.UTF8.GetBytes("identity-1"), Encoding.UTF8.GetBytes("apple-code-1"), null);

        /// <summary>
        /// Keeps the nonce the menu passed in, so a test can compare it with the one the service
        /// issued.
        /// </summary>
        public string? NonceSeen { get; private set; }

        public bool SteamInitialized => true;

        public bool GoogleAvailable => true;

        public bool AppleSupported => true;

        /// <summary>When set, the Google sign-in waits until cancelled, as a player who never answers the platform's sheet.</summary>
        public bool GoogleHangs { get; set; }

        public async Task<string?> SignInGoogleAsync(CancellationToken cancellation)
        {
            if (GoogleHangs)
            {
                // This delay ends only by cancellation, and then by throwing, so a hanging sign-in
                // never gets as far as returning the code.
                await Task.Delay(Timeout.Infinite, cancellation);
            }
            return GoogleCode;
        }

        public Task<AppleCredential> SignInAppleAsync(string nonce, CancellationToken cancellation)
        {
            NonceSeen = nonce;
            return Task.FromResult(Apple);
        }
    }

    private PlayMenu Open()
    {
        // The play menu is pushed on the main menu, not started alone, so it has a parent as it
        // would on the normal road.
        _f.T.AsInFrame(() => Menu.Start(_f.Screens.Main));
        _f.T.AsInFrame(() => _f.Screens.Main.Push(_f.Screens.Play));
        _f.T.Frame();
        return _f.Screens.Play;
    }

    private static CreateTokenResponse Token(string value) => new() { Value = value, Expiration = DateTime.UtcNow.AddDays(1) };

    [Fact]
    public void A_platform_that_has_them_shows_every_sign_in()
    {
        var play = Open();
        Assert.True(play.GoogleSignIn!.ActiveSelf);
        Assert.True(play.AppleSignIn!.ActiveSelf);
        Assert.True(play.SteamSignIn!.ActiveSelf);
        // Being visible is not enough: the button must also be among the fields, which are what
        // keyboard and pad move through.
        Assert.Contains(play.Fields, f => f.Object == play.GoogleSignIn);
    }

    [Fact]
    public void Google_hands_its_code_to_the_service_and_the_token_leads_on()
    {
        _f.Answer("POST", "/v1/sign-in/google", 200, new GoogleSignInResponse { Token = Token("from-google") });
        Open().SignInGoogle();
        _f.Until(() => _f.Screens.Session.IsOpen, "the session menu");
        Assert.Equal("from-google", Prefs.Token);
        Assert.Contains("\"code\":\"google-code-1\"", _f.Service.Last.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void Google_giving_no_user_ends_quietly()
    {
        _platform.GoogleCode = null;
        var play = Open();
        play.SignInGoogle();
        // Ten frames of 0.05 s give a wrongly sent request or alert half a second to appear before
        // their absence is checked.
        _f.T.Frames(10, 0.05);
        Assert.Empty(_f.Service.Requests);
        Assert.Null(_f.Alert);
        Assert.True(play.IsOpen);
        Assert.Equal("", play.ErrorLabel!.Text);
        // The log entry is the one trace this outcome leaves; the player sees neither an alert nor
        // an error text.
        Assert.Contains(_f.T.Log.Entries, e => e.Message == "Google sign in failed");
    }

    [Fact]
    public void Apple_signs_the_nonce_and_sends_both_parts_of_the_credential()
    {
        // Two answers are needed because Apple's road makes two calls: the nonce is fetched first,
        // handed to the platform, and only then is the credential posted.
        _f.Answer("GET", "/v1/nonce", 200, new GetNonceResponse { Nonce = "nonce-9" });
        _f.Answer("POST", "/v1/sign-in/apple", 200, new AppleSignInResponse { Token = Token("from-apple") });
        Open().SignInApple();
        _f.Until(() => _f.Screens.Session.IsOpen, "the session menu");
        Assert.Equal("nonce-9", _platform.NonceSeen);
        Assert.Equal("from-apple", Prefs.Token);
        string body = _f.Service.Last.Body;
        // The platform gives both parts as UTF-8 bytes, and they must arrive in the body as the
        // plain text they encode.
        Assert.Contains("\"identityToken\":\"identity-1\"", body, StringComparison.Ordinal);
        Assert.Contains("\"authorizationCode\":\"apple-code-1\"", body, StringComparison.Ordinal);
    }

    [Fact]
    public void An_apple_error_says_to_try_later_and_sends_nothing_more()
    {
        _f.Answer("GET", "/v1/nonce", 200, new GetNonceResponse { Nonce = "nonce-9" });
        _platform.Apple = new AppleCredential(null, null, "cancelled by the player");
        var play = Open();
        play.SignInApple();
        _f.Until(() => play.ErrorLabel!.Text.Length > 0, "the error");
        Assert.Equal(PlayMenu.SignInFailedText, play.ErrorLabel!.Text);
        // The nonce was already fetched when the platform failed, so that one request is expected
        // and the sign-in post is not.
        Assert.Equal(["/v1/nonce"], _f.Service.Requests.Select(r => r.Path));
        Assert.False(Prefs.HasToken());
    }

    [Fact]
    public void Cancelling_a_google_sign_in_closes_the_cover_and_sends_nothing()
    {
        _platform.GoogleHangs = true;
        var play = Open();
        play.SignInGoogle();
        _f.T.Frames(3, 0.05);
        var covers = new List<LoadingFrame>();
        // Inactive covers are collected too and then filtered out, so the check is that exactly
        // one cover is showing.
        _f.T.Runtime.Scene.FindAll(covers, includeInactive: true);
        var cover = Assert.Single(covers, static c => c.IsActiveAndEnabled);
        Assert.True(cover.CancelButton!.ActiveSelf);

        cover.Cancel();
        // The cover closes only once the cancelled wait has unwound through the menu, which takes
        // some frames, hence the wait.
        _f.Until(() => !cover.IsActiveAndEnabled, "the cover to close");
        Assert.Empty(_f.Service.Requests);
        Assert.True(play.IsOpen);
        Assert.False(Prefs.HasToken());
    }
}
