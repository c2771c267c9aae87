/*
 * Runs one purchase per table row against a local server and checks it from both ends: what the
 * client is told and the balance kept for the account. Each row fixes the shop's price and the
 * buyer's balance before the client joins, then walks the character to the shop and activates it.
 * A row without a refusal line must pay and deliver; a row with one must leave bag and balance
 * alone.
 */
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>A shop's price over 127.0.0.1: paid from the account before the item is given, or refused with nothing changed.</summary>
public sealed class PriceTests
{
    /// <summary>
    /// The first and third rows pin the limit: 100 against a price of 100 buys and leaves 0, while
    /// 99 is refused.
    /// </summary>
    public static TheoryData<string, CurrencyType, int, long, bool, string?> Cases => new()
    {
        // case, currency, price, balance, bag full, the refusal's line (none: bought)
        { "the exact price", CurrencyType.Honor, 100, 100, false, null },
        { "in medallions", CurrencyType.Medallions, 40, 90, false, null },
        { "one short", CurrencyType.Honor, 100, 99, false, "[Error] error.notenoughhonor" },
        { "no medallions", CurrencyType.Medallions, 40, 0, false, "[Error] error.notenoughmedallions" },
        { "no room in the bag", CurrencyType.Honor, 100, 500, true, "[Error] error.inventoryfull" },
        { "free", CurrencyType.Honor, 0, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_purchase_takes_its_price_or_leaves_bag_and_balance_as_they_were(string name, CurrencyType currency, int price, long balance, bool full, string? refusal)
    {
        GameContent content = HubContent.Content();
        // Set before the fixture is built from this content, so the offer the client receives
        // already carries the row's price.
        content.Maps[0].Shops[0] = content.Maps[0].Shops[0] with { Price = price, Currency = currency };
        using GameServerFixture fixture = new(content, options => options.StartWorld = "Hub");
        fixture.Characters.SetBalance(1, currency, balance);
        ItemValue blade = new(TestContent.Blade, 1);
        // Five blades leave no free slot, so the potion has nowhere to go even though the balance
        // of 500 covers the price.
        TestClient alice = full ? fixture.Join(1, "Alice", blade, blade, blade, blade, blade) : fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(HubContent.Shop)), name);
        uint shop = alice.Types.First(pair => pair.Value == HubContent.Shop).Key;
        Assert.Equal((price, currency), (alice.Offers[shop].Price, alice.Offers[shop].CurrencyType));
        PlacesTests.Walk(fixture, alice, 0, 7, () => alice.Simulation.Controlled.Move.Coordinates.X > HubContent.ShopCell.X - 1);
        Inventory? before = alice.Bag;

        alice.Push(new ActivateData(shop));
        if (refusal is null)
        {
            Assert.True(fixture.Pump(() => alice.Bag is { } bag && bag[0].Type == TestContent.Potion), name);
            Assert.Equal(balance - price, fixture.Characters.Balance(1, currency));
            Assert.Equal(price, alice.Spent(currency));
            // A free item reaches the bag like a paid one but leaves no purchase record.
            Assert.Equal(price == 0 ? [] : [new PurchasedData(TestContent.Potion, false, currency, price)], alice.Purchases);
            return;
        }

        // Refused: the line says why, the bag comes again as the server has it, and nothing was paid or given.
        Assert.True(fixture.Pump(() => alice.Chat.Contains(refusal) && alice.Bag is not null), name);
        // Five more rounds give a late payment or item time to show up before the checks below.
        fixture.Pump(() => false, 5);
        Assert.Equal(full ? before : default(Inventory), alice.Bag);
        Assert.Equal(balance, fixture.Characters.Balance(1, currency));
        Assert.Equal(0, alice.Spent(currency));
        Assert.Empty(alice.Purchases);
    }
}
