/*
 * Drives the bank menu with the same data messages a server would send and checks its rows,
 * scrolling, searches and purchases. Info passes the row counts and Row the items of one row to
 * HandleData, while FakeBankWorld answers the menu's questions and records what it pushes. The
 * bank has to be opened with Toggle or Setup first, then given Info, since row data outside the
 * rows held is dropped. A frame is run where layout, input or the check for reach has to take
 * effect.
 */
using System.Text.Json;
using Quarn.Client.Ui.Menus.Bank;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Menus.Bank;

public sealed class BankMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeBankWorld _world = new();
    private readonly BankMenu _bank;

    public BankMenuTests()
    {
        _bank = BankMenuBuilder.Build(_t.Canvas, _world);
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    private void Info(int rows, int honorRows, int maxRows)
    {
        var info = new BankInfoData(rows, honorRows, maxRows);
        _bank.HandleData(ref info);
    }

    /// <summary>
    /// Items fill the row from column 0; places not passed keep the default of a new BankRowData.
    /// </summary>
    private void Row(int row, params ItemValue[] items)
    {
        var data = new BankRowData(row);
        for (int i = 0; i < items.Length; i++)
        {
            data[i] = items[i];
        }
        _bank.HandleData(ref data);
    }

    /// <summary>
    /// A new array on each call, so a test can change single places without touching other rows.
    /// The width is 10, and a place has the index row * 10 + column.
    /// </summary>
    private static ItemValue[] Full(ushort type = 0x0A01) => Enumerable.Repeat(new ItemValue(type, 1), BankRow.Width).ToArray();

    [Fact]
    public void The_row_prices_go_through_the_price_widget_with_the_regular_honor_price_struck_through_and_the_row_keeps_its_size()
    {
        _bank.Toggle(42);
        // Below the regular 1000 from MaxRowHonorPrice, which is what makes the label show both
        // prices.
        _world.HonorPrice = 100;
        Info(2, 0, 32);
        _t.Frame();
        var prices = _bank.Prices!;
        Assert.Equal("<sprite name=\"honor\">100 <size=80%><s><color=#aaaaaa>1000</color></s></size>", prices.HonorLabel!.Text);
        Assert.Equal("<sprite name=\"medallion\">500", prices.MedallionsLabel!.Text);
        Assert.True(_bank.PurchaseRow!.Object.ActiveSelf);
        // The purchase row has to be as tall as an item row, within a hundredth of a unit.
        Assert.Equal(_bank.Rows[0].Root.Get<Engine.UI.UiRect>()!.ScreenRect.Height, _bank.PurchaseRow.ScreenRect.Height, 0.01f);
        Assert.True(prices.HonorButton!.Get<Engine.UI.UiRect>()!.ScreenRect.Width > 20, "the honor button has no width");

        // Past the last honor price only medallions buy; H typed in the world buys nothing.
        _world.HonorPrice = -1;
        Info(3, 4, 32);
        _t.Frame();
        Assert.False(prices.HonorButton.ActiveSelf);
        Assert.True(prices.MedallionsButton!.ActiveSelf);
        // Well above the medallion price of 500, so the empty purchase list cannot be put down to
        // a short purse.
        _world.Medallions = 10_000;
        _t.Input.Hold(Engine.Input.KeyCode.M);
        _t.Frame();
        _t.Input.Release(Engine.Input.KeyCode.M);
        Assert.Empty(_world.Purchases);
    }

    [Fact]
    public void Opening_loads_once_and_reopening_shows_the_rows_without_a_request()
    {
        _bank.Toggle(42);
        Assert.True(_bank.IsOpen);
        // The first opening pushes a single load and covers the slots with the overlay until Info
        // arrives.
        Assert.Equal([42u], _world.Loads);
        Assert.True(_bank.LoadingOverlay!.ActiveSelf);
        Assert.False(_bank.SlotsArea!.ActiveSelf);

        Info(2, 0, 5);
        Row(1, new ItemValue(0x0A01, 3));
        Assert.False(_bank.LoadingOverlay.ActiveSelf);
        Assert.True(_bank.SlotsArea.ActiveSelf);

        _bank.Toggle(42);
        Assert.False(_bank.IsOpen);
        _bank.Toggle(42);
        Assert.True(_bank.IsOpen);
        // Closing keeps the data, so reopening shows the slots straight away and the load count
        // stays at one.
        Assert.Single(_world.Loads);
        Assert.True(_bank.SlotsArea.ActiveSelf);
        var slot = _bank.Rows[1].Slots[0];
        Assert.Equal(new ItemValue(0x0A01, 3), slot.GetItemValue());
        // Row 1, column 0 gives the index 1 * 10 + 0 = 10.
        Assert.Equal((42u, 10), (slot.EntityId, slot.Index));

        // A new world forgets the bank, so the next opening asks again.
        _bank.Clear();
        _bank.Toggle(42);
        // One of the two toggles opens the bank whichever state Clear left it in, so exactly one
        // more load is expected.
        _bank.Toggle(42);
        Assert.Equal([42u, 42u], _world.Loads);
    }

    /// <summary>
    /// With 2 of 5 rows held, the purchase row makes the content 3 rows tall; with 3 of 3 it is
    /// hidden and the height is the same. With none held, the purchase row alone remains.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3 * BankMenuBuilder.RowHeight, false)]
    [InlineData(2, 5, 3 * BankMenuBuilder.RowHeight, true)]
    [InlineData(0, 5, BankMenuBuilder.RowHeight, true)]
    public void The_content_fits_the_rows_and_the_purchase_row_only_while_rows_may_be_bought(int rows, int max, float height, bool purchase)
    {
        _bank.Setup(7);
        Info(rows, 0, max);
        Assert.Equal(height, _bank.ScrollContent!.SizeDelta.Y, 3);
        Assert.Equal(purchase, _bank.PurchaseRow!.Object.ActiveSelf);
        Assert.Equal(rows, _bank.Rows.Count(r => r.Root.ActiveSelf));
        if (purchase)
        {
            // Y is negative downwards, so the purchase row begins right below the last row held:
            // after 2 rows, at minus 2 row heights.
            Assert.Equal(-rows * BankMenuBuilder.RowHeight, _bank.PurchaseRow.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Rows_beyond_the_panel_scroll_by_wheel_and_into_view_and_fewer_rows_clamp_the_view()
    {
        _bank.Toggle(7);
        Info(12, 0, 20);
        _t.Frame();
        var view = _bank.Scroll!;
        var first = _bank.Rows[0].Slots[0];
        var last = _bank.Rows[11].Slots[9];
        Assert.True(view.Range.Y > 4 * BankMenuBuilder.RowHeight, "twelve rows and the purchase row fit the panel: " + view.Range.Y);
        Assert.True(first.IsVisible());
        Assert.False(last.IsVisible());
        Assert.All(_bank.AllSlots, s => Assert.Same(view, s.Scroll));

        // The wheel over the rows moves them a row a step.
        var corners = new System.Numerics.Vector3[4];
        _bank.SlotsArea!.Get<Engine.UI.UiRect>()!.GetWorldCorners(corners);
        _t.Input.MoveMouse((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        // A wheel value of -2 moves the content on by two rows. It is set back to 0 before the
        // offset is checked, leaving those two steps as the only movement.
        _t.Input.Scroll(0, -2);
        _t.Frame();
        _t.Input.Scroll(0, 0);
        _t.Frame();
        Assert.Equal(2 * BankMenuBuilder.RowHeight, _bank.ScrollContent!.AnchoredPosition.Y, 2);

        // A slot out of view scrolls just far enough in (the pad's selector asks for this).
        last.Reveal();
        _t.Frame();
        var slot = new System.Numerics.Vector3[4];
        last.Object.Get<Engine.UI.UiRect>()!.GetWorldCorners(slot);
        // Equal lower edges show that the view stopped as soon as the slot was fully in, with no
        // scrolling beyond it.
        Assert.Equal(corners[0].Y, slot[0].Y, 2);
        Assert.False(first.IsVisible());

        // Three rows without a purchase row fit the panel, so the offset left from twelve rows has
        // to return to 0, or the view would show empty space.
        Info(3, 0, 3);
        _t.Frame();
        Assert.Equal(0, _bank.ScrollContent.AnchoredPosition.Y, 2);
        Assert.True(first.IsVisible());
    }

    [Fact]
    public void Fewer_rows_hide_the_extra_widgets_but_keep_their_data()
    {
        _bank.Setup(7);
        Info(3, 0, 5);
        Row(2, new ItemValue(0x0A02, 4));
        // Shrinking to one row only hides the other two widgets. Growing again shows the item of
        // row 2 without new row data, and the list still holds three rows.
        Info(1, 0, 5);
        Assert.Equal([true, false, false], _bank.Rows.Select(r => r.Root.ActiveSelf));
        Info(3, 0, 5);
        Assert.Equal(new ItemValue(0x0A02, 4), _bank.Rows[2].Slots[0].GetItemValue());
        Assert.Equal(3, _bank.Rows.Count);
    }

    /// <summary>
    /// With two rows held the valid numbers are 0 and 1: the cases lie below them, just past them
    /// and well past them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(9)]
    public void Row_data_outside_the_rows_held_is_ignored(int row)
    {
        _bank.Setup(7);
        Info(2, 0, 5);
        Row(row, Full());
        // Full rows were sent, so index 0 still being free shows that none of them was stored.
        Assert.Equal(0, _bank.GetFirstAvailableIndex());
        Assert.All(_bank.AllSlots, s => Assert.Equal(0, s.GetItemValue().Type));
    }

    [Fact]
    public void The_first_free_place_and_the_first_partial_stack_scan_rows_then_columns()
    {
        // The only type the world knows, with stacks of at most 10; the other type used here,
        // 0x0A01, stays unknown.
        _world.Items[0x0A05] = Stackable(0x0A05, 10);
        _bank.Setup(7);
        Info(3, 0, 5);
        Row(0, Full());
        Row(1, Full(0x0A05));
        var third = Full();
        third[3] = ItemValue.Empty;
        third[6] = new ItemValue(0x0A05, 4);
        Row(2, third);
        // Rows 0 and 1 are full, so the first gap is row 2, column 3: 2 * 10 + 3 = 23.
        Assert.Equal(23, _bank.GetFirstAvailableIndex());
        Assert.Equal(10, _bank.GetFirstPartialStack(0x0A05));
        // Until now row 1 held stacks of 1, so index 10 was the first partial one. With 10 in each
        // it has no room left, and the search goes on to the stack of 4 at row 2, column 6, which
        // is 26.
        Row(1, Full(0x0A05).Select(i => new ItemValue(i.Type, 10)).ToArray());
        Assert.Equal(26, _bank.GetFirstPartialStack(0x0A05));
        // Not an item the library knows: no stack to add to.
        Assert.Equal(-1, _bank.GetFirstPartialStack(0x0A01));
        Row(2, Full());
        Assert.Equal(-1, _bank.GetFirstAvailableIndex());
    }

    /// <summary>
    /// A purse equal to the price is enough, as 500 medallions show, while 499 is reported as
    /// short. A price of -1 means that honor cannot buy the row, so nothing is sent and no shortage
    /// is reported either.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Honor, 1000L, 0L, 300, true, null)]
    [InlineData(CurrencyType.Honor, 100L, 0L, 300, false, CurrencyType.Honor)]
    [InlineData(CurrencyType.Honor, 1000L, 0L, -1, false, null)]
    [InlineData(CurrencyType.Medallions, 0L, 500L, 300, true, null)]
    [InlineData(CurrencyType.Medallions, 0L, 499L, 300, false, CurrencyType.Medallions)]
    public void Buying_a_row_checks_the_purse_and_the_price(CurrencyType currency, long honor, long medallions, int honorPrice,
        bool sent, CurrencyType? shortOf)
    {
        _world.Honor = honor;
        _world.Medallions = medallions;
        _world.HonorPrice = honorPrice;
        _bank.Setup(7);
        Info(1, 2, 5);
        _bank.Purchase(currency);
        Assert.Equal(sent ? [(7u, currency)] : [], _world.Purchases);
        Assert.Equal(shortOf is { } c ? [c] : [], _world.Short);
        // The price is asked for with the 2 honor rows from Info, not with the 1 row held.
        Assert.Equal(2, _world.PriceAsked);
    }

    [Fact]
    public void Buying_with_honor_before_the_information_arrives_sends_nothing()
    {
        // More than enough honor, so only the missing information can be what stops the purchase.
        _world.Honor = 1_000_000;
        _bank.Setup(7);
        _bank.PurchaseHonor();
        Assert.Empty(_world.Purchases);
        Assert.Empty(_world.Short);
    }

    [Fact]
    public void Walking_away_or_trading_closes_the_bank()
    {
        _bank.Setup(7);
        // One frame in reach and without a trade shows that the bank stays open by itself, so the
        // later closing comes from the changed condition.
        _t.Frame();
        Assert.True(_bank.IsOpen);
        _world.InReach = false;
        _t.Frame();
        Assert.False(_bank.IsOpen);
        // Reach is restored before opening again, so that trading alone closes the bank the second
        // time.
        _world.InReach = true;
        _bank.Setup(7);
        _world.Trading = true;
        _t.Frame();
        Assert.False(_bank.IsOpen);
    }

    /// <summary>
    /// Goes through the same parser as real definitions, so the maximum count is read from JSON.
    /// The doubled dollar sign keeps single braces literal and makes double braces the
    /// placeholders.
    /// </summary>
    private static ItemDefinition Stackable(ushort type, long max)
    {
        string json = $$"""{"class": "item", "Type": {{type}}, "Name": "Stack", "MaxCount": {{max}}}""";
        return (ItemDefinition)ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
    }

    /// <summary>
    /// Settable properties are the answers the menu gets, and the lists record what it sent, in
    /// order. Nothing is taken from the purse on a purchase, so a test sees just the request.
    /// </summary>
    private sealed class FakeBankWorld : IBankWorld
    {
        public List<uint> Loads { get; } = [];

        public List<(uint, CurrencyType)> Purchases { get; } = [];

        public List<CurrencyType> Short { get; } = [];

        public Dictionary<ushort, ItemDefinition> Items { get; } = [];

        public bool InReach { get; set; } = true;

        /// <summary>
        /// Returned for any number of honor rows; -1 stands for a row that honor cannot buy.
        /// </summary>
        public int HonorPrice { get; set; } = 100;

        /// <summary>
        /// The honor row count of the latest price question, or -1 while none has been asked.
        /// </summary>
        public int PriceAsked { get; private set; } = -1;

        public (ushort Class, ushort Thread) ControlledClass => (0x0300, 0);

        public bool Trading { get; set; }

        public long Honor { get; set; }

        public long Medallions { get; set; }

        public int MaxRowHonorPrice => 1000;

        public bool CanInteract(uint bankId) => InReach;

        /// <summary>
        /// Null for a type that a test has not added, which the menu has to treat as having no
        /// stack to fill.
        /// </summary>
        public ItemDefinition? Item(ushort type) => Items.GetValueOrDefault(type);

        public void NotEnough(CurrencyType currency) => Short.Add(currency);

        public void Push(in BankLoadData data) => Loads.Add(data.EntityId);

        public void Push(in BankPurchaseRowData data) => Purchases.Add((data.EntityId, data.CurrencyType));

        public int RowHonorPrice(int honorRows)
        {
            PriceAsked = honorRows;
            return HonorPrice;
        }
    }
}
