/*
 * Drives slot dragging, quick use, pickups and ability cooldowns on an inventory that
 * InventoryBuilder makes over a fake world, whose lists record each request. The constructor loads
 * item definitions into the static library, builds the slots, opens the inventory tab and runs one
 * frame; Dispose empties that library again. A drag goes through OnBeginDrag and OnEndDrag, and
 * the drop target is whatever the test has put into the shared hit list by then. Swaps, drops and
 * uses are asserted on the fake world's lists, not on slot contents, because the slots wait for
 * the server.
 */
using System.Numerics;
using System.Text.Json;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Inventory;

public sealed class SlotControllerTests : IDisposable
{
    /// <summary>
    /// These type ids must equal the "Type" numbers in the constructor's JSON, since slots hold
    /// only the id and look the definition up by it.
    /// </summary>
    private const ushort Knight = 100;
    private const ushort Sword = 110;
    private const ushort Mail = 111;
    private const ushort Apple = 112;
    private const uint Me = 7;

    private readonly UiRuntime _t = new();
    private readonly FakeInventoryWorld _world = new() { ControlledEntityId = Me, ControlledClassType = Knight };
    private readonly InventoryParts _parts;
    /// <summary>
    /// The raycaster set up in the constructor reads this list at the moment of a drop. It keeps
    /// its hits from one drag to the next, so a test with several drags has to clear it in between.
    /// </summary>
    private readonly List<UiHit> _nextHits = [];

