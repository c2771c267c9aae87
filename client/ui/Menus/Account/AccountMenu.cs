using Quarn.Engine.Platform;
using System.Globalization;
using Quarn.Client.Core;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Settings;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using WebApi = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Account;

/// <summary>
/// The account hub: name, prestige and balances, the character slots opened in its first sub-menu, the bundle
/// offers beside the balances, and the account information, servers, log-out and back controls. Each entering
/// makes sure the regions and their statuses are loaded, loads the account and its slots, then opens the slots;
/// coming back from the information or servers screen opens them again without a load, from the bundles screen the
/// hub as it was left. A failure closes it; it does not route by set-up step or retry.
/// </summary>
public sealed class AccountMenu : Menu
{
    public const string FailedMessage = "Failed to load account data, please try again later";

    /// <summary>What the hub says while the service does not answer: its figures may be old.</summary>
    public const string ServiceGoneMessage = "The servers cannot be reached: what shows here may be out of date.";

    /// <summary>How often the open hub asks the service for the account again (seconds).</summary>
    public const double ServiceCheckSeconds = 10;

    private double _lastServiceCheck = double.NegativeInfinity;
    private Task? _serviceCheck;

    private bool _reloadOnEnter = true;

    // Whether coming back without a reload opens the slots again; the bundles screen, opened from the bare hub, comes back to it.
    private bool _slotsOnReturn = true;

    public Menu? CharactersMenu { get; set; }

    public Menu? ServersMenu { get; set; }

    public Menu? AccountInfoMenu { get; set; }

    /// <summary>The bundle offers, bought with the medallions shown beside their button.</summary>
    public Menu? BundlesMenu { get; set; }

    public Label? UsernameLabel { get; set; }

    public Label? PrestigeLabel { get; set; }

    /// <summary>The line that says the service has gone; hidden while it answers.</summary>
    public Label? ServiceLabel { get; set; }

    /// <summary>Whether the last ask of the service went unanswered (or failed on its side).</summary>
    public bool ServiceGone { get; private set; }

    /// <summary>The icons beside the balances: inline sprites, drawn once the libraries are there.</summary>
    public Label[] BalanceIcons { get; set; } = [];

    /// <summary>The load under way (or the last one).</summary>
    public Task? LoadTask { get; private set; }

    public bool ReloadOnEnter => _reloadOnEnter;

    protected override void OnEnter()
    {
        if (!Prefs.HasToken())
        {
            Pop();
            return;
        }
        if (_reloadOnEnter)
        {
            SetText(PrestigeLabel, "");
            SetText(UsernameLabel, "");
            LoadTask = SetupAsync();
            TrackTask(LoadTask);
            return;
        }
        _reloadOnEnter = true;
        if (!_slotsOnReturn)
        {
            _slotsOnReturn = true;
            // The keyboard and pad go on from the button that opened the bundles.
            if (BundlesButton != null)
            {
                SelectObject(BundlesButton.Object);
            }
            return;
        }
        PushCharacters();
    }

    /// <summary>The control that opens the bundle offers.</summary>
    public Button? BundlesButton { get; set; }

    public void AccountInfo()
    {
        _reloadOnEnter = false;
        if (AccountInfoMenu != null)
        {
            Push(AccountInfoMenu);
        }
    }

    public void Servers()
    {
        _reloadOnEnter = false;
        if (ServersMenu != null)
        {
            Push(ServersMenu);
        }
    }

    public void Bundles()
    {
        _reloadOnEnter = false;
        _slotsOnReturn = false;
        if (BundlesMenu != null)
        {
            Push(BundlesMenu);
        }
    }

    /// <summary>The main panel the Back control and Escape lead to, still signed in; none: the menu under the hub.</summary>
    public Menu? BackMenu { get; set; }

    /// <summary>The log-out under way (or the last one).</summary>
    public Task? LogoutTask { get; private set; }

    /// <summary>Asks as the account information does (a guest twice, as its account goes with it), then signs out.</summary>
    public void Logout()
    {
        LogoutTask = LogoutAsync();
        TrackTask(LogoutTask);
    }

    private async Task LogoutAsync()
    {
        if (!await global::Quarn.Client.Ui.Menus.Account.AccountInfoMenu.ConfirmLogoutAsync() || !IsOpen)
        {
            return;
        }
        Prefs.ClearToken();
        Pop();
    }

    /// <summary>Back to the main panel, signed in (its Play comes straight back here).</summary>
    public void MoveToPreviousMenu()
    {
        if (BackMenu != null && PopTo(BackMenu))
        {
            return;
        }
        Pop();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // The hub can stand open for long: ask now and then, so balances stay fresh and a lost service is told.
        double now = Runtime.Time.UnscaledTime;
        if (IsOpen && !IsLoading && _serviceCheck is null or { IsCompleted: true } && now - _lastServiceCheck >= ServiceCheckSeconds && Prefs.HasToken())
        {
            _lastServiceCheck = now;
            _serviceCheck = CheckServiceAsync();
        }
        // With the slots shut over the hub, Escape and the pad's back leave the hub; while they (or a screen they
        // opened: lineage, graveyard, threads) show, the keys are theirs.
        var input = Runtime.Input;
        if (IsOpen && !IsLoading && !ScreenOverHub() && !IsKeyCaptureActive && !Frame.Alert.HoldsKeys
            && !Runtime.Ui.EscapeTaken && (input.GetKeyDown(Engine.Input.KeyCode.Escape) || ControllerNavigation.GetBack(input)))
        {
            Runtime.Ui.TakeEscape();
            MoveToPreviousMenu();
        }
    }

