using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MapEditor.Document;
using MapEditor.View;
using Quarn.Bench.Client;
using Quarn.Bench.World;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Editor;

/// <summary>
/// The editor's chunked view against bare region writes of the same cells in the same run. A pan of one chunk
/// across a chunk border reloads one column of chunks in every layer: against writing that column's cells into a
/// map region. A one-tile ground edit redraws its cell and four blend cells, and the frame that follows uploads only
/// the chunks it touched: against writing the one cell. The pan and the edit allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EditorViewBench
{
    private const int Side = 1000;

    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private MapEditorView _view = null!;
    private MapRegion _region = null!;
    private int _step = 1;
    private int _column;
    private ushort _ground = MapBenchContent.Grass;

    [GlobalSetup]
    public void Setup()
    {
        BenchRuntime.UseContext();
        (_runtime, _clock) = BenchRuntime.Headless();
        MapBenchContent.Publish(_runtime.Graphics);
        var cameraObject = _runtime.Scene.CreateObject("camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        _view = cameraObject.Add(new MapEditorView { Camera = cameraObject.Add<Camera>() });
        var context = new MapEditorContext { View = _view };
        context.New(Side, Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                _view.SetGround(x, y, MapBenchContent.TileAt(x, y).GroundType);
            }
        }
        _view.MoveTo(new Vector2(500, 500));
        _region = new MapRegion(new CellRect(0, 0, Side, Side));
        BenchRuntime.Frame(_runtime, _clock);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Library.Reset();
    }

    /// <summary>The cells of one column of chunks of the window, written into a region.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Pan")]
    public int RegionWritesOfAChunkColumn()
    {
        int height = _view.WindowSize.Y * MapEditorView.ChunkCells.Y;
        int x0 = _column;
        _column = (_column + MapEditorView.ChunkCells.X) % (Side - MapEditorView.ChunkCells.X);
        for (int y = 0; y < height; y++)
        {
            for (int x = x0; x < x0 + MapEditorView.ChunkCells.X; x++)
            {
                _region.Set(MapObjectType.Tile, x, y, _ground);
            }
        }
        return height;
    }

    /// <summary>The camera moves one chunk to the side and back on the next call: one chunk column reloads each time.</summary>
    [Benchmark]
    [BenchmarkCategory("Pan")]
    public float PanOneChunk()
    {
        _view.MoveBy(new Vector2(_step * MapEditorView.ChunkCells.X, 0));
        _step = -_step;
        return _view.Position.X;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Edit")]
    public int RegionWriteOfOneCell()
    {
        _ground = _ground == MapBenchContent.Grass ? MapBenchContent.Sand : MapBenchContent.Grass;
        _region.Set(MapObjectType.Tile, 502, 497, _ground);
        return _ground;
    }

    /// <summary>A ground change near the camera and the frame that draws it.</summary>
    [Benchmark]
    [BenchmarkCategory("Edit")]
    public long OneTileEditAndItsFrame()
    {
        _ground = _ground == MapBenchContent.Grass ? MapBenchContent.Sand : MapBenchContent.Grass;
        _view.SetGround(502, 497, _ground);
        return BenchRuntime.Frame(_runtime, _clock);
    }

    /// <summary>The same frame with nothing edited, to tell the edit's part from the frame's.</summary>
    [Benchmark]
    [BenchmarkCategory("Edit")]
    public long FrameWithoutEdit() => BenchRuntime.Frame(_runtime, _clock);
}