    public SlotControllerTests()
    {
        // The order of the Knight's SlotTypes fixes the equipment indexes the tests use: Sword is
        // slot 0, Armor slot 1, Ability slot 2. Food is not among them, so an apple fits no
        // equipment slot.
        foreach (string json in (string[])[
            """{"class": "character", "Type": 100, "Name": "Knight", "SlotTypes": ["Sword", "Armor", "Ability", "Boots", "Accessory"]}""",
            """{"class": "item", "Type": 110, "Name": "Sword", "SlotType": "Sword"}""",
            """{"class": "item", "Type": 111, "Name": "Mail", "SlotType": "Armor"}""",
            """{"class": "item", "Type": 112, "Name": "Apple", "SlotType": "Food", "MaxCount": 10}""",
        ])
        {
            // Clone gives an element that does not depend on the lifetime of its JsonDocument.
            CoreLibrary.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!);
        }
        _parts = InventoryBuilder.Build(_t.Canvas, _world, _world.Sounds.Add);
        foreach (var slot in _parts.Slots)
        {
            // Quick use leaves slots of another entity alone, so each slot must belong to the
            // controlled entity before a test acts on it.
            slot.EntityId = Me;
        }
        // The first argument is ignored and only the prepared hits are returned, so the
        // coordinates that tests pass to OnEndDrag do not choose the target.
        _parts.Controller.SlotRaycaster = (_, into) => into.AddRange(_nextHits);
        // With the inventory tab inactive on a handheld no drag starts, so the tab is opened here
        // and one test closes it again on purpose.
        _parts.Tabs.DoSelectTab(_parts.InventoryTab);
        _t.Frame();
    }

    public void Dispose()
    {
        // The library is static and outlives the test instance. SlotTests registers the same ids
        // with other definitions, so entries left behind would leak into it.
        CoreLibrary.Definitions.Clear();
        _t.Dispose();
    }

    private SlotController Controller => _parts.Controller;

    /// <summary>
    /// Overwrites the item of an existing cell and returns that same cell, so two calls with one
    /// index give one slot, not two.
    /// </summary>
    private Slot Slot(int index, ItemValue item)
    {
        var slot = _parts.Slots[index];
        slot.SetItemValue(item);
        return slot;
    }

    /// <summary>Drags the slot's item and lets go over <paramref name="target"/>.</summary>
    private void DragOnto(Slot slot, Slot target)
    {
        // The item must already be in the slot, because an empty one starts no drag. The hits are
        // replaced before the end call, which reads them; otherwise an earlier target would still
        // lie first in the list.
        Controller.OnBeginDrag(slot, new Vector2(100, 100), default);
        _nextHits.Clear();
        _nextHits.Add(new UiHit(target.Object, target.Graphic!, 0, 0));
        Controller.OnEndDrag(slot, new Vector2(300, 200));
    }

    [Fact]
    public void An_ability_s_charge_shows_while_it_recharges_and_its_return_plays_the_slot_s_sound_and_bounces_it()
    {
        var texture = _t.Runtime.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32);
        // Both sprites share one texture but are separate objects, so Assert.Same can tell the
        // charging picture from the ready one.
        var charging = new Sprite(texture, new RectF(0, 0, 2, 2));
        var ready = new Sprite(texture, new RectF(2, 2, 2, 2));
        var readyImages = new Image[5];
        var chargeImages = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // One image of each kind is made per equipment position, because the controller
            // indexes both arrays by slot.
            new UiBuilder(_parts.Root, _t.Style).Child("ready " + i, b => b.Image(null).Do(o => readyImages[i] = o.Get<Image>()!))
                .Child("charge " + i, b => b.Image(null).Do(o => chargeImages[i] = o.Get<Image>()!));
        }
        Controller.AbilityEnergyReady = readyImages;
        Controller.AbilityEnergyCharge = chargeImages;
        Controller.AbilityChargeSprite = charging;
        Controller.AbilityReadySprite = ready;

        // With the third argument at 0 the ability is still recharging: the charge image shows,
        // filled to the 0.5 passed in, and the ready image is hidden.
        Controller.UpdateCooldown(2, 0.5f, 0, 1);
        Assert.True(chargeImages[2].Object.ActiveSelf);
        Assert.Same(charging, chargeImages[2].Sprite);
        Assert.Equal(0.5f, chargeImages[2].FillAmount);
        Assert.False(readyImages[2].Object.ActiveSelf);
        // The fake's sound list also receives other sounds, such as the one for a changed item, so
        // only names beginning with "ability" are compared.
        Assert.DoesNotContain(_world.Sounds, s => s.StartsWith("ability", StringComparison.Ordinal));
        Assert.False(_parts.Slots[2].Bouncing);

        // The third argument rises from 0 to 1, and that rise is what triggers the sound and the
        // bounce. Sound names count from one, so index 2 plays "ability-ready-3".
        Controller.UpdateCooldown(2, 1, 1, 1);
        Assert.Equal(["ability-ready-3"], _world.Sounds.Where(s => s.StartsWith("ability", StringComparison.Ordinal)));
        Assert.True(_parts.Slots[2].Bouncing);
        Assert.True(readyImages[2].Object.ActiveSelf);
        Assert.Same(ready, readyImages[2].Sprite);
        Assert.False(chargeImages[2].Object.ActiveSelf);
        Assert.False(_parts.Slots[1].Bouncing);

        // The same charge again is no return; an index beyond the slots is ignored.
        Controller.UpdateCooldown(2, 1, 1, 1);
        // Slot 5 exists in the inventory but lies one past the five-entry image arrays, and -1
        // lies before them. Neither call may throw or add a sound.
        Controller.UpdateCooldown(5, 1, 3, 3);
        Controller.UpdateCooldown(-1, 1, 3, 3);
        Assert.Single(_world.Sounds, s => s.StartsWith("ability", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drag_hides_the_slot_shows_the_drag_image_and_a_drop_on_another_slot_swaps_them_through_the_server()
    {
        var sword = Slot(6, new ItemValue(Sword, 1));
        var weapon = Slot(0, ItemValue.Empty);
        // The begin call is made directly, not through DragOnto, so that the state in the middle
        // of the drag can be checked before the drop.
        Controller.OnBeginDrag(sword, new Vector2(50, 50), default);
        Assert.Same(sword, Controller.DraggingSlot);
        Assert.True(sword.Hidden);
        Assert.True(Controller.DragImageSlot!.Object.ActiveSelf);
        Assert.Equal(new ItemValue(Sword, 1), Controller.DragImageSlot.GetItemValue());
        Assert.True(_parts.DropCell.Object.ActiveInHierarchy);
        // A single item cannot be split.
        Assert.False(_parts.SplitCell.Object.ActiveSelf);
        _nextHits.Add(new UiHit(weapon.Object, weapon.Graphic!, 0, 0));
        Controller.OnEndDrag(sword, new Vector2(60, 60));
        // A swap is recorded as source entity, source slot, target entity, target slot; here bag
        // slot 6 goes to the sword slot 0 of the same entity.
        Assert.Equal([(Me, 6, Me, 0)], _world.Swaps);
        // The slots wait for the server's data; the drag is over.
        Assert.Equal(new ItemValue(Sword, 1), sword.GetItemValue());
        Assert.False(sword.Hidden);
        Assert.Null(Controller.DraggingSlot);
        Assert.False(Controller.DragImageSlot.Object.ActiveSelf);
        Assert.False(_parts.DropCell.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_wardrobe_keeps_the_world_drop_area_away_so_a_hat_reaches_its_save_cell(bool open)
    {
        // The wardrobe has to be assigned before the drag begins, because its open state decides
        // whether the drop area appears for that drag.
        var wardrobe = new FakeWardrobe { IsOpen = open };
        Controller.Wardrobe = wardrobe;
        var save = InventoryBuilder.BuildSlot(new UiBuilder(_parts.Root, _t.Style), "save", Vector2.Zero, Rgba.White, null);
        // This cell is built on its own, apart from the inventory's slots, so its role and its
        // controller are set by hand.
        save.ControlType = SlotControlType.SaveWardrobe;
        save.SlotController = Controller;
        var hat = Slot(9, new ItemValue(Mail, 1));
        Controller.OnBeginDrag(hat, Vector2.Zero, default);
        Assert.Equal(!open, _parts.DropCell.Object.ActiveInHierarchy);
        // As the window's raycast reports them, topmost first: the drop area (while shown) lies over the save cell.
        _nextHits.Clear();
        if (_parts.DropCell.Object.ActiveInHierarchy)
        {
            _nextHits.Add(new UiHit(_parts.DropCell.Object, _parts.DropCell.Graphic!, 0, 0));
        }
        _nextHits.Add(new UiHit(save.Object, save.Graphic!, 0, 0));
        Controller.OnEndDrag(hat, Vector2.Zero);
        // Closed, the drop area is the first hit and slot 9 is dropped into the world. Open, the
        // drop area is absent, the save cell is the first hit, and the hat is saved with no drop.
        Assert.Equal(open ? [hat] : [], wardrobe.Saved);
        Assert.Equal(open ? [] : [(byte)9], _world.Drops);
    }

    /// <summary>
    /// Keeps the saved slots in call order for the assertion; equipping is accepted and has no
    /// effect.
    /// </summary>
    private sealed class FakeWardrobe : IWardrobeSlots
    {
        public bool IsOpen { get; set; }

        public List<Slot> Saved { get; } = [];

        public void Equip(ushort type)
        {
        }

        public void Save(Slot slot) => Saved.Add(slot);
    }

    [Fact]
    public void Dropping_on_the_slot_it_came_from_or_on_nothing_does_nothing_and_an_empty_slot_does_not_drag()
    {
        var sword = Slot(6, new ItemValue(Sword, 1));
        DragOnto(sword, sword);
        // The second drag ends with no hits at all, which stands for letting go over nothing. It
        // must still end the drag, so DraggingSlot is checked as well as the swaps.
        Controller.OnBeginDrag(sword, Vector2.Zero, default);
        _nextHits.Clear();
        Controller.OnEndDrag(sword, Vector2.Zero);
        Assert.Empty(_world.Swaps);
        Assert.Null(Controller.DraggingSlot);
        Controller.OnBeginDrag(Slot(8, ItemValue.Empty), Vector2.Zero, default);
        Assert.Null(Controller.DraggingSlot);
    }

    [Fact]
    public void The_drop_area_drops_the_item_and_the_split_cell_opens_the_split_only_for_a_stack()
    {
        // A drop is recorded by slot index alone, as a byte, without the item or its count.
        DragOnto(Slot(5, new ItemValue(Apple, 1)), _parts.DropCell);
        Assert.Equal([(byte)5], _world.Drops);
        // A stack of one let go on the split cell is neither split, swapped nor dropped, so the
        // earlier drop from slot 5 stays the only one.
        DragOnto(Slot(9, new ItemValue(Apple, 1)), _parts.SplitCell);
        Assert.Empty(_world.Swaps);
        Assert.Single(_world.Drops);
        var split = _parts.Root.CreateChild("split menu").Add(new Quarn.Client.Ui.Hud.Merchant.SplitMenu());
        // The menu starts inactive, so IsOpen can only become true through the drop on the split
        // cell.
        split.Object.SetActive(false);
        Controller.SplitMenu = split;
        var stack = Slot(10, new ItemValue(Apple, 5));
        Controller.OnBeginDrag(stack, Vector2.Zero, default);
        Assert.True(_parts.SplitCell.Object.ActiveSelf);
        _nextHits.Clear();
        _nextHits.Add(new UiHit(_parts.SplitCell.Object, _parts.SplitCell.Graphic!, 0, 0));
        Controller.OnEndDrag(stack, Vector2.Zero);
        Assert.True(split.IsOpen);
        Assert.Equal(Apple, split.DisplaySourceItem.Type);
        // The menu divides the stack between what stays and what is split off. Only the sum is
        // checked, so the test holds for any starting split of the 5.
        Assert.Equal(5, split.DisplaySourceItem.Count + split.SplitCountValue);
        Assert.Empty(_world.Swaps);
    }

    [Fact]
    public void Nothing_moves_for_a_dead_character_nor_between_slots_that_are_not_swappable()
    {
        var sword = Slot(6, new ItemValue(Sword, 1));
        // Both ways of moving an item are tried while the character is dead: a swap onto slot 0
        // and a drop into the world.
        _world.ControlledAlive = false;
        DragOnto(sword, _parts.Slots[0]);
        DragOnto(sword, _parts.DropCell);
        Assert.Empty(_world.Swaps);
        Assert.Empty(_world.Drops);
        // The character is revived first, so that only the target's Swappable flag can be what
        // stops the last swap.
        _world.ControlledAlive = true;
        _parts.Slots[0].Swappable = false;
        DragOnto(sword, _parts.Slots[0]);
        Assert.Empty(_world.Swaps);
    }

    [Fact]
    public void A_double_tap_equips_into_the_first_matching_equipment_slot_and_uses_what_fits_nowhere()
    {
        Controller.QuickUse(Slot(7, new ItemValue(Mail, 1)), false);
        Controller.QuickUse(Slot(8, new ItemValue(Sword, 1)), false);
        // Mail's Armor type is second in the Knight's SlotTypes, so slot 7 swaps with slot 1; the
        // sword in slot 8 matches the first and swaps with slot 0.
        Assert.Equal([(Me, 7, Me, 1), (Me, 8, Me, 0)], _world.Swaps);
        Assert.Empty(_world.Uses);
        Controller.QuickUse(Slot(9, new ItemValue(Apple, 2)), false);
        Assert.Equal([(byte)9], _world.Uses);
        // An empty slot is left alone, and so is another entity's.
        Controller.QuickUse(Slot(10, ItemValue.Empty), false);
        // Apples in this entity's own slot would be used, as slot 9 just showed, so the differing
        // entity id alone makes the press do nothing.
        var other = Slot(11, new ItemValue(Apple, 2));
        other.EntityId = 99;
        Controller.QuickUse(other, false);
        Assert.Single(_world.Uses);
    }

    [Fact]
    public void A_pickup_slot_takes_its_item_on_a_press_and_the_cancel_cell_cancels_the_uses()
    {
        var pickup = _parts.Pickup;
        // The source is entity 55 offering two apples at its index 3. The pickup must report that
        // index, not the item's position 0 in the displayed list.
        pickup.SetItems(Knight, 0, [new Source(55, (new ItemValue(Apple, 2), 3))]);
        var slot = Assert.Single(pickup.Slots);
        Controller.Select(slot, SlotInputType.Keyboard);
        Assert.Equal([(55u, (byte)3)], _world.Pickups);
        // Without a controlled view the same press takes nothing, so the count stays at one. The
        // view is still absent for the cancel press below, which works all the same.
        _world.HasControlledView = false;
        Controller.Select(slot, SlotInputType.Keyboard);
        Assert.Single(_world.Pickups);
        Controller.Select(_parts.CancelUseCell, SlotInputType.Keyboard);
        Assert.Equal(1, _world.Cancels);
    }

    [Fact]
    public void The_cancel_cell_shows_exactly_while_a_use_is_aimed()
    {
        // The cell follows StartedUses when a frame runs, so a frame is needed after each change
        // before its state is read.
        _t.Frame();
        Assert.False(_parts.CancelUseCell.Object.ActiveSelf);
        _world.StartedUses = 1;
        _t.Frame();
        Assert.True(_parts.CancelUseCell.Object.ActiveSelf);
        _world.StartedUses = 0;
        _t.Frame();
        Assert.False(_parts.CancelUseCell.Object.ActiveSelf);
    }

    [Fact]
    public void A_handheld_press_with_the_inventory_closed_starts_an_ability_use_at_once()
    {
        _world.IsHandheld = true;
        _parts.InventoryTab.SetActive(false);
        // Slot 2 is the Knight's Ability position, and a sword lying there still starts a use. The
        // apple in bag slot 6 starts none, so one entry is expected.
        Controller.Select(Slot(2, new ItemValue(Sword, 1)), SlotInputType.Touchscreen);
        Controller.Select(Slot(6, new ItemValue(Apple, 1)), SlotInputType.Touchscreen);
        Assert.Equal([((byte)2, SlotInputType.Touchscreen)], _world.Starts);
        // Then no drag starts either.
        Controller.OnBeginDrag(_parts.Slots[2], Vector2.Zero, default);
        Assert.Null(Controller.DraggingSlot);
    }

    /// <summary>
    /// Offers a fixed set of items under a given entity id. GetItems appends to the caller's list
    /// without clearing it.
    /// </summary>
    internal sealed class Source(uint id, params (ItemValue Item, int Index)[] items) : IPickupSource
    {
        public uint EntityId => id;

        public void GetItems(List<(ItemValue Item, int Index)> into) => into.AddRange(items);
    }
}
