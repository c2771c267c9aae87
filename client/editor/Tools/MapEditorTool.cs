using System.Numerics;
using MapEditor.Document;

namespace MapEditor.Tools;

/// <summary>
/// One editing tool of the map editor. The controller feeds it the pointer's map position every frame and turns
/// the pointer buttons into strokes: <see cref="Begin"/>, any number of <see cref="Update"/>, then <see cref="End"/>
/// or <see cref="Cancel"/>. Between strokes it gets <see cref="UpdateInactive"/>. Tools touch the map only through
/// the context; one object per tool type is made and kept, so settings survive putting a tool down.
/// </summary>
public abstract class MapEditorTool
{
    private PreviewOverlay? _preview;

    /// <summary>What the indicator bar shows for this tool; rewritten as its state changes.</summary>
    public string IndicatorText { get; protected set; } = string.Empty;

    /// <summary>
    /// The tool's own hover preview, drawn over the map without touching the pending edits, so clearing it never
    /// takes a paste or a move with it.
    /// </summary>
    protected PreviewOverlay Preview => _preview ??= new PreviewOverlay();

    /// <summary>The pointer button bound to the tool went down; <see cref="CancelInactive"/> ran just before.</summary>
    public virtual void Begin(Vector2 coordinates, MapEditorContext context)
    {
    }

    /// <summary>The tool was replaced while a stroke was in progress.</summary>
    public virtual void Cancel(MapEditorContext context)
    {
    }

    /// <summary>The tool was replaced between strokes, or a stroke is about to begin.</summary>
    public virtual void CancelInactive(MapEditorContext context)
    {
    }

    /// <summary>Decrease key <paramref name="index"/> fired (0: brush size, 1: the second setting); true when used.</summary>
    public virtual bool Decrease(int index) => false;

    public virtual void End(Vector2 coordinates, MapEditorContext context)
    {
    }

    /// <summary>Increase key <paramref name="index"/> fired (0: brush size, 1: the second setting); true when used.</summary>
    public virtual bool Increase(int index) => false;

    /// <summary>Every frame of a stroke.</summary>
    public virtual void Update(Vector2 coordinates, MapEditorContext context)
    {
    }

    /// <summary>Every frame between strokes.</summary>
    public virtual void UpdateInactive(Vector2 coordinates, MapEditorContext context)
    {
    }

    /// <summary>The cell holding a map point, each coordinate truncated toward 0 (so −0.5 gives 0).</summary>
    public static CellPoint TruncatedCell(Vector2 p) => new((int)p.X, (int)p.Y);

    /// <summary>The cell holding a map point, each coordinate floored (so −0.5 gives −1).</summary>
    public static CellPoint FlooredCell(Vector2 p) => new((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
}
