/*
 * Checks the way between an editor map and a MapFile in both directions. ExportMap turns a
 * rectangle of the context into a header and chunks; Open replaces the context's map with a file,
 * and ImportMap lays a file into the map already there. Most tests look at the chunks directly,
 * while those that care about the stored form send the file through Reread first. Edits made with
 * Set are committed before an export or a check.
 */
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace MapEditor.Document;

public sealed class SerializationTests
{
    /// <summary>
    /// Only the cell in use is written: the tile chunk shrinks to 1 by 1 at (5, 7) instead of
    /// covering the 20 by 20 map, and the header's content rectangle agrees with it. Layers without
    /// content add no chunk, which leaves two.
    /// </summary>
    [Fact]
    public void One_tile_exports_one_small_chunk_and_the_map_info_last()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(20, 20, out _);
        MapInfoChunk info = context.MapInfo!;
        MapEditorContextTests.Draw(context, 5, 7, 12);

        MapFile file = context.ExportMap(context.Rect);

        MapHeader header = file.Header!;
        Assert.Equal(0x50414DAAUL, header.FileCode);
        Assert.Equal((20, 20), (header.Width, header.Height));
        Assert.Equal(2, header.ChunkCount);
        Assert.Equal(new Int2(5, 7), header.ContentCoords);
        Assert.Equal(new Int2(1, 1), header.ContentSize);
        TileChunk tiles = Assert.IsType<TileChunk>(file.Chunks![0]);
        Assert.Equal((5u, 7u, 1u, 1u), (tiles.X, tiles.Y, tiles.Width, tiles.Height));
        Assert.Equal([12], tiles.Tiles);
        Assert.Same(info, file.Chunks[1]);
    }

    /// <summary>
    /// With no cell in use there are no lowest and highest coordinates to subtract, so the content
    /// rectangle has to be given as zero. Only the map info is left as a chunk.
    /// </summary>
    [Fact]
    public void An_empty_map_exports_no_content_rather_than_a_negative_size()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(30, 10, out _);
        MapFile file = Reread(context.ExportMap(context.Rect));
        Assert.Equal(Int2.Zero, file.Header!.ContentCoords);
        Assert.Equal(Int2.Zero, file.Header.ContentSize);
        Assert.IsType<MapInfoChunk>(Assert.Single(file.Chunks!));
    }

    /// <summary>
    /// Coordinates are counted from the corner (10, 10): the tile at (11, 12) becomes (1, 2) and
    /// the region at (13, 10) becomes (3, 0). The tile at (2, 2) lies outside and is dropped. The
    /// content spans x 1 to 3 and y 0 to 2 across both layers, hence corner (1, 0) and size 3 by 3.
    /// </summary>
    [Fact]
    public void A_part_of_the_map_exports_relative_to_its_origin()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(20, 20, out _);
        MapEditorContextTests.Draw(context, 11, 12, 3);
        MapEditorContextTests.Draw(context, 2, 2, 3);
        context.Set(MapObjectType.Region, 13, 10, (ushort)RegionType.Camera);
        context.CommitChanges();

        MapFile file = context.ExportMap(new CellRect(10, 10, 4, 4));

        Assert.Equal((4, 4), (file.Header!.Width, file.Header.Height));
        TileChunk tiles = Assert.IsType<TileChunk>(file.Chunks![0]);
        Assert.Equal((1u, 2u), (tiles.X, tiles.Y));
        RegionChunk regions = Assert.IsType<RegionChunk>(file.Chunks[1]);
        Assert.Equal(new CoordRegion(new Int2(3, 0), RegionType.Camera), Assert.Single(regions.Regions));
        Assert.Equal(new Int2(1, 0), file.Header.ContentCoords);
        Assert.Equal(new Int2(3, 3), file.Header.ContentSize);
    }

    /// <summary>
    /// Cells are met row by row, not in the order they were set. Row 2 has the first cell of lower
    /// and row 6 the first of upper, so lower comes first although upper was set before it. Points
    /// follow the same order, which puts (5, 2) ahead of (0, 8).
    /// </summary>
    [Fact]
    public void Zones_export_one_chunk_each_in_the_order_their_first_cells_are_met()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(10, 10, out _);
        var upper = new ZonePointGroup { Label = "upper" };
        var lower = new ZonePointGroup { Label = "lower" };
        var area = new ZonePointGroup { Label = "town", Music = "town-theme", LocationId = 4, Safe = true };
        context.Set(MapObjectType.Zone, 8, 9, upper);
        context.Set(MapObjectType.Zone, 1, 6, upper);
        context.Set(MapObjectType.Zone, 5, 2, lower);
        context.Set(MapObjectType.Zone, 0, 8, lower);
        context.Set(MapObjectType.AreaZone, 3, 3, area);
        // A stored region 0 widens the bounds but is no region.
        context.Set(MapObjectType.Region, 9, 0, (ushort)0);
        context.CommitChanges();

        MapFile file = context.ExportMap(context.Rect);

        ZoneChunk[] zones = [.. file.Chunks!.OfType<ZoneChunk>()];
        Assert.Equal(["lower", "upper"], zones.Select(z => z.Label));
        Assert.Equal([new Int2(5, 2), new Int2(0, 8)], zones[0].Points.Select(p => p.Coordinates));
        Assert.Equal([new Int2(1, 6), new Int2(8, 9)], zones[1].Points.Select(p => p.Coordinates));
        AreaZoneChunk town = Assert.Single(file.Chunks!.OfType<AreaZoneChunk>());
        Assert.Equal(("town", "town-theme", 4, true, 2), (town.Label, town.Music, town.LocationId, town.Safe, town.Version));
        Assert.Empty(Assert.Single(file.Chunks!.OfType<RegionChunk>()).Regions);
        // The 0 at (9, 0) supplies the right and top edges; (0, 8) gives the left one and (8, 9)
        // the bottom one. Without that 0 the content would be 9 by 8.
        Assert.Equal(new Int2(10, 10), file.Header!.ContentSize);
    }

    [Fact]
    public void Every_layer_comes_back_through_the_file()
    {
        MapEditorContext source = MapEditorContextTests.NewMap(16, 12, out _);
        var zone = new ZonePointGroup { Label = "camera-town" };
        var area = new ZonePointGroup { Label = "wilds", Music = "wind", LocationId = 2, Safe = false };
        var spawn = new SpawnZone(new Int2(3, 2), [7, 8], 100, 200, 4, SpawnZoneFlags.None);
        source.Set(MapObjectType.Tile, 1, 1, (ushort)10);
        source.Set(MapObjectType.Object, 2, 1, (ushort)20);
        source.Set(MapObjectType.Ceiling, 3, 4, (ushort)30);
        source.Set(MapObjectType.Darkness, 4, 4, (ushort)200);
        source.Set(MapObjectType.Region, 5, 5, (ushort)RegionType.Spawn);
        source.Set<IOverride?>(MapObjectType.Override, 2, 1, new OffsetOverride(new Vec3(1.5f, 2, 0)));
        source.Set<SpawnZone?>(MapObjectType.SpawnZone, 6, 6, spawn);
        source.Set(MapObjectType.Zone, 7, 7, zone);
        source.Set(MapObjectType.Zone, 8, 7, zone);
        // The last cell of the 16 by 12 map, so an extent cut short by one would lose it.
        source.Set(MapObjectType.AreaZone, 15, 11, area);
        source.MapInfo = new MapInfoChunk(new ColorValue(10, 20, 30, 255), "night");
        source.CommitChanges();

        MapFile file = Reread(source.ExportMap(source.Rect));
        var copy = new MapEditorContext();
        copy.Open(file, "/maps/round.map");

        Assert.Equal(source.Rect, copy.Rect);
        Assert.Equal((ushort)10, copy.Get(MapObjectType.Tile, 1, 1));
        Assert.Equal((ushort)20, copy.Get(MapObjectType.Object, 2, 1));
        Assert.Equal((ushort)30, copy.Get(MapObjectType.Ceiling, 3, 4));
        Assert.Equal((ushort)200, copy.Get(MapObjectType.Darkness, 4, 4));
        Assert.Equal((ushort)RegionType.Spawn, copy.Get(MapObjectType.Region, 5, 5));
        Assert.Equal(new OffsetOverride(new Vec3(1.5f, 2, 0)), copy.Get<IOverride?>(MapObjectType.Override, 2, 1));
        Assert.Equal(spawn, copy.Get<SpawnZone?>(MapObjectType.SpawnZone, 6, 6));
        // A zone chunk becomes one new group shared by its cells. The two cells must therefore
        // hold the same instance, but not the one from the source map.
        ZonePointGroup zoneBack = copy.Get<ZonePointGroup>(MapObjectType.Zone, 7, 7);
        Assert.Equal("camera-town", zoneBack.Label);
        Assert.Same(zoneBack, copy.Get<ZonePointGroup>(MapObjectType.Zone, 8, 7));
        Assert.NotSame(zone, zoneBack);
        ZonePointGroup areaBack = copy.Get<ZonePointGroup>(MapObjectType.AreaZone, 15, 11);
        Assert.Equal(("wilds", "wind", 2), (areaBack.Label, areaBack.Music, areaBack.LocationId));
        Assert.Equal("night", copy.MapInfo!.Background);
        // Cells that were empty stay empty; cells that held 0 would come back unset.
        Assert.Null(copy.Get(MapObjectType.Tile, 2, 1));
        Assert.Null(copy.Get(MapObjectType.Zone, 6, 7));
        // Filling the map from a file is not an edit: nothing is marked as changed and there is no
        // step to undo.
        Assert.False(copy.Edited);
        Assert.Equal(0, copy.ChangeCount);
    }

    [Fact]
    public void Zeros_in_an_imported_grid_keep_the_tiles_beneath()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(4, 1, out _);
        for (int x = 0; x < 4; x++)
        {
            context.Set(MapObjectType.Tile, x, 0, (ushort)1);
        }

        context.CommitChanges();
        MapInfoChunk ownInfo = context.MapInfo!;
        // The chunk is 6 wide on a map of 4. The zeros at x 0 and 2 leave the 1 in place, 5 and 6
        // are laid in, and 7 and 8 fall past the right edge.
        var file = new MapFile
        {
            Header = new MapHeader { Width = 4, Height = 1 },
            Chunks = [new TileChunk { X = 0, Y = 0, Width = 6, Height = 1, Tiles = [0, 5, 0, 6, 7, 8] }, new MapInfoChunk(ColorValue.Black, "other")],
        };

        context.ImportMap(file, new CellPoint(0, 0));
        context.CommitChanges();

        Assert.Equal([1, 5, 1, 6], Enumerable.Range(0, 4).Select(x => (int)context.Get(MapObjectType.Tile, x, 0)!.Value));
        // An import into an existing map keeps that map's info.
        Assert.Same(ownInfo, context.MapInfo);
    }

    /// <summary>
    /// The import adds (2, 1) to the file's coordinates. The tiles land at x 3, 4 and 5 of row 2,
    /// and the 6 at x 5 is off the 5 by 5 map. Zone point (9, 9) goes to (11, 10) and the region at
    /// (-3, 0) to (-1, 1), so both are dropped.
    /// </summary>
    [Fact]
    public void A_file_laid_in_at_an_offset_drops_what_falls_outside_and_keeps_each_zone_apart()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(5, 5, out _);
        var unknown = new UnknownChunk { Data = [9] };
        unknown.SetChunkType((MapChunkType)11);
        var file = new MapFile
        {
            Header = new MapHeader { Width = 6, Height = 6 },
            Chunks =
            [
                new TileChunk { X = 1, Y = 1, Width = 3, Height = 1, Tiles = [4, 5, 6] },
                new ZoneChunk { Label = "camera-a", Points = [new Coord(new Int2(0, 0))] },
                new ZoneChunk { Label = "camera-a", Points = [new Coord(new Int2(1, 0)), new Coord(new Int2(9, 9))] },
                new AreaZoneOldChunk { Label = "old", Music = "tune", Points = [new Coord(new Int2(0, 2))] },
                new RegionChunk { Regions = [new CoordRegion(new Int2(-3, 0), RegionType.Spawn)] },
                unknown,
            ],
        };

        context.ImportMap(file, new CellPoint(2, 1));
        context.CommitChanges();

        Assert.Equal([null, null, null, 4, 5], Enumerable.Range(0, 5).Select(x => (int?)context.Get(MapObjectType.Tile, x, 2)));
        // The two chunks have the same label, yet they must become two groups: a zone is told by
        // its chunk, not by its name.
        ZonePointGroup first = context.Get<ZonePointGroup>(MapObjectType.Zone, 2, 1), second = context.Get<ZonePointGroup>(MapObjectType.Zone, 3, 1);
        Assert.NotSame(first, second);
        Assert.Equal(("camera-a", "camera-a"), (first.Label, second.Label));
        ZonePointGroup old = context.Get<ZonePointGroup>(MapObjectType.AreaZone, 2, 3);
        // The old area chunk is given no location or safe flag here, so the group ends up with 0
        // and false.
        Assert.Equal(("old", "tune", 0, false), (old.Label, old.Music, old.LocationId, old.Safe));
        Assert.Null(context.GetBounds(MapObjectType.Region, context.Rect));
        // A chunk of unknown kind belongs to a whole file, not to a piece laid into another map.
        Assert.Empty(context.KeptChunks);
        // The old area form is written back in the current one.
        Assert.Equal(2, Assert.Single(context.ExportMap(context.Rect).Chunks!.OfType<AreaZoneChunk>()).Version);
    }

    /// <summary>
    /// Open must supply a map info itself when the file has none, since the editor reads the light
    /// and background from it.
    /// </summary>
    [Fact]
    public void A_file_without_map_info_opens_with_white_light_and_no_background()
    {
        var file = new MapFile { Header = new MapHeader { Width = 3, Height = 3 }, Chunks = [new TileChunk { X = 1, Y = 1, Width = 1, Height = 1, Tiles = [2] }] };
        var context = new MapEditorContext();
        context.Open(file, "/maps/bare.map");
        Assert.Equal(ColorValue.White, context.MapInfo!.GlobalLight);
        Assert.Equal(string.Empty, context.MapInfo.Background);
        Assert.Equal((ushort)2, context.Get(MapObjectType.Tile, 1, 1));
    }

    [Fact]
    public void Chunks_the_editor_does_not_know_are_written_back()
    {
        var unknown = new UnknownChunk { Data = [1, 2, 3] };
        unknown.SetChunkType((MapChunkType)9);
        var file = new MapFile { Header = new MapHeader { Width = 2, Height = 2 }, Chunks = [unknown, new MapInfoChunk()] };
        var context = new MapEditorContext();
        // Rereading first makes the reader meet a chunk type it does not know, and the drawn tile
        // shows that the chunk also survives an edit. Its type and bytes must come out unchanged.
        context.Open(Reread(file), "/maps/odd.map");
        MapEditorContextTests.Draw(context, 0, 0, 1);

        MapFile saved = Reread(context.ExportMap(context.Rect));

        UnknownChunk back = Assert.Single(saved.Chunks!.OfType<UnknownChunk>());
        Assert.Equal((MapChunkType)9, back.ChunkType);
        Assert.Equal([1, 2, 3], back.Data);
    }

    /// <summary>
    /// A 2 by 2 chunk needs four tiles and this one has three. Open has to find such errors before
    /// it touches the context, so the old extent, tile, path and edited mark must be intact, and
    /// the view must not have been reset to the new size.
    /// </summary>
    [Fact]
    public void A_short_grid_fails_the_open_and_the_map_stays()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(5, 5, out RecordingView view);
        MapEditorContextTests.Draw(context, 1, 1, 4);
        context.LoadedFilePath = "/maps/mine.map";
        var bad = new MapFile { Header = new MapHeader { Width = 8, Height = 8 }, Chunks = [new TileChunk { Width = 2, Height = 2, Tiles = [1, 2, 3] }] };

        Assert.Throws<InvalidDataException>(() => context.Open(bad, "/maps/bad.map"));
        // 70000 by 70000 is 4.9 billion cells, more than an int can count, so the size must be
        // refused from the header alone.
        Assert.Throws<MapSizeException>(() => context.Open(new MapFile { Header = new MapHeader { Width = 70000, Height = 70000 }, Chunks = [] }, "/maps/huge.map"));

        Assert.Equal(new CellRect(0, 0, 5, 5), context.Rect);
        Assert.Equal((ushort)4, context.Get(MapObjectType.Tile, 1, 1));
        Assert.Equal((5, 5), view.Size);
        Assert.Equal("/maps/mine.map", context.LoadedFilePath);
        Assert.True(context.Edited);
    }

    /// <summary>
    /// Writes the file to bytes and reads it back in memory. The result shares no objects with the
    /// map it came from, so a test sees only what the stored form carries.
    /// </summary>
    internal static MapFile Reread(MapFile file)
    {
        using var stream = new MemoryStream(MapFileStore.Bytes(file));
        return MapFile.Read(stream);
    }
}
