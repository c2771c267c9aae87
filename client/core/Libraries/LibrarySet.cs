using Quarn.Client.Core.Animation;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;

namespace Quarn.Client.Core.Libraries;

/// <summary>
/// One client's game content: the downloaded definitions and textures and the shipped asset libraries, with
/// the hash of the last load. <see cref="Library"/> reads the current context's set.
/// </summary>
public sealed class LibrarySet
{
    public BackgroundLibrary? Background { get; set; }

    public ColorLibrary? Color { get; set; }

    public CursorLibrary? Cursor { get; set; }

    public ObjectDefinitionLibrary Definitions { get; internal set; } = new();

    public FontLibrary? Font { get; set; }

    public IndicatorLibrary? Indicator { get; set; }

    public LightLibrary? Light { get; set; }

    public MaterialLibrary? Material { get; set; }

    public MeshLibrary? Mesh { get; set; }

    public bool Loaded { get; internal set; }

    public MusicLibrary? Music { get; set; }

    public SfxLibrary? Sfx { get; set; }

    public SpriteLibrary? Sprite { get; set; }

    public TextureLibrary Texture { get; internal set; } = new();

    /// <summary>Where animation frames find their sprites: the published texture library.</summary>
    public IFrameSpriteSource? FrameSprites { get; set; }

    /// <summary>The data hash of the last load; 0 before any.</summary>
    internal long Hash { get; set; }

    /// <summary>
    /// Runs the engine steps of a load on the main thread and makes its textures; by default the running
    /// engine's. Tests and tools may run the steps themselves.
    /// </summary>
    public ILibraryDevice? Device { get; set; }
}

/// <summary>What a library load needs of the engine: its main thread and its graphics.</summary>
public interface ILibraryDevice
{
    Task RunOnMainThread(Action action);

    Graphics Graphics { get; }
}
