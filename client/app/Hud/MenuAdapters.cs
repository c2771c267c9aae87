/*
 * Builds the HUD menus on their own canvas and wires them in both directions. Towards the world,
 * one WorldLink stands behind several menu seams and turns their requests into world pushes,
 * simulation reads and UI manager calls. Towards the menus, small private adapters wrap the built
 * menus and are assigned to the UI manager, or to the control manager for touch input, which then
 * call through them. Place does the wiring in one pass and needs the inventory slots to be filled
 * in beforehand. The adapters keep no data of their own, so each read goes through to the wrapped
 * object.
 */
using System.Numerics;
using Brindlecraft.Common.Capture;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Capture;
using Quarn.Client.Ui.Hud.Controller;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.Ui.Hud.Party;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Party;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Seams;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using WorldModel = Quarn.Client.WorldView.World;

namespace Quarn.Client.Hud;

/// <summary>
/// Puts the HUD's menus into the game scene and joins them to the world: the world's records reach the trade and
/// party displays, the UI manager drives the connecting cover, the merchant menu and the touch buttons' energy.
/// </summary>
public static class MenuAdapters
{
    /// <summary>
    /// Returns the built menu set, whose parts the caller can wire further. The scene, world and UI
    /// manager are required and checked before anything is built. Without a use manager the touch
    /// ability seam stays null, and without a control manager the touch sticks and buttons are
    /// built but not registered as inputs.
    /// </summary>
    public static HudMenuSet Place(Scene scene, WorldModel world, UIManager ui, ControlManager? control = null, UseManager? use = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        var style = GameHud.DefaultStyle(scene.Runtime.Graphics);
        var canvas = FrontEndStyle.Canvas(scene, "HUD Menus", style);
        canvas.Object.Get<Canvas>()!.SortOrder = 10;
        canvas.Object.Add(Ui.Widgets.Layout.UiScaler.ForGameCanvas());
        // The link is made before the menus because Build takes it as a seam, while the adapters
        // further down can only be made afterwards, since they wrap what Build returns.
        var link = new WorldLink(world, ui);
        // The manager fills slots 0 to 4 with the equipment; the touch ability buttons mirror those five.
        var abilitySlots = new Ui.Hud.Mobile.IAbilitySlotPicture[UIManager.EquipSlots];
        for (int i = 0; i < abilitySlots.Length; i++)
        {
            // Both the number and the kind of slot are checked, so the inventory must have
            // registered its slots with the UI manager by now. With four slots registered, for
            // example, index 4 fails the count test and the exception ends Place before any menu
            // is built.
            abilitySlots[i] = i < ui.Slots.Count && ui.Slots[i] is InventoryHud.SlotDisplay display
                ? display.Slot
                : throw new InvalidOperationException("The touch buttons mirror the inventory's first five slots.");
        }
        var menus = Ui.Hud.HudMenus.Build(canvas, new HudMenuSeams
        {
            Trade = link,
            Merchant = link,
            Split = link,
            Party = link,
            Home = link,
            Capture = link,
            AbilityUse = use != null ? new TouchAbilityUse(use) : null,
            AbilitySlots = abilitySlots,
            Handheld = Session.DeviceType == DeviceKind.Handheld,
        });
        // The preview component must be added before the next line fetches it to wrap it in
        // Playback; the null-forgiving operator there relies on this order.
        menus.Capture.PreviewObject.Add<CapturePreview>();
        menus.Capture.Menu.Preview = new Playback(menus.Capture.PreviewObject.Get<CapturePreview>()!);
        ReplayButton.Build(canvas, ui, menus.Capture.Menu);
        // The connecting cover stays over everything, the replay button included.
        menus.Capture.Connecting.Object.MoveToLast();
        ui.Trade = new TradeWindow(menus.Trade);
        ui.Party = new PartyWindow(menus.Party);
        ui.MerchantMenu = new MerchantWindow(menus.Merchant.Merchant);
        ui.Connecting = new Connecting(menus.Capture.Connecting);
        ui.EnergyDisplays.Add(new TouchEnergy(menus.Mobile.AbilityButtons));
        // The touch root's own active flag is read once, here. If it is off at this moment,
        // neither the sticks nor the buttons are registered, and switching the root on later does
        // not make up for that.
        if (control != null && menus.Mobile.Root.ActiveSelf)
        {
            control.MobileAttack = new TouchButtons(menus.Mobile.Buttons);
            control.AddInputs(menus.Mobile.Stick, menus.Mobile.Buttons);
            // The attack stick goes in by a second call, in the second argument, with null in the
            // place that the first call gives to the movement stick.
            control.AddInputs(null, menus.Mobile.AttackStick);
        }
        return menus;
    }

