using System.Numerics;
using System.Runtime.InteropServices;
using Brindlecraft.Common.Capture.Abstract;
using Brindlecraft.Common.Capture.Engine;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Brindlecraft.Common.Capture;

/// <summary>
/// Plays a recorder's frames back in the image element on the same object, and saves the frame shown as a
/// PNG. It shares the recorder's textures and copies no pixels.
/// </summary>
public sealed class CapturePreview : Behavior
{
    private ICaptureDisplay? _rawImage;
    private CaptureFrame[] _frames = [];
    private int _frameCount;
    private int _displayedIndex = -1;
    private float _timeRemaining;
    private CameraCapture? _loadedFrom;

    /// <summary>The recorder to show; the first in the scene when not set.</summary>
    public CameraCapture? Capture { get; set; }

    public int PlaybackFrameRate { get; set; } = 30;

    /// <summary>Resize the image element to the frame's aspect ratio within <see cref="FitSize"/>.</summary>
    public bool AutoFit { get; set; } = true;

    public Vector2 FitSize { get; set; } = new(100, 50);

    /// <summary>Advance the frames by themselves.</summary>
    public bool Playing { get; set; } = true;

    public float TargetFrameDuration => 1f / Math.Max(PlaybackFrameRate, 1);

    /// <summary>The frame shown, or −1 for none.</summary>
    public int DisplayedIndex => _displayedIndex;

    public int FrameCount => _frameCount;

    /// <summary>Loads the recorder's most recent frames (<paramref name="count"/>, or as many as its ring holds) and shows the first.</summary>
    public void LoadFrames(int? count = null)
    {
        if (Capture == null)
        {
            Runtime.Log.Error("CapturePreview.Capture is null");
            return;
        }
        int size = Math.Max(0, count ?? Capture.MaxFrames);
        if (_frames.Length != size)
        {
            _frames = new CaptureFrame[size];
        }
        Array.Clear(_frames);
        _frameCount = Capture.CopyFramesTo(_frames);
        _loadedFrom = Capture;
        _displayedIndex = -1;
        _timeRemaining = TargetFrameDuration;
        if (_frameCount > 0)
        {
            SetFrame(0);
        }
        else if (Display != null)
        {
            Display.Texture = null;
        }
    }

    /// <summary>Shows frame <paramref name="index"/> unless it is already shown.</summary>
    public void SetFrame(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _frameCount);
        if (index == _displayedIndex)
        {
            return;
        }
        _displayedIndex = index;
        if (Display != null)
        {
            Display.Texture = _frames[index].Texture;
        }
    }

    public void NextFrame()
    {
        if (_displayedIndex >= 0 && _frameCount > 0)
        {
            SetFrame((_displayedIndex + 1) % _frameCount);
        }
    }

    public void PreviousFrame()
    {
        if (_displayedIndex >= 0 && _frameCount > 0)
        {
            SetFrame((_displayedIndex - 1 + _frameCount) % _frameCount);
        }
    }

    /// <summary>Saves the frame shown as a PNG in the clips folder and yields its path, or "" when nothing is shown.</summary>
    public async Task<string> ExportPngAsync()
    {
        if (_displayedIndex < 0 || _loadedFrom == null)
        {
            return "";
        }
        var frame = _frames[_displayedIndex];
        var storage = _loadedFrom.Storage ?? throw new InvalidOperationException("CameraCapture.Storage is not set");
        var gfx = _loadedFrom.Graphics ?? throw new InvalidOperationException("the recorder has no graphics yet");
        string path = FileHelper.GetRandomApplicationFileName(storage, "Clips", "png");

        // Read back here, on the main thread; only the file write is asynchronous.
        var pixels = new Rgba[frame.Width * frame.Height];
        gfx.ReadPixels(frame.Texture, pixels);
        byte[] png = Png.Encode(frame.Width, frame.Height, MemoryMarshal.AsBytes(pixels.AsSpan()), bottomUp: true);
        // Nothing after the write needs the main thread, so it may finish while the engine is busy or gone.
        var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            await file.WriteAsync(png).ConfigureAwait(false);
        }
        return path;
    }

    /// <summary>Advances playback by <paramref name="delta"/> seconds and fits the element; the late pass calls it each frame.</summary>
    internal void Tick(float delta)
    {
        var display = Display;
        if (_frameCount > 0 && display != null && Playing)
        {
            float duration = TargetFrameDuration;
            _timeRemaining = Math.Min(_timeRemaining, duration) - delta;
            while (_timeRemaining <= 0f)
            {
                NextFrame();
                _timeRemaining += duration;
            }
        }
        if (AutoFit && display?.Texture is { } texture && texture.Height > 0)
        {
            display.Size = Fit(texture.Width, texture.Height, FitSize);
        }
    }

    /// <summary>The size of a width × height picture fitted into <paramref name="box"/>, keeping its aspect ratio.</summary>
    public static Vector2 Fit(int width, int height, Vector2 box)
    {
        float a = width / (float)height;
        return a > box.X / box.Y ? new Vector2(box.X, box.X / a) : new Vector2(a * box.Y, box.Y);
    }

    // An engine raw image on the object gets its display adapter on first use.
    private ICaptureDisplay? Display =>
        _rawImage ??= Object.Get<ICaptureDisplay>() ?? (Object.Get<RawImage>() != null ? Object.Add<RawImageDisplay>() : null);

    protected override void OnStart() => Capture ??= Object.Scene.FindFirst<CameraCapture>();

    // Unscaled: the preview plays on in menus and on the death screen while the game is paused.
    protected override void OnLateUpdate() => Tick(Runtime.Time.UnscaledDelta);
}
