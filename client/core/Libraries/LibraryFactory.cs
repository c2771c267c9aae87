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

    /// <summary>How many parts <see cref="Load"/> has (see <see cref="LoadPart"/>).</summary>
    public const int PartCount = 13;

    public void Load()
    {
        for (int part = 0; part < PartCount; part++)
        {
            LoadPart(part);
        }
    }

    /// <summary>
    /// One part of <see cref="Load"/>, for a load spread over frames: 0 publishes the libraries, each later one
    /// builds one library's tables, in the order of <see cref="Load"/>.
    /// </summary>
    public void LoadPart(int part)
    {
        switch (part)
        {
            case 0:
                Publish();
                break;
            // Sprites first: pools fill as their templates register, and templates look their pictures up by name.
            case 1:
                Sprite?.Load();
                break;
            case 2:
                Background?.Load();
                break;
            case 3:
                Color?.Load();
                break;
            case 4:
                Effect?.Load();
                break;
            case 5:
                Indicator?.Load();
                break;
            case 6:
                Light?.Load();
                break;
            case 7:
                MapObject?.Load();
                break;
            case 8:
                Material?.Load();
                break;
            case 9:
                Mesh?.Load();
                break;
            case 10:
                Music?.Load();
                break;
            case 11:
                Objects?.Load();
                break;
            case 12:
                Sfx?.Load();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(part), part, "the load has parts 0 to " + (PartCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private void Publish()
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
    }
}
