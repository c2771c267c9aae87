using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Sfx;

namespace Quarn.Client.WorldView.Seams;

/// <summary>
/// The world's sounds through the client core's sound controller of the running scene (by label, or by the
/// server's id through the loaded sound library) and its music through the scene's music controller.
/// Without a controller nothing plays.
/// </summary>
public sealed class ControllerWorldSound : IWorldSound
{
    public static ControllerWorldSound Instance { get; } = new();

    /// <summary>The scene's music controller, set by the scene.</summary>
    public MusicController? Music { get; set; }

    public void PlaySfx(string name, Vec2 origin, float volume) =>
        SfxController.Instance?.Play(name, new Vector2(origin.X, origin.Y), volume);

    public void PlaySfx(ushort sfxId, Vec2 origin, float volume)
    {
        if (SfxController.Instance is { } controller && Library.Sfx?.Get(sfxId) is { } clip)
        {
            controller.Play(clip, new Vector2(origin.X, origin.Y), volume);
        }
    }

    public void PlayMusic(string label)
    {
        if (Music != null && Library.Music?.Get(label) is { } set)
        {
            Music.Play(set, immediate: true);
        }
    }
}
