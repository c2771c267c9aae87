using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;

namespace Quarn.Client.Hud;

/// <summary>
/// The strand's sprites from the libraries. A blessing whose texture has its own strand family draws from it;
/// any other takes the sprite library's theme for its type. Themes are made once per type.
/// </summary>
public sealed class BlessingSprites(Func<ushort, ObjectDefinition?> definitions, Func<SpriteLibrary?> sprites, Func<string, bool> textureExists)
    : IBlessingSprites
{
    private readonly Dictionary<ushort, BlessingTheme> _themes = [];

    /// <summary>Over the loaded libraries.</summary>
    public BlessingSprites()
        : this(LibraryExtensions.GetDefinition, static () => Library.Sprite, static name => Library.Texture.Get(name) != null)
    {
    }

    public BlessingTheme GetTheme(ushort type)
    {
        if (!_themes.TryGetValue(type, out BlessingTheme? theme))
        {
            theme = MakeTheme(type);
            _themes.Add(type, theme);
        }
        return theme;
    }

    /// <summary>Forgets the made themes, after the textures were reloaded.</summary>
    public void Clear() => _themes.Clear();

    private BlessingTheme MakeTheme(ushort type)
    {
        string? texture = definitions(type) is { Textures: { Length: > 0 } textures } ? textures[0] : null;
        // A texture name alone does not make a family: without its strand pieces every piece would show the missing picture.
        if (!string.IsNullOrEmpty(texture) && textureExists(texture + "-strand-up"))
        {
            return new BlessingTheme(type, Display(texture), Display(texture + "-strand-down"), Display(texture + "-strand-up"),
                Display(texture + "-end-down"), Display(texture + "-end-up"), Display(texture + "-strand-up-b"));
        }
        return (sprites()?.GetBlessingTheme(type) ?? BlessingTheme.Empty) with { Type = type };
    }

    private static Sprite? Display(string name) => TextureExtensions.GetAnimationOrMissing(name).GetDisplaySprite();

    public Sprite? GetIconSprite(ushort type, int count, int index)
    {
        if (definitions(type) is not { } definition || definition.GetEquipSprite() is not { } sprite)
        {
            return null;
        }
        // A full blessing shows its charged look, except the base in slot 0.
        if (index >= 1 && definition is BlessingDefinition blessing && blessing.MaxCharge <= count)
        {
            return definition.GetAnimation(1).GetEquipLoop(false).GetDisplaySprite();
        }
        return sprite;
    }
}
