using System.Collections.Immutable;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Clips;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Notifications;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Hud;

/// <summary>A chat line's display.</summary>
public interface IChatContainer
{
    bool Shown { get; }

    void AddChat(in ChatEntry chat);
}

/// <summary>The chat input line.</summary>
public interface IChatInput
{
    /// <summary>Set for the frame after a line was sent; the manager resets it.</summary>
    bool DidSubmit { get; set; }

    void Show(string text);
}

/// <summary>Where an ability's energy shows: the slot bar and the touch buttons.</summary>
public interface IAbilityEnergyDisplay
{
    void UpdateCooldown(int index, float progress, int charges, int maxCharges);
}

/// <summary>The connecting screen.</summary>
public interface IConnectingScreen
{
    bool Active { get; }

    void Show();

    void FadeOut();
}

/// <summary>The keys and options the manager reads each frame.</summary>
public interface IUiInput
{
    bool CommandKeyDown { get; }

    bool ChatKeyDown { get; }

    bool SaveClipKeyDown { get; }

    /// <summary>A user-interface element is selected (a text field may be edited).</summary>
    bool AnySelected { get; }

    bool WorldChatOption { get; }

    bool CaptureEnabledOption { get; }
}

/// <summary>One ability's energy as the displays show it.</summary>
public readonly record struct AbilityEnergy(float Progress, int Charges);

/// <summary>
/// The hub of the in-game interface: the world tells it what happens, and every rendered frame it refreshes the
/// displays from the simulation. Every display starts as a stand-in that shows nothing, so a scene sets only those
/// it has.
/// </summary>
public sealed partial class UIManager : Manager, IWorldUi, IWorldLifeUi
{
    /// <summary>Slots 0 to 4 show the equipment, 5 to 19 the first fifteen inventory items.</summary>
    public const int SlotCount = 20;

    /// <summary>Equipment slots at the front of the bar.</summary>
    public const int EquipSlots = 5;

    /// <summary>The height of a rolled-up quest tooltip: its title bar.</summary>
    public const float RolledQuestHeight = 26;

    /// <summary>The stats panel's lines, in the order they are refreshed.</summary>
    public static readonly ImmutableArray<StatType> StatOrder =
        [StatType.MaxHealth, StatType.Defense, StatType.Dexterity, StatType.Speed, StatType.Strength, StatType.Vigor];

    private readonly List<Entity> _shownBosses = [];
    private readonly Action _toggleQuest;
    private World? _world;

    /// <summary>A manager to be attached to its world later (the world takes its managers when it is made).</summary>
    public UIManager()
    {
        _toggleQuest = ToggleQuest;
    }

    public UIManager(World world)
        : this()
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>The world refreshed from; nothing is refreshed without one.</summary>
    public World? World
    {
        get => _world;
        set => _world = value;
    }

    public List<IChatContainer> ChatContainers { get; } = [];

    public IChatInput? ChatInput { get; set; }

    public IConnectingScreen? Connecting { get; set; }

    /// <summary>Displays of the ability energy beside the slot controller (the touch buttons); each gets every index.</summary>
    public List<IAbilityEnergyDisplay> EnergyDisplays { get; } = [];

    public IUiInput? Input { get; set; }

    public IUiOptions Options { get; set; } = NullUiDisplays.Instance;

    /// <summary>The death screen is shown: capture cannot be restarted by its option meanwhile.</summary>
    public bool DeathScreenShown { get; set; }

    /// <summary>Shown while the simulation has lost its connection.</summary>
    public Action<bool>? BadConnection { get; set; }

    public ClipSharing Clips { get; } = new();

    /// <summary>The running saves, newest last.</summary>
    public Task? LastSave { get; private set; }

    /// <summary>The item slots of the bar, in bar order; only as many as are given are filled.</summary>
    public List<ISlotDisplay> Slots { get; } = [];

    /// <summary>The stats panel's line of each stat that has one.</summary>
    public Dictionary<StatType, IStatDisplay> Stats { get; } = [];

    public ISlotController SlotController { get; set; } = NullUiDisplays.Instance;

    public IPickupSlots PickupSlots { get; set; } = NullUiDisplays.Instance;

    public IUiElement InventoryCluster { get; set; } = NullUiDisplays.Instance;

    public IDeathScreen DeathScreen { get; set; } = NullUiDisplays.Instance;

    public IPortraitDisplay Portrait { get; set; } = NullUiDisplays.Instance;

    public IBlessingDisplay Blessings { get; set; } = NullUiDisplays.Instance;

    public IBossDisplay Bosses { get; set; } = NullUiDisplays.Instance;

    public IExperienceDisplay Experience { get; set; } = NullUiDisplays.Instance;

