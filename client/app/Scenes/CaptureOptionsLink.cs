using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Hands the capture options to the UI manager's clips: once when the scene starts, again whenever the player
/// changes one, and the frame scale again when the screen's size changes. With capture off nothing records.
/// </summary>
public sealed class CaptureOptionsLink : Behavior
{
    private readonly Option _enabled = Options.GetOption(OptionType.CaptureEnabled);
    private readonly Option _frameRate = Options.GetOption(OptionType.CaptureFrameRate);
    private readonly Option _quality = Options.GetOption(OptionType.CaptureQuality);
    private Action<Option>? _onSettings;
    private Action<Option>? _onEnabled;
    private int _width = -1;
    private int _height = -1;

    public UIManager? Ui { get; set; }

    /// <summary>Applies every capture option now.</summary>
    public void Apply()
    {
        ApplySettings();
        Ui?.OnCaptureEnabledChange(_enabled.Bool);
    }

    private void ApplySettings()
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        _width = w;
        _height = h;
        bool low = _quality.ValueEnum(CaptureQuality.Low) == CaptureQuality.Low;
        // A rate of 0 or less would make no frame slot; one frame a second is the least that records.
        Ui?.OnCaptureOptionChange(Math.Max(1, _frameRate.Int), low, w, h);
    }

    protected override void OnEnabled()
    {
        _frameRate.OnChange += _onSettings ??= _ => ApplySettings();
        _quality.OnChange += _onSettings;
        _enabled.OnChange += _onEnabled ??= o => Ui?.OnCaptureEnabledChange(o.Bool);
    }

    protected override void OnDisabled()
    {
        _frameRate.OnChange -= _onSettings;
        _quality.OnChange -= _onSettings;
        _enabled.OnChange -= _onEnabled;
    }

    protected override void OnLateUpdate()
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        if (w != _width || h != _height)
        {
            ApplySettings();
        }
    }
}
