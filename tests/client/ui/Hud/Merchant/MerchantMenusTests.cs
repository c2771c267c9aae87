/*
 * Drives the merchant and split menus through a fake world and checks what they show and what they
 * send. The constructor puts a gold item into the shared definition library, builds both menus on
 * one canvas and runs a frame, and the tests then call the menus' methods directly. Changes to the
 * fake world, such as reach or the contents of the bag, are seen by an open merchant menu on the
 * next frame, so tests run a frame before checking them. Requests end up in the fake's lists,
 * where their order and content are compared.
 */
using System.Text.Json;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Hud.Merchant;

public sealed class MerchantMenusTests : IDisposable
{
    /// <summary>
    /// Supplies the text behind the full-inventory error, which the split test compares word for
    /// word.
    /// </summary>
    private readonly HudStrings _strings = new("error.inventoryfull=Your inventory is full");
    private readonly UiRuntime _t = new();
    private readonly FakeWorld _world = new();
    private readonly MerchantMenus _menus;

    public MerchantMenusTests()
    {
        // The price sprites depend on these thresholds: a cost of 99 reaches none and gives
        // gold-0, while 150000 reaches all three and gives gold-3. Type 1280 is also the item that
        // the offers below use as payment.
        CoreLibrary.Definitions.Add(Parse("""{"class": "item", "Type": 1280, "Name": "Gold", "CountSwitch": [100, 1000, 10000]}"""));
        // The same fake is passed twice because it plays both the merchant's world and the split
        // menu's world.
        _menus = MerchantMenuBuilder.Build(_t.Canvas, _world, _world);
        _t.Frame();
    }

