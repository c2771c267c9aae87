using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Display;

/// <summary>Applies the player's frame-rate options to the engine: waiting for the refresh, and the frame rate aimed for.</summary>
public sealed class Fps : Behavior
{
    private Option? _targetFpsOption;
    private Option? _fpsStyleOption;

    /// <summary>The platform the values go to; by default the engine's.</summary>
    public IPlatform? Platform { get; set; }

    /// <summary>The target frame rate for a style: the option's value when fixed, otherwise -1 (no target).</summary>
    public int GetTargetFps(FpsStyle style) =>
        style == FpsStyle.Fixed ? (_targetFpsOption ?? Options.GetOption(OptionType.TargetFps)).Int : -1;

    /// <summary>How many refreshes to wait per frame: 1 when synced, otherwise 0.</summary>
    public static int GetVSyncCount(FpsStyle style) => style == FpsStyle.Synced ? 1 : 0;

    /// <summary>The stored style; text that names no member counts as synced.</summary>
    public FpsStyle GetStyle()
    {
        FpsStyle style = (_fpsStyleOption ?? Options.GetOption(OptionType.FpsStyle)).ValueEnum(FpsStyle.Synced);
        // A number outside the members parses as an enum value too; it names no member.
        return Enum.IsDefined(style) ? style : FpsStyle.Synced;
    }

    public void SetOptionValues()
    {
        IPlatform platform = Platform ?? Runtime.Platform;
        FpsStyle style = GetStyle();
        platform.VSync = GetVSyncCount(style) > 0;
        platform.TargetFrameRate = GetTargetFps(style);
    }

    public void OnOptionChanged(Option option) => SetOptionValues();

    protected override void OnCreated()
    {
        _targetFpsOption = Options.GetOption(OptionType.TargetFps);
        _fpsStyleOption = Options.GetOption(OptionType.FpsStyle);
        _targetFpsOption.OnChange += OnOptionChanged;
        _fpsStyleOption.OnChange += OnOptionChanged;
        SetOptionValues();
    }

    protected override void OnDestroyed()
    {
        if (_targetFpsOption != null)
        {
            _targetFpsOption.OnChange -= OnOptionChanged;
        }
        if (_fpsStyleOption != null)
        {
            _fpsStyleOption.OnChange -= OnOptionChanged;
        }
    }
}
