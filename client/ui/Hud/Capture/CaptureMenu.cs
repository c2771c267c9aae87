using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Input;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Capture;

/// <summary>The replay view of the recording of the last seconds, as the capture menu drives it.</summary>
public interface ICapturePlayback
{
    /// <summary>Loads every frame the recorder holds and shows the first.</summary>
    void LoadFrames();

    bool Playing { get; set; }

    int PlaybackFrameRate { get; set; }

    /// <summary>The box the shown frame is fitted into.</summary>
    Vector2 FitSize { get; set; }

    /// <summary>Steps one frame, wrapping at the end.</summary>
    void NextFrame();

    void PreviousFrame();

    /// <summary>Writes the frame on display as a PNG and gives its path; "" when no frame is displayed.</summary>
    Task<string> ExportPngAsync();
}

/// <summary>What the capture menu asks of the in-game interface: saving the clip, and handing a file to the platform.</summary>
public interface ICaptureHost
{
    Task SaveClipAsync();

    /// <summary>To the photo gallery on a phone, to the file browser elsewhere.</summary>
    void ShareFile(string path);
}

/// <summary>
/// Replays the recording: play, pause and step, slowed down by the replay speed option, and saves the clip or the
/// frame on display.
/// </summary>
public sealed class CaptureMenu : Menu
{
    /// <summary>The share of the menu's own size the replay is fitted into.</summary>
    public const float PreviewShare = 0.7f;

    private readonly Option _playbackSpeed = Options.GetOption(OptionType.PlaybackSpeed);
    private readonly Option _captureFrameRate = Options.GetOption(OptionType.CaptureFrameRate);

    public ICapturePlayback? Preview { get; set; }

    public ICaptureHost? Host { get; set; }

    public Image? PlayButton { get; set; }

    public Sprite? PlaySprite { get; set; }

    public Sprite? PauseSprite { get; set; }

    /// <summary>The text the loading cover shows while saving.</summary>
    public string SavingText { get; set; } = "Saving...";

    public override void Show()
    {
        base.Show();
        if (Preview != null)
        {
            Preview.LoadFrames();
            Preview.Playing = true;
        }
        _playbackSpeed.Set(nameof(PlaybackSpeed.Normal));
    }

    public void Close() => Pop();

    public void TogglePlayback()
    {
        if (Preview != null)
        {
            Preview.Playing = !Preview.Playing;
        }
    }

    public void NextFrame()
    {
        if (Preview != null)
        {
            Preview.Playing = false;
            Preview.NextFrame();
        }
    }

    public void PreviousFrame()
    {
        if (Preview != null)
        {
            Preview.Playing = false;
            Preview.PreviousFrame();
        }
    }

    public void Save()
    {
        if (Host != null)
        {
            ShowLoading(Host.SaveClipAsync(), SavingText);
        }
    }

    public void SaveImage() => ShowLoading(SaveImageAsync(), SavingText);

    public async Task SaveImageAsync()
    {
        if (Preview == null)
        {
            return;
        }
        string path = await Preview.ExportPngAsync();
        if (path.Length > 0)
        {
            Host?.ShareFile(path);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Preview == null)
        {
            return;
        }
        var size = OwnRect.Rect;
        Preview.FitSize = new Vector2(size.Width, size.Height) * PreviewShare;
        Preview.PlaybackFrameRate = CaptureRules.PlaybackFrameRate(_captureFrameRate.ValueInt(), _playbackSpeed.ValueEnum(PlaybackSpeed.Normal));
        if (PlayButton != null)
        {
            PlayButton.Sprite = Preview.Playing ? PauseSprite : PlaySprite;
        }
        var input = Runtime.Input;
        if (input.GetKeyDown(KeyCode.ArrowLeft))
        {
            PreviousFrame();
        }
        if (input.GetKeyDown(KeyCode.ArrowRight))
        {
            NextFrame();
        }
        if (input.GetKeyDown(KeyCode.Pause))
        {
            TogglePlayback();
        }
    }
}
