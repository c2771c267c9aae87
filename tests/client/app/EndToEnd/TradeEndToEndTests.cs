using Quarn.Client.Tests.Service;
using Quarn.DevService.Game;
using Quarn.Model.Structs;

namespace Quarn.Client.Tests.EndToEnd;

/// <summary>
/// Two clients trade over 127.0.0.1 against the local game server, each with its real world, game connection and
/// trade menu: Bob answers Alice's request, both offer a stack through the menus, both press accept once its
/// countdown has run, and both inventories hold what the other gave. Every wait is bounded by a number of steps.
/// </summary>
[Collection(ClientCoreStatics.Name)]
public sealed class TradeEndToEndTests : IDisposable
{
    private readonly TwoClients _t = new();
    private readonly GameClient _alice;
    private readonly GameClient _bob;

    public TradeEndToEndTests()
    {
        _alice = _t.Connect(new CharacterProfile(1, 10, "Alice", TwoClients.Knight, 1, 0) { Items = [new ItemValue(TwoClients.Blade, 1)] });
        _bob = _t.Connect(new CharacterProfile(2, 20, "Bob", TwoClients.Knight, 1, 0) { Items = [new ItemValue(TwoClients.Potion, 2)] });
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Two_clients_trade_a_blade_for_two_potions_and_both_inventories_change()
    {
        Assert.True(_t.Pump(() => _alice.Playing && _bob.Playing), "the characters never came under control");
        Assert.True(_t.Pump(() => _alice.Slot(0) == new ItemValue(TwoClients.Blade, 1) && _bob.Slot(0) == new ItemValue(TwoClients.Potion, 2)), "the bags never arrived");

        // Alice asks; Bob's request list shows her, and he answers as its accept button does.
        _alice.Service.PushChat("/trade Bob");
        Assert.True(_t.Pump(() => _bob.Ui.TradeRequests.Count == 1), "the request never arrived");
        Assert.Equal("Alice", _bob.Ui.TradeRequests[0]);
        _bob.Service.PushChat("/trade " + _bob.Ui.TradeRequests[0]);
        Assert.True(_t.Pump(() => _alice.Trade.InTrade && _bob.Trade.InTrade), "the trade menus never opened");
        Assert.Equal(_alice.Trade.TradeEntityId, _bob.Trade.TradeEntityId);
        Assert.Equal("Bob", _alice.Trade.OtherName!.Text);

        // A single blade goes in at once; a stack of two asks its amount, preset to the whole stack. The first bag slot
        // comes after the five equipment slots.
        Assert.True(_alice.Trade.ChooseSlot(5, _alice.Slot(0), tradable: true, _alice.Amount));
        Assert.True(_bob.Trade.ChooseSlot(5, _bob.Slot(0), tradable: true, _bob.Amount));
        Assert.True(_bob.Amount.IsOpen);
        Assert.Equal(2, _bob.Amount.Amount);
        _bob.Amount.Ok();
        Assert.True(_t.Pump(() => _alice.Trade.OtherOffers[0].Item == new ItemValue(TwoClients.Potion, 2) && _bob.Trade.OtherOffers[0].Item == new ItemValue(TwoClients.Blade, 1)),
            "the offers never reached the other side");
        Assert.False(_alice.Trade.AcceptButton!.Interactable);

        // The accept opens after the countdown; Alice's accept restarts Bob's, and his completes the trade.
        Assert.True(_t.Pump(() => _alice.Trade.AcceptButton.Interactable), "Alice's accept never opened");
        _alice.Trade.AcceptButton.Press();
        Assert.True(_t.Pump(() => _bob.Trade.OtherAccepted), "Bob never saw Alice accept");
        Assert.False(_bob.Trade.AcceptButton!.Interactable);
        Assert.True(_t.Pump(() => _bob.Trade.AcceptButton.Interactable), "Bob's accept never opened");
        _bob.Trade.AcceptButton.Press();
        Assert.True(_t.Pump(() => !_alice.Trade.InTrade && !_bob.Trade.InTrade), "the trade never closed");

        Assert.True(_t.Pump(() => _alice.Slot(0) == new ItemValue(TwoClients.Potion, 2) && _bob.Slot(0) == new ItemValue(TwoClients.Blade, 1)), "the items never changed hands");
        for (int i = 1; i < Inventory.ItemLength; i++)
        {
            Assert.True(_alice.Slot(i).IsEmpty && _bob.Slot(i).IsEmpty);
        }
        Assert.True(_alice.Service.Client!.Connected && _bob.Service.Client!.Connected);
    }

    [Fact]
    public void A_stack_the_other_side_withdraws_holds_the_accept_for_ten_seconds_and_blinks_its_slot()
    {
        Assert.True(_t.Pump(() => _alice.Playing && _bob.Playing && !_bob.Slot(0).IsEmpty), "the characters never came under control");
        _alice.Service.PushChat("/trade Bob");
        Assert.True(_t.Pump(() => _bob.Ui.TradeRequests.Count == 1));
        _bob.Service.PushChat("/trade Alice");
        Assert.True(_t.Pump(() => _alice.Trade.InTrade && _bob.Trade.InTrade));

        Assert.True(_bob.Trade.ChooseSlot(5, _bob.Slot(0), tradable: true, _bob.Amount));
        _bob.Amount.Ok();
        Assert.True(_t.Pump(() => !_alice.Trade.OtherOffers[0].Item.IsEmpty));
        // Choosing an offered stack again takes it back.
        Assert.True(_bob.Trade.ChooseSlot(5, _bob.Slot(0), tradable: true, _bob.Amount));
        Assert.False(_bob.Amount.IsOpen);
        Assert.True(_t.Pump(() => _alice.Trade.OtherOffers[0].Item.IsEmpty), "the withdrawal never reached Alice");

        Assert.Single(_alice.Trade.OtherChanged);
        Assert.InRange(_alice.Trade.AcceptDelay, 9.5f, 10f);
        Assert.True(_t.Pump(() => _alice.Trade.OtherOffers[0].ChangeEnabled));
        Assert.False(_alice.Trade.OtherOffers[1].ChangeEnabled);

        // Nothing opens the accept before the withdrawal is ten seconds old; then it opens and the marker stops.
        int steps = 0;
        Assert.True(_t.Pump(() => ++steps > 0 && _alice.Trade.AcceptButton!.Interactable), "Alice's accept never opened");
        Assert.InRange(steps * 0.05, 9, 10.5);
        Assert.True(_t.Pump(() => !_alice.Trade.OtherOffers[0].ChangeEnabled));
    }
}
