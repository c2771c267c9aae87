using System.Numerics;
using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Client.WorldView.Map;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs;

namespace MapEditor.Scene;

/// <summary>
/// Draws the edited map's ground with the world's own tile and blend views, and marks its regions and spawn zones; owns the editor camera (wheel zooms, the middle button drags, the arrow keys pan). Objects,
/// ceilings, darkness, overrides and zones are not drawn yet. It keeps only what it draws: the document stays the map's owner.
/// </summary>
public sealed class GroundMapView : Behavior, IMapEditorView
{
    public const float DefaultZoom = 40;
    public const float MinZoom = 4;
    public const float MaxZoom = 60;

    /// <summary>Cells added around what the camera shows at the largest zoom, so panning never shows a gap.</summary>
    private const int WindowPadding = 8;

    private static readonly Int2 s_chunkSize = new(8, 8);

    private readonly Dictionary<Int2, Region> _regions = [];
    private readonly Dictionary<Int2, SpawnZoneObj> _spawnZones = [];
    private SpriteRenderer? _edge;
    private TileMap? _ground;
    private TileView? _groundView;
    private BlendView? _blendView;
    private Vector2 _dragFrom;
    private bool _dragging;

    public Camera? Camera { get; set; }

    /// <summary>The camera's half height in cells; a larger value shows more of the map.</summary>
    public float Zoom { get; private set; } = DefaultZoom;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The ground grid drawn; none before the first map.</summary>
    public TileMap? Ground => _ground;

    public TileView? GroundView => _groundView;

    public IReadOnlyDictionary<Int2, Region> Regions => _regions;

    public IReadOnlyDictionary<Int2, SpawnZoneObj> SpawnZones => _spawnZones;

    /// <summary>The map point under the camera's centre.</summary>
    public Vector2 Position => Camera is { } c ? new Vector2(c.Object.LocalPosition.X, c.Object.LocalPosition.Y) : Vector2.Zero;

    public void Reset(int width, int height)
    {
        _groundView?.Destroy();
        _blendView?.Destroy();
        foreach (var marker in _regions.Values)
        {
            marker.Object.Destroy();
        }
        foreach (var marker in _spawnZones.Values)
        {
            marker.Object.Destroy();
        }
        _regions.Clear();
        _spawnZones.Clear();
        Width = width;
        Height = height;
        _ground = new TileMap(new Int2(width, height));
        MakeViews(_ground);
        ShowEdge(width, height);
        Zoom = DefaultZoom;
        Follow();
    }

    /// <summary>The line around the map, so that an empty map shows where it ends.</summary>
    public SpriteRenderer? Edge => _edge;

    private void ShowEdge(int width, int height)
    {
        if (_edge == null)
        {
            var obj = Object.Scene.CreateObject("map edge");
            _edge = obj.Add<SpriteRenderer>();
            _edge.Sprite = EditorSprites.MapEdge(Runtime.Graphics);
            _edge.DrawMode = SpriteDrawMode.Sliced;
            _edge.SortingLayer = Quarn.Client.WorldView.Presentation.WorldSortingLayers.Markings;
        }
        // A little outside the cells, so the line never covers the outer row of tiles.
        const float margin = 0.25f;
        _edge.Object.LocalPosition = new Vector3(-margin, -margin, 0);
        _edge.Size = new Vector2(width + (2 * margin), height + (2 * margin));
    }

    private void MakeViews(TileMap ground)
    {
        var window = WindowChunks();
        _groundView = new TileView(window, s_chunkSize, ground, Object.Scene);
        _groundView.GenerateChunks();
        _groundView.SetSortingLayer(Quarn.Client.WorldView.Map.Map.TileSortingLayer);
        _blendView = new BlendView(window, s_chunkSize, ground, Object.Scene);
        _blendView.GenerateChunks();
    }

    /// <summary>
    /// Draws everything again with the libraries as they are now (after the game data was reloaded), from what the
    /// view holds: the document has nothing to send again.
    /// </summary>
    public void Reload()
    {
        if (_ground == null)
        {
            return;
        }
        _groundView?.Destroy();
        _blendView?.Destroy();
        MakeViews(_ground);
        foreach (var marker in _regions.Values)
        {
            marker.Setup(marker.Type, marker.Cell);
        }
        foreach (var marker in _spawnZones.Values)
        {
            marker.Setup(marker.Cell, marker.Zone);
        }
        Follow();
    }

    private Int2 WindowChunks()
    {
        var (w, h) = Camera?.TargetSize ?? Runtime.Graphics.ScreenSize;
        float aspect = h <= 0 ? 16f / 9f : (float)w / h;
        float cellsHigh = (MaxZoom * 2) + (WindowPadding * 2);
        float cellsWide = (MaxZoom * 2 * aspect) + (WindowPadding * 2);
        return new Int2((int)MathF.Ceiling(cellsWide / s_chunkSize.X), (int)MathF.Ceiling(cellsHigh / s_chunkSize.Y));
    }

