using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Functions;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>A merchant of the map over 127.0.0.1: its name and stock as the client reads them, and its offers taken.</summary>
public sealed class MerchantTests
{
    private const ushort Trader = 150;
    private const ushort Stranger = 151;

    // Two blades for one potion; a potion for a level (which the server cannot settle); three potions for a blade.
    private const string TraderJson = """
        {"class": "npc", "Type": 150, "Name": "Trader",
         "Shop": [{"Item": 111, "Cost": 250}, {"Item": 110, "Cost": 150000}, {"Item": 112, "Cost": -5}],
         "Offers": [
           {"Costs": [{"class": "item", "Item": {"Type": 110, "Count": 2}}], "Rewards": [{"class": "item", "Item": {"Type": 111, "Count": 1}}]},
           {"Costs": [{"class": "level", "Amount": 1}], "Rewards": [{"class": "item", "Item": {"Type": 111, "Count": 1}}]},
           {"Costs": [{"class": "item", "Item": {"Type": 111, "Count": 3}}], "Rewards": [{"class": "item", "Item": {"Type": 110, "Count": 1}}]}]}
        """;

    internal static GameContent Content()
    {
        ObjectDefinition[] definitions =
        [
            .. TestContent.Definitions(),
            ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(TraderJson).RootElement.Clone()))!,
            ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse("""{"class": "enemy", "Type": 151, "Name": "Stranger"}""").RootElement.Clone()))!,
        ];
        WorldMap map = TestContent.Map();
        map.Merchants.Add(new MapMerchant(new Int2(11, 10), Trader, "Old Tom"));
        map.Merchants.Add(new MapMerchant(new Int2(12, 10), Stranger));
        return new GameContent(definitions, [map]);
    }

    [Fact]
    public void A_merchant_shows_its_name_and_stock_and_settles_item_offers_from_the_bag()
    {
        using GameServerFixture fixture = new(Content());
        TestClient alice = fixture.Join(1, "Alice", new ItemValue(TestContent.Blade, 1), new ItemValue(TestContent.Blade, 1), new ItemValue(TestContent.Potion, 2));
        Assert.True(fixture.Pump(() => alice.Merchants.Count == 1 && alice.Bag is not null), "the merchant never came into view");

        // Only the character with wares is a merchant; its stock lists every ware and no more, a negative price as 0.
        Assert.DoesNotContain(Stranger, alice.Types.Values);
        (uint id, MerchantData stock) = alice.Merchants.First();
        Assert.Equal("Old Tom", alice.Names[id]);
        Assert.Equal(Trader, alice.Types[id]);
        Assert.Equal([(TestContent.Potion, 250), (TestContent.Blade, 150000), (TestContent.Token, 0), (0, 0)],
            Enumerable.Range(0, 4).Select(i => ((ushort)stock[i].Type, stock[i].Cost)));

        // Two blades for a potion: the blades leave, the potion takes the first free slot.
        alice.Push(new AcceptOfferData(id, 0));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Success] Offer accepted")));
        Assert.True(fixture.Pump(() => alice.Bag!.Value[0].Type == TestContent.Potion));
        Assert.Equal([new ItemValue(TestContent.Potion, 1), default, new ItemValue(TestContent.Potion, 2)], Slots(alice.Bag!.Value, 3));

        // Three potions, from two stacks, for a blade; then the same again cannot be paid, and a level cost cannot be settled.
        alice.Push(new AcceptOfferData(id, 2));
        Assert.True(fixture.Pump(() => alice.Bag!.Value[0].Type == TestContent.Blade));
        Assert.Equal([new ItemValue(TestContent.Blade, 1), default, default], Slots(alice.Bag!.Value, 3));
        alice.Push(new AcceptOfferData(id, 2));
        alice.Push(new AcceptOfferData(id, 1));
        alice.Push(new AcceptOfferData(id, 9));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] You cannot pay for this offer") && alice.Chat.Contains("[Error] This offer cannot be taken here")));
        fixture.Pump(() => false, 10);
        Assert.Equal([new ItemValue(TestContent.Blade, 1), default, default], Slots(alice.Bag!.Value, 3));
    }

    [Fact]
    public void An_offer_whose_reward_does_not_fit_or_whose_merchant_is_out_of_reach_changes_nothing()
    {
        using GameServerFixture fixture = new(Content());
        ItemValue blade = new(TestContent.Blade, 1);
        ItemValue[] full = [new ItemValue(TestContent.Potion, 5), blade, blade, blade, blade];
        TestClient alice = fixture.Join(1, "Alice", full);
        Assert.True(fixture.Pump(() => alice.Merchants.Count == 1 && alice.Bag is not null));
        uint id = alice.Merchants.Keys.First();

        // Three of the five potions leave no free slot for the blade: refused, and the potions stay.
        alice.Push(new AcceptOfferData(id, 2));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] error.inventoryfull")));
        Assert.Equal(full, Slots(alice.Bag!.Value, 5));

        // Two blades free two slots for the potion: taken within reach, and refused once walked off to the west.
        alice.Push(new AcceptOfferData(id, 0));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Success] Offer accepted")));
        ItemValue[] after = Slots(alice.Bag!.Value, 5);
        PlacesTests.Walk(fixture, alice, (byte)(Movement.AngleStepCount / 2), 7, () => alice.Simulation.Controlled.Move.Coordinates.X < 7);
        alice.Push(new AcceptOfferData(id, 0));
        fixture.Pump(() => false, 20);
        Assert.Equal(after, Slots(alice.Bag!.Value, 5));
        Assert.Single(alice.Chat, static l => l == "[Success] Offer accepted");
    }

    private static ItemValue[] Slots(Inventory bag, int n) => [.. Enumerable.Range(0, n).Select(i => bag[i])];
}
