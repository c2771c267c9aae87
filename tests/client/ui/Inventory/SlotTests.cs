/*
 * Checks a single inventory slot: how it writes counts, places its picture, times taps, names
 * placeholders and judges whether an item is usable or the slot visible. The constructor fills the
 * static definition and texture libraries, builds an inventory over a fake world and gives its
 * slots a clock that reads a field, so a test moves time by adding to that field. Clicks pass from
 * the slot through its controller to the fake world, where uses are recorded. Dispose clears both
 * static libraries, since they outlive the instance.
 */
using System.Numerics;
using System.Text.Json;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Inventory;

public sealed class SlotTests : IDisposable
{
    private const ushort Knight = 100;
    private const ushort Sword = 110;
    private const ushort Mail = 111;
    private const ushort Apple = 112;
    /// <summary>
    /// Pebble has no MaxCount, while Apple stacks to 10. The tests of the count label depend on
    /// that difference.
    /// </summary>
    private const ushort Pebble = 113;

    private readonly UiRuntime _t = new();
    private readonly FakeInventoryWorld _world = new() { ControlledClassType = Knight };
    private readonly InventoryParts _parts;
    /// <summary>
    /// The time all inventory slots see. It stands still unless a test advances it, so the gaps
    /// between clicks are exact.
    /// </summary>
    private double _now;

