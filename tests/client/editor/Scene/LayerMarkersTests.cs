/*
 * Checks the markers drawn over the map, first each kind alone and then through the view. The
 * marker tests add the component to a new object, call Setup with a cell and read back position,
 * sprite or colour; a second Setup on the same marker replaces what it showed. The last test joins
 * a view to a document context, so that setting, discarding, committing and starting a new map can
 * be seen in what the view holds.
 */
using System.Numerics;
using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace MapEditor.Scene;

public sealed class LayerMarkersTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    private Sprite MakeSprite(int width, int height, Vector2 pivot) =>
        new(_rt.Runtime.Graphics.CreateTexture(width, height, TextureFormat.Rgba32), new RectF(0, 0, width, height), pivot);

    [Fact]
    public void A_region_marker_stands_in_the_middle_of_its_cell_in_front_with_its_types_sprite()
    {
        var camera = MakeSprite(8, 8, new Vector2(0.5f, 0.5f));
        var marker = _rt.NewObject("region").Add(new Region { GetSprite = t => t == RegionType.Camera ? camera : null });
        marker.Setup(RegionType.Camera, new CellPoint(4, 7));
        Assert.Equal(new Vector3(4.5f, 7.5f, -2), marker.Object.LocalPosition);
        Assert.Same(camera, marker.SpriteView!.Sprite);
        // GetSprite has nothing for this type, so the marker must drop the camera picture it had.
        marker.Setup(RegionType.Event2, new CellPoint(0, 0));
        Assert.Null(marker.SpriteView.Sprite);
    }

    [Fact]
    public void A_spawn_zone_marker_covers_its_cells_and_stacks_one_preview_per_entity_reusing_them()
    {
        // Both pivots are in the middle of the bottom edge, so a preview's position is the point
        // its foot stands on.
        var a = MakeSprite(16, 16, new Vector2(0.5f, 0));
        var b = MakeSprite(8, 24, new Vector2(0.5f, 0));
        var marker = _rt.NewObject("spawn zone").Add(new SpawnZoneObj { GetSprite = t => t switch { 1 => a, 2 => b, _ => null } });
        marker.Setup(new CellPoint(6, 2), new SpawnZone(new Int2(3, 2), [1, 2], 1, 2, 3, SpawnZoneFlags.None));

        Assert.Equal(new Vector3(6, 2, 0), marker.Object.LocalPosition);
        Assert.Equal(new Vector2(6, 4), marker.SpriteView!.Size);
        Assert.Equal(2, marker.Previews.Count(p => p.Object.ActiveSelf));
        var (first, second) = (marker.Previews[0], marker.Previews[1]);
        Assert.Same(a, first.Sprite);
        Assert.Same(b, second.Sprite);
        // Half size: the second stands higher by half the first's height in units (16 px is 2 units).
        Assert.Equal(new Vector3(0.5f, 0, 0), first.Object.LocalPosition);
        // x is half the drawn width, which lines both up at the same left edge: 16 px is 2 units,
        // drawn as 1, so 0.5; 8 px is drawn as 0.5, so 0.25.
        Assert.Equal(new Vector3(0.25f, 1, 0), second.Object.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), second.Object.LocalScale);

        marker.Setup(new CellPoint(6, 2), new SpawnZone(new Int2(3, 2), [], 1, 2, 3, SpawnZoneFlags.None));
        Assert.All(marker.Previews, p => Assert.False(p.Object.ActiveSelf));
        // The empty list hid the previews without removing them, so a single entity takes the
        // first one again with another sprite and the count stays 2.
        marker.Setup(new CellPoint(6, 2), new SpawnZone(new Int2(1, 1), [2], 1, 2, 3, SpawnZoneFlags.None));
        Assert.Equal(2, marker.Previews.Count);
        Assert.Same(first, marker.Previews.Single(p => p.Object.ActiveSelf));
        Assert.Same(b, first.Sprite);
    }

    [Fact]
    public void Every_cell_of_one_zone_shows_that_zones_tint()
    {
        // The fixed seed gives the same colour in each run, and both markers take it from the one
        // group they share.
        var group = new ZonePointGroup(new Random(3));
        var left = _rt.NewObject("zone a").Add<ZonePointObj>();
        var right = _rt.NewObject("zone b").Add<ZonePointObj>();
        left.Setup(new CellPoint(1, 2), group);
        right.Setup(new CellPoint(2, 2), group);
        Assert.Equal(new Vector3(1, 2, 0), left.Object.LocalPosition);
        Assert.Equal(Rgba.FromVector(group.Color), left.SpriteView!.Color);
        Assert.Equal(left.SpriteView.Color, right.SpriteView!.Color);
        Assert.Equal(76, left.SpriteView.Color.A);
        Assert.Same(group, right.Group);
    }

    [Fact]
    public void The_view_draws_what_the_document_tells_it_and_forgets_it_with_a_new_map()
    {
        var cameraObject = _rt.NewObject("camera");
        var camera = cameraObject.Add<Camera>();
        var view = cameraObject.Add(new MapEditor.View.MapEditorView { Camera = camera });
        var context = new MapEditorContext { View = view };
        context.New(30, 20);
        Assert.Equal(new Vector2(15, 10), view.Position);
        // The edge line runs just outside the cells.
        Assert.Equal(new Vector2(30.5f, 20.5f), view.Edge!.Size);
        // The line lies a quarter of a unit out on each side: from -0.25 to 30.25 makes the 30.5
        // above.
        Assert.Equal(new Vector3(-0.25f, -0.25f, 0), view.Edge.Object.LocalPosition);

        context.Set(MapObjectType.Tile, 3, 4, (ushort)12);
        context.Set(MapObjectType.Region, 5, 6, (ushort)RegionType.Spawn);
        // The view shows a cell as soon as it is set, before any commit.
        Assert.Equal(12, view.GroundMap!.GetTile(3, 4).GroundType);
        Assert.Equal(new Vector3(5.5f, 6.5f, -2), view.RegionView!.MarkerAt(5, 6)!.Object.LocalPosition);

        // Discarding the pending cells redraws them from the map: empty again.
        context.DiscardChanges();
        Assert.Equal(0, view.GroundMap.GetTile(3, 4).GroundType);
        Assert.Equal(0, view.RegionView.MarkerCount);

        context.Set(MapObjectType.Region, 1, 1, (ushort)RegionType.Camera);
        // Committed this time, so the marker belongs to the map itself and New has to clear it.
        context.CommitChanges();
        context.New(8, 8);
        Assert.Equal(0, view.RegionView!.MarkerCount);
        Assert.Equal(new Int2(8, 8), view.GroundMap!.Size);
        Assert.Equal(new Vector2(8.5f, 8.5f), view.Edge.Size);
    }

    public void Dispose() => _rt.Dispose();
}
