using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Engine.Rendering;

/// <summary>Something drawn in screen pixels after the cameras (user interfaces), lowest order first.</summary>
public interface IScreenLayer
{
    int ScreenOrder { get; }

    void DrawScreen(DrawContext context);
}

/// <summary>
/// Creates textures, targets and shaders, keeps the renderers, cameras and sorting layers, and draws a frame:
/// every enabled camera in depth order, then the screen layers, then the software cursor.
/// </summary>
public sealed partial class Graphics : IDisposable
{
    private readonly List<Renderable> _renderables = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<IScreenLayer> _layers = [];
    private readonly DrawContext _context;
    private readonly DrawContext _blitContext;
    private readonly IPlatform _platform;
    private readonly ILogger _log;
    private DrawItem[] _items = new DrawItem[1024];

    internal Graphics(IRenderBackend backend, IPlatform platform, ILogger log)
    {
        Backend = backend;
        _platform = platform;
        _log = log;
        _context = new DrawContext(this);
        _blitContext = new DrawContext(this);
    }

    public IRenderBackend Backend { get; }

    /// <summary>
    /// Bytes of buffers the merged mesh runs have taken so far: they grow the first time a run needs more room than
    /// any kept one holds, so allocation tests can tell that growth from an allocation of their own.
    /// </summary>
    public long MergedRunBytes => _context.MergedBytes + _blitContext.MergedBytes;

    /// <summary>
    /// Gives the runs of meshes merged into one draw their room up front: <paramref name="runs"/> such runs drawn in
    /// a frame, each of up to <paramref name="vertices"/> corners and <paramref name="indices"/> indices, what the
    /// caller knows bounds them (a map view: its views of chunks, and the tiles of the chunks in view). Buffers for
    /// them are made now, so that a run at a new place, or at more new places at once than before, takes none in
    /// the middle of play. Room is only ever raised.
    /// </summary>
    public void ReserveMergedRuns(int runs, int vertices, int indices) => _context.ReserveMergedRuns(runs, vertices, indices);

    public SortingLayers SortingLayers { get; } = new();

    public ShaderGlobals Globals { get; } = new();

    /// <summary>The screen is cleared to this at the start of each frame.</summary>
    public Rgba ScreenClearColor { get; set; } = Rgba.Black;

    public SoftwareCursor Cursor { get; } = new();

    /// <summary>
    /// When set, the frame that would go to the window goes into this target instead (cameras without a
    /// target and the screen layers), so tests and tools can read it back.
    /// </summary>
    public RenderTarget? ScreenTarget { get; set; }

    /// <summary>The size of what the screen layers draw on: the window, or <see cref="ScreenTarget"/>.</summary>
    public (int Width, int Height) ScreenSize =>
        ScreenTarget is { IsDestroyed: false } t ? (t.Width, t.Height) : (_platform.ScreenWidth, _platform.ScreenHeight);

    private int ScreenId => ScreenTarget is { IsDestroyed: false } t ? t.Id : 0;

    public int RenderableCount => _renderables.Count;

    public int CameraCount => _cameras.Count;

