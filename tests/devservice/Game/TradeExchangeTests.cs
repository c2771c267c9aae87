using Quarn.Api.Model.Character;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// A trade against the player's other exchanges over 127.0.0.1: what the other side accepted is what arrives, and a
/// merchant's exchange is in the ledger by the time its answer is.
/// </summary>
public sealed class TradeExchangeTests : IDisposable
{
    private static readonly ItemValue s_blade = new(TestContent.Blade, 1);

    private readonly GameServerFixture _fixture = new(MerchantTests.Content());

    public void Dispose() => _fixture.Dispose();

    private bool StateArrives(TestClient client, Func<TradeStateData, bool> holds) =>
        _fixture.Pump(() => client.TradeStates.Count > 0 && holds(client.TradeStates[^1]));

    [Fact]
    public void A_merchant_offer_taken_in_a_trade_cannot_slip_its_reward_into_the_slot_on_offer()
    {
        TestClient alice = _fixture.Join(1, "Alice", s_blade, s_blade);
        TestClient bob = _fixture.Join(2, "Bob");
        Assert.True(_fixture.Pump(() => alice.Merchants.Count == 1), "the merchant never came into view");
        uint merchant = alice.Merchants.Keys.First();
        alice.Say("/trade bob");
        Assert.True(_fixture.Pump(() => bob.TradeRequests.Count == 1));
        bob.Say("/trade alice");
        Assert.True(_fixture.Pump(() => alice.Trade is not null && bob.Trade is not null));

        // Alice offers her first blade and Bob accepts it.
        alice.Push(new TradeChangeData(5, 1));
        Assert.True(StateArrives(bob, s => s.OfferA.Length == 1));
        TradeStateData agreed = bob.TradeStates[^1];
        Assert.Equal(s_blade, agreed.OfferA[0]);
        _fixture.Pump(() => false, 30);
        bob.Push(new TradeActionData(TradeAction.Accept, agreed.Version));
        Assert.True(StateArrives(alice, s => s.AcceptedB));

        // In one frame: both blades paid to the merchant, whose potion would land in the emptied slot, then Alice's accept.
        alice.Push(new AcceptOfferData(merchant, 0));
        alice.Push(new TradeActionData(TradeAction.Accept, agreed.Version));
        Assert.True(_fixture.Pump(() => alice.Trade is null && bob.Trade is null), "the trade never ended");
        Assert.True(_fixture.Pump(() => bob.Bag is not null));

        // The merchant waits for the trade; Bob gets the blade he accepted and Alice keeps her other one.
        Assert.Equal([s_blade, default], new[] { bob.Bag!.Value[0], bob.Bag.Value[1] });
        Assert.Equal([default, s_blade], new[] { alice.Bag!.Value[0], alice.Bag.Value[1] });
        Assert.Contains(alice.Chat, l => l.StartsWith("[Error] ", StringComparison.Ordinal) && l.Contains("trad", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("[Success] Offer accepted", alice.Chat);
        Assert.Contains("[Success] Trade completed successfully", bob.Chat);
    }

    [Fact]
    public void A_merchant_exchange_is_in_the_ledger_when_its_answer_arrives()
    {
        _fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1 });
        TestClient alice = _fixture.Join(1, "Alice", s_blade, s_blade, new ItemValue(TestContent.Potion, 2));
        Assert.True(_fixture.Pump(() => alice.Merchants.Count == 1 && alice.Bag is not null));

        // Two blades for a potion. The answer is the client's last word: a crash after it must not undo the exchange.
        alice.Push(new AcceptOfferData(alice.Merchants.Keys.First(), 0));
        Assert.True(_fixture.Pump(() => alice.Chat.Contains("[Success] Offer accepted")));
        IReadOnlyList<ItemValue> stored = _fixture.Characters.FindItems(10);
        Assert.Equal([new ItemValue(TestContent.Potion, 1), default, new ItemValue(TestContent.Potion, 2)], stored.Take(3));
    }
}
