using System.Collections.Frozen;
using System.Runtime.CompilerServices;

namespace MapEditor.Document;

/// <summary>
/// A rectangle of cells with one value per layer. Cells are addressed from the region's own origin.
/// A cell of a layer is either not defined, or defined; a defined dictionary cell may hold nothing (null),
/// which in a scratch region is a pending removal. Per-tile cells have no such third state.
/// </summary>
/// <remarks>
/// Each per-tile layer is an array of numbers and each layer has one bit per cell for "defined", so a region
/// with every layer costs about eight bytes a cell; dictionaries hold only the non-null values, and "defined as
/// nothing" is a bit. A region may hold only some layers (an undo step holds those its change touched): an absent
/// layer reads as not defined, takes no writes, and block copies leave it alone on either side.
/// </remarks>
public sealed partial class MapRegion
{
    public const int PerTileLayers = (int)MapObjectType.PerTileSize;

    public const int Layers = (int)MapObjectType.Size;

    public const int DictionaryLayers = Layers - PerTileLayers;

    /// <summary>A layer mask holding every layer.</summary>
    public const int AllLayers = (1 << Layers) - 1;

    // The most cells one region may hold: the grids must stay indexable by int.
    public const long MaxCells = int.MaxValue / PerTileLayers;

    // Null where the region does not hold the layer.
    private readonly ushort[]?[] _values = new ushort[]?[PerTileLayers];
    private readonly ulong[]?[] _defined = new ulong[]?[Layers];
    private readonly Dictionary<CellPoint, object>?[] _dictionaries = new Dictionary<CellPoint, object>?[DictionaryLayers];
    private readonly int _cells;
    private CellRect _rect;

    public MapRegion(CellRect rect)
        : this(rect, AllLayers)
    {
    }

