using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Bench.Client;
using Quarn.Bench.Engine;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Map;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;
using ClientWorld = Quarn.Client.WorldView.World;
using RL = Raylib_cs.Raylib;

namespace Quarn.Bench.World;

/// <summary>Grounds, blends and a ceiling shared by the map benchmarks, published as the loaded libraries.</summary>
internal static class MapBenchContent
{
    public const ushort Grass = 1, Dirt = 2, Sand = 3, Roof = 10;

    public static ObjectDefinitionLibrary Publish(Graphics graphics)
    {
        var definitions = new ObjectDefinitionLibrary();
        const string Json = """
            {"objects":[
            {"class":"ground","Type":1,"Name":"Grass","File":"ground","Index":[0,1,2,3],"Blend":{"Index":[0],"Order":3}},
            {"class":"ground","Type":2,"Name":"Dirt","File":"ground","Index":[16,17],"Blend":{"Index":[1],"Order":2}},
            {"class":"ground","Type":3,"Name":"Sand","File":"ground","Index":[32],"Drift":"Sin","Blend":{"Index":[2],"Order":1}},
            {"class":"ceiling","Type":10,"Name":"Roof","File":"ceiling","Index":[0],"Reveal":{"Type":"Group","Distance":2}}
            ]}
            """;
        definitions.Add(ObjectDataFile.LoadJson(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(Json))));
        var textures = new TextureLibrary();
        var pixels = new byte[128 * 128 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(i / 4 % 128 * 2);
            pixels[i + 1] = (byte)(i / 512);
            pixels[i + 2] = 90;
            pixels[i + 3] = 255;
        }
        var rgba = new Rgba[128 * 128];
        textures.AddGroundTexture(graphics.CreateTexture(128, 128, TextureFormat.Rgba32, pixels, "ground"), rgba);
        textures.AddCeilingTexture(graphics.CreateTexture(128, 128, TextureFormat.Rgba32, pixels, "ceiling"), rgba);
        textures.AddBlendTexture(graphics.CreateTexture(64, 64, TextureFormat.Rgba32, new byte[64 * 64 * 4], "blend"), new Rgba[64 * 64], 64);
        Library.Publish(definitions, textures);
        return definitions;
    }

    /// <summary>Grass with dirt roads every 24 tiles, sand ponds and roofed houses, so blends and ceilings are busy.</summary>
    public static Tile TileAt(int x, int y)
    {
        ushort ground = x % 24 < 3 || y % 24 < 3 ? Dirt : (x / 7 + y / 5) % 11 == 0 ? Sand : Grass;
        ushort ceiling = x % 32 is >= 10 and < 16 && y % 32 is >= 10 and < 15 ? Roof : (ushort)0;
        return new Tile(ground, 0, ceiling, 0);
    }

    public static MapFile File(int size)
    {
        var ground = new ushort[size * size];
        var ceiling = new ushort[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var t = TileAt(x, y);
                ground[(y * size) + x] = t.GroundType;
                ceiling[(y * size) + x] = t.CeilingType;
            }
        }
        uint s = (uint)size;
        return new MapFile
        {
            Header = new MapHeader { ContentSize = new Int2(size, size) },
            Chunks =
            [
                new TileChunk { Width = s, Height = s, Tiles = ground },
                new Quarn.Model.Files.Map.Chunks.CeilingChunk { Width = s, Height = s, Tiles = ceiling },
                new ObjectChunk { Width = s, Height = s, Objects = new ushort[size * size] },
            ],
        };
    }
}

/// <summary>Mean and worst times, bytes, and the draw counts of the last frame; a short job in the benchmark's process.</summary>
public sealed class MapBenchConfig : ManualConfig
{
    public MapBenchConfig()
    {
        AddColumn(new DrawCountColumn());
        AddColumn(StatisticColumn.Max);
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10));
    }
}

/// <summary>A short job in the benchmark's own process; a load is long, so few iterations tell enough.</summary>
public sealed class MapLoadConfig : ManualConfig
{
    public MapLoadConfig() =>
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(5));
}

/// <summary>
/// A camera panning across a 512 × 512 map drawn through the chunked views (ground, blends, ceilings, one mesh
/// per chunk and layer), a quarter tile a frame so that every fourth frame crosses a tile and every 24th a chunk
/// boundary, against the same window of tiles drawn as one sprite each. Frames must allocate nothing; the chunk
/// moves per crossing go to the draw column's file. Needs a display: run under xvfb-run -a.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(MapBenchConfig))]
public class MapViewBenchmarks
{
    private const int Size = 512;
    private const float Step = 0.25f;

    private Runtime _runtime = null!;
    private ClientWorld _world = null!;
    private MapView _map = null!;
    private Camera _camera = null!;
    private Quarn.Engine.Scenes.SceneObject _spriteRoot = null!;
    private float _x = 100;
    private float _distance;
    private long _movesAtStart;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWindow.Open("map pan");
        BenchRuntime.UseContext();
        ClientContext.Current.Runtime = _runtime;
        var definitions = MapBenchContent.Publish(_runtime.Graphics);
        var material = new Material(_runtime.Graphics.CompileShader("tile", null, BenchWindow.TintFragment), "tile");
        material.SetColor("_Tint", Rgba.White);
        ClientContext.Current.Libraries.Material = new MaterialLibrary { GroundMaterial = material, BlendMaterial = material.Copy(), CeilingMaterial = material.Copy() };
        Library.Material!.GroundMaterial!.MainTexture = Library.Texture.GetGroundSprite("ground", 0)!.Texture;

