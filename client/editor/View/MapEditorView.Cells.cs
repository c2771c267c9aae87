using System.Numerics;
using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Client.WorldView.Map;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.View;

public sealed partial class MapEditorView
{
    private bool _manyCells;

    /// <summary>Cells are stored without being drawn until <see cref="EndManyCells"/>, which draws the window once.</summary>
    public void BeginManyCells() => _manyCells = true;

    public void EndManyCells()
    {
        FlushRows();
        _rows = null;
        _manyCells = false;
        DrawWindow();
    }

    // Only the window around the camera has chunks: loading them again draws every cell they show.
    private void DrawWindow()
    {
        foreach (ChunkView view in _views)
        {
            switch (view)
            {
                case TileChunkView tiles:
                    Reload(tiles);
                    break;
                case IReloadable markers:
                    markers.Reload();
                    break;
            }
        }
    }

    private static void Reload<T>(ChunkView<T> view)
        where T : class, IChunk
    {
        foreach (T chunk in view.AllChunks)
        {
            view.MoveChunk(chunk, chunk.Zone);
        }
    }

    /// <summary>While many cells come, a row goes straight into the layer's map, to be drawn at <see cref="EndManyCells"/>.</summary>
    public void SetGridRow(MapObjectType layer, int y, ReadOnlySpan<ushort> row)
    {
        TileMap? map = LayerMap(layer);
        if (!_manyCells || map is null)
        {
            // Each cell drawn as it comes, through the layer's own setter.
            for (int x = 0; x < row.Length; x++)
            {
                if (row[x] == 0)
                {
                    continue;
                }

                switch (layer)
                {
                    case MapObjectType.Tile:
                        SetGround(x, y, row[x]);
                        break;
                    case MapObjectType.Object:
                        SetObject(x, y, row[x]);
                        break;
                    case MapObjectType.Ceiling:
                        SetCeiling(x, y, row[x]);
                        break;
                    default:
                        SetDarkness(x, y, (byte)row[x]);
                        break;
                }
            }

            return;
        }

        if ((uint)y >= (uint)map.Size.Y)
        {
            return;
        }

        // A layer's map keeps a column's cells together, so rows are gathered a block at a time and written down
        // the columns: written along a row, every cell lands on another page.
        int width = Math.Min(row.Length, map.Size.X);
        if (_rowCount > 0 && (layer != _rowsLayer || y != _rowsY + _rowCount || _rowCount == BlockRows || width != _rowsWidth))
        {
            FlushRows();
        }
        if (_rowCount == 0)
        {
            (_rowsLayer, _rowsY, _rowsWidth) = (layer, y, width);
            if (_rows == null || _rows.Length < width * BlockRows)
            {
                _rows = new ushort[width * BlockRows];
            }
        }
        row[..width].CopyTo(_rows.AsSpan(_rowCount * width, width));
        _rowCount++;
    }

    private const int BlockRows = 64;
    private ushort[]? _rows;
    private MapObjectType _rowsLayer;
    private int _rowsY;
    private int _rowsWidth;
    private int _rowCount;

    private void DropRows() => _rowCount = 0;

    // Writes the gathered rows into their layer's map; anything that reads or writes a grid cell calls it first.
    private void FlushRows()
    {
        if (_rowCount == 0)
        {
            return;
        }
        int count = _rowCount;
        _rowCount = 0;
        TileMap map = GridMap(_rowsLayer)!;
        bool darkness = _rowsLayer == MapObjectType.Darkness;
        ushort[] rows = _rows!;
        for (int x = 0; x < _rowsWidth; x++)
        {
            for (int r = 0; r < count; r++)
            {
                ushort value = rows[(r * _rowsWidth) + x];
                if (value != 0)
                {
                    map.SetTile(new CoordTile(new Int2(x, _rowsY + r), darkness ? new Tile(0, 0, 0, (byte)value) : new Tile(value, 0, 0, 0)));
                }
            }
        }
    }

