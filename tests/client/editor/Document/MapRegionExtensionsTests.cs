/*
 * Checks how a MapRegion copies, extracts, applies and compares cells, where a cell on a layer is
 * not defined, defined as nothing, or holding a value. The first class runs small hand-made
 * regions through these operations and reads the outcome back with Get and GetOption. The second
 * fills regions with seeded noise and takes the cell-by-cell calls as the reference for
 * CopyBlockTo and ClearBlock. Set and Get count cells from the region's own corner, while IsEqual
 * takes map coordinates.
 */
using Ixen.Game.Shared;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Document;

public sealed class MapRegionExtensionsTests
{
    private static readonly MapObjectType[] s_dictionaryLayers =
        [MapObjectType.Region, MapObjectType.Override, MapObjectType.SpawnZone, MapObjectType.Zone, MapObjectType.AreaZone];

    /// <summary>
    /// Both calls get the same empty source cell and targets with the same contents, so the outcome
    /// differs by the call alone. The targets need a value in the cell beforehand, or erasing it
    /// and leaving it would look alike.
    /// </summary>
    [Fact]
    public void Copying_an_empty_cell_defines_nothing_everywhere_while_copying_its_values_changes_nothing()
    {
        var empty = new MapRegion(new CellRect(0, 0, 1, 1));
        var copied = new MapRegion(new CellRect(0, 0, 2, 2));
        var laid = new MapRegion(new CellRect(0, 0, 2, 2));
        foreach (MapRegion target in new[] { copied, laid })
        {
            target.Set(MapObjectType.Override, 1, 1, new DescriptionOverride("keep"));
            target.Set(MapObjectType.Tile, 1, 1, (ushort)3);
        }

        empty.CopyTo(new CellPoint(0, 0), copied, new CellPoint(1, 1));
        empty.CopyValuesTo(new CellPoint(0, 0), laid, new CellPoint(1, 1));

        foreach (MapObjectType layer in s_dictionaryLayers)
        {
            MapRegion.Option<object?> option = copied.GetOption(layer, 1, 1);
            Assert.True(option.Defined, layer + " is defined as nothing");
            Assert.Null(option.Value);
        }

        Assert.Null(copied.Get(MapObjectType.Tile, 1, 1));
        Assert.Equal(new DescriptionOverride("keep"), laid.Get<IOverride>(MapObjectType.Override, 1, 1));
        Assert.Equal((ushort)3, laid.Get(MapObjectType.Tile, 1, 1));
        Assert.False(laid.GetOption(MapObjectType.Zone, 1, 1).Defined);
    }

    /// <summary>
    /// The requested rectangle spans x 2 to 5 and y 2 to 4, but the map ends at 3 on both axes, so
    /// only a 2 by 2 corner overlaps. Map cell (3, 3) is read back as (1, 1) and (2, 3) as (0, 1).
    /// </summary>
    [Fact]
    public void Extract_over_the_edge_keeps_the_requested_size_and_leaves_the_overhang_not_defined()
    {
        var map = new MapRegion(new CellRect(0, 0, 4, 4));
        map.Set(MapObjectType.Tile, 3, 3, (ushort)5);
        map.Set(MapObjectType.Zone, 2, 3, new ZonePointGroup());

        MapRegion part = map.Extract(new CellRect(2, 2, 4, 3));

        Assert.Equal(new CellRect(2, 2, 4, 3), part.Rect);
        Assert.Equal((ushort)5, part.Get(MapObjectType.Tile, 1, 1));
        Assert.NotNull(part.Get<ZonePointGroup>(MapObjectType.Zone, 0, 1));
        // Inside the map an empty dictionary cell is copied as defined-as-nothing; past the edge nothing is.
        Assert.True(part.GetOption(MapObjectType.Zone, 1, 0).Defined);
        // Part cell (2, 0) is map cell (4, 2), one column past the edge; tile (3, 2) is map cell
        // (5, 4), past it on both axes.
        Assert.False(part.GetOption(MapObjectType.Zone, 2, 0).Defined);
        Assert.False(part.GetOption(MapObjectType.Tile, 3, 2).Defined);
    }

