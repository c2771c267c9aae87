/*
 * Runs map scenery through MapFactory and MapEntityPools instead of the fixture's own pools, and
 * checks what ends up in the scene. The constructor registers templates, pictures and definitions.
 * The tests then place object types in tiles, move the view so chunks enter or leave, and run a
 * frame before inspecting the pieces. Both the map's object list and a search of the whole scene
 * are checked, since a piece could leave the map yet stay active. MapFactory is static, so it is
 * cleared before and after each test.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;
using Environment = Quarn.Client.WorldView.Characters.Environment;
using Quarn.Client.WorldView.Fixtures;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The map's scenery through the client core's real pools: each piece is the look's scenery object with its
/// definition's picture, and goes back to its pool, inactive, when its chunk leaves the view.
/// </summary>
public sealed class SceneryTests : IDisposable
{
    private const ushort Oak = 40, Fountain = 41, Bare = 42;

    private readonly MapFixture _f = new();
    /// <summary>
    /// Remembers the frame behind each texture name, so tests can compare a drawn sprite with the
    /// picture its definition asked for.
    /// </summary>
    private readonly Dictionary<string, AnimationFrame> _frames = [];

    public SceneryTests()
    {
        // The templates build scene objects in this runtime's scene, so the context has to point
        // at it before a piece is taken.
        OwnContext.Get().Runtime = _f.Runtime;
        MapFactory.Clear();
        var scene = _f.Runtime.Scene;
        MapFactory.AddPrefabs(
        [
            new ObjectTemplate("scenery", typeof(Environment), () => LookTemplates.Create(scene, WorldObjectType.Environment), WorldObjectType.Environment),
            new ObjectTemplate("hint", typeof(Tutorial), () => LookTemplates.Create(scene, WorldObjectType.Tutorial), WorldObjectType.Tutorial),
        ]);
        // From here the world takes scenery from these pools. This must happen before a test
        // places objects, or pieces would come from the fixture's pools.
        _f.WorldFixture.Services.Pools = MapEntityPools.Instance;
        var texture = _f.Runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32, new byte[64 * 64 * 4], "objects");
        var pixels = new Rgba[64 * 64];
        // The two frames start at x = 0 and x = 16, so comparing a sprite's X is enough to tell
        // which picture is shown.
        foreach (var (name, x, y) in new[] { ("env-oak", 0, 0), ("env-fountain", 16, 8) })
        {
            var frame = new AnimationFrame(x, y, 8, 16, 4, 0, 100, null);
            _frames[name] = frame;
            var still = new AnimationLoop("still", true, false, -1, AnimationPhase.Still, [frame]);
            _f.Textures.Add(texture, pixels, new AnimationSwitch(name, [still]));
        }
        _f.Define("""{"class":"environment","Type":40,"Name":"Oak Tree","Textures":["env-oak"],"Collides":true,"Timing":"Random"}""");
        _f.Define("""{"class":"environment","Type":41,"Name":"Fountain","Textures":["env-fountain"],"Collides":true}""");
        // The hint stone shares the fountain's picture but is of the tutorial class, so type and
        // picture can be checked separately.
        _f.Define("""{"class":"tutorial","Type":42,"Name":"Hint Stone","Textures":["env-fountain"]}""");
    }

    /// <summary>
    /// The pools go first, while the runtime and scene that hold their objects still exist; the
    /// fixture goes last.
    /// </summary>
    public void Dispose()
    {
        MapFactory.Clear();
        OwnContext.Get().Runtime = null;
        _f.Dispose();
    }

    /// <summary>
    /// With inactive objects included, the count also covers pieces waiting in a pool, which is how
    /// the tests see whether new ones were made.
    /// </summary>
    private List<Environment> AllScenery(bool includeInactive)
    {
        var all = new List<Environment>();
        _f.Runtime.Scene.FindAll(all, includeInactive);
        return all;
    }

    [Fact]
    public void Every_piece_in_view_is_shown_with_its_definitions_picture_and_a_chunk_that_leaves_gives_its_pieces_back()
    {
        var map = _f.Map;
        map.NewMap(new Int2(120, 20));
        MapFixture.Fill(map.TileMap!, 0, 0, 120, 20, ground: MapFixture.Grass);
        // Three pieces lie near x = 12 and one oak at x = 100, far enough away that no view
        // position shows both groups.
        var placed = new (int X, int Y, ushort Type, string Texture)[] { (10, 5, Oak, "env-oak"), (12, 5, Fountain, "env-fountain"), (14, 6, Bare, "env-fountain"), (100, 5, Oak, "env-oak") };
        foreach (var (x, y, type, _) in placed)
        {
            map.SetTile(new CoordTile(new Int2(x, y), new Tile(MapFixture.Grass, type, 0, 0)));
        }
        map.SetViewPosition(new Vector2(12, 6), new Vector2(20, 10));
        _f.WorldFixture.Frame();

        // The Tutorial piece passes this filter too, so it is an Environment. ToDictionary throws
        // if two pieces stand on one cell.
        var shown = map.GetObjects().OfType<Environment>().ToDictionary(o => (Int2)new Int2((int)o.Position.X, (int)o.Position.Y));
        Assert.Equal([new Int2(10, 5), new Int2(12, 5), new Int2(14, 6)], shown.Keys.OrderBy(k => k.X).ToArray());
        Assert.IsType<Tutorial>(shown[new Int2(14, 6)]);
        // The fourth entry, the far oak, is not in view yet and is skipped.
        foreach (var (x, y, type, textureName) in placed[..3])
        {
            var piece = shown[new Int2(x, y)];
            Assert.True(piece.Object.ActiveInHierarchy);
            Assert.Equal(type, piece.Definition!.Type);
            Assert.Same(_f.World, piece.World);
            var renderer = piece.SpriteRig!.SpriteRenderer!;
            var sprite = Assert.IsType<Sprite>(renderer.Sprite);
            var frame = _frames[textureName];
            Assert.Equal((float)frame.X, sprite.Rect.X);
            Assert.Equal((float)frame.Width, sprite.Rect.Width);
            Assert.Equal((float)frame.Height, sprite.Rect.Height);
            // Drawn as it is: no outline, no flash, opaque, else the object shader paints it one flat colour.
            Assert.Equal(new Rgba(0, 255, 0, 255), renderer.Color);
        }
        // No piece is left in the scene, active, without a definition to show.
        Assert.All(AllScenery(includeInactive: false), o => Assert.NotNull(o.Definition));
        // Counts the scene rather than the map's list, so a piece that is active but unknown to
        // the map would show up here.
        Assert.Equal(3, AllScenery(includeInactive: false).Count);

        // The view moves east past the pieces: they go back to their pools, inactive, and the far oak comes.
        map.SetViewPosition(new Vector2(100, 6), new Vector2(20, 10));
        _f.WorldFixture.Frame();
        var far = Assert.Single(map.GetObjects());
        Assert.Equal(new Vec2(100, 5), far.Position);
        Assert.Equal(Oak, far.Definition!.Type);
        var active = AllScenery(includeInactive: false);
        Assert.Same(far, Assert.Single(active));
        // The far oak may reuse any of the three pieces, so that one is excluded and the others
        // must be inactive.
        Assert.All(shown.Values.Where(o => !ReferenceEquals(o, far)), o => Assert.False(o.Object.ActiveSelf));
        // The far oak is one of the returned pieces handed out again, not a new scene object.
        int objects = AllScenery(includeInactive: true).Count;
        Assert.Contains(far, shown.Values);

        // Back west: the same scene objects serve again, none is made and none stays active and empty.
        map.SetViewPosition(new Vector2(12, 6), new Vector2(20, 10));
        _f.WorldFixture.Frame();
        Assert.Equal(3, map.GetObjects().Count());
        // The three pieces already existed, so showing them again must leave the total, inactive
        // ones included, unchanged.
        Assert.Equal(objects, AllScenery(includeInactive: true).Count);
        Assert.All(AllScenery(includeInactive: false), o => Assert.NotNull(o.Definition));
        Assert.Equal(3, AllScenery(includeInactive: false).Count);
    }

    [Fact]
    public void A_portal_drawn_on_a_map_cell_can_be_interacted_with_while_its_chunk_is_in_view()
    {
        var scene = _f.Runtime.Scene;
        // Adds a portal pool next to the two from the constructor; without a template for its kind
        // no portal could be taken.
        MapFactory.AddPrefabs([new ObjectTemplate("portal", typeof(Portal), () => LookTemplates.Create(scene, WorldObjectType.Portal), WorldObjectType.Portal)]);
        _f.Define("""{"class":"portal","Type":43,"Name":"Wilds Portal","Textures":["env-fountain"],"InteractType":"Travel","InteractText":"Enter"}""");
        var map = _f.Map;
        map.NewMap(new Int2(120, 20));
        MapFixture.Fill(map.TileMap!, 0, 0, 120, 20, ground: MapFixture.Grass);
        map.SetTile(new CoordTile(new Int2(10, 5), new Tile(MapFixture.Grass, 43, 0, 0)));
        map.SetTile(new CoordTile(new Int2(12, 5), new Tile(MapFixture.Grass, Oak, 0, 0)));
        map.SetViewPosition(new Vector2(12, 6), new Vector2(20, 10));
        _f.WorldFixture.Frame();

        // Single also proves that the oak two cells away is not registered as something to
        // interact with.
        var portal = Assert.IsType<Portal>(Assert.Single(_f.World.Interaction.Interactables));
        Assert.Equal(new Vec2(10, 5), portal.Position);

        map.SetViewPosition(new Vector2(100, 6), new Vector2(20, 10));
        _f.WorldFixture.Frame();
        // When the portal's chunk leaves the view it must also leave this list, or the player
        // could use a portal that is no longer shown.
        Assert.Empty(_f.World.Interaction.Interactables);
    }

    [Fact]
    public void Asking_the_real_pools_for_an_entity_of_a_scenery_kind_gives_none_and_leaves_nothing_active()
    {
        var pools = MapEntityPools.Instance;
        // Environment has a pool, but its pieces are map objects, so Take gives null and
        // TakeObject is the call that works. The portal request is null because this test
        // registers no portal template.
        Assert.Null(pools.Take(WorldObjectType.Environment));
        Assert.Null(pools.TakeObject(WorldObjectType.Portal));
        Assert.Empty(AllScenery(includeInactive: false));

        var piece = Assert.IsType<Environment>(pools.TakeObject(WorldObjectType.Environment));
        Assert.True(piece.Object.ActiveSelf);
        pools.ReturnObject(WorldObjectType.Environment, piece);
        Assert.False(piece.Object.ActiveSelf);
        // The pool hands the same object out again.
        Assert.Same(piece, pools.TakeObject(WorldObjectType.Environment));
        // Returned again so that no scenery piece is left active before the pools are cleared.
        pools.ReturnObject(WorldObjectType.Environment, piece);

        // With its pool gone, a piece given back must still leave the scene.
        var stray = pools.TakeObject(WorldObjectType.Tutorial)!;
        // Clearing while the piece is still out leaves it no pool to return to. ReturnObject must
        // then deactivate it all the same.
        MapFactory.Clear();
        pools.ReturnObject(WorldObjectType.Tutorial, stray);
        Assert.False(stray.Object.ActiveSelf);
    }
}
