using System.Globalization;
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Hello;
using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using ApiDoor = Quarn.Client.Core.WebService.Api;

namespace Quarn.Client.Ui.Menus.Entry;

/// <summary>Raises the menu scene's backdrop world from a map file of the game data.</summary>
public interface IMenuBackdrop
{
    /// <summary>Loads the map as the backdrop, pans its camera and starts the menu music.</summary>
    Task ShowAsync(string mapFileName);
}

/// <summary>
/// The first screen of the menu scene: asks the web service whether this client may play, handles maintenance,
/// a too-old version (off to the store) and a testing build's redirect, brings the game data up to date, loads the
/// client's libraries and the backdrop, and only then opens the next menu. Every failure ends in an alert, after
/// which the whole sequence starts again.
/// </summary>
public sealed class DataSyncMenu : EntryMenu
{
    /// <summary>The map file the backdrop world is made from, when the game data has one.</summary>
    public const string BackdropMapFile = "city.map";

    /// <summary>The pause after a maintenance or update notice before the next attempt.</summary>
    public const double RetryPauseSeconds = 3;

    private string _initiateServices = "";
    private string _maintenance = "";
    private string _maintenanceLonger = "";
    private string _updateVersion = "";
    private string _loadingData = "";

    public Menu? NextMenu { get; set; }

    /// <summary>Raises the backdrop; none leaves the menus over the plain background.</summary>
    public IMenuBackdrop? Backdrop { get; set; }

    /// <summary>Loads the client's libraries for a data hash; the library set's own load by default.</summary>
    public Func<long, Task> LoadLibrary { get; set; } = Library.LoadAsync;

    /// <summary>Where "Update" sends the player: the store's details link before the product name.</summary>
    public string StoreLinkPrefix { get; set; } = "https://store.quarn.invalid/details?id=";

    /// <summary>The run under way: a new one starts after every failure.</summary>
    public Task? Running { get; private set; }

    /// <summary>How many runs have started.</summary>
    public int Runs { get; private set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        Setup();
    }

    /// <summary>Reads the texts afresh (the language may have changed) and starts a run.</summary>
    public void Setup()
    {
        _initiateServices = L("menu.initiateservices");
        _maintenance = L("error.maintenance");
        _maintenanceLonger = L("error.maintenancelonger");
        _updateVersion = L("error.updaterequired");
        _loadingData = L("menu.loadingdata");
        Runs++;
        Running = SetupAsync();
        TrackTask(Running);
    }

    public void MoveToNextMenu()
    {
        if (NextMenu != null)
        {
            Push(NextMenu);
        }
    }

    /// <summary>The store page of this application.</summary>
    public string StoreLink => StoreLinkPrefix + Uri.EscapeDataString(ClientServices.App.ProductName);

