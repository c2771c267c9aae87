/*
 * Checks the grid that shows the items of nearby containers as one run of cells. SetItems lays the
 * containers' items end to end, five to a row, starting at the bottom right and growing left and
 * then up. The grid is built with a stock of inactive cells, which it switches on and off and adds
 * to only when they run out. GetSpriteIndex picks each cell's background from its place among the
 * shown cells, and the last test follows the grid's height above the open tab.
 */
using System.Numerics;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Inventory;

public sealed class PickupSlotContainerTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly InventoryParts _parts;

    public PickupSlotContainerTests()
    {
        _parts = InventoryBuilder.Build(_t.Canvas, new FakeInventoryWorld());
        _t.Frame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The items differ in count, from 1 upward, so a test can tell from the value which item a
    /// cell holds.
    /// </summary>
    private static SlotControllerTests.Source Bag(uint id, int items) =>
        new(id, [.. Enumerable.Range(0, items).Select(i => (new ItemValue(500, i + 1), i))]);

    /// <summary>
    /// Each array is indexed by cell, and cell 0 is the rightmost of the bottom row. A cell's piece
    /// changes once another lies above it: the left end of the bottom row is 9 with six cells but 6
    /// with ten, when cell 9 sits on it. A lone cell in an upper row gets 12.
    /// </summary>
    public static TheoryData<int, int[]> Pieces => new()
    {
        { 1, [13] },
        { 2, [11, 9] },
        { 5, [11, 10, 10, 10, 9] },
        { 6, [8, 10, 10, 10, 9, 12] },
        // Seven cells: the lower row on screen, left to right, 9, 10, 10, 7, 8; the upper 0 then 2.
        { 7, [8, 7, 10, 10, 9, 2, 0] },
        { 10, [8, 7, 7, 7, 6, 2, 1, 1, 1, 0] },
        { 11, [8, 7, 7, 7, 6, 5, 1, 1, 1, 0, 12] },
        { 15, [8, 7, 7, 7, 6, 5, 4, 4, 4, 3, 2, 1, 1, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_cell_s_background_piece_follows_its_neighbours(int count, int[] pieces)
    {
        for (int k = 0; k < count; k++)
        {
            // The second argument is the index of the last cell, not the number of cells.
            Assert.Equal(pieces[k], PickupSlotContainer.GetSpriteIndex(k, count - 1));
        }
    }

    [Fact]
    public void Cells_fill_rows_of_five_from_the_right_and_stack_upward_across_containers()
    {
        var grid = _parts.Pickup;
        grid.SetItems(0, 0, [Bag(1, 4), Bag(2, 2)]);
        Assert.Equal(6, grid.SlotContainerCount);
        var slots = grid.Slots.ToList();
        Assert.Equal([1u, 1, 1, 1, 2, 2], slots.Select(s => s.EntityId));
        // The index restarts at 0 for each container, so a slot is identified by entity and index
        // together.
        Assert.Equal([0, 1, 2, 3, 0, 1], slots.Select(s => s.Index));
        // Cell k stands at x = -15 * (k % 5) and y = 15 * (k / 5), so cell 5 starts the second row
        // at (0, 15).
        Vector2[] positions = [new(0, 0), new(-15, 0), new(-30, 0), new(-45, 0), new(-60, 0), new(0, 15)];
        for (int k = 0; k < positions.Length; k++)
        {
            Assert.Equal(positions[k], grid.Cells[k].Cell.Get<Engine.UI.UiRect>()!.AnchoredPosition);
            Assert.Equal(SlotControlType.Pickup, slots[k].ControlType);
        }
        // Cell 5 holds the second item of the second bag, which has a count of 2.
        Assert.Equal(new ItemValue(500, 2), slots[5].GetItemValue());
    }

    [Fact]
    public void A_shrinking_grid_keeps_its_cells_for_reuse_and_a_slot_index_is_cut_to_eight_bits()
    {
        var grid = _parts.Pickup;
        grid.SetItems(0, 0, [Bag(1, 5), Bag(2, 3)]);
        var made = grid.Cells.Select(c => c.Cell).ToList();
        grid.SetItems(0, 0, [Bag(3, 3)]);
        Assert.Equal(3, grid.SlotContainerCount);
        // Four full bags' cells are made with the grid, and none more for eight items.
        Assert.Equal(PickupSlotContainer.PreparedCells, grid.Cells.Count);
        Assert.All(grid.Cells.Take(3), c => Assert.True(c.Cell.ActiveSelf));
        Assert.All(grid.Cells.Skip(3), c => Assert.False(c.Cell.ActiveSelf));
        grid.SetItems(0, 0, [new SlotControllerTests.Source(4, (new ItemValue(500, 1), 300))]);
        // 300 - 256 = 44. Slots yields the one filled cell, while Cells still holds the spare
        // ones.
        Assert.Equal(44, Assert.Single(grid.Slots).Index);
        // The same objects in the same order: shrinking and refilling neither replaced nor
        // reordered them.
        Assert.Equal(made, grid.Cells.Select(c => c.Cell));
    }

    [Fact]
    public void Four_full_bags_lying_about_show_in_the_cells_made_with_the_grid_and_one_item_more_makes_one_cell()
    {
        var grid = _parts.Pickup;
        var made = grid.Cells.Select(c => c.Cell).ToList();
        // Four bags of five items make 20 cells, inactive until items arrive.
        Assert.Equal(20, made.Count);
        Assert.All(made, c => Assert.False(c.ActiveSelf));
        grid.SetItems(0, 0, [Bag(1, 5), Bag(2, 5), Bag(3, 5), Bag(4, 5)]);
        Assert.Equal(made, grid.Cells.Select(c => c.Cell));
        Assert.Equal(20, grid.Slots.Count());
        grid.SetItems(0, 0, [Bag(1, 5), Bag(2, 5), Bag(3, 5), Bag(4, 5), Bag(5, 1)]);
        Assert.Equal(21, grid.Cells.Count);
    }

    [Fact]
    public void The_grid_sits_above_the_tallest_shown_panel_beside_it()
    {
        var grid = _parts.Pickup;
        var rect = grid.Object.Get<Engine.UI.UiRect>()!;
        _parts.Tabs.DoSelectTab(null);
        _t.Frame();
        // Only the consumables row shows: 26 is the least.
        Assert.Equal(26, rect.AnchoredPosition.Y);
        _parts.Tabs.DoSelectTab(_parts.InventoryTab);
        _t.Frame();
        var tab = _parts.InventoryTab.Get<Engine.UI.UiRect>()!;
        // The panel's bottom plus its height is its top edge, and the grid keeps a gap of 1 above
        // that.
        Assert.Equal(tab.AnchoredPosition.Y + tab.Rect.Height + 1, rect.AnchoredPosition.Y);
    }
}