    /// <summary>
    /// The scratch region holds pending edits. Cell 0 has none and keeps its 1; cell 1 gets tile 2
    /// and loses its override, because defined-as-nothing is an edit that erases; cell 2 has a 9
    /// waiting but lies beyond the two-cell-wide rectangle.
    /// </summary>
    [Fact]
    public void Apply_lays_only_defined_cells_inside_the_rectangle()
    {
        var map = new MapRegion(new CellRect(0, 0, 3, 1));
        var scratch = new MapRegion(new CellRect(0, 0, 3, 1));
        map.Set(MapObjectType.Tile, 0, 0, (ushort)1);
        map.Set(MapObjectType.Tile, 1, 0, (ushort)1);
        map.Set(MapObjectType.Override, 1, 0, new DescriptionOverride("gone"));
        scratch.Set(MapObjectType.Tile, 1, 0, (ushort)2);
        scratch.Set(MapObjectType.Override, 1, 0, (object?)null);
        scratch.Set(MapObjectType.Tile, 2, 0, (ushort)9);

        map.ApplyRegion(scratch, new CellRect(0, 0, 2, 1));

        Assert.Equal((ushort)1, map.Get(MapObjectType.Tile, 0, 0));
        Assert.Equal((ushort)2, map.Get(MapObjectType.Tile, 1, 0));
        Assert.Null(map.Get<IOverride>(MapObjectType.Override, 1, 0));
        // Outside the rectangle the pending value stays pending.
        Assert.Null(map.Get(MapObjectType.Tile, 2, 0));
    }

    public static TheoryData<string, object?, object?, bool> DictionaryEquality()
    {
        // A separate array from the [1, 2] literal used below, so those two spawn zones come out
        // equal only if the elements are compared.
        ushort[] types = [1, 2];
        var group = new ZonePointGroup();
        return new()
        {
            { "null meets null", null, null, true },
            { "null meets a value", null, new DescriptionOverride("a"), false },
            { "overrides by content", new DescriptionOverride("a"), new DescriptionOverride("a"), true },
            { "different overrides", new DescriptionOverride("a"), new OffsetOverride(new Vec3(1, 2, 0)), false },
            { "spawn zones by content", Zone(types), Zone([1, 2]), true },
            { "spawn zones with other types", Zone(types), Zone([1, 3]), false },
            { "the same zone group", group, group, true },
            { "an equal-looking zone group", group, new ZonePointGroup(), false },
        };
    }

    [Theory]
    [MemberData(nameof(DictionaryEquality))]
    public void Dictionary_values_compare_by_their_own_equality(string name, object? stored, object? argument, bool equal)
    {
        var region = new MapRegion(new CellRect(10, 10, 2, 2));
        region.Set(MapObjectType.AreaZone, 1, 0, stored);
        // Set took the cell relative to the region, IsEqual takes it on the map: with the corner
        // at (10, 10), relative (1, 0) is (11, 10).
        Assert.True(equal == region.IsEqual(MapObjectType.AreaZone, 11, 10, argument), name);
    }

    /// <summary>
    /// Writing null to a cell not defined does change it, to defined-as-nothing. A caller that
    /// skips equal writes would lose that change if null matched here.
    /// </summary>
    [Fact]
    public void A_cell_not_defined_is_never_equal_so_an_unset_write_is_not_skipped()
    {
        var scratch = new MapRegion(new CellRect(0, 0, 2, 2));
        Assert.False(scratch.IsEqual(MapObjectType.Tile, 0, 0, null));
        Assert.False(scratch.IsEqual<object?>(MapObjectType.Zone, 0, 0, null));
        // Outside the region: false as well.
        Assert.False(scratch.IsEqual(MapObjectType.Tile, 5, 0, null));

        scratch.Set(MapObjectType.Tile, 0, 0, (ushort)0);
        Assert.True(scratch.IsEqual(MapObjectType.Tile, 0, 0, 0));
        Assert.False(scratch.IsEqual(MapObjectType.Tile, 0, 0, null));
        Assert.False(scratch.IsEqual(MapObjectType.Tile, 0, 0, 1));
    }

    private static SpawnZone Zone(ushort[] types) => new(new Int2(2, 2), types, 1, 2, 3, default);
}

public sealed class MapRegionBlockTests
{
    // Layer numbers 0 to 8; the enumeration's two size constants share numbers with layers.
    private static readonly MapObjectType[] s_layers = [.. Enumerable.Range(0, MapRegion.Layers).Select(i => (MapObjectType)i)];

