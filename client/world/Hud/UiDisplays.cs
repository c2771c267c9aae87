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

/// <summary>Something on the display that is only shown or hidden (the inventory group, a marker).</summary>
public interface IUiElement
{
    /// <summary>Shows or hides the element; setting the state it already has changes nothing.</summary>
    void SetShown(bool shown);
}

/// <summary>The strand of the controlled character's blessings.</summary>
public interface IBlessingDisplay
{
    /// <summary>The strand is shown only while a character is controlled.</summary>
    void SetShown(bool shown);

    /// <summary>The blessings to show; <paramref name="popOnChange"/> animates the slots that changed.</summary>
    void SetBlessings(in BlessingsData data, bool popOnChange);

    /// <summary>The textures were reloaded: the strand takes its sprites again.</summary>
    void Reload();
}

/// <summary>The panels of the bosses that are alive and on screen.</summary>
public interface IBossDisplay
{
    /// <summary>
    /// The bosses to show this frame, in the world's order. The list is the manager's and is refilled every frame:
    /// read it during the call, keep no reference to it.
    /// </summary>
    void SetBosses(IReadOnlyList<Entity> bosses);
}

/// <summary>The experience bar and the experience orbs.</summary>
public interface IExperienceDisplay
{
    /// <summary>
    /// Called every frame with the controlled character's progress (level 1 and nothing else without one); the
    /// display is expected to do work only when a figure changed.
    /// </summary>
    void SetExperience(int level, ulong experience, ulong honor, in BlessingsData blessings);
}

/// <summary>One item slot of the bar: slots 0 to 4 hold the equipment, 5 to 19 the inventory.</summary>
public interface ISlotDisplay
{
    /// <summary>The entity whose items the slot shows and the slot's index in the bar; sounds stay off until the next item.</summary>
    void SetOwner(uint entityId, int index);

    /// <summary>The class and thread type of the character, which decide which items the slot accepts.</summary>
    void SetClass(ushort classType, ushort threadType);

    /// <summary>The item shown; <paramref name="playSfx"/> lets a change of item play its sound.</summary>
    void SetItem(ItemValue item, bool playSfx);

    /// <summary>The textures were reloaded.</summary>
    void Reload();
}

/// <summary>The slot bar's controller: selection, the equipped marks and the ability energy of slots 0 to 4.</summary>
public interface ISlotController : IAbilityEnergyDisplay
{
    /// <summary>Drops any selection and drag.</summary>
    void Clear();

    /// <summary>The slot (0 to 4) marked as the equipped armor, or -1 for none.</summary>
    void SetEquippedArmor(int slot);

    /// <summary>The slot (0 to 4) marked as the equipped weapon, or -1 for none.</summary>
    void SetEquippedWeapon(int slot);
}

/// <summary>One stat's line in the stats panel.</summary>
public interface IStatDisplay
{
    /// <summary>
    /// The functional value, the increase over the base (increases plus multiplier bonus) and whether a multiplier
    /// is active; called every frame.
    /// </summary>
    void SetStat(int value, int increase, bool multiplied);
}

/// <summary>The small portrait of the controlled character.</summary>
public interface IPortraitDisplay
{
    /// <summary>
    /// Shown exactly while a character is controlled; <paramref name="sprite"/> (pivot at its lower left corner) is
    /// drawn at the size of its texture rectangle, and may be none when the definition has no portrait.
    /// </summary>
    void SetPortrait(bool shown, Sprite? sprite);
}

/// <summary>The slots of the pick-up containers in reach.</summary>
public interface IPickupSlots
{
    /// <summary>
    /// Called every frame with the world's live sequence of containers (read it during the call) and the
    /// controlled character's class and thread type, both 0 without one.
    /// </summary>
    void SetItems(IEnumerable<IPickupContainer> containers, ushort classType, ushort threadType);
}

/// <summary>The screen shown when the controlled character dies.</summary>
public interface IDeathScreen
{
    void Show(ref DeathData data, Simulation simulation);
}

/// <summary>A menu of the display that can be open or closed.</summary>
public interface IUiMenu
{
    bool IsOpen { get; }

    /// <summary>Closes the menu (and any child it opened).</summary>
    void Pop();
}

