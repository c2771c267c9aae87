using Brindlecraft.Common.Model;
using Quarn.Client.Core;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;

namespace Quarn.Client.Scenes;

/// <summary>
/// The menu scene's first step, standing in for the data-sync menu until the front end has one: on entry it tells
/// the player why the last game ended when the server said so, then says hello and brings the downloaded game data
/// up to date under a loading cover that shows the sync's progress. A failure is shown as an alert, and once it is
/// answered the step starts again; <see cref="Ready"/> is raised when the data is up to date.
/// </summary>
public sealed class StartupSync : Behavior
{
    /// <summary>The alert's text for a disconnection whose reason is not a full world.</summary>
    public const string DisconnectedText = "Disconnected from server";

    /// <summary>The running hello and sync, once started; a new one after each failure.</summary>
    public Task<ServiceResponse>? Sync { get; private set; }

    /// <summary>The cover over the running sync; none when no cover template is registered.</summary>
    public LoadingFrame? Cover { get; private set; }

    /// <summary>True once a sync has succeeded.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Raised on the main thread when the data is up to date.</summary>
    public event Action? Ready;

    /// <summary>Raised on the main thread with the status code of each failed sync, before its alert.</summary>
    public event Action<int>? Failed;

    /// <summary>Starts after the loader (it is made after it), so the service's address is set.</summary>
    protected override void OnStart()
    {
        ShowDisconnectReason();
        // A menu entered to make a new character goes on at once by the debug road, which brings the data up to
        // date under its own cover.
        if (Runtime.Scene.FindFirst<NewCharacterRoad>() is { Road: not null })
        {
            return;
        }
        Runtime.MainThread.Forget(RunLoopAsync(), "start-up data sync");
    }

    /// <summary>The reason the game server gave for closing the last game, as an alert; the reason is used up.</summary>
    public static Task<int>? ShowDisconnectReason()
    {
        if (Session.DisconnectReason is not { } reason)
        {
            return null;
        }
        ClientContext.Current.Session.DisconnectReason = null;
        string message = reason == DisconnectReason.WorldFull ? L("error.serverfull") : DisconnectedText;
        return FrontEnd.Current.ShowAlert(L("menu.error"), message);
    }

    private async Task RunLoopAsync()
    {
        while (InActiveScene)
        {
            Sync = RunAsync();
            Cover = Loading.Show()?.SetTask(Sync).FollowSync(L("menu.initiateservices"));
            ServiceResponse response = await Sync;
            if (!InActiveScene)
            {
                return;
            }
            if (response.Successful)
            {
                IsReady = true;
                Ready?.Invoke();
                return;
            }
            Failed?.Invoke(response.StatusCode);
            await FrontEnd.Current.ShowAlert(L("menu.error"), ErrorMessages.Default(response.StatusCode));
        }
    }

    /// <summary>Hello, then a sync when the service's data differs; failures come back as a response, never thrown.</summary>
    public static async Task<ServiceResponse> RunAsync()
    {
        try
        {
            ServiceResponse response = await Core.WebService.Api.UpdateDataIfOldAsync();
            if (response.Successful)
            {
                ClientServices.Log.Info("Start-up data sync finished.");
            }
            else
            {
                ClientServices.Log.Warning("Start-up data sync failed with status " + response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            }
            return response;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or InvalidDataException)
        {
            ClientServices.Log.Warning("Start-up data sync failed: " + e.Message);
            return new ServiceResponse(500);
        }
    }

    /// <summary>Once the menu has been left, its start-up step neither reports nor starts again.</summary>
    private bool InActiveScene => !IsDestroyed && !Object.IsDestroyed && ReferenceEquals(Object.Scene, Runtime.Scene);

    private static string L(string key) => LocalizationMethods.GetLocalString(key, false);
}
