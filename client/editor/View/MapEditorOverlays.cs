using System.Numerics;
using MapEditor.Document;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace MapEditor.View;

/// <summary>
/// The cell grid over the map: a plane of one repeated grid cell that covers the visible cells plus one on each
/// side, follows the camera cell by cell and stops at the map's edges.
/// </summary>
public sealed class MapEditorGrid : Behavior
{
    /// <summary>The plane's side in its own units; the scale makes it span the grid's cells.</summary>
    public const float PlaneSide = 10;

    private (int Width, int Height) _size;

    public Camera? Camera { get; set; }

    public MeshRenderer? MeshView { get; set; }

    public MapEditorContext? Context { get; set; }

    /// <summary>The grid's size in cells; (0, 0) until its first frame.</summary>
    public (int Width, int Height) Size => _size;

    /// <summary>A grid plane with its own material over a scene object.</summary>
    public static MapEditorGrid Make(SceneObject obj, Camera camera, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var renderer = obj.Add<MeshRenderer>();
        renderer.Mesh = PlaneMesh();
        renderer.Material = new Material(null, "editor grid") { MainTexture = ViewSprites.GridCell(obj.Runtime.Graphics) };
        renderer.SortingLayer = Quarn.Client.WorldView.Presentation.WorldSortingLayers.Markings;
        return obj.Add(new MapEditorGrid { Camera = camera, MeshView = renderer, Context = context });
    }

    // A flat square of PlaneSide units around the object's origin, its texture once across it.
    private static Mesh PlaneMesh()
    {
        const float H = PlaneSide / 2;
        var mesh = new Mesh { Name = "editor grid plane" };
        mesh.SetPositions([new Vector3(-H, -H, 0), new Vector3(H, -H, 0), new Vector3(H, H, 0), new Vector3(-H, H, 0)]);
        mesh.SetUv0([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        mesh.SetColors([Rgba.White, Rgba.White, Rgba.White, Rgba.White]);
        mesh.SetIndices([0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    protected override void OnUpdate()
    {
        UpdateSize();
        UpdatePosition();
    }

    /// <summary>The visible cells plus one on each side, never more than the map.</summary>
    public (int Width, int Height) GetTargetSize()
    {
        var (mapW, mapH) = MapSize();
        float h = Camera?.OrthographicSize ?? 0;
        var (sw, sh) = Camera?.TargetSize ?? Runtime.Graphics.ScreenSize;
        int cols = (int)MathF.Ceiling(2 * h * sw / Math.Max(1, sh));
        int rows = (int)MathF.Ceiling(2 * h);
        return (Math.Min(cols + 2, mapW), Math.Min(rows + 2, mapH));
    }

    public void UpdateSize()
    {
        var target = GetTargetSize();
        if (target != Size)
        {
            SetSize(target);
        }
    }

    public void SetSize((int Width, int Height) size)
    {
        _size = size;
        Object.LocalScale = new Vector3(size.Width / PlaneSide, size.Height / PlaneSide, 1);
        if (MeshView?.Material is { } material)
        {
            material.TextureScale = new Vector2(size.Width, size.Height);
        }
        Object.LocalPosition = new Vector3(size.Width * 0.5f, size.Height * 0.5f, 0);
    }

    /// <summary>Centres the grid on the camera's cell so that its edges fall on cell borders, kept within the map.</summary>
    public void UpdatePosition()
    {
        var (w, h) = Size;
        var (mapW, mapH) = MapSize();
        var camera = Camera?.Object.LocalPosition ?? Vector3.Zero;
        float gx = MathF.Truncate(camera.X) + (w % 2 == 1 ? 0.5f : 0);
        float gy = MathF.Truncate(camera.Y) + (h % 2 == 1 ? 0.5f : 0);
        gx = ClampLowFirst(gx, w / 2f, mapW - (w / 2f));
        gy = ClampLowFirst(gy, h / 2f, mapH - (h / 2f));
        Object.LocalPosition = new Vector3(gx, gy, Object.LocalPosition.Z);
    }

    private static float ClampLowFirst(float v, float low, float high) => v < low ? low : v > high ? high : v;

    private (int Width, int Height) MapSize() => Context is { HasMap: true } c ? (c.Rect.Width, c.Rect.Height) : (1, 1);
}

/// <summary>The marker of the map cell under the mouse pointer; hidden while the pointer is off the map.</summary>
public sealed class MapEditorIndicator : Behavior
{
    public MapEditorContext? Context { get; set; }

    public MapEditorView? View { get; set; }

    public SpriteRenderer? SpriteView { get; set; }

    protected override void OnCreated()
    {
        if (SpriteView == null)
        {
            SpriteView = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
            SpriteView.Sprite = ViewSprites.Indicator(Runtime.Graphics);
            SpriteView.SortingLayer = Quarn.Client.WorldView.Presentation.WorldSortingLayers.Markings;
        }
    }

    // After the camera has moved this frame.
    protected override void OnLateUpdate() => UpdatePosition(Runtime.Input.MousePosition);

    public void UpdatePosition(Vector2 mouse)
    {
        if (SpriteView == null)
        {
            return;
        }
        if (Context is { HasMap: true } context && View != null)
        {
            var world = View.GetWorldPosition(mouse);
            // Truncation, not flooring: within one cell left of or below the map still marks its first column or row.
            var p = new CellPoint((int)world.X, (int)world.Y);
            if (context.Rect.Contains(p.X, p.Y))
            {
                SpriteView.Enabled = true;
                Object.LocalPosition = new Vector3(p.X, p.Y, Object.LocalPosition.Z);
                return;
            }
        }
        SpriteView.Enabled = false;
    }
}

/// <summary>The frame around the selection rectangle, drawn at half scale so that twice the rectangle's size covers it.</summary>
public sealed class MapEditorSelection : Behavior
{
    public const float FrameScale = 0.5f;

    public SpriteRenderer? SpriteView { get; set; }

    protected override void OnCreated()
    {
        Object.LocalScale = new Vector3(FrameScale, FrameScale, FrameScale);
        if (SpriteView == null)
        {
            SpriteView = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
            SpriteView.Sprite = MapEditor.Scene.EditorSprites.Frame(Runtime.Graphics);
            SpriteView.DrawMode = SpriteDrawMode.Sliced;
            SpriteView.Enabled = false;
        }
    }

    public void UpdateSelection(bool enabled, CellRect rect)
    {
        if (SpriteView == null)
        {
            return;
        }
        SpriteView.Enabled = enabled;
        if (enabled)
        {
            Object.LocalPosition = new Vector3(rect.X, rect.Y, Object.LocalPosition.Z);
            SpriteView.Size = new Vector2(2 * rect.Width, 2 * rect.Height);
        }
    }
}
