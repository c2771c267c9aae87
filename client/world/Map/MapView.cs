using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Lighting;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// The world's picture of the current map: the shared tile map, the four chunked views that draw it around the
/// camera (ground, objects, ceilings, blends), the darkness texture, and the tables the game asks about tiles:
/// walking, attacks, area and camera zones, overrides, labels and travel locations. Main thread only.
/// </summary>
public sealed class MapView : IWorldMap, IMapFrame
{
    /// <summary>Tiles added around the camera's half height.</summary>
    public const int ChunkTilePadding = 10;

    public const ushort LabelType = 8521;
    public const ushort LargeLabelType = 8522;
    public const ushort TravelLocationType = 8523;

    public const string TileSortingLayer = "TileMap";
    public const string CeilingSortingLayer = "Ceiling";

    private static readonly Int2 s_chunkSize = new(6, 6);

    private readonly World _world;
    private readonly Camera? _camera;
    private readonly Scene? _scene;
    private readonly Dictionary<Int2, IOverride> _overrides = new(TileKeyComparer.Instance);
    private readonly Dictionary<Int2, CameraZone> _cameraZonesPointMap = new(TileKeyComparer.Instance);
    private readonly HashSet<Int2> _noCameraPoints = new(TileKeyComparer.Instance);
    private readonly Dictionary<Int2, AreaZoneChunk> _areaZoneMap = new(TileKeyComparer.Instance);
    private readonly Dictionary<string, List<AreaZoneChunk>> _majorZones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CameraZone> _cameraZonesLabelMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Int2, ushort> _labels = new(TileKeyComparer.Instance);
    private readonly Dictionary<Int2, ushort> _travelLocations = new(TileKeyComparer.Instance);
    private readonly List<CameraZone> _dirtyCameraZones = [];
    private readonly DarknessTexture _darknessTexture = new();
    private readonly Func<Int2, IOverride?> _overrideGetter;
    private TileMap? _tileMap;
    private TileView? _tileView;
    private BlendView? _blendView;
    private ObjectView? _objectView;
    private CeilingView? _ceilingView;
    private ChunkView[] _chunkViews = [];
    private Int2 _viewChunkSize;
    private int _nextZoneId;
    private int _tilesOutside;
    private int _groundVersion;
    private (int X0, int Y0, int X1, int Y1, int Version, object? Textures) _coverAsked = (0, 0, -1, -1, -1, null);
    private bool _covered;
    private int _reservedTiles;

    public MapView(World world, Camera? camera = null, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _camera = camera;
        _scene = scene ?? camera?.Object.Scene;
        _overrideGetter = p => _overrides.GetValueOrDefault(p);
        if (ClientServices.Runtime != null)
        {
            _darknessTexture.Reset(1, 1);
        }
    }

    public Int2 Size { get; private set; }

    public TileMap? TileMap => _tileMap;

    public TileView? TileView => _tileView;

    public BlendView? BlendView => _blendView;

    public ObjectView? ObjectView => _objectView;

    public CeilingView? CeilingView => _ceilingView;

    public IReadOnlyList<ChunkView> ChunkViews => _chunkViews;

    public Int2 ViewChunkSizeNow => _viewChunkSize;

    public DarknessTexture DarknessTexture => _darknessTexture;

    /// <summary>
    /// The camera's orthographic half height and the screen size in pixels; read from the camera unless set (tests,
    /// tools).
    /// </summary>
    public Func<(float HalfHeight, int Width, int Height)>? ViewShape { get; set; }

    /// <summary>How many chunks cover the screen with at least the padding above and below it.</summary>
    public Int2 GetViewChunkSize()
    {
        var (width, height) = ViewTiles(ChunkTilePadding);
        int cx = s_chunkSize.X, cy = s_chunkSize.Y;
        return new Int2(Math.Max(1, (int)((width + cx - 1) / cx)), Math.Max(1, (int)((height + cy - 1) / cy)));
    }

    /// <summary>The view's width and height in tiles, with <paramref name="padding"/> tiles beyond each edge.</summary>
    private (float Width, float Height) ViewTiles(float padding)
    {
        var (h, sw, sh) = ViewShape?.Invoke() ?? CameraShape();
        float height = (h + padding) * 2;
        return (sh <= 0 ? height : height * sw / sh, height);
    }

    private (float, int, int) CameraShape()
    {
        if (_camera == null)
        {
            return (5f, 16, 9);
        }
        var (w, h) = _camera.TargetSize;
        return (_camera.OrthographicSize, w, h);
    }

