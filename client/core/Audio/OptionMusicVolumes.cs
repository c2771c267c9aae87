using Quarn.Client.Core.PlayerOptions;

namespace Quarn.Client.Core.Audio;

/// <summary>The player's music and master volume options, read as whole percentages.</summary>
public sealed class OptionMusicVolumes : IMusicVolumeSettings
{
    private readonly Option _musicVolume = Options.GetOption(OptionType.MusicVolume);
    private readonly Option _masterVolume = Options.GetOption(OptionType.MasterVolume);

    public int MusicVolume => _musicVolume.ValueInt();

    public int MasterVolume => _masterVolume.ValueInt();
}
