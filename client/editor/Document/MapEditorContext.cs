using System.Numerics;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace MapEditor.Document;

/// <summary>
/// The map editor's document: the edited map, the pending edits of the tools (the scratch), the selection and
/// the undo history. Every tool, menu and control reads and writes the map through it, on the main thread.
/// A tool writes into the scratch; <see cref="CommitChanges"/> lays it over the map as one undoable change.
/// </summary>
public sealed partial class MapEditorContext
{
    private MapRegion? _mapData;
    private MapRegion? _scratch;
    private CellRect? _scratchRect;
    private CellRect? _selection;
    private string _loadedFilePath = string.Empty;
    private bool _edited;

    public MapEditorContext(MapEditorSettings? settings = null)
    {
        Settings = settings ?? MapEditorSettings.Default;
    }

    /// <summary>Raised when <see cref="LoadedFilePath"/> or <see cref="Edited"/> changes.</summary>
    public event Action? FileStateChanged;

    public MapEditorSettings Settings { get; set; }

    /// <summary>The map's light and background; none only while an open is importing a file.</summary>
    public MapInfoChunk? MapInfo { get; set; } = new(ColorValue.White, string.Empty);

    /// <summary>Supplies the layer the tools draw on.</summary>
    public IMapLayerChoice? Palette { get; set; }

    /// <summary>Where cells are drawn; a view that draws nothing until the scene sets one.</summary>
    public IMapEditorView View { get; set; } = NoView.Instance;