    /// <summary>
    /// The cases pair both copy modes with narrow and wide regions. With wider at 100 a block row
    /// is 130 cells, more than two 64-bit words can hold.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 2, 0)]
    [InlineData(false, 3, 100)]
    [InlineData(true, 4, 100)]
    public void A_block_copy_matches_copying_cell_by_cell(bool definedOnly, int seed, int wider)
    {
        // Odd sizes so rows straddle the 64-bit words of the defined bits; the wider ones span several words a row.
        MapRegion source = Noise(new CellRect(0, 0, 37 + wider, 23), new Random(seed));
        // Zone groups are equal only by instance, so both targets must draw from the same pair.
        // With the same seed as well, they are identical before the copy.
        var groups = new[] { new ZonePointGroup(), new ZonePointGroup() };
        MapRegion byBlock = Noise(new CellRect(0, 0, 41 + wider, 29), new Random(seed + 100), groups);
        MapRegion byCell = Noise(new CellRect(0, 0, 41 + wider, 29), new Random(seed + 100), groups);
        var block = new CellRect(5, 3, 30 + wider, 19);
        var to = new CellPoint(9, 7);

        source.CopyBlockTo(block.X, block.Y, byBlock, to.X, to.Y, block.Width, block.Height, definedOnly);
        for (int y = 0; y < block.Height; y++)
        {
            for (int x = 0; x < block.Width; x++)
            {
                var from = new CellPoint(block.X + x, block.Y + y);
                var into = new CellPoint(to.X + x, to.Y + y);
                if (definedOnly)
                {
                    source.CopyValuesTo(from, byCell, into);
                }
                else
                {
                    source.CopyTo(from, byCell, into);
                }
            }
        }

        AssertSame(byCell, byBlock);
        Assert.Equal(byCell.MemoryBytes, byBlock.MemoryBytes);
        // Clears columns 3 to 35 + wider and rows 2 to 21, as the loops below do with Remove. The
        // area cuts through the copied block, so part of the copy must survive.
        byBlock.ClearBlock(3, 2, 33 + wider, 20);
        for (int y = 2; y < 22; y++)
        {
            for (int x = 3; x < 36 + wider; x++)
            {
                byCell.Remove(x, y);
            }
        }

        AssertSame(byCell, byBlock);
    }

    /// <summary>
    /// Defined is compared as well as Value because not defined and defined-as-nothing both read as
    /// null. The extent comes from expected, so both regions must have the same size.
    /// </summary>
    private static void AssertSame(MapRegion expected, MapRegion actual)
    {
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                foreach (MapObjectType layer in s_layers)
                {
                    MapRegion.Option<object?> e = expected.GetOption(layer, x, y), a = actual.GetOption(layer, x, y);
                    Assert.True(e.Defined == a.Defined && Equals(e.Value, a.Value), $"{layer} at ({x}, {y}): {e.Defined}/{e.Value} against {a.Defined}/{a.Value}");
                }
            }
        }
    }

    /// <summary>
    /// The random numbers are drawn in a fixed order, so the same size, seed and groups give the
    /// same region.
    /// </summary>
    private static MapRegion Noise(CellRect rect, Random random, ZonePointGroup[]? groups = null)
    {
        var region = new MapRegion(rect);
        groups ??= [new ZonePointGroup(), new ZonePointGroup()];
        for (int y = 0; y < rect.Height; y++)
        {
            for (int x = 0; x < rect.Width; x++)
            {
                foreach (MapObjectType layer in s_layers)
                {
                    // One roll in four leaves the layer undefined. On layers that are not per-tile
                    // a roll of 1 stores null, which brings in the third state; per-tile layers
                    // get 0, 1 or 2, with 0 as a real value.
                    int roll = random.Next(4);
                    if (roll == 0)
                    {
                        continue;
                    }

                    if (MapRegion.IsPerTile(layer))
                    {
                        region.Set(layer, x, y, (ushort)random.Next(3));
                    }
                    else if (layer == MapObjectType.Region)
                    {
                        region.Set(layer, x, y, roll == 1 ? null : (ushort?)random.Next(1, 6));
                    }
                    else
                    {
                        region.Set(layer, x, y, roll == 1 ? null : groups[random.Next(2)]);
                    }
                }
            }
        }

        return region;
    }
}
