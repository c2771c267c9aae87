/*
 * Tests the trade window and its amount menu against a recording world. Start opens a trade and
 * State plays the server's part by passing in a new version of both offers and flags; the tests
 * then step frames and read the window back. What the player does travels the other way: choices,
 * accept and cancel are pushed to FakeTradeWorld, which only records them and never answers. A
 * test that needs the server's reaction must therefore call State itself.
 */
using Quarn.Client.Ui.Hud;
using Quarn.Client.Ui.Hud.Trade;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Hud.Trade;

public sealed class TradeMenuTests : IDisposable
{
    private readonly HudStrings _strings = new(
        "menu.tradeyoucannot=You cannot trade",
        "menu.tradeothercannot={player} cannot trade",
        "menu.tradeyouaccept=You accepted",
        "menu.tradeotheraccept={player} accepted");
    private readonly UiRuntime _t = new();
    /// <summary>
    /// Id 10 is the player. Whether a trade names it as participant a or b decides which offer and
    /// flags count as the player's own.
    /// </summary>
    private readonly FakeTradeWorld _world = new() { ControlledId = 10 };
    private readonly TradeMenu _trade;
    private readonly AmountMenu _amount;
    /// <summary>
    /// Raised before each state is sent, so the first state of a test has version 1.
    /// </summary>
    private int _version;

    public TradeMenuTests()
    {
        (_trade, _amount) = TradeMenuBuilder.Build(_t.Canvas, _world);
        _t.Frame();
    }

    public void Dispose()
    {
        _t.Dispose();
        _strings.Dispose();
    }

    /// <summary>
    /// By default the player is participant A and Bob is the other side; a: 20, b: 10 swaps them,
    /// and Ann becomes the other side.
    /// </summary>
    private void Start(uint a = 10, uint b = 20)
    {
        var participants = new TradeParticipantsData(a, b, "Ann", "Bob");
        _trade.StartTrade(77, ref participants);
    }

    /// <summary>
    /// Only the given items are set and counted in Length, so places past it hold no offered item.
    /// </summary>
    private static TradeOffer Offer(params (ushort Type, long Count)[] items)
    {
        var offer = new TradeOffer { Length = (byte)items.Length };
        for (int i = 0; i < items.Length; i++)
        {
            offer[i] = new ItemValue(items[i].Type, items[i].Count);
        }
        return offer;
    }

    /// <summary>
    /// The first offer and the A flags belong to participant A. The names mine and theirs fit only
    /// while the player is A; after Start(a: 20, b: 10) the first offer is the other side's.
    /// </summary>
    private void State(TradeOffer mine, TradeOffer theirs, bool canA = true, bool accA = false, bool canB = true, bool accB = false)
    {
        var state = new TradeStateData(++_version, canA, accA, canB, accB, mine, theirs);
        _trade.UpdateTrade(ref state);
    }

    private bool CanPress => _trade.AcceptButton!.Interactable;

    private bool SliderShown => _trade.AcceptSlider!.Object.ActiveSelf;

    /// <summary>Steps frames of a tenth of a second until the accept button opens; gives the seconds waited.</summary>
    private double WaitForAccept(double limit = 20)
    {
        double waited = 0;
        // The limit ends the loop if the button never opens, and the returned time of about 20 s
        // then fails the caller's range check.
        while (!CanPress && waited < limit)
        {
            _t.Frame(0.1);
            waited += 0.1;
        }
        return waited;
    }

    [Fact]
    public void A_fresh_trade_opens_accept_two_seconds_later_with_the_status_hidden()
    {
        // The player is participant B here, so the other name has to come from A.
        Start(a: 20, b: 10);
        Assert.True(_trade.InTrade);
        Assert.Equal(77u, _trade.TradeEntityId);
        Assert.Equal("Ann", _trade.OtherName!.Text);
        Assert.Equal((true, false, true, false), (_trade.CanAccept, _trade.Accepted, _trade.OtherCanAccept, _trade.OtherAccepted));
        Assert.False(_trade.Status!.Object.ActiveSelf);
        Assert.False(_trade.StatusOutline!.Object.ActiveSelf);
        Assert.True(SliderShown);
        Assert.False(CanPress);
        Assert.Equal(1, _world.Clears);

        _t.Frame(1.0);
        // Half of the two-second wait is over, so the slider stands at 0.5; the next 1.05 s carry
        // it just past the end and avoid a check on the exact limit.
        Assert.Equal(0.5f, _trade.AcceptSlider!.Value, 2);
        Assert.False(CanPress);
        _t.Frame(1.05);
        Assert.True(CanPress);
        Assert.False(SliderShown);
    }

