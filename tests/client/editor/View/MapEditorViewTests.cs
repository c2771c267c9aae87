/*
 * Tests the editor's map view: camera limits and zoom, the chunk window of the drawn layers,
 * marker layers, visibility and redraw cost. The constructor joins a camera, a view and a document
 * but creates no map; the tests do that with New or Open, or call the view's setters directly. The
 * view keeps layer data for the whole map but draws a window of chunks, five cells wide, around
 * the camera. Tests that need drawn ground first create a BlendLibrary, which publishes a moss
 * definition and its textures for as long as the test runs.
 */
using System.Numerics;
using System.Text;
using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;

namespace MapEditor.View;

public sealed class MapEditorViewTests : IDisposable
{
    private readonly EditorRuntime _rt = new();
    private readonly Camera _camera;
    private readonly MapEditorView _view;
    private readonly MapEditorContext _context;

    /// <summary>
    /// No map is created here, so a test can look at the view before its first map and can choose
    /// the map size.
    /// </summary>
    public MapEditorViewTests()
    {
        var cameraObject = _rt.NewObject("camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        _camera = cameraObject.Add<Camera>();
        _view = cameraObject.Add(new MapEditorView { Camera = _camera });
        _context = new MapEditorContext { View = _view };
    }

    [Fact]
    public void A_new_map_centres_the_camera_at_the_default_zoom_with_darkness_and_area_zones_hidden()
    {
        // No layer exists before the first map.
        Assert.False(_view.TileVisibility);
        Assert.False(_view.RegionVisibility);
        _context.New(100, 100);
        _rt.Frame();
        // The middle of a 100 x 100 map. The camera's z of -10 is kept, since centring moves x and
        // y alone.
        Assert.Equal(new Vector2(50, 50), _view.Position);
        Assert.Equal(40, _view.CurrentZoom);
        // Zoom is the camera's orthographic size, which is half the visible height in cells: at 40
        // the screen is 80 cells tall.
        Assert.Equal(40, _camera.OrthographicSize);
        Assert.Equal(-10, _camera.Object.LocalPosition.Z);
        Assert.False(_view.DarknessVisibility);
        Assert.False(_view.AreaZoneVisibility);
        Assert.True(_view.TileVisibility && _view.ObjectVisibility && _view.CeilingVisibility && _view.RegionVisibility
            && _view.OverrideVisibility && _view.SpawnZoneVisibility && _view.ZoneVisibility);
        // Every layer's window is centred on the camera's cell.
        Assert.Equal(10, _view.Views.Count);
        Assert.All(_view.Views, v => Assert.Equal(new Int2(50, 50), v.ViewPosition));

        // The user's choice does not outlive the map.
        _view.TileVisibility = false;
        _view.DarknessVisibility = true;
        _context.New(20, 20);
        Assert.True(_view.TileVisibility);
        // The blend layer has no switch of its own in this test; it has to come back together with
        // the tiles.
        Assert.True(_view.BlendView!.Active);
        Assert.False(_view.DarknessVisibility);
    }

    [Fact]
    public void At_the_largest_zoom_every_cell_on_a_wide_screen_lies_in_every_layers_window()
    {
        _context.New(2000, 2000);
        _view.SetZoom(_view.MaxZoom);
        // The centre of a 2000-cell map, far enough from the edges that clamping plays no part.
        _view.MoveTo(new Vector2(1000.5f, 1000.5f));
        var (w, h) = _camera.TargetSize;
        // If the four screen corners fall inside the window, the cells between them do too,
        // because the window is a rectangle. The -1 keeps the points on the last pixel and not
        // past it.
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(w - 1, 0), new Vector2(0, h - 1), new Vector2(w - 1, h - 1) })
        {
            var p = _view.GetWorldPosition(corner);
            int x = (int)p.X, y = (int)p.Y;
            // GetChunkFor gives null for a cell outside the window, which would show as a gap at
            // the edge of the screen.
            Assert.NotNull(_view.GroundView!.GetChunkFor(x, y));
            Assert.NotNull(_view.BlendView!.GetChunkFor(x, y));
            Assert.NotNull(_view.RegionView!.GetChunkFor(x, y));
        }
        // The window may be larger than the basic chunk count when the screen needs it, but not
        // smaller.
        Assert.True(_view.WindowSize.X >= MapEditorView.WindowChunks.X && _view.WindowSize.Y >= MapEditorView.WindowChunks.Y);
    }

    /// <summary>
    /// The far edge, 100, is a valid position although the last cell is 99, so the range runs from
    /// 0 to the map size inclusive.
    /// </summary>
    [Theory]
    [InlineData(-5, 300, 0, 100)]
    [InlineData(100, 100, 100, 100)]
    [InlineData(37.75f, 0.5f, 37.75f, 0.5f)]
    [InlineData(-0.01f, 100.01f, 0, 100)]
    public void The_camera_stays_within_the_map_and_its_far_edges(float x, float y, float ex, float ey)
    {
        _context.New(100, 100);
        _view.MoveTo(new Vector2(x, y));
        Assert.Equal(new Vector2(ex, ey), _view.Position);
        // The layers follow the camera in whole cells: a position of (37.75, 0.5) gives the view
        // position (37, 0).
        Assert.All(_view.Views, v => Assert.Equal(new Int2((int)ex, (int)ey), v.ViewPosition));
        // The step is larger than the map in both directions, so the result is a corner whatever
        // the starting point was.
        _view.MoveBy(new Vector2(-1000, 1000));
        Assert.Equal(new Vector2(0, 100), _view.Position);
    }

    [Fact]
    public void Zoom_stops_at_its_bounds_and_keeps_the_map_point_under_the_anchor()
    {
        _context.New(200, 200);
        _view.MoveTo(new Vector2(100, 100));
        // Two units below the maximum, so the following step of 5 is cut to 2.
        _view.SetZoom(98);
        var centre = _view.ScreenCentre();
        _view.Zoom(5, centre + new Vector2(10, 0));
        Assert.Equal(100, _view.CurrentZoom);
        var at = _view.Position;
        // At the bound the zoom cannot change, so an anchor away from the centre must not shift
        // the camera either.
        _view.Zoom(5, centre + new Vector2(300, 100));
        Assert.Equal(100, _view.CurrentZoom);
        Assert.Equal(at, _view.Position);

        // Anchored at the centre, the camera stays where it is.
        _view.Zoom(-30, centre);
        Assert.Equal(70, _view.CurrentZoom);
        Assert.Equal(at, _view.Position);

        var anchor = centre + new Vector2(200, -120);
        // The map point under the anchor is noted before zooming. Going from 70 to 30 shrinks the
        // distance from centre to anchor in cells, and the camera has to move by the difference to
        // keep the point in place.
        var under = _view.GetWorldPosition(anchor);
        _view.Zoom(-40, anchor);
        Assert.Equal(30, _view.CurrentZoom);
        var after = _view.GetWorldPosition(anchor);
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
        // Asks for far more than is left, so the zoom ends exactly at its lower bound.
        _view.Zoom(-100, anchor);
        Assert.Equal(_view.MinZoom, _view.CurrentZoom);
    }

    [Fact]
    public void A_ground_change_redraws_the_ground_and_the_blends_of_the_cell_and_its_four_neighbours_once()
    {
        // Created before the ground is painted, because the blend view takes the blend order of
        // the moss from the published definitions.
        using var library = new BlendLibrary(_rt);
        _context.New(10, 10);
        int asked = 0;
        // Counts the requests for blend sprites, which shows how much is recomputed and not just
        // what ends up drawn.
        _view.BlendView!.GetBlendSprite = (n, f) =>
        {
            asked++;
            return library.Sprite;
        };
        _view.SetGround(3, 3, BlendLibrary.Moss);
        Assert.Equal(BlendLibrary.Moss, _view.GroundMap!.GetTile(3, 3).GroundType);
        Assert.Equal(1, _view.GroundView!.GetChunkFor(3, 3)!.SpriteCount);
        // The moss spreads into its four empty neighbours; its own cell has nothing above it.
        Assert.Equal(4, asked);
        Assert.Equal(4, _view.BlendView.GetChunkFor(3, 3)!.SpriteCount);

        // Setting the value that a cell already has must trigger no new request.
        _view.SetGround(3, 3, BlendLibrary.Moss);
        Assert.Equal(4, asked);
        // A second moss beside it: its own cell now has an equal neighbour, three more cells take a blend.
        _view.SetGround(4, 3, BlendLibrary.Moss);
        Assert.Equal(7, asked);
        // (5, 3) lies in the next chunk of five cells.
        Assert.Equal(5, _view.BlendView.GetChunkFor(3, 3)!.SpriteCount);
        Assert.Equal(1, _view.BlendView.GetChunkFor(5, 3)!.SpriteCount);
        _view.SetGround(3, 3, 0);
        Assert.Equal(0, _view.GroundMap.GetTile(3, 3).GroundType);
    }

    /// <summary>
    /// With chunks of five cells, (7, 7) and its neighbours stay inside one chunk. (5, 5) reaches
    /// into the chunks holding (4, 5) and (5, 4), and (4, 9) into those holding (5, 9) and (4, 10),
    /// which makes three each.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 1)]
    [InlineData(5, 5, 3)]
    [InlineData(4, 9, 3)]
    public void A_one_tile_edit_leaves_only_the_chunks_it_touches_to_upload(int x, int y, int blendChunks)
    {
        using var library = new BlendLibrary(_rt);
        _context.New(30, 30);
        // Uploads what the new map left dirty, so the counts below come from the single edit.
        _rt.Frame();
        _view.SetGround(x, y, BlendLibrary.Moss);
        // Ground depends on the edited cell alone, so one chunk is dirty wherever the cell lies.
        Assert.Equal(1, Dirty(_view.GroundView!));
        // The blends of the cell and its neighbours: one chunk inside, more where the neighbours cross a border.
        Assert.Equal(blendChunks, Dirty(_view.BlendView!));
        Assert.Equal(0, Dirty(_view.ObjectView!));
        _rt.Frame();
        Assert.Equal(0, Dirty(_view.GroundView!) + Dirty(_view.BlendView!));
    }

    [Fact]
    public void A_new_map_after_a_painted_one_keeps_the_layers_chunks_and_shows_nothing_of_the_old_map()
    {
        // Held until the test ends, so the moss definition is still published while the second map
        // is checked.
        using var library = new BlendLibrary(_rt);
        _context.New(60, 60);
        // Paints a 20 x 20 block around the middle of the map at (30, 30), which puts it inside
        // the drawn window.
        for (int y = 20; y < 40; y++)
        {
            for (int x = 20; x < 40; x++)
            {
                _context.Set(MapObjectType.Tile, x, y, BlendLibrary.Moss);
                _context.Set(MapObjectType.Region, x, y, (ushort)RegionType.Camera);
            }
        }
        _context.CommitChanges();
        // Switched on so that the check at the end can show that a new map turns it off.
        _view.DarknessVisibility = true;
        _rt.Frame();
        var ground = _view.GroundView!;
        Assert.True(Sprites(ground) > 0 && Sprites(_view.BlendView!) > 0);
        Assert.True(_view.RegionView!.MarkerCount > 0);
        // Remembers one chunk object; finding the same reference afterwards shows that the chunks
        // were reused and not rebuilt.
        var first = First(ground);

        // A different size, so the window has to be centred anew at (25, 25) as well as emptied.
        _context.New(50, 50);
        _rt.Frame();
        // The same chunk objects, over the new map's middle, drawing nothing of the old one.
        Assert.Same(ground, _view.GroundView);
        Assert.Same(first, First(_view.GroundView!));
        Assert.Equal(new Vector2(25, 25), _view.Position);
        Assert.All(_view.Views, v => Assert.Equal(new Int2(25, 25), v.ViewPosition));
        Assert.Equal(0, Sprites(ground));
        Assert.Equal(0, Sprites(_view.BlendView!));
        Assert.Equal(0, _view.RegionView!.MarkerCount);
        // (30, 30) was moss on the old map and still lies inside the new one, so old data would
        // show here.
        Assert.Equal(0, _view.GroundMap!.GetTile(30, 30).GroundType);
        Assert.Equal(new Int2(50, 50), _view.GroundMap.Size);
        Assert.False(_view.DarknessVisibility);

        // Adds up the sprites over the chunks of the window, not over the whole map.
        static int Sprites(Quarn.Client.WorldView.Map.TileChunkView view)
        {
            int n = 0;
            foreach (var chunk in view.AllChunks)
            {
                n += chunk.SpriteCount;
            }
            return n;
        }

        // Returns whichever chunk the view lists first. An empty view throws, so a missing window
        // fails the test loudly.
        static Quarn.Client.WorldView.Map.TileChunkMesh First(Quarn.Client.WorldView.Map.TileChunkView view)
        {
            foreach (var chunk in view.AllChunks)
            {
                return chunk;
            }
            throw new InvalidOperationException("the view has no chunks");
        }
    }

    /// <summary>
    /// Counts chunks still waiting for an upload. A chunk with both flags set counts once.
    /// </summary>
    private static int Dirty(Quarn.Client.WorldView.Map.TileChunkView view)
    {
        int n = 0;
        foreach (var chunk in view.AllChunks)
        {
            n += chunk.UvDirty || chunk.Uv2Dirty ? 1 : 0;
        }
        return n;
    }

    [Fact]
    public void Panning_across_chunk_borders_recycles_the_chunks_and_allocates_nothing_once_warm()
    {
        using var library = new BlendLibrary(_rt);
        _context.New(2000, 2000);
        // Spreads moss over the area that the sweep crosses, so that recycled chunks have sprites
        // to fill in and are not just moved while empty.
        for (int y = 0; y < 400; y += 3)
        {
            for (int x = 0; x < 600; x += 2)
            {
                _view.SetGround(x, y, BlendLibrary.Moss);
            }
        }
        // A marker on the sweep's way, so the marker pool also has to take one in and hand it out
        // again.
        _view.SetRegion(300, 200, (ushort)RegionType.Spawn);
        _view.MoveTo(new Vector2(100, 100));
        var chunks = _view.GroundView!.AllChunks.GetEnumerator();
        chunks.MoveNext();
        var first = chunks.Current;
        // The number of window moves so far, compared at the end.
        long moves = _view.GroundView.Moves;
        // A first sweep warms the marker pools and the dictionaries.
        for (int i = 0; i < 2; i++)
        {
            Sweep();
        }
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. Nothing but the sweep stands between the two readings, since an assertion could
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Without this check, a window that stayed still would also pass with zero bytes
        // allocated.
        Assert.True(_view.GroundView.Moves > moves, "the window did not move");
        chunks = _view.GroundView.AllChunks.GetEnumerator();
        chunks.MoveNext();
        Assert.Same(first, chunks.Current);
    }

    // Across 400 cells and back, three cells a step: chunk borders every five cells.
    private void Sweep()
    {
        // 133 steps of 3 are 399 cells, and the second loop undoes them exactly. Each sweep
        // therefore starts at the same place, and the measured one walks the path that the earlier
        // ones have warmed.
        for (int i = 0; i < 133; i++)
        {
            _view.MoveBy(new Vector2(3, 1));
        }
        for (int i = 0; i < 133; i++)
        {
            _view.MoveBy(new Vector2(-3, -1));
        }
    }

    [Fact]
    public void A_map_opened_at_once_draws_its_window_as_the_same_cells_sent_one_by_one_do_and_keeps_no_entry_for_empty_cells()
    {
        using var library = new BlendLibrary(_rt);
        // Larger than the window, so most cells are stored but not drawn; content near the centre and far from it.
        const int Side = 320;
        // This document has no view. It serves as the source for the file and as the reference for
        // the cells sent one by one.
        var source = new MapEditorContext();
        source.New(Side, Side);
        // Fixed seeds keep the two groups the same from run to run.
        var zone = new ZonePointGroup(new Random(2)) { Label = "zone" };
        var beneath = new ZonePointGroup(new Random(3)) { Label = "area" };
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // The band from x 151 to 169 runs through the map's centre at 160, so the drawn
                // window has plenty of moss in it.
                if ((x * 3) + (y * 5) % 7 == 0 || (x > 150 && x < 170))
                {
                    source.Set(MapObjectType.Tile, x, y, BlendLibrary.Moss);
                }

                if ((x + (2 * y)) % 13 == 0)
                {
                    source.Set(MapObjectType.Object, x, y, (ushort)(1 + (x % 5)));
                    // Ceiling swaps x and y and darkness is shifted by seven rows, so the layers
                    // fill different cells and one read in place of another would show up.
                    source.Set(MapObjectType.Ceiling, y, x, (ushort)(2 + (y % 3)));
                    // The remainder keeps the shifted row on the map, and the value stays between
                    // 1 and 200, so the later cast to a byte loses nothing.
                    source.Set(MapObjectType.Darkness, x, (y + 7) % Side, (ushort)(1 + ((x + y) % 200)));
                }

                if ((x + y) % 11 == 0)
                {
                    // Some of these regions are 0. They are set like the others but count as no
                    // region in the totals at the end.
                    source.Set(MapObjectType.Region, x, y, (ushort)((x + y) % 3));
                    // Even columns store a lone group and odd ones a combined cell made by
                    // ZoneCells.With, so both forms pass through the file and the view.
                    source.Set<object?>(MapObjectType.Zone, x, y, x % 2 == 0 ? zone : ZoneCells.With(beneath, zone));
                    source.Set<object?>(MapObjectType.AreaZone, x, y, beneath);
                }
            }
        }

        // Committed before the export, so the file is taken from the finished map and not from
        // pending cells.
        source.CommitChanges();
        var file = source.ExportMap(source.Rect);

        // The same cells, sent one by one into a second view of the same size at the same place.
        var otherObject = _rt.NewObject("second camera");
        otherObject.LocalPosition = new Vector3(0, 0, -10);
        var other = otherObject.Add(new MapEditorView { Camera = otherObject.Add<Camera>() });
        // No document drives this second view, so its size and its position at the map's centre
        // are set by hand to match what Open does to the first.
        other.Reset(Side, Side);
        other.MoveTo(new Vector2(Side * 0.5f, Side * 0.5f));
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Empty cells are sent too, as 0 or null. That is deliberate work for the storage
                // check at the end, which expects no entries to remain from them.
                other.SetGround(x, y, source.Get(MapObjectType.Tile, x, y) ?? 0);
                other.SetObject(x, y, source.Get(MapObjectType.Object, x, y) ?? 0);
                other.SetCeiling(x, y, source.Get(MapObjectType.Ceiling, x, y) ?? 0);
                other.SetDarkness(x, y, (byte)(source.Get(MapObjectType.Darkness, x, y) ?? 0));
                other.SetRegion(x, y, source.Get<ushort?>(MapObjectType.Region, x, y) ?? 0);
                other.SetZone(x, y, source.Get<ZonePointGroup?>(MapObjectType.Zone, x, y));
                other.SetAreaZone(x, y, source.Get<ZonePointGroup?>(MapObjectType.AreaZone, x, y));
            }
        }

        _context.Open(file, "big.map");
        // Window size and position must agree first, or comparing the chunks in pairs below would
        // mean nothing.
        Assert.Equal(other.WindowSize, _view.WindowSize);
        Assert.Equal(other.Position, _view.Position);

        // Copies the chunks into a list so that those of two views can be paired by index.
        static List<Quarn.Client.WorldView.Map.TileChunkMesh> Chunks(Quarn.Client.WorldView.Map.TileChunkView view)
        {
            var list = new List<Quarn.Client.WorldView.Map.TileChunkMesh>();
            foreach (var chunk in view.AllChunks)
            {
                list.Add(chunk);
            }

            return list;
        }

        var ground = Chunks(_view.GroundView!);
        var otherGround = Chunks(other.GroundView!);
        var blends = Chunks(_view.BlendView!);
        var otherBlends = Chunks(other.BlendView!);
        Assert.Equal(otherGround.Count, ground.Count);
        int drawn = 0;
        for (int i = 0; i < ground.Count; i++)
        {
            // Pairing by index relies on both views listing their chunks in the same order; equal
            // positions confirm it for each pair.
            Assert.Equal(otherGround[i].Position, ground[i].Position);
            Assert.Equal(otherGround[i].Uv.ToArray(), ground[i].Uv.ToArray());
            Assert.Equal(otherBlends[i].SpriteCount, blends[i].SpriteCount);
            drawn += ground[i].SpriteCount;
        }

        // Two empty windows would also compare as equal, so this makes sure that something was
        // drawn.
        Assert.True(drawn > 1000, "the window drew " + drawn + " tiles");
        // Every grid layer's numbers, also where the window does not reach.
        foreach (MapObjectType layer in new[] { MapObjectType.Tile, MapObjectType.Object, MapObjectType.Ceiling, MapObjectType.Darkness })
        {
            int held = 0;
            for (int y = 0; y < Side; y++)
            {
                for (int x = 0; x < Side; x++)
                {
                    // Read from the layer's stored map, not from a chunk, so cells outside the
                    // window are compared as well.
                    Quarn.Model.Structs.Tile tile = _view.GridMap(layer)!.GetTile(x, y);
                    Assert.Equal(other.GridMap(layer)!.GetTile(x, y), tile);
                    held += tile.GroundType != 0 || tile.Darkness != 0 ? 1 : 0;
                }
            }

            // Guards against an empty layer: more than 320 filled cells are expected in each of
            // the four.
            Assert.True(held > Side, layer + " holds " + held + " cells");
        }

        Assert.Equal(other.RegionView!.MarkerCount, _view.RegionView!.MarkerCount);
        Assert.Equal(other.ZoneView!.MarkerCount, _view.ZoneView!.MarkerCount);
        Assert.True(_view.ZoneView.MarkerCount > 100);
        // Samples a grid around the centre at (160, 160). Cells without a marker give null on both
        // sides, so a marker present in just one view fails too.
        for (int y = 60; y < 260; y += 7)
        {
            for (int x = 60; x < 260; x += 3)
            {
                Assert.Equal(other.RegionView.MarkerAt(x, y)?.Type, _view.RegionView.MarkerAt(x, y)?.Type);
                // The file's zones are new objects of the same settings.
                Assert.Equal(other.ZoneView.MarkerAt(x, y)?.Group?.Label, _view.ZoneView.MarkerAt(x, y)?.Group?.Label);
                Assert.Equal(other.AreaZoneView!.MarkerAt(x, y)?.Group?.Label, _view.AreaZoneView!.MarkerAt(x, y)?.Group?.Label);
            }
        }

        // The layers keep entries for what they show, not for every cell of the map.
        int zoned = 0, regions = 0;
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Counted from the source document as the independent reference. A region of 0 is
                // left out, as it shows nothing.
                zoned += source.GetObject(MapObjectType.Zone, x, y) is null ? 0 : 1;
                regions += source.Get<ushort?>(MapObjectType.Region, x, y) is > 0 ? 1 : 0;
            }
        }

        Assert.Equal((zoned, regions), (_view.StoredCells(MapObjectType.Zone), _view.StoredCells(MapObjectType.Region)));
        // The second view was sent a value for every cell, empty ones included, and must still end
        // with the same number of entries as the opened one.
        Assert.Equal((zoned, regions), (other.StoredCells(MapObjectType.Zone), other.StoredCells(MapObjectType.Region)));
    }

    [Fact]
    public void A_layer_set_outside_the_window_is_drawn_once_the_camera_reaches_it()
    {
        _context.New(1000, 1000);
        _view.MoveTo(new Vector2(20, 20));
        // Far outside the window at (20, 20): the value is kept, but no marker exists for it yet.
        _view.SetRegion(900, 900, (ushort)RegionType.Camera);
        _view.SetRegion(21, 22, (ushort)RegionType.Spawn);
        Assert.Null(_view.RegionView!.MarkerAt(900, 900));
        Assert.Equal(1, _view.RegionView.MarkerCount);

        // The move gives (900, 900) its marker and takes away the one at (21, 22), so the count
        // stays 1.
        _view.MoveTo(new Vector2(890, 910));
        Assert.Equal(RegionType.Camera, _view.RegionView.MarkerAt(900, 900)!.Type);
        Assert.Null(_view.RegionView.MarkerAt(21, 22));
        Assert.Equal(1, _view.RegionView.MarkerCount);
        // The spawn marker comes back from the stored layer value, not from the marker that was
        // given up when the camera left.
        _view.MoveTo(new Vector2(20, 20));
        Assert.Equal(RegionType.Spawn, _view.RegionView.MarkerAt(21, 22)!.Type);

        // A region of 0 is stored like any other value: it takes the marker away.
        _view.SetRegion(21, 22, 0);
        Assert.Null(_view.RegionView.MarkerAt(21, 22));
        Assert.Equal(0, _view.RegionView.MarkerCount);
    }

    [Fact]
    public void Hiding_a_layer_hides_its_markers_and_hiding_tiles_hides_the_blends_too()
    {
        _context.New(30, 30);
        _view.SetRegion(4, 4, (ushort)RegionType.Spawn);
        var group = new ZonePointGroup(new Random(1));
        _view.SetAreaZone(5, 5, group);
        // The marker objects are kept in locals, so the checks below show these same objects being
        // switched on and off.
        var region = _view.RegionView!.MarkerAt(4, 4)!;
        var zone = _view.AreaZoneView!.MarkerAt(5, 5)!;
        Assert.True(region.Object.ActiveSelf);
        // Area zones start hidden on a new map, so the marker exists but is inactive from the
        // beginning.
        Assert.False(zone.Object.ActiveSelf);

        // Addresses a layer by its type; it works on the same state as the RegionVisibility
        // property used further down.
        _view.SetLayerVisibility(MapObjectType.Region, false);
        _view.SetLayerVisibility(MapObjectType.AreaZone, true);
        Assert.False(region.Object.ActiveSelf);
        Assert.True(zone.Object.ActiveSelf);
        Assert.False(_view.ShowsLayer(MapObjectType.Region));
        Assert.True(_view.ShowsLayer(MapObjectType.AreaZone));

        _view.TileVisibility = false;
        Assert.False(_view.GroundView!.Active);
        Assert.False(_view.BlendView!.Active);
        // The chunks' own objects have to be off as well, not just the layer's Active flag.
        foreach (var chunk in _view.BlendView.AllChunks)
        {
            Assert.False(chunk.Object.ActiveSelf);
        }
        // A hidden layer still takes values; they show when it is shown again.
        _view.SetRegion(6, 6, (ushort)RegionType.Camera);
        Assert.False(_view.RegionView.MarkerAt(6, 6)!.Object.ActiveSelf);
        _view.RegionVisibility = true;
        Assert.True(_view.RegionView.MarkerAt(6, 6)!.Object.ActiveSelf);
    }

    [Fact]
    public void Dragging_the_screen_moves_the_camera_by_the_same_distance_in_cells()
    {
        _context.New(200, 200);
        _view.SetZoom(40);
        _view.MoveTo(new Vector2(100, 100));
        var (_, h) = _camera.TargetSize;
        // Zoom 40 is half the visible height, so the screen shows 80 cells from top to bottom and
        // one cell takes h / 80 pixels. Dragging by ten of those moves the camera from 100 to 110.
        float pixelsPerCell = h / 80f;
        _view.MoveByScreen(new Vector2(10 * pixelsPerCell, 0));
        Assert.Equal(110, _view.Position.X, 2);
        Assert.Equal(100, _view.Position.Y, 2);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>A ground of blend order 3 published as the loaded libraries, for the blend view to spread.</summary>
    private sealed class BlendLibrary : IDisposable
    {
        /// <summary>
        /// Has to equal the Type in the JSON below, or painting with it would find no definition.
        /// </summary>
        public const ushort Moss = 4096;

        public BlendLibrary(EditorRuntime rt)
        {
            var g = rt.Runtime.Graphics;
            var textures = new TextureLibrary();
            // Blank pixels are enough, because the tests count sprites and compare texture
            // coordinates but look at no colours.
            textures.AddGroundTexture(g.CreateTexture(128, 128, TextureFormat.Rgba32, name: "ground"), new Rgba[128 * 128]);
            textures.AddBlendTexture(g.CreateTexture(64, 64, TextureFormat.Rgba32, name: "blend"), new Rgba[64 * 64], 64);
            var definitions = new ObjectDefinitionLibrary();
            definitions.Add(ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes(
                """{"objects":[{"class":"ground","Type":4096,"Name":"Moss","File":"ground","Index":[5],"Blend":{"Index":[0],"Order":3}}]}"""))).Single());
            // Publishing goes through a static class, so the libraries are visible beyond this
            // object until Dispose resets them. Callers hold the object with using, so that the
            // moss does not reach later tests.
            Library.Publish(definitions, textures);
            // Any valid blend sprite will do for tests that supply their own lookup; this is the
            // left one of blend 0, the index that the moss definition refers to.
            Sprite = textures.GetBlend(0, BlendDirection.Left)!;
        }

        public Sprite Sprite { get; }

        public void Dispose() => Library.Reset();
    }
}
