namespace Quarn.Client.Hud;

/// <summary>
/// The seams of the game scene that stay on their stand-ins (or empty) on purpose, each with the reason: what
/// fills them is built with a later piece of the client (the inventory and its tooltips, the remaining front-end
/// menus and widgets). Every other seam of the world, its life cycle, the UI manager and the HUD is joined to its
/// real implementation; the scene test over the shipped assets holds both to that.
/// </summary>
public static class LaterSeams
{
    /// <summary>A seam by owner and member ("UI.Bank", "Hud.MapMinimap.Tooltips", "Key.Inventory") and why it waits.</summary>
    public readonly record struct Seam(string Name, string Reason);

    public static readonly Seam[] All =
    [
        new("UI.InventoryCluster", "the inventory group comes with the inventory and its tabs"),
        new("UI.Stats", "the stats panel's lines are item-slot displays, built with the inventory"),
        new("UI.TutorialMenu", "the tutorial menu is one of the front-end menus still to come"),
        new("UI.QuestTooltips", "quest tooltips are built with the tooltips"),
        new("UI.WorldTooltips", "the tooltip builder comes with the tooltips"),
        new("UI.Bank", "the bank menu is one of the front-end menus still to come"),
        new("UI.Wardrobe", "the wardrobe menu is one of the front-end menus still to come"),
        new("UI.Requests", "the party and trade request list comes with the game tabs and player lists"),
        new("UI.Clock", "the day clock is one of the front end's small displays still to come"),
        new("Hud.DeathScreen.Capture", "the death screen's replay of the last seconds is not joined to the scene's recorder yet (its capture switch is off)"),
        new("Hud.MapMinimap.Tooltips", "character tooltips come with the tooltips"),
        new("Hud.PartyMember.CharacterTooltipSource", "character tooltips come with the tooltips"),
        new("Hud.PartyMember.Options", "a member's player options come with the player lists"),
        new("Hud.ControllerSlotSelector.DefaultSlot", "the selector moves over item slots, built with the inventory"),
        new("Hud.ControllerSlotSelector.PickupSlotContainer", "the pick-up slots are item slots, built with the inventory"),
        new("Hud.ControllerSlotSelector.BankMenu", "the bank menu is one of the front-end menus still to come"),
        new("Hud.ControllerSlotSelector.WardrobeMenu", "the wardrobe menu is one of the front-end menus still to come"),
        new("Key.Inventory", "the inventory key toggles the inventory tab, which comes with the game tabs"),
        new("Key.Players", "the players key toggles the players tab, which comes with the game tabs and player lists"),
        new("Key.MainMenu", "Escape closes the open menu (each menu's own); with none open it leads to the front end's main menu, still to come (the options menu's Main menu button leaves meanwhile)"),
        new("Key.ToggleUI", "holding the hide key hides the HUD through the front end's hide control, still to come"),
    ];

    public static bool Contains(string name)
    {
        foreach (var seam in All)
        {
            if (string.Equals(seam.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
