using Quarn.Engine.Platform;
using Quarn.Client.Core;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// The signed-in account's e-mail address and time played, registration for a guest (an account without an
/// address), the platform integrations that apply on this device, a password-change request and logging out.
/// Logging out asks first, and asks a guest a second time, since a guest account is lost with its token.
/// </summary>
public sealed class AccountInfoMenu : Menu
{
    public const int LogoutPauseMilliseconds = 2000;
    public const string NoEmail = "----";

    public Label? EmailLabel { get; set; }

    public Label? TimePlayedLabel { get; set; }

    /// <summary>The heading of the integration list.</summary>
    public SceneObject? IntegrationsLabel { get; set; }

    /// <summary>The store platform's entry of the integration list.</summary>
    public SceneObject? SteamIntegration { get; set; }

    public SceneObject? RegisterButton { get; set; }

    /// <summary>The password-change control: only for an account with an address (a guest has no password).</summary>
    public SceneObject? ChangePasswordButton { get; set; }

    private Selectable[]? _allFields;

    /// <summary>The registration screen the register control opens (the one that registers a signed-in guest).</summary>
    public Menu? RegisterMenu { get; set; }

    /// <summary>Whether the store platform's layer runs on this device; it has none here, so its entry stays hidden.</summary>
    public Func<bool> PlatformLayerReady { get; set; } = static () => false;

    /// <summary>The log-out under way (or the last one), for whoever waits on it.</summary>
    public Task? LogoutTask { get; private set; }

    protected override void OnEnter()
    {
        // Heard only while open: the localisation service outlives the menu scene.
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
        LocalizationMethods.Service.LocaleChanged += LanguageChanged;
        UpdateValues();
        // The fields shown may have changed with the account: the keyboard starts on the first shown.
        if (SelectFirstFieldOnEnter && Fields.Length > 0)
        {
            SelectObject(Fields[0].Object);
        }
    }

    protected override void OnExit() => LocalizationMethods.Service.LocaleChanged -= LanguageChanged;

    protected override void OnDestroyed() => LocalizationMethods.Service.LocaleChanged -= LanguageChanged;

    public void LanguageChanged() => UpdateValues();

    public void UpdateValues()
    {
        var account = Session.Account;
        string? email = account?.Email;
        bool hasEmail = !string.IsNullOrEmpty(email);
        if (EmailLabel != null)
        {
            EmailLabel.Text = Engine.Text.RichText.Escape(email ?? NoEmail);
            EmailLabel.Object.SetActive(hasEmail);
        }
        RegisterButton?.SetActive(!hasEmail);
        ChangePasswordButton?.SetActive(hasEmail);
        // Tab and the arrows step through the controls shown; a guest starts on its registration.
        _allFields ??= Fields;
        var fields = new List<Selectable>(_allFields.Length);
        if (!hasEmail && RegisterButton?.Get<Button>() is { } register)
        {
            fields.Add(register);
        }
        foreach (var field in _allFields)
        {
            if (field != null && field.Object != RegisterButton && (hasEmail || field.Object != ChangePasswordButton))
            {
                fields.Add(field);
            }
        }
        Fields = [.. fields];
        long hours = AccountText.HoursPlayed(account?.Stats?.SecondsPlayed ?? 0);
        if (TimePlayedLabel != null)
        {
            TimePlayedLabel.Text = AccountText.TimePlayed(hours);
        }
        int shown = 0;
        foreach (var (obj, show) in GetIntegrations())
        {
            obj?.SetActive(show);
            if (show)
            {
                shown++;
            }
        }
        IntegrationsLabel?.SetActive(shown > 0);
    }

    public IEnumerable<(SceneObject? Entry, bool Shown)> GetIntegrations()
    {
        yield return (SteamIntegration, PlatformLayerReady());
    }

    public void Register()
    {
        if (RegisterMenu != null)
        {
            Push(RegisterMenu);
        }
    }

    /// <summary>Linking needs the platform layer, which this device does not have.</summary>
    public void LinkSteam()
    {
    }

    public void ChangePassword()
    {
        var request = ChangePasswordAsync();
        if (ShowLoading(request, "Requesting password change...") == null)
        {
            TrackTask(request);
        }
    }

    public async Task ChangePasswordAsync()
    {
        await WebApi.Delay();
        var response = await WebApi.GetClient().AccountChangePasswordAsync();
        if (response.Successful)
        {
            Alert(LocalizationMethods.TryLocalize("menu.changepassword"), LocalizationMethods.TryLocalize("menu.changepasswordsent"));
            return;
        }
        ClientServices.Log.Error("Unable to change password, received status code: " + response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Error(ErrorMessages.AccountChangePassword(new Brindlecraft.Common.Model.ServiceResponse(response.StatusCode)));
    }

    public void Logout()
    {
        LogoutTask = LogoutAsync();
        TrackTask(LogoutTask);
    }

    public async Task LogoutAsync()
    {
        if (!await ConfirmLogoutAsync())
        {
            return;
        }
        var pause = ClientContext.Current.Clock.Delay(LogoutPauseMilliseconds);
        ShowLoading(pause, "Logging out...");
        await pause;
        Prefs.ClearToken();
        Pop();
    }

    /// <summary>Asks whether to log out, and a guest, whose account is lost with it, a second time; true to go on.</summary>
    public static async Task<bool> ConfirmLogoutAsync()
    {
        if (await AlertLogoutAsync() == 0)
        {
            return false;
        }
        return Session.Account is not { Rank: RankType.Guest } || await AlertGuestLogoutAsync() != 0;
    }

    public static Task<int> AlertLogoutAsync() =>
        Frame.Alert.Show(L("menu.logout"), L("menu.logoutconfirm"), LogoutButtons(), AlertInputDescriptor.Disabled).ButtonAsync();

    public static Task<int> AlertGuestLogoutAsync()
    {
        string message = "<color=#e75050>" + Engine.Text.RichText.Escape(L("menu.guestlogout")) + "</color>\n\n" + Engine.Text.RichText.Escape(L("menu.cancelandregister"));
        return Frame.Alert.Show(L("menu.logout"), message, LogoutButtons(), AlertInputDescriptor.Disabled, markup: true).ButtonAsync();
    }

    private static AlertButtonDescriptor[] LogoutButtons() =>
        [new(AlertButtonType.Normal, L("menu.back")), new(AlertButtonType.Red, L("menu.logout"))];

    private static string L(string key) => LocalizationMethods.TryLocalize(key);
}
