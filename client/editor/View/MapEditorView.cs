using System.Numerics;
using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Document.Chunks;
using MapEditor.Scene;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Pools;
using Quarn.Client.WorldView.Map;
using Quarn.Client.WorldView.Presentation;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.View;

/// <summary>
/// Draws the edited map, one chunked layer per kind of content, and owns the editor camera. It never reads the
/// document: the context pushes every cell's value through the setters, and only the window of chunks around the
/// camera exists as drawable objects, so a one-cell edit redraws one cell of one chunk.
/// </summary>
public sealed partial class MapEditorView : Behavior, IMapEditorView
{
    public const string ObjectLayer = "EditorObjectTiles";
    public const string CeilingLayer = "EditorCeilingTiles";
    public const string DarknessLayer = "EditorDarknessTiles";

    /// <summary>The window every layer keeps around the camera, in chunks, at least.</summary>
    public static readonly Int2 WindowChunks = new(40, 40);

    public static readonly Int2 ChunkCells = new(5, 5);

    private readonly List<ChunkView> _views = [];
    private readonly Dictionary<CellPoint, ushort> _regionMap = [];
    private readonly Dictionary<CellPoint, IOverride?> _overrideMap = [];
    private readonly Dictionary<CellPoint, SpawnZone?> _spawnZoneMap = [];
    private readonly Dictionary<CellPoint, ZonePointGroup?> _zoneMap = [];
    private readonly Dictionary<CellPoint, ZonePointGroup?> _areaZoneMap = [];

    private float _zoom = 1;
    private int _width;
    private int _height;
    private TileMap? _groundMap;
    private TileView? _groundView;
    private TileMap? _objectMap;
    private TileView? _objectView;
    private TileMap? _ceilingMap;
    private TileView? _ceilingView;
    private TileMap? _darknessMap;
    private DarknessView? _darknessView;
    private DictionaryView<RegionMarkerChunk, ushort, Region>? _regionView;
    private DictionaryView<OverrideMarkerChunk, IOverride?, Override>? _overrideView;
    private DictionaryView<SpawnZoneMarkerChunk, SpawnZone?, SpawnZoneObj>? _spawnZoneView;
    private DictionaryView<ZoneMarkerChunk, ZonePointGroup?, ZonePointObj>? _zoneView;
    private DictionaryView<ZoneMarkerChunk, ZonePointGroup?, ZonePointObj>? _areaZoneView;
    private BlendView? _blendView;
    private MarkerPools? _pools;
    private SpriteRenderer? _edge;
    private Vector2 _dragFrom;
    private bool _dragging;

    public Camera? Camera { get; set; }

    public float MinZoom { get; set; } = 10;

    public float MaxZoom { get; set; } = 100;

    public float DefaultZoom { get; set; } = 40;

    public MapEditorSelection? Selection { get; set; }

    /// <summary>The camera's half height in cells; a larger value shows more of the map.</summary>
    public float CurrentZoom => _zoom;

    public int Width => _width;

    public int Height => _height;

    /// <summary>The map point under the camera's centre.</summary>
    public Vector2 Position => Camera is { } c ? new Vector2(c.Object.LocalPosition.X, c.Object.LocalPosition.Y) : Vector2.Zero;

    /// <summary>Every layer's view made by the last reset, in the order made.</summary>
    public IReadOnlyList<ChunkView> Views => _views;

    public TileMap? GroundMap => GridMap(MapObjectType.Tile);

    public TileView? GroundView => _groundView;

    public BlendView? BlendView => _blendView;

    public TileView? ObjectView => _objectView;

    public TileView? CeilingView => _ceilingView;

    public DarknessView? DarknessView => _darknessView;

    public DictionaryView<RegionMarkerChunk, ushort, Region>? RegionView => _regionView;

    public DictionaryView<SpawnZoneMarkerChunk, SpawnZone?, SpawnZoneObj>? SpawnZoneView => _spawnZoneView;

    public DictionaryView<OverrideMarkerChunk, IOverride?, Override>? OverrideView => _overrideView;

    public DictionaryView<ZoneMarkerChunk, ZonePointGroup?, ZonePointObj>? ZoneView => _zoneView;

    public DictionaryView<ZoneMarkerChunk, ZonePointGroup?, ZonePointObj>? AreaZoneView => _areaZoneView;

    /// <summary>The line around the map, so that an empty map shows where it ends.</summary>
    public SpriteRenderer? Edge => _edge;

    /// <summary>The window the layers keep: 40 × 40 chunks, wider when the screen shows more than that at the largest zoom.</summary>
    public Int2 WindowSize { get; private set; } = WindowChunks;

    /// <summary>The editor's drawing order: the world's, with the editor's tile layers between the blends and the markings.</summary>
    public static string[] SortingLayerNames()
    {
        var names = new List<string>(WorldSortingLayers.Names);
        names.InsertRange(names.IndexOf(Quarn.Client.WorldView.Map.BlendView.SortingLayerName) + 1, [ObjectLayer, CeilingLayer, DarknessLayer]);
        return [.. names];
    }

