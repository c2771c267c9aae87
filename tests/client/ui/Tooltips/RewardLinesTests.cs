/*
 * Checks how tooltips lay out and word rewards and costs, by building them on a stage with content
 * loaded and reading back positions, texts and items. Rewards and costs are parsed straight from
 * JSON, and the player's state is written into the stage's world before the tooltip is built,
 * since the lines depend on it. BuildRewards also reports through its out argument whether the
 * offer can be accepted, which the tests compare with the text shown. World state set by a test
 * lasts until its stage is disposed.
 */
using System.Numerics;
using System.Text.Json;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Rewards;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Tooltips;

public sealed class RewardLinesTests : IDisposable
{
    /// <summary>
    /// Used both as the player's blessing and as the thread that a reward would change to.
    /// </summary>
    private const ushort Thread = 40960;
    private readonly TooltipStage _s = new(content: true);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The caller picks the concrete type and the object parses itself, so the JSON here needs no
    /// "class" entry.
    /// </summary>
    private static T Read<T>(string json)
        where T : Quarn.Model.Serialization.Abstract.IParsable, new()
    {
        var value = new T();
        value.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()));
        return value;
    }

    private static ItemReward Item(ushort type) => Read<ItemReward>("{\"Item\": {\"Type\": " + type + "}}");

    /// <summary>
    /// Makes the world one with a controlled player who has the given number of blessing slots and
    /// the one blessing above. Tests that don't call it run on the stage's initial world.
    /// </summary>
    private void Player(byte slots)
    {
        _s.World.HasControlled = true;
        _s.World.ControlledBlessings = new BlessingsData(slots, [Thread], [1]);
    }

    [Fact]
    public void Five_items_at_width_120_make_a_row_of_four_and_a_centred_fifth()
    {
        // Slots stand 27 apart and each row is centred on 0. A width of 120 takes four, 4 * 27 =
        // 108, as five would need 135. The fifth is therefore alone in its row, at offset 0.
        Assert.Equal([-40.5f, -13.5f, 13.5f, 40.5f, 0f], Enumerable.Range(0, 5).Select(i => TooltipExtensions.RewardPlace(120, i, 5).Offset));
        Assert.Equal([-27f, 0f, 27f], Enumerable.Range(0, 3).Select(i => TooltipExtensions.RewardPlace(120, i, 3).Offset));

        Reward?[] rewards = [Item(2048), Item(2049), Item(2050), Item(2051), Item(2052)];
        bool accept = false;
        var tooltip = _s.BuildNow(b => b.Width(120).BuildRewards(_s.World, rewards, out accept));
        Assert.True(accept);
        var slots = _s.Builder.ElementsOf(tooltip)!.Slots.Select(o => o.Get<UiRect>()!.AnchoredPosition).ToList();
        // In the built tooltip, each slot's X is its offset plus 46.
        Assert.Equal([-40.5f + 46, -13.5f + 46, 13.5f + 46, 40.5f + 46, 46f], slots.Select(p => p.X));
        Assert.Equal(slots[0].Y, slots[3].Y);
        // Y falls towards the bottom, so a later row has the smaller value.
        Assert.True(slots[4].Y < slots[0].Y, "the fifth starts a second row");
    }

    [Fact]
    public void A_narrow_tooltip_still_places_one_reward_a_row()
    {
        // A row holds at least one reward, even at width 0. Index 2 of 3 has offset 0 because it
        // is alone in its row.
        foreach (float width in new[] { 29f, 3f, 0f })
        {
            Assert.Equal(0f, TooltipExtensions.RewardPlace(width, 2, 3).Offset);
            var tooltip = _s.BuildNow(b => b.Width(width).BuildRewards(_s.World, [Item(2048), Item(2049)], out _));
            var slots = _s.Builder.ElementsOf(tooltip)!.Slots;
            Assert.True(slots[1].Get<UiRect>()!.AnchoredPosition.Y < slots[0].Get<UiRect>()!.AnchoredPosition.Y);
            _s.Builder.Return(tooltip);
        }
    }

    [Fact]
    public void Item_rewards_come_first_whatever_their_place_in_the_list()
    {
        // The list has the thread end first and the item second, yet the item's slot must lie
        // higher than the first label.
        var tooltip = _s.BuildNow(b => b.Width(120).BuildRewards(_s.World, [Read<ThreadEndReward>("{}"), Item(2048)], out _));
        var elements = _s.Builder.ElementsOf(tooltip)!;
        Assert.True(elements.Slots[0].Get<UiRect>()!.AnchoredPosition.Y > elements.Labels[0].Get<UiRect>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_blessing_slot_reward_shows_the_grown_thread_or_says_the_thread_is_full()
    {
        Player(4);
        bool accept = false;
        var tooltip = _s.BuildNow(b => b.BuildRewards(_s.World, [Read<BlessingSlotReward>("{\"Amount\": 2}")], out accept));
        Assert.True(accept);
        Assert.Equal([LocalizationMethods.GetLocalString("tooltip.resetblessings").Replace("{count}", "+2")], _s.Texts(tooltip));
        var thread = Assert.Single(_s.Builder.ElementsOf(tooltip)!.Thread);
        // 14 - 8 = 6 for a player with four slots.
        Assert.Equal(14 - (4 * 2), thread.Get<UiRect>()!.AnchoredPosition.X);

        // At the maximum the reward has nothing to add, so the same reward now refuses the offer
        // and gives its reason in red.
        Player(BlessingsData.MaxBlessingSlots);
        tooltip = _s.BuildNow(b => b.BuildRewards(_s.World, [Read<BlessingSlotReward>("{\"Amount\": 2}")], out accept));
        Assert.False(accept);
        Assert.Equal([LocalizationMethods.GetLocalString("error.threadmaxed")], _s.Texts(tooltip));
        Assert.Equal(_s.Builder.RedColor, _s.Builder.ElementsOf(tooltip)!.Labels[0].Get<Label>()!.Color);
    }

    [Fact]
    public void Rewards_the_player_cannot_take_say_why_and_refuse_the_offer()
    {
        // The flag says whether the case needs a controlled player. The first runs without one;
        // the second needs the player to be on the thread already.
        var cases = new (Reward Reward, bool Player, string Key)[]
        {
            (Read<StandardUpgradeReward>("{\"Tier\": 1}"), false, "tooltip.noequimentupgrade"),
            (Read<ThreadChangeReward>("{\"Type\": " + Thread + "}"), true, "error.alreadyonthread"),
        };
        foreach (var (reward, player, key) in cases)
        {
            // The player is not taken away again, so a case without one has to come before those
            // that set it.
            if (player)
            {
                Player(3);
            }
            // Starts as true, so that a false can only come from the call.
            bool accept = true;
            var tooltip = _s.BuildNow(b => b.BuildRewards(_s.World, [reward], out accept));
            Assert.False(accept, key);
            Assert.Equal([LocalizationMethods.GetLocalString(key)], _s.Texts(tooltip));
        }
        // No rewards at all is no obstacle: null gives an empty tooltip that can be accepted. The
        // variable starts as false, so the true comes from the call.
        bool nothing = false;
        var empty = _s.BuildNow(b => b.BuildRewards(_s.World, null, out nothing));
        Assert.True(nothing);
        Assert.Empty(_s.Texts(empty));
    }

    [Fact]
    public void A_thread_end_pays_its_honor_raised_by_the_equipped_honor_bonus_rounded_down()
    {
        // Two items with a bonus show that the percentages are added, 10 + 5 = 15, and not taken
        // from a single one.
        Library.Definitions.Add(TooltipLinesTests.Parse("""{"class": "item", "Type": 2992, "Name": "Bonus Ring", "SlotType": "Accessory", "HonorBonus": 10}"""));
        Library.Definitions.Add(TooltipLinesTests.Parse("""{"class": "item", "Type": 2993, "Name": "Bonus Boots", "SlotType": "Boots", "HonorBonus": 5}"""));
        Player(3);
        // The boots are the fourth equip and the ring the fifth, in line with the slot types
        // defined above.
        _s.World.ControlledEquips = new Model.Structs.Inventory(ItemValue.Empty, ItemValue.Empty, ItemValue.Empty, new ItemValue(2993, 1), new ItemValue(2992, 1));
        // The honor paid is a thousandth of this, and the 567 left over doesn't show. With the
        // bonus the line reads 1,234 + 185 = 1,419.
        _s.World.PrivateHonor = 1_234_567;
        var texts = _s.Texts(_s.BuildNow(b => b.BuildRewards(_s.World, [Read<ThreadEndReward>("{}")], out _)));
        // 1,234 honor and 15 % of it, 185.1, kept whole.
        Assert.Equal(["+15%", "<sprite name=\"honor\">1,419"], texts);
    }

    [Fact]
    public void A_wardrobe_reward_opens_the_wardrobe_with_the_hat_in_it()
    {
        // The fallback is given as well, so the check on the item proves that the hat is the one
        // shown.
        var tooltip = _s.BuildNow(b => b.Width(84).BuildRewards(_s.World, [Read<WardrobeReward>("{\"Hat\": 45056, \"Fallback\": {\"Type\": 2048}}")], out _));
        var elements = _s.Builder.ElementsOf(tooltip)!;
        Assert.Single(elements.Textures);
        var hat = Assert.Single(elements.Slots);
        Assert.Equal(45056, hat.GetInChildren<TooltipSlot>(true)!.Item.Type);
        Assert.False(hat.Get<Quarn.Engine.UI.Image>()!.Enabled);
        // The hat must be the last child of its parent, after everything else there.
        Assert.Equal(hat.Parent!.ChildCount - 1, hat.SiblingIndex);
    }

    [Fact]
    public void Costs_list_a_level_badge_an_item_and_all_five_equip_slots_of_a_thread_end()
    {
        Player(3);
        // Only the first equip is filled, so the other four test that empty ones are listed too.
        _s.World.ControlledEquips = new Model.Structs.Inventory(new ItemValue(2048, 1), ItemValue.Empty, ItemValue.Empty, ItemValue.Empty, ItemValue.Empty);
        MerchantCost?[] costs = [Read<LevelMerchantCost>("{\"Amount\": 12}"), Read<ItemMerchantCost>("{\"Item\": {\"Type\": 2048, \"Count\": 3}}"), Read<ThreadEndMerchantCost>("{}")];
        var tooltip = _s.BuildNow(b => b.BuildCosts(_s.World, costs));
        var slots = _s.Builder.ElementsOf(tooltip)!.Slots.Select(o => o.GetInChildren<TooltipSlot>(true)!.Item).ToList();
        // The level is shown as a badge item whose count is the level, here 12.
        Assert.Equal(new ItemValue(TooltipExtensions.LevelBadge, 12), slots[0]);
        Assert.Equal(new ItemValue(2048, 3), slots[1]);
        // One badge, one item and five equips make 7: an empty equip keeps its slot and is not
        // skipped.
        Assert.Equal(7, slots.Count);
        Assert.Equal(new ItemValue(2048, 1), slots[2]);
        Assert.All(slots.Skip(3), s => Assert.True(s.IsEmpty));
        Assert.Single(_s.Builder.ElementsOf(tooltip)!.Thread);
    }
}