    // Growing a dictionary of half a million cells step by step copies it a dozen times over.
    public void ExpectEntries(MapObjectType layer, int count)
    {
        switch (layer)
        {
            case MapObjectType.Region: _regionMap.EnsureCapacity(_regionMap.Count + count); break;
            case MapObjectType.Override: _overrideMap.EnsureCapacity(_overrideMap.Count + count); break;
            case MapObjectType.SpawnZone: _spawnZoneMap.EnsureCapacity(_spawnZoneMap.Count + count); break;
            case MapObjectType.Zone: _zoneMap.EnsureCapacity(_zoneMap.Count + count); break;
            case MapObjectType.AreaZone: _areaZoneMap.EnsureCapacity(_areaZoneMap.Count + count); break;
        }
    }

    /// <summary>The map a grid layer's numbers are kept in, with every row given so far written into it.</summary>
    internal TileMap? GridMap(MapObjectType layer)
    {
        FlushRows();
        return LayerMap(layer);
    }

    private TileMap? LayerMap(MapObjectType layer) => layer switch
    {
        MapObjectType.Tile => _groundMap,
        MapObjectType.Object => _objectMap,
        MapObjectType.Ceiling => _ceilingMap,
        MapObjectType.Darkness => _darknessMap,
        _ => throw new ArgumentOutOfRangeException(nameof(layer), layer, "Not a grid layer"),
    };

    public void SetGround(int x, int y, ushort value)
    {
        FlushRows();
        if (Store(_groundMap, x, y, value) && !_manyCells)
        {
            UpdateTile(x, y);
        }
    }

    public void SetObject(int x, int y, ushort value)
    {
        FlushRows();
        if (Store(_objectMap, x, y, value) && !_manyCells)
        {
            UpdateObject(x, y);
        }
    }

    public void SetCeiling(int x, int y, ushort value)
    {
        FlushRows();
        if (Store(_ceilingMap, x, y, value) && !_manyCells)
        {
            UpdateCeiling(x, y);
        }
    }

    public void SetDarkness(int x, int y, byte value)
    {
        FlushRows();
        if (_darknessMap == null || !_darknessMap.InGrid(x, y) || _darknessMap.GetTile(x, y).Darkness == value)
        {
            return;
        }
        _darknessMap.SetTile(new CoordTile(new Int2(x, y), new Tile(0, 0, 0, value)));
        if (!_manyCells)
        {
            UpdateDarkness(x, y);
        }
    }

    // The marker layers keep entries only for cells that show something: a full redraw of a large map sends every
    // cell, and an entry per empty cell on five layers would cost gigabytes.
    public void SetRegion(int x, int y, ushort value)
    {
        // A region of 0 shows nothing, as no entry does.
        var p = new CellPoint(x, y);
        bool unchanged = _regionMap.TryGetValue(p, out ushort old) ? old == value : value == 0;
        if (unchanged)
        {
            return;
        }

        if (value == 0)
        {
            _regionMap.Remove(p);
        }
        else
        {
            _regionMap[p] = value;
        }

        if (!_manyCells)
        {
            UpdateRegion(x, y);
        }
    }

    public void SetOverride(int x, int y, IOverride? value)
    {
        if (Keep(_overrideMap, new CellPoint(x, y), value, value is null && !_overrideMap.ContainsKey(new CellPoint(x, y))))
        {
            UpdateOverride(x, y);
        }
    }

    public void SetSpawnZone(int x, int y, SpawnZone? value)
    {
        if (Keep(_spawnZoneMap, new CellPoint(x, y), value, value is null && !_spawnZoneMap.ContainsKey(new CellPoint(x, y))))
        {
            UpdateSpawnZone(x, y);
        }
    }

    public void SetZone(int x, int y, ZonePointGroup? group)
    {
        if (Keep(_zoneMap, new CellPoint(x, y), group, group is null && !_zoneMap.ContainsKey(new CellPoint(x, y))))
        {
            UpdateZone(x, y);
        }
    }