    protected override void OnStart() => SetZoom(DefaultZoom);

    public void Reset(int width, int height)
    {
        // Rows gathered for the last map have no place in the next.
        DropRows();
        // The layers' chunks cost far more to make than to fill: a window of the same size keeps them.
        if (_groundMap != null && _objectMap != null && _ceilingMap != null && _darknessMap != null && _views.Count > 0 && FitWindow() == WindowSize)
        {
            Refill(width, height);
            return;
        }

        DestroyViews();
        _width = width;
        _height = height;
        _regionMap.Clear();
        _overrideMap.Clear();
        _spawnZoneMap.Clear();
        _zoneMap.Clear();
        _areaZoneMap.Clear();
        _pools ??= new MarkerPools(Object.Scene);
        WindowSize = FitWindow();
        var size = new Int2(width, height);

        _groundMap = new TileMap(size);
        _groundView = AddTiles(_groundMap, MapView.TileSortingLayer, null);
        _objectMap = new TileMap(size);
        _objectView = AddTiles(_objectMap, ObjectLayer, Library.Material?.Map3dMaterial?.MainTexture);
        _ceilingMap = new TileMap(size);
        _ceilingView = AddTiles(_ceilingMap, CeilingLayer, Library.Material?.CeilingMaterial?.MainTexture);

        _darknessMap = new TileMap(size);
        _darknessView = new DarknessView(WindowSize, ChunkCells, _darknessMap, Object.Scene);
        _darknessView.GenerateChunks();
        _darknessView.SetSortingLayer(DarknessLayer);
        _views.Add(_darknessView);
        _darknessView.SetActive(false);

        var pools = _pools;
        _regionView = AddMarkers<RegionMarkerChunk, ushort, Region>(p => _regionMap.GetValueOrDefault(p), () => new RegionMarkerChunk(pools.Regions));
        _overrideView = AddMarkers<OverrideMarkerChunk, IOverride?, Override>(p => _overrideMap.GetValueOrDefault(p), () => new OverrideMarkerChunk(pools.Overrides));
        _spawnZoneView = AddMarkers<SpawnZoneMarkerChunk, SpawnZone?, SpawnZoneObj>(p => _spawnZoneMap.GetValueOrDefault(p), () => new SpawnZoneMarkerChunk(pools.SpawnZones));
        _zoneView = AddMarkers<ZoneMarkerChunk, ZonePointGroup?, ZonePointObj>(p => _zoneMap.GetValueOrDefault(p), () => new ZoneMarkerChunk(pools.Zones));
        _areaZoneView = AddMarkers<ZoneMarkerChunk, ZonePointGroup?, ZonePointObj>(p => _areaZoneMap.GetValueOrDefault(p), () => new ZoneMarkerChunk(pools.AreaZones));
        _areaZoneView.SetActive(false);

        _blendView = new BlendView(WindowSize, ChunkCells, _groundMap, Object.Scene);
        _blendView.GenerateChunks();
        _views.Add(_blendView);
        ShowEdge(width, height);
        // A new map is looked at from its middle: the layers place their windows there once, not first where the
        // camera stood over the last map.
        if (Camera != null)
        {
            Camera.Object.LocalPosition = new Vector3(width * 0.5f, height * 0.5f, Camera.Object.LocalPosition.Z);
        }
        Follow();
    }

    // The same layers over emptied maps of the new size, shown as a new map shows them, looked at from its middle.
    private void Refill(int width, int height)
    {
        _width = width;
        _height = height;
        _regionMap.Clear();
        _overrideMap.Clear();
        _spawnZoneMap.Clear();
        _zoneMap.Clear();
        _areaZoneMap.Clear();
        var size = new Int2(width, height);
        _groundMap!.Reset(size);
        _objectMap!.Reset(size);
        _ceilingMap!.Reset(size);
        _darknessMap!.Reset(size);
        foreach (var view in _views)
        {
            view.SetActive(view != _darknessView && view != _areaZoneView);
        }
        ShowEdge(width, height);
        if (Camera != null)
        {
            Camera.Object.LocalPosition = new Vector3(width * 0.5f, height * 0.5f, Camera.Object.LocalPosition.Z);
        }
        Follow();
        // Chunks that kept their place still show the last map.
        if (!_manyCells)
        {
            DrawWindow();
        }
    }

    private TileView AddTiles(TileMap map, string layer, Texture? texture)
    {
        var view = new TileView(WindowSize, ChunkCells, map, Object.Scene);
        view.GenerateChunks();
        view.SetSortingLayer(layer);
        if (texture != null)
        {
            view.SetTexture(texture);
        }
        _views.Add(view);
        return view;
    }

