/*
 * Exercises MapView and the views it drives: walking and attack checks, camera and area zones,
 * labels, overrides, pooled scenery objects, view chunk sizes, blending and darkness. Most tests
 * start with NewMap, which sizes the fixture's one MapView, then write tiles with SetTile and
 * query the map or its chunk views. View tests also move the view position or call Update, because
 * objects and chunks follow those calls. The darkness test instead builds its own TileMap and
 * DarknessView, so it must ask for each refresh itself.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Client.WorldView.Map;

public sealed class MapTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns the fixture's own map, not a new object, so a second call in a test resets the map
    /// that earlier variables still refer to.
    /// </summary>
    private MapView NewMap(int w, int h)
    {
        _f.Map.NewMap(new Int2(w, h));
        return _f.Map;
    }

    /// <summary>
    /// The parameters run ground, object, ceiling, darkness, the order of the Tile constructor, and
    /// the last three default to empty.
    /// </summary>
    private static CoordTile At(int x, int y, ushort ground, ushort obj = 0, ushort ceiling = 0, byte darkness = 0) =>
        new(new Int2(x, y), new Tile(ground, obj, ceiling, darkness));

    [Fact]
    public void Walking_needs_walkable_ground_and_no_object_that_stops_the_player_and_attacks_stop_at_objects_without_passthrough()
    {
        // Two extra definitions isolate one flag each: ground that only lacks walking, and an
        // object that collides and also lacks Passthrough.
        _f.Define("""{"class":"ground","Type":30,"Name":"Deep Water","File":"ground","Index":[0],"DisableFlags":["WalkablePlayer"]}""");
        _f.Define("""{"class":"environment","Type":31,"Name":"Wall","Collides":true,"DisableFlags":["Passthrough"]}""");
        var map = NewMap(8, 8);
        map.SetTile(At(0, 0, MapFixture.Grass));
        map.SetTile(At(1, 0, MapFixture.Grass, MapFixture.Tree));
        map.SetTile(At(2, 0, MapFixture.Grass, MapFixture.Rock));
        map.SetTile(At(3, 0, 0));
        map.SetTile(At(4, 0, 30));
        map.SetTile(At(5, 0, MapFixture.Grass, 31));
        // Index 3 has ground 0 and index 6 was never set; neither can be walked on, yet in the
        // next check neither blocks an attack.
        Assert.Equal([true, false, true, false, false, false, false], Enumerable.Range(0, 7).Select(x => map.CanWalk(x, 0)).ToArray());
        // A tree stops walking but lets attacks by; a wall without passthrough stops them.
        Assert.Equal([false, false, false, false, false, true, false], Enumerable.Range(0, 7).Select(x => map.BlockAttack(x, 0)).ToArray());
        // Outside the map the answers are "cannot walk" and "does not block", with no exception
        // thrown.
        Assert.False(map.CanWalk(-1, 0));
        Assert.False(map.BlockAttack(8, 0));
        Assert.Null(map.GetTile(0, 8));
    }

    [Fact]
    public void Camera_zone_points_make_their_bounding_rectangle_and_no_camera_points_cross_out()
    {
        var map = NewMap(20, 20);
        map.AddCameraZonePoint("camera-plaza", new Int2(2, 2));
        map.AddCameraZonePoint("camera-plaza", new Int2(5, 3));
        var zone = map.GetCameraZone(new Int2(2, 2))!;
        // Both corner points belong to the zone, so the size is 5 - 2 + 1 = 4 by 3 - 2 + 1 = 2.
        Assert.Equal(new Quarn.Engine.RectInt(2, 2, 4, 2), zone.Bounds);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                bool inside = x is >= 2 and < 6 && y is >= 2 and < 4;
                Assert.Equal(inside, map.GetCameraZone(new Int2(x, y)) == zone);
            }
        }
        Assert.True(((Seams.IWorldMap)map).TryGetCameraZone(new Int2(5, 3), out var bounds));
        // The maximum edges are exclusive: the last column is 5 and XMax is 6.
        Assert.Equal((2, 2, 6, 4), (bounds.XMin, bounds.YMin, bounds.XMax, bounds.YMax));

        // One no-camera point crosses out its own cell and the four beside it. (4, 4) lies above
        // the zone and is null in any case; the diagonal cell (3, 2) keeps the zone.
        map.AddNoCameraPoint(new Int2(4, 3));
        foreach (var p in new[] { (3, 3), (4, 3), (5, 3), (4, 2), (4, 4) })
        {
            Assert.Null(map.GetCameraZone(new Int2(p.Item1, p.Item2)));
        }
        Assert.Same(zone, map.GetCameraZone(new Int2(3, 2)));
    }

    [Fact]
    public void Overlapping_camera_zones_go_to_the_zone_whose_last_point_came_last()
    {
        var map = NewMap(20, 20);
        map.AddCameraZonePoint("camera-a", new Int2(0, 0));
        map.AddCameraZonePoint("camera-b", new Int2(2, 2));
        map.AddCameraZonePoint("camera-b", new Int2(5, 5));
        // Zone a now spans 0 to 4 and b spans 2 to 5. (3, 3) is in both and goes to a because a
        // received this last point, while (5, 5) and (2, 5) lie beyond a's edge of 4.
        map.AddCameraZonePoint("camera-a", new Int2(4, 4));
        var a = map.GetCameraZone(new Int2(0, 0));
        Assert.Same(a, map.GetCameraZone(new Int2(3, 3)));
        Assert.NotSame(a, map.GetCameraZone(new Int2(5, 5)));
        Assert.Same(map.GetCameraZone(new Int2(5, 5)), map.GetCameraZone(new Int2(2, 5)));
    }

    [Theory]
    [InlineData("dungeon-east", "dungeon")]
    [InlineData("a-b-c", "a")]
    [InlineData("meadow", null)]
    public void Area_zones_join_the_part_of_their_label_before_the_first_dash(string label, string? major)
    {
        var map = NewMap(20, 20);
        var zone = new AreaZoneChunk { Label = label, Points = [new Coord(new Int2(12, 7))] };
        // The first argument is the content corner, subtracted from each point: (12, 7) - (10, 5)
        // = (2, 2).
        map.AddAreaZone(new Int2(10, 5), zone);
        Assert.Same(zone, map.GetAreaZone(new Int2(2, 2)));
        if (major == null)
        {
            // A label without a dash can still be found by position but joins no group, not even
            // one under its full name.
            Assert.Null(map.GetAreaZones(label));
        }
        else
        {
            Assert.Same(zone, Assert.Single(map.GetAreaZones(major)!));
        }
    }

    [Fact]
    public void Labels_need_a_description_travel_locations_none_and_a_new_map_forgets_every_table()
    {
        var map = NewMap(20, 20);
        map.SetTile(At(1, 1, MapFixture.Grass, MapView.LabelType));
        map.SetTile(At(2, 1, MapFixture.Grass, MapView.LargeLabelType));
        map.SetTile(At(3, 1, MapFixture.Grass, MapView.TravelLocationType));
        map.SetOverride(new CoordOverride(new Int2(2, 1), new DescriptionOverride { Description = "Market" }));
        // The list starts with a stale entry to show that GetLabels empties it before filling, so
        // callers can reuse one list.
        var labels = new List<(ushort Type, string Text, Int2 Point)> { (1, "stale", Int2.Zero) };
        map.GetLabels(labels);
        // The label at (1, 1) has no override with a description and is left out, while the travel
        // location at (3, 1) is listed without one.
        Assert.Equal([(MapView.LargeLabelType, "Market", new Int2(2, 1))], labels);
        Assert.Equal([(MapView.TravelLocationType, new Int2(3, 1))], map.GetTravelLocations().ToList());
        map.AddCameraZonePoint("camera-x", new Int2(5, 5));
        map.AddNoCameraPoint(new Int2(9, 9));
        map.AddAreaZone(Int2.Zero, new AreaZoneChunk { Label = "a-b", Points = [new Coord(new Int2(7, 7))] });

        map.NewMap(new Int2(20, 20));
        map.GetLabels(labels);
        Assert.Empty(labels);
        Assert.Empty(map.GetTravelLocations());
        Assert.Null(map.GetOverride(new Int2(2, 1)));
        Assert.Null(map.GetCameraZone(new Int2(5, 5)));
        Assert.Null(map.GetAreaZone(new Int2(7, 7)));
        Assert.Null(map.GetAreaZones("a"));
        // (9, 9) was crossed out before NewMap. A zone found there now proves that the no-camera
        // points were forgotten as well.
        map.AddCameraZonePoint("camera-y", new Int2(9, 9));
        Assert.NotNull(map.GetCameraZone(new Int2(9, 9)));
    }

    [Fact]
    public void Walking_one_chunk_width_right_hands_back_the_left_columns_objects_and_makes_the_new_right_columns()
    {
        var map = NewMap(120, 30);
        // One rock per six tiles, the width of a view chunk, so that each chunk column in view
        // holds exactly one object.
        for (int x = 0; x < 120; x += 6)
        {
            map.SetTile(At(x, 10, MapFixture.Grass, MapFixture.Rock));
        }
        map.SetViewPosition(new Vector2(60, 10), new Vector2(20, 10));
        var before = map.GetObjects().Select(o => (int)o.Position.X).OrderBy(x => x).ToList();
        int created = _f.WorldFixture.Pools.Created;
        // Moving by 6 shifts the view by one chunk column: the leftmost rock drops out and one
        // appears 6 tiles beyond the former rightmost.
        map.SetViewPosition(new Vector2(66, 10), new Vector2(20, 10));
        var after = map.GetObjects().Select(o => (int)o.Position.X).OrderBy(x => x).ToList();
        Assert.Equal(before.Skip(1).Append(before[^1] + 6), after);
        // The object of the left column went back to its pool and was handed out again on the right.
        Assert.Equal(created, _f.WorldFixture.Pools.Created);
        Assert.All(map.GetObjects(), o => Assert.Same(_f.World, o.World));
    }

    [Fact]
    public void An_override_reaches_the_tiles_object_and_a_type_without_definition_shows_none()
    {
        // Type 777 is stored in its tile but creates no object, which is why Single finds just the
        // rock.
        var map = NewMap(12, 12);
        map.SetTile(At(3, 3, MapFixture.Grass, MapFixture.Rock));
        map.SetTile(At(4, 3, MapFixture.Grass, 777));
        IOverride sign = new DescriptionOverride { Description = "Keep out" };
        map.SetOverride(new CoordOverride(new Int2(3, 3), sign));
        var rock = Assert.Single(map.GetObjects());
        Assert.Same(sign, rock.Override);
        Assert.Equal(new Vec2(3, 3), rock.Position);
        // A null override clears the one on the tile, and the object already shown must lose it
        // too.
        map.SetOverride(new CoordOverride(new Int2(3, 3), null));
        Assert.Null(Assert.Single(map.GetObjects()).Override);
    }

    [Fact]
    public void The_view_chunk_count_covers_the_screen_plus_padding_and_a_resize_rebuilds_every_view_only_when_it_changes()
    {
        // The lambda captures this variable, so assigning a new shape below changes what the map
        // reads at its next Update.
        var shape = (HalfHeight: 5f, Width: 1600, Height: 900);
        _f.Map.ViewShape = () => shape;
        var map = NewMap(64, 64);
        // Height (5 + 10) × 2 = 30 tiles, width 30 × 16 ÷ 9 = 53.3: ((53.3 + 5) ÷ 6, (30 + 5) ÷ 6).
        Assert.Equal(new Int2(9, 5), map.ViewChunkSizeNow);
        // The chunk is kept to compare identity: an Update with an unchanged shape must leave it
        // in place, and a rebuild must replace it.
        var tileView = map.TileView!;
        var chunk = tileView.GetChunkFor(0, 0);
        map.Update();
        Assert.Same(chunk, tileView.GetChunkFor(0, 0));

        // Turned upright, the width is 30 × 900 ÷ 1600 = 16.9 tiles, and (16.9 + 5) ÷ 6 = 3.6
        // rounds down to 3. The height still gives 35 ÷ 6 = 5.8, so 5.
        shape = (5f, 900, 1600);
        map.Update();
        Assert.Equal(new Int2(3, 5), map.ViewChunkSizeNow);
        Assert.All(map.ChunkViews, v => Assert.Equal(new Int2(3, 5), v.ViewChunkSize));
        shape = (5f, 1600, 900);
        map.Update();
        Assert.All(map.ChunkViews, v => Assert.Equal(new Int2(9, 5), v.ViewChunkSize));
        Assert.NotSame(chunk, tileView.GetChunkFor(0, 0));
    }

    [Fact]
    public void Changing_one_ground_tile_redraws_its_blend_and_its_neighbours()
    {
        var map = NewMap(12, 12);
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                map.SetTile(At(x, y, MapFixture.Dirt));
            }
        }
        var blends = map.BlendView!;
        // Dirt next to dirt draws no blend, so sprites counted later come from the one grass tile.
        Assert.Equal(0, blends.GetChunkFor(5, 5)!.SpriteCount);
        // Grass has blend order 3 against 2 for dirt, so it is drawn onto the dirt. (5, 5) sits in
        // a chunk corner: (4, 5) and (5, 4) share its chunk, while (6, 5) and (5, 6) fall in two
        // others, so the counts of all four chunks are added.
        map.SetTile(At(5, 5, MapFixture.Grass));
        // Grass spreads into its four dirt neighbours.
        Assert.Equal(4, blends.GetChunkFor(0, 0)!.SpriteCount + blends.GetChunkFor(6, 6)!.SpriteCount
            + blends.GetChunkFor(6, 0)!.SpriteCount + blends.GetChunkFor(0, 6)!.SpriteCount);
    }

    [Fact]
    public void A_tile_outside_the_map_is_skipped_and_logged_once()
    {
        var map = NewMap(4, 4);
        Assert.False(map.SetTile(At(4, 0, MapFixture.Grass)));
        Assert.False(map.SetTile(At(-1, 2, MapFixture.Grass)));
        // Two tiles were refused on different sides of the map, yet one line is expected.
        Assert.Single(_f.WorldFixture.Recorder.Logs, l => l.Contains("outside the map", StringComparison.Ordinal));
        Assert.True(map.SetTile(At(3, 3, MapFixture.Grass)));
    }

    [Theory]
    [InlineData(255, 1f)]
    [InlineData(0, 0f)]
    [InlineData(128, 128 / 255f)]
    public void The_darkness_view_writes_darkness_over255_and_nothing_beyond_the_maps_edge(byte darkness, float value)
    {
        var tiles = _f.NewTileMap(8, 8);
        MapFixture.Fill(tiles, 0, 0, 8, 8, MapFixture.Grass, darkness: darkness);
        // Three chunks of 6 × 6 span x = 0 to 17 over a map 8 wide, so the chunk holding (7, 5)
        // also has columns past the edge.
        var view = new DarknessView(new Int2(3, 1), new Int2(6, 6), tiles, _f.Runtime.Scene);
        view.GenerateChunks();
        var chunk = view.GetChunkFor(7, 5)!;
        Assert.Equal("DarknessChunk", chunk.Object.Name);
        Assert.Equal(-3.001f, chunk.Object.LocalPosition.Z);
        // Each tile has four vertices, so its first one is at 4 × the tile index. The X channel
        // carries the darkness.
        Assert.Equal(value, chunk.Uv2[4 * chunk.TileIndex(7, 5)].X);
        // Beyond the edge of the 8 × 8 map, in a loaded chunk: no darkness.
        Assert.Equal(0f, chunk.Uv2[4 * chunk.TileIndex(9, 5)].X);

        chunk.Upload();
        // Nothing changed since the upload, so refreshing the tile must not mark the channel for
        // another one.
        view.UpdateDarkness(7, 5);
        Assert.False(chunk.Uv2Dirty);
        // 255 - darkness differs from darkness for every byte, as 255 is odd, so the channel must
        // turn dirty in each case.
        tiles.SetTile(new CoordTile(new Int2(7, 5), new Tile(MapFixture.Grass, 0, 0, (byte)(255 - darkness))));
        view.UpdateDarkness(7, 5);
        Assert.True(chunk.Uv2Dirty);
    }
}
