using Brindlecraft.Common.Capture;
using Quarn.Client.Ui.Hud.Death;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Hud;

/// <summary>
/// The death screen's replay of the last seconds: the scene's recorder played back in the screen's replay image,
/// which shares the recorder's frames and copies no pixels. Stopping keeps the frames the replay shows.
/// </summary>
public sealed class DeathReplay : IDeathCapture
{
    private readonly CameraCapture _capture;

    private DeathReplay(CapturePreview preview, CameraCapture capture)
    {
        Preview = preview;
        _capture = capture;
    }

    public CapturePreview Preview { get; }

    /// <summary>Puts a playback on the screen's replay image, fitted into the image's own size, and joins the screen to it.</summary>
    public static DeathReplay Join(DeathScreen screen, CameraCapture capture)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(capture);
        SceneObject replay = screen.CapturePreview ?? throw new InvalidOperationException("the death screen has no replay image");
        var box = replay.Get<UiRect>()?.SizeDelta ?? new System.Numerics.Vector2(160, 90);
        var preview = replay.Get<CapturePreview>() ?? replay.Add(new CapturePreview { FitSize = box });
        preview.Capture = capture;
        var joined = new DeathReplay(preview, capture);
        screen.Capture = joined;
        return joined;
    }

    public bool ShowReplay()
    {
        Preview.PlaybackFrameRate = _capture.FrameRate;
        Preview.LoadFrames();
        return Preview.FrameCount > 0;
    }

    public void Stop() => _capture.Recording = false;
}