    /// <summary>
    /// The definition library is static, so the gold item would leak into other tests if it were
    /// not cleared here.
    /// </summary>
    public void Dispose()
    {
        CoreLibrary.Definitions.Clear();
        _t.Dispose();
        _strings.Dispose();
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so the parsed node does not depend on the
    /// document's lifetime.
    /// </summary>
    private static ObjectDefinition Parse(string json) =>
        ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;

    [Fact]
    public void A_merchant_with_three_wares_shows_three_rows_with_their_prices_and_closes_out_of_reach()
    {
        var npc = (NpcDefinition)Parse("""
            {"class": "npc", "Type": 300, "Name": "Trader", "Shop": [
              {"Item": 5, "Cost": 99}, {"Item": 6, "Cost": 150000}, {"Item": 7, "Cost": 12000000}]}
            """);
        var merchant = _menus.Merchant;
        merchant.Setup(41, "<b>Trader</b>", npc);
        Assert.True(merchant.IsOpen);
        Assert.Equal(41u, merchant.MerchantId);
        // The menu has eight fixed rows; three wares switch on the first three and leave the other
        // five inactive.
        Assert.Equal([true, true, true, false, false, false, false, false], merchant.Slots.Select(s => s.Object.ActiveSelf));
        Assert.Equal(
            ["<sprite name=\"gold-0\">99", "<sprite name=\"gold-3\">150k", "<sprite name=\"gold-3\">12m"],
            merchant.Slots.Take(3).Select(s => s.CostLabel!.Text));
        // A ware that only names its item is displayed as a single piece.
        Assert.Equal(new ItemValue(6, 1), merchant.Slots[1].Slot!.GetItemValue());
        Assert.DoesNotContain("<b>", merchant.MerchantName!.Text);

        _t.Frame();
        Assert.True(merchant.IsOpen);
        // Losing reach closes nothing by itself; the menu asks the world during the next frame and
        // closes then.
        _world.InReach = false;
        _t.Frame();
        Assert.False(merchant.IsOpen);
    }

    [Fact]
    public void Wares_buy_through_their_gold_offers_sales_follow_them_and_a_row_answers_only_while_the_bag_can_pay()
    {
        // Offers are addressed by their position in this list: 0 swaps five of item 8 for two of
        // item 6, 1 sells item 5 for 10 gold, and 2 pays 4 gold for the player's item 7.
        var npc = (NpcDefinition)Parse("""
            {"class": "npc", "Type": 301, "Name": "Trader", "Shop": [{"Item": 5, "Cost": 10}, {"Item": 6, "Cost": 25}],
             "Offers": [
               {"Costs": [{"class": "item", "Item": {"Type": 8, "Count": 5}}], "Rewards": [{"class": "item", "Item": {"Type": 6, "Count": 2}}]},
               {"Costs": [{"class": "item", "Item": {"Type": 1280, "Count": 10}}], "Rewards": [{"class": "item", "Item": {"Type": 5, "Count": 1}}]},
               {"Costs": [{"class": "item", "Item": {"Type": 7, "Count": 1}}], "Rewards": [{"class": "item", "Item": {"Type": 1280, "Count": 4}}]}]}
            """);
        var merchant = _menus.Merchant;
        // Put in the bag before Setup, so the sale row can already be paid for when the rows are
        // first checked.
        _world.Bag[7] = 1;
        merchant.Setup(42, "Trader", npc);

        // The second ware has no gold offer behind it; the sale of item 7 follows the wares; the item swap is no sale.
        Assert.Equal([1, -1, 2], merchant.RowOffers.Take(3));
        Assert.Equal([true, true, true, false], merchant.Slots.Take(4).Select(s => s.Object.ActiveSelf));
        Assert.Equal(["Buy", "Buy", "Sell"], merchant.Slots.Take(3).Select(s => s.ActionLabel!.Text));
        Assert.Equal(new ItemValue(7, 1), merchant.Slots[2].Slot!.GetItemValue());
        // Row 0 needs 10 gold and the bag has none, row 1 has no offer (-1), and row 2 needs one
        // item 7, which the bag holds.
        Assert.Equal([false, false, true], merchant.Slots.Take(3).Select(s => s.Action!.Interactable));

        // Row 1 has no offer, so its purchase sends nothing and only the sale in row 2 reaches the
        // world. What is sent is the offer's index, not the row's.
        merchant.Purchase(1);
        merchant.Purchase(2);
        Assert.Equal([(42u, (byte)2)], _world.Accepted);

        // Gold arrives from the server: the first ware answers, and its press sends its own offer.
        _world.Bag[1280] = 10;
        // The buttons are judged again during a frame, so the new gold only counts after this one.
        _t.Frame();
        Assert.True(merchant.Slots[0].Action!.Interactable);
        merchant.Purchase(0);
        Assert.Equal((42u, (byte)1), _world.Accepted[^1]);
    }

    /// <summary>
    /// Seven halves to three by integer division, and the range of one to six keeps at least one
    /// item on each side of the split.
    /// </summary>
    [Fact]
    public void A_stack_of_seven_opens_at_three_and_the_field_is_held_to_the_range()
    {
        var split = _menus.Split;
        split.Show(4, new ItemValue(9, 7));
        Assert.True(split.IsOpen);
        Assert.Equal((1f, 6f, 3f), (split.Slider!.Min, split.Slider.Max, split.Slider.Value));
        Assert.Equal("3", split.CountInput!.Text);
        // The source slot previews what stays, 7 - 3 = 4, and the target slot what leaves.
        Assert.Equal((new ItemValue(9, 4), new ItemValue(9, 3)), (split.SourceSlot!.GetItemValue(), split.TargetSlot!.GetItemValue()));

        (string Typed, string Field, long Count)[] cases =
        [
            ("9", "6", 6),
            ("0", "1", 1),
            ("abc", "1", 1),
            ("5", "5", 5),
            ("", "", 1),
        ];
        // The cases run one after another on the same open menu, so each starts from the count the
        // previous one left.
        foreach (var (typed, field, count) in cases)
        {
            split.CountInput.Text = typed;
            // An empty field stays empty although the count becomes 1, so the player can clear it
            // and type a new number. Text such as "9" is replaced by the nearest bound, 6.
            split.OnCountChanged(typed);
            Assert.Equal((field, count), (split.CountInput.Text, split.SplitCountValue));
            Assert.Equal(count, (long)split.Slider.Value);
            Assert.Equal(new ItemValue(9, 7 - count), split.SourceSlot.GetItemValue());
            Assert.Equal(new ItemValue(9, count), split.TargetItem);
        }

        // Halves round to the even neighbour: 4.5 gives 4, and 5.5 gives 6.
        split.OnSliderChanged(4.5f);
        Assert.Equal(("4", 4L), (split.CountInput.Text, split.SplitCountValue));
        split.OnSliderChanged(5.5f);
        Assert.Equal(6, split.SplitCountValue);
    }

    [Fact]
    public void Splitting_sends_the_record_refuses_a_full_inventory_inline_and_needs_a_character()
    {
        var split = _menus.Split;
        split.Show(4, new ItemValue(9, 7));
        // With no open slot the split is refused inside the menu: it stays open, shows the error
        // in its own label, and neither pushes a record nor raises an alert.
        _world.OpenSlot = false;
        split.Split();
        Assert.True(split.IsOpen);
        Assert.Equal("Your inventory is full", split.ErrorLabel!.Text);
        Assert.Empty(_world.Splits);
        Assert.False(Alert.Showing);

        _world.OpenSlot = true;
        // The refused menu is still usable, so the second try sends slot 4 with the opening count
        // of 3.
        split.Split();
        Assert.False(split.IsOpen);
        Assert.Equal([new SplitData(4, 3)], _world.Splits);

        split.Show(2, new ItemValue(9, 10));
        // Without a controlled character the menu still closes but sends nothing, so the list
        // keeps only the earlier split.
        _world.Character = false;
        split.Split();
        Assert.False(split.IsOpen);
        Assert.Single(_world.Splits);
    }

    /// <summary>
    /// Stands in for both worlds: settable properties steer the answers, and lists record what the
    /// menus send.
    /// </summary>
    private sealed class FakeWorld : IMerchantWorld, ISplitWorld
    {
        public bool InReach { get; set; } = true;

        public bool Character { get; set; } = true;

        public bool OpenSlot { get; set; } = true;

        public List<SplitData> Splits { get; } = [];

        public bool ControlledIsCharacter => Character;

        public bool HasOpenSlot => OpenSlot;

        public bool CanInteract(uint entityId) => InReach;

        public List<(uint Merchant, byte Index)> Accepted { get; } = [];

        public void AcceptOffer(uint entityId, byte index, Quarn.Model.Merchant.MerchantOffer offer) => Accepted.Add((entityId, index));

        public Dictionary<ushort, long> Bag { get; } = [];

        /// <summary>
        /// An item missing from the bag counts as zero.
        /// </summary>
        public long CountOf(ushort itemType) => Bag.GetValueOrDefault(itemType);

        public void Push(in SplitData data) => Splits.Add(data);
    }
}
