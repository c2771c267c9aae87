/*
 * Pins down the basic contract of MapRegion: what a cell reads as before it is written, after a
 * value or null is written, and after Remove. Writes go through Set; Get shows only the value, so
 * the tests turn to GetOption where a cell defined as nothing must be told from one never written.
 * Other tests cover regions that hold only some layers, the bounds of the extent, and moving a
 * region.
 */
using Ixen.Game.Shared;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Document;

public sealed class MapRegionTests
{
    private static readonly MapObjectType[] s_allLayers =
    [
        MapObjectType.Tile, MapObjectType.Object, MapObjectType.Ceiling, MapObjectType.Darkness, MapObjectType.Region,
        MapObjectType.Override, MapObjectType.SpawnZone, MapObjectType.Zone, MapObjectType.AreaZone,
    ];

    [Fact]
    public void A_new_region_has_nothing_defined_on_any_layer()
    {
        // The corner is away from (0, 0) on purpose of the check: the loops still count from 0, as
        // cells are addressed relative to it.
        var region = new MapRegion(new CellRect(4, 9, 3, 2));
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                foreach (MapObjectType layer in s_allLayers)
                {
                    Assert.False(region.GetOption(layer, x, y).Defined);
                    Assert.Null(region.GetObject(layer, x, y));
                }
            }
        }
    }

    [Fact]
    public void A_region_of_some_layers_reads_the_others_as_empty_refuses_writes_to_them_and_copies_leave_them_alone()
    {
        var map = new MapRegion(new CellRect(0, 0, 3, 3));
        map.Set(MapObjectType.Tile, 1, 1, (ushort)4);
        map.Set(MapObjectType.Object, 1, 1, (ushort)5);
        map.Set(MapObjectType.Zone, 1, 1, new ZonePointGroup(new Random(2)));
        MapRegion tiles = map.Extract(new CellRect(0, 0, 3, 3), MapRegion.LayerBit(MapObjectType.Tile));
        Assert.Equal((ushort)4, tiles.Get(MapObjectType.Tile, 1, 1));
        Assert.Null(tiles.Get(MapObjectType.Object, 1, 1));
        Assert.False(tiles.GetOption(MapObjectType.Zone, 1, 1).Defined);
        Assert.Throws<InvalidOperationException>(() => tiles.Set(MapObjectType.Object, 0, 0, (ushort)1));
        // Writing null is refused too: on a layer the region does not hold, even
        // defined-as-nothing has no place to be stored.
        Assert.Throws<InvalidOperationException>(() => tiles.Set(MapObjectType.Zone, 0, 0, (object?)null));

        // Laid back over a map whose layers all changed, only the held layer returns.
        map.Set(MapObjectType.Tile, 1, 1, (ushort)7);
        map.Set(MapObjectType.Object, 1, 1, (ushort)8);
        map.Set(MapObjectType.Zone, 1, 1, (object?)null);
        // With definedOnly false, empty source cells overwrite the target on the layers held.
        // Object and Zone are not held by this region, so they must be passed over rather than
        // copied as empty, which would wipe the 8.
        tiles.CopyBlockTo(0, 0, map, 0, 0, 3, 3, definedOnly: false);
        Assert.Equal(((ushort?)4, (ushort?)8), (map.Get(MapObjectType.Tile, 1, 1), map.Get(MapObjectType.Object, 1, 1)));
        Assert.Null(map.Get<ZonePointGroup?>(MapObjectType.Zone, 1, 1));
    }

    /// <summary>
    /// Get and HasValue cannot tell the two states apart, as both report no value; only the Defined
    /// flag of GetOption does. Remove takes the cell back to not defined, while writing null does
    /// not.
    /// </summary>
    [Fact]
    public void Defined_as_nothing_differs_from_not_defined_until_the_cell_is_removed()
    {
        var region = new MapRegion(new CellRect(0, 0, 3, 3));
        region.Set(MapObjectType.Region, 1, 1, (ushort?)null);

        MapRegion.Option<object?> option = region.GetOption(MapObjectType.Region, 1, 1);
        Assert.True(option.Defined);
        Assert.Null(option.Value);
        Assert.Null(region.Get(MapObjectType.Region, 1, 1));
        Assert.False(region.HasValue(MapObjectType.Region, 1, 1));
        // The neighbour was never written.
        Assert.False(region.GetOption(MapObjectType.Region, 1, 2).Defined);

        region.Remove(1, 1);
        Assert.False(region.GetOption(MapObjectType.Region, 1, 1).Defined);
    }

    [Fact]
    public void Each_layer_keeps_its_own_value_and_remove_clears_them_all()
    {
        var region = new MapRegion(new CellRect(0, 0, 4, 4));
        var zone = new ZonePointGroup();
        var over = new DescriptionOverride("sign");
        region.Set(MapObjectType.Tile, 2, 3, (ushort)7);
        region.Set(MapObjectType.Object, 2, 3, (ushort)0);
        // 300 does not fit in a byte, so this also shows that the region keeps darkness at the
        // full ushort width.
        region.Set(MapObjectType.Darkness, 2, 3, (ushort)300);
        region.Set(MapObjectType.Region, 2, 3, (ushort)4);
        region.Set(MapObjectType.Override, 2, 3, over);
        region.Set(MapObjectType.Zone, 2, 3, zone);

        Assert.Equal((ushort)7, region.Get(MapObjectType.Tile, 2, 3));
        // 0 is a value (the eraser's), not unset.
        Assert.Equal((ushort)0, region.Get(MapObjectType.Object, 2, 3));
        Assert.True(region.HasValue(MapObjectType.Object, 2, 3));
        Assert.Null(region.Get(MapObjectType.Ceiling, 2, 3));
        Assert.Equal((ushort)300, region.Get(MapObjectType.Darkness, 2, 3));
        Assert.Equal((ushort)4, region.Get(MapObjectType.Region, 2, 3));
        Assert.Equal(over, region.Get<Quarn.Model.Interfaces.IOverride>(MapObjectType.Override, 2, 3));
        // Zone groups are kept by reference: the very instance written must come back, not an
        // equal one.
        Assert.Same(zone, region.Get<ZonePointGroup>(MapObjectType.Zone, 2, 3));
        Assert.Null(region.Get<ZonePointGroup>(MapObjectType.AreaZone, 2, 3));
        // A neighbouring cell in the flat grid is untouched.
        Assert.Null(region.Get(MapObjectType.Tile, 3, 3));
        Assert.Null(region.Get(MapObjectType.Tile, 2, 2));

        region.Remove(2, 3);
        foreach (MapObjectType layer in s_allLayers)
        {
            Assert.False(region.GetOption(layer, 2, 3).Defined);
        }
    }

    /// <summary>
    /// SpawnZone is a struct, so it is stored as an object and read back as a nullable. A stored
    /// null then gives an option that is defined while its nullable is empty.
    /// </summary>
    [Fact]
    public void Optional_spawn_zones_read_back_with_and_without_a_value()
    {
        var region = new MapRegion(new CellRect(0, 0, 2, 1));
        var zone = new Quarn.Model.Structs.SpawnZone(new Int2(2, 3), [5], 1, 2, 3, default);
        region.Set(MapObjectType.SpawnZone, 0, 0, (object?)zone);
        region.Set(MapObjectType.SpawnZone, 1, 0, (object?)null);

        Assert.Equal(zone, region.Get<Quarn.Model.Structs.SpawnZone?>(MapObjectType.SpawnZone, 0, 0));
        MapRegion.Option<Quarn.Model.Structs.SpawnZone?> removal = region.GetOption<Quarn.Model.Structs.SpawnZone?>(MapObjectType.SpawnZone, 1, 0);
        Assert.True(removal.Defined);
        Assert.False(removal.Value.HasValue);
    }

    /// <summary>
    /// The region is 3 wide and 2 high, so valid cells are x 0 to 2 and y 0 to 1 whatever its
    /// corner. In a flat row-by-row grid (3, 0) would land on index 3, which is cell (0, 1), and
    /// (-1, 1) on index 2, which is cell (2, 0). Both indexes exist, so each axis has to be checked
    /// by itself.
    /// </summary>
    [Fact]
    public void Cells_outside_the_extent_fail_rather_than_wrap_into_the_next_row()
    {
        var region = new MapRegion(new CellRect(10, 10, 3, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => region.Set(MapObjectType.Tile, 3, 0, (ushort)1));
        Assert.Throws<ArgumentOutOfRangeException>(() => region.Get(MapObjectType.Tile, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => region.Set(MapObjectType.Zone, 0, 2, new ZonePointGroup()));
        // A per-tile layer takes no objects of other kinds.
        Assert.Throws<ArgumentException>(() => region.Set(MapObjectType.Tile, 0, 0, (object?)"x"));
    }

    /// <summary>
    /// MoveTo changes only where the region lies. The tile is still read at relative (1, 0), though
    /// on the map it has gone from (1, 0) to (6, 5).
    /// </summary>
    [Fact]
    public void Moving_a_region_keeps_its_cells_relative_to_the_origin()
    {
        var region = new MapRegion(new CellRect(0, 0, 2, 2));
        region.Set(MapObjectType.Tile, 1, 0, (ushort)9);
        region.MoveTo(new CellPoint(5, 5));
        Assert.Equal(new CellRect(5, 5, 2, 2), region.Rect);
        Assert.Equal((ushort)9, region.Get(MapObjectType.Tile, 1, 0));
    }
}