    private sealed class TradeWindow(TradeMenu menu) : ITradeWindow
    {
        public bool IsOpen => menu.InTrade;

        public uint TradeEntityId => menu.TradeEntityId;

        public void Cancel() => menu.Cancel();

        public void StartTrade(uint tradeEntityId, ref TradeParticipantsData data) => menu.StartTrade(tradeEntityId, ref data);

        public void UpdateTrade(ref TradeStateData data) => menu.UpdateTrade(ref data);

        public void EndTrade() => menu.EndTrade();
    }

    private sealed class PartyWindow(PartyController party) : IPartyWindow
    {
        public uint EntityId => party.EntityId;

        public void HandleData(uint partyEntityId, ref PartyData data) => party.HandleData(partyEntityId, ref data);

        public void Hide() => party.Hide();

        public void LoadData() => party.LoadData();
    }

    private sealed class Connecting(ConnectingScreen screen) : IConnectingScreen
    {
        public bool Active => screen.Active;

        public void Show() => screen.Show();

        public void FadeOut() => screen.FadeOut();
    }

    /// <summary>
    /// Passes cooldown, charges and maximum charges on to the touch button with the same index as
    /// the ability slot.
    /// </summary>
    private sealed class TouchEnergy(MobileAbilityButton[] buttons) : IAbilityEnergyDisplay
    {
        public void UpdateCooldown(int index, float progress, int charges, int maxCharges)
        {
            // The unsigned comparison covers both ends of the range in one test: -1 becomes
            // 4294967295 and fails just as an index past the last button does. Updates for slots
            // without a touch button are dropped silently.
            if ((uint)index < (uint)buttons.Length)
            {
                buttons[index].SetFill(progress, charges, maxCharges);
            }
        }
    }

    /// <summary>
    /// Passes on only the fact that a new world began; the map info is not used by the buttons.
    /// </summary>
    private sealed class TouchButtons(MobileButtons buttons) : IMobileButtons
    {
        public void NewWorld(ref MapInfoData info) => buttons.NewWorld();
    }

    private sealed class Playback(CapturePreview preview) : ICapturePlayback
    {
        public bool Playing { get => preview.Playing; set => preview.Playing = value; }

        public int PlaybackFrameRate { get => preview.PlaybackFrameRate; set => preview.PlaybackFrameRate = value; }

        public Vector2 FitSize { get => preview.FitSize; set => preview.FitSize = value; }

        public void LoadFrames() => preview.LoadFrames();

        public void NextFrame() => preview.NextFrame();

        public void PreviousFrame() => preview.PreviousFrame();

        public Task<string> ExportPngAsync() => preview.ExportPngAsync();
    }

