using Ixen.Game.Shared;
using Quarn.Client.Core.Sfx;

namespace Quarn.Client.WorldView.Seams;

/// <summary>Sounds and music that the world and its objects play.</summary>
public interface IWorldSound
{
    /// <summary>Plays the sound library's clip of this label at the origin; nothing for an unknown label.</summary>
    void PlaySfx(string name, Vec2 origin, float volume);

    /// <summary>Plays the sound library's clip of this server id at the origin.</summary>
    void PlaySfx(ushort sfxId, Vec2 origin, float volume);

    /// <summary>Plays the music set with this label at once.</summary>
    void PlayMusic(string label);

    /// <summary>The effects controller that walkers' footsteps play on; the running scene's unless a world gives its own.</summary>
    SfxController? Effects => SfxController.Instance;
}

/// <summary>Where the world's outgoing records go: the game service, or a recorder in tests.</summary>
public interface IWorldOutgoing
{
    void Push<T>(T data)
        where T : unmanaged;
}
