using Brindlecraft.Common.Model;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Core;
using Quarn.Client.Core.Debug;
using Quarn.Client.Core.Loading;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Joins the character-slot menu to the menu scene. On the menus' road (a start at the menus, or the
/// <c>--characters</c> start) a signed-in account ends at the slot menu, which also takes the new character a
/// thread's end asks for; on the debug road the scene stays as it was and the debug road makes that character.
/// </summary>
public sealed class CharacterMenuEntry : Behavior
{
    /// <summary>The menus of the scene; the menu scene's builder gives them.</summary>
    public CharacterMenus? Menus { get; set; }

    /// <summary>Whether this client's road ends at the slot menu.</summary>
    public static bool RoadOn => ClientContext.Current.Layers.Get<Road>().On;

    /// <summary>Whether the menu scene opens on the slot menu itself, without the sign-in screens before it.</summary>
    public static bool OpensAtStart
    {
        get
        {
            var road = ClientContext.Current.Layers.Get<Road>();
            return road.On && Session.Account != null && (road.OpenAtStart || Session.CreateNewCharacter);
        }
    }

    /// <summary>Makes the slot menu the end of this client's road into the world.</summary>
    public static void TakeRoad() => ClientContext.Current.Layers.Get<Road>().On = true;

    /// <summary>A debug-play entry that signs in, loads the account and its slots, then stops at the slot menu.</summary>
    public static void DebugPlay(SceneObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var road = ClientContext.Current.Layers.Get<Road>();
        road.On = true;
        road.OpenAtStart = true;
        entry.Add(new DebugEntry { Steps = new SlotMenuSteps(new DebugPlaySteps()) });
    }

    protected override void OnStart()
    {
        if (Menus == null || !OpensAtStart)
        {
            return;
        }
        // The scene's other menus may hold the focus; their button would hear the confirm keys under the slot menu.
        Runtime.Ui.ClearSelection();
        Menu.Start(Menus.Slots);
    }

    /// <summary>Opens the slot menu over <paramref name="from"/> with the account's slots, fetched afresh.</summary>
    public async Task<bool> OpenSlotsAsync(Menu from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (Menus == null)
        {
            return false;
        }
        var slots = await Core.WebService.Api.GetClient().CharacterSlotGetAllAsync();
        if (!slots.Successful)
        {
            await Core.Seams.FrontEnd.Current.ShowAlert(Core.Localization.LocalizationMethods.GetLocalString("menu.error", false),
                Core.WebService.ErrorMessages.Default(slots.StatusCode));
            return false;
        }
        ClientContext.Current.Session.CharacterSlots = [.. (slots.Object?.CharacterSlots ?? []).Where(static s => s != null).OrderBy(static s => s.Ordinal)];
        if (!from.IsOpen)
        {
            return false;
        }
        Runtime.Ui.ClearSelection();
        from.Push(Menus.Slots);
        return true;
    }

    private sealed class Road
    {
        public bool On { get; set; }

        public bool OpenAtStart { get; set; }
    }
}

/// <summary>The debug road's steps up to the loaded slots; the choice of who to play is the slot menu's.</summary>
public sealed class SlotMenuSteps(IDebugPlaySteps inner) : IDebugPlaySteps
{
    public long LocalDataHash => inner.LocalDataHash;

    public Task<ServiceResponse<Api.Model.Hello.HelloResponse>> HelloAsync() => inner.HelloAsync();

    public Task<ServiceResponse> UpdateDataAsync() => inner.UpdateDataAsync();

    public Task LoadLibraryAsync(long hash) => inner.LoadLibraryAsync(hash);

    public Task<ServiceResponse<Api.Model.Account.GetAccountResponse>> AccountGetAsync() => inner.AccountGetAsync();

    public Task<ServiceResponse<GetAllCharacterSlotResponse>> CharacterSlotGetAllAsync() => inner.CharacterSlotGetAllAsync();

    public Task<Api.Model.Region.GetRegionResponse?> GetCurrentRegionAsync() => inner.GetCurrentRegionAsync();

    public Task<ServiceResponse> PlayAsync(GetCharacterSlotResponse slot)
    {
        SceneNav.GotoMenu();
        return Task.FromResult(new ServiceResponse(200));
    }

    public void GotoMenu() => SceneNav.GotoMenu();

    public void Log(string message) => inner.Log(message);
}
