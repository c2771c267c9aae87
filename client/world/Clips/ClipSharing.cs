using Brindlecraft.Common.Capture;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Engine.Platform;

namespace Quarn.Client.WorldView.Clips;

/// <summary>The recorder of the last seconds of play, as the interface drives it.</summary>
public interface IClipRecorder
{
    int FrameRate { get; set; }

    int MaxFrames { get; set; }

    bool Recording { get; set; }

    float DownScale { get; set; }

    void ClearFrames();

    /// <summary>Writes the frames as an animated GIF and gives its path ("" without frames).</summary>
    Task<string> ExportGifAsync(int playbackFrameRate);
}

/// <summary>The camera capture component as the recorder.</summary>
public sealed class CameraClipRecorder(CameraCapture capture) : IClipRecorder
{
    public int FrameRate { get => capture.FrameRate; set => capture.FrameRate = value; }

    public int MaxFrames { get => capture.MaxFrames; set => capture.MaxFrames = value; }

    public bool Recording { get => capture.Recording; set => capture.Recording = value; }

    public float DownScale { get => capture.DownScale; set => capture.DownScale = value; }

    public void ClearFrames() => capture.ClearFrames();

    public Task<string> ExportGifAsync(int playbackFrameRate) => capture.ExportGifAsync(playbackFrameRate);
}

/// <summary>Where a finished clip goes: a phone's photo gallery, or the desktop's file browser.</summary>
public interface IClipShare
{
    /// <summary>True on phones, where clips go to the photo gallery.</summary>
    bool HasGallery { get; }

    /// <summary>Saves the file in the album; gives whether the gallery took it and where it saved it.</summary>
    Task<(bool Saved, string SavedPath)> SaveToGalleryAsync(string path, string album, string fileName);

    /// <summary>Shows the file in the system's file browser (xdg-open on its folder, one argument, no shell).</summary>
    void OpenInFileBrowser(string path);
}

/// <summary>The desktop's share: no gallery; the clips folder opened in the file browser.</summary>
public sealed class DesktopClipShare : IClipShare
{
    public static DesktopClipShare Instance { get; } = new();

    public bool HasGallery => false;

    public Task<(bool Saved, string SavedPath)> SaveToGalleryAsync(string path, string album, string fileName) =>
        Task.FromResult((false, ""));

    public void OpenInFileBrowser(string path) => Quarn.Client.Core.Utilities.OpenInFileBrowser.Open(path);
}

/// <summary>
/// The interface's side of clips: capture settings from the options, recording on and off with capture, death and
/// connecting, and saving the last five seconds as a GIF handed to the platform.
/// </summary>
public sealed class ClipSharing
{
    public const int ClipSeconds = 5;

    /// <summary>Where saving and sharing report; the current context's log by default.</summary>
    public ILogger Log { get; set; } = ContextLogger.Instance;

    public IClipRecorder? Recorder { get; set; }

    public IClipShare Share { get; set; } = DesktopClipShare.Instance;

    /// <summary>The capture-enabled option as last handed over; on until told otherwise.</summary>
    public bool CaptureEnabled { get; private set; } = true;

    public string ProductName { get; set; } = "Quarn";

    /// <summary>The frame scale for a screen: at most 1000 × 500 pixels, never above 1, 0.6 of that at low quality.</summary>
    public static float CaptureScale(int screenWidth, int screenHeight, bool low)
    {
        float scale = MathF.Min(1000f / Math.Max(1, screenWidth), 500f / Math.Max(1, screenHeight));
        scale = MathF.Min(scale, 1);
        return low ? scale * 0.6f : scale;
    }

    public void OnCaptureOptionChange(int frameRate, bool lowQuality, int screenWidth, int screenHeight)
    {
        if (Recorder is not { } recorder)
        {
            return;
        }
        recorder.FrameRate = frameRate;
        recorder.DownScale = CaptureScale(screenWidth, screenHeight, lowQuality);
        recorder.MaxFrames = recorder.FrameRate * ClipSeconds;
    }

    /// <summary>Turning capture off clears the clip; turning it on starts recording unless the death screen shows.</summary>
    public void OnCaptureEnabledChange(bool enabled, bool deathScreenShown)
    {
        CaptureEnabled = enabled;
        if (Recorder is not { } recorder)
        {
            return;
        }
        if (recorder.Recording && !enabled)
        {
            recorder.Recording = false;
            recorder.ClearFrames();
        }
        else if (enabled && !recorder.Recording && !deathScreenShown)
        {
            recorder.Recording = true;
        }
    }

    /// <summary>
    /// Recording pauses while connecting; after a reconnection the clip starts empty. With capture turned off it
    /// stays off: the end of connecting is no reason to record against the player's option.
    /// </summary>
    public void SetConnecting(bool connecting, bool connectingScreenActive)
    {
        if (Recorder is not { } recorder)
        {
            return;
        }
        if (connecting)
        {
            recorder.Recording = false;
        }
        else if (!recorder.Recording && connectingScreenActive && CaptureEnabled)
        {
            recorder.ClearFrames();
            recorder.Recording = true;
        }
    }

    /// <summary>Exports and shares the clip; any failure is logged and the task still completes normally.</summary>
    public async Task SaveClipAsync()
    {
        try
        {
            var recorder = Recorder ?? throw new InvalidOperationException("there is no capture in this scene");
            string path = await recorder.ExportGifAsync(recorder.FrameRate).ConfigureAwait(true);
            await ShareFileAsync(path).ConfigureAwait(true);
        }
        catch (Exception e)
        {
            Log.Error("Saving the clip failed: " + e.Message);
        }
    }

    public void ShareFile(string path) => _ = ShareFileAsync(path);

    /// <summary>
    /// Hands the file on. A gallery copy replaces the file only once the gallery reports it saved: a refused or
    /// failed save keeps the clip where it is.
    /// </summary>
    public async Task ShareFileAsync(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return;
        }
        try
        {
            if (!Share.HasGallery)
            {
                Share.OpenInFileBrowser(path);
                return;
            }
            var (saved, savedPath) = await Share.SaveToGalleryAsync(path, ProductName, Path.GetFileName(path)).ConfigureAwait(true);
            Log.Info("Share result: " + (saved ? "True" : "False") + ", save path: " + savedPath);
            if (saved)
            {
                File.Delete(path);
            }
        }
        catch (Exception e)
        {
            Log.Error("Sharing the clip failed: " + e.Message);
        }
    }
}