/// <summary>The merchant menu as the manager opens it.</summary>
public interface IMerchantWindow : IUiMenu
{
    /// <summary>Shows the wares of the merchant, which stands within reach.</summary>
    void Setup(Entity merchant);
}

/// <summary>The stack of open menus.</summary>
public interface IMenuController
{
    /// <summary>Opens the menu on top of the stack.</summary>
    void Push(IUiMenu menu);

    /// <summary>Closes the menu opened on top of the root, if any.</summary>
    void PopChild();
}

/// <summary>The trade window as the manager drives it, beside the records it receives.</summary>
public interface ITradeWindow : ITradeMenu
{
    bool IsOpen { get; }

    /// <summary>The player cancels the running trade.</summary>
    void Cancel();
}

/// <summary>The bank window as the world and the manager drive it, beside the records it receives.</summary>
public interface IBankWindow : IBankMenu
{
    /// <summary>Forgets the rows of the previous map's bank.</summary>
    void Clear();

    /// <summary>Opens the bank of this world object, or closes it when it is open.</summary>
    void Toggle(WorldObject bank);
}

/// <summary>The wardrobe window as the world drives it, beside the unlocks it receives.</summary>
public interface IWardrobeWindow : IWardrobeMenu
{
    /// <summary>Opens the wardrobe of this world object.</summary>
    void Setup(WorldObject wardrobe);
}

/// <summary>The party panel as the manager drives it, beside the records it receives.</summary>
public interface IPartyWindow : IPartyDisplay
{
    /// <summary>Shows the party again from the last record, for the entity now controlled.</summary>
    void LoadData();
}

/// <summary>The compass that points at an entity.</summary>
public interface ICompassDisplay
{
    /// <summary>The entity pointed at; 0 for none.</summary>
    uint EntityId { get; set; }
}

/// <summary>A minimap view: the map minimap or the travel minimap.</summary>
public interface IMinimapView
{
    /// <summary>A new map: the view resets its zoom and offset.</summary>
    void NewWorld();

    /// <summary>The view centres on this point, in tiles.</summary>
    void SetFocus(Vector2 focus);
}

/// <summary>The travel minimap: a minimap view that knows from which travel point it was opened.</summary>
public interface ITravelMinimap : IMinimapView
{
    /// <summary>The entity of the travel point the menu was opened at.</summary>
    uint EntityId { get; set; }
}

/// <summary>The minimap's texture of discovered tiles.</summary>
public interface IMinimapTexture
{
    void NewWorld(in MapInfoData info);

    void SetTile(in CoordTile tile);
}

/// <summary>The quest tooltip of the display.</summary>
public interface IQuestTooltip
{
    /// <summary>Rolled up to its title bar.</summary>
    bool RolledUp { get; }

    /// <summary>Unrolls to the height of its content, animated.</summary>
    void RollToContentSize();

    /// <summary>Rolls to this height, at once or animated.</summary>
    void RollTo(float height, bool instant);
}

/// <summary>Builds the quest tooltip at the quest anchor and takes it back.</summary>
public interface IQuestTooltips
{
    /// <summary>
    /// The tooltip of the quest's progress, placed under the quest anchor with its top left corner there and
    /// following it; <paramref name="popIn"/> scales a new tooltip in (a rebuilt one appears at once);
    /// <paramref name="onClick"/> runs when the tooltip is clicked. None when nothing can be shown.
    /// </summary>
    IQuestTooltip? BuildQuestProgress(QuestDefinition quest, in QuestProgressData progress, World world, bool popIn, Action onClick);

    void Return(IQuestTooltip tooltip);
}

/// <summary>The options the manager reads and writes beyond those of <see cref="IUiInput"/>.</summary>
public interface IUiOptions
{
    /// <summary>Menus close when the controlled character takes damage.</summary>
    bool CloseMenusOnDamage { get; }

    /// <summary>The quest tooltip was last left rolled up; kept across maps and sessions.</summary>
    bool QuestRolled { get; set; }

    /// <summary>The key that rolls the quest tooltip up or down went down this frame.</summary>
    bool ToggleQuestKeyDown { get; }
}
