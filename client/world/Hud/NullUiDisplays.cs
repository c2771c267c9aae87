/*
 * Gives UIManager's display properties, and its options, something to call before a scene assigns
 * real ones, so the manager can call them without null checks. Void methods discard their
 * arguments, getters return fixed values and setters drop what they are given. Those fixed values
 * also steer the manager: closed windows and switched-off options make it skip the work that
 * depends on them.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;
using Simulation = Quarn.Model.Simulation.Simulation;

namespace Quarn.Client.WorldView.Hud;

/// <summary>
/// Displays that show nothing, the manager's stand-ins until the scene gives it the real ones: every step that
/// has no display then does nothing.
/// </summary>
public sealed class NullUiDisplays :
    IUiElement, IBlessingDisplay, IBossDisplay, IExperienceDisplay, ISlotController, IPortraitDisplay, IPickupSlots,
    IDeathScreen, IUiMenu, IMenuController, ITradeWindow, IBankWindow, IWardrobeWindow, IPartyWindow, ICompassDisplay,
    ITravelMinimap, IMinimapTexture, IQuestTooltips, IUiOptions
{
    /// <summary>
    /// No state is held, so this one object can stand behind many manager properties at once, and
    /// replacing one of them leaves the others working.
    /// </summary>
    public static NullUiDisplays Instance { get; } = new();

    /// <summary>
    /// CloseOnDamage reads this through Trade, so with no real trade window it never reaches
    /// Cancel.
    /// </summary>
    public bool IsOpen => false;

    public uint TradeEntityId => 0;

    /// <summary>
    /// EntityId is implemented explicitly per interface because the party's is only read here,
    /// while the compass and travel minimap ones can also be set.
    /// </summary>
    uint IPartyDisplay.EntityId => 0;

    uint ICompassDisplay.EntityId
    {
        get => 0;
        set { }
    }

    uint ITravelMinimap.EntityId
    {
        get => 0;
        set { }
    }

    public bool CloseMenusOnDamage => false;

    /// <summary>
    /// A written roll state is lost and reads back as false, so a newly built quest tooltip starts
    /// expanded.
    /// </summary>
    public bool QuestRolled
    {
        get => false;
        set { }
    }

    public bool ToggleQuestKeyDown => false;

    public void SetShown(bool shown)
    {
    }

    public void SetBlessings(in BlessingsData data, bool popOnChange)
    {
    }

    public void Reload()
    {
    }

    public void SetBosses(IReadOnlyList<Entity> bosses)
    {
    }

    public void SetExperience(int level, ulong experience, ulong honor, in BlessingsData blessings)
    {
    }

    public void UpdateCooldown(int index, float progress, int charges, int maxCharges)
    {
    }

    public void Clear()
    {
    }

    public void SetEquippedArmor(int slot)
    {
    }

    public void SetEquippedWeapon(int slot)
    {
    }

    public void SetPortrait(bool shown, Sprite? sprite)
    {
    }

    public void SetItems(IEnumerable<IPickupContainer> containers, ushort classType, ushort threadType)
    {
    }

    public void Show(ref DeathData data, Simulation simulation)
    {
    }

    public void Pop()
    {
    }

    public void Push(IUiMenu menu)
    {
    }

    public void PopChild()
    {
    }

    public void Cancel()
    {
    }

    public void StartTrade(uint tradeEntityId, ref TradeParticipantsData data)
    {
    }

    public void UpdateTrade(ref TradeStateData data)
    {
    }

    public void EndTrade()
    {
    }

    public void HandleData(ref BankInfoData data)
    {
    }

    public void HandleData(ref BankRowData data)
    {
    }

    public void Toggle(WorldObject bank)
    {
    }

    public void Unlocked(ushort unlockedType)
    {
    }

    public void Setup(WorldObject wardrobe)
    {
    }

    public void HandleData(uint partyEntityId, ref PartyData data)
    {
    }

    public void Hide()
    {
    }

    public void LoadData()
    {
    }

    public void NewWorld()
    {
    }

    public void SetFocus(Vector2 focus)
    {
    }

    public void NewWorld(in MapInfoData info)
    {
    }

    public void SetTile(in CoordTile tile)
    {
    }

    /// <summary>
    /// With null, UpdateQuest keeps no tooltip but still counts the quest as synced. A real factory
    /// assigned later is first asked when progress or equipment changes, or after LanguageChanged.
    /// </summary>
    public IQuestTooltip? BuildQuestProgress(QuestDefinition quest, in QuestProgressData progress, World world, bool popIn, Action onClick) => null;

    public void Return(IQuestTooltip tooltip)
    {
    }
}
