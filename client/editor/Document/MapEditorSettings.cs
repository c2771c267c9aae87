using Quarn.Engine.Platform;

namespace MapEditor.Document;

/// <summary>Limits of the editor's document: how large a map may be and how much undo it keeps.</summary>
public sealed record MapEditorSettings
{
    /// <summary>16 Mi cells: a map and its scratch cost about 9 bytes a cell each, so this keeps both near 300 MB.</summary>
    public const long DefaultCellCap = 16L * 1024 * 1024;

    /// <summary>Preference keys: most cells of a map, most undo entries, most undo memory in megabytes.</summary>
    public const string KeyCellCap = "map_editor_cell_cap", KeyUndoEntries = "map_editor_undo_entries", KeyUndoMegabytes = "map_editor_undo_megabytes";

    public static MapEditorSettings Default { get; } = new();

    /// <summary>
    /// The limits stored in the preferences, each kept within what the document can hold; a missing or
    /// unusable value gives the default.
    /// </summary>
    public static MapEditorSettings Load(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        int cap = preferences.GetInt(KeyCellCap, (int)DefaultCellCap);
        int entries = preferences.GetInt(KeyUndoEntries, Default.UndoEntries);
        int megabytes = preferences.GetInt(KeyUndoMegabytes, (int)(Default.UndoBudgetBytes >> 20));
        return new MapEditorSettings
        {
            CellCap = cap > 0 ? Math.Min(cap, MapRegion.MaxCells) : DefaultCellCap,
            UndoEntries = entries > 0 ? entries : Default.UndoEntries,
            UndoBudgetBytes = megabytes > 0 ? (long)megabytes << 20 : Default.UndoBudgetBytes,
        };
    }

    /// <summary>Most cells (width × height) a map may have.</summary>
    public long CellCap { get; init; } = DefaultCellCap;

    /// <summary>Most changes the undo history keeps; the oldest are dropped first.</summary>
    public int UndoEntries { get; init; } = 1000;

    /// <summary>Most bytes the undo history's changes may hold together; the oldest are dropped first.</summary>
    public long UndoBudgetBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>Why a map of this size cannot be made, or <see cref="MapSizeProblem.None"/> when it can.</summary>
    public MapSizeProblem CheckSize(long width, long height) =>
        width <= 0 || height <= 0 ? MapSizeProblem.NotPositive
        : width > int.MaxValue || height > int.MaxValue || width * height > Math.Min(CellCap, MapRegion.MaxCells) ? MapSizeProblem.TooLarge
        : MapSizeProblem.None;
}

/// <summary>What is wrong with a requested map size.</summary>
public enum MapSizeProblem
{
    None,
    NotPositive,
    TooLarge,
}

/// <summary>A map size the document refuses, thrown before anything is allocated.</summary>
public sealed class MapSizeException : ArgumentException
{
    public MapSizeException(long width, long height, MapSizeProblem problem, long cellCap)
        : base(problem == MapSizeProblem.NotPositive
            ? $"A map needs a width and height of at least 1, not {width} x {height}"
            : $"A map of {width} x {height} cells is larger than the {cellCap} cells the editor allows")
    {
        Width = width;
        Height = height;
        Problem = problem;
        CellCap = cellCap;
    }

    public MapSizeException()
    {
    }

    public MapSizeException(string message)
        : base(message)
    {
    }

    public MapSizeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public long Width { get; }

    public long Height { get; }

    public MapSizeProblem Problem { get; }

    public long CellCap { get; }
}
