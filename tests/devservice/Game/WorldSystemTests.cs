using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using TradeRules = Quarn.Model.Functions.Trade;

namespace Quarn.DevService.Tests.Game;

/// <summary>Systems of one world driven alone, with no server or client between the test and the rules.</summary>
public sealed class WorldSystemTests : IDisposable
{
    private readonly WorldFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private ServerWorld World => _fixture.World;

    private static ItemValue Potions(long count) => new(TestContent.Potion, count);

    /// <summary>Alice asks, Bob asks back: the trades system opens one trade the two share.</summary>
    private ServerTrade OpenTrade(ServerEntity alice, ServerEntity bob)
    {
        World.Systems.Trades.Request(alice, alice.Connection!, "Bob");
        World.Systems.Trades.Request(bob, bob.Connection!, "Alice");
        Assert.NotNull(alice.Trade);
        Assert.Same(alice.Trade, bob.Trade);
        return alice.Trade!;
    }

    /// <summary>Accepts the trade's latest state for both, once the accept cooldown has passed.</summary>
    private void AcceptBoth(ServerTrade trade)
    {
        Assert.True(_fixture.StepUntil(() => unchecked(World.Time - trade.ChangedAt) >= TradeRules.AcceptCooldown));
        World.Systems.Trades.Action(trade.A, new TradeActionData(TradeAction.Accept, trade.Version));
        World.Systems.Trades.Action(trade.B, new TradeActionData(TradeAction.Accept, trade.Version));
    }

    [Fact]
    public void A_trade_runs_in_the_trades_system_alone()
    {
        ServerEntity alice = _fixture.Enter(1, "Alice", Potions(5));
        ServerEntity bob = _fixture.Enter(2, "Bob", new ItemValue(TestContent.Blade, 1));
        _fixture.Step();
        ServerTrade trade = OpenTrade(alice, bob);
        Assert.Equal([trade], World.Systems.Trades.Open);

        World.Systems.Trades.ChangeOffer(alice, WorldItems.EquipSlots, 3);
        World.Systems.Trades.ChangeOffer(bob, WorldItems.EquipSlots, 1);
        AcceptBoth(trade);

        Assert.Empty(World.Systems.Trades.Open);
        Assert.Null(alice.Trade);
        Assert.Equal([Potions(2), new ItemValue(TestContent.Blade, 1)], new[] { alice.Bag[0], alice.Bag[1] });
        Assert.Equal([Potions(3), default], new[] { bob.Bag[0], bob.Bag[1] });
    }

    [Fact]
    public void A_slot_that_no_longer_holds_the_item_accepted_cancels_the_trade_for_both_and_moves_nothing()
    {
        ServerEntity alice = _fixture.Enter(1, "Alice", new ItemValue(TestContent.Blade, 1));
        ServerEntity bob = _fixture.Enter(2, "Bob", Potions(1));
        _fixture.Step();
        ServerTrade trade = OpenTrade(alice, bob);
        World.Systems.Trades.ChangeOffer(alice, WorldItems.EquipSlots, 1);

        // Whatever put it there, the slot on offer now holds a potion as many as the blade accepted.
        alice.Bag[0] = Potions(1);
        AcceptBoth(trade);

        Assert.Empty(World.Systems.Trades.Open);
        Assert.Null(alice.Trade);
        Assert.Null(bob.Trade);
        Assert.Equal(Potions(1), alice.Bag[0]);
        Assert.Equal(Potions(1), bob.Bag[0]);
        Assert.Equal(default, bob.Bag[1]);
        Assert.Contains(_fixture.Logger.Lines, l => l.Contains("no longer holds what was accepted", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pickup_that_fills_the_last_free_slot_takes_back_an_accept_that_no_longer_fits()
    {
        ItemValue blade = new(TestContent.Blade, 1);
        ServerEntity alice = _fixture.Enter(1, "Alice", Potions(1), Potions(1), Potions(1), Potions(1));
        ServerEntity bob = _fixture.Enter(2, "Bob", blade);
        ServerEntity carol = _fixture.Enter(3, "Carol", blade);
        _fixture.Step();
        // Carol, at the same spawn, leaves a blade on the ground; then Alice and Bob trade.
        World.Systems.Items.Drop(carol, WorldItems.EquipSlots);
        ServerEntity loot = Assert.Single(World.Entities, e => e.Kind == EntityKind.Container);
        ServerTrade trade = OpenTrade(alice, bob);
        World.Systems.Trades.ChangeOffer(bob, WorldItems.EquipSlots, 1);
        Assert.True(_fixture.StepUntil(() => unchecked(World.Time - trade.ChangedAt) >= TradeRules.AcceptCooldown));
        World.Systems.Trades.Action(alice, new TradeActionData(TradeAction.Accept, trade.Version));
        Assert.True(trade.AcceptedA);

        // The pickup takes Alice's one free slot: she can no longer take Bob's blade, and her accept goes with it.
        World.Systems.Items.Pickup(alice, loot.Id, 0);
        Assert.Equal(blade, alice.Bag[4]);
        Assert.False(trade.CanAcceptA);
        Assert.False(trade.AcceptedA);
        World.Systems.Trades.Action(bob, new TradeActionData(TradeAction.Accept, trade.Version));
        Assert.Same(trade, alice.Trade);
        Assert.Equal(blade, bob.Bag[0]);
    }

    [Fact]
    public void A_party_forms_and_falls_apart_in_the_parties_system_alone()
    {
        ServerEntity alice = _fixture.Enter(1, "Alice");
        ServerEntity bob = _fixture.Enter(2, "Bob");
        _fixture.Step();

        World.Systems.Parties.Invite(alice, alice.Connection!, "bob");
        World.Systems.Parties.Join(bob, bob.Connection!, "alice");
        ServerParty party = Assert.Single(World.Systems.Parties.All);
        Assert.Equal([alice, bob], party.Members);
        Assert.Same(party, bob.Party);

        // Alone after Bob leaves: no party is left.
        World.Systems.Parties.Leave(bob);
        Assert.Empty(World.Systems.Parties.All);
        Assert.Null(alice.Party);
    }
}