    /// <summary>The file the map was opened from or saved to; empty for a new map.</summary>
    public string LoadedFilePath
    {
        get => _loadedFilePath;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_loadedFilePath != value)
            {
                _loadedFilePath = value;
                FileStateChanged?.Invoke();
            }
        }
    }

    /// <summary>
    /// Set by every commit and by any other change of the document (map info, a zone's settings); cleared by a
    /// new map and by opening or saving a file.
    /// </summary>
    public bool Edited
    {
        get => _edited;
        set
        {
            if (value)
            {
                UnchangedFile = null;
            }

            if (_edited != value)
            {
                _edited = value;
                FileStateChanged?.Invoke();
            }
        }
    }

    /// <summary>
    /// Chunks of the opened file that the editor has no layer for; they are written back on export so a map
    /// never loses data the editor did not understand.
    /// </summary>
    public List<MapChunk> KeptChunks { get; } = [];

    /// <summary>The file as it was opened or last saved, while nothing has been committed since; saved as is.</summary>
    public MapFile? UnchangedFile { get; private set; }

    public bool HasMap => _mapData is not null;

    /// <summary>The map's rectangle; (0, 0, 1, 1) when there is no map.</summary>
    public CellRect Rect => _mapData?.Rect ?? new CellRect(0, 0, 1, 1);

    /// <summary>Why a map of this size cannot be made under the settings, or none.</summary>
    public MapSizeProblem CheckSize(long width, long height) => Settings.CheckSize(width, height);

    /// <summary>Starts an empty map of the given size. A size outside the settings' limits is refused before anything is made.</summary>
    public void New(int width, int height)
    {
        RequireSize(width, height);
        DiscardChanges();
        ClearChangeHistory();
        ClearSelection();
        _mapData = null;
        _scratch = null;
        var rect = new CellRect(0, 0, width, height);
        _mapData = new MapRegion(rect);
        _scratch = new MapRegion(rect);
        KeptChunks.Clear();
        UnchangedFile = null;
        View.Reset(width, height);
        View.MoveTo(new Vector2(width * 0.5f, height * 0.5f));
        LoadedFilePath = string.Empty;
        Edited = false;
    }

    /// <summary>
    /// Gives the map a new size, keeping its cells at the offset the anchor gives (0, 0.5 or 1 per axis).
    /// Cells pushed outside are lost; the history is cleared and the map counts as not edited.
    /// </summary>
    public void Resize(int newWidth, int newHeight, Vector2 anchor)
    {
        MapRegion old = _mapData ?? throw new InvalidOperationException("There is no map to resize");
        RequireSize(newWidth, newHeight);
        New(newWidth, newHeight);
        int dx = (int)MathF.Truncate(anchor.X * newWidth) - (int)MathF.Truncate(anchor.X * old.Width);
        int dy = (int)MathF.Truncate(anchor.Y * newHeight) - (int)MathF.Truncate(anchor.Y * old.Height);
        MapRegion map = _mapData!;
        // Only the part of the old map that lands inside the new one is walked.
        CellRect landed = new CellRect(dx, dy, old.Width, old.Height).Intersect(map.Rect);
        old.CopyBlockTo(landed.X - dx, landed.Y - dy, map, landed.X, landed.Y, landed.Width, landed.Height, definedOnly: false);
        Redraw(landed);
        CommitChanges();
        ClearChangeHistory();
    }

    /// <summary>
    /// Replaces the map with the content of a map file. The file is laid into a fresh map first; only when
    /// that succeeds does it become this document's map, so a bad file leaves the edited map as it was.
    /// </summary>
    public void Open(MapFile file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(path);
        MapHeader header = file.Header ?? throw new InvalidDataException("The map file has no header");
        RequireSize(header.Width, header.Height);

        var staging = new MapEditorContext(Settings);
        staging.New(header.Width, header.Height);
        staging.MapInfo = null;
        SerializationExtensions.ImportMap(staging, file, default);
        // The fresh map has no history to keep, so the import is laid down without recording a change.
        staging.ApplyScratch();

        DiscardChanges();
        ClearChangeHistory();
        ClearSelection();
        _mapData = staging._mapData;
        _scratch = staging._scratch;
        MapInfo = staging.MapInfo;
        KeptChunks.Clear();
        KeptChunks.AddRange(staging.KeptChunks);
        UnchangedFile = file;
        RedrawAll();
        LoadedFilePath = path;
        Edited = false;
    }

    /// <summary>Records that the map now matches <paramref name="file"/> at <paramref name="path"/>.</summary>
    public void MarkSaved(MapFile file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        UnchangedFile = file;
        LoadedFilePath = path;
        Edited = false;
    }

    public bool InGrid(int x, int y) => _mapData is not null && _mapData.Rect.Contains(x, y);

    public bool InGrid(CellPoint p) => InGrid(p.X, p.Y);

    /// <summary>The pending value when the scratch holds one at the cell, else the map's. The cell must lie in the map on a per-tile layer.</summary>
    public ushort? Get(MapObjectType type, int x, int y)
    {
        MapRegion map = RequireMap();
        if (!MapRegion.IsPerTile(type) && !map.Rect.Contains(x, y))
        {
            return null;
        }

        // A pending removal is not a value: the map's shows through until the commit.
        if (InScratch(x, y) && _scratch!.Get(type, x, y) is ushort pending)
        {
            return pending;
        }

        return map.Get(type, x, y);
    }

    public ushort? Get(MapObjectType type, CellPoint p) => Get(type, p.X, p.Y);

    /// <summary>A dictionary layer's value, pending first; outside the map it reads as empty.</summary>
    public T Get<T>(MapObjectType type, int x, int y)
    {
        MapRegion map = RequireMap();
        if (!map.Rect.Contains(x, y))
        {
            return default!;
        }

        if (InScratch(x, y))
        {
            MapRegion.Option<T> pending = _scratch!.GetOption<T>(type, x, y);
            if (pending.Defined && pending.Value is not null)
            {
                return pending.Value;
            }
        }

        return map.Get<T>(type, x, y);
    }

    public T Get<T>(MapObjectType type, CellPoint p) => Get<T>(type, p.X, p.Y);

    public object? GetObject(MapObjectType type, int x, int y)
    {
        MapRegion map = RequireMap();
        if (!MapRegion.IsPerTile(type) && !map.Rect.Contains(x, y))
        {
            return null;
        }

        if (InScratch(x, y) && _scratch!.GetObject(type, x, y) is { } pending)
        {
            return pending;
        }

        return map.GetObject(type, x, y);
    }

    public object? GetObject(MapObjectType type, CellPoint p) => GetObject(type, p.X, p.Y);

    /// <summary>The map's own value, ignoring pending edits.</summary>
    public T GetWithoutScratch<T>(MapObjectType type, int x, int y)
    {
        MapRegion map = RequireMap();
        return map.Rect.Contains(x, y) ? map.Get<T>(type, x, y) : default!;
    }

    public ushort? GetSelected(int x, int y) => Get(SelectedLayer, x, y);

    /// <summary>A copy of the cells of <paramref name="rect"/> (pending edits not included); cells beyond the map stay not defined.</summary>
    public MapRegion GetRegion(CellRect rect) => RequireMap().Extract(rect);

    /// <summary>
    /// The smallest rectangle of <paramref name="rect"/> holding every occupied cell of the layer, pending edits
    /// included; none when there is none. On per-tile layers a cell holding 0 counts as occupied.
    /// </summary>
    public CellRect? GetBounds(MapObjectType type, CellRect rect)
    {
        MapRegion map = RequireMap();
        CellRect area = rect.Intersect(map.Rect);
        if (area.Width <= 0 || area.Height <= 0)
        {
            return null;
        }

        var bounds = new BoundsBuilder();
        if (MapRegion.IsPerTile(type))
        {
            bounds.Add(map.LayerBounds(type, area));
            if (_scratchRect is { } pending)
            {
                bounds.Add(_scratch!.LayerBounds(type, pending.Intersect(area)));
            }

            return bounds.Result;
        }

        // Dictionary layers hold only their non-null values, so the entries are walked instead of every cell.
        foreach (CellPoint p in map.Entries(type).Keys)
        {
            if (area.Contains(p) && GetObject(type, p.X, p.Y) is not null)
            {
                bounds.Add(p.X, p.Y);
            }
        }

        if (_scratchRect is not null)
        {
            foreach (CellPoint p in _scratch!.Entries(type).Keys)
            {
                if (area.Contains(p) && InScratch(p.X, p.Y))
                {
                    bounds.Add(p.X, p.Y);
                }
            }
        }

        return bounds.Result;
    }

    internal MapRegion MapData => RequireMap();

    /// <summary>
    /// Lays a rectangle of grid numbers into the scratch as <see cref="Set(MapObjectType, int, int, ushort?)"/>
    /// would cell by cell (0 is passed as unset), with the pending rectangle grown once.
    /// </summary>
    internal void SetGrid(MapObjectType type, CellRect landed, Func<int, int, ushort> value)
    {
        CellRect inside = landed.Intersect(RequireMap().Rect);
        if (inside.Width <= 0 || inside.Height <= 0)
        {
            return;
        }

        for (int y = inside.Y; y < inside.YMax; y++)
        {
            for (int x = inside.X; x < inside.XMax; x++)
            {
                ushort v = value(x, y);
                _scratch!.Set(type, x, y, v == 0 ? null : v);
            }
        }

        ExpandScratch(inside.X, inside.Y);
        ExpandScratch(inside.XMax - 1, inside.YMax - 1);
        if (Drawing)
        {
            for (int y = inside.Y; y < inside.YMax; y++)
            {
                for (int x = inside.X; x < inside.XMax; x++)
                {
                    UpdateViewWithScratch(new CellPoint(x, y), type);
                }
            }
        }
    }

    private MapObjectType SelectedLayer => Palette?.SelectedObjectType ?? MapObjectType.Tile;

    private bool InScratch(int x, int y) => _scratchRect is { } r && r.Contains(x, y);

    private MapRegion RequireMap() => _mapData ?? throw new InvalidOperationException("The editor has no map yet");

    private void RequireSize(long width, long height)
    {
        MapSizeProblem problem = Settings.CheckSize(width, height);
        if (problem != MapSizeProblem.None)
        {
            throw new MapSizeException(width, height, problem, Settings.CellCap);
        }
    }

    private bool Drawing => View is not NoView;

    private void ApplyScratch()
    {
        if (_scratchRect is { } r)
        {
            _mapData!.ApplyRegion(_scratch!, r);
            _scratch!.ClearBlock(r.X, r.Y, r.Width, r.Height);
            _scratchRect = null;
        }
    }

    // The view has just been emptied, so only what holds something is sent: the grids row by row, the dictionary
    // layers by their entries, and the view draws its window once at the end.
    private void RedrawAll()
    {
        MapRegion map = RequireMap();
        if (!Drawing)
        {
            View.Reset(map.Width, map.Height);
            View.MoveTo(new Vector2(map.Width * 0.5f, map.Height * 0.5f));
            return;
        }

        // Begun before the reset, so a view that keeps its chunks does not draw the emptied map first.
        View.BeginManyCells();
        try
        {
            View.Reset(map.Width, map.Height);
            View.MoveTo(new Vector2(map.Width * 0.5f, map.Height * 0.5f));
            ushort[] row = new ushort[map.Width];
            for (MapObjectType layer = MapObjectType.Tile; layer < MapObjectType.PerTileSize; layer++)
            {
                for (int y = 0; y < map.Height; y++)
                {
                    map.ReadRow(layer, 0, y, row);
                    View.SetGridRow(layer, y, row);
                }
            }

            for (MapObjectType layer = MapObjectType.Region; layer < MapObjectType.Size; layer++)
            {
                View.ExpectEntries(layer, map.Entries(layer).Count);
                foreach (CellPoint p in map.Entries(layer).Keys)
                {
                    Send(p, layer, withScratch: false);
                }
            }
        }
        finally
        {
            View.EndManyCells();
        }
    }

    private struct BoundsBuilder
    {
        private int _x0, _y0, _x1, _y1;
        private bool _any;

        public readonly CellRect? Result => _any ? new CellRect(_x0, _y0, _x1 - _x0 + 1, _y1 - _y0 + 1) : null;

        public void Add(CellRect? rect)
        {
            if (rect is { } r)
            {
                Add(r.X, r.Y);
                Add(r.XMax - 1, r.YMax - 1);
            }
        }

        public void Add(int x, int y)
        {
            if (!_any)
            {
                (_x0, _y0, _x1, _y1, _any) = (x, y, x, y, true);
                return;
            }

            _x0 = Math.Min(_x0, x);
            _y0 = Math.Min(_y0, y);
            _x1 = Math.Max(_x1, x);
            _y1 = Math.Max(_y1, y);
        }
    }
}
