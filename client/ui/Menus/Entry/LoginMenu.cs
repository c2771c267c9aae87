/*
 * Signs in an existing account, or asks the service to send a password-reset message. Both actions
 * check the fields first, then run their request behind a loading display, and a failed request is
 * logged and shown as an error. A successful login stores the token in Prefs and pops this menu;
 * PlayMenu, which pushes this one, looks for that token in its late update and moves on to the
 * signed-in menu.
 */
using System.Globalization;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Token;
using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using ApiDoor = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>Signs an existing account in with its e-mail address and password, and asks for a password-reset message.</summary>
public sealed class LoginMenu : EntryMenu
{
    public InputField? EmailInput { get; set; }

    public InputField? PasswordInput { get; set; }

    public string? Email => TextOf(EmailInput);

    public string? Password => TextOf(PasswordInput);

    protected override void OnEnter()
    {
        base.OnEnter();
        // Every entering starts blank, so a password or an error left from an earlier visit does
        // not show again.
        if (EmailInput != null)
        {
            EmailInput.Text = "";
        }
        if (PasswordInput != null)
        {
            PasswordInput.Text = "";
        }
        if (ErrorLabel != null)
        {
            ErrorLabel.Text = "";
        }
    }

    public void Login()
    {
        if (ValidateInput())
        {
            // The null-forgiving marks hold because ValidateInput has just refused null and empty
            // text. The strings are read here, so typing during the request does not change what
            // is sent.
            ShowLoading(LoginAsync(Email!, Password!), LocalizationMethods.TryLocalize("menu.loggingin"));
        }
    }

    /// <summary>Both fields filled (blanks count as filled: the service decides); the first gap is reported.</summary>
    public bool ValidateInput()
    {
        if (string.IsNullOrEmpty(Email))
        {
            Error(L("error.missingemail"));
            return false;
        }
        if (string.IsNullOrEmpty(Password))
        {
            Error(L("error.missingpassword"));
            return false;
        }
        return true;
    }

    public void ForgotPassword()
    {
        // Stricter than ValidateInput: an address of only spaces passes there but counts as
        // missing here, and no request is sent.
        if (string.IsNullOrWhiteSpace(Email))
        {
            Error(L("error.missingemail"));
            return;
        }
        ShowLoading(ForgotPasswordAsync(Email), LocalizationMethods.TryLocalize("menu.forgotpasswordrequest"));
    }

    private async Task LoginAsync(string email, string password)
    {
        var request = new CreateTokenRequest { Email = email, Password = password };
        await ApiDoor.Delay();
        var response = await ApiDoor.GetClient().TokenCreateAsync(request);
        // A successful status without a token object also ends in the error path below.
        if (response.Successful && response.Object is { } token)
        {
            // Stored before the pop, so the token is already there when the menu below looks for
            // it.
            Prefs.SetToken(token);
            Pop();
            return;
        }
        ClientServices.Log.Error("Unable to login, received status code: " + response.StatusCode.ToString(CultureInfo.InvariantCulture));
        Error(ErrorMessages.TokenCreate(Bare(response.StatusCode)));
    }

    private async Task ForgotPasswordAsync(string email)
    {
        var request = new ForgotPasswordAccountRequest { Email = email };
        await ApiDoor.Delay();
        var response = await ApiDoor.GetClient().AccountForgotPasswordAsync(request);
        if (response.Successful)
        {
            Alert(L("menu.forgotpassword"), L("menu.forgotpasswordsent"));
            return;
        }
        ClientServices.Log.Error("Unable to request, received status code: " + response.StatusCode.ToString(CultureInfo.InvariantCulture));
        Error(ErrorMessages.AccountForgotPassword(Bare(response.StatusCode)));
    }
}