    public async Task SetupAsync()
    {
        if (Session.Regions is not { Count: > 0 })
        {
            await Covered(Session.GetRegionsAsync(), "Loading servers...");
        }
        if (Session.RegionStatusesExpired)
        {
            await Covered(Session.GetRegionStatusesAsync(), "Loading server status...");
        }
        var account = SetupAccountAsync();
        ShowLoading(account, LocalizationMethods.TryLocalize("menu.loadingaccountdata"));
        var (ok, showError, status) = await account;
        if (ok)
        {
            _lastServiceCheck = Runtime.Time.UnscaledTime;
            SetServiceGone(false, 200);
            ClientServices.Log.Info("Successfully received account information");
            AccountText.UseInlineSprites(PrestigeLabel);
            foreach (var icon in BalanceIcons)
            {
                AccountText.UseInlineSprites(icon);
            }
            SetText(PrestigeLabel, string.Format(CultureInfo.InvariantCulture, "<sprite name=\"prestige-{0}\">{1}", AccountText.PrestigeIndex, AccountText.Prestige));
            SetText(UsernameLabel, NameText(Session.Account));
            PushCharacters();
            return;
        }
        if (showError)
        {
            // No answer at all is a connection problem, not the account's: say so, and keep the player signed in.
            await AlertAsync(FrameText.Get(FrameText.Error), status == 0 ? ErrorMessages.Default(0) : FailedMessage);
        }
        Pop();
    }

    /// <summary>The account, then its slots; ok when both came. A refused token signs out without an alert.</summary>
    public async Task<(bool Ok, bool ShowError, int Status)> SetupAccountAsync()
    {
        var state = ClientContext.Current.Session;
        var client = WebApi.GetClient();
        await WebApi.Delay();
        var account = await client.AccountGetAsync();
        if (!account.Successful || account.Object == null)
        {
            return (false, Refused(account.StatusCode, "account"), account.StatusCode);
        }
        state.Account = account.Object;
        await WebApi.Delay();
        var slots = await client.CharacterSlotGetAllAsync();
        if (!slots.Successful)
        {
            return (false, Refused(slots.StatusCode, "character slots"), slots.StatusCode);
        }
        state.CharacterSlots = [.. (slots.Object?.CharacterSlots ?? []).Where(static s => s != null)];
        return (true, false, slots.StatusCode);
    }

    /// <summary>
    /// Whether the failure is to be shown. Only a refused token (401) signs out: with no answer at all (status 0)
    /// the token stays, as a guest's token is its only credential and a dropped connection must not lose it.
    /// </summary>
    private static bool Refused(int status, string what)
    {
        ClientServices.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to get {0}, received response code {1}", what, status));
        if (status == 401)
        {
            Prefs.ClearToken();
            return false;
        }
        return true;
    }

    private async Task Covered(Task task, string text)
    {
        ShowLoading(task, text);
        await task;
    }

    /// <summary>Opens the character slots in the hub's character area again (its own control, once they were closed).</summary>
    public void OpenCharacters() => PushCharacters();

    private void PushCharacters()
    {
        if (SubMenus.Length > 0 && SubMenus[0] is { } panel && CharactersMenu != null)
        {
            // The hub stays open under the slots: its selected button would hear the confirm keys meant for them.
            Runtime.Ui.ClearSelection();
            panel.Push(CharactersMenu);
        }
    }

    /// <summary>Asks for the account: an answer refreshes it and hides the warning, none (or a failure of the service) shows it.</summary>
    public async Task CheckServiceAsync()
    {
        var answer = await WebApi.GetClient().AccountGetAsync();
        // A refused token is the loader's business on the next entry; it says nothing about the service.
        if (answer.StatusCode == 401)
        {
            return;
        }
        bool gone = !answer.Successful || answer.Object == null;
        if (!gone)
        {
            ClientContext.Current.Session.Account = answer.Object;
        }
        SetServiceGone(gone, answer.StatusCode);
    }

    private void SetServiceGone(bool gone, int status)
    {
        ServiceGone = gone;
        if (ServiceLabel != null)
        {
            ServiceLabel.Text = gone ? ServiceGoneMessage + (status == 0 ? "" : " (" + status.ToString(CultureInfo.InvariantCulture) + ")") : "";
            ServiceLabel.Object.SetActive(gone);
        }
    }

    /// <summary>What the hub shows for a guest, which has no name until it registers.</summary>
    public const string GuestName = "Guest";

    /// <summary>The account's name, or for an account without one the word for a guest in the muted text colour.</summary>
    public static string NameText(Api.Model.Account.GetAccountResponse? account) =>
        string.IsNullOrEmpty(account?.Username)
            ? "<color=#969EB6>" + GuestName + "</color>"
            : Engine.Text.RichText.Escape(account.Username);

    /// <summary>Whether the slots, or a screen they pushed, show in the hub's character area.</summary>
    private bool ScreenOverHub()
    {
        for (var m = SubMenus.Length > 0 ? SubMenus[0]?.Child : null; m != null; m = m.Child)
        {
            if (m.IsOpen)
            {
                return true;
            }
        }
        return false;
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
