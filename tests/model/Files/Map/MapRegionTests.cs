/*
 * Checks GetRegions, which goes through a map's region chunks and yields the coordinates of the
 * regions of one kind. The tests fix the order of the results, the empty result, and the lazy
 * evaluation that delays even the errors for missing input until iteration starts.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Files.Map;

public class MapRegionTests
{
    private static CoordRegion Region(int x, int y, RegionType type) => new(new Int2(x, y), type);

    [Fact]
    public void Regions_of_one_kind_come_in_file_order()
    {
        // The tile chunk in the middle must be passed over, and the results follow the chunk order
        // and then the order inside a chunk, without sorting by coordinates.
        MapFile map = MapBytes.NewMap(
            new RegionChunk { Regions = [Region(1, 1, RegionType.Camera), Region(2, 2, RegionType.Spawn), Region(3, 3, RegionType.Camera)] },
            new TileChunk(),
            new RegionChunk { Regions = [Region(0, 0, RegionType.Camera), Region(2, 2, RegionType.Camera), Region(9, 9, RegionType.Event1)] });

        Assert.Equal([new Int2(1, 1), new Int2(3, 3), new Int2(0, 0), new Int2(2, 2)], map.GetRegions(RegionType.Camera));
        // The cell marked twice is yielded once for each of its kinds.
        Assert.Equal([new Int2(2, 2)], map.GetRegions(RegionType.Spawn));
        Assert.Empty(map.GetRegions(RegionType.DebugSpawn));
    }

    [Fact]
    public void A_map_without_region_chunks_yields_nothing()
    {
        Assert.Empty(MapBytes.NewMap(new TileChunk()).GetRegions(RegionType.Spawn));
    }

    [Fact]
    public void Nothing_is_looked_at_until_iteration()
    {
        var map = new MapFile();
        IEnumerable<Int2> regions = map.GetRegions(RegionType.Spawn);
        // The chunks are set after GetRegions was called and are still found, so a caller sees the
        // map as it is when iterating.
        map.Chunks = [new RegionChunk { Regions = [Region(4, 4, RegionType.Spawn)] }];
        Assert.Equal([new Int2(4, 4)], regions);

        // A map whose chunk array is null fails on First, not on the call above it. Code that
        // wants to catch the error has to wrap the iteration.
        IEnumerable<Int2> broken = new MapFile().GetRegions(RegionType.Spawn);
        Assert.Throws<InvalidOperationException>(() => broken.First());
        IEnumerable<Int2> absent = ((MapFile)null!).GetRegions(RegionType.Spawn);
        Assert.Throws<ArgumentNullException>(() => absent.First());
    }

    [Fact]
    public void Each_iteration_starts_again_and_reset_is_not_supported()
    {
        MapFile map = MapBytes.NewMap(new RegionChunk { Regions = [Region(1, 0, RegionType.Spawn)] });
        IEnumerable<Int2> regions = map.GetRegions(RegionType.Spawn);
        // Both passes over the same object find the region, so the first does not use it up.
        Assert.Single(regions);
        Assert.Single(regions);

        using IEnumerator<Int2> enumerator = regions.GetEnumerator();
        // Starting over takes a new enumerator, because Reset throws even after a successful step.
        enumerator.MoveNext();
        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }
}