    public void NewMap(Int2 size)
    {
        Size = size;
        _tilesOutside = 0;
        _groundVersion++;
        _tileView?.Destroy();
        _objectView?.Destroy();
        _ceilingView?.Destroy();
        _blendView?.Destroy();

        var tileMap = new TileMap(size, _world.Services.Definitions);
        _tileMap = tileMap;
        _viewChunkSize = GetViewChunkSize();

        _tileView = new TileView(_viewChunkSize, s_chunkSize, tileMap, _scene);
        _tileView.GenerateChunks();
        _tileView.SetSortingLayer(TileSortingLayer);

        _objectView = new ObjectView(_viewChunkSize, s_chunkSize, tileMap, _world, _overrideGetter);
        _objectView.GenerateChunks();

        _ceilingView = new CeilingView(_viewChunkSize, s_chunkSize, tileMap, _scene);
        _ceilingView.GenerateChunks();
        _ceilingView.SetSortingLayer(CeilingSortingLayer);

        _blendView = new BlendView(_viewChunkSize, s_chunkSize, tileMap, _scene);
        _blendView.GenerateChunks();

        _overrides.Clear();
        _chunkViews = [_tileView, _objectView, _ceilingView, _blendView];
        ReserveMergedRuns();

        if (ClientServices.Runtime != null && size.X > 0 && size.Y > 0)
        {
            _darknessTexture.Reset(size.X, size.Y);
        }

        _cameraZonesLabelMap.Clear();
        _cameraZonesPointMap.Clear();
        _dirtyCameraZones.Clear();
        _noCameraPoints.Clear();
        _areaZoneMap.Clear();
        _majorZones.Clear();
        _labels.Clear();
        _travelLocations.Clear();
    }

    /// <summary>
    /// Stores a tile and redraws it and the blends around it. A tile outside the map (from the game server or a
    /// map file) changes nothing and gives false; the first of a map is logged, so a flood cannot fill the log.
    /// </summary>
    public bool SetTile(CoordTile coordTile)
    {
        if (_tileMap == null || !_tileMap.SetTile(coordTile))
        {
            if (_tilesOutside++ == 0)
            {
                _world.Log(string.Format(CultureInfo.InvariantCulture, "Tile at {0} is outside the map of {1}; such tiles are skipped",
                    coordTile.Coordinates, Size));
            }
            return false;
        }
        int x = coordTile.Coordinates.X, y = coordTile.Coordinates.Y;
        var tile = coordTile.Tile;
        _groundVersion++;
        _tileView!.UpdateTileSprite(x, y);
        _objectView!.UpdateObject(x, y);
        _ceilingView!.UpdateCeilingSprite(x, y);
        _darknessTexture.SetDarkness(x, y, tile.Darkness);
        _blendView!.UpdateBlend(x, y);
        _blendView.UpdateBlend(x + 1, y);
        _blendView.UpdateBlend(x - 1, y);
        _blendView.UpdateBlend(x, y + 1);
        _blendView.UpdateBlend(x, y - 1);
        if (tile.ObjectType is LabelType or LargeLabelType)
        {
            _labels[coordTile.Coordinates] = tile.ObjectType;
        }
        else if (tile.ObjectType == TravelLocationType)
        {
            _travelLocations[coordTile.Coordinates] = TravelLocationType;
        }
        return true;
    }

    public void SetOverride(CoordOverride coordOverride)
    {
        var p = coordOverride.Coordinates;
        if (coordOverride.Override is { } value)
        {
            _overrides[p] = value;
        }
        else
        {
            _overrides.Remove(p);
        }
        _objectView?.UpdateObject(p.X, p.Y);
    }

    public IOverride? GetOverride(Int2 point) => _overrides.GetValueOrDefault(point);

    public Tile? GetTile(int x, int y) => _tileMap != null && _tileMap.InGrid(x, y) ? _tileMap.GetTile(x, y) : null;

    /// <summary>Walkable ground not covered by an object that stops the player.</summary>
    public bool CanWalk(int x, int y)
    {
        if (GetTile(x, y) is not { } tile)
        {
            return false;
        }
        var o = _tileMap!.GetDefinition(tile.ObjectType);
        if (o != null && (o.Flags & ObjectFlags.WalkablePlayer) == 0)
        {
            return false;
        }
        var g = _tileMap.GetDefinition(tile.GroundType);
        return g != null && (g.Flags & ObjectFlags.WalkablePlayer) != 0;
    }

