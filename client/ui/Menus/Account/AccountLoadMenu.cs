/*
 * Fills the shared session with the account, then its slots, then the region, and uses the result
 * to pick the screen to push. OnEnter takes one of three ways: it pops the container when there is
 * no token, shows the session as it stands when a reload was switched off, or starts SetupAsync
 * through StartLoad. Both of the last two end in SetupInformation, which writes the labels and
 * pushes the next screen. A failed request goes through Failed, which either signs out or starts
 * RetryLaterAsync, and that leads back to StartLoad, so the cycle runs until a load succeeds or
 * the token is refused.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quarn.Api.Model.Account;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// The first screen inside the signed-in container: it loads the account and its character slots, settles the
/// region, shows name, prestige and server (and a guest's days left), then opens the screen of the account's next
/// set-up step or the character slots. Each step's screen closes when done and the loader loads again, so the
/// player walks the steps one by one. A refused token signs out; any other failure is retried after a pause.
/// </summary>
public sealed class AccountLoadMenu : Menu, IAccountLoadMenu
{
    public const int RetryPauseMilliseconds = 3000;
    public const string RetryMessage = "Failed to load account data, please try again in moment";

    /// <summary>
    /// One-shot: OnEnter reads and clears it, so a skipped load covers a single entry.
    /// </summary>
    private bool _disabledLoad;

    public Menu? EmailVerificationMenu { get; set; }

    public Menu? UsernameMenu { get; set; }

    public Menu? CharactersMenu { get; set; }

    /// <summary>The signed-in container this screen leaves on sign-out.</summary>
    public Menu? SessionMenu { get; set; }

    public Menu? AnalyticsConsentMenu { get; set; }

    public Label? UsernameLabel { get; set; }

    public Label? PrestigeLabel { get; set; }

    public Label? SelectedServerLabel { get; set; }

    /// <summary>The guest warning; shown only while the account still has to register.</summary>
    public SceneObject? RegisterGroup { get; set; }

    public Label? RegisterWarning { get; set; }

    public Rgba ServerColor { get; set; } = Rgba.White;

    public Rgba NoServerColor { get; set; } = Rgba.White;

    /// <summary>The load under way (or the last one), for whoever waits on it.</summary>
    public Task? LoadTask { get; private set; }

    public void DisableNextLoad() => _disabledLoad = true;

    public void EnableNextLoad() => _disabledLoad = false;

    protected override void OnExit() => LocalizationMethods.Service.LocaleChanged -= LanguageChanged;

    protected override void OnDestroyed() => LocalizationMethods.Service.LocaleChanged -= LanguageChanged;

    protected override void OnEnter()
    {
        // Heard only while open: the localisation service outlives the menu scene.
        LocalizationMethods.Service.LocaleChanged -= LanguageChanged;
        LocalizationMethods.Service.LocaleChanged += LanguageChanged;
        // Taken and cleared before any return below, so a skip asked for once cannot linger into a
        // later entry.
        bool reuse = _disabledLoad;
        _disabledLoad = false;
        if (!Prefs.HasToken())
        {
            SessionMenu?.Pop();
            return;
        }
        // Both parts are needed. If the account came but the slots request failed, CharacterSlots
        // is still null and a full load runs despite the flag.
        if (reuse && Session.Account != null && Session.CharacterSlots != null)
        {
            SetupInformation();
            return;
        }
        SetText(UsernameLabel, "");
        SetText(PrestigeLabel, "");
        SetText(SelectedServerLabel, "");
        // Hiding the group also makes UpdateRegisterWarning return early if the language changes
        // during the load.
        RegisterGroup?.SetActive(false);
        StartLoad(SetupAsync());
    }

    /// <summary>The player changed the language.</summary>
    public void LanguageChanged()
    {
        // Only the texts that depend on the language are rewritten. SetupInformation is not called
        // here because it would push the next screen again.
        UpdateRegisterWarning();
        SetupSelectedServer();
    }

    public async Task SetupAsync()
    {
        var state = ClientContext.Current.Session;
        // Cleared before the first request, so a load that stops halfway leaves a null behind and
        // is not taken for a complete one on the next entry.
        state.Account = null;
        state.CharacterSlots = null;
        var client = WebApi.GetClient();
        await WebApi.Delay();
        var account = await client.AccountGetAsync();
        if (!account.Successful || account.Object == null)
        {
            Failed(account.StatusCode, "Failed to get account, received response code {0}");
            return;
        }
        state.Account = account.Object;
        Log.Info("Received account information");

        await WebApi.Delay();
        var slots = await client.CharacterSlotGetAllAsync();
        // Unlike the account, a successful answer without an object is accepted here and becomes
        // an empty list, which still counts as loaded.
        if (!slots.Successful)
        {
            Failed(slots.StatusCode, "Failed to get character slots, received response code {0}");
            return;
        }
        // A stable sort: equal ordinals keep the service's order.
        state.CharacterSlots = [.. (slots.Object?.CharacterSlots ?? []).Where(static s => s != null).OrderBy(static s => s.Ordinal)];
        Log.Info("Received character information");

        // Awaited before SetupInformation, which reads Session.SelectedRegion and resets the
        // stored choice to -1 when that is null.
        await Session.GetCurrentRegionAsync();
        SetupInformation();
    }

    /// <summary>
    /// The pause starts only after the alert's task completes. The new load replaces this task in
    /// LoadTask and is not awaited here, so whoever waits for the final outcome has to read
    /// LoadTask again.
    /// </summary>
    public async Task RetryLaterAsync()
    {
        await AlertAsync(FrameText.Get(FrameText.Error), RetryMessage);
        var pause = ClientContext.Current.Clock.Delay(RetryPauseMilliseconds);
        ShowLoading(pause, LocalizationMethods.TryLocalize("menu.loadingaccountdata"));
        await pause;
        StartLoad(SetupAsync());
    }

    /// <summary>
    /// Each call pushes a screen, so it belongs at the end of a load or a reuse, not in a mere
    /// refresh of texts.
    /// </summary>
    public void SetupInformation()
    {
        var account = Session.Account;
        if (account == null)
        {
            return;
        }
        AccountText.UseInlineSprites(UsernameLabel);
        AccountText.UseInlineSprites(PrestigeLabel);
        if (UsernameLabel != null)
        {
            UsernameLabel.Text = AccountText.RichName(account.Username, account.Rank);
            UsernameLabel.Color = Rgba.FromVector((Library.Color ?? AccountText.DefaultColors).Name(account.Rank));
        }
        SetText(PrestigeLabel, string.Format(CultureInfo.InvariantCulture, "{0} <sprite name=\"prestige-{1}\">", AccountText.Prestige, AccountText.PrestigeIndex));
        SetupSelectedServer();
        // Register has no case in the switch below, so a guest at that step gets the warning and
        // still goes on to CharactersMenu.
        RegisterGroup?.SetActive(account.SetupStep == AccountSetupStep.Register);
        var next = account.SetupStep switch
        {
            AccountSetupStep.AnalyticsConsent => AnalyticsConsentMenu,
            AccountSetupStep.ChooseUsername => UsernameMenu,
            AccountSetupStep.VerifyEmail => EmailVerificationMenu,
            _ => CharactersMenu,
        };
        if (next != null)
        {
            Push(next);
        }
        else
        {
            Log.Warning("No screen is wired for the account's next step " + account.SetupStep);
        }
        if (account.AnalyticsConsent is { } consent)
        {
            Session.UpdateConsent(consent);
        }
        // Has to follow the SetActive call on RegisterGroup, since the method does nothing while
        // the group is inactive.
        UpdateRegisterWarning();
    }

    /// <summary>
    /// A null region means automatic choice, stored as -1 whether or not there is a label to show
    /// it.
    /// </summary>
    public void SetupSelectedServer()
    {
        if (SelectedServerLabel == null)
        {
            if (Session.SelectedRegion == null)
            {
                ClientContext.Current.Prefs.SelectedRegion = -1;
            }
            return;
        }
        if (Session.SelectedRegion is { } region)
        {
            SelectedServerLabel.Text = Engine.Text.RichText.Escape(region.Name ?? "");
            // A region's name is set left to right in every language; only the translated
            // automatic text follows the language's direction.
            SelectedServerLabel.RightToLeft = false;
        }
        else
        {
            ClientContext.Current.Prefs.SelectedRegion = -1;
            SelectedServerLabel.Text = LocalizationMethods.TryLocalize("menu.auto");
            SelectedServerLabel.RightToLeft = LocalizationMethods.Service.IsRightToLeft;
        }
        SelectedServerLabel.Color = ServerColor;
    }

    public void UpdateRegisterWarning()
    {
        if (RegisterGroup is not { ActiveSelf: true } || RegisterWarning == null)
        {
            return;
        }
        if (!Prefs.HasToken())
        {
            RegisterWarning.Object.SetActive(false);
            return;
        }
        RegisterWarning.Object.SetActive(true);
        // One clock reading serves both the expiry lookup and the day count, so they work from the
        // same instant.
        var now = ClientContext.Current.Clock.UtcNow;
        var expiry = Prefs.GetDateTime(Prefs.GetApiPrefKey(Prefs.KeyTokenExpiration), now);
        RegisterWarning.Text = AccountText.DaysRemaining(AccountText.DaysLeft(expiry, now));
    }

    /// <summary>
    /// Any status but 401 is retried, even a success without an account: status 200 with a null
    /// object is logged as code 200 and loaded again. The format needs a {0} for the status.
    /// </summary>
    private void Failed(int status, string format)
    {
        if (status == 401)
        {
            Prefs.ClearToken();
            SessionMenu?.Pop();
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, format, status));
        LoadTask = RetryLaterAsync();
        TrackTask(LoadTask);
    }

    /// <summary>
    /// The task is already running when it arrives. If ShowLoading returns null, the task is handed
    /// to TrackTask instead.
    /// </summary>
    private void StartLoad(Task load)
    {
        LoadTask = load;
        if (ShowLoading(load, LocalizationMethods.TryLocalize("menu.loadingaccountdata")) == null)
        {
            TrackTask(load);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static ILogger Log => ClientServices.Log;
}
