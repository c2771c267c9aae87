/*
 * Carries out the engine's draw calls on raylib and its rlgl layer, finding GPU objects by small
 * integer ids in dictionaries. A frame runs from BeginFrame to EndFrame, with BeginTarget and
 * EndTarget around drawing that goes to a render texture. Blend and scissor changes reach the
 * device at once, while SetShader and SetTransform only record state that Prepare applies at the
 * next draw. DrawTriangles sizes the batch buffers, prepares program and textures, uploads the run
 * and draws it, in that order. All of it, Dispose included, needs the window's GL context to be
 * alive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

/// <summary>
/// Draws through raylib's GL layer with buffers of its own: each batch run is one indexed draw from a shared
/// vertex buffer, each mesh one draw from buffers kept on the device until its version changes. Engine pixels
/// and texture rows count from the bottom-left, as GL's do.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlArrayBuffer = 0x8892;
    private const int GlElementArrayBuffer = 0x8893;
    /// <summary>
    /// These three follow raylib's numbering of shader locations; they index its location table and
    /// are not GL locations themselves.
    /// </summary>
    private const int LocMvp = 6;
    private const int LocColorDiffuse = 12;
    private const int LocTexture0 = 15;
    /// <summary>
    /// Bases of raylib's uniform type numbers: adding the component count less one gives the vector
    /// types, so 0 + 3 is a four-float vector and 4 + 1 a two-int one.
    /// </summary>
    private const int UniformFloat = 0;
    private const int UniformInt = 4;

    // raylib binds these attribute names to these locations in every program it links.
    private const uint AttribPosition = 0;
    private const uint AttribTexCoord = 1;
    private const uint AttribColor = 3;
    private const uint AttribTangent = 4;
    private const uint AttribTexCoord2 = 5;

    private readonly Dictionary<int, Texture2D> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _targets = [];
    private readonly Dictionary<int, ShaderEntry> _shaders = [];
    private readonly Dictionary<int, MeshBuffers> _meshes = [];
    private readonly List<MeshBuffers> _spareMeshes = [];
    /// <summary>
    /// Starts at 1 because id 0 has a meaning of its own: the window in BeginTarget, the default
    /// shader in SetShader, the default texture in DrawTriangles.
    /// </summary>
    private int _next = 1;
    private int _targetHeight;
    private int _targetWidth;
    private int _currentShader;
    private RectInt? _scissor;
    /// <summary>
    /// The mode last sent to the device. SetBlendMode skips a call that matches it, so code that
    /// changes GL blending by another route leaves this out of step.
    /// </summary>
    private Rendering.BlendMode _blend;
    private string? _screenshotPath;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private RenderStats _stats;
    /// <summary>
    /// True while raylib is in texture mode, so that EndTarget ends that mode only when BeginTarget
    /// really entered it.
    /// </summary>
    private bool _textureMode;

    // The batch's device buffers, made on first use (a GL context must exist by then).
    private uint _batchVao;
    private uint _batchVbo;
    private uint _batchEbo;
    private int _batchIndexCapacity;
    private ShaderEntry? _defaultShader;

    // Conversion space for mesh uploads.
    private Vector2[] _scratch2 = [];
    private Vector4[] _scratch4 = [];
    private Rgba[] _scratchColors = [];
    private ushort[] _scratchIndices = [];

    private sealed class ShaderEntry
    {
        public Raylib_cs.Shader Shader;
        public uint Program;
        /// <summary>
        /// A location of -1 means the program has no such uniform, and Prepare then skips it.
        /// </summary>
        public int MvpLocation = -1;
        public int DiffuseLocation = -1;
        public int Texture0Location = -1;

        // Extra textures: location, the unit it samples from, the GL texture bound there.
        public (int Location, int Unit, int Texture)[] Samplers = [];
        /// <summary>
        /// Entries of Samplers in use; the rest of the array is spare room. Entry i samples from
        /// unit i + 1, so removing or reordering entries would break the units already written to
        /// the program.
        /// </summary>
        public int SamplerCount;
    }

    private sealed class MeshBuffers
    {
        public uint Vao;
        public uint Positions;
        public uint Uv0;
        public uint Colors;
        public uint Uv1;
        public uint Uv2;
        public uint Indices;
        public int VertexCapacity;
        public int IndexCapacity;
        public int IndexCount;
        public int Version;
    }

    /// <summary>Set when writing the requested screenshot failed.</summary>
    public bool ScreenshotFailed { get; private set; }

    public RenderStats Stats => _stats;

    /// <summary>Writes the screen to a PNG at the end of the next frame, before it is shown.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _targetWidth = screenWidth;
        _targetHeight = screenHeight;
        _currentShader = 0;
        _stats = default;
        // Set to something other than Alpha so that the next call does not return early as
        // unchanged; the device gets its blend state afresh each frame.
        _blend = Rendering.BlendMode.Replace;
        SetBlendMode(Rendering.BlendMode.Alpha);
    }

    /// <summary>
    /// Id 0 or an unknown id leaves the current framebuffer in place, but the given size is
    /// recorded either way, since Clear compares its area against it.
    /// </summary>
    public void BeginTarget(int target, int width, int height)
    {
        if (target != 0 && _targets.TryGetValue(target, out var rt))
        {
            RL.BeginTextureMode(rt);
            Rlgl.DisableBackfaceCulling();
            _textureMode = true;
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
        // Leaving the window's own framebuffer for itself would only make the device finish its work early.
        if (_textureMode)
        {
            RL.EndTextureMode();
            _textureMode = false;
        }
        // Back on the window, whose size is asked of raylib because the size given to BeginFrame
        // was overwritten by BeginTarget.
        _targetWidth = RL.GetScreenWidth();
        _targetHeight = RL.GetScreenHeight();
    }

    public void Clear(RectInt area, Rgba color)
    {
        // An area that covers or overhangs the target counts as full: on an 800 by 600 target, one
        // from (-10, 0) to (800, 600) does, one starting at x = 1 does not.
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
        // Puts the caller's box back; null turns the scissor test off again.
        SetScissor(keep);
    }

    public void SetScissor(RectInt? area)
    {
        _scissor = area;
        if (area is { } a)
        {
            // GL's scissor box counts from the bottom-left, as engine pixels do.
            Rlgl.EnableScissorTest();
            // GL rejects a negative size and keeps the previous box, so a width of -5 is sent as
            // 0, which lets nothing through.
            Rlgl.Scissor(a.X, a.Y, Math.Max(0, a.Width), Math.Max(0, a.Height));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// Unknown ids fall back to the default shader here. No program is bound until Prepare runs.
    /// </summary>
    public void SetShader(int shader) => _currentShader = _shaders.ContainsKey(shader) ? shader : 0;

    public void SetBlendMode(Rendering.BlendMode mode)
    {
        if (mode == _blend)
        {
            return;
        }
        _blend = mode;
        // Replace means no blending at all: the source overwrites what is there. The other modes
        // must therefore enable blending again before choosing their factors.
        if (mode == Rendering.BlendMode.Replace)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(mode switch
        {
            Rendering.BlendMode.Additive => Raylib_cs.BlendMode.Additive,
            Rendering.BlendMode.Multiply => Raylib_cs.BlendMode.Multiplied,
            Rendering.BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    public void SetUniform(int shader, int location, in UniformValue value)
    {
        // A negative location is how a uniform the program lacks is reported, so setting it does
        // nothing.
        if (!_shaders.TryGetValue(shader, out var s) || location < 0)
        {
            return;
        }
        // GL writes uniforms to the program in use, so it is enabled first. It stays enabled
        // afterwards, which does no harm to draws because Prepare enables its own.
        Rlgl.EnableShader(s.Program);
        var v = value.Value;
        var ints = value.Ints;
        int* ip = stackalloc int[4] { ints.X, ints.Y, ints.Z, ints.W };
        switch (value.Kind)
        {
            case UniformKind.Float:
            case UniformKind.Vector2:
            case UniformKind.Vector3:
            case UniformKind.Vector:
                Rlgl.SetUniform(location, &v, UniformFloat + value.Kind switch
                {
                    UniformKind.Float => 0,
                    UniformKind.Vector2 => 1,
                    UniformKind.Vector3 => 2,
                    _ => 3,
                }, 1);
                break;
            case UniformKind.Int:
            case UniformKind.Int2:
            case UniformKind.Int3:
            case UniformKind.Int4:
                // Relies on Int, Int2, Int3 and Int4 being consecutive in UniformKind: Int3 gives
                // 4 + 2 = 6, raylib's three-int type.
                Rlgl.SetUniform(location, ip, UniformInt + (value.Kind - UniformKind.Int), 1);
                break;
            case UniformKind.Matrix4:
                // Row-vector matrices, transposed so that the shader's m * v gives v * M.
                Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value.Matrix));
                break;
            case UniformKind.Matrix2:
            case UniformKind.Matrix3:
                SmallMatrix(value.Kind == UniformKind.Matrix2 ? 2 : 3, location, value.Matrix);
                break;
            // A null or unknown texture matches no case, so the sampler keeps whatever was bound
            // to it before.
            case UniformKind.Texture when value.Texture != null && _textures.TryGetValue(value.Texture.Id, out var t):
                BindSampler(s, location, (int)t.Id);
                break;
        }
    }

    private static void SmallMatrix(int n, int location, in Matrix4x4 m)
    {
        // Column c of the shader's matrix is row c of the row-vector one.
        float* a = stackalloc float[9];
        for (int c = 0; c < n; c++)
        {
            for (int r = 0; r < n; r++)
            {
                // GL reads the array column by column. For n = 2 it holds m[0,0], m[0,1], m[1,0],
                // m[1,1], so the shader's first column is the first row here, the same
                // transposition Matrix4 gets.
                a[(c * n) + r] = m[c, r];
            }
        }
        GlExtras.UniformMatrix(n, location, a);
    }

    /// <summary>
    /// Remembers which texture a sampler uses; Prepare does the binding at each draw. The shader's
    /// program must already be enabled, because a new sampler writes its unit to it.
    /// </summary>
    private static void BindSampler(ShaderEntry s, int location, int glTexture)
    {
        for (int i = 0; i < s.SamplerCount; i++)
        {
            if (s.Samplers[i].Location == location)
            {
                s.Samplers[i].Texture = glTexture;
                return;
            }
        }
        // Grows from empty to 4, then 8, 16 and so on.
        if (s.SamplerCount == s.Samplers.Length)
        {
            Array.Resize(ref s.Samplers, Math.Max(4, s.Samplers.Length * 2));
        }
        // Unit 0 is the main texture; each further sampler keeps its own unit.
        int unit = s.SamplerCount + 1;
        s.Samplers[s.SamplerCount++] = (location, unit, glTexture);
        // Written once, when the location is first seen. The unit stays with the program, so later
        // calls for that location only swap the stored texture.
        Rlgl.SetUniform(location, &unit, UniformInt, 1);
    }

    public void SetTransform(in Matrix4x4 toClip) => _transform = toClip;

    private ShaderEntry Current()
    {
        if (_currentShader != 0 && _shaders.TryGetValue(_currentShader, out var s))
        {
            return s;
        }
        // Made on first use, since raylib's default shader exists only once the window is open.
        if (_defaultShader == null)
        {
            var d = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            _defaultShader = Entry(d);
        }
        return _defaultShader;
    }

    /// <summary>Program, transform, tint and textures for one draw.</summary>
    private void Prepare(int texture, Rgba tint)
    {
        var s = Current();
        Rlgl.EnableShader(s.Program);
        if (s.MvpLocation >= 0)
        {
            Rlgl.SetUniformMatrix(s.MvpLocation, Matrix4x4.Transpose(_transform));
        }
        if (s.DiffuseLocation >= 0)
        {
            var c = tint.ToVector();
            Rlgl.SetUniform(s.DiffuseLocation, &c, UniformFloat + 3, 1);
        }
        // Id 0 or an unknown id draws with raylib's default texture, a single white pixel, so the
        // vertex colours come through unchanged.
        uint gl = texture != 0 && _textures.TryGetValue(texture, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(gl);
        if (s.Texture0Location >= 0)
        {
            int zero = 0;
            Rlgl.SetUniform(s.Texture0Location, &zero, UniformInt, 1);
        }
        for (int i = 0; i < s.SamplerCount; i++)
        {
            Rlgl.ActiveTextureSlot(s.Samplers[i].Unit);
            Rlgl.EnableTexture((uint)s.Samplers[i].Texture);
        }
        // Leaves unit 0 active, so that a later texture bind does not land on a sampler's unit.
        Rlgl.ActiveTextureSlot(0);
    }

    private void EnsureBatch(int indices)
    {
        if (_batchVao == 0)
        {
            _batchVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_batchVao);
            // Room for 65536 vertices, as many as a ushort index can reach; DrawTriangles refuses
            // longer runs, so this buffer has no need to grow.
            _batchVbo = Rlgl.LoadVertexBuffer(null, 65536 * sizeof(Vertex), true);
            int stride = sizeof(Vertex);
            // The offsets must match the layout of Vertex: three position floats at 0, two texture
            // coordinate floats at 12, four colour bytes at 20.
            Rlgl.SetVertexAttribute(AttribPosition, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(AttribPosition);
            Rlgl.SetVertexAttribute(AttribTexCoord, 2, GlFloat, false, stride, 12);
            Rlgl.EnableVertexAttribute(AttribTexCoord);
            // Normalised, so a colour byte of 255 reaches the shader as 1.0.
            Rlgl.SetVertexAttribute(AttribColor, 4, GlUnsignedByte, true, stride, 20);
            Rlgl.EnableVertexAttribute(AttribColor);
            EnsureSlots();
            _batchIndexCapacity = 98304;
            _batchEbo = Rlgl.LoadVertexBufferElement(null, _batchIndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        if (indices > _batchIndexCapacity)
        {
            // The vertex array records the element buffer bound while it is active, so it must be
            // bound for the replacement to take the old one's place.
            Rlgl.EnableVertexArray(_batchVao);
            Rlgl.UnloadVertexBuffer(_batchEbo);
            // At least doubles, to keep reallocations rare: from 98304, a run of 100000 indices
            // gives 196608, and one of 300000 gives 300000.
            _batchIndexCapacity = Math.Max(indices, _batchIndexCapacity * 2);
            _batchEbo = Rlgl.LoadVertexBufferElement(null, _batchIndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Hands a run's vertices and indices to the batch buffers, bound for the draw that follows.</summary>
    private void UploadBatch(Vertex* v, int vertexCount, ushort* i, int indexCount)
    {
        // Fresh storage for each run: the device never waits for the previous draw to finish reading.
        Rlgl.EnableVertexBuffer(_batchVbo);
        bool fresh = GlExtras.BufferData(GlArrayBuffer, vertexCount * sizeof(Vertex), v);
        Rlgl.EnableVertexBufferElement(_batchEbo);
        // The &= does not short-circuit, so the index upload is tried even when the vertex upload
        // failed.
        fresh &= GlExtras.BufferData(GlElementArrayBuffer, indexCount * sizeof(ushort), i);
        // If either upload was not taken, both are written into the existing storage instead.
        if (!fresh)
        {
            Rlgl.UpdateVertexBuffer(_batchVbo, v, vertexCount * sizeof(Vertex), 0);
            Rlgl.UpdateVertexBufferElements(_batchEbo, i, indexCount * sizeof(ushort), 0);
        }
    }

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        // Too few indices for a triangle, no vertices, or more than ushort indices can address:
        // the run is dropped and not counted in the stats.
        if (indices.Length < 3 || vertices.Length == 0 || vertices.Length > 65536)
        {
            return;
        }
        // Must come before the vertex array is bound below, because it unbinds the array whenever
        // it creates or grows a buffer.
        EnsureBatch(indices.Length);
        Prepare(texture, Rgba.White);
        Rlgl.EnableVertexArray(_batchVao);
        fixed (Vertex* v = vertices)
        fixed (ushort* i = indices)
        {
            UploadBatch(v, vertices.Length, i, indices.Length);
        }
        // The null pointer means offset 0 in the bound element buffer. GL copied the data during
        // the upload, so the spans no longer need to be pinned.
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
        Rlgl.DisableVertexArray();
        _stats.DrawCalls++;
        _stats.Vertices += vertices.Length;
    }

    public void EndFrame()
    {
        SetShader(0);
        // Flushes what raylib's own batch still holds, so that it is on the screen before the
        // screenshot reads it.
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath != null)
        {
            string path = _screenshotPath;
            // Cleared before writing, so a failed screenshot is reported once and not tried again
            // every frame.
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
            // The pixels are native memory that the garbage collector does not track, so they are
            // released on success and failure alike.
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        var owned = new HashSet<uint>();
        foreach (var rt in _targets.Values)
        {
            // Unloading a render texture also deletes its colour texture. Its id is noted so that
            // the loop over _textures does not delete it a second time.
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
            RL.UnloadShader(s.Shader);
        }
        _shaders.Clear();
        foreach (var m in _meshes.Values)
        {
            Free(m);
        }
        _meshes.Clear();
        foreach (var m in _spareMeshes)
        {
            Free(m);
        }
        _spareMeshes.Clear();
        FreeManyTextures();
        if (_batchVao != 0)
        {
            Rlgl.UnloadVertexArray(_batchVao);
            Rlgl.UnloadVertexBuffer(_batchVbo);
            Rlgl.UnloadVertexBuffer(_batchEbo);
            // Zero is what EnsureBatch takes as not yet made, and it keeps a second Dispose from
            // deleting the same buffers again.
            _batchVao = 0;
        }
    }
}
