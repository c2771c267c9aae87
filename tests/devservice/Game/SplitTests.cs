using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>Splitting a stack of the bag over 127.0.0.1: the server moves the count to the first free slot, or refuses.</summary>
public sealed class SplitTests : IDisposable
{
    private static readonly ItemValue s_blade = new(TestContent.Blade, 1);
    private readonly GameServerFixture _fixture = new(TestContent.Content());

    public void Dispose() => _fixture.Dispose();

    private static ItemValue Potions(long count) => new(TestContent.Potion, count);

    private static ItemValue[] Slots(Inventory bag) => [bag[0], bag[1], bag[2], bag[3], bag[4]];

    [Fact]
    public void A_split_moves_the_count_to_the_first_free_slot_and_impossible_splits_change_nothing()
    {
        TestClient alice = _fixture.Join(1, "Alice", Potions(7), s_blade);
        Assert.True(_fixture.Pump(() => alice.Bag is not null));

        SplitData[] refused =
        [
            new(5, 0),  // nothing to move
            new(5, 7),  // the whole stack: nothing would stay
            new(5, -1), // a negative count
            new(6, 1),  // a stack of one
            new(7, 1),  // an empty slot
            new(10, 1), // beyond the bag
            new(0, 1),  // an equipment slot
        ];
        foreach (SplitData split in refused)
        {
            alice.Push(split);
        }

        alice.Push(new SplitData(5, 3));
        Assert.True(_fixture.Pump(() => alice.Bag!.Value[2].Type != 0), "the split never arrived");
        _fixture.Pump(() => false, 10);
        Assert.Equal([Potions(4), s_blade, Potions(3), default, default], Slots(alice.Bag!.Value));
    }

    [Fact]
    public void A_full_bag_or_a_stack_on_offer_is_not_split()
    {
        ItemValue[] full = [Potions(7), s_blade, s_blade, s_blade, Potions(2)];
        TestClient alice = _fixture.Join(1, "Alice", Potions(7));
        TestClient bob = _fixture.Join(2, "Bob", full);
        Assert.True(_fixture.Pump(() => alice.Bag is not null && bob.Bag is not null));
        bob.Push(new SplitData(5, 3));
        Assert.True(_fixture.Pump(() => bob.Chat.Contains("[Error] error.inventoryfull")));
        Assert.Equal(full, Slots(bob.Bag!.Value));

        // Alice's stack is held back while it is on offer, and splits once the trade is over.
        alice.Say("/trade Bob");
        Assert.True(_fixture.Pump(() => bob.TradeRequests.Count == 1));
        bob.Say("/trade Alice");
        Assert.True(_fixture.Pump(() => alice.Trade is not null));
        alice.Push(new TradeChangeData(5, 2));
        Assert.True(_fixture.Pump(() => bob.TradeStates.Count > 0 && bob.TradeStates[^1].OfferA.Length == 1));
        alice.Push(new SplitData(5, 1));
        _fixture.Pump(() => false, 20);
        Assert.Equal([Potions(7), default, default, default, default], Slots(alice.Bag!.Value));
        alice.Push(new TradeActionData(Model.Enums.TradeAction.Cancel, 0));
        Assert.True(_fixture.Pump(() => alice.Trade is null));
        alice.Push(new SplitData(5, 1));
        Assert.True(_fixture.Pump(() => alice.Bag!.Value[1] == Potions(1)));
        Assert.Equal(Potions(6), alice.Bag!.Value[0]);
    }
}