    public IMinimapTexture MinimapTexture { get; set; } = NullUiDisplays.Instance;

    public IMinimapView MapMinimap { get; set; } = NullUiDisplays.Instance;

    public ITravelMinimap TravelMinimap { get; set; } = NullUiDisplays.Instance;

    public ICompassDisplay Compass { get; set; } = NullUiDisplays.Instance;

    public IMenuController MenuController { get; set; } = NullUiDisplays.Instance;

    public IUiMenu? MapMenu { get; set; }

    public IUiMenu? OptionsMenu { get; set; }

    public IUiMenu? TravelMenu { get; set; }

    public IUiMenu? TutorialMenu { get; set; }

    public IUiMenu? MerchantMenu { get; set; }

    public IQuestTooltips QuestTooltips { get; set; } = NullUiDisplays.Instance;

    /// <summary>The arrow of the move input under the controlled character.</summary>
    public Overlays.MovementAngleIndicator? MovementArrow { get; set; }

    /// <summary>The server's notifications and the client's own.</summary>
    public INotificationManager Notifications { get; set; } = NullGameUi.Instance;

    /// <summary>The tutorial banner, told of every new map.</summary>
    public TutorialNotificationManager? Tutorial { get; set; }

    public IBankWindow Bank { get; set; } = NullUiDisplays.Instance;

    public IMaintenanceBanner Maintenance { get; set; } = NullGameUi.Instance;

    public IPartyWindow Party { get; set; } = NullUiDisplays.Instance;

    public IRequestList Requests { get; set; } = NullGameUi.Instance;

    public ITradeWindow Trade { get; set; } = NullUiDisplays.Instance;

    public IClockDisplay Clock { get; set; } = NullGameUi.Instance;

    public IWardrobeWindow Wardrobe { get; set; } = NullUiDisplays.Instance;

    IBankMenu IGameUi.Bank => Bank;

    IPartyDisplay IGameUi.Party => Party;

    ITradeMenu IGameUi.Trade => Trade;

    IWardrobeMenu IGameUi.Wardrobe => Wardrobe;

    public IWorldTooltips WorldTooltips { get; set; } = NullWorldServices.Instance;

    public uint CompassTarget { get; private set; }

    /// <summary>A world chat line is dropped while the world-chat option is off; every shown container gets the rest.</summary>
    public void AddChat(in ChatEntry chat)
    {
        if (chat.Type == ChatType.WorldChat && !(Input?.WorldChatOption ?? true))
        {
            return;
        }
        for (int i = 0; i < ChatContainers.Count; i++)
        {
            if (ChatContainers[i].Shown)
            {
                ChatContainers[i].AddChat(chat);
            }
        }
    }

    public void SetConnecting(bool connecting)
    {
        if (Connecting is not { } screen)
        {
            return;
        }
        if (connecting)
        {
            Clips.SetConnecting(true, screen.Active);
            screen.Show();
        }
        else
        {
            Clips.SetConnecting(false, screen.Active);
            screen.FadeOut();
        }
    }

    /// <summary>
    /// Control moved: every slot belongs to the entity now (keeping its class without one), nothing is marked
    /// equipped, the portrait shows the entity's and the party panel loads again.
    /// </summary>
    public void OnControlEntity(uint controlledId, Entity? entity)
    {
        var (classType, threadType) = ClassOf(entity);
        for (int i = 0; i < Slots.Count; i++)
        {
            Slots[i].SetOwner(controlledId, i);
            if (entity != null)
            {
                Slots[i].SetClass(classType, threadType);
            }
        }
        SlotController.SetEquippedArmor(-1);
        SlotController.SetEquippedWeapon(-1);
        Portrait.SetPortrait(entity != null, entity?.Definition.GetPortraitSprite(Vector2.Zero));
        MovementArrow?.SetTarget(entity);
        Party.LoadData();
    }

    public void OnDeath(ref DeathData data, Simulation simulation)
    {
        InventoryCluster.SetShown(false);
        SlotController.Clear();
        DeathScreen.Show(ref data, simulation);
        DeathScreenShown = true;
    }

    public void SetCompassTarget(uint entityId)
    {
        CompassTarget = entityId;
        Compass.EntityId = entityId;
    }

    /// <summary>Every minimap, menu and panel that belongs to a map starts over.</summary>
    public override void NewWorld(ref MapInfoData info)
    {
        MinimapTexture.NewWorld(info);
        MapMinimap.NewWorld();
        TravelMinimap.NewWorld();
        Party.Hide();
        Bank.Clear();
        Trade.EndTrade();
        Compass.EntityId = 0;
        CompassTarget = 0;
        Tutorial?.NewWorld(info.Flags);
    }

