using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Core.Utilities;

namespace MapEditor.Tools.Fill;

/// <summary>
/// Stamps copies of the selection's map cells with their bottom-left cell on the pointer; with Shift the stamps
/// snap to the tiling of the map by selection-sized tiles that has a tile on the selection. One undo step a stroke.
/// </summary>
public sealed class TileTool : MapEditorTool
{
    private CellPoint? _last;

    /// <summary>The cell of the last stamp; kept across strokes, so a stroke begun there stamps nothing until it moves.</summary>
    public CellPoint? Last => _last;

    public static bool IsGridLocked() => ControlKeys.IsShift;

    /// <summary>The remainder of x by m, never negative.</summary>
    public static int Mod(int x, int m) => ((x % m) + m) % m;

    /// <summary>Where a stamp at <paramref name="cell"/> lands: snapped to the selection's tiling when locked.</summary>
    public static CellPoint StampCell(CellPoint cell, CellRect selection, bool gridLocked) => gridLocked
        ? new CellPoint(cell.X - Mod(cell.X - selection.X, selection.Width), cell.Y - Mod(cell.Y - selection.Y, selection.Height))
        : cell;

    public void Draw(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.GetSelection() is not { Width: > 0, Height: > 0 } s)
        {
            return;
        }

        CellPoint c = TruncatedCell(coordinates);
        if (!context.InGrid(c))
        {
            return;
        }

        c = StampCell(c, s, IsGridLocked());
        if (_last == c)
        {
            return;
        }

        MapRegion region = context.GetRegion(s);
        region.MoveTo(c);
        context.SetRegion(region);
        _last = c;
    }

    public override void Begin(Vector2 coordinates, MapEditorContext context) => Draw(coordinates, context);

    public override void Update(Vector2 coordinates, MapEditorContext context) => Draw(coordinates, context);

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.CommitChanges();
    }

    public override void Cancel(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.DiscardChanges();
    }
}
