/*
 * Builds small map files in memory, loads them through World.LoadMapFile and reads the result back
 * from the MapView of a shared MapFixture. The constructor adds four object definitions, which the
 * loader needs to decide whether an object cell is written. Each test composes chunks with the
 * helper builders, passes them to Load, which sizes the map before the file is applied, and then
 * checks tiles, zones, overrides, light or log lines. Chunk coordinates are absolute, while the
 * map is queried relative to the header's content corner.
 */
using Ixen.Game.Shared;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Client.WorldView.Map;

public sealed class LoadMapFileTests : IDisposable
{
    /// <summary>
    /// These numbers must equal the Type values defined in the constructor, because chunks hold
    /// bare type numbers and the loader looks their kind up in the definitions.
    /// </summary>
    private const ushort Enemy = 40, Character = 41, Spawner = 42, Npc = 43;

    private readonly MapFixture _f = new();

    public LoadMapFileTests()
    {
        _f.Define("""{"class":"enemy","Type":40,"Name":"Slime"}""");
        _f.Define("""{"class":"character","Type":41,"Name":"Knight"}""");
        _f.Define("""{"class":"spawner","Type":42,"Name":"Slime Spawner"}""");
        _f.Define("""{"class":"npc","Type":43,"Name":"Elder"}""");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The content size is fixed at 4 × 4, so a cell lands inside the map only when its position
    /// minus the content corner is 0 to 3 on both axes.
    /// </summary>
    private static MapFile File(Int2 content, params MapChunk[] chunks) =>
        new() { Header = new MapHeader { ContentCoords = content, ContentSize = new Int2(4, 4) }, Chunks = chunks };

    private static TileChunk Ground(uint x, uint y, uint w, uint h, params ushort[] tiles) => new() { X = x, Y = y, Width = w, Height = h, Tiles = tiles };

    private static CeilingChunk Ceiling(uint x, uint y, uint w, uint h, params ushort[] tiles) => new() { X = x, Y = y, Width = w, Height = h, Tiles = tiles };

    private static ObjectChunk Objects(uint x, uint y, uint w, uint h, params ushort[] objects) => new() { X = x, Y = y, Width = w, Height = h, Objects = objects };

    /// <summary>
    /// Throws for a position outside the map, where GetTile gives null, so a wrong coordinate fails
    /// the test instead of reading as an empty tile.
    /// </summary>
    private Tile TileAt(int x, int y) => _f.Map.GetTile(x, y)!.Value;

    /// <summary>
    /// NewMap has to come first, since it sets the bounds the file's tiles are written into; it
    /// also lets one test load twice without leftovers from the first file.
    /// </summary>
    private void Load(MapFile file)
    {
        _f.Map.NewMap(file.Header!.ContentSize);
        _f.World.LoadMapFile(file);
    }

    [Fact]
    public void Ground_and_ceiling_over_one_rectangle_in_either_order_give_tiles_with_both()
    {
        ushort g = MapFixture.Grass, r = MapFixture.Roof;
        Load(File(Int2.Zero, Ground(0, 0, 2, 1, g, g), Ceiling(0, 0, 2, 1, r, r)));
        Assert.Equal(new Tile(g, 0, r, 0), TileAt(1, 0));
        Load(File(Int2.Zero, Ceiling(0, 0, 2, 1, r, r), Ground(0, 0, 2, 1, g, g)));
        Assert.Equal(new Tile(g, 0, r, 0), TileAt(1, 0));
        // Both chunks are two tiles wide, so the third column must stay untouched.
        Assert.Equal(default, TileAt(2, 0));
    }

    [Fact]
    public void A_content_corner_of100_by50_puts_the_chunk_at100_by50_on_tile0_by0_row_by_row_from_the_bottom()
    {
        var darkness = new DarknessChunk { X = 100, Y = 50, Width = 2, Height = 2, Darkness = [1, 2, 3, 4] };
        // Value i of a chunk goes to x = i % 2, y = i / 2 from its corner: the third value, i = 2,
        // lands on (0, 1). The last cell has ground 0 and darkness 4, which shows that empty
        // ground does not drop the darkness.
        Load(File(new Int2(100, 50), Ground(100, 50, 2, 2, 1, 2, 3, 0), darkness));
        Assert.Equal(new Tile(1, 0, 0, 1), TileAt(0, 0));
        Assert.Equal(new Tile(2, 0, 0, 2), TileAt(1, 0));
        Assert.Equal(new Tile(3, 0, 0, 3), TileAt(0, 1));
        Assert.Equal(new Tile(0, 0, 0, 4), TileAt(1, 1));
    }

    [Fact]
    public void Enemy_character_and_spawner_cells_leave_the_object_alone_zero_clears_it_others_are_placed()
    {
        // Chunks apply in array order, so the second chunk meets the rocks of the first and shows
        // which types leave them standing.
        Load(File(Int2.Zero,
            Objects(0, 0, 4, 1, MapFixture.Rock, MapFixture.Rock, MapFixture.Rock, MapFixture.Rock),
            Objects(0, 0, 4, 1, Enemy, Character, Spawner, 0),
            Objects(0, 1, 2, 1, Npc, 999)));
        Assert.Equal([MapFixture.Rock, MapFixture.Rock, MapFixture.Rock, (ushort)0], Enumerable.Range(0, 4).Select(x => TileAt(x, 0).ObjectType).ToArray());
        // Other entities are the game server's business too; a type without a definition is stored and shows nothing.
        Assert.Equal([(ushort)0, (ushort)999], new[] { TileAt(0, 1).ObjectType, TileAt(1, 1).ObjectType });
        // Npc has a definition and is refused, hence the 0 at (0, 1), while 999 has none and
        // passes.
        Assert.False(WorldMapExtensions.CanLoadObject(Npc, _f.Definitions));
        Assert.True(WorldMapExtensions.CanLoadObject(999, _f.Definitions));
        Assert.True(WorldMapExtensions.CanLoadObject(MapFixture.Rock, _f.Definitions));
    }

    /// <summary>
    /// The dash decides: "camera-" with nothing after it makes a zone, and "camera" alone does not.
    /// </summary>
    [Theory]
    [InlineData("camera-plaza", false, true, false)]
    [InlineData("camera-", false, true, false)]
    [InlineData("no-camera", false, false, true)]
    [InlineData("camera", false, false, false)]
    [InlineData("spawn", false, false, false)]
    [InlineData("camera-plaza", true, false, false)]
    [InlineData("no-camera", true, false, false)]
    public void Zones_by_label_and_none_behind_the_menus(string label, bool menu, bool camera, bool noCamera)
    {
        _f.World.IsMenu = menu;
        var zone = new ZoneChunk { Label = label, Points = [new Coord(new Int2(11, 11)), new Coord(new Int2(12, 11))] };
        var area = new AreaZoneChunk { Label = "wilds-east", Points = [new Coord(new Int2(10, 10))] };
        var sign = new OverrideChunk { Overrides = [new CoordOverride(new Int2(13, 13), new DescriptionOverride { Description = "Sign" })] };
        // With the corner at (10, 10) the zone points become (1, 1) and (2, 1), the area point (0,
        // 0) and the sign (3, 3).
        Load(File(new Int2(10, 10), zone, area, sign, Ground(10, 10, 1, 1, 1)));
        Assert.Equal(camera, _f.Map.GetCameraZone(new Int2(2, 1)) != null);
        // The order of these conditions matters: NoCameraAt changes the map, so it runs last and
        // is skipped once a camera zone is expected.
        Assert.Equal(noCamera, _f.Map.GetCameraZone(new Int2(1, 0)) == null && !camera && _f.Map.GetCameraZone(new Int2(9, 9)) == null
            && NoCameraAt(new Int2(1, 1)));
        // Tiles, overrides and area zones come in either way.
        Assert.Same(area, _f.Map.GetAreaZone(Int2.Zero));
        Assert.IsType<DescriptionOverride>(_f.Map.GetOverride(new Int2(3, 3)));
        Assert.Equal(1, TileAt(0, 0).GroundType);
    }

    /// <summary>
    /// A null zone can mean either no zone or a crossed-out point. Adding a one-point zone here
    /// separates them: it is found at an ordinary point and stays hidden at a crossed-out one.
    /// </summary>
    private bool NoCameraAt(Int2 point)
    {
        _f.Map.AddCameraZonePoint("camera-probe", point);
        return _f.Map.GetCameraZone(point) == null;
    }

    [Fact]
    public void Tiles_outside_the_map_are_skipped_and_logged_and_the_rest_of_the_file_still_loads()
    {
        var info = new MapInfoChunk(new ColorValue(10, 20, 30, 255), "cave");
        // The ground row covers x = 2 to 5 on a map 4 wide, so x = 4 and 5 fall outside, which
        // gives the 2 tiles of the log line. The chunks after it prove that loading went on.
        Load(File(Int2.Zero, Ground(2, 2, 4, 1, 1, 1, 1, 1), Ceiling(0, 0, 1, 1, MapFixture.Roof), info));
        Assert.Equal(1, TileAt(3, 2).GroundType);
        Assert.Equal(MapFixture.Roof, TileAt(0, 0).CeilingType);
        Assert.Equal(new ColorValue(10, 20, 30, 255), _f.World.MapGlobalLight);
        var line = Assert.Single(_f.WorldFixture.Recorder.Logs, l => l.Contains("outside the map", StringComparison.Ordinal));
        Assert.Contains("2 tiles", line, StringComparison.Ordinal);
    }
}