    /// <summary>
    /// A withdrawal restarts the wait at ten seconds instead of two, which gives the player time to
    /// see that something was taken out of the deal.
    /// </summary>
    [Fact]
    public void A_withdrawal_by_the_other_side_holds_accept_ten_seconds_and_blinks_its_emptied_slot()
    {
        Start();
        State(Offer(), Offer((5, 3), (6, 1)));
        // Three seconds let the first wait of two run out, so the ten seconds that follow can only
        // come from the withdrawal.
        _t.Frame(3);
        State(Offer(), Offer((6, 1)));
        Assert.Equal(10f, _trade.AcceptDelay, 3);
        Assert.Single(_trade.OtherChanged);
        Assert.Empty(_trade.Changed);

        _t.Frame(0.1);
        var blinking = _trade.OtherOffers.Select(s => s.ChangeEnabled).ToArray();
        // One item withdrawn: the first empty slot (after the one still offered) blinks, no other.
        Assert.Equal([false, true, false], blinking[..3]);
        Assert.DoesNotContain(true, blinking[3..]);
        Assert.DoesNotContain(_trade.Offers, s => s.ChangeEnabled);

        // One frame of 0.1 s has already been used of the ten seconds, so about 9.9 remain; the
        // range leaves room for rounding in whole steps.
        Assert.InRange(WaitForAccept(), 9.7, 10.0);
        // When the wait is over the blinking stops and the remembered withdrawals are forgotten
        // with it.
        _t.Frame(0.2);
        Assert.DoesNotContain(_trade.OtherOffers, s => s.ChangeEnabled);
        Assert.Empty(_trade.OtherChanged);
    }

    /// <summary>
    /// The sine of 6t repeats about every 1.05 s. Forty frames of 0.05 s cover two seconds, nearly
    /// two rounds, so both phases occur, and they end well within the ten seconds that the slot
    /// stays marked.
    /// </summary>
    [Fact]
    public void The_change_marker_shows_while_the_sine_of_six_times_the_time_is_positive()
    {
        Start();
        State(Offer(), Offer((5, 3)));
        State(Offer(), Offer());
        var slot = _trade.OtherOffers[0];
        int shown = 0, hidden = 0;
        for (int i = 0; i < 40; i++)
        {
            _t.Frame(0.05);
            // The expected value uses the runtime's clock after the frame, the same time the
            // slot's update went by.
            bool expected = MathF.Sin(6f * (float)_t.Runtime.Time.Time) > 0f;
            Assert.Equal(expected, slot.MarkerShown);
            if (expected)
            {
                shown++;
            }
            else
            {
                hidden++;
            }
        }
        // Without this check the loop could pass having seen only one of the two phases.
        Assert.True(shown > 0 && hidden > 0);
    }

    [Fact]
    public void An_item_offered_again_takes_back_its_withdrawal_so_the_countdown_is_two_seconds()
    {
        Start();
        State(Offer(), Offer((5, 3)));
        _t.Frame(1);
        State(Offer(), Offer());
        Assert.Equal(10f, _trade.AcceptDelay, 3);
        _t.Frame(1);
        // The same item and count cancel the remembered withdrawal, so the wait drops from the
        // remaining nine seconds to two.
        State(Offer(), Offer((5, 3)));
        Assert.Empty(_trade.OtherChanged);
        Assert.Equal(2f, _trade.AcceptDelay, 3);
    }

    /// <summary>
    /// Offers have to be compared by how often an item occurs. Asking only whether (5, 3) is still
    /// offered would miss the withdrawal, and counting both stacks would remember it twice.
    /// </summary>
    [Fact]
    public void One_of_two_equal_stacks_withdrawn_is_remembered_once()
    {
        Start();
        State(Offer(), Offer((5, 3), (5, 3)));
        State(Offer(), Offer((5, 3)));
        Assert.Equal([new ItemValue(5, 3)], _trade.OtherChanged.Select(c => c.Item));
    }

