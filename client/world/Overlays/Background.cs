using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>
/// The scrolling background behind the map: one quad that covers the camera's view, its texture moving with the
/// camera by the parallax and drifting by the scroll speed. The quad only changes with the view's size; the
/// scroll reaches the shader as <see cref="UvOffsetProperty"/>.
/// </summary>
public sealed class Background : Behavior
{
    private readonly Vector3[] _vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
    private readonly Vector2[] _uvs = new Vector2[4];
    private Mesh _mesh = null!;
    private Vector3 _centre;
    private Vector3 _extents;
    private Vector2 _texelScale;

    public MeshRenderer Renderer { get; private set; } = null!;

    public Camera? GameCamera { get; set; }

    /// <summary>Texture pixels to one world unit.</summary>
    public float PixelsPerUnit { get; set; } = 8;

    /// <summary>World units a second the texture drifts by.</summary>
    public Vector2 ScrollSpeed { get; set; } = new(1, 1);

    /// <summary>How far the texture moves with the camera: 1 keeps it fixed to the world.</summary>
    public float Parallax { get; set; } = 1;

    public Mesh Mesh => _mesh;

    /// <summary>The shader input the texture's scroll goes to: added to the quad's UVs.</summary>
    public const string UvOffsetProperty = "_UvOffset";

    /// <summary>Where the texture stands under the view's centre, in texture repeats (0..1).</summary>
    public Vector2 UvOffset { get; private set; }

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

    // The device keeps the mesh's buffers until they are let go.
    protected override void OnDestroyed()
    {
        if (_mesh != null)
        {
            Runtime.Graphics.ReleaseMesh(_mesh);
        }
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
        var extents = new Vector3((orthographicSize * aspect) + 1, orthographicSize + 1, 0);
        var texture = Renderer.Material?.MainTexture ?? Renderer.Texture;
        var k = texture is { Width: > 0, Height: > 0 } ? new Vector2(PixelsPerUnit / texture.Width, PixelsPerUnit / texture.Height) : Vector2.Zero;
        if (extents != _extents || k != _texelScale)
        {
            // The quad and its UVs change with the view's size and the texture alone: a steady view sends nothing.
            _extents = extents;
            _texelScale = k;
            float ex = extents.X, ey = extents.Y;
            _vertices[0] = new Vector3(-ex, -ey, 0);
            _vertices[1] = new Vector3(ex, -ey, 0);
            _vertices[2] = new Vector3(ex, ey, 0);
            _vertices[3] = new Vector3(-ex, ey, 0);
            var h = new Vector2(k.X * ex, k.Y * ey);
            _uvs[0] = -h;
            _uvs[1] = new Vector2(h.X, -h.Y);
            _uvs[2] = h;
            _uvs[3] = new Vector2(-h.X, h.Y);
            _mesh.SetPositions(_vertices);
            _mesh.SetUv0(_uvs);
        }
        // The scroll is a shader input; the picture repeats, so only its fraction matters and stays precise.
        var o = (new Vector2(_centre.X, _centre.Y) * Parallax) + (ScrollSpeed * time);
        var c = new Vector2(-o.X * k.X, o.Y * k.Y);
        UvOffset = c - new Vector2(MathF.Floor(c.X), MathF.Floor(c.Y));
        Renderer.Material?.SetVector2(UvOffsetProperty, UvOffset);
    }
}
