/*
 * Checks the trade window's rules as plain functions: which items left an offer, how long
 * accepting must wait, which empty slots blink and which status wins. Offer and Removed turn short
 * tuples into calls of TradeRules.Difference. The current time is passed in as seconds, so the
 * tests need no clock or scene. The delay, expiry and blink checks rest on lists of TradeChange,
 * each holding the time of a withdrawal.
 */
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Hud.Trade;

public sealed class TradeRulesTests
{
    private static TradeOffer Offer(params (ushort Type, long Count)[] items)
    {
        var offer = new TradeOffer { Length = (byte)items.Length };
        for (int i = 0; i < items.Length; i++)
        {
            offer[i] = new ItemValue(items[i].Type, items[i].Count);
        }
        return offer;
    }

    private static List<ItemValue> Removed(TradeOffer before, TradeOffer after)
    {
        var result = new List<ItemValue>();
        TradeRules.Difference(before, after, result);
        return result;
    }

    [Fact]
    public void One_of_two_equal_stacks_withdrawn_is_reported_once()
    {
        // Stacks are matched one for one and not by position: two (5, 3) before and one after
        // leave one unmatched, so it is reported once.
        Assert.Equal([new ItemValue(5, 3)], Removed(Offer((5, 3), (5, 3), (7, 1)), Offer((7, 1), (5, 3))));
        Assert.Empty(Removed(Offer((5, 3)), Offer((5, 3), (5, 3))));
        // A different count is a different item.
        Assert.Equal([new ItemValue(5, 3)], Removed(Offer((5, 3)), Offer((5, 4))));
    }

    [Fact]
    public void Items_past_the_offers_length_are_ignored()
    {
        var before = Offer((5, 3), (6, 1));
        before.Length = 1;
        Assert.Empty(Removed(before, Offer((5, 3))));
        // The length is capped when set: 200 reads back as 15.
        before.Length = 200;
        Assert.Equal(15, before.Length);
    }

    [Fact]
    public void The_countdown_is_two_seconds_or_until_the_latest_withdrawal_is_ten_seconds_old()
    {
        Assert.Equal(2f, TradeRules.AcceptDelay([], 100f));
        // The latest withdrawal decides: 10 - (100 - 99) = 9. At 91.5 only 1.5 seconds would
        // remain, so the minimum of 2 applies.
        Assert.Equal(9f, TradeRules.AcceptDelay([new(default, 95f), new(default, 99f)], 100f), 4);
        Assert.Equal(2f, TradeRules.AcceptDelay([new(default, 91.5f)], 100f), 4);
    }

    [Fact]
    public void Old_withdrawals_are_forgotten_and_the_first_empty_slots_blink()
    {
        var changed = new List<TradeChange> { new(default, 80f), new(default, 90f), new(default, 95f) };
        // At 100 the change from 80 goes, while the one from 90, exactly ten seconds old, stays.
        TradeRules.Expire(changed, 100f);
        Assert.Equal([90f, 95f], changed.Select(c => c.Time));

        bool[] empty = [false, true, false, true, true];
        var blinking = new List<int>();
        int emptyBefore = 0;
        for (int i = 0; i < empty.Length; i++)
        {
            // Two changes remain, so slots 1 and 3 blink, with 0 and 1 empty slots before them;
            // slot 4 has 2 before it and stays still.
            if (TradeRules.Blinks(empty[i], emptyBefore, changed.Count))
            {
                blinking.Add(i);
            }
            emptyBefore += empty[i] ? 1 : 0;
        }
        Assert.Equal([1, 3], blinking);
    }

    /// <summary>
    /// Being unable to trade outranks acceptance, and your own side comes before the other's in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, "menu.tradeyoucannot", false)]
    [InlineData(true, false, true, true, "menu.tradeothercannot", false)]
    [InlineData(true, true, false, false, null, false)]
    [InlineData(true, true, true, true, "menu.tradeyouaccept", true)]
    [InlineData(true, true, true, false, "menu.tradeyouaccept", true)]
    [InlineData(true, true, false, true, "menu.tradeotheraccept", true)]
    public void The_status_follows_its_precedence(bool can, bool otherCan, bool accepted, bool otherAccepted, string? key, bool green) =>
        Assert.Equal(new TradeStatus(key, green), TradeStatus.Of(can, otherCan, accepted, otherAccepted));
}
