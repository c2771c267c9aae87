using Brindlecraft.Common.Capture.Abstract;
using Brindlecraft.Common.Capture.Engine;
using Brindlecraft.Common.Capture.Gif;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Brindlecraft.Common.Capture;

/// <summary>
/// Records the last seconds of what a camera shows as a ring of down-scaled frames kept on the graphics card,
/// and exports them as a looping GIF. Every rendered camera image goes through <see cref="ProcessImage(ICaptureTexture, ICaptureTexture?)"/>: the
/// camera on the same object hands its image over right after drawing it, and captures are copies on the device.
/// </summary>
public sealed class CameraCapture : Behavior
{
    private float _elapsedTime;
    private CaptureFrame[]? _frames;
    private int _frameIndex;
    private int _frameCount;
    private Rgba[] _scratch = [];
    private EngineCaptureTexture? _feed;
    private Camera? _camera;
    private CameraRenderedHandler? _onRendered;
    private bool _warnedNoImage;

    /// <summary>Frames captured per second.</summary>
    public int FrameRate { get; set; } = 30;

    /// <summary>Ring size.</summary>
    public int MaxFrames { get; set; } = 150;

    public bool Recording { get; set; }

    /// <summary>Scale of a captured frame relative to the camera image; clamped to at most 1 at each capture.</summary>
    public float DownScale { get; set; } = 0.5f;

    public FilterMode FilterMode { get; set; } = FilterMode.Point;

    /// <summary>The graphics the frames live in; the runtime's own when not set.</summary>
    public ICaptureGraphics? Graphics { get; set; }

    /// <summary>Where exported clips go.</summary>
    public ClipStorage? Storage { get; set; }

    /// <summary>
    /// When set, each image the camera on the same object renders goes through <see cref="ProcessImage(ICaptureTexture, ICaptureTexture?)"/> in that
    /// camera's rendered notice, in the frame it was drawn. The camera needs a target (or the graphics' screen
    /// target) to have an image; one drawing straight to the window is skipped with a warning.
    /// </summary>
    public bool FeedFromCameraTarget { get; set; } = true;

    public float TargetFrameDuration => 1f / FrameRate;

    /// <summary>Filled slots, at most the ring length.</summary>
    public int FrameCount => _frameCount;

    internal int FrameIndex => _frameIndex;

    internal float ElapsedTime => _elapsedTime;

    internal int RingLength => _frames?.Length ?? 0;

    private ICaptureGraphics Gfx => Graphics ??= new EngineCaptureGraphics(Runtime.Graphics);

    /// <summary>Takes one rendered camera image: captures it when a capture slot is due, and copies it to the output.</summary>
    public void ProcessImage(ICaptureTexture source, ICaptureTexture? destination) =>
        ProcessImage(source, destination, Runtime.Time.UnscaledDelta);