    [Fact]
    public void The_offers_show_on_their_own_side_as_participant_b()
    {
        Start(a: 20, b: 10);
        State(Offer((1, 4)), Offer((2, 9), (3, 1)));
        // Offer A is the other side's when the player is B.
        Assert.Equal(new ItemValue(1, 4), _trade.OtherOffers[0].Item);
        Assert.Equal([new ItemValue(2, 9), new ItemValue(3, 1)], _trade.Offers.Take(2).Select(s => s.Item));
        // A place past the offer's length is shown empty.
        Assert.True(_trade.Offers[2].Item.IsEmpty);
        Assert.Equal("9", _trade.Offers[0].Slot!.CountLabel!.Text);
    }

    /// <summary>
    /// The first rule that holds decides: the player cannot trade, the other cannot, the player
    /// accepted, the other accepted. The second row has both sides accepted and still reports that
    /// the player cannot trade. Refusals are red and acceptances green; when none holds, text and
    /// outline are both hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, "You cannot trade", false)]
    [InlineData(false, true, true, true, "You cannot trade", false)]
    [InlineData(true, false, true, false, "Bob cannot trade", false)]
    [InlineData(true, true, true, false, "You accepted", true)]
    [InlineData(true, true, true, true, "You accepted", true)]
    [InlineData(true, true, false, true, "Bob accepted", true)]
    [InlineData(true, true, false, false, null, false)]
    public void The_status_follows_its_precedence(bool can, bool otherCan, bool accepted, bool otherAccepted, string? text, bool green)
    {
        Start();
        // Named arguments matter here, because the test's parameters put both can flags first
        // while State takes the flags side by side.
        State(Offer(), Offer(), canA: can, accA: accepted, canB: otherCan, accB: otherAccepted);
        Assert.Equal(text != null, _trade.Status!.Object.ActiveSelf);
        Assert.Equal(text != null, _trade.StatusOutline!.Object.ActiveSelf);
        if (text != null)
        {
            Assert.Equal(text, _trade.Status.Text);
            Rgba color = green ? _trade.GreenColor : _trade.RedColor;
            Assert.Equal(color, _trade.Status.Color);
            Assert.Equal(color, _trade.StatusOutline.Color);
        }
    }

    [Fact]
    public void Once_the_player_accepted_the_slider_hides_and_the_button_stays_closed()
    {
        Start();
        State(Offer(), Offer(), accA: true);
        Assert.False(SliderShown);
        _t.Frames(30);
        Assert.False(CanPress);
        Assert.False(SliderShown);

        // This state withdraws the acceptance but also forbids the player to trade, which must
        // keep the button closed by itself.
        State(Offer(), Offer(), canA: false);
        _t.Frames(30);
        Assert.False(CanPress);
    }

    /// <summary>
    /// Two states were sent, so both actions must carry version 2, the one the player is looking
    /// at. Accepted stays false and the trade open until the other end confirms with a new state or
    /// an end.
    /// </summary>
    [Fact]
    public void Accept_and_cancel_send_the_version_shown_and_change_nothing_locally()
    {
        Start();
        State(Offer(), Offer());
        State(Offer(), Offer());
        _trade.Accept();
        _trade.Cancel();
        Assert.Equal([new TradeActionData(TradeAction.Accept, 2), new TradeActionData(TradeAction.Cancel, 2)], _world.Actions);
        Assert.False(_trade.Accepted);
        Assert.True(_trade.InTrade);
    }

