using Quarn.Client.Core.Loading;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Libraries;

/// <summary>
/// Publishes the asset libraries that ship with the client into <see cref="Library"/> and lets each build its
/// tables, once, when the loader starts.
/// </summary>
public sealed class LibraryFactory : Behavior, ILoadable
{
    public BackgroundLibrary? Background { get; set; }

    public ColorLibrary? Color { get; set; }

    public CursorLibrary? Cursor { get; set; }

    public EffectLibrary? Effect { get; set; }

    public FontLibrary? Font { get; set; }

    public IndicatorLibrary? Indicator { get; set; }

    public LightLibrary? Light { get; set; }

    public MapObjectLibrary? MapObject { get; set; }

    public MaterialLibrary? Material { get; set; }

    public MeshLibrary? Mesh { get; set; }

    public MusicLibrary? Music { get; set; }

    // Named Objects: a component's Object is the scene object it sits on.
    public ObjectLibrary? Objects { get; set; }

    public SfxLibrary? Sfx { get; set; }

    public SpriteLibrary? Sprite { get; set; }

    public void Load()
    {
        var set = ClientContext.Current.Libraries;
        set.Background = Background;
        set.Color = Color;
        set.Cursor = Cursor;
        set.Font = Font;
        set.Indicator = Indicator;
        set.Light = Light;
        set.Material = Material;
        set.Mesh = Mesh;
        set.Music = Music;
        set.Sfx = Sfx;
        set.Sprite = Sprite;

        // Sprites first: pools fill as their templates register, and templates look their pictures up by name.
        Sprite?.Load();
        Background?.Load();
        Color?.Load();
        Effect?.Load();
        Indicator?.Load();
        Light?.Load();
        MapObject?.Load();
        Material?.Load();
        Mesh?.Load();
        Music?.Load();
        Objects?.Load();
        Sfx?.Load();
    }
}