    /// <summary>A region holding only the layers of <paramref name="layers"/> (bit <c>1 &lt;&lt; layer</c> each).</summary>
    public MapRegion(CellRect rect, int layers)
    {
        if (rect.Width < 0 || rect.Height < 0 || (long)rect.Width * rect.Height > MaxCells)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "A region needs a size of at least 0 and at most " + MaxCells + " cells");
        }

        _rect = rect;
        _cells = rect.Width * rect.Height;
        for (int layer = 0; layer < Layers; layer++)
        {
            if ((layers & (1 << layer)) == 0)
            {
                continue;
            }

            _defined[layer] = new ulong[(_cells + 63) / 64];
            if (layer < PerTileLayers)
            {
                _values[layer] = new ushort[_cells];
            }
        }
    }

    /// <summary>The layers the region holds, as a mask.</summary>
    public int HeldLayers
    {
        get
        {
            int mask = 0;
            for (int layer = 0; layer < Layers; layer++)
            {
                mask |= _defined[layer] is null ? 0 : 1 << layer;
            }

            return mask;
        }
    }

    public static int LayerBit(MapObjectType type) => 1 << (int)type;

    /// <summary>Whether the region holds the layer at all.</summary>
    public bool Holds(MapObjectType type) => (uint)type < Layers && _defined[(int)type] is not null;

    public CellRect Rect
    {
        get => _rect;
        set
        {
            if (value.Width != _rect.Width || value.Height != _rect.Height)
            {
                throw new ArgumentException("A region's size is fixed; only its origin moves", nameof(value));
            }

            _rect = value;
        }
    }

    public int Width => _rect.Width;

    public int Height => _rect.Height;

    /// <summary>Approximate bytes the region holds, for the undo history's budget.</summary>
    public long MemoryBytes
    {
        get
        {
            long bytes = 96;
            foreach (ushort[]? grid in _values)
            {
                bytes += grid is null ? 0 : grid.LongLength * sizeof(ushort);
            }

            foreach (ulong[]? bits in _defined)
            {
                bytes += bits is null ? 0 : bits.LongLength * sizeof(ulong);
            }

            foreach (Dictionary<CellPoint, object>? dictionary in _dictionaries)
            {
                bytes += dictionary is null ? 0 : 64 + (dictionary.Count * 40L);
            }

            return bytes;
        }
    }

    /// <summary>Moves the region's origin; its cells stay addressed relative to the origin.</summary>
    public void MoveTo(CellPoint position) => _rect = new CellRect(position, _rect.Width, _rect.Height);

    public static bool IsPerTile(MapObjectType type) => (uint)type < PerTileLayers;

    public ushort? Get(MapObjectType type, int x, int y)
    {
        if (IsPerTile(type))
        {
            int cell = Cell(x, y);
            return IsDefined((int)type, cell) ? _values[(int)type]![cell] : null;
        }

        return Entry(type, x, y) is ushort value ? value : null;
    }

    public ushort? Get(MapObjectType type, CellPoint p) => Get(type, p.X, p.Y);

    /// <summary>The entry of a dictionary layer as <typeparamref name="T"/>; nothing stored gives the default.</summary>
    /// <remarks>A zone asked for where zones overlap is the top one.</remarks>
    public T Get<T>(MapObjectType type, int x, int y) => Entry(DictionaryOnly(type), x, y) is { } entry ? As<T>(entry) : default!;

    public T Get<T>(MapObjectType type, CellPoint p) => Get<T>(type, p.X, p.Y);

    /// <summary>The cell's value boxed, or null when it holds none.</summary>
    public object? GetObject(MapObjectType type, int x, int y)
    {
        if (IsPerTile(type))
        {
            return Get(type, x, y) is ushort value ? value : null;
        }

        return Entry(type, x, y);
    }

    public object? GetObject(MapObjectType type, CellPoint p) => GetObject(type, p.X, p.Y);

    public Option<object?> GetOption(MapObjectType type, int x, int y)
    {
        if (IsPerTile(type))
        {
            return Get(type, x, y) is ushort value ? new Option<object?>(true, value) : default;
        }

        return GetOption<object?>(type, x, y);
    }

    public Option<object?> GetOption(MapObjectType type, CellPoint p) => GetOption(type, p.X, p.Y);

    /// <summary>Defined (holding null or a value) or not defined, on a dictionary layer.</summary>
    public Option<T> GetOption<T>(MapObjectType type, int x, int y)
    {
        DictionaryOnly(type);
        if (!InExtent(x, y) || !IsDefined((int)type, Cell(x, y)))
        {
            return default;
        }

        return new Option<T>(true, Entry(type, x, y) is { } entry ? As<T>(entry) : default!);
    }

    public Option<T> GetOption<T>(MapObjectType type, CellPoint p) => GetOption<T>(type, p.X, p.Y);

    public bool HasValue(MapObjectType type, int x, int y) => IsPerTile(type) ? Get(type, x, y).HasValue : Entry(type, x, y) is not null;

    public bool HasValue(MapObjectType type, CellPoint p) => HasValue(type, p.X, p.Y);

    /// <summary>Whether the cell of the layer is defined at all (a pending change, in a scratch region).</summary>
    public bool IsDefined(MapObjectType type, int x, int y) => InExtent(x, y) && IsDefined((int)type, Cell(x, y));

    /// <summary>Per-tile: writes the grid. Dictionary: stores the value boxed; unset stores nothing, defined.</summary>
    public void Set(MapObjectType type, int x, int y, ushort? value)
    {
        if (IsPerTile(type))
        {
            int cell = Cell(x, y);
            ushort[] grid = Grid((int)type);
            if (value is ushort v)
            {
                grid[cell] = v;
                MarkDefined((int)type, cell);
            }
            else
            {
                grid[cell] = 0;
                ClearDefined((int)type, cell);
            }

            return;
        }

        StoreEntry(type, x, y, value is ushort number ? number : null);
    }

    public void Set(MapObjectType type, CellPoint p, ushort? value) => Set(type, p.X, p.Y, value);

    /// <summary>Dictionary layers only: stores the object under the cell, null included (defined as nothing).</summary>
    public void Set(MapObjectType type, int x, int y, object? value) => StoreEntry(DictionaryOnly(type), x, y, value);

    public void Set(MapObjectType type, CellPoint p, object? value) => Set(type, p.X, p.Y, value);

    /// <summary>Dictionary layers as <see cref="Set(MapObjectType, int, int, object?)"/>; per-tile layers unbox a 16-bit number (null unsets).</summary>
    public void SetObject(MapObjectType type, int x, int y, object? value)
    {
        if (IsPerTile(type))
        {
            Set(type, x, y, value is null ? null : (ushort)value);
            return;
        }

        StoreEntry(type, x, y, value);
    }

    public void SetObject(MapObjectType type, CellPoint p, object? value) => SetObject(type, p.X, p.Y, value);

    /// <summary>Makes every layer of the cell not defined.</summary>
    public void Remove(int x, int y)
    {
        int cell = Cell(x, y);
        for (int layer = 0; layer < Layers; layer++)
        {
            ClearDefined(layer, cell);
        }

        for (int layer = 0; layer < PerTileLayers; layer++)
        {
            if (_values[layer] is { } grid)
            {
                grid[cell] = 0;
            }
        }

        var key = new CellPoint(x, y);
        foreach (Dictionary<CellPoint, object>? dictionary in _dictionaries)
        {
            dictionary?.Remove(key);
        }
    }

    public void Remove(CellPoint p) => Remove(p.X, p.Y);

    /// <summary>Copies every layer of one cell, defined or not, without boxing the grid values.</summary>
    internal void CopyCellTo(int sx, int sy, MapRegion target, int tx, int ty)
    {
        int source = Cell(sx, sy);
        int destination = target.Cell(tx, ty);
        for (int layer = 0; layer < PerTileLayers; layer++)
        {
            if (!BothHold(target, layer))
            {
                continue;
            }

            bool defined = IsDefined(layer, source);
            target._values[layer]![destination] = defined ? _values[layer]![source] : (ushort)0;
            if (defined)
            {
                target.MarkDefined(layer, destination);
            }
            else
            {
                target.ClearDefined(layer, destination);
            }
        }

        // Every dictionary layer of the target becomes defined, holding the source's object or nothing.
        for (int slot = 0; slot < DictionaryLayers; slot++)
        {
            if (!BothHold(target, PerTileLayers + slot))
            {
                continue;
            }

            object? value = _dictionaries[slot] is { } dictionary && dictionary.TryGetValue(new CellPoint(sx, sy), out object? found) ? found : null;
            target.StoreSlot(slot, tx, ty, destination, value);
        }
    }

    /// <summary>Copies only the defined layers of one cell; the rest of the target cell stays as it was.</summary>
    internal void CopyDefinedTo(int sx, int sy, MapRegion target, int tx, int ty)
    {
        int source = Cell(sx, sy);
        int destination = target.Cell(tx, ty);
        for (int layer = 0; layer < PerTileLayers; layer++)
        {
            if (IsDefined(layer, source))
            {
                target.Grid(layer)[destination] = _values[layer]![source];
                target.MarkDefined(layer, destination);
            }
        }

        for (int slot = 0; slot < DictionaryLayers; slot++)
        {
            if (IsDefined(PerTileLayers + slot, source))
            {
                object? value = _dictionaries[slot] is { } dictionary && dictionary.TryGetValue(new CellPoint(sx, sy), out object? found) ? found : null;
                target.StoreSlot(slot, tx, ty, destination, value);
            }
        }
    }

    /// <summary>Whether any layer of the cell is defined.</summary>
    internal bool AnyDefined(int x, int y)
    {
        int cell = Cell(x, y);
        for (int layer = 0; layer < Layers; layer++)
        {
            if (IsDefined(layer, cell))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The non-null entries of a dictionary layer, keyed by cell index; empty when the layer has none.</summary>
    internal IReadOnlyDictionary<CellPoint, object> Entries(MapObjectType type) =>
        _dictionaries[(int)DictionaryOnly(type) - PerTileLayers] ?? s_none;

    private static readonly IReadOnlyDictionary<CellPoint, object> s_none = FrozenDictionary<CellPoint, object>.Empty;

    private object? Entry(MapObjectType type, int x, int y)
    {
        int slot = (int)type - PerTileLayers;
        if ((uint)slot >= DictionaryLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a layer");
        }

        return _dictionaries[slot] is { } dictionary && dictionary.TryGetValue(new CellPoint(x, y), out object? value) ? value : null;
    }

    private void StoreEntry(MapObjectType type, int x, int y, object? value)
    {
        int slot = (int)type - PerTileLayers;
        if ((uint)slot >= DictionaryLayers)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a layer");
        }

        StoreSlot(slot, x, y, Cell(x, y), value);
    }

    private void StoreSlot(int slot, int x, int y, int cell, object? value)
    {
        MarkDefined(PerTileLayers + slot, cell);
        if (value is null)
        {
            _dictionaries[slot]?.Remove(new CellPoint(x, y));
            return;
        }

        (_dictionaries[slot] ??= [])[new CellPoint(x, y)] = value;
    }

    private static T As<T>(object entry) => entry is ZoneStack stack && typeof(T) == typeof(ZonePointGroup) ? (T)(object)stack.Top : (T)entry;

    private static MapObjectType DictionaryOnly(MapObjectType type)
    {
        if (type is < MapObjectType.Region or > MapObjectType.AreaZone)
        {
            throw new ArgumentException($"{type} is not a dictionary layer", nameof(type));
        }

        return type;
    }

    private bool InExtent(int x, int y) => (uint)x < (uint)_rect.Width && (uint)y < (uint)_rect.Height;

    // A flat index would wrap into the next row, so the extent is checked on both axes.
    private int Cell(int x, int y)
    {
        if (!InExtent(x, y))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) lies outside the region's {_rect.Width} x {_rect.Height} cells");
        }

        return x + (y * _rect.Width);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsDefined(int layer, int cell)
    {
        return _defined[layer] is { } bits && (bits[cell >> 6] & (1UL << (cell & 63))) != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDefined(int layer, int cell)
    {
        Bits(layer)[cell >> 6] |= 1UL << (cell & 63);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ClearDefined(int layer, int cell)
    {
        if (_defined[layer] is { } bits)
        {
            bits[cell >> 6] &= ~(1UL << (cell & 63));
        }
    }

    private bool BothHold(MapRegion other, int layer) => _defined[layer] is not null && other._defined[layer] is not null;

    private ulong[] Bits(int layer) => _defined[layer] ?? throw Absent(layer);

    private ushort[] Grid(int layer) => _values[layer] ?? throw Absent(layer);

    private static InvalidOperationException Absent(int layer) =>
        new($"The region does not hold the {(MapObjectType)layer} layer");

    /// <summary>A value that may be not defined, as distinct from defined and holding nothing.</summary>
    public struct Option<T>
    {
        public Option(bool defined, T value)
        {
            Defined = defined;
            Value = value;
        }

        public bool Defined { get; set; }

        public T Value { get; set; }
    }
}