    private DictionaryView<TChunk, TType, TObject> AddMarkers<TChunk, TType, TObject>(Func<CellPoint, TType> getter, Func<TChunk> make)
        where TChunk : DictionaryChunk<TType, TObject>
        where TObject : Behavior
    {
        var view = new DictionaryView<TChunk, TType, TObject>(WindowSize, ChunkCells, getter, make);
        view.GenerateChunks();
        _views.Add(view);
        return view;
    }

    // Wide screens at the largest zoom show more than 200 cells across; a narrower window would leave the sides undrawn.
    private Int2 FitWindow()
    {
        var (w, h) = Camera?.TargetSize ?? Runtime.Graphics.ScreenSize;
        float aspect = h <= 0 ? 16f / 9f : (float)w / h;
        int across = (int)MathF.Ceiling(((2 * MaxZoom * aspect) + (2 * ChunkCells.X)) / ChunkCells.X);
        int up = (int)MathF.Ceiling(((2 * MaxZoom) + (2 * ChunkCells.Y)) / ChunkCells.Y);
        return new Int2(Math.Max(WindowChunks.X, across), Math.Max(WindowChunks.Y, up));
    }

    private void DestroyViews()
    {
        foreach (var view in _views)
        {
            view.Destroy();
        }
        _views.Clear();
    }

    /// <summary>After the libraries were reloaded: the object and ceiling layers take the current textures and every cell is drawn again.</summary>
    public void Reload()
    {
        FlushRows();
        if (_objectView == null || _ceilingView == null || _groundView == null || _blendView == null)
        {
            return;
        }
        if (Library.Material?.Map3dMaterial?.MainTexture is { } objects)
        {
            _objectView.SetTexture(objects);
        }
        if (Library.Material?.CeilingMaterial?.MainTexture is { } ceilings)
        {
            _ceilingView.SetTexture(ceilings);
        }
        _objectView.Reload();
        // The ground, its blends and the ceilings draw from the new libraries too.
        _groundView.Reload();
        _ceilingView.Reload();
        _blendView.SetMaterial(Library.Material?.BlendMaterial);
        foreach (var chunk in _blendView.AllChunks)
        {
            var p = chunk.Position;
            for (int y = 0; y < chunk.Size.Y; y++)
            {
                for (int x = 0; x < chunk.Size.X; x++)
                {
                    _blendView.UpdateBlend(p.X + x, p.Y + y);
                }
            }
        }
    }

    private void ShowEdge(int width, int height)
    {
        if (_edge == null)
        {
            var obj = Object.Scene.CreateObject("map edge");
            _edge = obj.Add<SpriteRenderer>();
            _edge.Sprite = EditorSprites.MapEdge(Runtime.Graphics);
            _edge.DrawMode = SpriteDrawMode.Sliced;
            _edge.SortingLayer = WorldSortingLayers.Markings;
        }
        // A little outside the cells, so the line never covers the outer row of tiles.
        const float Margin = 0.25f;
        _edge.Object.LocalPosition = new Vector3(-Margin, -Margin, 0);
        _edge.Size = new Vector2(width + (2 * Margin), height + (2 * Margin));
    }

    public void UpdateSelection(bool visible, CellRect rect) => Selection?.UpdateSelection(visible, rect);

    // The middle button drags the map under the pointer, whatever tool is chosen.
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        bool drag = input.GetMouseButton(MouseButton.Middle);
        if (drag && _dragging)
        {
            MoveByScreen(_dragFrom - input.MousePosition);
        }
        _dragFrom = input.MousePosition;
        _dragging = drag;
    }

    protected override void OnDestroyed()
    {
        DestroyViews();
        _pools?.Clear();
    }

    /// <summary>One pool of marker objects per dictionary layer, kept across new maps.</summary>
    private sealed class MarkerPools(Quarn.Engine.Scenes.Scene scene)
    {
        public GameObjectPool Regions { get; } = Pool(scene, "region", static o => o.Add<Region>());

        public GameObjectPool Overrides { get; } = Pool(scene, "override", static o => o.Add<Override>());

        public GameObjectPool SpawnZones { get; } = Pool(scene, "spawn zone", static o =>
        {
            var marker = o.Add<SpawnZoneObj>();
            marker.SpriteView!.Sprite = EditorSprites.Frame(o.Runtime.Graphics);
        });

        public GameObjectPool Zones { get; } = Pool(scene, "zone", ZoneCell);

        public GameObjectPool AreaZones { get; } = Pool(scene, "area zone", ZoneCell);

        public void Clear()
        {
            Regions.Clear();
            Overrides.Clear();
            SpawnZones.Clear();
            Zones.Clear();
            AreaZones.Clear();
        }

        private static void ZoneCell(SceneObject o)
        {
            var marker = o.Add<ZonePointObj>();
            marker.SpriteView!.Sprite = ViewSprites.Cell(o.Runtime.Graphics);
        }

        private static GameObjectPool Pool(Quarn.Engine.Scenes.Scene scene, string name, Action<SceneObject> add) =>
            new(scene.Runtime.Time, () =>
            {
                var obj = scene.CreateObject(name);
                add(obj);
                return obj;
            });
    }
}
