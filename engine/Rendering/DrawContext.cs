using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>
/// What a renderer draws with: the camera's world-to-clip transform and viewport, and the backend with the
/// current material state (switched only when it changes, so runs of one material batch).
/// </summary>
public sealed class DrawContext
{
    private readonly Graphics _graphics;
    private Material? _material;
    private bool _materialSet;
    private int _globalsVersion = -1;
    private Vertex[] _scratch = new Vertex[256];

    internal DrawContext(Graphics graphics) => _graphics = graphics;

    public IRenderBackend Backend => _graphics.Backend;

    /// <summary>The camera being drawn, or null for screen-space layers.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>World to clip (row-vector form).</summary>
    public Matrix4x4 WorldToClip { get; private set; }

    public RectInt Viewport { get; private set; }

    internal void Begin(Camera? camera, in Matrix4x4 worldToClip, RectInt viewport)
    {
        Camera = camera;
        WorldToClip = worldToClip;
        Viewport = viewport;
        _material = null;
        _materialSet = false;
    }

    /// <summary>Makes <paramref name="material"/> current (null: the built-in shader).</summary>
    public void UseMaterial(Material? material)
    {
        var globals = _graphics.Globals;
        if (_materialSet && ReferenceEquals(material, _material) && (material?.Shader == null || _globalsVersion == globals.Version))
        {
            return;
        }
        _material = material;
        _materialSet = true;
        _globalsVersion = globals.Version;
        var shader = material?.Shader;
        if (shader == null || shader.IsDestroyed)
        {
            Backend.SetShader(0);
            return;
        }
        Backend.SetShader(shader.Id);
        for (int i = 0; i < globals.Count; i++)
        {
            string name = globals.NameAt(i);
            if (!material!.Has(name))
            {
                Push(shader, name, globals.ValueAt(i));
            }
        }
        for (int i = 0; i < material!.Count; i++)
        {
            Push(shader, material.NameAt(i), material.ValueAt(i));
        }
    }

    private void Push(Shader shader, string name, in UniformValue value)
    {
        int loc = shader.Location(name);
        if (loc >= 0 && (value.Kind != UniformKind.Texture || value.Texture is { IsDestroyed: false }))
        {
            Backend.SetUniform(shader.Id, loc, value);
        }
    }

    /// <summary>Target pixel position of a point given in the space that <paramref name="toClip"/> maps from.</summary>
    public Vector2 ToPixel(Vector3 p, in Matrix4x4 toClip) =>
        Camera.ClipToPixel(Vector4.Transform(new Vector4(p, 1f), toClip), Viewport);

    /// <summary>A quad from four local corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void Quad(Texture? texture, Material? material, in Matrix4x4 toClip,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uvMin, Vector2 uvMax, Rgba color, bool flipX = false, bool flipY = false)
    {
        UseMaterial(material);
        float u0 = flipX ? uvMax.X : uvMin.X, u1 = flipX ? uvMin.X : uvMax.X;
        float v0 = flipY ? uvMax.Y : uvMin.Y, v1 = flipY ? uvMin.Y : uvMax.Y;
        var a = new Vertex(ToPixel(p0, toClip), Tile(material, new Vector2(u0, v0)), color);
        var b = new Vertex(ToPixel(p1, toClip), Tile(material, new Vector2(u1, v0)), color);
        var c = new Vertex(ToPixel(p2, toClip), Tile(material, new Vector2(u1, v1)), color);
        var d = new Vertex(ToPixel(p3, toClip), Tile(material, new Vector2(u0, v1)), color);
        Backend.DrawQuad(TextureId(texture, material), a, b, c, d);
    }

    /// <summary>One triangle from three local points.</summary>
    public void Triangle(Texture? texture, Material? material, in Matrix4x4 toClip, Vector3 a, Vector3 b, Vector3 c,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Rgba color)
    {
        UseMaterial(material);
        _scratch[0] = new Vertex(ToPixel(a, toClip), Tile(material, uvA), color);
        _scratch[1] = new Vertex(ToPixel(b, toClip), Tile(material, uvB), color);
        _scratch[2] = new Vertex(ToPixel(c, toClip), Tile(material, uvC), color);
        Backend.DrawTriangles(TextureId(texture, material), _scratch.AsSpan(0, 3), TriangleIndices);
    }

    private static readonly int[] TriangleIndices = [0, 1, 2];

    /// <summary>A quad already in target pixels.</summary>
    public void QuadPixels(Texture? texture, Material? material, RectF pixels, Vector2 uvMin, Vector2 uvMax, Rgba color)
    {
        UseMaterial(material);
        var a = new Vertex(new Vector2(pixels.X, pixels.Y), Tile(material, uvMin), color);
        var b = new Vertex(new Vector2(pixels.XMax, pixels.Y), Tile(material, new Vector2(uvMax.X, uvMin.Y)), color);
        var c = new Vertex(new Vector2(pixels.XMax, pixels.YMax), Tile(material, uvMax), color);
        var d = new Vertex(new Vector2(pixels.X, pixels.YMax), Tile(material, new Vector2(uvMin.X, uvMax.Y)), color);
        Backend.DrawQuad(TextureId(texture, material), a, b, c, d);
    }

    /// <summary>Triangles of a mesh transformed by <paramref name="toClip"/>, tinted.</summary>
    public void MeshTriangles(Texture? texture, Material? material, in Matrix4x4 toClip, Mesh mesh, Rgba tint)
    {
        UseMaterial(material);
        int n = mesh.VertexCount;
        if (_scratch.Length < n)
        {
            _scratch = new Vertex[Math.Max(n, _scratch.Length * 2)];
        }
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        var uv = mesh.Uv0;
        for (int i = 0; i < n; i++)
        {
            Rgba c = i < colors.Length ? colors[i].Multiply(tint) : tint;
            Vector2 t = i < uv.Length ? uv[i] : default;
            _scratch[i] = new Vertex(ToPixel(positions[i], toClip), Tile(material, t), c);
        }
        if (mesh.HasExtraChannels)
        {
            Backend.DrawMesh(mesh.Id, TextureId(texture, material), _scratch.AsSpan(0, n), mesh.Uv1, mesh.Uv2, mesh.Indices);
        }
        else
        {
            Backend.DrawTriangles(TextureId(texture, material), _scratch.AsSpan(0, n), mesh.Indices);
        }
    }

    private static Vector2 Tile(Material? m, Vector2 uv) => m is { HasTiling: true } ? (uv * m.TextureScale) + m.TextureOffset : uv;

    private static int TextureId(Texture? texture, Material? material)
    {
        var t = material?.MainTexture ?? texture;
        return t is { IsDestroyed: false } ? t.Id : 0;
    }
}
