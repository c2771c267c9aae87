/*
 * Buys character slots and classes through the HTTP client and checks the status codes, the
 * remaining balances and the account's counters. Each test starts its own service with chosen
 * starting funds, signs in a guest and then spends in a fixed order. The order matters, because
 * each expected refusal depends on what the earlier purchases left behind.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Purchase;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>Slots and classes bought over the content set's price lists.</summary>
public sealed class PurchaseTests
{
    [Fact]
    public async Task Slots_cost_the_content_prices_in_turn_and_honor_buys_none_past_the_last()
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync(o =>
        {
            // Takes away the folder that the fixture sets by default, so the prices come from the
            // content set instead.
            o.DataFolder = null;
            o.StartingHonor = 3000;
            o.StartingMedallions = 1000;
            // Stays above the five slots made below, so the refusal of the fifth honor purchase
            // comes from the end of the price list and not from this cap.
            o.MaxCharacterSlots = 8;
        });
        (_, string token) = await service.GuestAsync();
        using QuarnApiClient client = service.Client(token);
        var honor = new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor };

        var balances = new List<long>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True((await client.CharacterSlotCreateAsync(honor)).Successful);
            balances.Add((await client.AccountGetAsync()).Object!.Honor);
        }
        // The list has run out, so the answer is 409 and the 200 honor left over is not touched.
        ServiceResponse<GetCharacterSlotResponse> past = await client.CharacterSlotCreateAsync(honor);
        GetAccountResponse after = (await client.AccountGetAsync()).Object!;
        // Medallions still buy a slot after honor no longer can. It takes all 1000, and it counts
        // towards the five slots listed but not towards HonorCharacterSlots, which stays at 4.
        bool medallionSlot = (await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Medallions })).Successful;
        GetAccountResponse last = (await client.AccountGetAsync()).Object!;

        // The first slot is free; then 400, 800 and 1,600 from the price list.
        Assert.Equal([3000L, 2600, 1800, 200], balances);
        Assert.Equal(409, past.StatusCode);
        Assert.Equal(200, after.Honor);
        Assert.Equal(4, after.HonorCharacterSlots);
        Assert.True(medallionSlot);
        Assert.Equal(0, last.Medallions);
        Assert.Equal(4, last.HonorCharacterSlots);
        Assert.Equal(5, (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Count);
    }

    [Fact]
    public async Task Classes_are_unlocked_at_the_content_prices_refused_when_short_or_owned_and_kept_with_the_account()
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync(o =>
        {
            o.DataFolder = null;
            // Class 769 takes 200 of the 550 honor and leaves 350, too little for 770. Class 770
            // then takes 500 of the 600 medallions and leaves 100, too little for 771.
            o.StartingHonor = 550;
            o.StartingMedallions = 600;
            o.StartingClasses = [768];
        });
        (_, string token) = await service.GuestAsync();
        using QuarnApiClient client = service.Client(token);
        ClassPurchaseRequest Buy(ushort type, CurrencyType currency) => new() { ClassType = type, CurrencyType = currency };

        int first = (await client.PurchaseClassAsync(Buy(769, CurrencyType.Honor))).StatusCode;
        // The 350 honor left would pay the price of 200 again, so the 409 can only mean that the
        // class is already owned.
        int owned = (await client.PurchaseClassAsync(Buy(769, CurrencyType.Honor))).StatusCode;
        // Has to come before the medallion purchase of the same class, or the answer would be
        // about owning it rather than about the missing honor.
        int shortOfHonor = (await client.PurchaseClassAsync(Buy(770, CurrencyType.Honor))).StatusCode;
        int medallions = (await client.PurchaseClassAsync(Buy(770, CurrencyType.Medallions))).StatusCode;
        int shortOfMedallions = (await client.PurchaseClassAsync(Buy(771, CurrencyType.Medallions))).StatusCode;
        int unknown = (await client.PurchaseClassAsync(Buy(4242, CurrencyType.Honor))).StatusCode;
        GetAccountResponse account = (await client.AccountGetAsync()).Object!;

        Assert.Equal([200, 409, 402, 200, 402, 400], new[] { first, owned, shortOfHonor, medallions, shortOfMedallions, unknown });
        Assert.Equal(350, account.Honor);
        Assert.Equal(100, account.Medallions);
        // Only 769 counts here: 768 came with the account and 770 was paid for in medallions.
        Assert.Equal(1, account.HonorClasses);
        Assert.Equal([768, 769, 770], account.UnlockedClasses!);
    }
}
