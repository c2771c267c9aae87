/*
 * Checks the wardrobe menu: which hats get a cell, how the cells are laid out, what the progress
 * label says, and what equipping, removing and saving send. A test first fills the fake world with
 * hats and unlock bits, then calls Build, which puts the menu on the test canvas and creates its
 * cells from that world. Tests that send an action call Setup next, since the coordinates given
 * there travel with the action. What the menu does comes back through the fake world's lists,
 * which the assertions read in place of a server.
 */
using System.Text.Json;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Bank;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.Client.Ui.Tests.Menus.Bank;

public sealed class WardrobeMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeWardrobeWorld _world = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Goes through the real definition parser, so the hat carries what loaded content would. The
    /// type is written as a decimal number: offset 1 gives 45057, which is 0xB001. The Flags
    /// property is left out altogether unless the hat is hidden.
    /// </summary>
    private static HatDefinition Hat(int offset, bool hidden = false, int cost = 350, bool template = true) =>
        (HatDefinition)ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse($$"""
            {"class": "hat", "Type": {{0xB000 + offset}}, "Name": "Hat {{offset}}", "SaveCost": {{cost}}, "Template": {{(template ? "true" : "false")}}{{(hidden ? ", \"Flags\": \"Hide\"" : "")}}}
            """).RootElement.Clone()))!;

    /// <summary>
    /// Fill _world before calling this, because Create runs here and the tests count its cells
    /// straight afterwards. The object is left inactive, so a test that needs the menu open has to
    /// call Setup.
    /// </summary>
    private WardrobeMenu Build()
    {
        WardrobeMenu menu = null!;
        _t.Canvas.Child("wardrobe", m => m.Size(120, 120)
            .Child("content", c => c.Size(96, 0))
            .Child("progress", p => p.Size(60, 12).Label(""))
            .Child("save", s => s.Size(16, 16))
            .Do(o =>
            {
                var content = o.FindChild("content")!;
                var builder = new UiBuilder(content, m.Style);
                int n = 0;
                menu = o.Add(new WardrobeMenu
                {
                    World = _world,
                    SlotContent = content.Get<UiRect>(),
                    ProgressLabel = o.FindChild("progress")!.Get<Label>(),
                    DragHandler = o.FindChild("save"),
                    MakeCell = () => InventoryBuilder.BuildSlot(builder, $"cell {n++}", default, default, null),
                });
            }));
        menu.Create();
        menu.Object.SetActive(false);
        return menu;
    }

    [Fact]
    public void Seven_hats_in_six_columns_make_two_rows_two_and_a_half_cells_high()
    {
        _world.Hats.AddRange(Enumerable.Range(0, 7).Select(i => Hat(i)));
        var menu = Build();
        Assert.Equal(7, menu.Slots.Count);
        // Seven hats at six a row need two rows, and the height expected is that plus half a cell
        // of 16: 2.5 * 16 = 40.
        Assert.Equal(2.5f * 16, menu.SlotContent!.SizeDelta.Y, 3);
        // The seventh cell starts the second row.
        Assert.Equal(new System.Numerics.Vector2(8, -24), menu.Slots[6].Object.Get<UiRect>()!.AnchoredPosition);
        Assert.Equal(0xB006, menu.Slots[6].GetItemValue().Type);
    }

    [Fact]
    public void A_hidden_hat_has_a_cell_only_once_unlocked_and_non_templates_never_show()
    {
        // Added out of order on purpose: the cells are expected by rising type. Hat 3 is hidden
        // and still locked, hat 4 is no template, so only 1 and 2 remain.
        _world.Hats.AddRange([Hat(3, hidden: true), Hat(1), Hat(2, hidden: true), Hat(4, template: false)]);
        WardrobeBits.Unlock(0xB002, _world.Unlocked);
        var menu = Build();
        Assert.Equal([0xB001, 0xB002], menu.WardrobeHats.Select(h => (int)h.Type));
        Assert.NotNull(menu.CellOf(0xB002));
        Assert.Null(menu.CellOf(0xB003));
        // The total counts just the hats that have a cell, so it is 2 and not 4; of those, only
        // the hidden hat 2 is unlocked.
        Assert.Equal("1 / 2", menu.ProgressLabel!.Text);
    }

    [Fact]
    public void Unlocking_the_last_hat_turns_the_progress_yellow_and_records_the_purchase()
    {
        _world.Hats.AddRange([Hat(0), Hat(1, cost: 700)]);
        WardrobeBits.Unlock(0xB000, _world.Unlocked);
        var menu = Build();
        Assert.Equal(menu.DefaultProgressColor, menu.ProgressLabel!.Color);
        // Stands for the confirmed unlock. The menu looks up the hat's cost and name itself, which
        // is why 700 and "Hat 1" turn up in the recorded purchase.
        menu.Unlocked(0xB001);
        Assert.Equal("2 / 2", menu.ProgressLabel.Text);
        Assert.Equal(menu.MaxedProgressColor, menu.ProgressLabel.Color);
        Assert.Equal([(700, "Hat 1")], _world.Purchases);
    }

    [Fact]
    public void Using_a_locked_hat_sends_nothing_and_an_unlocked_one_is_worn_at_the_wardrobe()
    {
        _world.Hats.AddRange([Hat(0), Hat(1)]);
        WardrobeBits.Unlock(0xB001, _world.Unlocked);
        var menu = Build();
        menu.Setup(new(40, 15));
        menu.Equip(0xB000);
        Assert.Empty(_world.Pushed);
        menu.Equip(0xB001);
        menu.RemoveHat();
        // The locked 0xB000 left no trace, so the list holds two entries. Removing names no hat
        // and goes out with type 0.
        Assert.Equal([(WardrobeAction.Equip, (byte)0, (ushort)0xB001), (WardrobeAction.Remove, (byte)0, (ushort)0)],
            _world.Pushed.Select(p => (p.Action, p.Index, p.Type)));
        Assert.All(_world.Pushed, p => Assert.Equal((40, 15), (p.Coords.X, p.Coords.Y)));
    }

    /// <summary>
    /// With hat 1 costing 400, 500 medallions send the unlock and 100 raise the error. 0xB000 is
    /// unlocked already, so nothing is sent and no error shown. 0x0A01 is not among the world's
    /// hats and ends in the error, however many medallions there are.
    /// </summary>
    [Theory]
    [InlineData(0xB001, 500L, true, false)]
    [InlineData(0xB001, 100L, false, true)]
    [InlineData(0xB000, 5000L, false, false)]
    [InlineData(0x0A01, 5000L, false, true)]
    public void Saving_a_carried_hat_checks_the_lock_and_the_medallions(int type, long medallions, bool sent, bool error)
    {
        _world.Hats.AddRange([Hat(0), Hat(1, cost: 400)]);
        WardrobeBits.Unlock(0xB000, _world.Unlocked);
        _world.Medallions = medallions;
        var menu = Build();
        menu.Setup(new(40, 15));
        // A cell of the menu doubles as the carried slot: its index and item are overwritten, and
        // the index 7 is expected in the message as a byte.
        var carried = menu.Slots[0];
        carried.Index = 7;
        carried.SetItemValue(new Quarn.Model.Structs.ItemValue((ushort)type, 1));
        menu.Save(carried);
        Assert.Equal(sent ? [(WardrobeAction.Unlock, (byte)7, (ushort)type)] : [], _world.Pushed.Select(p => (p.Action, p.Index, p.Type)));
        Assert.Equal(error ? ["error.notenoughmedallions"] : [], _world.Errors);
    }

    [Fact]
    public void Walking_away_closes_the_wardrobe()
    {
        _world.Hats.Add(Hat(0));
        var menu = Build();
        menu.Setup(new(40, 15));
        // The first frame runs with the wardrobe in reach, which shows that it is the lost reach,
        // and not just a passing frame, that closes the menu.
        _t.Frame();
        Assert.True(menu.IsOpen);
        _world.InReach = false;
        _t.Frame();
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Answers the menu from plain lists and settings that a test can change at will, and records
    /// each call that would leave the menu.
    /// </summary>
    private sealed class FakeWardrobeWorld : IWardrobeWorld
    {
        public List<HatDefinition> Hats { get; } = [];

        /// <summary>
        /// Implemented explicitly so that tests see the list and can add to it, while the menu gets
        /// only the sequence.
        /// </summary>
        IEnumerable<HatDefinition> IWardrobeWorld.Hats => Hats;

        public List<ulong> Unlocked { get; } = [];

        public long Medallions { get; set; }

        public bool Trading { get; set; }

        public bool InReach { get; set; } = true;

        public List<WardrobeActionData> Pushed { get; } = [];

        public List<string> Errors { get; } = [];

        public List<(int, string)> Purchases { get; } = [];

        public bool CanInteract(Ixen.Game.Shared.Int2 coords) => InReach;

        public void ChatError(string key) => Errors.Add(key);

        public void Push(in WardrobeActionData data) => Pushed.Add(data);

        public void RecordPurchase(int medallions, string name) => Purchases.Add((medallions, name));
    }
}