    internal void ProcessImage(ICaptureTexture source, ICaptureTexture? destination, float unscaledDelta)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (Recording)
        {
            EnsureRing();
            _elapsedTime += unscaledDelta;
            float slot = TargetFrameDuration;
            if (_elapsedTime >= slot)
            {
                CaptureImage(source);
                float rest = _elapsedTime % slot;
                _elapsedTime = rest < 0 ? rest + slot : rest;
            }
        }
        if (destination != null && !ReferenceEquals(source, destination))
        {
            Gfx.CopyScaled(source, destination);
        }
    }

    /// <summary>Destroys the textures of the filled slots and empties the ring.</summary>
    public void ClearFrames()
    {
        if (_frames != null)
        {
            for (int i = 0; i < _frames.Length; i++)
            {
                if (_frames[i].Texture is { IsDestroyed: false } t)
                {
                    Gfx.Destroy(t);
                }
                _frames[i] = default;
            }
        }
        _frameCount = 0;
        _frameIndex = 0;
        _elapsedTime = 0;
    }

    /// <summary>Copies the most recent frames (references, not pixels), oldest first, to the start of <paramref name="destination"/>.</summary>
    public int CopyFramesTo(CaptureFrame[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_frames == null)
        {
            return 0;
        }
        int n = Math.Min(destination.Length, _frameCount);
        int length = _frames.Length;
        // The newest frame sits just before the write slot.
        int first = ((_frameIndex - n) % length + length) % length;
        for (int i = 0; i < n; i++)
        {
            destination[i] = _frames[(first + i) % length];
        }
        return n;
    }

    /// <summary>
    /// Writes the ring as a looping GIF in the clips folder and yields its path, or "" when there are no frames.
    /// The frames are read back now, on the calling thread (the engine's main thread); the file is written by a worker.
    /// </summary>
    public Task<string> ExportGifAsync(int playbackFrameRate)
    {
        try
        {
            var frames = new CaptureFrame[RingLength];
            int n = CopyFramesTo(frames);
            if (n == 0)
            {
                // No frames make no clip: a file with a header alone is no GIF that anything can show.
                return Task.FromResult("");
            }
            var storage = Storage ?? throw new InvalidOperationException("CameraCapture.Storage is not set");
            string path = FileHelper.GetRandomApplicationFileName(storage, "Clips", "gif");
            int width = 0, height = 0;
            for (int i = 0; i < n; i++)
            {
                width = Math.Max(width, frames[i].Width);
                height = Math.Max(height, frames[i].Height);
            }
            var gfx = Gfx;
            var write = GifClipWriter.Prepare(path, n, width, height, playbackFrameRate,
                (index, canvas) => ReadCentred(gfx, frames[index], canvas, width, height), Runtime.Log, ExportMemoryBudget);
            return Task.Run(() =>
            {
                write();
                return path;
            });
        }
        catch (Exception e)
        {
            return Task.FromException<string>(e);
        }
    }

    /// <summary>Read-back bytes above which an export reads and quantises frame by frame.</summary>
    internal long ExportMemoryBudget { get; set; } = GifClipWriter.DefaultMemoryBudget;

    // Smaller frames sit in the middle of the canvas; what lies around them is transparent black.
    private void ReadCentred(ICaptureGraphics gfx, CaptureFrame frame, Span<Rgba> canvas, int width, int height)
    {
        int w = frame.Width, h = frame.Height;
        if (w == width && h == height)
        {
            gfx.ReadPixels(frame.Texture, canvas);
            return;
        }
        if (_scratch.Length < w * h)
        {
            _scratch = new Rgba[w * h];
        }
        var pixels = _scratch.AsSpan(0, w * h);
        gfx.ReadPixels(frame.Texture, pixels);
        canvas.Clear();
        int ox = (width - w) / 2, oy = (height - h) / 2;
        for (int y = 0; y < h; y++)
        {
            pixels.Slice(y * w, w).CopyTo(canvas.Slice(((oy + y) * width) + ox, w));
        }
    }

    private void EnsureRing()
    {
        int length = Math.Max(1, MaxFrames);
        if (_frames != null && _frames.Length == length)
        {
            return;
        }
        var ring = new CaptureFrame[length];
        int carried = CopyFramesTo(ring);
        if (_frames != null)
        {
            // Frames that no longer fit are released here: nothing else holds on to them for long.
            ReleaseDropped(ring, carried);
        }
        _frames = ring;
        _frameCount = carried;
        _frameIndex = carried % length;
    }

    private void ReleaseDropped(CaptureFrame[] kept, int carried)
    {
        for (int i = 0; i < _frames!.Length; i++)
        {
            var t = _frames[i].Texture;
            if (t == null || t.IsDestroyed)
            {
                continue;
            }
            bool keep = false;
            for (int k = 0; k < carried && !keep; k++)
            {
                keep = ReferenceEquals(kept[k].Texture, t);
            }
            if (!keep)
            {
                Gfx.Destroy(t);
            }
        }
    }

    private void CaptureImage(ICaptureTexture source)
    {
        DownScale = Math.Min(DownScale, 1f);
        int w = Math.Max(1, (int)MathF.Round(source.Width * DownScale));
        int h = Math.Max(1, (int)MathF.Round(source.Height * DownScale));
        ref var slot = ref _frames![_frameIndex];
        if (slot.Texture is not { IsDestroyed: false } t || t.Width != w || t.Height != h || t.Filter != FilterMode)
        {
            if (slot.Texture is { IsDestroyed: false } old)
            {
                Gfx.Destroy(old);
            }
            slot = new CaptureFrame(w, h, Gfx.CreateFrameTexture(w, h, FilterMode));
        }
        Gfx.CopyScaled(source, slot.Texture);
        _frameIndex = (_frameIndex + 1) % _frames.Length;
        _frameCount = Math.Min(_frameCount + 1, _frames.Length);
    }

    protected override void OnEnabled() => Hook();

    // A camera added or replaced after the recorder is picked up here; the lookup allocates nothing.
    protected override void OnLateUpdate() => Hook();

    protected override void OnDisabled() => Unhook();

    protected override void OnDestroyed()
    {
        Unhook();
        ClearFrames();
    }

    private void Hook()
    {
        var camera = Object.Get<Camera>();
        if (ReferenceEquals(camera, _camera))
        {
            return;
        }
        Unhook();
        if (camera != null)
        {
            camera.Rendered += _onRendered ??= OnCameraRendered;
            _camera = camera;
        }
    }

    private void Unhook()
    {
        if (_camera != null)
        {
            _camera.Rendered -= _onRendered;
            _camera = null;
        }
    }

    private void OnCameraRendered(Camera camera, RenderTarget? image)
    {
        // Not recording, there is nothing to take: a camera may well draw straight to the window meanwhile.
        if (!FeedFromCameraTarget || !Recording)
        {
            return;
        }
        if (image is not { IsDestroyed: false })
        {
            if (!_warnedNoImage)
            {
                _warnedNoImage = true;
                Runtime.Log.Warning($"CameraCapture: camera '{camera.Object.Name}' draws straight to the window; give it a target to record it");
            }
            return;
        }
        if (_feed == null || !ReferenceEquals(_feed.Target, image))
        {
            _feed = new EngineCaptureTexture(image);
        }
        ProcessImage(_feed, null);
    }
}
