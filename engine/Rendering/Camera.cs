using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.Rendering;

/// <summary>
/// Called right after a camera has drawn, in the same frame, before the next camera draws. The image is the
/// target it drew into (its own, or the graphics' screen target), or null when it drew straight to the window.
/// </summary>
public delegate void CameraRenderedHandler(Camera camera, RenderTarget? image);

/// <summary>
/// An orthographic camera. It looks along its object's +z with +y up; in view space z points toward the
/// viewer, as projection matrices expect. Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behavior
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height; null follows the pixel viewport.</summary>
    public float? AspectOverride { get; set; }

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>The viewport as fractions of the target (origin bottom-left); ignored when <see cref="PixelViewport"/> is set.</summary>
    public RectF NormalizedViewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The viewport in target pixels, origin bottom-left.</summary>
    public RectInt? PixelViewport { get; set; }

    /// <summary>A projection to use instead of the standard orthographic one (entry (r, c) in M{r+1}{c+1}).</summary>
    public Matrix4x4? CustomProjection { get; set; }

    /// <summary>Draw into this target instead of the screen.</summary>
    public RenderTarget? Target
    {
        get => _target;
        set
        {
            _target = value;
            // What a new target holds is not known: the next frame draws it.
            DrawnPeak = Rgba.White;
        }
    }

    /// <summary>
    /// For a camera drawing into a target whose readers take, channel by channel, the larger of this colour and
    /// the picture: the camera draws only when what it would draw or the picture it last drew could be brighter
    /// than this colour in some channel. Plain sprites blended over a clear colour never come out brighter than the
    /// brightest of their colours and the clear colour, so when none is, every reader sees this colour alone and the
    /// pass is skipped. Null draws every frame.
    /// </summary>
    public Rgba? DrawsOnlyAbove { get; set; }

    /// <summary>
    /// A global float the renderer sets to 1 for each frame whose pass it skips under <see cref="DrawsOnlyAbove"/>
    /// (the target then holds nothing brighter than that colour) and to 0 when the camera draws or is disabled,
    /// so a shader reading the target may take the colour alone instead of sampling it. Null sets nothing.
    /// </summary>
    public string? SkippedFlag
    {
        get => _skippedFlag;
        set
        {
            if (_skippedFlag != null && _skippedFlag != value && IsActiveAndEnabled)
            {
                Runtime.Graphics.Globals.SetFloat(_skippedFlag, 0f);
            }
            _skippedFlag = value;
        }
    }

    private string? _skippedFlag;

    /// <summary>The brightest each channel of the picture in the target can be, as of its last drawing.</summary>
    internal Rgba DrawnPeak { get; set; } = Rgba.White;

    /// <summary>Bit n set draws objects on layer n.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    public bool ClearEnabled { get; set; } = true;

    public Rgba ClearColor { get; set; } = new(49, 77, 121);

    private RenderTarget? _target;

    public float Depth { get; set; }

    /// <summary>
    /// Sort transparent things by their distance along this world axis (the camera's up for a top-down
    /// world); null sorts by distance from the camera along its view direction.
    /// </summary>
    public Vector3? SortAxis { get; set; }

    /// <summary>
    /// Raised after the camera has drawn its image, in the same frame: handlers may read it, or copy it with
    /// <see cref="Graphics.Blit(Texture, RenderTarget)"/>. A throwing handler is logged; the others still run.
    /// </summary>
    public event CameraRenderedHandler? Rendered
    {
        add => _rendered = (CameraRenderedHandler?)Delegate.Combine(_rendered, value);
        remove => _rendered = (CameraRenderedHandler?)Delegate.Remove(_rendered, value);
    }

    /// <summary>
    /// Raised just before the camera draws, after it has published its globals (<see cref="CameraGlobals"/>), with
    /// the image it is about to draw into (as <see cref="Rendered"/> gives it): handlers set what the camera's
    /// shaders read. A throwing handler is logged; the others still run and the camera still draws.
    /// </summary>
    public event CameraRenderedHandler? Rendering
    {
        add => _rendering.Handler = (CameraRenderedHandler?)Delegate.Combine(_rendering.Handler, value);
        remove => _rendering.Handler = (CameraRenderedHandler?)Delegate.Remove(_rendering.Handler, value);
    }

    private CameraRenderedHandler? _rendered;
    private Delegate[] _handlers = [];
    private CameraRenderedHandler? _handlersOf;
    private readonly Notice _rendering = new();

    private sealed class Notice
    {
        public CameraRenderedHandler? Handler;
        public Delegate[] List = [];
        public CameraRenderedHandler? ListOf;
    }

    internal void RaiseRendering(RenderTarget? image, ILogger log)
    {
        var h = _rendering.Handler;
        if (h == null)
        {
            return;
        }
        if (!ReferenceEquals(h, _rendering.ListOf))
        {
            _rendering.List = h.GetInvocationList();
            _rendering.ListOf = h;
        }
        Invoke(_rendering.List, image, log, "before-render");
    }

    internal void RaiseRendered(RenderTarget? image, ILogger log)
    {
        var rendered = _rendered;
        if (rendered == null)
        {
            return;
        }
        if (!ReferenceEquals(rendered, _handlersOf))
        {
            // The list is copied when it changes only, so a frame with handlers allocates nothing.
            _handlers = rendered.GetInvocationList();
            _handlersOf = rendered;
        }
        Invoke(_handlers, image, log, "rendered");
    }

    private void Invoke(Delegate[] handlers, RenderTarget? image, ILogger log, string what)
    {
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                ((CameraRenderedHandler)handlers[i])(this, image);
            }
            catch (Exception e)
            {
                log.Error($"a {what} handler of camera '{Object.Name}' failed: {e}");
            }
        }
    }

    /// <summary>The camera's viewport in its target's pixels.</summary>
    public RectInt PixelRect
    {
        get
        {
            if (PixelViewport is { } px)
            {
                return px;
            }
            var (w, h) = TargetSize;
            var n = NormalizedViewport;
            int x0 = (int)MathF.Round(n.X * w), y0 = (int)MathF.Round(n.Y * h);
            int x1 = (int)MathF.Round(n.XMax * w), y1 = (int)MathF.Round(n.YMax * h);
            return new RectInt(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public (int Width, int Height) TargetSize => Target != null ? (Target.Width, Target.Height) : Runtime.Graphics.ScreenSize;

    public float Aspect
    {
        get
        {
            if (AspectOverride is { } a)
            {
                return a;
            }
            var r = PixelRect;
            return r.Height > 0 ? r.Width / (float)r.Height : 1f;
        }
    }

    /// <summary>The projection in use (column-vector form).</summary>
    public Matrix4x4 Projection
    {
        get
        {
            if (CustomProjection is { } p)
            {
                return p;
            }
            float s = OrthographicSize, a = Aspect;
            return Mat.Orthographic(-s * a, s * a, -s, s, Near, Far);
        }
    }

    /// <summary>World to view space, row-vector form: the inverse of the camera's transform, z flipped.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Object.WorldMatrix, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>World to clip space, row-vector form.</summary>
    public Matrix4x4 WorldToClip => ViewMatrix * Matrix4x4.Transpose(Projection);

    /// <summary>Where a world point lands, in target pixels from the bottom-left.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => ClipToPixel(Vector4.Transform(new Vector4(world, 1), WorldToClip), PixelRect);

    /// <summary>The world point under a pixel, on the plane that maps to the given clip depth.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixel, float clipDepth = 0f)
    {
        var r = PixelRect;
        var ndc = new Vector4(((pixel.X - r.X) / r.Width * 2f) - 1f, ((pixel.Y - r.Y) / r.Height * 2f) - 1f, clipDepth, 1f);
        Matrix4x4.Invert(WorldToClip, out var inv);
        var w = Vector4.Transform(ndc, inv);
        return new Vector3(w.X, w.Y, w.Z) / w.W;
    }

    internal static Vector2 ClipToPixel(Vector4 clip, RectInt viewport)
    {
        float iw = clip.W != 0 ? 1f / clip.W : 1f;
        return new Vector2(
            viewport.X + (((clip.X * iw) + 1f) * 0.5f * viewport.Width),
            viewport.Y + (((clip.Y * iw) + 1f) * 0.5f * viewport.Height));
    }

    protected override void OnEnabled() => Runtime.Graphics.AddCamera(this);

    protected override void OnDisabled()
    {
        Runtime.Graphics.RemoveCamera(this);
        // A camera that no longer draws says nothing of its target: readers sample it again.
        if (_skippedFlag != null)
        {
            Runtime.Graphics.Globals.SetFloat(_skippedFlag, 0f);
        }
    }
}