        _camera = BenchWindow.WorldCamera(_runtime, 20);
        _world = new ClientWorld(new WorldServices { Definitions = definitions, Log = NullLogger.Instance });
        _map = _world.UseMapView(_camera, _runtime.Scene);
        _map.NewMap(new Int2(Size, Size));
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                _map.SetTile(new CoordTile(new Int2(x, y), MapBenchContent.TileAt(x, y)));
            }
        }

        // The baseline: the tiles of the same window, each a sprite of its own, under a camera that stays still.
        _spriteRoot = _runtime.Scene.CreateObject("sprites");
        _spriteRoot.SetActive(false);
        var w = _map.TileView!.WindowSize;
        for (int y = 0; y < w.Y; y++)
        {
            for (int x = 0; x < w.X; x++)
            {
                var s = _map.TileMap!.GetTileSprite(x + 200, y + 200);
                var obj = _spriteRoot.CreateChild("tile");
                obj.LocalPosition = new Vector3(x + 200, y + 200, 0);
                var r = obj.Add<SpriteRenderer>();
                r.Sprite = s.Sprite;
                r.Material = material;
            }
        }
        Place(_x);
        _runtime.RunFrame();
        _movesAtStart = Moves();
    }

    private void Place(float x)
    {
        var p = new Vector2(x, 256);
        _camera.Object.LocalPosition = new Vector3(p, -10);
        _map.SetViewPosition(p, new Vector2(_camera.OrthographicSize * 2 * BenchWindow.Width / BenchWindow.Height, _camera.OrthographicSize * 2));
        _map.SetRevealPosition(p, false);
    }

    private long Moves()
    {
        long n = 0;
        foreach (var view in _map.ChunkViews)
        {
            n += view.Moves;
        }
        return n;
    }

    [IterationSetup(Target = nameof(ChunkedPan))]
    public void ShowMap()
    {
        _spriteRoot.SetActive(false);
        SetMapShown(true);
    }

    [IterationSetup(Target = nameof(SpriteTiles))]
    public void ShowSprites()
    {
        SetMapShown(false);
        _spriteRoot.SetActive(true);
        _camera.Object.LocalPosition = new Vector3(200 + (_map.TileView!.WindowSize.X / 2f), 200 + (_map.TileView.WindowSize.Y / 2f), -10);
    }

    private void SetMapShown(bool shown)
    {
        foreach (var view in _map.ChunkViews)
        {
            view.SetActive(shown);
        }
    }

    [Benchmark(Baseline = true)]
    public void SpriteTiles() => _runtime.RunFrame();

    [Benchmark]
    public void ChunkedPan()
    {
        float next = _x + Step;
        if (next > 400)
        {
            // A jump back across the map reloads every chunk; it is not a walk, so it is not counted.
            next = 100;
            _movesAtStart -= _map.TileView!.ViewChunkSize.X * _map.TileView.ViewChunkSize.Y * _map.ChunkViews.Count;
        }
        else
        {
            _distance += Step;
        }
        _x = next;
        Place(_x);
        _runtime.RunFrame();
    }

    [IterationCleanup(Target = nameof(ChunkedPan))]
    public void CountMoves()
    {
        // Chunk moves over chunk widths walked: the four views each move one column of chunks per width.
        double widths = _distance / 6;
        if (widths >= 1)
        {
            DrawCounts.Record(nameof(MapViewBenchmarks) + "." + nameof(ChunkedPan),
                string.Create(CultureInfo.InvariantCulture, $"{_runtime.Graphics.Backend.Stats.DrawCalls} draws, {(Moves() - _movesAtStart) / widths:0.#} chunk moves per chunk width"));
        }
    }

    [IterationCleanup(Target = nameof(SpriteTiles))]
    public void CountSprites() =>
        DrawCounts.Record(nameof(MapViewBenchmarks) + "." + nameof(SpriteTiles), _runtime.Graphics.Backend.Stats);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        ClientContext.Current.Runtime = null;
        ClientContext.Current.Libraries.Material = null;
        Library.Reset();
        RL.CloseWindow();
    }
}

/// <summary>
/// A map file of 256² or 1024² tiles (ground, ceilings and an object layer) applied to a world through its map
/// view, against storing the same tiles in a bare tile map. Headless: the chunks are made but nothing is drawn.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(MapLoadConfig))]
public class MapLoadBenchmarks
{
    private Runtime _runtime = null!;
    private ClientWorld _world = null!;
    private MapView _map = null!;
    private MapFile _file = null!;
    private ObjectDefinitionLibrary _definitions = null!;

    [Params(256, 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Log = NullLoggerFactory.Instance, Random = new SeededRandom(3) });
        _runtime.RenderEnabled = false;
        _definitions = MapBenchContent.Publish(_runtime.Graphics);
        _world = new ClientWorld(new WorldServices { Definitions = _definitions, Log = NullLogger.Instance });
        _map = _world.UseMapView(null, _runtime.Scene);
        _map.ViewShape = () => (20f, 1280, 720);
        _file = MapBenchContent.File(Size);
    }

    [Benchmark(Baseline = true)]
    public TileMap BareTileMap()
    {
        var tiles = new TileMap(new Int2(Size, Size), _definitions);
        int n = 0;
        foreach (var chunk in _file.Chunks!)
        {
            if (chunk is TileChunk ground)
            {
                for (int y = 0; y < Size; y++)
                {
                    for (int x = 0; x < Size; x++)
                    {
                        tiles.SetTile(new CoordTile(new Int2(x, y), new Tile(ground.Tiles[n++], 0, 0, 0)));
                    }
                }
            }
        }
        return tiles;
    }

    [Benchmark]
    public void LoadMapFile()
    {
        _map.NewMap(new Int2(Size, Size));
        _world.LoadMapFile(_file);
        // The old views' chunk objects go at the end of the frame, as in play.
        _runtime.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Library.Reset();
    }
}
