using System.Numerics;
using System.Runtime.InteropServices;

namespace Quarn.Engine.Rendering;

/// <summary>
/// What renderers draw through. Quads and triangles are transformed to world space (target pixels for screen
/// layers) on the CPU and collected in one vertex buffer; the buffer goes to the device as one draw per run of
/// equal state: shader, textures, property values and blend. A different material instance with the same
/// shader and values continues the run. Meshes keep their own device buffers and are drawn with their object's
/// matrix; consecutive meshes of one run are merged into one buffer that is kept while the same meshes, versions
/// and places come again, so a static scene sends nothing to the device per frame.
/// </summary>
public sealed partial class DrawContext
{
    private const int MaxBatchVertices = 65536;

    private readonly Graphics _graphics;
    private Vertex[] _vertices = new Vertex[1024];
    private ushort[] _indices = new ushort[1536];
    private int _vertexCount;
    private int _indexCount;

    // The run being collected: its key, and whether it holds quads or meshes.
    private RunKind _run;
    private Material? _runMaterial;
    private int _runMaterialVersion;
    private int _runTexture;
    private Rgba _runTint;
    private int _runGlobalsVersion;

    // Where the run's texture is opaque white, when it has such a place: plain quads join the run there.
    private bool _runHasSolid;
    private Vector2 _runSolid;
    private BlendMode _deviceBlend;
    private BlendMode? _blendOverride;
    private bool _batchTransformSet;
    private Matrix4x4 _toTarget;
    private RectInt? _scissor;
    private RectInt? _deviceScissor;
    private float _boxToPixels = 1f;

    // The meshes of an open mesh run.
    private PendingMesh[] _meshes = new PendingMesh[64];
    private int _meshCount;
    private int _meshVertices;
    private readonly MergedMeshes _merged;
    private Vector2[] _tiledUv = [];

    // One remembered answer of "do these two materials draw alike", so interleaved copies compare once.
    private Material? _alikeA;
    private Material? _alikeB;
    private int _alikeVersionA;
    private int _alikeVersionB;
    private bool _alike;

    internal DrawContext(Graphics graphics)
    {
        _graphics = graphics;
        _merged = new MergedMeshes(graphics);
        for (int i = 0; i < _screenRuns.Length; i++)
        {
            _screenRuns[i] = new ScreenRun();
        }
    }

    public IRenderBackend Backend => _graphics.Backend;

    /// <summary>The camera being drawn, or null for screen-space layers.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The camera's world to clip transform (row-vector form); target pixels to clip for screen layers.</summary>
    public Matrix4x4 WorldToClip { get; private set; }

    public RectInt Viewport { get; private set; }

    /// <summary>
    /// World (target pixels for screen layers) to the target's pixels, origin bottom-left: how large something
    /// drawn now will be on the device, for text rasterised at its size on screen.
    /// </summary>
    public Matrix4x4 WorldToTargetPixels { get; private set; }

    private enum RunKind
    {
        None,
        Batch,
        Meshes,
    }

    private struct PendingMesh
    {
        public Mesh Mesh;
        public Matrix4x4 World;
    }

    /// <summary>
    /// Starts drawing for a camera (or a screen layer with a null camera) into a target of the given size. The
    /// device maps the viewport's clip space onto its part of the target; depth is flattened, since order comes
    /// from sorting, not from a depth buffer.
    /// </summary>
    internal void Begin(Camera? camera, in Matrix4x4 worldToClip, RectInt viewport, int targetWidth, int targetHeight, BlendMode? blendOverride = null)
    {
        Camera = camera;
        WorldToClip = worldToClip;
        Viewport = viewport;
        _run = RunKind.None;
        _runMaterial = null;
        _vertexCount = 0;
        _indexCount = 0;
        _meshCount = 0;
        _meshVertices = 0;
        _screenRunCount = 0;
        _blendOverride = blendOverride;
        _deviceBlend = blendOverride ?? BlendMode.Alpha;
        _batchTransformSet = false;
        _scissor = null;
        _deviceScissor = null;
        float tw = Math.Max(1, targetWidth), th = Math.Max(1, targetHeight);
        var toViewport = default(Matrix4x4);
        toViewport.M11 = viewport.Width / tw;
        toViewport.M41 = ((2f * viewport.X) + viewport.Width) / tw - 1f;
        toViewport.M22 = viewport.Height / th;
        toViewport.M42 = ((2f * viewport.Y) + viewport.Height) / th - 1f;
        toViewport.M44 = 1f;
        _toTarget = worldToClip * toViewport;
        // A camera's quads are boxed in clip space, a screen layer's in pixels.
        _boxToPixels = camera != null ? tw * th * 0.25f : 1f;
        WorldToTargetPixels = _toTarget * Matrix4x4.CreateScale(tw * 0.5f, th * 0.5f, 1f) * Matrix4x4.CreateTranslation(tw * 0.5f, th * 0.5f, 0f);
    }

