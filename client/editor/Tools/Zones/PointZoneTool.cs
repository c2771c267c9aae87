using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools.Brushes;
using MapEditor.Ui;

namespace MapEditor.Tools.Zones;

/// <summary>The editor of one zone's settings, which changes the zone in place.</summary>
public interface IZonePointMenu
{
    void Show(ZonePointGroup group, MapObjectType layer);
}

/// <summary>
/// Paints zones with the brush: every cell of a zone holds the same group. A stroke begun on a zone paints into it,
/// one begun on empty ground starts a new zone there; a plain click on a zone (no other cell touched) opens its
/// menu after the commit. In remove mode the brush clears zone cells. Where zones overlap, the brush works on the
/// top one: painting moves a cell from it into the current zone, removing takes it from it, and the zones beneath
/// keep the cell.
/// </summary>
public abstract class PointZoneTool : DrawTool
{
    // Shown over cells of no zone while hovering; never stored in the map.
    private static readonly ZonePointGroup s_previewGroup = new();

    private HashSet<CellPoint> _shown = [];
    private HashSet<CellPoint> _next = [];
    private ZonePointGroup? _shownGroup;
    private ZonePointGroup? _currentGroup;
    private bool _isRemoving;
    private bool _showMenu;
    private CellPoint _startCoords;
    private (bool Removing, int Size, CellPoint? Line) _labelKey = (false, 0, null);
    private string _label = string.Empty;

    /// <summary>The layer the tool paints.</summary>
    public abstract MapObjectType MapObjectType { get; }

    public IZonePointMenu? Menu { get; set; }

    public bool IsRemoving => _isRemoving;

    /// <summary>The group being painted or, between strokes, the one under the pointer.</summary>
    public ZonePointGroup? CurrentGroup => _currentGroup;

    /// <summary>Whether the group the hover shows is the stand-in for empty ground.</summary>
    public bool PreviewsEmptyGround => ReferenceEquals(_currentGroup, s_previewGroup);

    /// <summary>Opens the zone's menu.</summary>
    protected virtual void ShowMenu(MapEditorContext context, ZonePointGroup group) => Menu?.Show(group, MapObjectType);

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _startCoords = FlooredCell(coordinates);
        // A click in remove mode only clears: it must never open the menu on the hover's group.
        _showMenu = !_isRemoving;
        if (!_isRemoving)
        {
            _currentGroup = GroupAt(context, _startCoords, withScratch: true);
            if (_currentGroup is null)
            {
                _showMenu = false;
                // A new zone starts only where the stroke may paint; outside the selection nothing is written.
                if (context.InSelection(_startCoords.X, _startCoords.Y))
                {
                    _currentGroup = new ZonePointGroup();
                    context.Set<ZonePointGroup?>(MapObjectType, _startCoords, _currentGroup);
                }
            }
        }