    /// <summary>The world as the menus reach it.</summary>
    private sealed class WorldLink(WorldModel world, UIManager ui)
        : ITradeWorld, IMerchantWorld, ISplitWorld, IPartyDisplayWorld, IHomeWorld, ICaptureHost
    {
        public uint ControlledId => world.Simulation.ControlledId;

        public bool ControlledIsCharacter => world.GetControlledEntity() is Character;

        /// <summary>
        /// The pattern is false when nothing is controlled or when the controlled entity is not a
        /// character, so callers need no null check of their own.
        /// </summary>
        public bool HasOpenSlot => world.GetControlledEntity() is Character { HasOpenSlot: true };

        /// <summary>
        /// Compares the squared length of the last move with 1e-10, which avoids a square root and
        /// means a length under about 0.00001. A move of (0.001, 0) gives 0.000001 and counts as
        /// moving. With no controlled entity the result is false, not true.
        /// </summary>
        public bool ControlledStandsStill =>
            world.GetControlledEntity() is { } e && ((e.LastMoveDelta.X * e.LastMoveDelta.X) + (e.LastMoveDelta.Y * e.LastMoveDelta.Y)) < 1e-10f;

        public void Push(in TradeChangeData data) => world.Push(data);

        public void Push(in TradeActionData data) => world.Push(data);

        public void Push(in SplitData data) => world.Push(data);

        public void ClearSelections() => ui.SlotController.Clear();

        /// <summary>A chosen offer is framed in the inventory, on the slot it came from.</summary>
        public void SetSelection(byte slotIndex, bool selected)
        {
            // An index past the registered slots, a slot of another display type or a slot without
            // a controller is ignored, so a selection that has no place in the inventory changes
            // nothing.
            if (slotIndex < ui.Slots.Count && ui.Slots[slotIndex] is InventoryHud.SlotDisplay { Slot: { SlotController: { } controller } slot })
            {
                controller.SetSelection(slot, selected);
            }
        }

        public bool CanInteract(uint entityId) => world.Simulation.Interact(entityId, out _);

        public void AcceptOffer(uint entityId, byte index, Model.Merchant.MerchantOffer offer) => world.Interaction.AcceptOffer(entityId, index, offer);

        /// <summary>
        /// Adds up the stacks of one item type over every inventory block, so stacks of 3 and 5
        /// give 8. The sum is a long and is counted anew on each call.
        /// </summary>
        public long CountOf(ushort itemType)
        {
            if (world.GetControlledEntity() is not Character)
            {
                return 0;
            }
            // The ref local refers to the simulation's own inventory instead of a copy; this
            // method only reads through it.
            ref var inventory = ref world.Simulation.Private.Inventory;
            long count = 0;
            // The bag's blocks and the consumables row: the game server pays from the row what the bag lacks.
            for (int n = 0; n < Model.Structs.MainInventory.InventoryLength; n++)
            {
                var bag = inventory.GetInventory(n);
                for (int i = 0; i < Model.Structs.Inventory.ItemLength; i++)
                {
                    count += bag[i].Type == itemType ? bag[i].Count : 0;
                }
            }
            return count;
        }

        /// <summary>
        /// Each call makes a new wrapper, so two results for the same entity are different objects
        /// and should not be compared by reference. An unknown id or an entity that is not a
        /// character gives null.
        /// </summary>
        public IPartyCharacter? GetCharacter(uint entityId) =>
            world.GetEntity(entityId) is Character character ? new PartyCharacter(character) : null;

        public void PushChat(string text) => world.Chat.Push(text);

        public void HomeStart() => world.Push(default(HomeStartData));

        public void HomeCancel() => world.Push(default(HomeCancelData));

        public Task SaveClipAsync() => ui.Clips.SaveClipAsync();

        public void ShareFile(string path) => ui.Clips.ShareFile(path);

        public void StartDisconnect() => world.LifeSystem.StartDisconnect();

        public void ToggleMap() => ui.ToggleMap();
    }

    /// <summary>
    /// Reads the character afresh at each access, so health, maximum health and portrait follow the
    /// entity for as long as the wrapper is held.
    /// </summary>
    private sealed class PartyCharacter(Character character) : TooltipCharacter(character), IPartyCharacter
    {
        public Sprite? PortraitSprite => Entity.Definition.GetPortraitSprite(Vector2.Zero);

        public float ServerHealth => Entity.Health;

        public float MaxHealth => Entity.GetStatFunctional(StatType.MaxHealth);
    }
}
