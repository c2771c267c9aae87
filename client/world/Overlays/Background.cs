using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.World.Overlays;

/// <summary>
/// The scrolling background behind the map: one quad that covers the camera's view, its texture moving with the
/// camera by the parallax and drifting by the scroll speed.
/// </summary>
public sealed class Background : Behavior
{
    private readonly Vector3[] _vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
    private readonly Vector2[] _uvs = new Vector2[4];
    private Mesh _mesh = null!;
    private Vector3 _centre;
    private Vector3 _extents;

    public MeshRenderer Renderer { get; private set; } = null!;

    public Camera? GameCamera { get; set; }

    /// <summary>Texture pixels to one world unit.</summary>
    public float PixelsPerUnit { get; set; } = 8;

    /// <summary>World units a second the texture drifts by.</summary>
    public Vector2 ScrollSpeed { get; set; } = new(1, 1);

    /// <summary>How far the texture moves with the camera: 1 keeps it fixed to the world.</summary>
    public float Parallax { get; set; } = 1;

    public Mesh Mesh => _mesh;

    /// <summary>The view covered: centre and half-extents.</summary>
    public (Vector3 Centre, Vector3 Extents) Viewport => (_centre, _extents);

    protected override void OnCreated()
    {
        Renderer = Object.Get<MeshRenderer>() ?? Object.Add<MeshRenderer>();
        _mesh = new Mesh { Name = "background" };
        _mesh.SetPositions(_vertices);
        _mesh.SetUv0(_uvs);
        _mesh.SetIndices([0, 1, 2, 2, 3, 0]);
        Renderer.Mesh = _mesh;
        Renderer.SortingLayer = Presentation.WorldSortingLayers.Background;
    }

    protected override void OnLateUpdate()
    {
        if (GameCamera == null)
        {
            return;
        }
        var camera = GameCamera.Object.WorldPosition;
        Object.WorldPosition = new Vector3(camera.X, camera.Y, Object.WorldPosition.Z);
        var (width, height) = Runtime.Graphics.ScreenSize;
        SetViewport(new Vector2(camera.X, camera.Y), GameCamera.OrthographicSize, width, height, (float)Runtime.Time.Time);
    }

    /// <summary>Covers the view of a camera at the point with this half height on a screen of this size, at time t.</summary>
    public void SetViewport(Vector2 camera, float orthographicSize, int screenWidth, int screenHeight, float time)
    {
        _centre = new Vector3(camera.X, camera.Y, 0);
        float aspect = screenHeight > 0 ? screenWidth / (float)screenHeight : 1;
        // One unit beyond the view on every side, so the edge never shows while the camera moves.
        _extents = new Vector3((orthographicSize * aspect) + 1, orthographicSize + 1, 0);
        float ex = _extents.X, ey = _extents.Y, ez = _extents.Z;
        _vertices[0] = new Vector3(-ex, -ey, -ez);
        _vertices[1] = new Vector3(ex, -ey, 0);
        _vertices[2] = new Vector3(ex, ey, ez);
        _vertices[3] = new Vector3(-ex, ey, 0);
        if ((Renderer.Material?.MainTexture ?? Renderer.Texture) is { Width: > 0, Height: > 0 } texture)
        {
            var k = new Vector2(PixelsPerUnit / texture.Width, PixelsPerUnit / texture.Height);
            var o = (new Vector2(_centre.X, _centre.Y) * Parallax) + (ScrollSpeed * time);
            var c = new Vector2(-o.X * k.X, o.Y * k.Y);
            var h = new Vector2(k.X * ex, k.Y * ey);
            _uvs[0] = c - h;
            _uvs[1] = new Vector2(c.X + h.X, c.Y - h.Y);
            _uvs[2] = c + h;
            _uvs[3] = new Vector2(c.X - h.X, c.Y + h.Y);
        }
        _mesh.SetPositions(_vertices);
        _mesh.SetUv0(_uvs);
    }
}
