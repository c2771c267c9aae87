using System.Numerics;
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
public sealed class Graphics : IDisposable
{
    private readonly List<Renderable> _renderables = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<IScreenLayer> _layers = [];
    private readonly DrawContext _context;
    private readonly DrawContext _blitContext;
    private readonly IPlatform _platform;
    private readonly ILog _log;
    private DrawItem[] _items = new DrawItem[1024];

    internal Graphics(IRenderBackend backend, IPlatform platform, ILog log)
    {
        Backend = backend;
        _platform = platform;
        _log = log;
        _context = new DrawContext(this);
        _blitContext = new DrawContext(this);
    }

    public IRenderBackend Backend { get; }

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

    public RenderTarget CreateRenderTarget(int width, int height, string name = "target")
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"target size {width}x{height} is out of range");
        }
        int id = Backend.CreateRenderTarget(width, height, out int textureId);
        return new RenderTarget(this, id, new Texture(this, textureId, width, height, TextureFormat.Rgba32, name));
    }

    /// <summary>Compiles a shader; throws <see cref="ShaderCompileException"/> with the compiler's message.</summary>
    public Shader CompileShader(string name, string? vertexSource, string fragmentSource)
    {
        int id = Backend.CompileShader(vertexSource, fragmentSource, out string? error);
        if (id == 0)
        {
            throw new ShaderCompileException(name, error ?? "unknown error");
        }
        return new Shader(this, id, name);
    }

    private Shader? _softMask;

    /// <summary>The built-in shader that fades user-interface elements toward a soft mask's edges.</summary>
    public Shader SoftMaskShader => _softMask is { IsDestroyed: false } s ? s : _softMask = CompileShader("soft mask", null, SoftMaskFragment);

    private const string SoftMaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _MaskRect;
        uniform vec4 _MaskRamp;
        out vec4 finalColor;
        float ramp(float inside, float width) { return clamp(inside / max(width, 0.0001), 0.0, 1.0); }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec2 p = gl_FragCoord.xy;
            float a = ramp(p.x - _MaskRect.x, _MaskRamp.x) * ramp(p.y - _MaskRect.y, _MaskRamp.y)
                    * ramp(_MaskRect.z - p.x, _MaskRamp.z) * ramp(_MaskRect.w - p.y, _MaskRamp.w);
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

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
        var area = new RectInt(0, 0, w, h);
        Backend.BeginTarget(destination.Id, w, h);
        Backend.SetBlendMode(BlendMode.Replace);
        _blitContext.Begin(null, Matrix4x4.Identity, area);
        _blitContext.UseMaterial(material);
        var white = Rgba.White;
        Backend.DrawQuad(source.Id,
            new Vertex(new Vector2(0, 0), new Vector2(0, 0), white),
            new Vertex(new Vector2(w, 0), new Vector2(1, 0), white),
            new Vertex(new Vector2(w, h), new Vector2(1, 1), white),
            new Vertex(new Vector2(0, h), new Vector2(0, 1), white));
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

    /// <summary>Draws the frame.</summary>
    public void Render()
    {
        var (sw, sh) = ScreenSize;
        Backend.BeginFrame(_platform.ScreenWidth, _platform.ScreenHeight);
        Backend.BeginTarget(ScreenId, sw, sh);
        Backend.Clear(new RectInt(0, 0, sw, sh), ScreenClearColor);
        Backend.EndTarget();

        SortCameras();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.Target is { IsDestroyed: true })
            {
                continue;
            }
            try
            {
                DrawCamera(cam);
            }
            catch (Exception e)
            {
                _log.Error($"drawing camera '{cam.Object.Name}' failed: {e}");
                continue;
            }
            cam.RaiseRendered(cam.Target ?? (ScreenTarget is { IsDestroyed: false } st ? st : null), _log);
        }

        SortLayers();
        Backend.BeginTarget(ScreenId, sw, sh);
        var screen = new RectInt(0, 0, sw, sh);
        var pixelToClip = PixelToClip(sw, sh);
        for (int i = 0; i < _layers.Count; i++)
        {
            _context.Begin(null, pixelToClip, screen);
            try
            {
                _layers[i].DrawScreen(_context);
            }
            catch (Exception e)
            {
                _log.Error($"drawing screen layer {_layers[i].GetType().Name} failed: {e}");
            }
            Backend.SetScissor(null);
        }
        _context.Begin(null, pixelToClip, screen);
        Cursor.Draw(_context, _platform);
        Backend.EndTarget();
        Backend.EndFrame();
    }

    /// <summary>Maps target pixels onto clip space (identity on the pixel grid).</summary>
    internal static Matrix4x4 PixelToClip(int w, int h) =>
        Matrix4x4.CreateScale(2f / w, 2f / h, 1f) * Matrix4x4.CreateTranslation(-1f, -1f, 0f);

    private void DrawCamera(Camera cam)
    {
        var (tw, th) = cam.TargetSize;
        Backend.BeginTarget(cam.Target?.Id ?? ScreenId, tw, th);
        var vp = cam.PixelRect;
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
            n = Gather(cam);
            // A cached delegate: sorting through a struct comparer would box it every frame.
            new Span<DrawItem>(_items, 0, n).Sort(DrawItemOrder.Comparison);
            _context.Begin(cam, cam.WorldToClip, vp);
            for (int i = 0; i < n; i++)
            {
                _items[i].Renderer.DrawWith(_context);
            }
        }
        finally
        {
            Array.Clear(_items, 0, n);
            if (partial)
            {
                Backend.SetScissor(null);
            }
            Backend.EndTarget();
        }
    }

    private int Gather(Camera cam)
    {
        if (_items.Length < _renderables.Count)
        {
            _items = new DrawItem[Math.Max(_renderables.Count, _items.Length * 2)];
        }
        Vector3 camPos = cam.Object.WorldPosition;
        Vector3 axis = cam.SortAxis ?? cam.Object.Forward;
        bool custom = cam.SortAxis.HasValue;
        uint mask = cam.CullingMask;
        int n = 0;
        for (int i = 0; i < _renderables.Count; i++)
        {
            var r = _renderables[i];
            var obj = r.Object;
            if ((mask & (1u << obj.Layer)) == 0)
            {
                continue;
            }
            Vector3 p = r.SortPosition;
            float depth = custom ? Vector3.Dot(p, axis) : Vector3.Dot(p - camPos, axis);
            ref var item = ref _items[n++];
            item.Renderer = r;
            item.Layer = r.LayerOrder(SortingLayers);
            item.Order = r.SortingOrder;
            item.Depth = depth;
            item.Sequence = r.Sequence;
            var group = OutermostGroup(obj);
            if (group != null)
            {
                Vector3 gp = group.Object.WorldPosition;
                item.GroupLayer = group.LayerOrder(SortingLayers);
                item.GroupOrder = group.SortingOrder;
                item.GroupDepth = custom ? Vector3.Dot(gp, axis) : Vector3.Dot(gp - camPos, axis);
                item.GroupSequence = group.Sequence;
            }
            else
            {
                item.GroupLayer = item.Layer;
                item.GroupOrder = item.Order;
                item.GroupDepth = depth;
                item.GroupSequence = item.Sequence;
            }
        }
        return n;
    }

    private static SortingGroup? OutermostGroup(Scenes.SceneObject obj)
    {
        SortingGroup? found = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.Get<SortingGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                found = g;
            }
        }
        return found;
    }

    private void SortCameras()
    {
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && (_cameras[j].Depth > c.Depth || (_cameras[j].Depth == c.Depth && _cameras[j].Sequence > c.Sequence)))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void SortLayers()
    {
        for (int i = 1; i < _layers.Count; i++)
        {
            var c = _layers[i];
            int j = i - 1;
            while (j >= 0 && _layers[j].ScreenOrder > c.ScreenOrder)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = c;
        }
    }

    public void Dispose() => Backend.Dispose();

    private struct DrawItem
    {
        public Renderable Renderer;
        public int GroupLayer;
        public int GroupOrder;
        public float GroupDepth;
        public long GroupSequence;
        public int Layer;
        public int Order;
        public float Depth;
        public long Sequence;
    }

    private static class DrawItemOrder
    {
        public static readonly Comparison<DrawItem> Comparison = Compare;

        private static int Compare(DrawItem a, DrawItem b)
        {
            int c = a.GroupLayer.CompareTo(b.GroupLayer);
            if (c != 0)
            {
                return c;
            }
            c = a.GroupOrder.CompareTo(b.GroupOrder);
            if (c != 0)
            {
                return c;
            }
            // Farther along the sort axis is drawn first.
            c = b.GroupDepth.CompareTo(a.GroupDepth);
            if (c != 0)
            {
                return c;
            }
            c = a.GroupSequence.CompareTo(b.GroupSequence);
            if (c != 0)
            {
                return c;
            }
            c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
            {
                return c;
            }
            c = a.Order.CompareTo(b.Order);
            if (c != 0)
            {
                return c;
            }
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}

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