    /// <summary>
    /// Limits later drawing to an area of the target (null lifts it). A screen layer's upright quads are cut to
    /// the area as they are collected, which draws the same pixels as the device's scissor box and keeps the run
    /// going; anything else is drawn under the box, and what was collected before a change of the box first.
    /// </summary>
    public void SetScissor(RectInt? area) => _scissor = area;

    /// <summary>Gives the device the box the next draw needs, drawing first what was collected under the old one.</summary>
    private void DeviceScissor(RectInt? area)
    {
        if (area == _deviceScissor)
        {
            return;
        }
        Flush();
        _deviceScissor = area;
        Backend.SetScissor(area);
    }

    /// <summary>Draws whatever is still collected.</summary>
    internal void End()
    {
        Flush();
        _run = RunKind.None;
        _runMaterial = null;
        if (_deviceScissor != null)
        {
            Backend.SetScissor(null);
            _deviceScissor = null;
        }
        _scissor = null;
    }

    /// <summary>Called once a frame: device buffers of merged runs not drawn lately are freed.</summary>
    internal void EndFrame(long frame) => _merged.Sweep(frame);

    /// <summary>Bytes of buffers the merged mesh runs have taken so far.</summary>
    internal long MergedBytes => _merged.GrownBytes;

    /// <summary>Room for this many merged mesh runs at once of up to this many corners and indices, taken now.</summary>
    internal void ReserveMergedRuns(int runs, int vertices, int indices) => _merged.Reserve(runs, vertices, indices);

    internal long Frame { get; set; }

    /// <summary>A quad from four local corners (bottom-left, bottom-right, top-right, top-left).</summary>
    public void Quad(Texture? texture, Material? material, in Matrix4x4 localToWorld,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uvMin, Vector2 uvMax, Rgba color, bool flipX = false, bool flipY = false)
    {
        if (ScreenQuad(material))
        {
            AddScreenQuad(texture, material, localToWorld, p0, p1, p2, p3,
                flipX ? uvMax.X : uvMin.X, flipX ? uvMin.X : uvMax.X, flipY ? uvMax.Y : uvMin.Y, flipY ? uvMin.Y : uvMax.Y, color);
            return;
        }
        DeviceScissor(_scissor);
        if (ReserveJoining(texture, material, 4, 6))
        {
            uvMin = uvMax = _runSolid;
        }
        float u0 = flipX ? uvMax.X : uvMin.X, u1 = flipX ? uvMin.X : uvMax.X;
        float v0 = flipY ? uvMax.Y : uvMin.Y, v1 = flipY ? uvMin.Y : uvMax.Y;
        bool tile = material is { HasTiling: true };
        int b = _vertexCount;
        ref var v = ref _vertices[b];
        v = new Vertex(Vector3.Transform(p0, localToWorld), tile ? Tile(material!, new Vector2(u0, v0)) : new Vector2(u0, v0), color);
        _vertices[b + 1] = new Vertex(Vector3.Transform(p1, localToWorld), tile ? Tile(material!, new Vector2(u1, v0)) : new Vector2(u1, v0), color);
        _vertices[b + 2] = new Vertex(Vector3.Transform(p2, localToWorld), tile ? Tile(material!, new Vector2(u1, v1)) : new Vector2(u1, v1), color);
        _vertices[b + 3] = new Vertex(Vector3.Transform(p3, localToWorld), tile ? Tile(material!, new Vector2(u0, v1)) : new Vector2(u0, v1), color);
        AddQuadIndices(b);
    }

