/*
 * Checks the rules that decide how character slots are ordered, what each offers, what a purchase
 * costs and when starting a new thread needs a warning. The SlotRules methods are static and work
 * on plain response objects, so no scene is needed: Slot builds the input and Prices answers the
 * cost lookups. Json turns one definition entry into an object and also serves the other character
 * menu tests, so a change to it reaches them too.
 */
using System.Text;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;

namespace Quarn.Client.Ui.Tests.Menus.Characters;

public sealed class SlotRulesTests
{
    /// <summary>
    /// A fixed moment keeps the sort keys independent of the clock; the day offsets below count
    /// back from it.
    /// </summary>
    private static readonly DateTime s_t0 = new(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null death means a slot without a character. Otherwise the character has class 768 and
    /// thread 40961, the values the warning cases compare against.
    /// </summary>
    private static GetCharacterSlotResponse Slot(long id, DeathType? death, int playedDaysAgo = 0, int createdDaysAgo = 0) => new()
    {
        Id = id,
        CreatedAt = s_t0.AddDays(-createdDaysAgo),
        Character = death is { } d ? new GetCharacterResponse { Type = 768, DeathType = d, LastPlayedAt = s_t0.AddDays(-playedDaysAgo), BlessingTypes = [40961] } : null,
    };

    [Fact]
    public void Played_slots_come_first_by_last_play_then_the_rest_by_creation_and_equal_keys_keep_their_order()
    {
        GetCharacterSlotResponse[] slots =
        [
            Slot(1, null, createdDaysAgo: 5),
            Slot(2, DeathType.None, playedDaysAgo: 3),
            Slot(3, DeathType.LoseItems, playedDaysAgo: 0, createdDaysAgo: 1),
            Slot(4, DeathType.Continuable, playedDaysAgo: 1),
            Slot(5, DeathType.None, playedDaysAgo: 3),
            Slot(6, DeathType.ThreadEnd, playedDaysAgo: 0, createdDaysAgo: 5),
        ];
        // Slots 4, 2 and 5 sort by last play, with 2 and 5 tied at three days. Slot 3 was played
        // most recently, but its character lost its items, so it sorts by creation like the empty
        // slot 1 and the ended slot 6, which tie at five days.
        Assert.Equal([4L, 2, 5, 3, 1, 6], SlotRules.Ordered(slots).Select(s => s.Id));
        // Taking 999 years off the creation time puts such a slot behind the played ones while
        // keeping the order among its own kind.
        Assert.Equal(s_t0.AddDays(-5).AddYears(-999), SlotRules.SortKey(slots[0]));
    }

    /// <summary>
    /// No state offers both: an empty slot or an ended thread starts a new one, the two other
    /// deaths continue, and a living character does neither.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(DeathType.None, false, false)]
    [InlineData(DeathType.Continuable, false, true)]
    [InlineData(DeathType.ThreadEnd, true, false)]
    [InlineData(DeathType.LoseItems, false, true)]
    public void What_a_slot_offers_follows_its_characters_death(DeathType? death, bool startsThread, bool continues)
    {
        var slot = Slot(1, death);
        Assert.Equal(startsThread, SlotRules.StartsThread(slot));
        Assert.Equal(continues, SlotRules.CanContinueThread(slot));
    }

    /// <summary>
    /// The number already bought picks the entry: slots count up from 0xC000 and classes from
    /// 0xC020. A third slot or a second class finds null, which becomes a cost of −1.
    /// </summary>
    private static ObjectDefinition? Prices(ushort type) => type switch
    {
        0xC000 => Json("""{"class": "object", "Type": 49152, "Name": "Slot 1", "Cost": {"Honor": 200}}"""),
        0xC001 => Json("""{"class": "object", "Type": 49153, "Name": "Slot 2", "Cost": {"Honor": 400}}"""),
        0xC020 => Json("""{"class": "object", "Type": 49184, "Name": "Class 1", "Cost": {"Honor": 300}}"""),
        _ => null,
    };

    /// <summary>
    /// The loader reads an array, so the entry is wrapped in brackets. Assert.Single fails at once
    /// if it yields no definition or several.
    /// </summary>
    internal static ObjectDefinition Json(string entry) =>
        Assert.Single(ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes("[" + entry + "]"))));

    /// <summary>
    /// Having exactly the price is enough: 400 buys at 400, 399 does not. The cost is returned even
    /// when the purchase is refused. Prices lists honor costs alone, so the 1000 medallions do not
    /// come from it.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Honor, 0, 500, 0, 200, SlotRules.Refusal.None)]
    [InlineData(CurrencyType.Honor, 1, 399, 0, 400, SlotRules.Refusal.NotEnoughHonor)]
    [InlineData(CurrencyType.Honor, 1, 400, 0, 400, SlotRules.Refusal.None)]
    // Used-up honor prices (−1) are refused before any request, however much honor there is.
    [InlineData(CurrencyType.Honor, 2, 100000, 0, -1, SlotRules.Refusal.NotEnoughHonor)]
    [InlineData(CurrencyType.Medallions, 2, 0, 999, 1000, SlotRules.Refusal.NotEnoughMedallions)]
    [InlineData(CurrencyType.Medallions, 2, 0, 1000, 1000, SlotRules.Refusal.None)]
    public void A_slot_purchase_is_priced_by_the_content_and_checked_before_it_is_sent(CurrencyType currency, int bought, long honor, long medallions, int cost, SlotRules.Refusal refusal)
    {
        var account = new GetAccountResponse { HonorCharacterSlots = bought, Honor = honor, Medallions = medallions };
        Assert.Equal((cost, refusal), SlotRules.SlotPurchase(account, currency, Prices));
    }

    [Theory]
    [InlineData(CurrencyType.Honor, 0, 300, 300, SlotRules.Refusal.None)]
    [InlineData(CurrencyType.Honor, 1, 5000, -1, SlotRules.Refusal.NotEnoughHonor)]
    [InlineData(CurrencyType.Medallions, 0, 0, 500, SlotRules.Refusal.NotEnoughMedallions)]
    public void A_class_purchase_is_checked_the_same_way(CurrencyType currency, int bought, long honor, int cost, SlotRules.Refusal refusal)
    {
        var account = new GetAccountResponse { HonorClasses = bought, Honor = honor, Medallions = 0 };
        Assert.Equal((cost, refusal), SlotRules.ClassPurchase(account, currency, Prices));
    }

    /// <summary>
    /// A different class or a different thread is enough to warn, for a character that can continue
    /// or has lost its items. An ended or living one does not warn even when both differ. The call
    /// takes the thread before the class, and both are ushort, so swapping them would still
    /// compile.
    /// </summary>
    [Theory]
    [InlineData(DeathType.Continuable, 768, 40961, false)]
    [InlineData(DeathType.Continuable, 769, 40961, true)]
    [InlineData(DeathType.Continuable, 768, 40962, true)]
    [InlineData(DeathType.LoseItems, 769, 40961, true)]
    [InlineData(DeathType.ThreadEnd, 769, 40962, false)]
    [InlineData(DeathType.None, 769, 40962, false)]
    public void Only_dropping_a_continuable_thread_for_another_class_or_thread_asks_first(DeathType death, ushort classType, ushort thread, bool warns) =>
        Assert.Equal(warns, SlotRules.NeedsNewThreadWarning(Slot(1, death), thread, classType));
}
