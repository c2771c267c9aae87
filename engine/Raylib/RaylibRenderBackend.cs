using System.Numerics;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>Draws through raylib's batched immediate mode. Engine pixels count from the bottom-left; raylib's from the top-left.</summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private readonly Dictionary<int, Texture2D> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _targets = [];
    private readonly Dictionary<int, Raylib_cs.Shader> _shaders = [];
    private int _next = 1;
    private int _targetHeight;
    private int _targetWidth;
    private int _currentShader;
    private RectInt? _scissor;
    private Rendering.BlendMode _blend;
    private string? _screenshotPath;

    /// <summary>Set when writing the requested screenshot failed.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Writes the screen to a PNG at the end of the next frame, before it is shown.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format == TextureFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayscale,
            };
            var tex = RL.LoadTextureFromImage(image);
            int id = _next++;
            _textures[id] = tex;
            return id;
        }
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> pixels)
    {
        if (_textures.TryGetValue(texture, out var tex))
        {
            Rlgl.DrawRenderBatchActive();
            fixed (byte* p = pixels)
            {
                RL.UpdateTexture(tex, p);
            }
        }
    }

    public void SetSampling(int texture, FilterMode filter, WrapMode wrap)
    {
        if (_textures.TryGetValue(texture, out var tex))
        {
            RL.SetTextureFilter(tex, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, wrap == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
    }

    public void DestroyTexture(int texture)
    {
        _lastTexture = -1;
        if (_textures.Remove(texture, out var tex))
        {
            RL.UnloadTexture(tex);
        }
    }

    public int CreateRenderTarget(int width, int height, out int texture)
    {
        var rt = RL.LoadRenderTexture(width, height);
        int id = _next++;
        _targets[id] = rt;
        texture = _next++;
        _textures[texture] = rt.Texture;
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        _lastTexture = -1;
        if (_targets.Remove(target, out var rt))
        {
            foreach (var (k, v) in _textures)
            {
                if (v.Id == rt.Texture.Id)
                {
                    _textures.Remove(k);
                    break;
                }
            }
            RL.UnloadRenderTexture(rt);
        }
    }

    public void ReadPixels(int target, Span<byte> rgba)
    {
        var rt = _targets[target];
        Rlgl.DrawRenderBatchActive();
        // GL keeps row 0 at the bottom, which is the engine's order already.
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            new ReadOnlySpan<byte>(image.Data, rt.Texture.Width * rt.Texture.Height * 4).CopyTo(rgba);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public int CompileShader(string? vertex, string fragment, out string? error)
    {
        nint vs = vertex == null ? 0 : System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(vertex);
        nint fs = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(fragment);
        Raylib_cs.Shader shader;
        try
        {
            shader = RL.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(vs);
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(fs);
        }
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the GLSL compiler or linker refused the program (its log is on the console)";
            return 0;
        }
        error = null;
        int id = _next++;
        _shaders[id] = shader;
        return id;
    }

    public void DestroyShader(int shader)
    {
        if (_shaders.Remove(shader, out var s))
        {
            RL.UnloadShader(s);
        }
    }

    public int UniformLocation(int shader, string name) =>
        _shaders.TryGetValue(shader, out var s) ? RL.GetShaderLocation(s, name) : -1;

    public GlyphBitmap[]? RasterizeFont(ReadOnlySpan<byte> fontFile, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = RL.LoadFontData(data, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            try
            {
                var (ascent, _, _) = Text.Font.ReadVerticalMetrics(fontFile, pixelSize);
                int ascentPx = (int)ascent;
                var result = new GlyphBitmap[codepoints.Length];
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    bool blank = g.Value == ' ' || g.Image.Data == null;
                    int w = blank ? 0 : g.Image.Width, h = blank ? 0 : g.Image.Height;
                    var coverage = new byte[w * h];
                    if (w * h > 0)
                    {
                        new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                    }
                    result[i] = new GlyphBitmap
                    {
                        Codepoint = codepoints[i],
                        Width = w,
                        Height = h,
                        OffsetX = g.OffsetX,
                        // The rasteriser measures the glyph's top down from the line's top (the ascent).
                        Top = ascentPx - g.OffsetY,
                        Advance = g.AdvanceX,
                        Coverage = coverage,
                    };
                }
                return result;
            }
            finally
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        _targetWidth = screenWidth;
        _targetHeight = screenHeight;
        _currentShader = 0;
        _blend = Rendering.BlendMode.Replace;
        SetBlendMode(Rendering.BlendMode.Alpha);
    }

    public void BeginTarget(int target, int width, int height)
    {
        if (target != 0 && _targets.TryGetValue(target, out var rt))
        {
            RL.BeginTextureMode(rt);
            Rlgl.DisableBackfaceCulling();
        }
        _targetWidth = width;
        _targetHeight = height;
        _scissor = null;
    }

    public void EndTarget()
    {
        SetShader(0);
        SetBlendMode(Rendering.BlendMode.Alpha);
        if (_scissor != null)
        {
            SetScissor(null);
        }
        // Ending texture mode when drawing to the screen only flushes the batch.
        RL.EndTextureMode();
        _targetWidth = RL.GetScreenWidth();
        _targetHeight = RL.GetScreenHeight();
    }

    public void Clear(RectInt area, Rgba color)
    {
        bool full = area.X <= 0 && area.Y <= 0 && area.XMax >= _targetWidth && area.YMax >= _targetHeight;
        var c = new Color(color.R, color.G, color.B, color.A);
        if (full && _scissor == null)
        {
            RL.ClearBackground(c);
            return;
        }
        // A clear honours the scissor box, so a viewport clears only itself.
        var keep = _scissor;
        SetScissor(area);
        RL.ClearBackground(c);
        SetScissor(keep);
    }

    public void SetScissor(RectInt? area)
    {
        Rlgl.DrawRenderBatchActive();
        _scissor = area;
        if (area is { } a)
        {
            RL.BeginScissorMode(a.X, _targetHeight - a.YMax, a.Width, a.Height);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    public void SetShader(int shader)
    {
        if (shader == _currentShader)
        {
            // Uniforms may follow: what is queued must be drawn with the old values.
            Rlgl.DrawRenderBatchActive();
            return;
        }
        _currentShader = shader;
        if (shader != 0 && _shaders.TryGetValue(shader, out var s))
        {
            RL.BeginShaderMode(s);
        }
        else
        {
            RL.EndShaderMode();
        }
    }

    public void SetBlendMode(Rendering.BlendMode mode)
    {
        if (mode == _blend)
        {
            return;
        }
        // The batch is blended when it is drawn: what is queued goes first, under the old state.
        Rlgl.DrawRenderBatchActive();
        _blend = mode;
        if (mode == Rendering.BlendMode.Replace)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }
    }

    public void SetUniform(int shader, int location, in UniformValue value)
    {
        if (!_shaders.TryGetValue(shader, out var s))
        {
            return;
        }
        switch (value.Kind)
        {
            case UniformKind.Float:
                RL.SetShaderValue(s, location, value.Value.X, ShaderUniformDataType.Float);
                break;
            case UniformKind.Vector:
                RL.SetShaderValue(s, location, value.Value, ShaderUniformDataType.Vec4);
                break;
            case UniformKind.Texture when value.Texture != null && _textures.TryGetValue(value.Texture.Id, out var t):
                RL.SetShaderValueTexture(s, location, t);
                break;
        }
    }

    private int _lastTexture = -1;
    private Texture2D _lastTexture2D;

    private uint TextureGl(int texture) =>
        texture != 0 && _textures.TryGetValue(texture, out var t) ? t.Id : Rlgl.GetTextureIdDefault();

    private bool TryTexture(int texture, out Texture2D t)
    {
        if (texture == _lastTexture)
        {
            t = _lastTexture2D;
            return true;
        }
        if (texture != 0 && _textures.TryGetValue(texture, out t))
        {
            _lastTexture = texture;
            _lastTexture2D = t;
            return true;
        }
        t = default;
        return false;
    }

    public void DrawQuad(int texture, in Vertex v0, in Vertex v1, in Vertex v2, in Vertex v3)
    {
        // Most quads are upright rectangles with one colour: one call into raylib instead of sixteen.
        if (v0.Position.Y == v1.Position.Y && v2.Position.Y == v3.Position.Y && v0.Position.X == v3.Position.X && v1.Position.X == v2.Position.X &&
            v1.Position.X > v0.Position.X && v3.Position.Y > v0.Position.Y &&
            v0.Uv.X == v3.Uv.X && v1.Uv.X == v2.Uv.X && v0.Uv.Y == v1.Uv.Y && v2.Uv.Y == v3.Uv.Y &&
            v0.Color == v1.Color && v0.Color == v2.Color && v0.Color == v3.Color && TryTexture(texture, out var tex))
        {
            float w = tex.Width, h = tex.Height;
            // raylib takes a negative width as mirrored and a negative height as "rows bottom-up", which is how
            // engine textures lie; both start from the smaller coordinate.
            var source = new Rectangle(MathF.Min(v0.Uv.X, v1.Uv.X) * w, MathF.Min(v0.Uv.Y, v3.Uv.Y) * h,
                (v1.Uv.X - v0.Uv.X) * w, -(v3.Uv.Y - v0.Uv.Y) * h);
            var dest = new Rectangle(v0.Position.X, _targetHeight - v3.Position.Y, v1.Position.X - v0.Position.X, v3.Position.Y - v0.Position.Y);
            var c = v0.Color;
            RL.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, new Color(c.R, c.G, c.B, c.A));
            return;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureGl(texture));
        Rlgl.Begin(DrawMode.Quads);
        Put(v0);
        Put(v1);
        Put(v2);
        Put(v3);
        Rlgl.End();
    }

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        uint gl = TextureGl(texture);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.SetTexture(gl);
            Rlgl.Begin(DrawMode.Triangles);
            Put(vertices[indices[i]]);
            Put(vertices[indices[i + 1]]);
            Put(vertices[indices[i + 2]]);
            Rlgl.End();
        }
    }

    private readonly Dictionary<int, (Raylib_cs.Mesh Mesh, int Vertices, int Indices)> _meshes = [];
    private Raylib_cs.Material _material;
    private Raylib_cs.Shader _defaultShader;
    private bool _materialLoaded;

    public void DrawMesh(int meshKey, int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<Vector2> uv1, ReadOnlySpan<Vector4> uv2, ReadOnlySpan<int> indices)
    {
        int n = vertices.Length;
        // raylib meshes index with 16 bits; larger meshes lose their extra channels rather than their triangles.
        if (n == 0 || n > ushort.MaxValue || indices.Length < 3)
        {
            DrawTriangles(texture, vertices, indices);
            return;
        }
        if (!_meshes.TryGetValue(meshKey, out var entry) || entry.Vertices < n || entry.Indices < indices.Length)
        {
            if (entry.Vertices > 0)
            {
                RL.UnloadMesh(entry.Mesh);
            }
            var fresh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = (indices.Length + 2) / 3 };
            fresh.AllocVertices();
            fresh.AllocTexCoords();
            fresh.AllocTexCoords2();
            fresh.AllocColors();
            fresh.AllocTangents();
            fresh.AllocIndices();
            Fill(ref fresh, vertices, uv1, uv2, indices);
            RL.UploadMesh(ref fresh, true);
            entry = (fresh, n, fresh.TriangleCount * 3);
            _meshes[meshKey] = entry;
        }
        else
        {
            var m = entry.Mesh;
            Fill(ref m, vertices, uv1, uv2, indices);
            RL.UpdateMeshBuffer(m, 0, m.Vertices, n * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(m, 1, m.TexCoords, n * 2 * sizeof(float), 0);
            RL.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
            RL.UpdateMeshBuffer(m, 4, m.Tangents, n * 4 * sizeof(float), 0);
            RL.UpdateMeshBuffer(m, 5, m.TexCoords2, n * 2 * sizeof(float), 0);
            RL.UpdateMeshBuffer(m, 6, m.Indices, indices.Length * sizeof(ushort), 0);
        }
        if (!_materialLoaded)
        {
            _material = RL.LoadMaterialDefault();
            _defaultShader = _material.Shader;
            _materialLoaded = true;
        }
        // The mesh draws at once, outside the batch: what is queued goes first.
        Rlgl.DrawRenderBatchActive();
        var mesh = entry.Mesh;
        mesh.TriangleCount = indices.Length / 3;
        _material.Shader = _currentShader != 0 && _shaders.TryGetValue(_currentShader, out var sh) ? sh : _defaultShader;
        _material.Maps[0].Texture = TryTexture(texture, out var tex)
            ? tex
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _material.Maps[0].Color = Color.White;
        RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
    }

    private void Fill(ref Raylib_cs.Mesh m, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<Vector2> uv1, ReadOnlySpan<Vector4> uv2, ReadOnlySpan<int> indices)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            m.Vertices[(i * 3) + 0] = v.Position.X;
            m.Vertices[(i * 3) + 1] = _targetHeight - v.Position.Y;
            m.Vertices[(i * 3) + 2] = 0;
            m.TexCoords[(i * 2) + 0] = v.Uv.X;
            m.TexCoords[(i * 2) + 1] = v.Uv.Y;
            Vector2 a = i < uv1.Length ? uv1[i] : default;
            m.TexCoords2[(i * 2) + 0] = a.X;
            m.TexCoords2[(i * 2) + 1] = a.Y;
            Vector4 b = i < uv2.Length ? uv2[i] : default;
            m.Tangents[(i * 4) + 0] = b.X;
            m.Tangents[(i * 4) + 1] = b.Y;
            m.Tangents[(i * 4) + 2] = b.Z;
            m.Tangents[(i * 4) + 3] = b.W;
            m.Colors[(i * 4) + 0] = v.Color.R;
            m.Colors[(i * 4) + 1] = v.Color.G;
            m.Colors[(i * 4) + 2] = v.Color.B;
            m.Colors[(i * 4) + 3] = v.Color.A;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }
    }

    public void ReleaseMesh(int meshKey)
    {
        if (_meshes.Remove(meshKey, out var e))
        {
            RL.UnloadMesh(e.Mesh);
        }
    }

    private void Put(in Vertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, _targetHeight - v.Position.Y);
    }

    public void EndFrame()
    {
        SetShader(0);
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null)
        {
            string path = _screenshotPath;
            _screenshotPath = null;
            ScreenshotFailed = !WriteScreen(path);
        }
        RL.EndDrawing();
    }

    private static bool WriteScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var image = RL.LoadImageFromScreen();
        try
        {
            // Screen images come top-down.
            var bytes = Imaging.Png.Encode(image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), bottomUp: false);
            File.WriteAllBytes(full, bytes);
            return true;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"error: could not write screenshot {full}: {e.Message}");
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        var owned = new HashSet<uint>();
        foreach (var rt in _targets.Values)
        {
            owned.Add(rt.Texture.Id);
            RL.UnloadRenderTexture(rt);
        }
        _targets.Clear();
        foreach (var t in _textures.Values)
        {
            if (!owned.Contains(t.Id))
            {
                RL.UnloadTexture(t);
            }
        }
        _textures.Clear();
        foreach (var s in _shaders.Values)
        {
            RL.UnloadShader(s);
        }
        _shaders.Clear();
        foreach (var m in _meshes.Values)
        {
            RL.UnloadMesh(m.Mesh);
        }
        _meshes.Clear();
        if (_materialLoaded)
        {
            // The default material owns only its maps array; the shader and texture are raylib's defaults.
            RL.MemFree(_material.Maps);
            _materialLoaded = false;
        }
    }

}