    /// <summary>A quad packed in the gather step: its world-space vertices go into the batch as they are.</summary>
    internal void Packed(in PackedQuad q)
    {
        if (_blendOverride == null)
        {
            AddPackedQuad(q);
            return;
        }
        Reserve(q.Texture, q.Material, 4, 6);
        int b = _vertexCount;
        var dst = _vertices.AsSpan(b, 4);
        dst[0] = q.V0;
        dst[1] = q.V1;
        dst[2] = q.V2;
        dst[3] = q.V3;
        AddQuadIndices(b);
    }

    /// <summary>A quad given directly in the space the context draws in (target pixels for screen layers).</summary>
    public void QuadPixels(Texture? texture, Material? material, RectF pixels, Vector2 uvMin, Vector2 uvMax, Rgba color) =>
        Quad(texture, material, Matrix4x4.Identity,
            new Vector3(pixels.X, pixels.Y, 0), new Vector3(pixels.XMax, pixels.Y, 0),
            new Vector3(pixels.XMax, pixels.YMax, 0), new Vector3(pixels.X, pixels.YMax, 0), uvMin, uvMax, color);

    /// <summary>Triangles over local points in one colour, <paramref name="indices"/> into the points; at most 65,536 points.</summary>
    public void Triangles(Texture? texture, Material? material, in Matrix4x4 localToWorld,
        ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices, Rgba color)
    {
        if (points.Length > MaxBatchVertices)
        {
            throw new ArgumentException("at most 65,536 points in one call", nameof(points));
        }
        if (indices.Length < 3)
        {
            return;
        }
        DeviceScissor(_scissor);
        bool solid = ReserveJoining(texture, material, points.Length, indices.Length);
        int b = _vertexCount;
        bool tile = material is { HasTiling: true };
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 uv = solid ? _runSolid : i < uvs.Length ? uvs[i] : default;
            _vertices[b + i] = new Vertex(Vector3.Transform(points[i], localToWorld), tile ? Tile(material!, uv) : uv, color);
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= points.Length)
            {
                throw new ArgumentException($"index {indices[i]} is outside the {points.Length} points", nameof(indices));
            }
            _indices[_indexCount + i] = (ushort)(b + indices[i]);
        }
        _vertexCount += points.Length;
        _indexCount += indices.Length;
    }

    /// <summary>
    /// A mesh placed by <paramref name="localToWorld"/>, its vertex colours times <paramref name="tint"/>. Its
    /// buffers go to the device when its version changes, not at every frame.
    /// </summary>
    public void DrawMesh(Texture? texture, Material? material, in Matrix4x4 localToWorld, Mesh mesh, Rgba tint)
    {
        int n = mesh.VertexCount;
        if (n == 0 || mesh.Indices.Length < 3)
        {
            return;
        }
        DeviceScissor(_scissor);
        int tex = TextureId(texture, material);
        if (n > MaxBatchVertices)
        {
            // Beyond what 16-bit indices reach: the triangles go through the batch, a few at a time.
            LargeMesh(tex, material, localToWorld, mesh, tint);
            return;
        }
        if (_run != RunKind.Meshes || !SameKey(tex, material) || tint != _runTint || _meshVertices + n > MaxBatchVertices)
        {
            Flush();
            Open(RunKind.Meshes, tex, material);
            _runTint = tint;
        }
        if (_meshCount == _meshes.Length)
        {
            Array.Resize(ref _meshes, _meshes.Length * 2);
        }
        _meshes[_meshCount++] = new PendingMesh { Mesh = mesh, World = localToWorld };
        _meshVertices += n;
    }

    /// <summary>The source over the whole target, UV 0..1, through the material's shader but never its main texture.</summary>
    internal void BlitQuad(Texture source, Material? material, int width, int height)
    {
        // The source is the texture, whatever the material names as its own.
        DeviceScissor(_scissor);
        Reserve(source.Id, material, 4, 6);
        var white = Rgba.White;
        int b = _vertexCount;
        _vertices[b] = new Vertex(new Vector3(0, 0, 0), new Vector2(0, 0), white);
        _vertices[b + 1] = new Vertex(new Vector3(width, 0, 0), new Vector2(1, 0), white);
        _vertices[b + 2] = new Vertex(new Vector3(width, height, 0), new Vector2(1, 1), white);
        _vertices[b + 3] = new Vertex(new Vector3(0, height, 0), new Vector2(0, 1), white);
        AddQuadIndices(b);
    }

    private void AddQuadIndices(int b)
    {
        var idx = _indices.AsSpan(_indexCount, 6);
        idx[0] = (ushort)b;
        idx[1] = (ushort)(b + 1);
        idx[2] = (ushort)(b + 2);
        idx[3] = (ushort)b;
        idx[4] = (ushort)(b + 2);
        idx[5] = (ushort)(b + 3);
        _vertexCount += 4;
        _indexCount += 6;
    }

    private void LargeMesh(int tex, Material? material, in Matrix4x4 localToWorld, Mesh mesh, Rgba tint)
    {
        var positions = mesh.Positions;
        var colors = mesh.Colors;
        var uv = mesh.Uv0;
        var indices = mesh.Indices;
        bool tile = material is { HasTiling: true };
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Reserve(tex, material, 3, 3);
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                Rgba c = i < colors.Length ? colors[i].Multiply(tint) : tint;
                Vector2 u = i < uv.Length ? uv[i] : default;
                _vertices[_vertexCount] = new Vertex(Vector3.Transform(positions[i], localToWorld), tile ? Tile(material!, u) : u, c);
                _indices[_indexCount++] = (ushort)_vertexCount;
                _vertexCount++;
            }
        }
    }

    /// <summary>
    /// <see cref="Reserve"/> for quads and triangles that may share a run with a texture that has a
    /// <see cref="Texture.SolidTexel"/>: a plain draw (no texture, no material) joins such a run, and such a texture
    /// takes over a run of plain draws, whose UVs move to its white texels. True when the draw being added is plain
    /// and joins: its UVs must be the run's white texel.
    /// </summary>
    private bool ReserveJoining(Texture? texture, Material? material, int vertices, int indices)
    {
        var t = material?.MainTexture ?? texture;
        int id = t is { IsDestroyed: false } ? t.Id : 0;
        if (material == null && _run == RunKind.Batch && _runMaterial == null && _vertexCount + vertices <= MaxBatchVertices &&
            _graphics.Globals.Version == _runGlobalsVersion)
        {
            if (id == 0 && _runTexture != 0 && _runHasSolid)
            {
                Grow(vertices, indices);
                return true;
            }
            if (id != 0 && _runTexture == 0 && t!.SolidTexel is { } white)
            {
                // Everything collected so far is plain: white wherever it samples the new texture's white texels.
                for (int i = 0; i < _vertexCount; i++)
                {
                    _vertices[i].Uv = white;
                }
                _runTexture = id;
                _runHasSolid = true;
                _runSolid = white;
                Grow(vertices, indices);
                return false;
            }
        }
        Reserve(id, material, vertices, indices);
        if (_vertexCount == 0)
        {
            _runHasSolid = material == null && t is { IsDestroyed: false, SolidTexel: not null };
            _runSolid = _runHasSolid ? t!.SolidTexel!.Value : default;
        }
        return false;
    }

    /// <summary>Makes room for a batch draw of the given size under the given state, flushing what no longer fits.</summary>
    private void Reserve(int texture, Material? material, int vertices, int indices)
    {
        if (_run != RunKind.Batch || texture != _runTexture || !SameKey(texture, material) ||
            _vertexCount + vertices > MaxBatchVertices)
        {
            Flush();
            Open(RunKind.Batch, texture, material);
            _runHasSolid = false;
        }
        Grow(vertices, indices);
    }

    private void Grow(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Min(MaxBatchVertices, Math.Max(_vertexCount + vertices, _vertices.Length * 2)));
        }
        if (_indexCount + indices > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indexCount + indices, _indices.Length * 2));
        }
    }

    private bool SameKey(int texture, Material? material)
    {
        if (texture != _runTexture || _graphics.Globals.Version != _runGlobalsVersion)
        {
            return false;
        }
        if (ReferenceEquals(material, _runMaterial))
        {
            // Properties changed since the run began: what was collected keeps the values it was collected with.
            return material == null || material.Version == _runMaterialVersion;
        }
        return Alike(material, _runMaterial);
    }

    private bool Alike(Material? a, Material? b)
    {
        int va = a?.Version ?? 0, vb = b?.Version ?? 0;
        if ((ReferenceEquals(a, _alikeA) && ReferenceEquals(b, _alikeB) && va == _alikeVersionA && vb == _alikeVersionB) ||
            (ReferenceEquals(a, _alikeB) && ReferenceEquals(b, _alikeA) && va == _alikeVersionB && vb == _alikeVersionA))
        {
            return _alike;
        }
        _alike = Material.DrawAlike(a, b);
        (_alikeA, _alikeB, _alikeVersionA, _alikeVersionB) = (a, b, va, vb);
        return _alike;
    }

    /// <summary>Begins a run: its blend, shader and property values go to the device now.</summary>
    private void Open(RunKind kind, int texture, Material? material)
    {
        _run = kind;
        _runTexture = texture;
        _runMaterial = material;
        _runMaterialVersion = material?.Version ?? 0;
        var globals = _graphics.Globals;
        _runGlobalsVersion = globals.Version;
        var blend = _blendOverride ?? material?.Blend ?? BlendMode.Alpha;
        if (blend != _deviceBlend)
        {
            Backend.SetBlendMode(blend);
            _deviceBlend = blend;
        }
        var shader = material?.Shader;
        if (shader == null || shader.IsDestroyed)
        {
            Backend.SetShader(0);
            return;
        }
        // A change of the globals that choose the variant opens a new run, so a run keeps one program.
        shader = shader.For(globals);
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

    /// <summary>Sends what is collected to the device: the screen runs, then the ordinary run.</summary>
    private void Flush()
    {
        if (_screenRunCount > 0)
        {
            // Screen runs are only ever collected while the ordinary run is empty: they come first.
            FlushScreenRuns();
            return;
        }
        FlushCollected();
    }

    private void FlushCollected()
    {
        if (_run == RunKind.Batch && _indexCount > 0)
        {
            SetBatchTransform();
            Backend.DrawTriangles(_runTexture, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        }
        else if (_run == RunKind.Meshes && _meshCount > 0)
        {
            FlushMeshes();
        }
        _vertexCount = 0;
        _indexCount = 0;
        _meshCount = 0;
        _meshVertices = 0;
    }

    private void SetBatchTransform()
    {
        if (!_batchTransformSet)
        {
            Backend.SetTransform(_toTarget);
            _batchTransformSet = true;
        }
    }

    private void FlushMeshes()
    {
        var material = _runMaterial;
        if (_meshCount == 1)
        {
            ref var p = ref _meshes[0];
            var mesh = p.Mesh;
            Backend.SetTransform(p.World * _toTarget);
            _batchTransformSet = false;
            var uv0 = TiledUv(mesh, material, out int version);
            Backend.DrawMesh(mesh.Id, version, _runTexture, _runTint,
                new MeshStreams(mesh.Positions, uv0, mesh.Colors, mesh.Uv1, mesh.Uv2, mesh.Indices));
            p = default;
            return;
        }
        var merged = _merged.Get(_meshes.AsSpan(0, _meshCount), material, Frame);
        SetBatchTransform();
        Backend.DrawMesh(merged.Key, merged.Version, _runTexture, _runTint, merged.Streams);
        Array.Clear(_meshes, 0, _meshCount);
    }

    private ReadOnlySpan<Vector2> TiledUv(Mesh mesh, Material? material, out int version)
    {
        version = mesh.Version;
        if (material is not { HasTiling: true })
        {
            return mesh.Uv0;
        }
        // Tiling is part of what the device holds: a change of it is a change of the mesh.
        version = HashCode.Combine(mesh.Version, material.TextureScale, material.TextureOffset);
        var uv = mesh.Uv0;
        if (_tiledUv.Length < uv.Length)
        {
            _tiledUv = new Vector2[uv.Length];
        }
        for (int i = 0; i < uv.Length; i++)
        {
            _tiledUv[i] = Tile(material, uv[i]);
        }
        return _tiledUv.AsSpan(0, uv.Length);
    }

    internal static Vector2 Tile(Material m, Vector2 uv) => (uv * m.TextureScale) + m.TextureOffset;

    internal static int TextureId(Texture? texture, Material? material)
    {
        var t = material?.MainTexture ?? texture;
        return t is { IsDestroyed: false } ? t.Id : 0;
    }
}

/// <summary>One renderer's quad as the gather step packs it: world-space vertices, the texture id and the material.</summary>
internal struct PackedQuad
{
    public Vertex V0;
    public Vertex V1;
    public Vertex V2;
    public Vertex V3;
    public int Texture;
    public Material? Material;
}