        base.Begin(coordinates, context);
    }

    public override void End(Vector2 coordinates, MapEditorContext context)
    {
        base.End(coordinates, context);
        if (_currentGroup is { } group && _showMenu)
        {
            ShowMenu(context, group);
        }

        _currentGroup = null;
    }

    public override void Cancel(MapEditorContext context)
    {
        ClearZonePreview(context);
        base.Cancel(context);
        _currentGroup = null;
    }

    public override void CancelInactive(MapEditorContext context)
    {
        ClearZonePreview(context);
        base.CancelInactive(context);
    }

    public override void UpdateInactive(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The committed map only: the preview's own cells must not be read back as a zone.
        _currentGroup = GroupAt(context, FlooredCell(coordinates), withScratch: false) ?? s_previewGroup;
        _next.Clear();
        base.UpdateInactive(coordinates, context);
        ShowZonePreview(context);
    }

    public override bool Increase(int index)
    {
        if (index == 1)
        {
            _isRemoving = !_isRemoving;
            return true;
        }

        return base.Increase(index);
    }

    public override bool Decrease(int index)
    {
        if (index == 1)
        {
            _isRemoving = !_isRemoving;
            return true;
        }

        return base.Decrease(index);
    }

    protected override void Set(CellPoint coordinates, MapEditorContext context, bool preview)
    {
        if (preview)
        {
            if (context.InGrid(coordinates))
            {
                _next.Add(coordinates);
            }

            return;
        }

        if (coordinates != _startCoords || _isRemoving)
        {
            _showMenu = false;
        }

        // Worked out from the committed cell, so a stroke that passes a cell twice changes it once; the zones beneath
        // the top one (a map's nested zones) keep the cell.
        object? committed = context.GetWithoutScratch<object?>(MapObjectType, coordinates.X, coordinates.Y);
        if (_isRemoving)
        {
            if (ZoneCells.Top(committed) is not null || ZoneCells.Top(context.GetObject(MapObjectType, coordinates)) is not null)
            {
                context.Set<object?>(MapObjectType, coordinates, ZoneCells.WithoutTop(committed));
            }

            return;
        }

        if (_currentGroup is null || ZoneCells.Contains(context.GetObject(MapObjectType, coordinates), _currentGroup))
        {
            return;
        }

        context.Set<object?>(MapObjectType, coordinates, ZoneCells.Painted(committed, _currentGroup));
    }

    /// <summary>"Drawing 1x1" or "Removing 3x3", led by "(3, 1) " while a line is previewed.</summary>
    protected override string GetToolLabel(CellPoint? size, MapEditorContext context)
    {
        var key = (_isRemoving, BrushSize, size);
        // Asked every frame while hovering: built again only when something in it changed.
        if (key != _labelKey || _label.Length == 0)
        {
            _labelKey = key;
            _label = ToolLabels.ZoneBrush(_isRemoving, BrushSize, size);
        }

        return _label;
    }

    private ZonePointGroup? GroupAt(MapEditorContext context, CellPoint cell, bool withScratch) =>
        ZoneCells.Top(withScratch
            ? context.GetObject(MapObjectType, cell)
            : context.GetWithoutScratch<object?>(MapObjectType, cell.X, cell.Y));

    // Puts back the cells the brush left, then shows the brush's cells in the hovered group's colour
    // (or as cleared, in remove mode).
    private void ShowZonePreview(MapEditorContext context)
    {
        ZonePointGroup? shown = _isRemoving ? null : _currentGroup;
        bool changed = !ReferenceEquals(shown, _shownGroup);
        foreach (CellPoint p in _shown)
        {
            if (!_next.Contains(p))
            {
                Restore(context, p);
            }
        }

        foreach (CellPoint p in _next)
        {
            if (changed || !_shown.Contains(p))
            {
                Send(context, p, shown);
            }
        }

        (_shown, _next) = (_next, _shown);
        _next.Clear();
        _shownGroup = shown;
    }

    private void ClearZonePreview(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (CellPoint p in _shown)
        {
            Restore(context, p);
        }

        _shown.Clear();
        _shownGroup = null;
    }

    private void Restore(MapEditorContext context, CellPoint p)
    {
        // The map may have been replaced since the cell was shown.
        if (context.InGrid(p))
        {
            context.UpdateViewWithScratch(p, MapObjectType);
        }
    }

    private void Send(MapEditorContext context, CellPoint p, ZonePointGroup? group)
    {
        if (MapObjectType == MapObjectType.AreaZone)
        {
            context.View.SetAreaZone(p.X, p.Y, group);
        }
        else
        {
            context.View.SetZone(p.X, p.Y, group);
        }
    }
}

/// <summary>Paints the zones of the map.</summary>
public sealed class ZoneTool : PointZoneTool
{
    public override MapObjectType MapObjectType => MapObjectType.Zone;
}

/// <summary>Paints the weather (area) zones of the map.</summary>
public sealed class WeatherZoneTool : PointZoneTool
{
    public override MapObjectType MapObjectType => MapObjectType.AreaZone;
}

/// <summary>Joins both zone tools to the zone dialog.</summary>
public static class ZoneToolMenus
{
    public static void Join(MapEditorToolController tools, IZonePointMenu menu)
    {
        ArgumentNullException.ThrowIfNull(tools);
        foreach (MapEditorToolType type in (ReadOnlySpan<MapEditorToolType>)[MapEditorToolType.Zone, MapEditorToolType.WeatherZone])
        {
            if (tools.GetToolFromType(type) is PointZoneTool tool)
            {
                tool.Menu = menu;
            }
        }
    }
}
