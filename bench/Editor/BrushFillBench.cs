using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brindlecraft.Common.Algorithms;
using MapEditor.Document;
using MapEditor.Tools.Brushes;
using MapEditor.Tools.Fill;

namespace Quarn.Bench.Editor;

/// <summary>
/// The painting tools against the bare region writes of the same cells in the same run. A fill of an empty
/// 1,000 × 1,000 map (with its commit into the history) against setting those cells in a region; 100 frames of a
/// size-30 brush, hovering with its preview and then in a stroke, against stamping the same brushes at the same
/// line points straight into a region. The hover and the stroke allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BrushFillBench
{
    private const int FillSide = 1000, StrokeMap = 300, Frames = 100, Brush = 30;

    private MapEditorContext _fillMap = new();
    private readonly FillTool _fill = new();
    private MapRegion _bareFill = null!;
    private ushort _fillValue = 1;

    private MapEditorContext _strokeMap = new();
    private readonly PencilTool _pencil = new() { TypeName = static _ => null };
    private MapRegion _bareStroke = null!;
    private CellPoint[] _brush = [];

    [GlobalSetup]
    public void Setup()
    {
        _fillMap = new MapEditorContext { Palette = new Paint() };
        _fillMap.New(FillSide, FillSide);
        _bareFill = new MapRegion(new CellRect(0, 0, FillSide, FillSide));

        _strokeMap = new MapEditorContext { Palette = new Paint() };
        _strokeMap.New(StrokeMap, StrokeMap);
        _bareStroke = new MapRegion(new CellRect(0, 0, StrokeMap, StrokeMap));
        _pencil.SetSize(Brush);
        _brush = DrawTool.CreateBrush(Brush);
        // Warm: the overlay's sets and the scratch grow to their working size once.
        HoverPreview();
        Stroke();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Fill")]
    public int FillAsRegionWrites()
    {
        _fillValue = (ushort)(_fillValue % 200 + 1);
        for (int y = 0; y < FillSide; y++)
        {
            for (int x = 0; x < FillSide; x++)
            {
                _bareFill.Set(MapObjectType.Tile, x, y, _fillValue);
            }
        }

        return _fillValue;
    }

    [Benchmark]
    [BenchmarkCategory("Fill")]
    public int FillEmptyMap()
    {
        // Each fill takes the whole map from the last fill's value; the history is not what is measured.
        _fillValue = (ushort)(_fillValue % 200 + 1);
        _fill.Fill(new CellPoint(FillSide / 2, FillSide / 2), _fillValue, _fillMap);
        _fillMap.ClearChangeHistory();
        return _fillMap.ChangeCount;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Brush")]
    public int StrokeAsRegionWrites()
    {
        int writes = 0;
        for (int frame = 1; frame < Frames; frame++)
        {
            foreach (var p in Bresenham.Line(Column(frame - 1), StrokeMap / 2, Column(frame), StrokeMap / 2))
            {
                foreach (CellPoint o in _brush)
                {
                    _bareStroke.Set(MapObjectType.Tile, p.X + o.X, p.Y + o.Y, (ushort?)7);
                    writes++;
                }
            }
        }

        return writes;
    }

    [Benchmark]
    [BenchmarkCategory("Brush")]
    public int HoverPreview()
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            _pencil.UpdateInactive(Pointer(frame), _strokeMap);
        }

        _pencil.CancelInactive(_strokeMap);
        return _pencil.IndicatorText.Length;
    }

    [Benchmark]
    [BenchmarkCategory("Brush")]
    public int Stroke()
    {
        _pencil.CancelInactive(_strokeMap);
        _pencil.Begin(Pointer(0), _strokeMap);
        for (int frame = 1; frame < Frames; frame++)
        {
            _pencil.Update(Pointer(frame), _strokeMap);
        }

        // Dropped rather than committed, so every run paints the same empty map.
        _pencil.Cancel(_strokeMap);
        return _pencil.BrushSize;
    }

    // The pointer crosses the map two cells a frame, clear of its edges, so each frame stamps a line of three points.
    private static int Column(int frame) => 40 + (frame * 2);

    private static Vector2 Pointer(int frame) => new(Column(frame) + 0.5f, (StrokeMap / 2) + 0.5f);

    private sealed class Paint : IMapLayerChoice
    {
        public MapObjectType SelectedObjectType => MapObjectType.Tile;

        public ushort SelectedType => 7;

        public void Select(MapObjectType layer, ushort type)
        {
        }
    }
}