    public SlotTests()
    {
        // Only Apple and Pebble name a texture, so tests that need a picture use one of these two.
        foreach (string json in (string[])[
            """{"class": "character", "Type": 100, "Name": "Knight", "SlotTypes": ["Sword", "Armor", "Ability", "Boots", "Accessory"]}""",
            """{"class": "item", "Type": 110, "Name": "Sword", "SlotType": "Sword"}""",
            """{"class": "item", "Type": 111, "Name": "Mail", "SlotType": "Armor"}""",
            """{"class": "item", "Type": 112, "Name": "Apple", "SlotType": "Food", "MaxCount": 10, "Textures": ["item-apple"]}""",
            """{"class": "item", "Type": 113, "Name": "Pebble", "SlotType": "General", "Textures": ["item-pebble"]}""",
        ])
        {
            CoreLibrary.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!);
        }
        var texture = _t.Runtime.Graphics.CreateTexture(32, 32, TextureFormat.Rgba32, new byte[32 * 32 * 4], "objects");
        var pixels = new Rgba[32 * 32];
        int x = 0;
        // Each name must match a "Textures" entry above, as that is how an item finds its picture.
        // Stepping x from 0 to 8 gives the two items different frames of the shared texture.
        foreach (string name in (string[])["item-apple", "item-pebble"])
        {
            var still = new AnimationLoop("still", true, false, -1, AnimationPhase.Still, [new AnimationFrame(x, 0, 8, 8, 4, 4, 100, null)]);
            var equip = new AnimationLoop("equip", true, false, -1, AnimationPhase.Equip, [new AnimationFrame(x, 8, 8, 8, 4, 4, 100, null)]);
            CoreLibrary.Texture.Add(texture, pixels, new AnimationSwitch(name, [still, equip]));
            x += 8;
        }
        _parts = InventoryBuilder.Build(_t.Canvas, _world, _world.Sounds.Add);
        foreach (var slot in _parts.Slots)
        {
            slot.EntityId = _world.ControlledEntityId;
            // The lambda captures the test instance, not the current value, so later changes to
            // the field reach slots that are already set up.
            slot.Clock = () => _now;
        }
        _t.Frame();
    }

    public void Dispose()
    {
        // Both libraries must be emptied: the next test's constructor registers the same ids and
        // texture names again.
        CoreLibrary.Definitions.Clear();
        CoreLibrary.Texture.Clear();
        _t.Dispose();
    }

    /// <summary>
    /// Below 100,000 the digits are written in full; from there to 9,999,999 thousands with "k";
    /// from 10,000,000 millions with "m". Division cuts off and does not round, so 9,999,999 gives
    /// "9999k". Negative numbers get no suffix, however large.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100k")]
    [InlineData(9_999_999, "9999k")]
    [InlineData(10_000_000, "10m")]
    [InlineData(2_500_000_000, "2500m")]
    [InlineData(1_000, "1000")]
    [InlineData(-3, "-3")]
    [InlineData(long.MaxValue, "9223372036854m")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void Counts_are_written_with_a_magnitude_suffix(long count, string text)
    {
        Assert.Equal(text, Slot.FormatCount(count));
        // What a cell writes into its label without a string reads the same.
        Span<char> written = stackalloc char[Slot.MaxCountLength];
        // WriteCount returns how many characters it wrote, and only that part of the buffer is
        // compared. MaxCountLength must cover the longest result, the 20 characters of
        // long.MinValue.
        Assert.Equal(text, new string(written[..Slot.WriteCount(count, written)]));
    }

    [Fact]
    public void A_cell_s_count_shown_the_first_time_and_changed_on_every_frame_allocates_nothing()
    {
        var slot = _parts.Slots[7];
        // The picture is shown once; the count stays hidden for an item of one.
        slot.SetItemValue(new ItemValue(Pebble, 1));
        // These frames let the one-time work for the picture happen before the measurement starts.
        _t.Frame();
        _t.Frame();
        Assert.False(slot.CountLabel!.Object.ActiveSelf);
        // Counts of every length a cell shows, from "2" to "99999" and "9999k".
        long[] counts = [2, 10, 999, 99_999, 100_000, 9_999_999, 10_000_000, 42];
        // Taken after the array of counts exists, so only the loop is measured. The counter covers
        // this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 400 steps make 50 rounds over the eight counts. Clearing the sound list keeps its
        // capacity, so recording a sound in each step does not have to grow it.
        for (int i = 0; i < 400; i++)
        {
            // The fake world's list of sounds played is the test's own.
            _world.Sounds.Clear();
            // Adding the round number makes each value new: the first count is 2 at step 0 and 3
            // at step 8. An unchanged item would be skipped and measure nothing.
            slot.SetItemValue(new ItemValue(Pebble, counts[i % counts.Length] + (i / counts.Length)));
            _t.Frame();
        }
        // Read before the assertions, because building the expected text allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(slot.CountLabel.Object.ActiveSelf);
        // The last step is 399: 399 % 8 picks 42 and 399 / 8 adds 49, so the label must read "91".
        Assert.Equal(Slot.FormatCount(counts[399 % counts.Length] + (399 / counts.Length)), slot.CountLabel.Text);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The limit is strict: a gap of 0.79 counts as a double tap, one of exactly 0.8 does not.
    /// </summary>
    [Theory]
    [InlineData(0.79, 1)]
    [InlineData(0.8, 0)]
    [InlineData(2.0, 0)]
    public void Two_clicks_closer_than_the_tap_time_quick_use_the_slot_once(double apart, int uses)
    {
        var slot = _parts.Slots[7];
        slot.SetItemValue(new ItemValue(Apple, 3));
        slot.Click(1, handheld: true);
        _now += apart;
        // The event count is 2 in each row, yet the slower rows expect no use: on a handheld the
        // slot's own timing decides, not the event.
        slot.Click(2, handheld: true);
        Assert.Equal(uses, _world.Uses.Count);
    }

    [Fact]
    public void A_third_quick_click_does_not_use_again_and_a_later_pair_does()
    {
        var slot = _parts.Slots[7];
        slot.SetItemValue(new ItemValue(Apple, 3));
        // The clicks fall at 0, 0.3 and 0.6. The second completes a pair and uses the item; the
        // third is just as close to the second but must not form another pair with it.
        for (int i = 0; i < 3; i++)
        {
            slot.Click(i + 1, handheld: true);
            _now += 0.3;
        }
        Assert.Equal([(byte)7], _world.Uses);
        // The clock now reads 1.9, which is 1.3 after the third click and so past the tap time.
        // The next click therefore starts a new run.
        _now += 1;
        slot.Click(1, handheld: true);
        _now += 0.3;
        slot.Click(2, handheld: true);
        Assert.Equal([(byte)7, (byte)7], _world.Uses);
    }

    [Fact]
    public void Off_a_handheld_the_pointer_s_own_click_count_decides()
    {
        var slot = _parts.Slots[6];
        slot.SetItemValue(new ItemValue(Apple, 3));
        slot.Click(1, handheld: false);
        // Five is far beyond the tap time, so a use here can only come from the click count of 2
        // in the event.
        _now += 5;
        // The event says double click though the slot's own run started over.
        slot.Click(2, handheld: false);
        Assert.Equal([(byte)6], _world.Uses);
    }

    /// <summary>
    /// The expected values follow 1 + (0.5 - px) * w and 12 + (0.5 - py) * h. In the second row 1 +
    /// 0.2 * 10 gives x = 3; in the third 12 + 0.5 * 10 gives y = 17.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 0.5f, 0.5f, 1, 12)]
    [InlineData(10, 6, 0.3f, 0.5f, 3, 12)]
    [InlineData(8, 10, 0.5f, 0f, 1, 17)]
    public void The_picture_is_anchored_so_its_pivot_sits_one_right_and_twelve_up(int w, int h, float px, float py, float x, float y)
    {
        var texture = _t.Runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32);
        var sprite = new Sprite(texture, new RectF(0, 0, w, h), new Vector2(px, py));
        Assert.Equal(new Vector2(x, y), Slot.ImagePosition(sprite));
        var slot = _parts.Slots[5];
        // Setting the sprite must apply the computed position and also size the image to the
        // sprite.
        slot.SetItemSprite(sprite);
        Assert.Equal(new Vector2(x, y), slot.ItemImage!.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(w, h), slot.ItemImage.Rect.SizeDelta);
    }

    [Fact]
    public void The_same_item_again_changes_nothing_and_a_new_one_closes_the_tooltip_and_plays_the_sound()
    {
        var tooltip = new Tooltip();
        var slot = _parts.Slots[8];
        slot.TooltipActivator = tooltip;
        slot.SetItemValue(new ItemValue(Apple, 3));
        // The baseline is taken after the first item is set, so sounds from building the inventory
        // do not affect the later comparisons.
        int sounds = _world.Sounds.Count(s => s == Slot.ItemSound);
        Assert.Equal(1, tooltip.Closed);
        slot.SetItemValue(new ItemValue(Apple, 3));
        Assert.Equal(sounds, _world.Sounds.Count(s => s == Slot.ItemSound));
        Assert.Equal(1, tooltip.Closed);
        // A different count of the same type is enough to make it a new item: the tooltip closes
        // and the sound plays once more.
        slot.SetItemValue(new ItemValue(Apple, 4));
        Assert.Equal(2, tooltip.Closed);
        Assert.Equal(sounds + 1, _world.Sounds.Count(s => s == Slot.ItemSound));
        // With PlaySfx off the item still changes, but the number of item sounds must stay where
        // it was.
        slot.PlaySfx = false;
        slot.SetItemValue(new ItemValue(Apple, 5));
        Assert.Equal(sounds + 1, _world.Sounds.Count(s => s == Slot.ItemSound));
    }

    /// <summary>
    /// An apple can stack, so even one shows "1". A pebble cannot, so its label stays hidden at 1
    /// and appears at 2.
    /// </summary>
    [Theory]
    [InlineData(Pebble, 1, false, "")]
    [InlineData(Apple, 1, true, "1")]
    [InlineData(Pebble, 2, true, "2")]
    [InlineData(Apple, 100_000, true, "100k")]
    public void A_single_unstackable_item_shows_no_count(ushort type, long count, bool shown, string text)
    {
        var slot = _parts.Slots[9];
        slot.SetItemValue(new ItemValue(type, count));
        Assert.Equal(shown, slot.CountLabel!.Object.ActiveSelf);
        // The text of a hidden label is not checked, so the empty string in the first row is never
        // compared.
        if (shown)
        {
            Assert.Equal(text, slot.CountLabel.Text);
        }
    }

    [Fact]
    public void An_empty_equipment_slot_names_the_placeholder_of_the_class_s_slot_type()
    {
        // The slot's index picks the entry in the class's SlotTypes, and the name is that entry in
        // lower case: index 1 is Armor, giving "placeholder-armor".
        var slot = _parts.Slots[1];
        slot.SetClass(Knight, 0);
        _parts.Slots[0].SetClass(Knight, 0);
        Assert.Equal("placeholder-armor", slot.PlaceholderName());
        Assert.Equal("placeholder-sword", _parts.Slots[0].PlaceholderName());
        // The bag has no slot types, and without a class there is no placeholder.
        _parts.Slots[6].SetClass(Knight, 0);
        // Index 6 lies past the five SlotTypes, so there is no type to name.
        Assert.Equal("", _parts.Slots[6].PlaceholderName());
        // The Knight does have a type at index 2, so the empty name comes from class 0, which
        // means no class.
        _parts.Slots[2].SetClass(0, 0);
        Assert.Equal("", _parts.Slots[2].PlaceholderName());
    }

    [Fact]
    public void An_item_the_class_cannot_use_is_marked()
    {
        // A knight wears armour but no robe.
        CoreLibrary.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "item", "Type": 114, "Name": "Robe", "SlotType": "Robe"}""").RootElement.Clone()))!);
        // A bag slot is used on purpose: usability depends on the class set on the slot, not on
        // what the slot itself would hold.
        var slot = _parts.Slots[5];
        slot.SetClass(Knight, 0);
        Assert.True(slot.IsUsable(CoreLibrary.Definitions.Get(Mail) as Model.Definitions.ItemDefinition));
        // Robe is in none of the Knight's SlotTypes. The cast gives null for an unregistered type,
        // so the robe has to be added before this lookup.
        Assert.False(slot.IsUsable(CoreLibrary.Definitions.Get((ushort)114) as Model.Definitions.ItemDefinition));
        // Without a class every item counts as usable.
        slot.SetClass(0, 0);
        Assert.True(slot.IsUsable(CoreLibrary.Definitions.Get((ushort)114) as Model.Definitions.ItemDefinition));
    }

    /// <summary>
    /// The two directions have different rules. Sideways any overlap is enough, though a left edge
    /// at 100 only touches the viewport and does not count. Upright the whole slot must fit, so a
    /// top of 101 or a bottom of -1 hides it.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Visibility => new()
    {
        // Slot left, bottom, right, top in a viewport from (0, 0) to (100, 100).
        { 10, 10, 30, 30, true },
        { -10, 10, 10, 30, true },   // half out sideways
        { 10, 81, 30, 101, false },  // a pixel out at the top
        { 10, -1, 30, 19, false },   // a pixel out at the bottom
        { 100, 10, 120, 30, false }, // beside it
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void A_slot_is_visible_when_it_overlaps_the_viewport_sideways_and_lies_inside_it_upright(float l, float b, float r, float top, bool visible)
    {
        // Both arrays list their corners in the same order: bottom left, top left, top right,
        // bottom right. Reordering one would change which corner supplies which edge.
        Vector3[] slot = [new(l, b, 0), new(l, top, 0), new(r, top, 0), new(r, b, 0)];
        Vector3[] view = [new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 0, 0)];
        Assert.Equal(visible, Slot.IsVisible(slot, view));
    }

    [Fact]
    public void A_menu_slot_shows_the_stack_s_picture_and_count_as_an_inventory_cell_does_scaled_to_its_side()
    {
        // The trade, merchant and death screens' cells: the picture comes from the item's own display sprite.
        var slot = InventoryBuilder.BuildMenuSlot(_t.Canvas, "ware", 27);
        // Without a controller the slot ignores clicks, so a menu cell only displays.
        Assert.Null(slot.SlotController);
        // The scale sits on the image's parent, not on the image: a side of 27 gives 1.5 across
        // and up, while depth stays 1.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), slot.ItemImage!.Object.Parent!.LocalScale);
        (ItemValue Item, bool Picture, bool Count, string Text)[] cases =
        [
            (new ItemValue(Apple, 1), true, true, "1"),
            (new ItemValue(Pebble, 1), true, false, ""),
            (new ItemValue(Pebble, 150_000), true, true, "150k"),
            // An item without a definition or picture shows nothing rather than a bare count.
            (new ItemValue(999, 4), false, false, ""),
            (ItemValue.Empty, false, false, ""),
        ];
        // One slot goes through the cases in turn, so each also checks that the last one's state
        // is gone: type 999 follows a pebble stack whose picture and count were showing.
        foreach (var (item, picture, count, text) in cases)
        {
            slot.SetItemValue(item);
            Assert.Equal((picture, count), (slot.ItemImage.Object.ActiveSelf, slot.CountLabel!.Object.ActiveSelf));
            if (picture)
            {
                Assert.Same(item.GetDisplaySprite(), slot.ItemImage.Sprite);
            }
            if (count)
            {
                Assert.Equal(text, slot.CountLabel.Text);
            }
        }
    }

    [Fact]
    public void A_slot_without_a_controller_ignores_clicks()
    {
        var slot = _parts.Slots[7];
        slot.SetItemValue(new ItemValue(Apple, 3));
        // Two clicks at the same instant on a stack of apples would otherwise be a double tap and
        // use it, so the missing controller alone prevents the use.
        slot.SlotController = null;
        slot.Click(1, true);
        slot.Click(2, true);
        Assert.Empty(_world.Uses);
    }

    /// <summary>
    /// Counts Close calls, so a test can tell an item change that closed the tooltip from one that
    /// was skipped.
    /// </summary>
    private sealed class Tooltip : ISlotTooltipActivator
    {
        public int Closed { get; private set; }

        public void Close() => Closed++;
    }
}
