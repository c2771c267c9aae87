using System.Runtime.InteropServices;
using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Headless;

/// <summary>What a recorded backend call was: the kind of each entry the recording backend keeps.</summary>
public enum RecordedKind
{
    BeginTarget,
    EndTarget,
    Clear,
    Scissor,
    Shader,
    Uniform,
    Triangles,
    Mesh,
    Blend,
}

/// <summary>A drawn vertex as it lands: position in target pixels from the bottom-left, UV, colour.</summary>
public readonly record struct RecordedVertex(Vector2 Position, Vector2 Uv, Rgba Color);

/// <summary>One call made to the recording backend.</summary>
public readonly record struct RecordedCall(
    RecordedKind Kind,
    int Target,
    int Texture,
    int Shader,
    RectInt Area,
    Rgba Color,
    int Location,
    UniformValue Uniform,
    int VertexStart,
    int VertexCount);

/// <summary>
/// A backend without a device: textures keep their pixels in memory, and every draw call of the last frame is
/// recorded so that tests can assert what would be drawn, with its vertices transformed to target pixels the
/// way the device would place them. Of the drawing, only clears and copies reach the pixels of offscreen
/// targets: a clear fills its area, and an upright quad drawn with <see cref="BlendMode.Replace"/> and the
/// built-in shader samples its texture into the pixels it covers. Everything else is recorded only. Draw calls
/// and mesh uploads are counted as a device would count them (<see cref="Stats"/>), recording or not.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly Dictionary<int, (int W, int H, TextureFormat F, byte[] Pixels)> _textures = [];
    private readonly Dictionary<int, FilterMode> _filters = [];
    private readonly Dictionary<int, WrapMode> _wraps = [];
    private readonly Dictionary<int, (int W, int H, int Texture)> _targets = [];
    private readonly Dictionary<int, HashSet<string>> _shaders = [];
    private readonly List<RecordedCall> _calls = [];
    private readonly List<RecordedVertex> _vertices = [];
    private readonly List<(int Call, int Start, int Texture)> _quads = [];
    // The textures of calls of several, as a call's (start, count) into one list kept from frame to frame.
    private readonly Dictionary<int, (int Start, int Count)> _callTextures = [];
    private readonly List<int> _callTextureIds = [];
    private readonly Dictionary<int, int> _meshVersions = [];
    private RenderStats _stats;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private int _targetWidth = 1;
    private int _targetHeight = 1;
    private readonly List<Vector2> _uv1 = [];
    private readonly List<Vector4> _uv2 = [];
    private int _next = 1;
    private int _target;
    private int _shader;
    private BlendMode _blend;

    /// <summary>The calls of the last frame, in order. Shaders "declare" the uniforms their source lists.</summary>
    public IReadOnlyList<RecordedCall> Calls => _calls;

    /// <summary>Every drawn vertex of the last frame, one per index of each draw (triangle lists).</summary>
    public IReadOnlyList<RecordedVertex> Vertices => _vertices;

    public RenderStats Stats => _stats;

    /// <summary>Meshes the device would hold buffers for.</summary>
    public int LiveMeshCount => _meshVersions.Count;

    /// <summary>Second and third UV channels of recorded mesh draws, one entry per recorded vertex.</summary>
    public IReadOnlyList<Vector2> Uv1 => _uv1;

    public IReadOnlyList<Vector4> Uv2 => _uv2;

    public int LiveTextureCount => _textures.Count;

    /// <summary>When false, calls are not kept (for benchmarks of the layer itself).</summary>
    public bool Recording { get; set; } = true;

    public int FrameCount { get; private set; }

    /// <summary>
    /// The quads of the last frame's triangle draws, in draw order, as their four corners (counter-clockwise from
    /// the bottom-left); each comes with its draw call, whose colour is the quad's first corner's.
    /// </summary>
    public IEnumerable<(RecordedCall Call, RecordedVertex[] Corners)> Quads()
    {
        foreach (var (call, start, texture) in _quads)
        {
            var v = _vertices;
            RecordedVertex[] corners = [v[start], v[start + 1], v[start + 2], v[start + 5]];
            yield return (_calls[call] with { Texture = texture, Color = corners[0].Color, VertexStart = start, VertexCount = 6 }, corners);
        }
    }

    public byte[] TexturePixels(int texture) => _textures[texture].Pixels;

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels)
    {
        int id = _next++;
        _textures[id] = (width, height, format, pixels.ToArray());
        return id;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> pixels)
    {
        if (_textures.TryGetValue(texture, out var t))
        {
            pixels.CopyTo(t.Pixels);
        }
    }

    public void UpdateTextureRegion(int texture, RectInt area, ReadOnlySpan<byte> pixels)
    {
        if (!_textures.TryGetValue(texture, out var t))
        {
            return;
        }
        int bpp = t.F == TextureFormat.Rgba32 ? 4 : 1;
        for (int y = 0; y < area.Height; y++)
        {
            pixels.Slice(y * area.Width * bpp, area.Width * bpp).CopyTo(t.Pixels.AsSpan((((area.Y + y) * t.W) + area.X) * bpp));
        }
    }

    /// <summary>The wrap mode a texture samples with.</summary>
    public WrapMode WrapOf(int texture) => _wraps.TryGetValue(texture, out var w) ? w : WrapMode.Clamp;

    /// <summary>The filter a texture samples with.</summary>
    public FilterMode FilterOf(int texture) => _filters.TryGetValue(texture, out var f) ? f : FilterMode.Point;

    public void SetSampling(int texture, FilterMode filter, WrapMode wrap)
    {
        _filters[texture] = filter;
        _wraps[texture] = wrap;
    }

    public void DestroyTexture(int texture)
    {
        _textures.Remove(texture);
        _filters.Remove(texture);
        _wraps.Remove(texture);
    }

    public int CreateRenderTarget(int width, int height, FilterMode filter, WrapMode wrap, out int texture)
    {
        texture = CreateTexture(width, height, TextureFormat.Rgba32, new byte[width * height * 4]);
        SetSampling(texture, filter, wrap);
        int id = _next++;
        _targets[id] = (width, height, texture);
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        if (_targets.Remove(target, out var t))
        {
            DestroyTexture(t.Texture);
        }
    }

    public void ReadTexture(int texture, Span<byte> pixels)
    {
        var t = _textures[texture];
        t.Pixels.AsSpan(0, t.W * t.H * (t.F == TextureFormat.Rgba32 ? 4 : 1)).CopyTo(pixels);
    }

    public void ReadPixels(int target, Span<byte> rgba)
    {
        var t = _targets[target];
        _textures[t.Texture].Pixels.AsSpan(0, t.W * t.H * 4).CopyTo(rgba);
    }

    public int CompileShader(string? vertex, string fragment, out string? error)
    {
        if (!fragment.Contains("void main", StringComparison.Ordinal))
        {
            error = "fragment stage has no main function";
            return 0;
        }
        error = null;
        int id = _next++;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (string source in new[] { vertex ?? "", fragment })
        {
            foreach (string line in source.Split('\n'))
            {
                string l = line.Trim();
                if (l.StartsWith("uniform ", StringComparison.Ordinal))
                {
                    string[] parts = l.TrimEnd(';').Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 3)
                    {
                        names.Add(parts[2].Split('[')[0]);
                    }
                }
            }
        }
        _shaders[id] = names;
        return id;
    }

    public void DestroyShader(int shader) => _shaders.Remove(shader);

    public int UniformLocation(int shader, string name)
    {
        if (!_shaders.TryGetValue(shader, out var names) || !names.Contains(name))
        {
            return -1;
        }
        // A stable location per name within a shader.
        int i = 0;
        foreach (string n in names)
        {
            if (n == name)
            {
                return i;
            }
            i++;
        }
        return -1;
    }

    public GlyphBitmap[]? RasterizeFont(ReadOnlySpan<byte> fontFile, int pixelSize, ReadOnlySpan<int> codepoints) => null;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _calls.Clear();
        _vertices.Clear();
        _quads.Clear();
        _callTextures.Clear();
        _callTextureIds.Clear();
        _uv1.Clear();
        _uv2.Clear();
        _blend = BlendMode.Alpha;
        _stats = default;
        FrameCount++;
    }

    public void BeginTarget(int target, int width, int height)
    {
        _target = target;
        _targetWidth = Math.Max(1, width);
        _targetHeight = Math.Max(1, height);
        Add(new RecordedCall(RecordedKind.BeginTarget, target, 0, 0, new RectInt(0, 0, width, height), default, 0, default, 0, 0));
    }

    public void EndTarget()
    {
        _blend = BlendMode.Alpha;
        Add(new RecordedCall(RecordedKind.EndTarget, _target, 0, 0, default, default, 0, default, 0, 0));
    }

    public void Clear(RectInt area, Rgba color)
    {
        if (_targets.TryGetValue(_target, out var t))
        {
            var pixels = MemoryMarshal.Cast<byte, Rgba>(_textures[t.Texture].Pixels.AsSpan());
            int x0 = Math.Max(0, area.X), x1 = Math.Min(t.W, area.XMax);
            for (int y = Math.Max(0, area.Y); y < Math.Min(t.H, area.YMax) && x1 > x0; y++)
            {
                pixels.Slice((y * t.W) + x0, x1 - x0).Fill(color);
            }
        }
        Add(new RecordedCall(RecordedKind.Clear, _target, 0, 0, area, color, 0, default, 0, 0));
    }

    public void SetScissor(RectInt? area) =>
        Add(new RecordedCall(RecordedKind.Scissor, _target, 0, 0, area ?? default, default, area.HasValue ? 1 : 0, default, 0, 0));

    public void SetShader(int shader)
    {
        _shader = shader;
        Add(new RecordedCall(RecordedKind.Shader, _target, 0, shader, default, default, 0, default, 0, 0));
    }

    /// <summary>Recorded with the mode in <see cref="RecordedCall.Location"/>.</summary>
    public void SetBlendMode(BlendMode mode)
    {
        _blend = mode;
        Add(new RecordedCall(RecordedKind.Blend, _target, 0, _shader, default, default, (int)mode, default, 0, 0));
    }

    public void SetUniform(int shader, int location, in UniformValue value) =>
        Add(new RecordedCall(RecordedKind.Uniform, _target, 0, shader, default, default, location, value, 0, 0));

    public void SetTransform(in Matrix4x4 toClip) => _transform = toClip;

    private RecordedVertex Place(Vector3 p, Vector2 uv, Rgba color)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), _transform);
        float iw = clip.W != 0 ? 1f / clip.W : 1f;
        var pixel = new Vector2(((clip.X * iw) + 1f) * 0.5f * _targetWidth, ((clip.Y * iw) + 1f) * 0.5f * _targetHeight);
        return new RecordedVertex(pixel, uv, color);
    }

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices) =>
        Triangles(texture, [], [], vertices, indices);

    /// <summary>
    /// Recorded as one call with the first texture; <see cref="Quads"/> gives each quad with its own texture and
    /// <see cref="CallTextures"/> the call's textures.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<int> textures, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<byte> slots, ReadOnlySpan<ushort> indices)
    {
        if (textures.Length == 0 || textures.Length > IRenderBackend.MaxRunTextures || slots.Length < vertices.Length)
        {
            throw new ArgumentException($"one to {IRenderBackend.MaxRunTextures} textures and a slot per vertex");
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            if (slots[i] >= textures.Length)
            {
                throw new ArgumentException($"slot {slots[i]} of vertex {i} is past the {textures.Length} textures", nameof(slots));
            }
        }
        if (Recording && textures.Length > 1)
        {
            _callTextures[_calls.Count] = (_callTextureIds.Count, textures.Length);
            foreach (int texture in textures)
            {
                _callTextureIds.Add(texture);
            }
        }
        Triangles(textures[0], textures, slots, vertices, indices);
    }

    /// <summary>The textures a recorded triangle call sampled, in slot order (one for a call of one texture).</summary>
    public IReadOnlyList<int> CallTextures(int call) =>
        _callTextures.TryGetValue(call, out var t) ? _callTextureIds.GetRange(t.Start, t.Count) : [_calls[call].Texture];

    private void Triangles(int texture, ReadOnlySpan<int> textures, ReadOnlySpan<byte> slots, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        _stats.DrawCalls++;
        _stats.Vertices += vertices.Length;
        bool copy = _blend == BlendMode.Replace && _shader == 0;
        if (!Recording && !copy)
        {
            return;
        }
        int start = _vertices.Count;
        int call = _calls.Count;
        for (int i = 0; i < indices.Length; i++)
        {
            var v = vertices[indices[i]];
            _vertices.Add(Place(v.Position, v.Uv, v.Color));
        }
        for (int i = 0; i + 5 < indices.Length; i += 6)
        {
            int a = indices[i];
            bool quad = indices[i + 1] == a + 1 && indices[i + 2] == a + 2 && indices[i + 3] == a && indices[i + 4] == a + 2 && indices[i + 5] == a + 3;
            if (!quad)
            {
                continue;
            }
            int own = slots.IsEmpty ? texture : textures[slots[a]];
            if (copy)
            {
                CopyQuad(own, _vertices[start + i], _vertices[start + i + 2]);
            }
            if (Recording)
            {
                _quads.Add((call, start + i, own));
            }
        }
        if (!Recording)
        {
            _vertices.RemoveRange(start, _vertices.Count - start);
            return;
        }
        Add(new RecordedCall(RecordedKind.Triangles, _target, texture, _shader, default, default, 0, default, start, indices.Length));
    }

    /// <summary>Recorded with the mesh key in <see cref="RecordedCall.Location"/> and the tint as the colour.</summary>
    public void DrawMesh(int meshKey, int version, int texture, Rgba tint, in MeshStreams mesh)
    {
        _stats.DrawCalls++;
        _stats.Vertices += mesh.Positions.Length;
        if (!_meshVersions.TryGetValue(meshKey, out int held) || held != version)
        {
            _meshVersions[meshKey] = version;
            _stats.MeshUploads++;
        }
        if (!Recording)
        {
            return;
        }
        // Keep the uv lists in step with the vertex list, so an index into one reads the others.
        while (_uv1.Count < _vertices.Count)
        {
            _uv1.Add(default);
            _uv2.Add(default);
        }
        int start = _vertices.Count;
        foreach (int i in mesh.Indices)
        {
            Rgba c = i < mesh.Colors.Length ? mesh.Colors[i] : Rgba.White;
            _vertices.Add(Place(mesh.Positions[i], i < mesh.Uv0.Length ? mesh.Uv0[i] : default, c.Multiply(tint)));
            _uv1.Add(i < mesh.Uv1.Length ? mesh.Uv1[i] : default);
            _uv2.Add(i < mesh.Uv2.Length ? mesh.Uv2[i] : default);
        }
        Add(new RecordedCall(RecordedKind.Mesh, _target, texture, _shader, default, tint, meshKey, default, start, mesh.Indices.Length));
    }

    public void ReleaseMesh(int meshKey) => _meshVersions.Remove(meshKey);

    // An upright quad from corner a (bottom-left) to c (top-right) sampled at pixel centres into the target.
    private void CopyQuad(int texture, in RecordedVertex a, in RecordedVertex c)
    {
        if (!_targets.TryGetValue(_target, out var t) || !_textures.TryGetValue(texture, out var src) || src.F != TextureFormat.Rgba32)
        {
            return;
        }
        float x0 = a.Position.X, y0 = a.Position.Y, x1 = c.Position.X, y1 = c.Position.Y;
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var from = MemoryMarshal.Cast<byte, Rgba>(src.Pixels.AsSpan());
        var to = MemoryMarshal.Cast<byte, Rgba>(_textures[t.Texture].Pixels.AsSpan());
        bool bilinear = _filters.TryGetValue(texture, out var f) && f == FilterMode.Bilinear;
        int px0 = Math.Max(0, (int)MathF.Ceiling(x0 - 0.5f)), px1 = Math.Min(t.W, (int)MathF.Ceiling(x1 - 0.5f));
        int py0 = Math.Max(0, (int)MathF.Ceiling(y0 - 0.5f)), py1 = Math.Min(t.H, (int)MathF.Ceiling(y1 - 0.5f));
        for (int y = py0; y < py1; y++)
        {
            float v = a.Uv.Y + ((c.Uv.Y - a.Uv.Y) * ((y + 0.5f - y0) / (y1 - y0)));
            for (int x = px0; x < px1; x++)
            {
                float u = a.Uv.X + ((c.Uv.X - a.Uv.X) * ((x + 0.5f - x0) / (x1 - x0)));
                to[(y * t.W) + x] = Sample(from, src.W, src.H, u, v, bilinear);
            }
        }
    }

    // Clamped at the edges, as copies are.
    private static Rgba Sample(ReadOnlySpan<Rgba> p, int w, int h, float u, float v, bool bilinear)
    {
        float fx = (u * w) - 0.5f, fy = (v * h) - 0.5f;
        if (!bilinear)
        {
            return p[Math.Clamp((int)MathF.Floor(fx + 0.5f), 0, w - 1) + (w * Math.Clamp((int)MathF.Floor(fy + 0.5f), 0, h - 1))];
        }
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
        int ya = Math.Clamp(y0, 0, h - 1), yb = Math.Clamp(y0 + 1, 0, h - 1);
        Rgba q00 = p[xa + (w * ya)], q10 = p[xb + (w * ya)], q01 = p[xa + (w * yb)], q11 = p[xb + (w * yb)];
        return new Rgba(Mix(q00.R, q10.R, q01.R, q11.R, tx, ty), Mix(q00.G, q10.G, q01.G, q11.G, tx, ty),
            Mix(q00.B, q10.B, q01.B, q11.B, tx, ty), Mix(q00.A, q10.A, q01.A, q11.A, tx, ty));
    }

    private static byte Mix(byte a, byte b, byte c, byte d, float tx, float ty)
    {
        float bottom = a + ((b - a) * tx), top = c + ((d - c) * tx);
        return (byte)MathF.Round(bottom + ((top - bottom) * ty));
    }

    public void EndFrame()
    {
    }

    private void Add(in RecordedCall call)
    {
        if (Recording)
        {
            _calls.Add(call);
        }
    }

    public void Dispose()
    {
        _textures.Clear();
        _filters.Clear();
        _targets.Clear();
    }

    /// <summary>The centre of a recorded quad, in target pixels.</summary>
    public static Vector2 Centre(RecordedVertex[] corners) => (corners[0].Position + corners[2].Position) * 0.5f;
}
