using Quarn.Client.Core.Libraries;
using Quarn.Engine.Audio;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Audio;

/// <summary>Builds a scene's music: a controller with its two players, each with one source per loop layer.</summary>
public static class MusicScene
{
    /// <summary>Sources per player when no library is loaded yet to tell how many layers its sets have.</summary>
    public const int DefaultLayers = 4;

    /// <summary>
    /// The controller on an object of its own; each player gets as many sources as the library's richest set has
    /// loop layers (at least one), so every danger layer can sound.
    /// </summary>
    public static MusicController Build(Scene scene, MusicLibrary? library = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        library ??= Library.Music;
        int layers = library == null ? DefaultLayers : 1;
        if (library != null)
        {
            foreach (var set in library.MusicSets)
            {
                layers = Math.Max(layers, set.LoopLayers.Length);
            }
        }
        var root = scene.CreateObject("Music");
        return root.Add(new MusicController { MainPlayer = Player(root, "music a", layers), TransitionPlayer = Player(root, "music b", layers) });
    }

    private static MusicPlayer Player(SceneObject parent, string name, int layers)
    {
        var obj = parent.CreateChild(name);
        var sources = new AudioSource[layers];
        for (int i = 0; i < layers; i++)
        {
            sources[i] = obj.CreateChild("layer " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add<AudioSource>();
        }
        return obj.Add(new MusicPlayer { AudioSources = sources });
    }
}