    public void SetAreaZone(int x, int y, ZonePointGroup? group)
    {
        if (Keep(_areaZoneMap, new CellPoint(x, y), group, group is null && !_areaZoneMap.ContainsKey(new CellPoint(x, y))))
        {
            UpdateAreaZone(x, y);
        }
    }

    /// <summary>How many cells a marker layer keeps an entry for: those that show something.</summary>
    internal int StoredCells(MapObjectType layer) => layer switch
    {
        MapObjectType.Region => _regionMap.Count,
        MapObjectType.Override => _overrideMap.Count,
        MapObjectType.SpawnZone => _spawnZoneMap.Count,
        MapObjectType.Zone => _zoneMap.Count,
        MapObjectType.AreaZone => _areaZoneMap.Count,
        _ => throw new ArgumentOutOfRangeException(nameof(layer), layer, "Not a marker layer"),
    };

    // Stores a marker layer's value (none removes the entry); false when the cell already shows it and needs no redraw.
    private bool Keep<T>(Dictionary<CellPoint, T> map, CellPoint p, T value, bool unchanged)
    {
        if (unchanged)
        {
            return false;
        }

        if (value is null)
        {
            map.Remove(p);
        }
        else
        {
            map[p] = value;
        }

        return !_manyCells;
    }

    // Writes a tile layer's value into its map; false when the cell is off the map or already shows it.
    private static bool Store(TileMap? map, int x, int y, ushort value)
    {
        if (map == null || !map.InGrid(x, y) || map.GetTile(x, y).GroundType == value)
        {
            return false;
        }
        map.SetTile(new CoordTile(new Int2(x, y), new Tile(value, 0, 0, 0)));
        return true;
    }

    /// <summary>Redraws the ground at a cell and the blend edges of the cell and its four neighbours.</summary>
    public void UpdateTile(int x, int y)
    {
        _groundView?.UpdateTileSprite(x, y);
        if (_blendView == null)
        {
            return;
        }
        _blendView.UpdateBlend(x, y);
        _blendView.UpdateBlend(x + 1, y);
        _blendView.UpdateBlend(x - 1, y);
        _blendView.UpdateBlend(x, y + 1);
        _blendView.UpdateBlend(x, y - 1);
    }

    public void UpdateObject(int x, int y) => _objectView?.UpdateTileSprite(x, y);

    public void UpdateCeiling(int x, int y) => _ceilingView?.UpdateTileSprite(x, y);

    public void UpdateDarkness(int x, int y) => _darknessView?.UpdateDarkness(x, y);

    public void UpdateRegion(int x, int y) => _regionView?.Update(x, y);

    public void UpdateOverride(int x, int y) => _overrideView?.Update(x, y);

    public void UpdateSpawnZone(int x, int y) => _spawnZoneView?.Update(x, y);

    public void UpdateZone(int x, int y) => _zoneView?.Update(x, y);

    public void UpdateAreaZone(int x, int y) => _areaZoneView?.Update(x, y);

    public bool TileVisibility
    {
        get => IsShown(_groundView);
        set
        {
            _groundView?.SetActive(value);
            _blendView?.SetActive(value);
        }
    }

    public bool ObjectVisibility { get => IsShown(_objectView); set => _objectView?.SetActive(value); }

    public bool CeilingVisibility { get => IsShown(_ceilingView); set => _ceilingView?.SetActive(value); }

    public bool DarknessVisibility { get => IsShown(_darknessView); set => _darknessView?.SetActive(value); }

    public bool RegionVisibility { get => IsShown(_regionView); set => _regionView?.SetActive(value); }

    public bool OverrideVisibility { get => IsShown(_overrideView); set => _overrideView?.SetActive(value); }

    public bool SpawnZoneVisibility { get => IsShown(_spawnZoneView); set => _spawnZoneView?.SetActive(value); }

    public bool ZoneVisibility { get => IsShown(_zoneView); set => _zoneView?.SetActive(value); }

    public bool AreaZoneVisibility { get => IsShown(_areaZoneView); set => _areaZoneView?.SetActive(value); }