    [Fact]
    public void Choosing_slots_toggles_singles_asks_the_amount_for_stacks_and_withdraws_offered_stacks()
    {
        Start();
        // A single item is offered at once without the amount menu, and choosing it again
        // withdraws it, sent as a count of 0.
        Assert.True(_trade.ChooseSlot(2, new ItemValue(5, 1), tradable: true, _amount));
        Assert.True(_trade.ChooseSlot(2, new ItemValue(5, 1), tradable: true, _amount));
        Assert.Equal([new TradeChangeData(2, 1), new TradeChangeData(2, 0)], _world.Changes);
        Assert.Equal([(2, true), (2, false)], _world.Selections);

        // Not tradable, past the fifteen offer places, or empty: the trade does not take the choice.
        Assert.False(_trade.ChooseSlot(3, new ItemValue(5, 1), tradable: false, _amount));
        Assert.False(_trade.ChooseSlot(15, new ItemValue(5, 1), tradable: true, _amount));
        // An empty item sends nothing even when an amount is given, so the two changes from before
        // remain the only ones.
        _trade.Select(4, ItemValue.Empty, 3);
        Assert.Equal(2, _world.Changes.Count);

        Assert.True(_trade.ChooseSlot(6, new ItemValue(8, 7), tradable: true, _amount));
        Assert.True(_amount.IsOpen);
        // The slider runs from 1 to the stack's 7 and starts at the whole stack.
        Assert.Equal((1f, 7f, 7f), (_amount.Slider!.Min, _amount.Slider.Max, _amount.Slider.Value));
        Assert.Equal("7", _amount.CountInput!.Text);
        // A typed amount above the stack is cut back to it, so 40 turns into 7 again.
        _amount.OnCountChanged("40");
        Assert.Equal("7", _amount.CountInput.Text);
        _amount.OnCountChanged("4");
        // The preview slot is read after a frame that follows the typed amount.
        _t.Frame();
        Assert.Equal(new ItemValue(8, 4), _amount.TargetSlot!.GetItemValue());
        _amount.Ok();
        Assert.False(_amount.IsOpen);
        // Only Ok sends the change, with the chosen 4 and not the stack's 7.
        Assert.Equal(new TradeChangeData(6, 4), _world.Changes[^1]);
        Assert.True(_trade.IsOffered(6));

        // Chosen again while offered, the stack is withdrawn without asking.
        Assert.True(_trade.ChooseSlot(6, new ItemValue(8, 7), tradable: true, _amount));
        Assert.False(_amount.IsOpen);
        Assert.Equal(new TradeChangeData(6, 0), _world.Changes[^1]);
        // The slot is no longer offered, so there is nothing to withdraw and the call gives false.
        Assert.False(_trade.Deselect(6));
    }

    [Fact]
    public void The_amount_menu_closes_by_itself_when_the_trade_ends()
    {
        Start();
        _amount.Show(3, new ItemValue(8, 5));
        _t.Frame();
        Assert.True(_amount.IsOpen);
        _trade.EndTrade();
        // The menu finds out about the ended trade in its own update, so it takes a frame to
        // close.
        _t.Frame();
        Assert.False(_trade.InTrade);
        Assert.False(_amount.IsOpen);
        // Selections are cleared once when the trade starts and once when it ends. The open amount
        // of 5 is dropped and never sent.
        Assert.Equal(2, _world.Clears);
        Assert.Empty(_world.Changes);
    }

    /// <summary>
    /// The old trade leaves an offered slot and a ten-second withdrawal behind; both must be gone
    /// after the second Start, with the wait back at two seconds.
    /// </summary>
    [Fact]
    public void A_new_trade_forgets_the_last_ones_choices_and_withdrawals()
    {
        Start();
        _trade.Select(1, new ItemValue(5, 1), 1);
        State(Offer(), Offer((5, 3)));
        State(Offer(), Offer());
        _trade.EndTrade();
        Start();
        Assert.False(_trade.IsOffered(1));
        Assert.Empty(_trade.OtherChanged);
        Assert.Equal(2f, _trade.AcceptDelay);
    }

    /// <summary>
    /// Records what the window pushes, in call order, and counts the clears, so tests can compare
    /// whole lists.
    /// </summary>
    private sealed class FakeTradeWorld : ITradeWorld
    {
        public uint ControlledId { get; set; }

        public List<TradeChangeData> Changes { get; } = [];

        public List<TradeActionData> Actions { get; } = [];

        public List<(byte, bool)> Selections { get; } = [];

        public int Clears { get; private set; }

        public void Push(in TradeChangeData data) => Changes.Add(data);

        public void Push(in TradeActionData data) => Actions.Add(data);

        public void ClearSelections() => Clears++;

        public void SetSelection(byte slotIndex, bool selected) => Selections.Add((slotIndex, selected));
    }
}