    /// <summary>Creates a texture from pixels (rows bottom-up); empty pixels give a transparent texture.</summary>
    public Texture CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels = default,
        string name = "texture", FilterMode filter = FilterMode.Point, WrapMode wrap = WrapMode.Clamp)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is out of range");
        }
        int bpp = format == TextureFormat.Rgba32 ? 4 : 1;
        int bytes = width * height * bpp;
        byte[]? blank = null;
        if (pixels.IsEmpty)
        {
            blank = new byte[bytes];
            pixels = blank;
        }
        else if (pixels.Length != bytes)
        {
            throw new ArgumentException($"expected {bytes} bytes, got {pixels.Length}", nameof(pixels));
        }
        int id = Backend.CreateTexture(width, height, format, pixels);
        var t = new Texture(this, id, width, height, format, name);
        TextureMade(bytes);
        if (filter != FilterMode.Point || wrap != WrapMode.Clamp)
        {
            t.Filter = filter;
            t.Wrap = wrap;
        }
        else
        {
            Backend.SetSampling(id, filter, wrap);
        }
        return t;
    }

    /// <summary>Creates an RGBA32 texture from a PNG file's bytes.</summary>
    public Texture LoadPng(ReadOnlySpan<byte> png, string name = "texture", FilterMode filter = FilterMode.Point, WrapMode wrap = WrapMode.Clamp)
    {
        byte[] rgba = Imaging.Png.Decode(png, out int w, out int h, bottomUp: true);
        return CreateTexture(w, h, TextureFormat.Rgba32, rgba, name, filter, wrap);
    }

    /// <summary>
    /// Creates an offscreen target. Its texture samples with <paramref name="filter"/> and <paramref name="wrap"/>
    /// from the start (clamped by default, so a target drawn at its edges does not bleed the opposite edge in).
    /// </summary>
    public RenderTarget CreateRenderTarget(int width, int height, string name = "target",
        FilterMode filter = FilterMode.Point, WrapMode wrap = WrapMode.Clamp)
    {
        CheckTargetSize(width, height);
        int id = Backend.CreateRenderTarget(width, height, filter, wrap, out int textureId);
        var texture = new Texture(this, textureId, width, height, TextureFormat.Rgba32, name);
        texture.SamplingApplied(filter, wrap);
        TargetMade((long)width * height * 4);
        return new RenderTarget(this, id, texture);
    }

    internal static void CheckTargetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"target size {width}x{height} is out of range");
        }
    }

    /// <summary>Compiles a shader; throws <see cref="ShaderCompileException"/> with the compiler's message.</summary>
    public Shader CompileShader(string name, string? vertexSource, string fragmentSource)
    {
        int id = Backend.CompileShader(vertexSource, fragmentSource, out string? error);
        if (id == 0)
        {
            throw new ShaderCompileException(name, error ?? "unknown error");
        }
        ShaderMade();
        return new Shader(this, id, name);
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole of <paramref name="destination"/> on the graphics device,
    /// scaled to its size and sampled with the source's filter. The copy replaces what the target held, alpha
    /// included. Nothing is read back. It may be called inside or outside a frame (camera handlers, behaviors),
    /// but not while a screen layer draws: the layer's clip area would cut the copy.
    /// </summary>
    public void Blit(Texture source, RenderTarget destination) => BlitWith(source, destination, null);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through
    /// <paramref name="material"/>'s shader (source as <c>texture0</c>, UV 0..1, the material's properties and the
    /// shader globals). The material's own main texture, tiling and offset are not used; its output replaces the target's.
    /// </summary>
    public void Blit(Texture source, RenderTarget destination, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        BlitWith(source, destination, material);
    }

    private void BlitWith(Texture source, RenderTarget destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ObjectDisposedException.ThrowIf(source.IsDestroyed, source);
        ObjectDisposedException.ThrowIf(destination.IsDestroyed, destination);
        if (!ReferenceEquals(source.Owner, this) || !ReferenceEquals(destination.Owner, this))
        {
            throw new ArgumentException("the texture and the target must belong to this graphics device");
        }
        if (ReferenceEquals(source, destination.Texture))
        {
            // Sampling a target while drawing into it is undefined on the device.
            throw new ArgumentException("a target cannot be copied into itself", nameof(destination));
        }
        int w = destination.Width, h = destination.Height;
        Backend.BeginTarget(destination.Id, w, h);
        Backend.SetBlendMode(BlendMode.Replace);
        _blitContext.Begin(null, PixelToClip(w, h), new RectInt(0, 0, w, h), w, h, BlendMode.Replace);
        _blitContext.BlitQuad(source, material, w, h);
        _blitContext.End();
        Backend.SetBlendMode(BlendMode.Alpha);
        Backend.EndTarget();
    }

    /// <summary>Frees the device buffers a mesh with extra UV channels was drawn with.</summary>
    public void ReleaseMesh(Mesh mesh) => Backend.ReleaseMesh(mesh.Id);

    public void AddScreenLayer(IScreenLayer layer)
    {
        if (!_layers.Contains(layer))
        {
            _layers.Add(layer);
        }
    }

    public void RemoveScreenLayer(IScreenLayer layer) => _layers.Remove(layer);

    internal void Register(Renderable r)
    {
        if (r.RegistryIndex >= 0)
        {
            return;
        }
        r.RegistryIndex = _renderables.Count;
        _renderables.Add(r);
    }

    internal void Unregister(Renderable r)
    {
        int i = r.RegistryIndex;
        if (i < 0)
        {
            return;
        }
        // Swap-remove: the draw order comes from sorting, not from this list.
        int last = _renderables.Count - 1;
        _renderables[i] = _renderables[last];
        _renderables[i].RegistryIndex = i;
        _renderables.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// The fraction of the window's resolution that cameras drawing to the window render at (dynamic resolution):
    /// below 1 they draw into a smaller buffer that is scaled up onto the window before the screen layers, which
    /// keep the full resolution. Clamped to 0.1..1.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    private float _renderScale = 1f;
    private RenderTarget? _scaledScreen;

    /// <summary>The size of the buffer cameras without a target draw into: the screen size times <see cref="RenderScale"/>.</summary>
    public (int Width, int Height) ScaledScreenSize
    {
        get
        {
            var (w, h) = ScreenSize;
            return _renderScale >= 1f ? (w, h) : (Math.Max(1, (int)MathF.Ceiling(w * _renderScale)), Math.Max(1, (int)MathF.Ceiling(h * _renderScale)));
        }
    }

    /// <summary>Raised by changes of parents and sorting groups: renderers look their group up again after it.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    private long _frame;

    /// <summary>Draws the frame.</summary>
    public void Render()
    {
        _frame++;
        _context.Frame = _frame;
        var (sw, sh) = ScreenSize;
        Backend.BeginFrame(_platform.ScreenWidth, _platform.ScreenHeight);
        Backend.BeginTarget(ScreenId, sw, sh);
        Backend.Clear(new RectInt(0, 0, sw, sh), ScreenClearColor);
        Backend.EndTarget();

        SortCameras();
        var scaled = PrepareScaledScreen(sw, sh);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.Target is { IsDestroyed: true })
            {
                continue;
            }
            if (cam.DrawsOnlyAbove is { } floor && cam.Target != null && !NeedsDrawing(cam, floor))
            {
                if (cam.SkippedFlag is { } skipped)
                {
                    Globals.SetFloat(skipped, 1f);
                }
                continue;
            }
            if (cam.SkippedFlag is { } drawn)
            {
                Globals.SetFloat(drawn, 0f);
            }
            var image = cam.Target ?? (ScreenTarget is { IsDestroyed: false } st ? st : null);
            try
            {
                DrawCamera(cam, scaled, image);
            }
            catch (Exception e)
            {
                _log.Error($"drawing camera '{cam.Object.Name}' failed: {e}");
                continue;
            }
            cam.RaiseRendered(image, _log);
        }
        if (scaled != null)
        {
            // The smaller picture goes onto the screen before the interface, which keeps the full resolution.
            Backend.BeginTarget(ScreenId, sw, sh);
            Backend.SetBlendMode(BlendMode.Replace);
            _blitContext.Begin(null, PixelToClip(sw, sh), new RectInt(0, 0, sw, sh), sw, sh, BlendMode.Replace);
            _blitContext.BlitQuad(scaled.Texture, null, sw, sh);
            _blitContext.End();
            Backend.SetBlendMode(BlendMode.Alpha);
            Backend.EndTarget();
        }

        SortLayers();
        Backend.BeginTarget(ScreenId, sw, sh);
        var screen = new RectInt(0, 0, sw, sh);
        var pixelToClip = PixelToClip(sw, sh);
        // Every layer draws in the same pixels through one context: what a layer leaves collected continues into
        // the next, so canvases over canvases share their runs.
        _context.Begin(null, pixelToClip, screen, sw, sh);
        for (int i = 0; i < _layers.Count; i++)
        {
            try
            {
                _layers[i].DrawScreen(_context);
                _context.SetScissor(null);
            }
            catch (Exception e)
            {
                _log.Error($"drawing screen layer {_layers[i].GetType().Name} failed: {e}");
                _context.End();
                Backend.SetScissor(null);
                _context.Begin(null, pixelToClip, screen, sw, sh);
            }
        }
        Cursor.Draw(_context, _platform);
        _context.End();
        Backend.EndTarget();
        Backend.EndFrame();
        _context.EndFrame(_frame);
    }

    private RenderTarget? PrepareScaledScreen(int sw, int sh)
    {
        if (_renderScale >= 1f || !AnyWindowCamera())
        {
            // No camera draws to the window at a smaller scale: no buffer, no clear and no copy this frame.
            if (_renderScale >= 1f && _scaledScreen != null)
            {
                _scaledScreen.Destroy();
                _scaledScreen = null;
            }
            return null;
        }
        var (w, h) = ScaledScreenSize;
        if (_scaledScreen is not { IsDestroyed: false })
        {
            _scaledScreen = CreateRenderTarget(w, h, "scaled screen", FilterMode.Bilinear);
        }
        else if (_scaledScreen.Width != w || _scaledScreen.Height != h)
        {
            _scaledScreen.Resize(w, h);
        }
        Backend.BeginTarget(_scaledScreen.Id, w, h);
        Backend.Clear(new RectInt(0, 0, w, h), ScreenClearColor);
        Backend.EndTarget();
        _ = sw + sh;
        return _scaledScreen;
    }

    private bool AnyWindowCamera()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].Target == null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Maps target pixels onto clip space (identity on the pixel grid).</summary>
    internal static Matrix4x4 PixelToClip(int w, int h) =>
        Matrix4x4.CreateScale(2f / w, 2f / h, 1f) * Matrix4x4.CreateTranslation(-1f, -1f, 0f);

    private void DrawCamera(Camera cam, RenderTarget? scaled, RenderTarget? image)
    {
        var vp = cam.PixelRect;
        int targetId;
        int tw, th;
        if (cam.Target == null && scaled != null)
        {
            // The camera keeps its window-pixel viewport; it lands on the same fraction of the smaller buffer.
            float s = _renderScale;
            targetId = scaled.Id;
            (tw, th) = (scaled.Width, scaled.Height);
            int x0 = (int)MathF.Round(vp.X * s), y0 = (int)MathF.Round(vp.Y * s);
            vp = new RectInt(x0, y0, Math.Max(1, (int)MathF.Round(vp.XMax * s) - x0), Math.Max(1, (int)MathF.Round(vp.YMax * s) - y0));
        }
        else
        {
            targetId = cam.Target?.Id ?? ScreenId;
            (tw, th) = cam.TargetSize;
        }
        var worldToClip = cam.WorldToClip;
        PublishCameraGlobals(cam, worldToClip, vp);
        cam.RaiseRendering(image, _log);

        Backend.BeginTarget(targetId, tw, th);
        bool partial = vp.X != 0 || vp.Y != 0 || vp.Width != tw || vp.Height != th;
        if (partial)
        {
            Backend.SetScissor(vp);
        }
        if (cam.ClearEnabled)
        {
            Backend.Clear(vp, cam.ClearColor);
        }
        int n = 0;
        // A renderer that fails still leaves the target ended and the scissor off for what is drawn after it.
        try
        {
            n = Gather(cam, worldToClip, out bool grouped);
            SortItems(n, grouped);
            _context.Begin(cam, worldToClip, vp, tw, th);
            var packed = _packed;
            for (int i = 0; i < n; i++)
            {
                ref var item = ref _items[_order[i]];
                if (item.Packed >= 0)
                {
                    _context.Packed(in packed[item.Packed]);
                }
                else
                {
                    item.Renderer.DrawWith(_context);
                }
            }
            _context.End();
        }
        finally
        {
            Array.Clear(_items, 0, n);
            // Materials in packed quads are references: cleared, so nothing is kept alive by the last frame.
            Array.Clear(_packed, 0, _packedCount);
            _packedCount = 0;
            if (partial)
            {
                Backend.SetScissor(null);
            }
            Backend.EndTarget();
        }
    }

    /// <summary>The camera's globals, set before its before-render notice so handlers and shaders see them.</summary>
    private void PublishCameraGlobals(Camera cam, in Matrix4x4 worldToClip, RectInt vp)
    {
        var g = Globals;
        g.SetMatrix(CameraGlobals.WorldToClip, worldToClip);
        // Vertex shaders going back from clip space to the world take the inverse once here, not once per vertex.
        g.SetMatrix(CameraGlobals.ClipToWorld, Matrix4x4.Invert(worldToClip, out var clipToWorld) ? clipToWorld : default);
        g.SetVector(CameraGlobals.CameraPosition, new Vector4(cam.Object.WorldPosition, 1f));
        g.SetFloat(CameraGlobals.OrthographicSize, cam.OrthographicSize);
        // World units per pixel from the projection itself, so custom projections report what they show.
        float upx = worldToClip.M11 != 0 || worldToClip.M21 != 0 ? 2f / (vp.Width * new Vector2(worldToClip.M11, worldToClip.M21).Length()) : 0f;
        float upy = worldToClip.M12 != 0 || worldToClip.M22 != 0 ? 2f / (vp.Height * new Vector2(worldToClip.M12, worldToClip.M22).Length()) : 0f;
        g.SetVector(CameraGlobals.PixelSize, new Vector4(upx, upy, vp.Width, vp.Height));
    }

    public void Dispose() => Backend.Dispose();
}

