/*
 * Plays whole trades between two TestClients and a server, from the chat command to the contents
 * of both bags. Open brings Alice and Bob into a trade in which Alice is side A; the tests then
 * push offers, accepts and cancels, and read the outcome from what the clients recorded. Results
 * are awaited by pumping the fixture with a condition, while a condition that is constantly false
 * just lets a fixed stretch pass. Trade messages count equipment slots first, so slot 5 in an
 * offer is Bag[0].
 */
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>Two players trading over 127.0.0.1: the request, the offers, the accepts and what the bags hold after.</summary>
public sealed class TradeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class per test, so request cooldowns, versions and bags
    /// do not carry over from one test to the next.
    /// </summary>
    private readonly GameServerFixture _fixture = new(TestContent.Content());

    public void Dispose() => _fixture.Dispose();

    private static ItemValue Potions(long count) => new(TestContent.Potion, count);

    /// <summary>Alice asks, Bob asks back, and both see the trade with Alice as the first trader.</summary>
    private (TestClient Alice, TestClient Bob) Open(ItemValue[] aliceItems, ItemValue[] bobItems)
    {
        TestClient alice = _fixture.Join(1, "Alice", aliceItems);
        TestClient bob = _fixture.Join(2, "Bob", bobItems);
        // The lower-case name still reaches Bob, so names are matched without regard to case.
        alice.Say("/trade bob");
        Assert.True(_fixture.Pump(() => bob.TradeRequests.Count == 1), "the request never arrived");
        Assert.Equal("Alice", bob.TradeRequests[0]);
        // A request alone opens nothing; the trade needs Bob's own command in return.
        Assert.Null(alice.Trade);
        bob.Say("/trade Alice");
        // Participants and states are separate records, so this also waits for Bob's first state.
        Assert.True(_fixture.Pump(() => alice.Trade is not null && bob.Trade is not null && bob.TradeStates.Count > 0), "the trade never opened");
        Assert.Equal(alice.Trade!.Value.Entity, bob.Trade!.Value.Entity);
        // Whoever asked first is side A. The tests read OfferA and AcceptedA as Alice's because of
        // this.
        Assert.Equal((alice.ControlledId, bob.ControlledId), (bob.Trade.Value.Participants.EntityIdA, bob.Trade.Value.Participants.EntityIdB));
        Assert.Equal(("Alice", "Bob"), (bob.Trade.Value.Participants.NameA.GetString(), bob.Trade.Value.Participants.NameB.GetString()));
        return (alice, bob);
    }

    /// <summary>
    /// Only the newest state is looked at, so the condition must describe one that lasts, not one
    /// soon replaced. The count check keeps [^1] from throwing on an empty list.
    /// </summary>
    private bool StateArrives(TestClient client, Func<TradeStateData, bool> holds) =>
        _fixture.Pump(() => client.TradeStates.Count > 0 && holds(client.TradeStates[^1]));

    [Fact]
    public void Both_accept_the_same_offers_and_the_items_change_bags()
    {
        (TestClient alice, TestClient bob) = Open([Potions(5), new ItemValue(TestContent.Blade, 1)], [new ItemValue(TestContent.Blade, 1)]);

        alice.Push(new TradeChangeData(5, 3));
        bob.Push(new TradeChangeData(5, 1));
        // A change raises the version, so the accepts below must name the state that holds both
        // offers, not the one after the first.
        Assert.True(StateArrives(alice, s => s.OfferA.Length == 1 && s.OfferB.Length == 1));
        TradeStateData state = alice.TradeStates[^1];
        Assert.Equal(Potions(3), state.OfferA[0]);
        Assert.Equal(new ItemValue(TestContent.Blade, 1), state.OfferB[0]);
        Assert.True(state.CanAcceptA && state.CanAcceptB && !state.AcceptedA && !state.AcceptedB);

        // An accept that answers an older state counts for nothing.
        alice.Push(new TradeActionData(TradeAction.Accept, state.Version - 1));
        // A refused accept gives nothing to wait for, so the pump runs its full length before the
        // check.
        _fixture.Pump(() => false, 30);
        Assert.False(alice.TradeStates[^1].AcceptedA);

        alice.Push(new TradeActionData(TradeAction.Accept, state.Version));
        Assert.True(StateArrives(bob, s => s.AcceptedA && !s.AcceptedB));
        // The same version still works after Alice's accept: accepting does not raise it, only
        // changes do.
        bob.Push(new TradeActionData(TradeAction.Accept, state.Version));
        Assert.True(_fixture.Pump(() => alice.Trade is null && bob.Trade is null), "the trade never closed");
        // The bags are awaited apart from the trade's end. A bag not yet received gives null,
        // which equals no type, so the pump goes on.
        Assert.True(_fixture.Pump(() => alice.Bag?[2].Type == TestContent.Blade && bob.Bag?[0].Type == TestContent.Potion));

        // Alice keeps two potions and her own blade, with Bob's blade in her first free slot; Bob's emptied slot takes the potions.
        Assert.Equal([Potions(2), new ItemValue(TestContent.Blade, 1), new ItemValue(TestContent.Blade, 1), default, default], Slots(alice.Bag!.Value));
        Assert.Equal([Potions(3), default, default, default, default], Slots(bob.Bag!.Value));
        Assert.Contains("[Success] Trade completed successfully", alice.Chat);
        Assert.Contains("[Success] Trade completed successfully", bob.Chat);

        // A bag is its owner's alone: the client would take another's as its own.
        Assert.Equal([bob.ControlledId], bob.Bags.Keys);
        Assert.Equal([alice.ControlledId], alice.Bags.Keys);
    }

    /// <summary>
    /// A refusal must show in neither the number of states nor the version, so both are noted once
    /// the first offer has settled and compared after the refused changes.
    /// </summary>
    [Fact]
    public void Offers_the_bag_cannot_back_change_nothing()
    {
        (TestClient alice, TestClient bob) = Open([Potions(5), new ItemValue(TestContent.Token, 1)], []);
        alice.Push(new TradeChangeData(5, 1));
        Assert.True(StateArrives(bob, s => s.OfferA.Length == 1));
        int version = bob.TradeStates[^1].Version;
        int states = bob.TradeStates.Count;

        // Alice's bag is slots 5 to 9: the potions lie in 5, the Token in 6, and 10 is the first
        // slot past the end.
        TradeChangeData[] refused =
        [
            new(5, 6),  // more than the stack
            new(5, -2), // a negative count
            new(5, 1),  // the same offer again
            new(6, 1),  // an untradable item
            new(7, 1),  // an empty slot
            new(10, 1), // beyond the bag
            new(0, 1),  // an equipment slot
            new(8, 0),  // withdrawing what is not offered
        ];
        foreach (TradeChangeData change in refused)
        {
            alice.Push(change);
        }

        // One wait covers the whole batch: a single accepted change would alter the count or the
        // version, though without telling which one it was.
        _fixture.Pump(() => false, 20);
        Assert.Equal(states, bob.TradeStates.Count);
        Assert.Equal(version, bob.TradeStates[^1].Version);

        // A real change still goes through and raises the version.
        alice.Push(new TradeChangeData(5, 0));
        // A count of 0 withdraws the offer. Its arrival also proves that the refused changes left
        // the trade open.
        Assert.True(StateArrives(bob, s => s.OfferA.Length == 0 && s.Version > version));
    }

    [Fact]
    public void A_change_after_an_accept_takes_both_accepts_back_and_a_full_bag_cannot_accept()
    {
        // Five one-potion stacks fill the bag, and Alice's potions are not counted as fitting onto
        // them: a free slot is needed.
        ItemValue[] full = [Potions(1), Potions(1), Potions(1), Potions(1), Potions(1)];
        (TestClient alice, TestClient bob) = Open([Potions(5), Potions(4)], full);

        alice.Push(new TradeChangeData(5, 5));
        Assert.True(StateArrives(bob, s => s.OfferA.Length == 1));
        TradeStateData state = bob.TradeStates[^1];
        // Bob offers nothing yet, so Alice needs no room and may accept, while Bob has no slot for
        // her stack.
        Assert.True(state.CanAcceptA);
        Assert.False(state.CanAcceptB);
        _fixture.Pump(() => false, 30);
        // The version is current, so a missing accept is down to the full bag and not to a stale
        // answer.
        bob.Push(new TradeActionData(TradeAction.Accept, state.Version));
        _fixture.Pump(() => false, 20);
        Assert.False(bob.TradeStates[^1].AcceptedB);

        // Giving up a whole stack makes room in Bob's bag.
        bob.Push(new TradeChangeData(9, 1));
        Assert.True(StateArrives(alice, s => s.CanAcceptB && s.OfferB.Length == 1));
        // Bob's offer raised the version, so the state is read again before Alice accepts.
        state = alice.TradeStates[^1];
        _fixture.Pump(() => false, 30);
        alice.Push(new TradeActionData(TradeAction.Accept, state.Version));
        Assert.True(StateArrives(alice, s => s.AcceptedA));

        // Slot 6 is her second stack, two of its four potions. The first offer stays, hence two
        // entries.
        alice.Push(new TradeChangeData(6, 2));
        Assert.True(StateArrives(alice, s => s.OfferA.Length == 2));
        Assert.False(alice.TradeStates[^1].AcceptedA);
        Assert.True(alice.TradeStates[^1].Version > state.Version);
    }

    [Fact]
    public void A_cancel_or_a_trader_leaving_ends_the_trade_for_both_and_moves_nothing()
    {
        (TestClient alice, TestClient bob) = Open([Potions(5)], []);
        alice.Push(new TradeChangeData(5, 5));
        Assert.True(StateArrives(bob, s => s.OfferA.Length == 1));
        // A cancel is not tied to a version as an accept is: 0 ends the trade.
        bob.Push(new TradeActionData(TradeAction.Cancel, 0));
        Assert.True(_fixture.Pump(() => alice.Trade is null && bob.Trade is null));
        Assert.Contains("[Error] Trade was cancelled", alice.Chat);
        // Offered items stay in the bag until the trade completes, so all five potions are still
        // there.
        Assert.Equal(Potions(5), alice.Bag!.Value[0]);

        // Asking again within the cooldown is refused; Bob may ask, and Alice takes it up.
        alice.Say("/trade Bob");
        Assert.True(_fixture.Pump(() => alice.Chat.Contains("[Error] Please wait before asking again")));
        bob.Say("/trade Alice");
        // This is the first request Alice receives: Bob's command in Open answered hers and was
        // not delivered as a request. Likewise her next command answers his, so her cooldown does
        // not stop it.
        Assert.True(_fixture.Pump(() => alice.TradeRequests.Count == 1));
        alice.Say("/trade 2"); // Bob by his player id, as the player list sends it
        Assert.True(_fixture.Pump(() => alice.Trade is not null && bob.Trade is not null));

        alice.Dispose();
        Assert.True(_fixture.Pump(() => bob.Trade is null), "the trade outlived its trader");
        Assert.Contains("[Error] Trade was cancelled", bob.Chat);
    }

    [Fact]
    public void A_trader_walking_out_of_range_ends_the_trade()
    {
        (TestClient alice, TestClient bob) = Open([Potions(5)], []);
        var intent = new MoveIntent(4, 7);
        // The intent goes both to Bob's own simulation, whose coordinates are read below, and to
        // the server, which judges the range.
        bob.Simulation.Move(intent);
        bob.Push(new MoveData(intent.AngleIndex, intent.MagnitudeIndex));
        // Bob starts at y 10, so passing 30 ends the wait before the wall at 39 if the trade
        // survives. The null check below tells the two endings apart.
        Assert.True(_fixture.Pump(() => alice.Trade is null || bob.Simulation.Controlled.Move.Coordinates.Y > 30), "Bob never walked away");
        float distance = (bob.Simulation.Controlled.Move.Coordinates - alice.Simulation.Controlled.Move.Coordinates).Magnitude;
        Assert.Null(alice.Trade);
        // Bob keeps walking until the news reaches Alice, so the distance is checked against a
        // band, not an exact value.
        Assert.InRange(distance, 15f, 18f);
        Assert.True(_fixture.Pump(() => bob.Trade is null && bob.Chat.Contains("[Error] Trade was cancelled")));
    }

    [Fact]
    public void Requests_to_nobody_or_to_oneself_are_answered_with_an_error()
    {
        TestClient alice = _fixture.Join(1, "Alice");
        alice.Say("/trade Nobody");
        alice.Say("/trade alice");
        alice.Say("/dance");
        // Both failed names get the same answer, so the count must be 2; a mere Contains would
        // pass with one of them ignored.
        Assert.True(_fixture.Pump(() => alice.Chat.Count(static l => l == "[Error] Player not found") == 2 && alice.Chat.Contains("[Error] Unknown command")));
        Assert.Null(alice.Trade);
    }

    /// <summary>
    /// Copies the first five slots into an array so that one assertion compares them in order,
    /// empty ones as default.
    /// </summary>
    private static ItemValue[] Slots(Inventory bag) => [bag[0], bag[1], bag[2], bag[3], bag[4]];
}