    private static bool IsShown(ChunkView? view) => view is { Active: true };

    public bool ShowsLayer(MapObjectType layer) => layer switch
    {
        MapObjectType.Tile => TileVisibility,
        MapObjectType.Object => ObjectVisibility,
        MapObjectType.Ceiling => CeilingVisibility,
        MapObjectType.Darkness => DarknessVisibility,
        MapObjectType.Region => RegionVisibility,
        MapObjectType.Override => OverrideVisibility,
        MapObjectType.SpawnZone => SpawnZoneVisibility,
        MapObjectType.Zone => ZoneVisibility,
        MapObjectType.AreaZone => AreaZoneVisibility,
        _ => false,
    };

    /// <summary>Shows or hides one layer, as its toggle does.</summary>
    public void SetLayerVisibility(MapObjectType layer, bool visible)
    {
        switch (layer)
        {
            case MapObjectType.Tile: TileVisibility = visible; break;
            case MapObjectType.Object: ObjectVisibility = visible; break;
            case MapObjectType.Ceiling: CeilingVisibility = visible; break;
            case MapObjectType.Darkness: DarknessVisibility = visible; break;
            case MapObjectType.Region: RegionVisibility = visible; break;
            case MapObjectType.Override: OverrideVisibility = visible; break;
            case MapObjectType.SpawnZone: SpawnZoneVisibility = visible; break;
            case MapObjectType.Zone: ZoneVisibility = visible; break;
            case MapObjectType.AreaZone: AreaZoneVisibility = visible; break;
        }
    }

    /// <summary>Places the camera over a map point, kept within the map (its far edges included).</summary>
    public void MoveTo(Vector2 position)
    {
        float x = Math.Clamp(position.X, 0, _width);
        float y = Math.Clamp(position.Y, 0, _height);
        if (Camera != null)
        {
            Camera.Object.LocalPosition = new Vector3(x, y, Camera.Object.LocalPosition.Z);
        }
        Follow();
    }

    public void MoveBy(Vector2 delta) => MoveTo(Position + delta);

    /// <summary>Moves the camera by a distance in pixels, as a drag of the map would.</summary>
    public void MoveByScreen(Vector2 screenDelta)
    {
        var target = GetWorldPosition(screenDelta + ScreenCentre());
        MoveBy(target - Position);
    }

    /// <summary>Zooms by a step, keeping the map point under the anchor where it is on the screen.</summary>
    public void Zoom(float delta, Vector2 screenAnchor)
    {
        float zoom = Math.Clamp(_zoom + delta, MinZoom, MaxZoom);
        if (zoom == _zoom)
        {
            return;
        }
        var centre = GetWorldPosition(ScreenCentre());
        var anchor = GetWorldPosition(screenAnchor);
        MoveBy((anchor - centre) * (1 - (zoom / _zoom)));
        SetZoom(zoom);
    }

    public void SetZoom(float zoom)
    {
        _zoom = zoom;
        if (Camera != null)
        {
            Camera.OrthographicSize = zoom;
        }
    }

    /// <summary>The middle of the screen in whole pixels.</summary>
    public Vector2 ScreenCentre()
    {
        var (w, h) = Camera?.TargetSize ?? Runtime.Graphics.ScreenSize;
        return new Vector2(w / 2, h / 2);
    }

    /// <summary>The world point under a screen position, depth dropped.</summary>
    public Vector2 GetWorldPosition(Vector2 screenPosition)
    {
        if (Camera == null)
        {
            return Vector2.Zero;
        }
        var world = Camera.ScreenToWorldPoint(screenPosition);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Map points are world points.</summary>
    public Vector2 ScreenToMapPosition(Vector2 screenPosition) => GetWorldPosition(screenPosition);

    // Every layer re-centres its window on the camera's cell.
    private void Follow()
    {
        FlushRows();
        var p = Position;
        var cell = new Vector2(MathF.Truncate(p.X), MathF.Truncate(p.Y));
        foreach (var view in _views)
        {
            view.SetViewPosition(cell);
        }
    }
}