/// <summary>The names of the globals every camera publishes before it draws.</summary>
public static class CameraGlobals
{
    /// <summary><c>mat4</c>: world to the camera's clip space (<c>_WorldToClip * vec4(world, 1.0)</c>).</summary>
    public const string WorldToClip = "_WorldToClip";

    /// <summary><c>mat4</c>: the inverse of <see cref="WorldToClip"/>, from clip space back to the world (zero when it has none).</summary>
    public const string ClipToWorld = "_ClipToWorld";

    /// <summary><c>vec4</c>: the camera's world position, w = 1.</summary>
    public const string CameraPosition = "_CameraPosition";

    /// <summary><c>float</c>: half the visible height in world units.</summary>
    public const string OrthographicSize = "_OrthographicSize";

    /// <summary><c>vec4</c>: world units per pixel along x and y, then the viewport's width and height in pixels.</summary>
    public const string PixelSize = "_PixelSize";
}

/// <summary>A shader that the device refused, with its name and the compiler's message.</summary>
public sealed class ShaderCompileException(string shader, string message)
    : Exception($"shader '{shader}' did not compile: {message}")
{
    public string ShaderName { get; } = shader;
}

/// <summary>A mouse cursor drawn from a texture; the system cursor is hidden while it shows.</summary>
public sealed class SoftwareCursor
{
    private bool _applied;

    public Texture? Texture { get; set; }

    /// <summary>The pixel of the texture that points, from its top-left corner.</summary>
    public Vector2 Hotspot { get; set; }

    public bool Visible { get; set; }

    /// <summary>Mouse position in screen pixels from the bottom-left; the runtime sets it each frame.</summary>
    public Vector2 Position { get; set; }

    internal void Draw(DrawContext context, IPlatform platform)
    {
        bool show = Visible && Texture is { IsDestroyed: false };
        if (show != _applied)
        {
            platform.SystemCursorVisible = !show;
            _applied = show;
        }
        if (!show)
        {
            return;
        }
        var t = Texture!;
        float x = MathF.Round(Position.X - Hotspot.X);
        float top = MathF.Round(Position.Y + Hotspot.Y);
        context.QuadPixels(t, null, new RectF(x, top - t.Height, t.Width, t.Height), Vector2.Zero, Vector2.One, Rgba.White);
    }
}