    public void SetPickupItems(IEnumerable<IPickupContainer> containers)
    {
        var (classType, threadType) = ClassOf(_world?.GetControlledEntity());
        PickupSlots.SetItems(containers, classType, threadType);
    }

    public void SetFocus(Vec2 position)
    {
        var focus = new Vector2(position.X, position.Y);
        MapMinimap.SetFocus(focus);
        TravelMinimap.SetFocus(focus);
    }

    public void SetTile(in CoordTile tile) => MinimapTexture.SetTile(tile);

    public void ShowTutorialMenu()
    {
        if (TutorialMenu != null)
        {
            MenuController.Push(TutorialMenu);
        }
    }

    public void ShowTravelMenu(uint entityId)
    {
        TravelMinimap.EntityId = entityId;
        if (TravelMenu != null)
        {
            MenuController.Push(TravelMenu);
        }
    }

    public void ToggleBankMenu(WorldObject bank) => Bank.Toggle(bank);

    public void SetupWardrobeMenu(WorldObject wardrobe) => Wardrobe.Setup(wardrobe);

    /// <summary>The merchant's menu opens in place of any other menu of the HUD.</summary>
    public void ShowMerchantMenu(Entity merchant)
    {
        if (MerchantMenu is IMerchantWindow window)
        {
            MenuController.Push(window);
            window.Setup(merchant);
        }
    }

    public void CloseMerchantMenu()
    {
        if (MerchantMenu is { IsOpen: true } merchant)
        {
            merchant.Pop();
        }
    }

    public void ShowNotification(ushort iconType, int durationMs, ushort sfxId, string message)
    {
        var data = new NotificationData(iconType, (ushort)Math.Clamp(durationMs, 0, ushort.MaxValue), sfxId, message);
        Notifications.HandleData(ref data);
    }

    /// <summary>Every slot takes its textures again, then the blessing strand.</summary>
    public void ReloadTextures()
    {
        for (int i = 0; i < Slots.Count; i++)
        {
            Slots[i].Reload();
        }
        Blessings.Reload();
    }

    public void ToggleMap() => Toggle(MapMenu);

    public void ToggleOptions() => Toggle(OptionsMenu);

    private void Toggle(IUiMenu? menu)
    {
        if (menu == null)
        {
            return;
        }
        if (menu.IsOpen)
        {
            menu.Pop();
        }
        else
        {
            MenuController.Push(menu);
        }
    }

    /// <summary>Marks the first equipment slot holding an item of the type as the equipped armor.</summary>
    public void SetEquippedArmor(ushort itemType) => SlotController.SetEquippedArmor(GetFirstEquipSlot(itemType));

    /// <summary>Marks the first equipment slot holding an item of the type as the equipped weapon.</summary>
    public void SetEquippedWeapon(ushort itemType) => SlotController.SetEquippedWeapon(GetFirstEquipSlot(itemType));

    /// <summary>The first equipment slot of the controlled character holding the type; -1 for type 0 or none.</summary>
    public int GetFirstEquipSlot(ushort itemType)
    {
        if (itemType == 0 || _world == null)
        {
            return -1;
        }
        ref var state = ref ControlledState(_world.Simulation, out bool found);
        return found ? state.Equips.GetIndexOfType(itemType) : -1;
    }

    public void SetExperience(ulong experience, int level, ulong honor, in BlessingsData blessings) =>
        Experience.SetExperience(level, experience, honor, blessings);

    /// <summary>Every slot shows nothing and belongs to no one.</summary>
    public void ClearSlots()
    {
        for (int i = 0; i < Slots.Count; i++)
        {
            Slots[i].SetOwner(0, i);
            Slots[i].SetItem(ItemValue.Empty, false);
        }
    }

    /// <summary>(open, text): the command key opens the chat with "/", the chat key with nothing.</summary>
    public (bool Open, string Text) GetChatButtonActions() =>
        Input is { CommandKeyDown: true } ? (true, "/") : (Input?.ChatKeyDown ?? false, "");

    private static (ushort ClassType, ushort ThreadType) ClassOf(Entity? entity) =>
        entity is { InWorld: true } e ? (e.Definition?.Type ?? 0, e.State.Blessings[0]) : (entity?.Definition?.Type ?? (ushort)0, (ushort)0);

    /// <summary>Capture settings from the options and the screen.</summary>
    public void OnCaptureOptionChange(int frameRate, bool lowQuality, int screenWidth, int screenHeight) =>
        Clips.OnCaptureOptionChange(frameRate, lowQuality, screenWidth, screenHeight);

    public void OnCaptureEnabledChange(bool enabled) => Clips.OnCaptureEnabledChange(enabled, DeathScreenShown);

    public void SaveClip() => LastSave = Clips.SaveClipAsync();
}
