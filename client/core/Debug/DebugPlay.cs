using Brindlecraft.Common.Model;
using Quarn.Client.Core.Services;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.State;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using Data = Quarn.Client.Core.DataStore.Data;

namespace Quarn.Client.Core.Debug;

/// <summary>
/// The development road into the game: with the token already stored, says hello, brings the data up to date,
/// loads the library, fetches the account and the slots and plays the latest living character, without menus.
/// Any failure goes back to the menu scene.
/// </summary>
public sealed class DebugPlay : Behavior
{
    /// <summary>Shows the loading overlay over a task with a text; the front end sets it, none shows nothing.</summary>
    public static ILoadingCover? ShowLoading => ClientContext.Current.Presentation.LoadingCover;

    /// <summary>The steps taken; by default the web service, the library, the session and the scene navigation.</summary>
    public IDebugPlaySteps Steps { get; set; } = new DebugPlaySteps();

    /// <summary>The running operation, once started.</summary>
    public Task? Operation { get; private set; }

    protected override void OnCreated()
    {
        Operation = DebugPlayAsync();
        ShowLoading?.Show(Operation, "Connecting...");
        Runtime.MainThread.Forget(Operation, "debug play");
    }

    /// <summary>Runs the road; each refusal loads the menu scene, a thrown error only ends the task.</summary>
    public async Task DebugPlayAsync()
    {
        IDebugPlaySteps steps = Steps;
        ServiceResponse<HelloResponse> hello = await steps.HelloAsync();
        if (!hello.Successful)
        {
            steps.GotoMenu();
            return;
        }
        if (hello.Object?.Hash is { } hash && hash == steps.LocalDataHash)
        {
            steps.Log("Game data is up to date.");
        }
        else
        {
            ServiceResponse update = await steps.UpdateDataAsync();
            if (!update.Successful)
            {
                steps.GotoMenu();
                return;
            }
        }
        await steps.LoadLibraryAsync(steps.LocalDataHash);

        ClientContext.Current.Session.Account = null;
        ClientContext.Current.Session.CharacterSlots = [];
        ServiceResponse<GetAccountResponse> account = await steps.AccountGetAsync();
        if (!account.Successful || account.Object == null)
        {
            steps.GotoMenu();
            return;
        }
        ClientContext.Current.Session.Account = account.Object;
        steps.Log("Received account information");

        ServiceResponse<GetAllCharacterSlotResponse> slots = await steps.CharacterSlotGetAllAsync();
        if (!slots.Successful)
        {
            steps.GotoMenu();
            return;
        }
        ClientContext.Current.Session.CharacterSlots = [.. (slots.Object?.CharacterSlots ?? []).Where(static s => s != null).OrderBy(static s => s.Ordinal)];
        steps.Log("Received character information");

        if (await steps.GetCurrentRegionAsync() == null)
        {
            steps.GotoMenu();
            return;
        }
        GetCharacterSlotResponse? slot = ChooseSlot(Session.CharacterSlots ?? []);
        if (slot == null)
        {
            steps.GotoMenu();
            return;
        }
        ServiceResponse play = await steps.PlayAsync(slot);
        if (!play.Successful)
        {
            steps.GotoMenu();
        }
    }

    /// <summary>
    /// The slot to play: the latest played living character; empty slots and dead characters count from their
    /// slot's creation moved back 999 years, so every living character comes first. Equal keys keep their order.
    /// </summary>
    public static GetCharacterSlotResponse? ChooseSlot(IEnumerable<GetCharacterSlotResponse> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        return slots.OrderByDescending(TimeKey).FirstOrDefault();
    }

    /// <summary>The time a slot sorts by.</summary>
    public static DateTime TimeKey(GetCharacterSlotResponse slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.Character is { DeathType: DeathType.None } living)
        {
            return living.LastPlayedAt;
        }
        // DateTime stops at year 1: a slot created earlier than year 1000 takes the earliest time.
        return slot.CreatedAt.Year > 999 ? slot.CreatedAt.AddYears(-999) : DateTime.MinValue;
    }
}

/// <summary>What the debug road calls, one member per step, so it can run against fakes.</summary>
public interface IDebugPlaySteps
{
    long LocalDataHash { get; }

    Task<ServiceResponse<HelloResponse>> HelloAsync();

    Task<ServiceResponse> UpdateDataAsync();

    Task LoadLibraryAsync(long hash);

    Task<ServiceResponse<GetAccountResponse>> AccountGetAsync();

    Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync();

    Task<GetRegionResponse?> GetCurrentRegionAsync();

    Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot);

    void GotoMenu();

    void Log(string message);
}

/// <summary>The real steps: the web service, the library, the session and the scene navigation.</summary>
public sealed class DebugPlaySteps : IDebugPlaySteps
{
    public long LocalDataHash => Data.Manifest.Hash;

    public Task<ServiceResponse<HelloResponse>> HelloAsync() => WebService.Api.HelloAsync();

    public Task<ServiceResponse> UpdateDataAsync() => WebService.Api.UpdateDataAsync();

    public Task LoadLibraryAsync(long hash) => Library.LoadAsync(hash);

    public Task<ServiceResponse<GetAccountResponse>> AccountGetAsync() => WebService.Api.GetClient().AccountGetAsync();

    public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync() => WebService.Api.GetClient().CharacterSlotGetAllAsync();

    public Task<GetRegionResponse?> GetCurrentRegionAsync() => Session.GetCurrentRegionAsync();

    public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot) => Session.PlayAsync(slot);

    public void GotoMenu() => SceneNav.GotoMenu();

    public void Log(string message) => ClientServices.Log.Info(message);
}