    /// <summary>The map point under a screen position (pixels from the bottom-left); map points are world points.</summary>
    public Vector2 ScreenToMapPosition(Vector2 screen)
    {
        if (Camera == null)
        {
            return Vector2.Zero;
        }
        var world = Camera.ScreenToWorldPoint(screen);
        return new Vector2(world.X, world.Y);
    }

    public void MoveTo(Vector2 position)
    {
        if (Camera != null)
        {
            Camera.Object.LocalPosition = new Vector3(position.X, position.Y, Camera.Object.LocalPosition.Z);
        }
        Follow();
    }

    public void MoveBy(Vector2 delta) => MoveTo(Position + delta);

    public void SetZoom(float zoom)
    {
        Zoom = Math.Clamp(zoom, MinZoom, MaxZoom);
        if (Camera != null)
        {
            Camera.OrthographicSize = Zoom;
        }
    }

    public void UpdateSelection(bool visible, CellRect rect)
    {
    }

    public void SetGround(int x, int y, ushort value)
    {
        if (_ground == null || !_ground.InGrid(x, y) || _ground.GetTile(x, y).GroundType == value)
        {
            return;
        }
        _ground.SetTile(new CoordTile(new Int2(x, y), new Tile(value, 0, 0, 0)));
        _groundView!.UpdateTileSprite(x, y);
        _blendView!.UpdateBlend(x, y);
        _blendView.UpdateBlend(x + 1, y);
        _blendView.UpdateBlend(x - 1, y);
        _blendView.UpdateBlend(x, y + 1);
        _blendView.UpdateBlend(x, y - 1);
    }

    public void SetObject(int x, int y, ushort value)
    {
    }

    public void SetCeiling(int x, int y, ushort value)
    {
    }

    public void SetDarkness(int x, int y, byte value)
    {
    }

    public void SetRegion(int x, int y, ushort value) =>
        Mark(_regions, x, y, value != 0, static o => o.Add<Region>(), m => m.Setup((RegionType)value, new CellPoint(x, y)));

    public void SetOverride(int x, int y, IOverride? value)
    {
    }

    public void SetSpawnZone(int x, int y, SpawnZone? value) =>
        Mark(_spawnZones, x, y, value.HasValue, MakeSpawnZone, m => m.Setup(new CellPoint(x, y), value!.Value));

    // Zones cover whole maps (the camera zones), one marker per cell: they wait for the chunked view.
    public void SetZone(int x, int y, ZonePointGroup? group)
    {
    }

    public void SetAreaZone(int x, int y, ZonePointGroup? group)
    {
    }

    private static SpawnZoneObj MakeSpawnZone(SceneObject o)
    {
        var marker = o.Add<SpawnZoneObj>();
        marker.SpriteView!.Sprite = EditorSprites.Frame(o.Runtime.Graphics);
        return marker;
    }

    private void Mark<T>(Dictionary<Int2, T> markers, int x, int y, bool present, Func<SceneObject, T> make, Action<T> setup)
        where T : Behavior
    {
        var key = new Int2(x, y);
        if (!present)
        {
            if (markers.Remove(key, out var gone))
            {
                gone.Object.Destroy();
            }
            return;
        }
        if (!markers.TryGetValue(key, out var marker))
        {
            var obj = Object.Scene.CreateObject(typeof(T).Name);
            marker = make(obj);
            markers[key] = marker;
        }
        setup(marker);
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.Wheel.Y != 0 && !Runtime.Ui.IsTypingInput)
        {
            SetZoom(Zoom * MathF.Pow(0.9f, input.Wheel.Y));
        }
        // The right button is the alternate tool's, which pans by default.
        bool drag = input.GetMouseButton(MouseButton.Middle);
        if (drag && Camera != null)
        {
            var (_, h) = Camera.TargetSize;
            if (_dragging && h > 0)
            {
                Vector2 moved = (input.MousePosition - _dragFrom) * (2 * Zoom / h);
                MoveTo(Position - moved);
            }
            _dragFrom = input.MousePosition;
        }
        _dragging = drag;
        if (!Runtime.Ui.IsTypingInput)
        {
            float step = Zoom * 1.5f * Runtime.Time.Delta;
            var pan = new Vector2(
                (input.GetKey(KeyCode.ArrowRight) ? 1 : 0) - (input.GetKey(KeyCode.ArrowLeft) ? 1 : 0),
                (input.GetKey(KeyCode.ArrowUp) ? 1 : 0) - (input.GetKey(KeyCode.ArrowDown) ? 1 : 0));
            if (pan != Vector2.Zero)
            {
                MoveTo(Position + (pan * step));
            }
        }
        Follow();
    }

    // The chunk windows follow the camera; the chunks upload their changes in their own late update.
    private void Follow()
    {
        if (Camera != null)
        {
            Camera.OrthographicSize = Zoom;
        }
        _groundView?.SetViewPosition(Position);
        _blendView?.SetViewPosition(Position);
    }

    protected override void OnDestroyed()
    {
        _groundView?.Destroy();
        _blendView?.Destroy();
    }
}
