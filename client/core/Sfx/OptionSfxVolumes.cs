using Quarn.Client.Core.PlayerOptions;

namespace Quarn.Client.Core.Sfx;

/// <summary>The player's master and effects volume options, read as whole percentages.</summary>
public sealed class OptionSfxVolumes : ISfxVolumeSettings
{
    private readonly Option _masterVolume = Options.GetOption(OptionType.MasterVolume);
    private readonly Option _sfxVolume = Options.GetOption(OptionType.SfxVolume);

    public int MasterVolume => _masterVolume.ValueInt();

    public int SfxVolume => _sfxVolume.ValueInt();
}