    /// <summary>Whether the tile's object stops attacks; the ground never does.</summary>
    public bool BlockAttack(int x, int y)
    {
        if (GetTile(x, y) is not { } tile)
        {
            return false;
        }
        var o = _tileMap!.GetDefinition(tile.ObjectType);
        return o != null && (o.Flags & ObjectFlags.Passthrough) == 0;
    }

    /// <summary>Lets the darkness texture go with the scene that showed the map; the chunks' objects go with the scene.</summary>
    public void Release() => _darknessTexture.Release();

    public void SetViewPosition(Vector2 position, Vector2 viewSize)
    {
        if (_tileView == null)
        {
            return;
        }
        _tileView.SetViewPosition(position);
        _objectView!.SetViewPosition(position);
        _ceilingView!.SetViewPosition(position);
        _blendView!.SetViewPosition(position);
        if (ClientServices.Runtime != null)
        {
            var corner = position - (viewSize / 2);
            _darknessTexture.SetRect(new RectF(corner.X, corner.Y, viewSize.X, viewSize.Y));
        }
    }

    /// <summary>
    /// Whether fully opaque ground lies on every cell that meets the rectangle (world units), so that nothing
    /// drawn under the map could show there. Kept while the cells asked about and the ground stay the same.
    /// </summary>
    public bool GroundCovers(Vector2 min, Vector2 max)
    {
        if (_tileMap == null || !(min.X <= max.X && min.Y <= max.Y))
        {
            return false;
        }
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y), x1 = (int)MathF.Floor(max.X), y1 = (int)MathF.Floor(max.Y);
        var textures = Core.Libraries.Library.Texture;
        var asked = (x0, y0, x1, y1, _groundVersion, (object?)textures);
        if (asked == _coverAsked)
        {
            return _covered;
        }
        _coverAsked = asked;
        _covered = textures != null && x0 >= 0 && y0 >= 0 && x1 < Size.X && y1 < Size.Y && EveryCellOpaque(textures, x0, y0, x1, y1);
        return _covered;
    }

    private bool EveryCellOpaque(Core.Libraries.TextureLibrary textures, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!textures.IsOpaqueTile(_tileMap!.GetTileSprite(x, y).Sprite))
                {
                    return false;
                }
            }
        }
        return true;
    }

    public void SetRevealPosition(Vector2 position, bool force) => _ceilingView?.SetRevealPosition(position, force);

    public void UpdateRevealPosition() => _ceilingView?.UpdateRevealPosition();

    /// <summary>Once a frame: the darkness upload, and the views rebuilt when the screen shape or zoom changed.</summary>
    public void Update()
    {
        _darknessTexture.Update();
        FillCameraZones();
        if (_tileView == null)
        {
            return;
        }
        var v = GetViewChunkSize();
        if (v != _viewChunkSize)
        {
            _viewChunkSize = v;
            foreach (var view in _chunkViews)
            {
                view.SetViewChunkSize(v);
            }
        }
        ReserveMergedRuns();
    }

    /// <summary>
    /// A view's chunks of one material are drawn as one merged run of those the camera keeps: the chunks of a view
    /// lie in one plane, so at most the chunks a screen's width and height of tiles can cross, one more each way
    /// for a screen that does not start at a chunk's edge. The engine gets room for their tiles (four corners and
    /// six indices a tile) up front, so a run at a place where more chunks show than before takes no larger buffer
    /// in the middle of play; a zoom that shows more raises it again.
    /// </summary>
    private void ReserveMergedRuns()
    {
        // The ground, the blends and the ceilings are each a run of their own material.
        const int MergedViews = 3;
        if (ClientServices.Runtime is not { } runtime)
        {
            return;
        }
        var (width, height) = ViewTiles(0);
        int cx = s_chunkSize.X, cy = s_chunkSize.Y;
        int columns = Math.Min(_viewChunkSize.X, (int)MathF.Ceiling(width / cx) + 1);
        int rows = Math.Min(_viewChunkSize.Y, (int)MathF.Ceiling(height / cy) + 1);
        int tiles = columns * cx * rows * cy;
        if (tiles <= _reservedTiles)
        {
            return;
        }
        _reservedTiles = tiles;
        runtime.Graphics.ReserveMergedRuns(MergedViews, tiles * 4, tiles * 6);
    }

    public void AddAreaZone(Int2 offset, AreaZoneChunk zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        foreach (var point in zone.Points)
        {
            _areaZoneMap[point.Coordinates - offset] = zone;
        }
        int dash = zone.Label.IndexOf('-', StringComparison.Ordinal);
        if (dash >= 0)
        {
            string major = zone.Label[..dash];
            if (!_majorZones.TryGetValue(major, out var list))
            {
                _majorZones[major] = list = [];
            }
            list.Add(zone);
        }
    }

    public AreaZoneChunk? GetAreaZone(Int2 tile) => _areaZoneMap.GetValueOrDefault(tile);

    public IReadOnlyList<AreaZoneChunk>? GetAreaZones(string majorLabel) => _majorZones.GetValueOrDefault(majorLabel);

    /// <summary>
    /// Grows the label's zone to hold the point. The zone's rectangle is entered into the tile table once, after
    /// its last point, rather than again for every point: the same result without refilling a growing rectangle.
    /// </summary>
    public void AddCameraZonePoint(string label, Int2 point)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (!_cameraZonesLabelMap.TryGetValue(label, out var zone))
        {
            zone = new CameraZone(point, ++_nextZoneId);
            _cameraZonesLabelMap[label] = zone;
        }
        zone.Add(point);
        // Filled in the order of each zone's last point, so where rectangles overlap the zone filled last wins.
        _dirtyCameraZones.Remove(zone);
        _dirtyCameraZones.Add(zone);
    }

    public void AddNoCameraPoint(Int2 point)
    {
        _noCameraPoints.Add(point);
        _noCameraPoints.Add(new Int2(point.X + 1, point.Y));
        _noCameraPoints.Add(new Int2(point.X - 1, point.Y));
        _noCameraPoints.Add(new Int2(point.X, point.Y + 1));
        _noCameraPoints.Add(new Int2(point.X, point.Y - 1));
    }

    public CameraZone? GetCameraZone(Int2 point)
    {
        if (_noCameraPoints.Contains(point))
        {
            return null;
        }
        FillCameraZones();
        return _cameraZonesPointMap.GetValueOrDefault(point);
    }

    private void FillCameraZones()
    {
        if (_dirtyCameraZones.Count == 0)
        {
            return;
        }
        foreach (var zone in _dirtyCameraZones)
        {
            var b = zone.Bounds;
            for (int y = b.Y; y < b.Y + b.Height; y++)
            {
                for (int x = b.X; x < b.X + b.Width; x++)
                {
                    _cameraZonesPointMap[new Int2(x, y)] = zone;
                }
            }
        }
        _dirtyCameraZones.Clear();
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the label objects whose tile has a description override, with that text;
    /// into a kept list, so the HUD's periodic copy allocates nothing.
    /// </summary>
    public void GetLabels(List<(ushort Type, string Text, Int2 Point)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var (point, type) in _labels)
        {
            if (_overrides.GetValueOrDefault(point) is DescriptionOverride description)
            {
                into.Add((type, description.Description ?? string.Empty, point));
            }
        }
    }

    public IEnumerable<(ushort Type, Int2 Tile)> GetTravelLocations()
    {
        foreach (var (point, type) in _travelLocations)
        {
            yield return (type, point);
        }
    }

    public IEnumerable<WorldObject> GetObjects() => _objectView?.GetObjects() ?? [];

    public bool TryGetTile(int x, int y, out Tile tile)
    {
        tile = GetTile(x, y) ?? default;
        return _tileMap != null && _tileMap.InGrid(x, y);
    }

    public bool TryGetCameraZone(Int2 tile, out CameraZoneBounds zone)
    {
        if (GetCameraZone(tile) is not { } found)
        {
            zone = default;
            return false;
        }
        var b = found.Bounds;
        zone = new CameraZoneBounds(found.Id, b.X, b.Y, b.X + b.Width, b.Y + b.Height);
        return true;
    }

    void IWorldMap.SetTile(in CoordTile tile) => SetTile(tile);

    void IWorldMap.SetOverride(in CoordOverride tileOverride) => SetOverride(tileOverride);

    void IWorldMap.SetViewPosition(Vec2 position, Vec2 viewSize) =>
        SetViewPosition(new Vector2(position.X, position.Y), new Vector2(viewSize.X, viewSize.Y));

    void IWorldMap.SetRevealPosition(Vec2 position, bool force) => SetRevealPosition(new Vector2(position.X, position.Y), force);

    void IMapFrame.FrameUpdate() => Update();
}
