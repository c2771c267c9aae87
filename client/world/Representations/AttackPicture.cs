using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine.Rendering;
using Quarn.Model.Classes;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.WorldView.Representations;

/// <summary>The picture a projectile or bomb flies with: one of its descriptor's textures, from the texture library.</summary>
public static class AttackPicture
{
    /// <summary>The random source the picks draw from when given none.</summary>
    public static Random Random => Random.Shared;

    /// <summary>
    /// One of the descriptor's textures, uniformly at random, as the texture library's animation; a name the
    /// library lacks gives its placeholder. None when the descriptor names no texture.
    /// </summary>
    public static AnimationSwitch? Pick(AttackDescriptor descriptor, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        var textures = descriptor.Textures;
        if (textures.Length == 0)
        {
            return null;
        }
        string name = textures.Length == 1 ? textures[0] : textures[(random ?? Random).Next(textures.Length)];
        return Library.Texture.Get(name) ?? Library.Texture.GetMissing();
    }

    /// <summary>
    /// Shows the picture: the runner starts its animation afresh; without a runner the renderer takes its still sprite.
    /// </summary>
    public static void Show(AnimationRunner? runner, SpriteRenderer? renderer, AnimationSwitch? picture)
    {
        if (runner != null)
        {
            runner.SetSwitch(null);
            runner.SetSwitch(picture);
        }
        else if (renderer != null && picture != null)
        {
            renderer.Sprite = picture.GetDisplaySprite();
        }
    }
}