    private async Task SetupAsync()
    {
        ServiceResponse lastResponse = new(500);
        int tryCount = 0;
        int redirects = 0;
        bool retry;
        do
        {
            retry = false;
            tryCount++;
            try
            {
                Task<ServiceResponse<HelloResponse>> hello = ApiDoor.HelloAsync();
                ShowLoading(hello)?.FollowSync(_initiateServices);
                ServiceResponse<HelloResponse> helloResponse = await hello;
                lastResponse = helloResponse;
                if (helloResponse.Successful && helloResponse.Object is { } answer)
                {
                    ClientContext.Current.Session.Hello = answer;
                    switch (answer.FailReason)
                    {
                        case HelloFailReason.TestingVersion:
                            if (redirects >= ApiDoor.MaxRedirects || !ApiDoor.Redirect(answer.RedirectUrl))
                            {
                                await RedirectRefusedAsync(redirects);
                                return;
                            }
                            redirects++;
                            retry = true;
                            continue;
                        case HelloFailReason.VersionNotSupported:
                            await UpdateRequiredAsync(answer.MinClientVersion ?? "");
                            return;
                        case HelloFailReason.Maintenance:
                            await MaintenanceAsync(answer.Maintenance);
                            return;
                    }
                    Task<ServiceResponse> data = SetupDataAsync(answer);
                    ShowLoading(data)?.FollowSync(_loadingData);
                    lastResponse = await data;
                }
                else if (helloResponse.Successful)
                {
                    // A success without a body says nothing the client can go on with.
                    lastResponse = new ServiceResponse(500, "the hello answer had no body");
                }
                if (!lastResponse.Successful && tryCount >= 3)
                {
                    await AlertAsync("Maintenance", _maintenanceLonger);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ClientServices.Log.Error("The start-up sync failed: " + e);
                lastResponse = new ServiceResponse(500);
            }
        }
        while (retry);

        if (lastResponse.Successful)
        {
            ClientServices.Log.Info("Start-up data sync finished.");
            MoveToNextMenu();
            return;
        }
        if (!string.IsNullOrEmpty(lastResponse.Error))
        {
            ClientServices.Log.Error(lastResponse.Error);
        }
        await AlertAsync(L("menu.error"), ErrorMessages.Default(lastResponse.StatusCode));
        Setup();
    }

    private async Task RedirectRefusedAsync(int redirects)
    {
        string why = redirects >= ApiDoor.MaxRedirects
            ? "The game service kept sending this client to another address."
            : "The game service sent this client to an address it does not trust.";
        ClientServices.Log.Error(why);
        await AlertAsync(L("menu.error"), why);
        Setup();
    }

    private async Task UpdateRequiredAsync(string minVersion)
    {
        // The version comes from the service: it is shown as text, inside our own colour tags.
        string message = _updateVersion.Replace("#", "<color=#ffffff>" + Engine.Text.RichText.Escape(minVersion.InlineReverseRtl()) + "</color>", StringComparison.Ordinal);
        await MarkupAlertAsync("Update", message, [new AlertButtonDescriptor(AlertButtonType.Green, L("menu.okay"))]);
        ClientContext.Current.UrlOpener.OpenUrl(StoreLink);
        await Runtime.MainThread.Delay(RetryPauseSeconds);
        Setup();
    }

    private async Task MaintenanceAsync(MaintenanceResponse? window)
    {
        long minutes = MinutesLeft(window, ClientContext.Current.Clock.UtcNow);
        string message = minutes < 1
            ? _maintenanceLonger
            : _maintenance.Replace("#", "<color=#ffffff>" + minutes.ToString(CultureInfo.InvariantCulture).InlineReverseRtl() + "</color>", StringComparison.Ordinal);
        await MarkupAlertAsync("Maintenance", message, GetDefaultButtons());
        await Runtime.MainThread.Delay(RetryPauseSeconds);
        Setup();
    }

    private static Task<int> MarkupAlertAsync(string title, string message, AlertButtonDescriptor[] buttons) =>
        Frame.Alert.Show(title, message, buttons, AlertInputDescriptor.Disabled, markup: true).ButtonAsync();

    /// <summary>Minutes of a maintenance still to run at <paramref name="now"/>; below 1 when it should have ended.</summary>
    public static long MinutesLeft(MaintenanceResponse? window, DateTime now)
    {
        if (window == null)
        {
            return 0;
        }
        long nowSeconds = new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeSeconds();
        long elapsed = Math.Max(0, nowSeconds - window.StartEpoch);
        return window.DurationMin - (elapsed / 60);
    }

    private async Task<ServiceResponse> SetupDataAsync(HelloResponse hello)
    {
        if (hello.Hash is { } hash && hash == Data.Manifest.Hash)
        {
            ClientServices.Log.Info("Game data is up to date.");
        }
        else
        {
            ServiceResponse sync = await ApiDoor.UpdateDataAsync();
            if (!sync.Successful)
            {
                return sync;
            }
        }
        await LoadLibrary(Data.Manifest.Hash);
        bool hasMap = false;
        foreach (string file in Data.GetAllFiles())
        {
            if (string.Equals(file, BackdropMapFile, StringComparison.Ordinal))
            {
                hasMap = true;
                break;
            }
        }
        if (hasMap && Backdrop != null)
        {
            await Backdrop.ShowAsync(BackdropMapFile);
        }
        return new ServiceResponse(200);
    }
}
