/*
 * Sets up what the map tests share: a WorldFixture with its runtime, definitions and world, blank
 * textures registered in a texture library, and a MapView attached to the runtime's scene. The
 * constructor's order matters, as textures are registered and the libraries published before the
 * world's map view is created, and the definitions follow through Define. Tests then change the
 * map through Map, or fill a bare TileMap with NewTileMap and Fill. Dispose resets the published
 * library, so every test that creates a fixture must dispose it.
 */
using System.Text;
using Ixen.Game.Shared;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// A headless engine, a ground sheet, a ceiling sheet and 64 blend cells published as the loaded libraries, and a
/// world whose definitions the tests add to. Ground 1 is grass (order 3), 2 dirt (order 2), 3 stone (no blend).
/// </summary>
public sealed class MapFixture : IDisposable
{
    /// <summary>
    /// Each value repeats the Type of a definition added at the end of the constructor; change both
    /// together.
    /// </summary>
    public const ushort Grass = 1, Dirt = 2, Stone = 3, Roof = 10, Canopy = 11, Tree = 20, Rock = 21;

    public MapFixture()
    {
        // Everything below reaches the client's services: they are this test's own.
        OwnContext.Get();
        WorldFixture = new WorldFixture();
        Runtime = WorldFixture.Runtime;
        Definitions = WorldFixture.Definitions;
        var g = Runtime.Graphics;
        Ground = g.CreateTexture(128, 128, TextureFormat.Rgba32, name: "ground");
        Ceiling = g.CreateTexture(128, 128, TextureFormat.Rgba32, name: "ceiling");
        Blends = g.CreateTexture(64, 64, TextureFormat.Rgba32, name: "blend");
        // The pixel arrays are all zero, so tests can check coordinates and counts but not colours
        // read from these sheets.
        Textures.AddGroundTexture(Ground, new Rgba[128 * 128]);
        Textures.AddCeilingTexture(Ceiling, new Rgba[128 * 128]);
        Textures.AddBlendTexture(Blends, new Rgba[64 * 64], 64);
        Library.Publish(Definitions, Textures);
        World = WorldFixture.World;
        Map = World.UseMapView(null, Runtime.Scene);
        // Half the view height in tiles, then screen width and height. A fixed 16 to 9 shape keeps
        // the number of view chunks independent of a real window; a test may replace the function.
        Map.ViewShape = () => (5f, 16, 9);
        Define("""{"class":"ground","Type":1,"Name":"Grass","File":"ground","Index":[0,1,2,3],"Blend":{"Index":[0],"Order":3}}""");
        Define("""{"class":"ground","Type":2,"Name":"Dirt","File":"ground","Index":[16],"Blend":{"Index":[1],"Order":2}}""");
        Define("""{"class":"ground","Type":3,"Name":"Stone","File":"ground","Index":[32],"Drift":"Sin"}""");
        Define("""{"class":"ceiling","Type":10,"Name":"Roof","File":"ceiling","Index":[0],"Reveal":{"Type":"Group","Distance":1,"MinAlpha":0}}""");
        Define("""{"class":"ceiling","Type":11,"Name":"Canopy","File":"ceiling","Index":[16],"Reveal":{"Distance":3}}""");
        Define("""{"class":"environment","Type":20,"Name":"Tree","Collides":true}""");
        Define("""{"class":"environment","Type":21,"Name":"Rock"}""");
    }

    public WorldFixture WorldFixture { get; }

    public Runtime Runtime { get; }

    public MapView Map { get; }

    public Texture Ground { get; }

    public Texture Ceiling { get; }

    public Texture Blends { get; }

    public TextureLibrary Textures { get; } = new();

    public ObjectDefinitionLibrary Definitions { get; }

    public World World { get; }

    /// <summary>
    /// Wraps one object in the list form the loader parses. Single throws when the text yields no
    /// definition or several, so a malformed definition fails at once. The result joins the same
    /// Definitions instance that was published, so tests can call this after construction.
    /// </summary>
    public ObjectDefinition Define(string json)
    {
        var definition = ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes("{\"objects\":[" + json + "]}"))).Single();
        Definitions.Add(definition);
        return definition;
    }

    public TileMap NewTileMap(int w, int h) => new(new Int2(w, h), Definitions);

    /// <summary>
    /// Covers x0 up to but not including x0 + w, and likewise for y. Each call writes whole tiles,
    /// so a layer left at its default of 0 is erased rather than kept.
    /// </summary>
    public static void Fill(TileMap map, int x0, int y0, int w, int h, ushort ground = 0, ushort ceiling = 0, ushort obj = 0, byte darkness = 0)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                map.SetTile(new CoordTile(new Int2(x, y), new Tile(ground, obj, ceiling, darkness)));
            }
        }
    }

    /// <summary>
    /// The published library is static and outlives this object, so it is reset before the fixture
    /// it was built from is disposed.
    /// </summary>
    public void Dispose()
    {
        Library.Reset();
        WorldFixture.Dispose();
    }
}
