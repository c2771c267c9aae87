using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MapEditor.Document;
using Quarn.Model.Files.Map;

namespace Quarn.Bench.Editor;

/// <summary>
/// The editor's document against the map file doing the same job in the same run. Commit and undo of a
/// 500 × 500 edit on a 2,048 × 2,048 map against writing and reading that edit as a map file (what an editor that
/// kept its undo as saved files would pay); export and import of a 1,000 × 1,000 map against writing and reading
/// the same map file; 100 committed 10 × 10 edits against writing 100 map files of those edits, whose Allocated
/// column is what the history keeps plus its working copies.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MapDocumentBench
{
    private const int LargeSide = 2048, EditSide = 500, FileSide = 1000, SmallEdit = 10, Edits = 100;

    private MapEditorContext _large = new();
    private MapRegion _edit = null!;
    private MapFile _editFile = new();
    private MapRegion[] _smallEdits = [];
    private MapFile[] _smallFiles = [];
    private MapEditorContext _fileMap = new();
    private MapFile _exported = new();
    private byte[] _exportedBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _large = Filled(LargeSide, seed: 1);
        _edit = Pattern(new CellRect(700, 700, EditSide, EditSide), seed: 2);
        _editFile = Snapshot(_edit);
        _smallEdits = [.. Enumerable.Range(0, Edits).Select(i => Pattern(new CellRect(i * 20 % 2000, i * 7 % 2000, SmallEdit, SmallEdit), seed: 10 + i))];
        _smallFiles = [.. _smallEdits.Select(Snapshot)];
        _fileMap = Filled(FileSide, seed: 3);
        _exported = _fileMap.ExportMap(_fileMap.Rect);
        _exportedBytes = MapFileStore.Bytes(_exported);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Edit")]
    public int EditAsMapFile() => WriteAndRead(_editFile).Chunks!.Length;

    [Benchmark]
    [BenchmarkCategory("Edit")]
    public int CommitAndUndo()
    {
        _large.SetRegionValues(_edit);
        _large.CommitChanges();
        _large.RevertChange();
        return _large.ChangeIndex;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("File")]
    public int MapFileWriteAndRead() => WriteAndRead(_exported).Chunks!.Length;

    [Benchmark]
    [BenchmarkCategory("File")]
    public int ExportAndImport()
    {
        MapFile file = _fileMap.ExportMap(_fileMap.Rect);
        var opened = new MapEditorContext();
        opened.Open(file, "bench.map");
        return opened.Rect.Width + file.Chunks!.Length;
    }

    [Benchmark]
    [BenchmarkCategory("File")]
    public int ReadBytesAndOpen()
    {
        using var stream = new MemoryStream(_exportedBytes, writable: false);
        var opened = new MapEditorContext();
        opened.Open(MapFile.Read(stream), "bench.map");
        return opened.Rect.Width;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("History")]
    public int HundredEditsAsMapFiles()
    {
        int chunks = 0;
        foreach (MapFile file in _smallFiles)
        {
            chunks += WriteAndRead(file).Chunks!.Length;
        }

        return chunks;
    }

    [Benchmark]
    [BenchmarkCategory("History")]
    public long HundredUndoEntries()
    {
        _large.ClearChangeHistory();
        foreach (MapRegion edit in _smallEdits)
        {
            _large.SetRegionValues(edit);
            _large.CommitChanges();
        }

        long bytes = _large.HistoryBytes;
        for (int i = 0; i < Edits; i++)
        {
            _large.RevertChange();
        }

        return bytes;
    }

    private static MapFile WriteAndRead(MapFile file)
    {
        using var stream = new MemoryStream();
        MapFile.Write(file, stream);
        stream.Position = 0;
        return MapFile.Read(stream);
    }

    private static MapEditorContext Filled(int side, int seed)
    {
        var context = new MapEditorContext();
        context.New(side, side);
        context.SetRegionValues(Pattern(new CellRect(0, 0, side, side), seed));
        context.CommitChanges();
        context.ClearChangeHistory();
        return context;
    }

    // Ground everywhere, objects on one cell in seven, as a drawn map has.
    private static MapRegion Pattern(CellRect rect, int seed)
    {
        var random = new Random(seed);
        var region = new MapRegion(rect);
        for (int y = 0; y < rect.Height; y++)
        {
            for (int x = 0; x < rect.Width; x++)
            {
                region.Set(MapObjectType.Tile, x, y, (ushort)random.Next(1, 400));
                if (random.Next(7) == 0)
                {
                    region.Set(MapObjectType.Object, x, y, (ushort)random.Next(1, 900));
                }
            }
        }

        return region;
    }

    // The edit as a map file of its own, which is what the baseline writes and reads.
    private static MapFile Snapshot(MapRegion edit)
    {
        var context = new MapEditorContext();
        context.New(edit.Width, edit.Height);
        var local = edit.Extract(edit.Rect);
        local.MoveTo(new CellPoint(0, 0));
        context.SetRegionValues(local);
        context.CommitChanges();
        return context.ExportMap(context.Rect);
    }
}
