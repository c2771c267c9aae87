using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>The bank over 127.0.0.1: rows bought with the account's honor or medallions, items moved between bag and bank at its station.</summary>
public sealed class BankTests
{
    private const ushort Chest = 404;
    private static readonly Int2 s_chestCell = new(11, 10);

    // One honor row on offer, for 100.
    private static readonly string[] s_definitions =
    [
        """{"class": "object", "Type": 404, "Name": "Bank Chest", "InteractType": "Bank"}""",
        """{"class": "object", "Type": 49168, "Name": "Bank Row Price 1", "Cost": {"Honor": 100}}""",
    ];

    private static GameContent Content()
    {
        ObjectDefinition[] definitions =
        [
            .. TestContent.Definitions(),
            .. s_definitions.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!),
        ];
        WorldMap map = TestContent.Map();
        map.Banks.Add(new MapBank(s_chestCell, Chest));
        return new GameContent(definitions, [map]);
    }

    private static TestClient Enter(GameServerFixture fixture, long characterId, params ItemValue[] items) =>
        fixture.Join(fixture.Server.Grant(new CharacterProfile(1, characterId, "Alice", TestContent.Knight, 1, 0) { Items = items }, fixture.Server.DataHash));

    [Fact]
    public void An_item_put_in_the_bank_is_there_for_another_character_of_the_account_and_refused_moves_change_nothing()
    {
        using GameServerFixture fixture = new(Content());
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1 });
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 20, Type = TestContent.Knight, Level = 1 });
        TestClient first = Enter(fixture, 10, new ItemValue(TestContent.Potion, 4), new ItemValue(TestContent.Blade, 1));
        Assert.True(fixture.Pump(() => first.Types.ContainsValue(Chest) && first.Bag is not null));
        uint chest = first.Types.First(pair => pair.Value == Chest).Key;

        first.Push(new BankLoadData(chest));
        Assert.True(fixture.Pump(() => first.BankInfos.Count == 1 && first.BankRows.ContainsKey(0)));
        Assert.Equal(new BankInfoData(1, 0, WorldBank.MaxBankRows), first.BankInfos[0]);
        Assert.Equal(default, first.BankRows[0][0]);

        // Bag slot 0 (numbered after the five equipment slots) into bank slot 3: both sides go out as the server has them.
        first.Push(new SwapData(first.ControlledId, 5, chest, 3));
        Assert.True(fixture.Pump(() => first.BankRows[0][3].Type == TestContent.Potion && first.Bag!.Value[0].Type == 0));
        Assert.Equal(new ItemValue(TestContent.Potion, 4), first.BankRows[0][3]);
        Assert.Equal(new ItemValue(TestContent.Potion, 4), fixture.Characters.Bank(1).Items[3]);
        // The bag was saved with the move: the potions are in one place only.
        Assert.DoesNotContain(fixture.Characters.FindItems(10), item => item.Type == TestContent.Potion);

        // Refused: a bank slot past the rows, potions into the sword's slot of the equipment, two empty slots; each
        // sends the player's slots and the bank again unchanged.
        int infos = first.BankInfos.Count;
        first.Push(new SwapData(first.ControlledId, 6, chest, 10));
        first.Push(new SwapData(chest, 3, first.ControlledId, 0));
        first.Push(new SwapData(first.ControlledId, 7, chest, 0));
        Assert.True(fixture.Pump(() => first.BankInfos.Count == infos + 3));
        Assert.Equal(new ItemValue(TestContent.Blade, 1), first.Bag!.Value[1]);
        Assert.Equal(TestContent.Blade, first.Inventories[first.ControlledId][0].Type);
        Assert.Equal([default, default, default, new ItemValue(TestContent.Potion, 4)], fixture.Characters.Bank(1).Items.Take(4));

        // The equipped blade goes into the bank and the bag's blade from the bank into the sword's slot.
        first.Push(new SwapData(first.ControlledId, 0, chest, 5));
        Assert.True(fixture.Pump(() => first.BankRows[0][5].Type == TestContent.Blade && first.Inventories[first.ControlledId][0].Type == 0));
        first.Push(new SwapData(first.ControlledId, 6, chest, 6));
        first.Push(new SwapData(chest, 6, first.ControlledId, 0));
        Assert.True(fixture.Pump(() => first.Inventories[first.ControlledId][0].Type == TestContent.Blade && first.BankRows[0][6].Type == 0));
        Assert.Equal(new ItemValue(TestContent.Blade, 1), fixture.Characters.Bank(1).Items[5]);

        first.Client.Disconnect();
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0, 40));

        // Another character of the account takes the potions out into its own bag.
        TestClient second = Enter(fixture, 20);
        Assert.True(fixture.Pump(() => second.Types.ContainsValue(Chest)));
        chest = second.Types.First(pair => pair.Value == Chest).Key;
        second.Push(new BankLoadData(chest));
        Assert.True(fixture.Pump(() => second.BankRows.TryGetValue(0, out BankRowData row) && row[3].Type == TestContent.Potion));
        second.Push(new SwapData(chest, 3, second.ControlledId, 8));
        Assert.True(fixture.Pump(() => second.Bag is { } bag && bag[3] == new ItemValue(TestContent.Potion, 4)));
        Assert.Equal(default, fixture.Characters.Bank(1).Items[3]);

        // The map's own copy of the chest has no id: 0 names the station within reach, both to open and to move.
        second.Push(new BankLoadData(0));
        second.Push(new SwapData(second.ControlledId, 8, 0, 9));
        Assert.True(fixture.Pump(() => second.BankRows[0][9].Type == TestContent.Potion && second.Bag!.Value[3].Type == 0));
        Assert.Equal(new ItemValue(TestContent.Potion, 4), fixture.Characters.Bank(1).Items[9]);
    }

    [Fact]
    public void Rows_are_bought_with_honor_at_the_contents_price_or_medallions_and_a_short_balance_buys_nothing()
    {
        using GameServerFixture fixture = new(Content());
        fixture.Characters.SetBalance(1, CurrencyType.Honor, 150);
        fixture.Characters.SetBalance(1, CurrencyType.Medallions, 499);
        TestClient alice = Enter(fixture, 10);
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(Chest)));
        uint chest = alice.Types.First(pair => pair.Value == Chest).Key;

        // 499 medallions are one short of a row.
        alice.Push(new BankPurchaseRowData(chest, CurrencyType.Medallions));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] error.notenoughmedallions") && alice.BankInfos.Count == 1));
        Assert.Equal(1, alice.BankInfos[^1].Rows);

        alice.Push(new BankPurchaseRowData(chest, CurrencyType.Honor));
        Assert.True(fixture.Pump(() => alice.BankRowPurchases == 1 && alice.BankInfos[^1].Rows == 2));
        Assert.Equal(new BankInfoData(2, 1, WorldBank.MaxBankRows), alice.BankInfos[^1]);
        Assert.True(alice.BankRows.ContainsKey(1));
        Assert.Equal(100, alice.Spent(CurrencyType.Honor));
        Assert.Equal([new PurchasedData(0, true, CurrencyType.Honor, 100)], alice.Purchases);
        Assert.Equal((50L, 499L), (fixture.Characters.Balance(1, CurrencyType.Honor), fixture.Characters.Balance(1, CurrencyType.Medallions)));

        // The content prices one honor row only: the next has no price and is refused.
        alice.Push(new BankPurchaseRowData(chest, CurrencyType.Honor));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] No more bank rows can be bought")));
        Assert.Equal(2, fixture.Characters.Bank(1).Rows);

        // Out of reach nothing is bought or sent.
        PlacesTests.Walk(fixture, alice, (byte)(Model.Functions.Movement.AngleStepCount / 2), 7, () => alice.Simulation.Controlled.Move.Coordinates.X < 7);
        int infos = alice.BankInfos.Count;
        fixture.Characters.SetBalance(1, CurrencyType.Medallions, 500);
        alice.Push(new BankPurchaseRowData(chest, CurrencyType.Medallions));
        alice.Push(new BankLoadData(chest));
        fixture.Pump(() => false, 20);
        Assert.Equal(infos, alice.BankInfos.Count);
        Assert.Equal(500, fixture.Characters.Balance(1, CurrencyType.Medallions));
    }

    [Fact]
    public void A_flood_of_bank_requests_in_one_step_reaches_the_store_a_few_times_only()
    {
        using GameServerFixture fixture = new(Content());
        TestClient alice = Enter(fixture, 10, new ItemValue(TestContent.Potion, 1));
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(Chest) && alice.Bag is not null));
        uint chest = alice.Types.First(pair => pair.Value == Chest).Key;

        for (int i = 0; i < 200; i++)
        {
            alice.Push(new BankLoadData(chest));
        }

        Assert.True(fixture.Pump(() => alice.BankInfos.Count > 0));
        fixture.Pump(() => false, 10);
        Assert.Equal(WorldAccounts.AccountCallsPerStep, alice.BankInfos.Count);

        // The next step's requests are served again.
        alice.Push(new SwapData(alice.ControlledId, 5, chest, 0));
        Assert.True(fixture.Pump(() => alice.BankRows[0][0].Type == TestContent.Potion));
    }
}
