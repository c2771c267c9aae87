using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Sfx;

namespace Quarn.Client.Core.Services;

/// <summary>
/// What the scenes hand the core's presentation code once they are built: the indicator colours, the volume
/// settings of new sound players, the effect library and its controller,,
/// the loading cover and the time of the last click on a world button.
/// </summary>
public sealed class PresentationState
{
    /// <summary>The colours of attack indicators; by default the built-in ones.</summary>
    public IIndicatorColors IndicatorColors { get; set; } = DefaultIndicatorColors.Instance;

    /// <summary>The volume settings new effect controllers take; none means the player's options.</summary>
    public ISfxVolumeSettings? SfxVolumes { get; set; }

    /// <summary>The volume settings new music players take; none means the player's options.</summary>
    public IMusicVolumeSettings? MusicVolumes { get; set; }

    /// <summary>Where effects are found when not in the loaded sound library; none means the loaded one.</summary>
    public ISfxLibrary? SfxLibrary { get; set; }

    /// <summary>The registered effect controller.</summary>
    public SfxController? SfxController { get; set; }

    /// <summary>Shows a loading cover over a task with a text; none shows nothing.</summary>
    public ILoadingCover? LoadingCover { get; set; }

    /// <summary>
    /// Frame time in seconds of the last press on a button shown in the world, which drag movement ignores presses
    /// just after; far in the past until the first.
    /// </summary>
    public float WorldButtonClickedTime { get; set; } = float.NegativeInfinity;
}

/// <summary>Covers the screen while a task runs.</summary>
public interface ILoadingCover
{
    void Show(Task task, string text);
}
