/*
 * Offers the ways to sign in and leaves for SessionMenu once a token is stored. Each entering
 * shows or hides the guest and platform controls, and each handler checks again that its way is
 * available before starting a request. Guest play swaps menus itself when its request succeeds,
 * while the Google and Apple paths only store the token and leave the swap to OnLateUpdate. The
 * same check catches a token stored by a menu pushed from here.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.SignIn.Apple;
using Quarn.Api.Model.SignIn.Google;
using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Scenes;
using ApiDoor = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>
/// The sign-in choice after the title screen: guest play (when the service allows guests), login, registration and
/// the platform sign-ins this machine has. Whatever path stores a token, the menu gives way to the signed-in
/// container after the frame it sees it in.
/// </summary>
public sealed class PlayMenu : EntryMenu
{
    public const string CreatingGuestText = "Creating guest account...";
    public const string SignInFailedText = "Failed to sign in, please try again later.";

    public SceneObject? PlayAsGuest { get; set; }

    public Menu? LoginMenu { get; set; }

    public Menu? RegisterMenu { get; set; }

    public Menu? SessionMenu { get; set; }

    public SceneObject? SteamSignIn { get; set; }

    public SceneObject? GoogleSignIn { get; set; }

    public SceneObject? AppleSignIn { get; set; }

    public IPlatformSignIn Platform { get; set; } = NoPlatformSignIn.Instance;

    /// <summary>
    /// False until the session holds a Hello that allows guests: a missing Hello compares as null
    /// == true, which is false.
    /// </summary>
    private static bool AllowGuests => ClientContext.Current.Session.Hello?.AllowGuests == true;

    protected override void OnEnter()
    {
        base.OnEnter();
        PlayAsGuest?.SetActive(AllowGuests);
        UpdateSignInOptions();
    }

    /// <summary>
    /// Reads the platform's answers afresh, so it can be called again after Platform is replaced.
    /// With the default NoPlatformSignIn all three answers are false and all three controls are
    /// hidden.
    /// </summary>
    public void UpdateSignInOptions()
    {
        SteamSignIn?.SetActive(Platform.SteamInitialized);
        GoogleSignIn?.SetActive(Platform.GoogleAvailable);
        AppleSignIn?.SetActive(Platform.AppleSupported);
        KeepShownFields();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Looking for the token in every late update means the sign-in paths need not know which
        // menu follows. With no SessionMenu wired, the menu stays where it is.
        if (IsOpen && SessionMenu != null && Prefs.HasToken())
        {
            Swap(SessionMenu);
        }
    }

    public void Login()
    {
        if (LoginMenu != null)
        {
            Push(LoginMenu);
        }
    }

    public void Register()
    {
        if (RegisterMenu != null)
        {
            Push(RegisterMenu);
        }
    }

    /// <summary>Guest play: an account is made on the spot.</summary>
    public void PlayNow()
    {
        // Asked again because the control is only shown or hidden on entering, and this method is
        // public.
        if (!AllowGuests)
        {
            return;
        }
        ShowLoading(PlayAsGuestAsync(), CreatingGuestText);
    }

    public void SignInGoogle()
    {
        if (!Platform.GoogleAvailable)
        {
            return;
        }
        var cancel = new CancellationTokenSource();
        var task = SignInGoogleAsync(cancel.Token);
        // The sign-in has already started when the loading display is made. Handing over the
        // source lets that display cancel it; the null-conditional call covers ShowLoading
        // returning nothing.
        ShowLoading(task, LocalizationMethods.TryLocalize("menu.loggingin"))?.SetCancel(cancel);
    }

    public void SignInApple()
    {
        if (!Platform.AppleSupported)
        {
            return;
        }
        ShowLoading(SignInAppleAsync(), LocalizationMethods.TryLocalize("menu.loggingin"));
    }

    /// <summary>The Steam control does nothing.</summary>
    public void SignInSteam()
    {
    }

    private async Task PlayAsGuestAsync()
    {
        await ApiDoor.Delay();
        var created = await ApiDoor.GetClient().AccountCreateAsync();
        // Success alone is not enough: a response without an account or without its token is
        // handled as a failure.
        if (created.Successful && created.Object?.Token is { } token)
        {
            Prefs.SetToken(token);
            // Checked after the awaits because the menu may have closed meanwhile. The token is
            // kept either way; only the swap depends on the menu still being open.
            if (IsOpen && SessionMenu != null)
            {
                Swap(SessionMenu);
            }
            return;
        }
        ClientServices.Log.Error("Unable to register, received status code: " + created.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Error(ErrorMessages.AccountCreate(Bare(created.StatusCode)));
    }

    /// <summary>
    /// The cancellation reaches only the platform's step. Once a code has come back, the exchange
    /// with the service runs to its end.
    /// </summary>
    private async Task SignInGoogleAsync(CancellationToken cancellation)
    {
        string? code;
        try
        {
            code = await Platform.SignInGoogleAsync(cancellation);
        }
        catch (OperationCanceledException)
        {
            // Cancelling abandons the wait: the player chose another way in.
            return;
        }
        // No code means no user was given, so this ends with a log line and no error on screen.
        if (code == null)
        {
            ClientServices.Log.Info("Google sign in failed");
            return;
        }
        await AuthenticateGoogleAsync(code);
    }

    /// <summary>
    /// Trades the platform's authorisation code for the game's own token. Storing it is enough, as
    /// OnLateUpdate then does the swap.
    /// </summary>
    private async Task AuthenticateGoogleAsync(string code)
    {
        await ApiDoor.Delay();
        ServiceResponse<GoogleSignInResponse> response = await ApiDoor.GetClient().GoogleSignInAsync(new GoogleSignInRequest { Code = code });
        if (response.Successful && response.Object?.Token is { } token)
        {
            Prefs.SetToken(token);
            return;
        }
        ClientServices.Log.Error("Unable to sign in with google, received status code: " + response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Error(ErrorMessages.GoogleSignIn(Bare(response.StatusCode)));
    }

    private async Task SignInAppleAsync()
    {
        var client = ApiDoor.GetClient();
        // The nonce must come first, since the platform sign-in takes it as input. Without one,
        // the Apple sign-in is not started.
        var nonce = await client.NonceGetAsync();
        if (!nonce.Successful || nonce.Object?.Nonce is not { } value)
        {
            Error(ErrorMessages.Default(nonce.StatusCode));
            return;
        }
        AppleCredential credential = await Platform.SignInAppleAsync(value, CancellationToken.None);
        if (credential.Error != null)
        {
            ClientServices.Log.Error("Apple sign in failed: " + credential.Error);
            Error(SignInFailedText);
            return;
        }
        // A credential can carry no error and still lack a part: one with an identity token, a
        // null code and a null Error passes the check above and stops here. Both parts are needed
        // below, where their bytes are decoded as UTF-8 text.
        if (credential.IdentityToken == null || credential.AuthorizationCode == null)
        {
            Error(SignInFailedText);
            return;
        }
        var response = await ApiDoor.GetClient().AppleSignInAsync(new AppleSignInRequest
        {
            IdentityToken = System.Text.Encoding.UTF8.GetString(credential.IdentityToken),
            AuthorizationCode = System.Text.Encoding.UTF8.GetString(credential.AuthorizationCode),
        });
        if (response.Successful && response.Object?.Token is { } token)
        {
            Prefs.SetToken(token);
            return;
        }
        string message = ErrorMessages.Default(response.StatusCode);
        if (LoginMenu != null)
        {
            LoginMenu.Error(message);
        }
        else
        {
            Error(message);
        }
    }
}
