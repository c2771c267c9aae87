using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Seams;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The world's area music and danger level through the scene's music controller: a label is looked up in the
/// loaded music library, and a label without a set asks for silence.
/// </summary>
public sealed class ControllerWorldMusic(MusicController controller) : IWorldMusic
{
    public MusicController Controller { get; } = controller ?? throw new ArgumentNullException(nameof(controller));

    /// <summary>The sets looked up; none reads the loaded library.</summary>
    public MusicLibrary? Library { get; set; }

    public void Play(string set, bool immediately) =>
        Controller.Play((Library ?? Core.Libraries.Library.Music)?.Get(set), immediately);

    public void UpdateDangerLevel(int level, bool immediately) => Controller.UpdateDangerLevel(level, immediately);
}
